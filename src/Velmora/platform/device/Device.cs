namespace Velmora.Platform.Device;

/// <summary>Facts about the device and application that the host provides.</summary>
public static class Device
{
    /// <summary>The local clock; hosts replace it (a shifted clock, a manual one in tests).</summary>
    public static IClock Clock { get; set; } = new SystemClock();

    /// <summary>True once the start-up splash has finished showing.</summary>
    public static bool SplashFinished { get; set; }
}
