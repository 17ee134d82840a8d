using System.Numerics;
using Velmora.Platform.Ui;
using Xunit;

namespace Velmora.Tests.Ui;

public sealed class LabelSpacingTests
{
    // Distance marks seen down a slope: each 10 m further is higher up the screen by less than a
    // label's height and smaller. Claimed nearest first, the ones that would run together ("9100")
    // are left out and no two kept boxes overlap.
    [Fact]
    public void LabelsClaimedNearestFirstNeverOverlapAndFarOnesThatWouldAreLeftOut()
    {
        var spacing = new LabelSpacing();
        var kept = new List<UiRect>();
        for (var i = 0; i < 12; i++)
        {
            var size = new Vector2(60f / (1 + i * 0.3f), 30f / (1 + i * 0.3f));
            var box = LabelSpacing.Box(new Vector2(200f + i * 3f, 300f + 300f / (1 + i * 0.5f)), size, TextAlignment.MiddleCenter);
            if (spacing.TryClaim(box)) kept.Add(box);
        }
        Assert.True(kept.Count is > 2 and < 12, $"{kept.Count} kept");
        for (var a = 0; a < kept.Count; a++)
            for (var b = a + 1; b < kept.Count; b++)
                Assert.False(Overlap(kept[a], kept[b]), $"{kept[a]} and {kept[b]} overlap");
        spacing.Clear();
        Assert.True(spacing.TryClaim(kept[^1]));
    }

    [Theory]
    [InlineData(TextAlignment.MiddleCenter, 90f, 45f)]
    [InlineData(TextAlignment.UpperLeft, 100f, 50f)]
    [InlineData(TextAlignment.LowerRight, 80f, 40f)]
    public void TheBoxSitsOnTheAnchorAsTheAlignmentSays(TextAlignment alignment, float x, float y)
    {
        var box = LabelSpacing.Box(new Vector2(100f, 50f), new Vector2(20f, 10f), alignment);
        Assert.Equal(new UiRect(x, y, 20f, 10f), box);
    }

    private static bool Overlap(UiRect a, UiRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
