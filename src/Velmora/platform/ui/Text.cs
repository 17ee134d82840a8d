using Velmora.Platform.Core;

namespace Velmora.Platform.UI;

/// <summary>A text label of a canvas.</summary>
public sealed class Text : Component
{
    public string Content { get; set; } = "";
    public float FontSize { get; set; } = 48f;
    public Color Color { get; set; } = Color.White;
    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;
}
