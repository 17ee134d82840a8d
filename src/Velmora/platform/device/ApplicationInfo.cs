using System.Reflection;

namespace Velmora.Platform.Device;

/// <summary>Facts about the application itself.</summary>
public static class ApplicationInfo
{
    private static readonly string BuiltVersion = ReadVersion();

    /// <summary>The application's version string ("1.0.0"), as the build stamped it.</summary>
    public static string Version { get; set; } = BuiltVersion;

    private static string ReadVersion()
    {
        var assembly = typeof(ApplicationInfo).Assembly;
        var informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        // The build may append "+<commit>"; the version players see stops before it.
        if (!string.IsNullOrEmpty(informational)) return informational.Split('+')[0];
        return assembly.GetName().Version?.ToString(3) ?? "0.0.0";
    }
}
