/*
 * Paints round icons from vector shapes. Power, Speed, Earnings and Vibration begin with Badge, a
 * disc centred on (80, 76), and place their symbols over it; Coin serves both as a sprite and
 * inside Earnings, so its measures scale with its radius. Several symbols get their border from
 * two strokes of one path, a wide dark one below a narrow light one. Later draws cover earlier
 * ones, so the order of calls is part of the picture.
 */
using SkiaSharp;
using static Velmora.ArtGen.Draw;

namespace Velmora.ArtGen;

/// <summary>The coin, the three upgrade icons, the vibration toggle's two faces and the spin dial's dot.</summary>
internal static class Icons
{
    private static readonly SKColor Ink = Hex("#2B3A55");

    public static IEnumerable<Sprite> All =>
    [
        new("coin", 128, 128, c => Coin(c, 64, 62, 56)),
        new("icon_power", 160, 160, Power),
        new("icon_speed", 160, 160, Speed),
        new("icon_earnings", 160, 160, Earnings),
        new("vivelation_on", 160, 160, c => Vibration(c, on: true)),
        new("vivelation_off", 160, 160, c => Vibration(c, on: false)),
        new("dot", 48, 48, Dot),
    ];

    /// <summary>A white disc with a dark rim, tinted by the image that draws it (the spin dial's dots).</summary>
    private static void Dot(SKCanvas c)
    {
        using var disc = Circle(24, 24, 20);
        using (var fill = Fill(SKColors.White)) c.DrawPath(disc, fill);
        // The stroke is centred on the disc's edge, so the rim reaches 20 + 1.75 = 21.75 from the
        // centre and stays within the 24 available.
        using var rim = Stroke(Hex("#1D3557", 150), 3.5f);
        c.DrawPath(disc, rim);
    }

    /// <summary>A gold coin with a raised rim and an embossed "$".</summary>
    public static void Coin(SKCanvas c, float x, float y, float r, bool shadow = true)
    {
        using var disc = Circle(x, y, r);
        if (shadow) Shadow(c, disc, r * 0.07f, r * 0.06f, 80);
        // The light point lies 0.5 r from the centre (0.3 left, 0.4 up), so the far edge is 1.5 r
        // away, just where the gradient reaches its dark end.
        using (var rim = Radial(new SKPoint(x - r * 0.3f, y - r * 0.4f), r * 1.5f, Hex("#FFE27A"), Hex("#E0901A"))) c.DrawPath(disc, rim);
        using var face = Circle(x, y, r * 0.78f);
        using (var fill = Radial(new SKPoint(x - r * 0.25f, y - r * 0.35f), r * 1.2f, Hex("#FFD84A"), Hex("#F2A71E"))) c.DrawPath(face, fill);
        using (var inner = Stroke(Hex("#C8780E", 160), r * 0.05f)) c.DrawPath(face, inner);
        using var dollar = Dollar(x, y, r * 1.0f);
        // The emboss takes three passes: a dark copy shifted down and right, a light one up and
        // left, then a thinner middle one that leaves their edges showing. At r = 56 the widths
        // are 8.4, 8.4 and 6.7. Save and Restore keep a shift from reaching the next draw.
        using (var low = Stroke(Hex("#B96A08"), r * 0.15f)) { c.Save(); c.Translate(r * 0.03f, r * 0.05f); c.DrawPath(dollar, low); c.Restore(); }
        using (var high = Stroke(Hex("#FFF1B8"), r * 0.15f)) { c.Save(); c.Translate(-r * 0.02f, -r * 0.03f); c.DrawPath(dollar, high); c.Restore(); }
        using (var mid = Stroke(Hex("#F7B62C"), r * 0.12f)) c.DrawPath(dollar, mid);
        using var edge = Stroke(Hex("#B8680A"), r * 0.06f);
        c.DrawPath(disc, edge);
        // Comes last so that the sheen also covers the "$" and the inner half of the edge line.
        Gloss(c, disc, new SKRect(x - r, y - r, x + r, y + r), 0.45f, 70);
    }

    private static void Badge(SKCanvas c, SKColor top, SKColor bottom)
    {
        // The disc's bounds are the rectangle given to Raised; move both together, or gradient and
        // sheen drift off the disc.
        using var disc = Circle(80, 76, 68);
        Raised(c, disc, new SKRect(12, 8, 148, 144), top, bottom, SKColors.White, 6, shadowDown: 5, shadowBlur: 5, shadowAlpha: 70, gloss: 90);
    }

    // A spring pressed under an arrow pointing up: the jump's power.
    private static void Power(SKCanvas c)
    {
        Badge(c, Hex("#FFB36B"), Hex("#FF6A3D"));
        using var spring = new SKPathBuilder();
        // The zigzag climbs 10 per turn, from y = 124 to 84 on the left after four turns, and the
        // last LineTo ends it at the upper right.
        spring.MoveTo(52, 124);
        for (var i = 0; i < 4; i++)
        {
            var y = 124 - i * 10;
            spring.LineTo(108, y - 5);
            spring.LineTo(52, y - 10);
        }
        spring.LineTo(108, 79);
        using var springShape = spring.Detach();
        // White 6 wide over ink 12 wide leaves a dark rim of 3 on each side.
        using (var line = Stroke(Ink, 12)) c.DrawPath(springShape, line);
        using (var line = Stroke(SKColors.White, 6)) c.DrawPath(springShape, line);
        using var arrow = new SKPathBuilder();
        arrow.MoveTo(80, 22);
        arrow.LineTo(114, 56);
        arrow.LineTo(94, 56);
        arrow.LineTo(94, 74);
        arrow.LineTo(66, 74);
        arrow.LineTo(66, 56);
        arrow.LineTo(46, 56);
        arrow.Close();
        using var arrowShape = arrow.Detach();
        // Stroked before the fill, which hides the inner half and leaves 4 of the 8 outside the
        // arrow.
        using (var outline = Stroke(Ink, 8)) c.DrawPath(arrowShape, outline);
        using var fill = Fill(SKColors.White);
        c.DrawPath(arrowShape, fill);
    }

