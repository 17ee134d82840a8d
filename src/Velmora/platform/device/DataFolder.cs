namespace Velmora.Platform.Device;

/// <summary>Where saves, logs and event logs go.</summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "VELMORA_DATA_DIR";

    private static string? path;

    static DataFolder() => Core.ProcessState.Register(static () => path = null);

    /// <summary>The data folder in use; <see cref="Use"/> sets it, otherwise it is resolved from the environment.</summary>
    public static string Path => path ??= Resolve(null);

    /// <summary>Resolves and creates the folder: the given one, else $VELMORA_DATA_DIR, else $XDG_DATA_HOME/velmora, else ~/.local/share/velmora.</summary>
    public static string Use(string? explicitFolder)
    {
        path = Resolve(explicitFolder);
        return path;
    }

    public static string Resolve(string? explicitFolder)
    {
        var chosen = NonEmpty(explicitFolder)
            ?? NonEmpty(Environment.GetEnvironmentVariable(EnvironmentVariable))
            ?? (NonEmpty(Environment.GetEnvironmentVariable("XDG_DATA_HOME")) is { } xdg ? System.IO.Path.Combine(xdg, "velmora") : null)
            ?? System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "velmora");
        var full = System.IO.Path.GetFullPath(chosen);
        Directory.CreateDirectory(full);
        return full;
    }

    private static string? NonEmpty(string? s) => string.IsNullOrWhiteSpace(s) ? null : s;
}
