/*
 * Checks that the charge meter on screen agrees with the player's jump rate, frame by frame and at
 * the moment of release. The tests drive a RunWorld to the ready line and compare the meter's
 * fill, ranges and quality with PlayerController's values. The label shown after the jump is then
 * matched with the last picture before it.
 */
using Velmora.Controller;
using Velmora.Run;
using Xunit;

namespace Velmora.Tests.Run;

public sealed class ChargeMeterTests
{
    private static ChargeMeter Meter(RunWorld w) => w.Engine.FindObjectOfType<ChargeMeter>()!;

    /// <summary>
    /// A label counts only at full alpha, so one that is already fading reads as None.
    /// </summary>
    private static JumpQuality LabelShown(RunWorld w) =>
        w.Player.TextPerfect!.Alpha == 1f ? JumpQuality.Perfect : w.Player.TextGood!.Alpha == 1f ? JumpQuality.Good : JumpQuality.None;

    [Fact]
    public void EveryReadyFrameTheBarShowsTheRateAndItsRangeAndOnlyThenTheSlowMotionShows()
    {
        using var w = new RunWorld();
        var meter = Meter(w);
        w.Start();
        while (!w.Player.isReadyToJumping)
        {
            Assert.Null(meter.ShownRate);
            Assert.False(meter.Bar!.ActiveSelf || meter.SlowMotion!.ActiveSelf, $"frame {w.Frame}: the meter shows before the ready line");
            w.Step();
        }
        // Anchors are fractions of the bar's width, so the two ranges must meet at the perfect
        // rate and the upper one must end at 1.
        Assert.Equal((PlayerController.GOOD_JUMP_RATE, PlayerController.PERFECT_JUMP_RATE), (meter.GoodRange!.AnchorMin.X, meter.GoodRange.AnchorMax.X));
        Assert.Equal((PlayerController.PERFECT_JUMP_RATE, 1f), (meter.PerfectRange!.AnchorMin.X, meter.PerfectRange.AnchorMax.X));
        var seen = new HashSet<JumpQuality>();
        // The rate grows by 0.02 a frame, reaching 0.5 after 25 frames and 0.92 after 46, so 60
        // frames pass through all three qualities.
        for (var frame = 0; frame < 60; frame++)
        {
            var rate = w.Player.JumpPowerRate;
            Assert.Equal(rate, meter.ShownRate);
            Assert.Equal(rate, meter.Fill!.AnchorMax.X);
            Assert.Equal(PlayerController.QualityOf(rate), meter.ShownQuality);
            Assert.True(meter.Bar!.ActiveSelf && meter.SlowMotion!.ActiveSelf);
            seen.Add(meter.ShownQuality);
            w.Step();
        }
        // Order sorts by the enum's numbers, so None, Good and Perfect must keep rising in that
        // order.
        Assert.Equal([JumpQuality.None, JumpQuality.Good, JumpQuality.Perfect], seen.Order());
        w.Up();
        w.Step();
        Assert.True(w.Player.isJumping);
        Assert.Null(meter.ShownRate);
        Assert.False(meter.Bar!.ActiveSelf || meter.SlowMotion!.ActiveSelf, "the meter and the slow motion end with the jump");
    }

    // The picture a release answers is the frame before it: the label the jump then shows is the range that frame's bar was in.
    [Theory]
    [InlineData(2)]
    [InlineData(24)]
    [InlineData(25)]
    [InlineData(45)]
    [InlineData(46)]
    [InlineData(58)]
    public void TheLabelOfAReleaseIsTheRangeTheBarShowedTheFrameBefore(int k)
    {
        // Nullable, so that a callback that never ran can be told from a meter that showed None.
        JumpQuality? before = null;
        using var w = ReadyLine.ReleaseIn(k, world => world.Host.At(ReadyLine.Frame + k - 1, _ => before = Meter(world).ShownQuality));
        Assert.True(w.Player.isJumping);
        Assert.NotNull(before);
        Assert.Equal(before, LabelShown(w));
    }
}
