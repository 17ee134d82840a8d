using Velmora.Platform.Audio;
using Xunit;

namespace Velmora.Tests.Audio;

public sealed class MixerClockTests
{
    private const int Rate = 48_000;
    private const int Period = 480;

    /// <summary>
    /// A device asking for a period every <paramref name="secondsPerPeriod"/> of wall time, after first
    /// filling a buffer of <paramref name="prefill"/> periods, for 10 s; the clock's waits are slept.
    /// </summary>
    private static (double Waited, double MixedSeconds, double WallSeconds) Drive(MixerClock clock, double secondsPerPeriod, int prefill)
    {
        double now = 0, waited = 0;
        long frames = 0;
        for (var p = 0; now < 10; p++)
        {
            var wait = clock.Mixed(Period, now);
            frames += Period;
            waited += wait;
            now += wait;
            if (p >= prefill) now += secondsPerPeriod;
        }
        return (waited, (double)frames / Rate, now);
    }

    [Theory]
    // a card in real time, with buffers of 2 and 20 periods (up to 0.2 s ahead), and one a little fast
    [InlineData(0.01, 2)]
    [InlineData(0.01, 20)]
    [InlineData(0.0099, 3)]
    public void ADeviceThatPlaysInRealTimeNeverWaits(double secondsPerPeriod, int prefill)
    {
        var clock = new MixerClock(Rate);
        Assert.Equal(0, Drive(clock, secondsPerPeriod, prefill).Waited);
        Assert.False(clock.Waited);
    }

    [Theory]
    // takes samples at once, or 100 times faster than they play
    [InlineData(0.0)]
    [InlineData(0.0001)]
    public void ADeviceWithNoClockIsHeldToRealTimeWithinTheLead(double secondsPerPeriod)
    {
        var clock = new MixerClock(Rate, leadSeconds: 0.25);
        var (waited, mixed, wall) = Drive(clock, secondsPerPeriod, 0);
        Assert.True(clock.Waited);
        Assert.True(waited > 9, $"waited {waited} s of {wall}");
        Assert.InRange(mixed - wall, 0, 0.25 + (double)Period / Rate);
    }

    [Fact]
    public void AfterTheDeviceTookNothingForAWhileTheMixDoesNotRaceToCatchUp()
    {
        var clock = new MixerClock(Rate, leadSeconds: 0.25);
        for (var p = 0; p < 100; p++) clock.Mixed(Period, p * 0.01);
        // Five seconds with no request (the card suspended), then a device that takes all it is given.
        var now = 6.0;
        Assert.Equal(0, clock.Mixed(Period, now));
        var ahead = 0.0;
        for (var p = 0; p < 100; p++)
        {
            var wait = clock.Mixed(Period, now);
            now += wait;
            ahead += (double)Period / Rate - wait;
        }
        Assert.InRange(ahead, 0, 0.25 + (double)Period / Rate);
    }
}
