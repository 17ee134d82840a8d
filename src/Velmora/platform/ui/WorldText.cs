using Velmora.Platform.Core;

namespace Velmora.Platform.Ui;

/// <summary>Text placed in the 3D world at its object's position, always facing the camera.</summary>
public sealed class WorldText : Behaviour
{
    public string Content { get; set; } = "";

    /// <summary>Glyph height in world units.</summary>
    public float FontSize { get; set; } = 1f;
    public Color Color { get; set; } = Color.White;
    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;
    public bool Bold { get; set; }
}
