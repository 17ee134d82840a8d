namespace Velmora.Platform.Device;

/// <summary>
/// Where the player keeps pictures, as each system names it: on Windows the Pictures known folder
/// (wherever the player or an administrator has moved it), on macOS ~/Pictures, elsewhere the XDG
/// pictures folder of ~/.config/user-dirs.dirs (or $XDG_CONFIG_HOME/user-dirs.dirs), else ~/Pictures.
/// </summary>
public static class PicturesFolder
{
    public const string UserDirsFile = "user-dirs.dirs";
    private const string PicturesKey = "XDG_PICTURES_DIR";

    /// <summary>The current system's pictures folder (not created).</summary>
    public static string Current()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        return Resolve(DataFolder.CurrentSystem, Environment.GetEnvironmentVariable, home, ReadText,
            // .NET asks the shell for the known folder, so a redirected Pictures folder is the one returned.
            () => Environment.GetFolderPath(Environment.SpecialFolder.MyPictures, Environment.SpecialFolderOption.DoNotVerify));
    }

    /// <param name="system">Whose rules.</param>
    /// <param name="environment">The environment's variables.</param>
    /// <param name="home">The user's home folder.</param>
    /// <param name="readFile">A small text file's content, or null when it cannot be read.</param>
    /// <param name="knownFolder">Windows: the Pictures known folder, or null or empty when the shell has none.</param>
    public static string Resolve(HostSystem system, Func<string, string?> environment, string home, Func<string, string?> readFile, Func<string?> knownFolder)
    {
        if (system == HostSystem.Windows && NonEmpty(knownFolder()) is { } known) return known;
        if (string.IsNullOrWhiteSpace(home)) throw new DataFolderException("there is no home folder to keep pictures in");
        var inHome = Path.Join(home, "Pictures");
        if (system != HostSystem.Unix) return inHome;
        var config = NonEmpty(environment("XDG_CONFIG_HOME")) is { } c && Path.IsPathFullyQualified(c) ? c : Path.Join(home, ".config");
        return FromUserDirs(readFile(Path.Join(config, UserDirsFile)), home) ?? inHome;
    }

    /// <summary>
    /// The pictures folder a user-dirs.dirs names: a line XDG_PICTURES_DIR="$HOME/..." or an absolute
    /// path in double quotes. Null when it names none, a relative one, or just the home folder (which
    /// the XDG tools write for a folder the user turned off).
    /// </summary>
    public static string? FromUserDirs(string? text, string home)
    {
        if (text == null) return null;
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (line.StartsWith('#') || !line.StartsWith(PicturesKey, StringComparison.Ordinal)) continue;
            var rest = line[PicturesKey.Length..].TrimStart();
            if (!rest.StartsWith('=')) continue;
            var value = rest[1..].Trim();
            if (value.Length < 2 || value[0] != '"' || value[^1] != '"') return null;
            value = value[1..^1].Replace("\\\"", "\"", StringComparison.Ordinal).Replace("\\\\", "\\", StringComparison.Ordinal);
            string path;
            if (value == "$HOME" || value.StartsWith("$HOME/", StringComparison.Ordinal)) path = home + value["$HOME".Length..];
            else if (value.StartsWith('/')) path = value;
            else return null;
            var trimmed = path.TrimEnd('/');
            return trimmed.Length == 0 || trimmed == home.TrimEnd('/') ? null : trimmed;
        }
        return null;
    }

    private static string? ReadText(string path)
    {
        try
        {
            // A few lines of settings, read only from a regular file: anything larger is not one.
            return Storage.LinkSafeFile.ReadAll(path, 64 * 1024) is { } bytes ? System.Text.Encoding.UTF8.GetString(bytes) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static string? NonEmpty(string? s) => string.IsNullOrWhiteSpace(s) ? null : s;
}
