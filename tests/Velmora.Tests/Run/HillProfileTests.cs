/*
 * Checks the ski hill's side profile: two rows of points, inrun and landing, where X is the
 * distance z and Y the height. The tests cover the shape of both rows, then the look-ups built on
 * them: height, angle, highest point and the cursor variant. All but the last test share one hill
 * made from the default shape, and that last one checks which shapes the constructor refuses.
 */
using System.Numerics;
using Velmora.Run;
using Xunit;

namespace Velmora.Tests.Run;

public sealed class HillProfileTests
{
    /// <summary>
    /// Shared by the tests, which only read it; the state of a cursor look-up lives in the caller's
    /// own variable.
    /// </summary>
    private static readonly HillProfile Hill = new(new HillShape());

    [Fact]
    public void InrunEndsAtTheLipAndTheLandingHillStartsBelowIt()
    {
        Assert.Equal(new Vector2(HillProfile.LipZ, 0f), Hill.Inrun[^1]);
        Assert.Equal(HillProfile.LipZ, Hill.Landing[0].X);
        // The landing row starts at the same z as the inrun ends but lower by LipDrop, so the
        // profile has a vertical step there and the rows cannot be joined into one.
        Assert.Equal(-new HillShape().LipDrop, Hill.Landing[0].Y);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void PointsRunForwardAndDownhillWithoutSteps(bool inrun)
    {
        var points = inrun ? Hill.Inrun : Hill.Landing;
        for (var i = 1; i < points.Length; i++)
        {
            // X has to rise strictly, since two points at the same z would leave a segment with no
            // width to interpolate over.
            var d = points[i] - points[i - 1];
            Assert.True(d.X > 0f, $"z must rise at {i}");
            Assert.True(d.Y <= 1e-4f, $"never uphill at {i}");
            // Samples stay close together on curves; only straight parts take long flat pieces.
            Assert.True(d.Length() <= HillProfile.StraightStep + 1e-3f, $"gap at {i}: {d.Length()}");
        }
    }

    [Fact]
    public void SlopeTurnsSmoothlyFromInrunToTableAndFromLandingToOutrun()
    {
        var shape = new HillShape();
        // Each probe lies a metre or two inside its section, away from the seam, and is compared
        // to one decimal.
        Assert.Equal(shape.InrunAngle, Hill.AngleAt(Hill.Top.X + 1f), 1);
        Assert.Equal(shape.TableAngle, Hill.AngleAt(HillProfile.LipZ - 1f), 1);
        Assert.Equal(shape.LandingAngle, Hill.AngleAt(HillProfile.LipZ + shape.CriticalDistance - 2f), 1);
        Assert.Equal(0f, Hill.AngleAt(Hill.OutrunEnd.X - 1f), 1);
        // Neighbouring segments never differ by more than a fraction of a degree: no bump at a seam.
        foreach (var points in new[] { Hill.Inrun.ToArray(), Hill.Landing.ToArray() })
            for (var i = 2; i < points.Length; i++)
            {
                // Two neighbouring segments need three points, hence the start at index 2. Atan2
                // gives radians, which the check below turns into degrees.
                var a = MathF.Atan2(points[i - 1].Y - points[i - 2].Y, points[i - 1].X - points[i - 2].X);
                var b = MathF.Atan2(points[i].Y - points[i - 1].Y, points[i].X - points[i - 1].X);
                Assert.True(MathF.Abs(a - b) * 180f / MathF.PI < 1f, $"kink at {points[i - 1]}");
            }
    }

    [Fact]
    public void HeightAtInterpolatesBetweenSamplesAndClampsAtTheEnds()
    {
        var a = Hill.Landing[10];
        var b = Hill.Landing[11];
        // Halfway between two samples a straight line gives the mean of their heights.
        Assert.Equal((a.Y + b.Y) / 2f, Hill.HeightAt((a.X + b.X) / 2f), 4);
        Assert.Equal(Hill.Top.Y, Hill.HeightAt(-50f));
        Assert.Equal(Hill.OutrunEnd.Y, Hill.HeightAt(5000f));
        // At the lip itself the inrun's height 0 counts, not the landing's lower start.
        Assert.Equal(0f, Hill.HeightAt(HillProfile.LipZ), 4);
    }

    // Walks forward in small steps, back again, jumps across the lip and past both ends: every
    // look-up through a cursor must give exactly the searched height, or a drawn figure shifts.
    [Theory]
    [InlineData(-20f, 420f, 0.13f)]
    [InlineData(415f, -10f, -0.37f)]
    [InlineData(150f, 260f, 9.7f)]
    [InlineData(199.9f, 200.1f, 0.01f)]
    [InlineData(5000f, -5000f, -1111f)]
    public void AHeightThroughACursorIsTheSearchedHeight(float from, float to, float step)
    {
        // A default cursor must be a valid start, and the same one is carried through the whole
        // test, so each look-up begins from where the last one ended.
        var cursor = default(HillProfile.Cursor);
        // The sign of the step picks the end test, so one loop walks both ways. Comparing bits
        // allows no rounding difference at all.
        for (var z = from; step > 0f ? z <= to : z >= to; z += step)
            Assert.Equal(BitConverter.SingleToInt32Bits(Hill.HeightAt(z)), BitConverter.SingleToInt32Bits(Hill.HeightAt(z, ref cursor)));
        // These points hop between landing and inrun, so the place the cursor remembers is often
        // on the wrong row.
        foreach (var z in new[] { Hill.Landing[7].X, Hill.Inrun[3].X, Hill.Landing[8].X, HillProfile.LipZ, Hill.Landing[^1].X, Hill.Top.X })
            Assert.Equal(BitConverter.SingleToInt32Bits(Hill.HeightAt(z)), BitConverter.SingleToInt32Bits(Hill.HeightAt(z, ref cursor)));
    }

    [Theory]
    [InlineData(-30f, -10f)]
    [InlineData(60f, 61f)]
    [InlineData(195f, 215f)]
    [InlineData(240f, 238f)]
    [InlineData(300f, 600f)]
    public void NoHeightBetweenTwoPointsLiesAboveTheirHighest(float z0, float z1)
    {
        // The bounds may come in either order, as in the pair 240 and 238; the swap below only
        // serves the sampling.
        var highest = Hill.HighestBetween(z0, z1);
        var (lo, hi) = z0 <= z1 ? (z0, z1) : (z1, z0);
        for (var i = 0; i <= 400; i++)
            Assert.True(Hill.HeightAt(lo + (hi - lo) * i / 400f) <= highest, $"z {lo + (hi - lo) * i / 400f}");
    }

    [Theory]
    [InlineData(nameof(HillShape.InrunAngle))]
    [InlineData(nameof(HillShape.LandingAngle))]
    [InlineData(nameof(HillShape.Width))]
    public void AShapeThatCannotBeBuiltIsRefusedByName(string field)
    {
        var shape = field switch
        {
            nameof(HillShape.InrunAngle) => new HillShape { InrunAngle = 5f },
            nameof(HillShape.LandingAngle) => new HillShape { LandingAngle = 70f },
            _ => new HillShape { Width = 0f },
        };
        var e = Assert.Throws<ArgumentException>(() => new HillProfile(shape));
        // A bad angle is named by its field, while a zero width is reported under the word "size".
        Assert.Contains(field == nameof(HillShape.Width) ? "size" : field, e.Message, StringComparison.Ordinal);
    }
}
