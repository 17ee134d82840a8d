namespace Velmora.Platform.Ui;

/// <summary>What text layout needs to know of a font. The window host supplies its fonts' metrics; headless runs and tests use <see cref="FixedAdvanceMetrics"/>.</summary>
public interface IFontMetrics
{
    /// <summary>The width of <paramref name="text"/> (one line) at glyph height <paramref name="size"/>, in the same units as the size.</summary>
    float Measure(ReadOnlySpan<char> text, float size, bool bold);

    /// <summary>The height of one line of glyphs at <paramref name="size"/>, before the text's line spacing.</summary>
    float LineHeight(float size, bool bold);

    /// <summary>
    /// How tall a capital letter or a digit stands at <paramref name="size"/>, from the font's own
    /// outlines: the measure of how readable a text is at the size it is drawn.
    /// </summary>
    float CapHeight(float size, bool bold);
}

/// <summary>
/// Metrics without a font: every narrow character advances the same, and CJK, Hangul and
/// full-width characters advance a full em. Set a little wide of the shipped faces, so a text
/// that fits here fits when drawn.
/// </summary>
public sealed class FixedAdvanceMetrics : IFontMetrics
{
    public const float NarrowAdvance = 0.6f;
    public const float BoldNarrowAdvance = 0.66f;
    public const float WideAdvance = 1f;

    /// <summary>A capital's height as a share of the size, about the shipped Latin faces'.</summary>
    public const float CapShare = 0.63f;

    public static readonly FixedAdvanceMetrics Instance = new();

    public float Measure(ReadOnlySpan<char> text, float size, bool bold)
    {
        var ems = 0f;
        foreach (var rune in text.EnumerateRunes())
            ems += TextBreaks.IsWide(rune.Value) ? WideAdvance : bold ? BoldNarrowAdvance : NarrowAdvance;
        return ems * size;
    }

    public float LineHeight(float size, bool bold) => size;

    public float CapHeight(float size, bool bold) => size * CapShare;
}
