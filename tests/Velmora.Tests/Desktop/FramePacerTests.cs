using Velmora.Desktop.Rendering;
using Xunit;

namespace Velmora.Tests.Desktop;

/// <summary>
/// The frame-rate cap without its clock: frames of given work, each followed by the pacer's whole-millisecond
/// sleep, which ends a little late as a real one does. The rate must hold on average with no spin, and a frame
/// that ran long must not make the next ones hurry to catch up.
/// </summary>
public sealed class FramePacerTests
{
    private const long Frequency = 1_000_000; // microseconds
    private const long Period = Frequency / 60;
    private const long Overshoot = 80;

    // The starts of the frames, each doing workUs[i] of work, then sleeping as the pacer says.
    private static List<long> Starts(Func<int, long> workUs, int frames)
    {
        var starts = new List<long>();
        long now = 1_000_000, deadline = 0;
        for (var i = 0; i < frames; i++)
        {
            var start = now;
            starts.Add(start);
            now += workUs(i);
            deadline = FramePacer.NextDeadline(deadline, start, Period, Frequency);
            var sleep = FramePacer.SleepMilliseconds(now, deadline, Frequency);
            if (sleep > 0) now += sleep * 1000 + Overshoot;
        }
        return starts;
    }

    [Theory]
    [InlineData(2_000)]
    [InlineData(9_300)]
    [InlineData(16_000)]
    public void TheRateHoldsOnAverageAndNoFrameStartsMoreThanAMillisecondEarly(long work)
    {
        var starts = Starts(_ => work, 601);
        var average = (starts[^1] - starts[0]) / 600.0;
        Assert.InRange(average, Period * 0.995, Period * 1.005);
        Assert.All(starts.Zip(starts.Skip(1)), p => Assert.InRange(p.Second - p.First, Period - 1_000 - Overshoot, Period + 1_000 + Overshoot));
    }

    [Fact]
    public void AFrameThatRanLongStartsTheCountAgainInsteadOfHurryingTheNextOnes()
    {
        // The tenth frame takes 40 ms; those after it are light.
        var starts = Starts(i => i == 10 ? 40_000 : 3_000, 30);
        var periods = starts.Zip(starts.Skip(1), (a, b) => b - a).ToList();
        Assert.True(periods[10] >= 40_000);
        Assert.All(periods.Skip(11), p => Assert.InRange(p, Period - 1_000 - Overshoot, Period + 1_000 + Overshoot));
    }
}
