namespace Velmora.Platform.Device;

/// <summary>The local date and time the game sees.</summary>
public interface IClock
{
    DateTime Now { get; }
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
}
