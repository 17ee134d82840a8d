/*
 * Paints three background layers: a flat half-transparent black, a snow texture that repeats
 * without seams and a vertical sky gradient. All pairs a name and a size with a paint callback,
 * and nothing is drawn until that callback runs on a canvas. Snow sends its marks through Tiled,
 * which repeats them across the edges.
 */
using SkiaSharp;
using static Velmora.ArtGen.Draw;

namespace Velmora.ArtGen;

/// <summary>Full-screen layers: the dimming veil behind dialogs, the snow texture and the sky.</summary>
internal static class Backdrops
{
    public static IEnumerable<Sprite> All =>
    [
        new("dim", 4, 4, c => c.Clear(new SKColor(0, 0, 0, 128))),
        new("snow", 256, 256, Snow),
        new("sky", 64, 512, Sky),
    ];

    // Soft drifts and a few sparkles; every mark is drawn again one tile over where it crosses an edge, so the texture tiles.
    private static void Snow(SKCanvas c)
    {
        c.Clear(Hex("#FBFDFF"));
        // The fixed seed gives the same drifts and sparkles on each run; one Next call more or
        // fewer shifts the marks after it.
        var random = new Random(20261223);
        using var drift = Fill(Hex("#DCE8F4", 90));
        drift.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 9);
        for (var i = 0; i < 26; i++)
        {
            float x = random.Next(256), y = random.Next(256), rx = 18 + random.Next(34), ry = 6 + random.Next(12);
            Tiled(c, x, y, rx + 20, (dx, dy) => c.DrawOval(x + dx, y + dy, rx, ry, drift));
        }
        using var sparkle = Fill(Hex("#C9DBEE", 200));
        for (var i = 0; i < 70; i++)
        {
            float x = random.Next(256), y = random.Next(256), r = 0.8f + (float)random.NextDouble() * 1.4f;
            Tiled(c, x, y, r + 1, (dx, dy) => c.DrawCircle(x + dx, y + dy, r, sparkle));
        }
    }

    /// <summary>
    /// Tries the nine offsets built from -256, 0 and 256 and draws where the mark's reach touches
    /// the tile. At x = 250 with reach 50, dx = -256 gives -6 + 50 = 44, so a copy appears at the
    /// left edge.
    /// </summary>
    private static void Tiled(SKCanvas c, float x, float y, float reach, Action<float, float> draw)
    {
        _ = c;
        for (var dx = -256; dx <= 256; dx += 256)
            for (var dy = -256; dy <= 256; dy += 256)
                if (x + dx + reach >= 0 && x + dx - reach <= 256 && y + dy + reach >= 0 && y + dy - reach <= 256)
                    draw(dx, dy);
    }

    private static void Sky(SKCanvas c)
    {
        using var paint = new SKPaint
        {
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 512),
                [Hex("#6FC1F2"), Hex("#B9E3FA"), Hex("#FFFFFF")], [0f, 0.55f, 1f], SKShaderTileMode.Clamp),
        };
        c.DrawRect(0, 0, 64, 512, paint);
    }
}
