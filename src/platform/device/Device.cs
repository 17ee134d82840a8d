using Velmora.Platform.Hosting;

namespace Velmora.Platform.Device;

/// <summary>Facts about the device and application that the current host provides.</summary>
public static class Device
{
    /// <summary>The local clock: the machine's (maybe shifted), or a manual one in headless runs and tests.</summary>
    public static IClock Clock => HostServices.Current.Clock;

    /// <summary>True once the start-up splash has finished showing; the host sets it.</summary>
    public static bool SplashFinished
    {
        get => HostServices.Current.SplashFinished;
        set => HostServices.Current.SplashFinished = value;
    }

    /// <summary>The user's interface culture name ("ja-JP", "zh-Hant"), or a language the host was told to use.</summary>
    public static string UiCulture => HostServices.Current.UiCulture;
}
