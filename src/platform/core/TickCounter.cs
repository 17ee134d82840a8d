namespace Velmora.Platform.Core;

/// <summary>
/// Cuts real time into whole ticks of a fixed length: each frame takes the ticks it completed and
/// carries the rest to the next, so a game stepped once a tick keeps its pace at any drawing rate
/// (two ticks in a frame of 1/30 s, one, two, then one at 1/45 s). Ticks fall half a tick away from
/// the frames of the tick's own rate, so such frames take one tick each however their lengths wander
/// round it (a pacer that holds the rate on average, a frame late by a millisecond and the next early).
/// </summary>
public sealed class TickCounter
{
    // Frame times arrive in single precision: a sum a hair short of a whole tick still completes it.
    private const double Tolerance = 1e-4;

    private readonly double tickSeconds;
    private readonly int maxPerFrame;
    // Half a tick: the frames of the tick's rate sit midway between two ticks.
    private double carried = 0.5;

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
        // What a capped frame left over is dropped, keeping the half-tick phase.
        if (carried >= 1) carried = 0.5;
        return ticks;
    }
}
