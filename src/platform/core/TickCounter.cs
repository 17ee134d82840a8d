namespace Velmora.Platform.Core;

/// <summary>
/// Cuts real time into whole ticks of a fixed length: each frame takes the ticks it completed and
/// carries the rest to the next, so a game stepped once a tick keeps its pace at any drawing rate
/// (two ticks in a frame of 1/30 s, one then one then two at 1/45 s) and a frame of exactly one tick is
/// always one tick, however its length rounds.
/// </summary>
public sealed class TickCounter
{
    // A frame this close to a whole number of ticks is that number: frame times arrive in single precision.
    private const double Tolerance = 1e-4;

    private readonly double tickSeconds;
    private readonly int maxPerFrame;
    private double carried;

    /// <param name="tickSeconds">The length of a tick in seconds of real time.</param>
    /// <param name="maxPerFrame">The most ticks one frame takes; time beyond them is dropped, so a stall does not come back as a burst.</param>
    public TickCounter(float tickSeconds, int maxPerFrame)
    {
        if (!(tickSeconds > 0f) || !float.IsFinite(tickSeconds)) throw new ArgumentOutOfRangeException(nameof(tickSeconds), tickSeconds, "a tick must last a finite time above 0");
        ArgumentOutOfRangeException.ThrowIfLessThan(maxPerFrame, 1);
        this.tickSeconds = tickSeconds;
        this.maxPerFrame = maxPerFrame;
    }

    /// <summary>The whole ticks that <paramref name="seconds"/> more of real time complete; a time that does not move forward completes none.</summary>
    public int Advance(float seconds)
    {
        if (!(seconds > 0f) || !float.IsFinite(seconds)) return 0;
        carried += seconds / tickSeconds;
        var ticks = (int)Math.Min(Math.Floor(carried + Tolerance), maxPerFrame);
        carried -= ticks;
        if (carried >= 1) carried = 0;
        else if (Math.Abs(carried) < Tolerance) carried = 0;
        return ticks;
    }
}
