using Velmora.Platform.Core;

namespace Velmora.Platform.Ui;

/// <summary>Where text sits inside its rectangle.</summary>
public enum TextAlignment
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>A text label inside its rectangle. Line feeds break lines; lines do not wrap.</summary>
public sealed class Text : Behaviour
{
    [TemplateField]
    public string Content { get; set; } = "";

    /// <summary>Glyph height in reference-frame pixels.</summary>
    [TemplateField]
    public float FontSize { get; set; } = 48f;
    [TemplateField]
    public Color Color { get; set; } = Color.Black;
    [TemplateField]
    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;
    [TemplateField]
    public bool Bold { get; set; }

    /// <summary>Extra space between lines, as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1.2f;
}
