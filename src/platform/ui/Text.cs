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
    private string content = "";
    private float fontSize = 48f;
    private TextAlignment alignment = TextAlignment.MiddleCenter;
    private bool bold;
    private float lineSpacing = 1.2f;
    private bool wrap = true;
    private bool bestFit;
    private float minSize = 24f;
    private float maxSize = 96f;

    // What the current lines were laid out for: a setter of this text marks them stale, and so
    // does any change of its transform's version (its rectangle, an ancestor's rectangle or scale,
    // a pressed button above it); other metrics are another font.
    private bool stale = true;
    private int laidVersion;
    private int laidFrame;
    private IFontMetrics? laidMetrics;

    [TemplateField]
    public string Content { get => content; set => Set(ref content, value ?? ""); }

    /// <summary>Glyph height in reference-frame pixels.</summary>
    [TemplateField]
    public float FontSize { get => fontSize; set => Set(ref fontSize, value); }

    /// <summary>The colour is only drawn: changing it leaves the lines as they are.</summary>
    [TemplateField]
    public Color Color { get; set; } = Color.Black;
    [TemplateField]
    public TextAlignment Alignment { get => alignment; set => Set(ref alignment, value); }
    [TemplateField]
    public bool Bold { get => bold; set => Set(ref bold, value); }

    /// <summary>Extra space between lines, as a multiple of the font size.</summary>
    [TemplateField]
    public float LineSpacing { get => lineSpacing; set => Set(ref lineSpacing, value); }

    /// <summary>Breaks lines that are wider than the rectangle.</summary>
    [TemplateField]
    public bool Wrap { get => wrap; set => Set(ref wrap, value); }

    /// <summary>Takes the largest size between <see cref="MinSize"/> and <see cref="MaxSize"/> that fits, in place of <see cref="FontSize"/>.</summary>
    [TemplateField]
    public bool BestFit { get => bestFit; set => Set(ref bestFit, value); }

    [TemplateField]
    public float MinSize { get => minSize; set => Set(ref minSize, value); }

    [TemplateField]
    public float MaxSize { get => maxSize; set => Set(ref maxSize, value); }

    /// <summary>
    /// The lines to draw, laid out in this text's rectangle with <paramref name="metrics"/>. Kept
    /// until the text, its rectangle, an ancestor's rectangle or scale, the frame's shape or the metrics
    /// change, so a still label costs nothing per frame. The layout is made in the reference frame, so the
    /// window's size plays no part: the renderer scales the laid-out lines to the window.
    /// </summary>
    public TextLayout Layout(IFontMetrics metrics)
    {
        ArgumentNullException.ThrowIfNull(metrics);
        var version = Transform.Version;
        var frame = ReferenceFrame.Version;
        if (stale || version != laidVersion || frame != laidFrame || !ReferenceEquals(metrics, laidMetrics))
        {
            var rect = GameObject.GetComponent<RectTransform>();
            var (box, scale) = rect?.Visual ?? (new UiRect(0, 0, ReferenceFrame.Width, ReferenceFrame.Height), System.Numerics.Vector2.One);
            layout.Build(this, box, scale, metrics);
            (stale, laidVersion, laidFrame, laidMetrics) = (false, version, frame, metrics);
        }
        return layout;
    }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        stale = true;
    }
}
