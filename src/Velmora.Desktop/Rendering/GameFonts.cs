using System.Numerics;
using Raylib_cs;
using Velmora.Platform.Ui;

namespace Velmora.Desktop.Rendering;

/// <summary>The game's regular and bold text faces: Latin first, Hangul from Nanum, Han and kana from Droid.</summary>
public sealed class GameFonts : IDisposable
{
    /// <summary>Pixel size the atlases are rasterised at; text is scaled from it.</summary>
    public const int AtlasSize = 64;

    public GameFonts(string resourcesRoot, IEnumerable<int> codepoints)
    {
        var dir = Path.Combine(resourcesRoot, "Fonts");
        var list = codepoints.ToList();
        Regular = new FontChain(
        [
            new FontFace(Path.Combine(dir, "DejaVuSans.ttf")),
            new FontFace(Path.Combine(dir, "NanumGothic.ttf"), IsHangul),
            new FontFace(Path.Combine(dir, "DroidSansFallbackFull.ttf")),
        ], list, AtlasSize);
        Bold = new FontChain(
        [
            new FontFace(Path.Combine(dir, "DejaVuSans-Bold.ttf")),
            new FontFace(Path.Combine(dir, "NanumGothicBold.ttf"), IsHangul),
            new FontFace(Path.Combine(dir, "DroidSansFallbackFull.ttf")),
        ], list, AtlasSize);
    }

    public FontChain Regular { get; }
    public FontChain Bold { get; }

    // Nanum also holds Han characters; they stay with the fallback so one script keeps one style.
    public static bool IsHangul(int cp) =>
        cp is >= 0x1100 and <= 0x11FF or >= 0x3130 and <= 0x318F or >= 0xA960 and <= 0xA97F or >= 0xAC00 and <= 0xD7AF or >= 0xD7B0 and <= 0xD7FF;

    /// <summary>Draws text aligned inside a screen rectangle; lines break at line feeds.</summary>
    public void Draw(string text, bool bold, Rectangle box, float size, float lineSpacing, TextAlignment align, Color color)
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
            chain.DrawLine(line, new Vector2(MathF.Round(x), MathF.Round(y)), size, color);
            y += lineHeight;
            if (end < 0) break;
            rest = rest[(end + 1)..];
        }
    }

    public void Dispose()
    {
        Regular.Dispose();
        Bold.Dispose();
    }
}
