/*
 * Feeds frame times to TickCounter and checks how many fixed ticks each frame is told to run. The
 * counter carries a remainder from call to call, so Ticks plays a run of frames through one
 * counter and each test starts with a new one.
 */
using Velmora.Platform.Core;
using Xunit;

namespace Velmora.Tests.Core;

public sealed class TickCounterTests
{
    private const float Tick = 1f / 60f;

    private static int[] Ticks(TickCounter counter, float frame, int frames) => [.. Enumerable.Range(0, frames).Select(_ => counter.Advance(frame))];

    /// <summary>
    /// At 45 frames a second a frame is worth 1.33 ticks: the running totals 1.33, 2.67 and 4 count
    /// as 1, 3 and 4, the nearest whole number, which gives 1, 2, 1.
    /// </summary>
    [Theory]
    [InlineData(60, new[] { 1, 1, 1, 1 })]
    [InlineData(30, new[] { 2, 2, 2, 2 })]
    [InlineData(45, new[] { 1, 2, 1, 1, 2, 1 })]
    [InlineData(120, new[] { 1, 0, 1, 0 })]
    [InlineData(10, new[] { 6, 6 })]
    public void EachFrameTakesTheWholeTicksItCompletedAndCarriesTheRest(int fps, int[] expected) =>
        Assert.Equal(expected, Ticks(new TickCounter(Tick, 6), 1f / fps, expected.Length));

    [Theory]
    [InlineData(60)]
    [InlineData(45)]
    [InlineData(30)]
    [InlineData(53)]
    public void AnHourOfFramesInSinglePrecisionCountsAnHourOfTicksNeverMoreThanOneOffTheEvenShare(int fps)
    {
        var ticks = Ticks(new TickCounter(Tick, 6), 1f / fps, 3600 * fps);
        Assert.InRange(ticks.Sum(), 3600 * 60 - 1, 3600 * 60);
        Assert.InRange(ticks.Max() - ticks.Min(), 0, 1);
    }

    /// <summary>
    /// Each early and late pair adds up to two ticks, so the drift never accumulates.
    /// </summary>
    [Theory]
    [InlineData(0.95, 1.05)]
    [InlineData(0.6, 1.4)]
    [InlineData(1.0 / 60 * 59.5 / 60 * 60, 1.0 / 60 * 60.5 / 60 * 60)]
    public void FramesWanderingRoundOneTickTakeOneEach(double early, double late)
    {
        var counter = new TickCounter(Tick, 6);
        for (var i = 0; i < 600; i++) Assert.Equal(1, counter.Advance((float)((i % 2 == 0 ? early : late) * Tick)));
    }

    [Fact]
    public void AStallTakesAtMostTheCapAndLeavesNoBacklogForTheFramesAfterIt()
    {
        var counter = new TickCounter(Tick, 6);
        // Two seconds are 120 ticks; six are taken and the rest is dropped.
        Assert.Equal(6, counter.Advance(2f));
        Assert.Equal([1, 1, 1], Ticks(counter, Tick, 3));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.5f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void ATimeThatDoesNotMoveForwardTakesNothingAndChangesNothing(float seconds)
    {
        var counter = new TickCounter(Tick, 6);
        Assert.Equal(0, counter.Advance(seconds));
        // Ordinary frames afterwards show that the bad value, NaN included, did not reach the
        // carried remainder.
        Assert.Equal([1, 1], Ticks(counter, Tick, 2));
    }
}
