namespace Velmora.Platform.Audio;

/// <summary>
/// Keeps a mixer to real time on a sound device that takes samples as fast as they come (one with no
/// clock of its own, such as a null sink): told how much has been mixed, it says how long to wait so
/// that the mix runs no more than <see cref="LeadSeconds"/> ahead of the wall clock. A device that plays
/// in real time never gets that far ahead, so it never waits. After the device took nothing for a while
/// (suspended, say), the count starts again from there rather than catching up at full speed.
/// </summary>
public sealed class MixerClock
{
    private readonly int rate;
    private long frames;
    private double start = double.NaN;
    private volatile bool waited;

    public MixerClock(int rate, double leadSeconds = 0.25)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(rate);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(leadSeconds);
        this.rate = rate;
        LeadSeconds = leadSeconds;
    }

    public double LeadSeconds { get; }

    /// <summary>True once the device was found taking samples faster than real time.</summary>
    public bool Waited => waited;

    /// <summary>
    /// Counts <paramref name="mixed"/> more frames, mixed by <paramref name="now"/> (seconds on any
    /// steady clock); the seconds to wait before mixing more, 0 when in time.
    /// </summary>
    public double Mixed(int mixed, double now)
    {
        if (double.IsNaN(start)) start = now;
        frames += mixed;
        var ahead = (double)frames / rate - (now - start);
        if (ahead < -LeadSeconds)
        {
            start = now - (double)frames / rate;
            return 0;
        }
        if (ahead <= LeadSeconds) return 0;
        waited = true;
        return ahead - LeadSeconds;
    }
}
