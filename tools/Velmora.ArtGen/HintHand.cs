using SkiaSharp;
using static Velmora.ArtGen.Draw;

namespace Velmora.ArtGen;

/// <summary>The first-play hint: a hand whose index finger taps, with rings where it touches (the fingertip is at about 93, 42).</summary>
internal static class HintHand
{
    public static IEnumerable<Sprite> All => [new("hint_hand", 200, 200, Hand)];

    private static void Hand(SKCanvas c)
    {
        // Drawn on a 200 grid, then fitted so that the outer ring and the shadow stay inside the image.
        c.Translate(8, 14);
        c.Scale(0.92f);
        using (var ring = Stroke(Hex("#4DB3F0", 200), 5))
        {
            c.DrawArc(new SKRect(62, 6, 122, 66), 200, 140, false, ring);
            ring.Color = Hex("#4DB3F0", 110);
            c.DrawArc(new SKRect(46, -10, 138, 82), 205, 130, false, ring);
        }
        using var shape = Union(RoundRect(new SKRect(76, 30, 108, 130), 16),
            RoundRect(new SKRect(66, 100, 166, 186), 30),
            RoundRect(new SKRect(104, 90, 132, 134), 14),
            RoundRect(new SKRect(128, 96, 154, 138), 13),
            RoundRect(new SKRect(148, 106, 170, 146), 11));
        using var thumb = RoundRect(new SKRect(40, 110, 96, 140), 15);
        using var turn = new SKPathBuilder();
        var rotation = SKMatrix.CreateRotationDegrees(35, 68, 125);
        turn.AddPath(thumb, in rotation);
        using var whole = Union(new SKPath(shape), turn.Detach());
        Shadow(c, whole, 5, 5, 80);
        using (var fill = Vertical(new SKRect(40, 30, 170, 186), Hex("#FFFFFF"), Hex("#E9F1F8"))) c.DrawPath(whole, fill);
        using (var outline = Stroke(Hex("#2B3A55"), 6)) c.DrawPath(whole, outline);
    }

    private static SKPath Union(SKPath first, params SKPath[] others)
    {
        var result = first;
        foreach (var other in others)
        {
            var next = result.Op(other, SKPathOp.Union) ?? result;
            if (!ReferenceEquals(next, result)) result.Dispose();
            result = next;
            other.Dispose();
        }
        return result;
    }
}
