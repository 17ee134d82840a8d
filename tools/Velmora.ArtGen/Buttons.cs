/*
 * Builds four button sprites from vector shapes, with Draw's helpers for shadow, sheen and
 * outline. Both pills share one routine and differ in colours only. A shape and the rectangle
 * passed along with it must agree, since the path sets the outline while the rectangle places the
 * gradient and the sheen. Layers go on from back to front, so the cross and the triangle come
 * last.
 */
using SkiaSharp;
using static Velmora.ArtGen.Draw;

namespace Velmora.ArtGen;

/// <summary>The pill buttons, the round close button and the play badge of the video cards.</summary>
internal static class Buttons
{
    public static IEnumerable<Sprite> All =>
    [
        new("button_positive", 480, 160, c => Pill(c, Hex("#6BE39A"), Hex("#17B07C"), Hex("#0E8A60"))),
        new("button_negative", 480, 160, c => Pill(c, Hex("#E3E7EC"), Hex("#AEB6C0"), Hex("#858E99"))),
        new("close", 120, 120, Close),
        new("icon_play", 96, 96, Play),
    ];

    // The pill leaves room below for its shadow; labels centre on the pill, slightly above the image's middle.
    private static void Pill(SKCanvas c, SKColor top, SKColor bottom, SKColor outline)
    {
        var area = new SKRect(10, 8, 470, 142);
        // A radius of half the height, 134 / 2 = 67, turns both ends into half circles.
        using var shape = RoundRect(area, area.Height / 2);
        Raised(c, shape, area, top, bottom, outline, 5, shadowDown: 8, shadowBlur: 6, shadowAlpha: 90, gloss: 110);
        // A darker lip along the bottom edge gives the pill its thickness.
        c.Save();
        // Set before the Translate, so the clip stays on the pill while the lip path moves 8 down.
        c.ClipPath(shape, antialias: true);
        using var lip = Stroke(outline.WithAlpha(110), 10);
        using var lower = RoundRect(new SKRect(area.Left, area.Top - 6, area.Right, area.Bottom - 2), area.Height / 2);
        c.Translate(0, 8);
        c.DrawPath(lower, lip);
        c.Restore();
        // Drawn again because the lip paints over part of the outline that Raised left.
        using var line = Stroke(outline, 5);
        c.DrawPath(shape, line);
    }

    private static void Close(SKCanvas c)
    {
        using var disc = Circle(60, 56, 50);
        Raised(c, disc, new SKRect(10, 6, 110, 106), Hex("#FF7A8E"), Hex("#E5405A"), SKColors.White, 7, shadowDown: 5, shadowBlur: 4, shadowAlpha: 90, gloss: 100);
        using var cross = Stroke(SKColors.White, 13);
        c.DrawLine(41, 37, 79, 75, cross);
        c.DrawLine(79, 37, 41, 75, cross);
    }

    private static void Play(SKCanvas c)
    {
        using var disc = Circle(48, 46, 40);
        // The fill below runs diagonally, which Raised with its vertical gradient can't give, so
        // the layers are put down one by one.
        Shadow(c, disc, 4, 3, 90);
        using (var fill = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(12, 8), new SKPoint(84, 86), [Hex("#FF3FA4"), Hex("#FF8A1F")], SKShaderTileMode.Clamp) })
            c.DrawPath(disc, fill);
        Gloss(c, disc, new SKRect(8, 6, 88, 86), 0.5f, 80);
        using (var ring = Stroke(SKColors.White, 5)) c.DrawPath(disc, ring);
        using var builder = new SKPathBuilder();
        // The triangle's centroid, at x = (38 + 66 + 38) / 3 = 47.3 and y = 46, falls close to the
        // disc's centre (48, 46), though its box sits further right.
        builder.MoveTo(38, 28);
        builder.LineTo(66, 46);
        builder.LineTo(38, 64);
        builder.Close();
        using var triangle = builder.Detach();
        using var white = Fill(SKColors.White);
        white.PathEffect = SKPathEffect.CreateCorner(5);
        c.DrawPath(triangle, white);
    }
}
