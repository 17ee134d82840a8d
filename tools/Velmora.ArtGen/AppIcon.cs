using SkiaSharp;
using static Velmora.ArtGen.Draw;

namespace Velmora.ArtGen;

/// <summary>
/// The application's icon: a skier in flight over the jump's lip, against the sky, on a rounded
/// tile. Drawn on a 512-unit square and scaled, so each size of the icon files is drawn, not resized.
/// </summary>
internal static class AppIcon
{
    public const int Units = 512;

    public static Sprite At(int size) => new($"icon_{size}", size, size, c =>
    {
        c.Scale(size / (float)Units);
        Paint(c);
    });

    private static void Paint(SKCanvas c)
    {
        var tile = new SKRect(16, 16, 496, 496);
        using var shape = RoundRect(tile, 104);
        Shadow(c, shape, 6, 6, 70);
        c.Save();
        c.ClipPath(shape, antialias: true);
        using (var sky = Vertical(tile, Hex("#4FB3F0"), Hex("#D9F2FF"))) c.DrawRect(tile, sky);
        using (var sun = Radial(new SKPoint(380, 120), 80, Hex("#FFF6C8"), Hex("#FFF6C8", 0))) c.DrawCircle(380, 120, 80, sun);

        // Far hills, then the landing slope, then the jump's ramp ending in its lip on the left.
        using (var far = new SKPathBuilder())
        {
            far.MoveTo(16, 360);
            far.CubicTo(140, 300, 260, 330, 330, 300);
            far.CubicTo(400, 272, 460, 290, 496, 280);
            far.LineTo(496, 496);
            far.LineTo(16, 496);
            using var path = far.Detach();
            using var paint = Fill(Hex("#BFD9EE"));
            c.DrawPath(path, paint);
        }
        using (var slope = new SKPathBuilder())
        {
            slope.MoveTo(16, 400);
            slope.CubicTo(180, 400, 330, 450, 496, 470);
            slope.LineTo(496, 496);
            slope.LineTo(16, 496);
            using var path = slope.Detach();
            using var paint = Vertical(new SKRect(16, 400, 496, 496), Hex("#FFFFFF"), Hex("#DDEBF7"));
            c.DrawPath(path, paint);
        }
        using (var ramp = new SKPathBuilder())
        {
            ramp.MoveTo(16, 250);
            ramp.CubicTo(70, 300, 110, 330, 150, 336);
            ramp.LineTo(150, 360);
            ramp.LineTo(16, 360);
            using var path = ramp.Detach();
            using var paint = Fill(Hex("#F4F8FC"));
            c.DrawPath(path, paint);
            using var edge = Stroke(Hex("#8DB3D4"), 6);
            c.DrawPath(path, edge);
        }
        Skier(c);
        c.Restore();
        using var rim = Stroke(SKColors.White, 10);
        c.DrawPath(shape, rim);
    }

    // Leaning forward over skis held in a V, arms back: the flight pose.
    internal static void Skier(SKCanvas c)
    {
        c.Save();
        c.Translate(286, 214);
        c.RotateDegrees(-18);
        using (var ski = Stroke(Hex("#2B3A55"), 16))
        {
            c.DrawLine(-130, 84, 168, 58, ski);
            c.DrawLine(-130, 90, 150, -4, ski);
        }
        using (var tips = Stroke(Hex("#FF6A3D"), 10))
        {
            c.DrawLine(150, 60, 168, 58, tips);
            c.DrawLine(133, 2, 150, -4, tips);
        }
        using (var suit = Stroke(Hex("#E8453C"), 44))
        {
            c.DrawLine(-30, 66, 40, 0, suit);   // legs
            c.DrawLine(40, 0, 110, -40, suit);  // body
        }
        using (var arm = Stroke(Hex("#C7302A"), 22)) c.DrawLine(70, -16, -10, 0, arm);
        using (var helmet = Fill(Hex("#2B3A55"))) c.DrawCircle(138, -62, 28, helmet);
        using (var visor = Fill(Hex("#7FD3FF"))) c.DrawOval(152, -60, 12, 8, visor);
        c.Restore();
    }
}
