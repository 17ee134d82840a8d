using System.Reflection;

namespace Velmora.Platform.Device;

/// <summary>Facts about the application itself.</summary>
public static class ApplicationInfo
{
    /// <summary>The version the build stamped.</summary>
    internal static readonly string BuiltVersion = ReadVersion();

    /// <summary>The application's version string ("1.0.0"): the one the build stamped unless the host was given another.</summary>
    public static string Version => Hosting.HostServices.Current.Version;

    private static string ReadVersion()
    {
        var assembly = typeof(ApplicationInfo).Assembly;
        var informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        // The build may append "+<commit>"; the version players see stops before it.
        if (!string.IsNullOrEmpty(informational)) return informational.Split('+')[0];
        return assembly.GetName().Version?.ToString(3) ?? "0.0.0";
    }
}