    // A ski with a curled tip and speed lines behind it.
    private static void Speed(SKCanvas c)
    {
        Badge(c, Hex("#7FD6FF"), Hex("#2F8EEA"));
        using var lines = Stroke(SKColors.White, 8);
        c.DrawLine(26, 62, 58, 62, lines);
        c.DrawLine(20, 82, 50, 82, lines);
        c.DrawLine(30, 102, 56, 102, lines);
        using var ski = new SKPathBuilder();
        ski.MoveTo(58, 112);
        ski.LineTo(118, 86);
        ski.CubicTo(134, 79, 140, 64, 128, 58);
        using var skiShape = ski.Detach();
        // The path stays open, so the ski's thickness comes from the strokes alone: 10 of yellow
        // over 18 of ink leaves 4 on each side.
        using (var edge = Stroke(Ink, 18)) c.DrawPath(skiShape, edge);
        using (var body = Stroke(Hex("#FFD23F"), 10)) c.DrawPath(skiShape, body);
        using var binding = Fill(Ink);
        c.Save();
        // The ski's straight part rises 26 over 60, about 23 degrees, and passes through (88, 99),
        // so turning about that point lays the binding along it. A negative angle turns
        // anticlockwise, as y grows downwards.
        c.RotateDegrees(-23, 88, 99);
        c.DrawRoundRect(new SKRect(76, 88, 100, 100), 4, 4, binding);
        c.Restore();
    }

    // A stack of coins with one standing in front.
    private static void Earnings(SKCanvas c)
    {
        Badge(c, Hex("#9BEA7A"), Hex("#3DBB5C"));
        using var rim = Fill(Hex("#D9881A"));
        using var top = Fill(Hex("#FFD54A"));
        using var edge = Stroke(Hex("#A8620A"), 3);
        // Bottom coin first, at y = 112, 99, 86 and 73: the next one covers most of the one below
        // and leaves its front rim visible.
        for (var i = 0; i < 4; i++)
        {
            var y = 112 - i * 13;
            var r = new SKRect(34, y - 10, 94, y + 10);
            // The side is the oval's box made 8 taller at the bottom, which shows as thickness
            // once the top is drawn.
            c.DrawRoundRect(new SKRect(r.Left, r.Top, r.Right, r.Bottom + 8), 30, 12, rim);
            c.DrawRoundRect(new SKRect(r.Left, r.Top, r.Right, r.Bottom + 8), 30, 12, edge);
            c.DrawOval(r, top);
            c.DrawOval(r, edge);
        }
        Coin(c, 106, 96, 30, shadow: false);
    }

    // A phone with vibration marks on both sides; off: grey, no marks, struck through.
    private static void Vibration(SKCanvas c, bool on)
    {
        if (on) Badge(c, Hex("#6BE3C9"), Hex("#17A8A0"));
        else Badge(c, Hex("#E3E7EC"), Hex("#AAB2BC"));
        var body = on ? Hex("#34466B") : Hex("#7D8692");
        var screen = on ? Hex("#9EE6FF") : Hex("#C9CED4");
        c.Save();
        // Turns about the phone's centre, which is also the badge's. Restore comes before the
        // marks, so they stay level.
        c.RotateDegrees(on ? -10 : 0, 80, 76);
        using (var phone = Fill(body)) c.DrawRoundRect(new SKRect(58, 34, 102, 118), 10, 10, phone);
        using (var glass = Fill(screen)) c.DrawRoundRect(new SKRect(63, 44, 97, 102), 4, 4, glass);
        using (var button = Fill(screen)) c.DrawCircle(80, 110, 3.5f, button);
        c.Restore();
        if (on)
        {
            using var wave = Stroke(SKColors.White, 6);
            // Angles run clockwise from the right, so 150 to 210 bulges left and -30 to 30 bulges
            // right, at radii 36 and 50.
            foreach (var (cx, start) in new[] { (80f, 150f), (80f, -30f) })
                for (var i = 0; i < 2; i++)
                {
                    var radius = 36 + i * 14;
                    c.DrawArc(new SKRect(cx - radius, 76 - radius, cx + radius, 76 + radius), start, 60, false, wave);
                }
        }
        else
        {
            // The wide line has the grey badge's top colour; under the slash of 8 it leaves a
            // light margin of 4 on each side, which parts the slash from the phone.
            using var gap = Stroke(Hex("#E3E7EC"), 16);
            c.DrawLine(40, 36, 120, 116, gap);
            using var slash = Stroke(Hex("#6B737D"), 8);
            c.DrawLine(40, 36, 120, 116, slash);
        }
    }
}
