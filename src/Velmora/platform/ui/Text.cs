using Velmora.Platform.Core;

namespace Velmora.Platform.Ui;

/// <summary>Where text sits inside its rectangle.</summary>
public enum TextAlignment
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>
/// A text label inside its rectangle. Line feeds break lines, and long lines wrap at spaces (and
/// between CJK characters). The text never overflows its rectangle: with <see cref="BestFit"/> it
/// takes the largest size from <see cref="MinSize"/> to <see cref="MaxSize"/> that fits, otherwise
/// it is drawn at <see cref="FontSize"/> and shrinks only when that does not fit. It scales with
/// every ancestor's scale, as its rectangle does. Not a raycast target by default, so a label
/// over a button lets the press through.
/// </summary>
[TemplateComponent]
public sealed class Text() : Graphic(raycastTarget: false)
{
    private readonly TextLayout layout = new();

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
    [TemplateField]
    public float LineSpacing { get; set; } = 1.2f;

    /// <summary>Breaks lines that are wider than the rectangle.</summary>
    [TemplateField]
    public bool Wrap { get; set; } = true;

    /// <summary>Takes the largest size between <see cref="MinSize"/> and <see cref="MaxSize"/> that fits, in place of <see cref="FontSize"/>.</summary>
    [TemplateField]
    public bool BestFit { get; set; }

    [TemplateField]
    public float MinSize { get; set; } = 24f;

    [TemplateField]
    public float MaxSize { get; set; } = 96f;

    /// <summary>
    /// The lines to draw, laid out in this text's rectangle with <paramref name="metrics"/>. Kept
    /// until the text, its rectangle or the metrics change, so a still label costs nothing per frame.
    /// </summary>
    public TextLayout Layout(IFontMetrics metrics)
    {
        var rect = GameObject.GetComponent<RectTransform>();
        var (box, scale) = rect?.Visual ?? (new UiRect(0, 0, ReferenceFrame.Width, ReferenceFrame.Height), System.Numerics.Vector2.One);
        layout.Update(this, box, scale, metrics);
        return layout;
    }
}
