using Velmora.Platform.Core;

namespace Velmora.Platform.Ui;

/// <summary>Text placed in the 3D world at its object's position, always facing the camera.</summary>
[TemplateComponent]
public sealed class WorldText : Behaviour
{
    [TemplateField]
    public string Content { get; set; } = "";

    /// <summary>Glyph height in world units.</summary>
    [TemplateField]
    public float FontSize { get; set; } = 1f;
    [TemplateField]
    public Color Color { get; set; } = Color.White;
    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;
    [TemplateField]
    public bool Bold { get; set; }
}
