using System.Numerics;
using System.Text;

namespace Velmora.Platform.Ui;

/// <summary>One laid-out line: a slice of the text's content, and where it starts in the reference frame (top-left, y down).</summary>
public readonly record struct TextLine(int Start, int Length, float X, float Y, float Width);

/// <summary>
/// A text broken into lines that fit its rectangle, at the size it is drawn at. Line feeds break
/// lines; wrapping breaks at spaces and between characters of scripts written without spaces,
/// never before a closing mark nor after an opening one; a word wider than the whole line is
/// the only thing broken inside. When the text does not fit at its size it shrinks until it does.
/// Lines are kept in a list reused from one layout to the next.
/// </summary>
public sealed class TextLayout
{
    private const int SearchSteps = 12;
    private const float Slack = 0.01f;
    private const float SmallestSize = 1f;

    private readonly List<TextLine> lines = [];

    // What the current lines were laid out from.
    private string content = "";
    private UiRect box;
    private Vector2 scale;
    private IFontMetrics? metrics;
    private float fontSize, minSize, maxSize, lineSpacing;
    private bool bestFit, bold, wrap;
    private TextAlignment alignment;

    // Set by Lay: the size laid out at, the widest line and whether a word had to be broken inside.
    private float laySize;
    private float widest;
    private bool brokeWord;

    public IReadOnlyList<TextLine> Lines => lines;

    /// <summary>The glyph height the lines are drawn at, in reference-frame pixels (the text's scale included).</summary>
    public float FontSize { get; private set; }

    /// <summary>The distance from one line's top to the next one's.</summary>
    public float LineAdvance { get; private set; }

    /// <summary>The rectangle the lines were laid out in.</summary>
    public UiRect Box => box;

    /// <summary>How many times the lines were laid out anew (a still text does it once).</summary>
    public int Builds { get; private set; }

    /// <summary>Lays the text out anew; the text decides when (see <see cref="Text.Layout"/>).</summary>
    internal void Build(Text text, UiRect box, Vector2 scale, IFontMetrics metrics)
    {
        (content, this.box, this.scale, this.metrics) = (text.Content, box, scale, metrics);
        (fontSize, minSize, maxSize, lineSpacing) = (text.FontSize, text.MinSize, text.MaxSize, text.LineSpacing);
        (bestFit, bold, wrap, alignment) = (text.BestFit, text.Bold, text.Wrap, text.Alignment);
        Build();
    }

    private void Build()
    {
        Builds++;
        lines.Clear();
        FontSize = 0f;
        var s = MathF.Min(scale.X, scale.Y);
        var text = content;
        if (text.Length == 0 || s <= 0f || box.Width <= 0f || box.Height <= 0f) return;
        // Laid out as if unscaled, then scaled as a whole, so a punch-scaled label keeps its line breaks.
        var width = box.Width / s;
        var height = box.Height / s;
        var size = ChooseSize(text, width, height);
        Lay(text, size, width);
        Place(size, s);
    }

    private float ChooseSize(string text, float width, float height)
    {
        float lo, hi;
        if (bestFit)
        {
            lo = MathF.Max(SmallestSize, MathF.Min(minSize, maxSize));
            hi = MathF.Max(lo, MathF.Max(minSize, maxSize));
        }
        else
        {
            hi = MathF.Max(SmallestSize, fontSize);
            lo = hi;
        }
        if (Fits(text, hi, width, height)) return hi;
        // Never overflow: below the smallest size asked for only when nothing in the range fits.
        if (!Fits(text, lo, width, height))
        {
            hi = lo;
            lo = SmallestSize;
            if (!Fits(text, lo, width, height)) return lo;
        }
        for (var i = 0; i < SearchSteps; i++)
        {
            var mid = (lo + hi) * 0.5f;
            if (Fits(text, mid, width, height)) lo = mid;
            else hi = mid;
        }
        return lo;
    }

    private bool Fits(string text, float size, float width, float height)
    {
        Lay(text, size, width);
        return !brokeWord && widest <= width + Slack && BlockHeight(size, lines.Count) <= height + Slack;
    }

    private float Advance(float size) => metrics!.LineHeight(size, bold) * lineSpacing;

    private float BlockHeight(float size, int count) => count == 0 ? 0f : metrics!.LineHeight(size, bold) + Advance(size) * (count - 1);

    private float Measure(string text, int start, int end) => end <= start ? 0f : metrics!.Measure(text.AsSpan(start, end - start), laySize, bold);

