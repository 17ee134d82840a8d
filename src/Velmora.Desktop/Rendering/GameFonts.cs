using System.Numerics;
using Raylib_cs;
using Velmora.Platform.Ui;

namespace Velmora.Desktop.Rendering;

/// <summary>
/// The game's regular and bold text faces: Latin first, Hangul from Nanum, Han and kana from Droid.
/// They give the UI's text layout its metrics.
/// </summary>
public sealed class GameFonts : IDisposable, IFontMetrics
{
    /// <summary>Pixel size the atlases are rasterised at; text is scaled from it.</summary>
    public const int AtlasSize = 64;

    /// <summary>How far bold Han and kana are spread (a share of the size): the face has no bold cut.</summary>
    public const float HanKanaEmbolden = 0.08f;

    /// <summary>How far bold Hangul is spread: its bold cut is lighter than the Latin one.</summary>
    public const float HangulEmbolden = 0.04f;

    private const string LatinRegular = "DejaVuSans.ttf";
    private const string LatinBold = "DejaVuSans-Bold.ttf";
    private const string HangulRegular = "NanumGothic.ttf";
    private const string HangulBold = "NanumGothicBold.ttf";
    private const string HanKana = "DroidSansFallbackFull.ttf";

    /// <summary>Every font file the faces read, under the resources folder (the start checks them before a window opens).</summary>
    public static IEnumerable<string> Files(string resourcesRoot) =>
        new[] { LatinRegular, HangulRegular, HanKana, LatinBold, HangulBold }.Select(f => Path.Combine(resourcesRoot, "Fonts", f));

    public GameFonts(string resourcesRoot, IEnumerable<int> codepoints)
    {
        var dir = Path.Combine(resourcesRoot, "Fonts");
        var list = codepoints.ToList();
        Regular = new FontChain(
        [
            new FontFace(Path.Combine(dir, LatinRegular)),
            new FontFace(Path.Combine(dir, HangulRegular), IsHangul),
            new FontFace(Path.Combine(dir, HanKana)),
        ], list, AtlasSize, atlases);
        Bold = new FontChain(
        [
            new FontFace(Path.Combine(dir, LatinBold)),
            new FontFace(Path.Combine(dir, HangulBold), IsHangul, HangulEmbolden),
            new FontFace(Path.Combine(dir, HanKana), Embolden: HanKanaEmbolden),
        ], list, AtlasSize, atlases);
    }

    private readonly FontAtlases atlases = new();

    /// <summary>Rasterises the Latin faces' glyphs ahead of the first text; any thread, no window needed.</summary>
    public void Prefetch()
    {
        Regular.Prefetch();
        Bold.Prefetch();
    }

    /// <summary>Glyph atlases loaded for both faces together.</summary>
    public int AtlasCount => atlases.Count;

    public FontChain Regular { get; }
    public FontChain Bold { get; }

    // Nanum also holds Han characters; they stay with the fallback so one script keeps one style.
    public static bool IsHangul(int cp) => TextBreaks.IsHangul(cp);

    public float Measure(ReadOnlySpan<char> text, float size, bool bold) => (bold ? Bold : Regular).MeasureLine(text, size);

    // Glyphs are drawn scaled from the atlas with their cell's full height.
    public float LineHeight(float size, bool bold) => size;

    public float CapHeight(float size, bool bold) => (bold ? Bold : Regular).CapShare * size;

    /// <summary>Draws one laid-out line with its top-left corner at <paramref name="at"/> (screen pixels).</summary>
    public void DrawLine(IDrawing draw, ReadOnlySpan<char> line, bool bold, Vector2 at, float size, Color color) =>
        (bold ? Bold : Regular).DrawLine(draw, line, new Vector2(MathF.Round(at.X), MathF.Round(at.Y)), size, color);

    /// <summary>Draws text aligned inside a screen rectangle; lines break at line feeds only (world texts, the splash title).</summary>
    public void Draw(IDrawing draw, string text, bool bold, Rectangle box, float size, float lineSpacing, TextAlignment align, Color color)
    {
        if (string.IsNullOrEmpty(text) || size <= 0.5f || color.A == 0) return;
        var chain = bold ? Bold : Regular;
        var lineHeight = size * lineSpacing;
        var rest = text.AsSpan();
        var blockHeight = size + lineHeight * rest.Count('\n');
        var col = (int)align % 3;
        var row = (int)align / 3;
        var y = row switch
        {
            0 => box.Y,
            1 => box.Y + (box.Height - blockHeight) * 0.5f,
            _ => box.Y + box.Height - blockHeight,
        };
        // Line by line over the text itself: splitting it would allocate for every label every frame.
        while (true)
        {
            var end = rest.IndexOf('\n');
            var line = (end < 0 ? rest : rest[..end]).TrimEnd('\r');
            var w = chain.MeasureLine(line, size);
            var x = col switch
            {
                0 => box.X,
                1 => box.X + (box.Width - w) * 0.5f,
                _ => box.X + box.Width - w,
            };
            chain.DrawLine(draw, line, new Vector2(MathF.Round(x), MathF.Round(y)), size, color);
            y += lineHeight;
            if (end < 0) break;
            rest = rest[(end + 1)..];
        }
    }

    public void Dispose()
    {
        Regular.Dispose();
        Bold.Dispose();
        atlases.Dispose();
    }
}
