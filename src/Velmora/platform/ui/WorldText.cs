using Velmora.Platform.Core;

namespace Velmora.Platform.UI;

/// <summary>A text placed in the 3D world at its object's transform.</summary>
public sealed class WorldText : Component
{
    public string Content { get; set; } = "";
    public float FontSize { get; set; } = 1f;
    public Color Color { get; set; } = Color.White;
    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;
}