    // Breaks the text into lines at this size (positions filled in later by Place).
    private void Lay(string text, float size, float width)
    {
        laySize = size;
        lines.Clear();
        widest = 0f;
        brokeWord = false;
        var p = 0;
        while (p <= text.Length)
        {
            var end = text.IndexOf('\n', p);
            if (end < 0) end = text.Length;
            var paragraphEnd = end > p && text[end - 1] == '\r' ? end - 1 : end;
            LayParagraph(text, p, paragraphEnd, width);
            p = end + 1;
        }
    }

    private void LayParagraph(string text, int start, int end, float width)
    {
        var lineStart = start;
        var i = start;
        while (i < end)
        {
            var next = NextBreak(text, i, end);
            var w = Measure(text, lineStart, TrimEnd(text, lineStart, next));
            if (!wrap || w <= width + Slack) { i = next; continue; }
            if (i > lineStart)
            {
                Emit(text, lineStart, i);
                lineStart = i;
                continue;
            }
            // One word wider than the line: break it where it stops fitting.
            brokeWord = true;
            var cut = LongestFit(text, lineStart, TrimEnd(text, lineStart, next), width);
            Emit(text, lineStart, cut);
            lineStart = i = cut;
        }
        Emit(text, lineStart, end);
    }

    private void Emit(string text, int start, int end)
    {
        end = TrimEnd(text, start, end);
        var w = Measure(text, start, end);
        widest = MathF.Max(widest, w);
        lines.Add(new TextLine(start, end - start, 0f, 0f, w));
    }

    private int LongestFit(string text, int start, int end, float width)
    {
        var cut = start + RuneLength(text, start);
        for (var k = cut; k < end;)
        {
            var step = RuneLength(text, k);
            if (Measure(text, start, k + step) > width + Slack) break;
            k += step;
            cut = k;
        }
        return cut;
    }

    // The end of the unit that starts at i and the spaces after it: a word, or one character of a
    // script without spaces, with the marks that may not be separated from it.
    private static int NextBreak(string text, int i, int end)
    {
        while (true)
        {
            var cp = CodePoint(text, i);
            var j = i + RuneLength(text, i);
            if (!TextBreaks.BreaksAnywhere(cp) && cp != ' ')
                while (j < end && text[j] != ' ' && (!TextBreaks.BreaksAnywhere(CodePoint(text, j)) || TextBreaks.NoBreakBefore(CodePoint(text, j))))
                    j += RuneLength(text, j);
            while (j < end && TextBreaks.NoBreakBefore(CodePoint(text, j))) j += RuneLength(text, j);
            var last = j;
            while (j < end && text[j] == ' ') j++;
            if (j >= end || j > last || !TextBreaks.NoBreakAfter(LastCodePoint(text, i, last))) return j;
            i = j; // an opening mark stays with what follows
        }
    }

    private static int TrimEnd(string text, int start, int end)
    {
        while (end > start && text[end - 1] == ' ') end--;
        return end;
    }

    private static int CodePoint(string text, int i) =>
        char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]) ? char.ConvertToUtf32(text[i], text[i + 1]) : text[i];

    private static int LastCodePoint(string text, int start, int end)
    {
        var k = end - 1;
        if (k > start && char.IsLowSurrogate(text[k]) && char.IsHighSurrogate(text[k - 1])) k--;
        return CodePoint(text, k);
    }

    private static int RuneLength(string text, int i) => CodePoint(text, i) > 0xFFFF ? 2 : 1;

    // Aligns the lines in the box, everything scaled by s.
    private void Place(float size, float s)
    {
        FontSize = size * s;
        LineAdvance = Advance(size) * s;
        var block = BlockHeight(size, lines.Count) * s;
        var col = (int)alignment % 3;
        var row = (int)alignment / 3;
        var y = row switch
        {
            0 => box.Y,
            1 => box.Y + (box.Height - block) * 0.5f,
            _ => box.Y + box.Height - block,
        };
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            var w = line.Width * s;
            var x = col switch
            {
                0 => box.X,
                1 => box.X + (box.Width - w) * 0.5f,
                _ => box.X + box.Width - w,
            };
            lines[i] = line with { X = x, Y = y, Width = w };
            y += LineAdvance;
        }
    }

    /// <summary>The laid-out text of one line.</summary>
    public ReadOnlySpan<char> TextOf(TextLine line) => content.AsSpan(line.Start, line.Length);

    /// <summary>The lines joined by line feeds, for tests and state dumps.</summary>
    public override string ToString()
    {
        var sb = new StringBuilder();
        for (var i = 0; i < lines.Count; i++)
        {
            if (i > 0) sb.Append('\n');
            sb.Append(TextOf(lines[i]));
        }
        return sb.ToString();
    }
}
