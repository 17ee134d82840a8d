using System.Globalization;

namespace Velmora.Platform.Device;

/// <summary>Facts about the device and application that the host provides.</summary>
public static class Device
{
    /// <summary>The local clock; hosts replace it (a shifted clock, a manual one in tests).</summary>
    public static IClock Clock { get; set; } = new SystemClock();

    /// <summary>True once the start-up splash has finished showing.</summary>
    public static bool SplashFinished { get; set; }

    /// <summary>The user's interface culture name ("ja-JP", "zh-Hant"), or a language the host was told to use.</summary>
    public static string UiCulture { get; set; } = CultureInfo.CurrentUICulture.Name;
}
