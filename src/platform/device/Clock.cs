namespace Velmora.Platform.Device;

/// <summary>The local date and time the game sees.</summary>
public interface IClock
{
    DateTime Now { get; }

    /// <summary>
    /// The same moment with the offset of the time zone it is read in, so that moments read under
    /// different zones (a player who travelled, a changed system setting) compare as they happened.
    /// </summary>
    DateTimeOffset Moment => At(Now, null);

    /// <summary>A local date and time as a moment, with <paramref name="zone"/>'s offset, or the machine's zone's when null.</summary>
    static DateTimeOffset At(DateTime local, TimeSpan? zone) =>
        new(DateTime.SpecifyKind(local, DateTimeKind.Unspecified), zone ?? TimeZoneInfo.Local.GetUtcOffset(local));
}

/// <summary>The machine's local clock, optionally shifted (for trying time away without waiting).</summary>
public sealed class SystemClock(TimeSpan offset = default) : IClock
{
    public TimeSpan Offset { get; } = offset;
    public DateTime Now => DateTime.Now + Offset;
}

/// <summary>A clock that moves only when told: headless runs and tests.</summary>
public sealed class ManualClock(DateTime start) : IClock
{
    public DateTime Now { get; set; } = start;
    public void Advance(TimeSpan by) => Now += by;

    /// <summary>The zone's offset the clock reads in (a test's other time zone); the machine's when null.</summary>
    public TimeSpan? Zone { get; set; }

    public DateTimeOffset Moment => IClock.At(Now, Zone);
}
