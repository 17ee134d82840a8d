using SkiaSharp;
using static Velmora.ArtGen.Draw;

namespace Velmora.ArtGen;

/// <summary>The upgrade cards (bright and greyed), the dialog panel and the headline ribbon.</summary>
internal static class Cards
{
    public static IEnumerable<Sprite> All =>
    [
        new("upgrade", 300, 440, c => Upgrade(c, Hex("#FFFFFF"), Hex("#E4F4FF"), Hex("#4DB3F0"), Hex("#FFD85A"), Hex("#F5B52A"))),
        new("upgrade_off", 300, 440, c => Upgrade(c, Hex("#EDEFF1"), Hex("#D3D7DB"), Hex("#A4ABB3"), Hex("#C4C9CF"), Hex("#AFB5BC"))),
        new("panel", 900, 1100, Panel),
        new("ribbon", 800, 180, Ribbon),
    ];

    // The card: icon, name and what the next level does on the upper part, the price on the band along
    // the bottom (y 344 to 412 of 440: the cards' plates cover it, tall or wide).
    private static void Upgrade(SKCanvas c, SKColor top, SKColor bottom, SKColor outline, SKColor bandTop, SKColor bandBottom)
    {
        var area = new SKRect(10, 8, 290, 426);
        using var card = RoundRect(area, 34);
        Raised(c, card, area, top, bottom, outline, 6, shadowDown: 7, shadowBlur: 6, shadowAlpha: 80, gloss: 0);
        var band = new SKRect(area.Left + 14, area.Bottom - 82, area.Right - 14, area.Bottom - 14);
        using var bandShape = RoundRect(band, 24);
        using (var fill = Vertical(band, bandTop, bandBottom)) c.DrawPath(bandShape, fill);
        Gloss(c, bandShape, band, 0.5f, 100);
        using (var line = Stroke(bandBottom.WithAlpha(255), 3)) c.DrawPath(bandShape, line);
        using var edge = Stroke(outline, 6);
        c.DrawPath(card, edge);
    }

    private static void Panel(SKCanvas c)
    {
        // The margin is 30 above but 50 below, since the shadow falls 14 down and blurs beyond
        // that.
        var area = new SKRect(40, 30, 860, 1050);
        using var panel = RoundRect(area, 64);
        Shadow(c, panel, 14, 18, 90);
        using (var fill = Vertical(area, Hex("#FFFFFF"), Hex("#F2F8FD"))) c.DrawPath(panel, fill);
        using var edge = Stroke(Hex("#D5E6F3"), 4);
        c.DrawPath(panel, edge);
    }

    // A banner with folded tails: the headline sits on the middle band (x 110 to 690, y 22 to 128), inside its
    // stitched panel (x 122 to 678, y 32 to 118): the dialogs anchor their ribbon texts to that panel.
    private static void Ribbon(SKCanvas c)
    {
        using var tailsBuilder = new SKPathBuilder();
        var tails = tailsBuilder;
        // The two pairs mirror each other about x = 400. The notch lies 28 % of the way from outer
        // to inner, at 14 + 116 * 0.28 = 46.5 on the left; on the right inner - outer is negative,
        // which gives 753.5.
        foreach (var (outer, inner) in new[] { (14f, 130f), (786f, 670f) })
        {
            tails.MoveTo(inner, 58);
            tails.LineTo(outer, 58);
            tails.LineTo(outer + (inner - outer) * 0.28f, 107);
            tails.LineTo(outer, 156);
            tails.LineTo(inner, 156);
            tails.Close();
        }
        using var tailShape = tails.Detach();
        Shadow(c, tailShape, 5, 5, 80);
        using (var fill = Vertical(new SKRect(0, 58, 800, 156), Hex("#E2485A"), Hex("#B82E41"))) c.DrawPath(tailShape, fill);
        using var folds = new SKPathBuilder();
        // Dark triangles join the band's lower corners to the tails' inner corners, which makes
        // the tails look folded behind. The band is drawn after them and hides the upper part of
        // the tails' inner ends, 20 pixels deep on each side.
        folds.MoveTo(110, 128); folds.LineTo(130, 156); folds.LineTo(130, 128); folds.Close();
        folds.MoveTo(690, 128); folds.LineTo(670, 156); folds.LineTo(670, 128); folds.Close();
        using var foldShape = folds.Detach();
        using (var dark = Fill(Hex("#7E1F2E"))) c.DrawPath(foldShape, dark);

        var band = new SKRect(110, 22, 690, 128);
        using var shape = RoundRect(band, 14);
        Raised(c, shape, band, Hex("#FF7383"), Hex("#E8475B"), Hex("#B82E41"), 4, shadowDown: 6, shadowBlur: 5, shadowAlpha: 90, gloss: 90);
        using var stitch = Stroke(new SKColor(255, 255, 255, 150), 3);
        // Round caps add 1.5 at both ends of a dash, so 14 on and 10 off shows as about 17 and 7.
        stitch.PathEffect = SKPathEffect.CreateDash([14, 10], 0);
        c.DrawRoundRect(new SKRect(band.Left + 12, band.Top + 10, band.Right - 12, band.Bottom - 10), 8, 8, stitch);
    }
}
