/*
 * Paints the start-up picture back to front: sky, sun, two mountain ranges, hill, trees, in-run,
 * skier and last the snow, so the order of the steps decides what hides what. All hands the size
 * and Paint to the sprite table, and Paint calls Mountains and Tree for the repeated shapes. One
 * seeded random sequence places the trees and then the flakes, so an added or dropped draw for a
 * tree moves the snow too.
 */
using SkiaSharp;
using static Velmora.ArtGen.Draw;

namespace Velmora.ArtGen;

/// <summary>
/// The start-up splash: a skier in flight over the jump's lip, the landing hill and its crowd of
/// trees below, mountains and the sun behind. The window draws the game's name over the sky, at the
/// window's own resolution.
/// </summary>
internal static class Splash
{
    /// <summary>
    /// Most coordinates in Paint are literals for a 540 by 960 canvas, so changing these constants
    /// alone does not rescale the scene.
    /// </summary>
    public const int Width = 540;
    public const int Height = 960;

    public static IEnumerable<Sprite> All => [new("splash", Width, Height, Paint)];

    private static void Paint(SKCanvas c)
    {
        var all = new SKRect(0, 0, Width, Height);
        using (var sky = Vertical(all, Hex("#2F6FD0"), Hex("#DCEEFF"))) c.DrawRect(all, sky);
        using (var sun = Radial(new SKPoint(420, 470), 120, Hex("#FFF6C8"), Hex("#FFF6C8", 0))) c.DrawCircle(420, 470, 120, sun);

        Mountains(c, 520, Hex("#A9C8EA"), [(0, 600), (90, 470), (170, 560), (260, 430), (360, 560), (450, 480), (540, 580)]);
        Mountains(c, 600, Hex("#CFE2F5"), [(0, 640), (120, 560), (230, 630), (330, 575), (430, 640), (540, 600)]);

        // The landing hill falls from the lip on the left and runs out to the right, trees on its shoulder.
        using (var hill = new SKPathBuilder())
        {
            hill.MoveTo(0, 700);
            hill.CubicTo(160, 700, 300, 820, 540, 860);
            hill.LineTo(540, 960);
            hill.LineTo(0, 960);
            using var path = hill.Detach();
            using var snow = Vertical(new SKRect(0, 700, 540, 960), Hex("#FFFFFF"), Hex("#D8E8F6"));
            c.DrawPath(path, snow);
        }
        using (var line = Stroke(Hex("#2F80ED", 170), 4))
            for (var i = 1; i <= 5; i++)
            {
                var x = 60f + i * 80f;
                // Follows the hill by a power curve of its own, not by reading the path: x = 140
                // gives y near 716, x = 460 near 808. A reshaped hill needs this changed with it.
                var y = 700f + 140f * MathF.Pow(x / 540f, 1.6f);
                c.DrawLine(x - 14, y + 26, x + 14, y + 20, line);
            }
        var random = new Random(20261224);
        for (var i = 0; i < 14; i++)
        {
            var x = 20f + random.Next(500);
            var y = 655f + random.Next(40) - (x > 300 ? 0 : 20);
            Tree(c, x, y, 16 + random.Next(10));
        }

        // The in-run comes down from the top left and ends in its lip.
        using (var ramp = new SKPathBuilder())
        {
            ramp.MoveTo(0, 560);
            ramp.CubicTo(40, 620, 80, 660, 140, 672);
            ramp.LineTo(140, 700);
            ramp.LineTo(0, 700);
            using var path = ramp.Detach();
            using var fill = Fill(Hex("#F4F8FC"));
            c.DrawPath(path, fill);
            // The path stays open along the canvas edge: filling closes it implicitly, while the
            // stroke leaves that left side without a line.
            using var edge = Stroke(Hex("#2F6FD0"), 6);
            c.DrawPath(path, edge);
        }

        c.Save();
        // The transform set last acts first: point (286, 214) of the skier's drawing moves to the
        // origin, is scaled by 0.62 and lands at (150, 470).
        c.Translate(150, 470);
        c.Scale(0.62f);
        c.Translate(-286, -214);
        AppIcon.Skier(c);
        c.Restore();

        // Snow in the air.
        using var flake = Fill(Hex("#FFFFFF", 200));
        for (var i = 0; i < 70; i++) c.DrawCircle(random.Next(Width), random.Next(Height), 1.5f + random.Next(3), flake);
    }

    private static void Mountains(SKCanvas c, float baseY, SKColor color, (float X, float Y)[] peaks)
    {
        using var ridge = new SKPathBuilder();
        ridge.MoveTo(0, Height);
        foreach (var (x, y) in peaks) ridge.LineTo(x, y);
        ridge.LineTo(Width, Height);
        ridge.Close();
        using var path = ridge.Detach();
        using var paint = Fill(color);
        c.DrawPath(path, paint);
        using var caps = Fill(Hex("#FFFFFF", 210));
        // Y grows downwards, so only points above baseY get a snow cap: with 520, the peak at 470
        // does and the dip at 560 does not.
        foreach (var (x, y) in peaks)
            if (y < baseY)
            {
                using var cap = new SKPathBuilder();
                cap.MoveTo(x, y);
                cap.LineTo(x - 22, y + 30);
                cap.LineTo(x + 22, y + 30);
                cap.Close();
                using var capPath = cap.Detach();
                c.DrawPath(capPath, caps);
            }
    }

    /// <summary>
    /// y is the foot of the foliage and the trunk hangs below it: at size 20 the tip is 44 above y
    /// and the trunk 8 deep.
    /// </summary>
    private static void Tree(SKCanvas c, float x, float y, float size)
    {
        using var green = Fill(Hex("#2E8B57"));
        using var tree = new SKPathBuilder();
        tree.MoveTo(x, y - size * 2.2f);
        tree.LineTo(x - size, y);
        tree.LineTo(x + size, y);
        tree.Close();
        using var path = tree.Detach();
        c.DrawPath(path, green);
        using var trunk = Fill(Hex("#6B4A2F"));
        c.DrawRect(x - size * 0.15f, y, size * 0.3f, size * 0.4f, trunk);
    }
}
