namespace Velmora.Platform.Device;

/// <summary>Where saves, logs and event logs go.</summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "VELMORA_DATA_DIR";

    /// <summary>The current host's data folder: the one its options name, else resolved from the environment on first use.</summary>
    public static string Path => Hosting.HostServices.Current.DataFolder;

    /// <summary>Moves the current host to another folder (a test's own, chosen after the host); returns it resolved.</summary>
    internal static string Use(string folder)
    {
        Hosting.HostServices.Current.UseDataFolder(folder);
        return Path;
    }

    /// <summary>The folder chosen, created and checked to be writable; <see cref="DataFolderException"/> names it otherwise.</summary>
    public static string Resolve(string? explicitFolder)
    {
        var chosen = NonEmpty(explicitFolder)
            ?? NonEmpty(Environment.GetEnvironmentVariable(EnvironmentVariable))
            // Not verified: a home that does not exist yet is still where the folder belongs, not the current directory.
            ?? SystemDefault(CurrentSystem, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify));
        string full;
        try
        {
            full = System.IO.Path.GetFullPath(chosen);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new DataFolderException($"data folder \"{chosen}\" is not a valid path ({e.Message})");
        }
        if (File.Exists(full)) throw new DataFolderException($"data folder {full} is a file, not a folder");
        try
        {
            Directory.CreateDirectory(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderException($"data folder {full} cannot be created ({e.Message})");
        }
        CheckWritable(full);
        return full;
    }

    /// <summary>
    /// Where each system keeps an application's data: Windows %APPDATA%\Velmora, macOS
    /// ~/Library/Application Support/Velmora, elsewhere $XDG_DATA_HOME/velmora (when it is an absolute path), else ~/.local/share/velmora.
    /// </summary>
    public static string SystemDefault(HostSystem system, Func<string, string?> environment, string home)
    {
        // Without a home, a relative path would put saves wherever the game happened to be started.
        string InHome(params string[] parts) => string.IsNullOrWhiteSpace(home)
            ? throw new DataFolderException($"there is no home folder to keep saves in: give --data-dir or set {EnvironmentVariable}")
            : System.IO.Path.Join([home, .. parts]);
        return system switch
        {
            HostSystem.Windows => NonEmpty(environment("APPDATA")) is { } appData ? System.IO.Path.Join(appData, "Velmora") : InHome("AppData", "Roaming", "Velmora"),
            HostSystem.MacOS => InHome("Library", "Application Support", "Velmora"),
            // The XDG rules: a relative XDG_DATA_HOME is invalid and ignored, else saves would follow the current folder.
            _ => NonEmpty(environment("XDG_DATA_HOME")) is { } xdg && System.IO.Path.IsPathFullyQualified(xdg) ? System.IO.Path.Join(xdg, "velmora") : InHome(".local", "share", "velmora"),
        };
    }

    public static HostSystem CurrentSystem =>
        OperatingSystem.IsWindows() ? HostSystem.Windows : OperatingSystem.IsMacOS() ? HostSystem.MacOS : HostSystem.Unix;

    // A folder that cannot take a file would lose every save silently; find out before the game starts.
    private static void CheckWritable(string folder)
    {
        var probe = System.IO.Path.Combine(folder, ".write-check-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var _ = new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderException($"data folder {folder} cannot be written ({e.Message})");
        }
    }

    private static string? NonEmpty(string? s) => string.IsNullOrWhiteSpace(s) ? null : s;
}

/// <summary>The systems whose conventions for an application's data differ.</summary>
public enum HostSystem
{
    Unix,
    Windows,
    MacOS,
}

/// <summary>The data folder is not a folder, or cannot be created or written; the message names it.</summary>
public sealed class DataFolderException(string message) : Exception(message);
