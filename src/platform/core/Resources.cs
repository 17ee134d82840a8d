namespace Velmora.Platform.Core;

/// <summary>
/// Files shipped under the resources folder, found by a path without extension
/// ("MasterData/parameter" is MasterData/parameter.csv). Paths never leave the folder.
/// </summary>
public static class Resources
{
    /// <summary>The current host's resources folder; by default the one copied beside the binaries.</summary>
    public static string Root => Hosting.HostServices.Current.ResourcesRoot;

    /// <summary>The full file name of a resource, or a clear error naming the path.</summary>
    public static string Resolve(string path, string extension)
    {
        var full = TryResolve(path, extension);
        return full ?? throw new ResourceException($"resource \"{path}\" ({extension}) was not found under {Root}");
    }

    /// <summary>The full file name of a resource, or null when no such file ships.</summary>
    public static string? TryResolve(string path, string extension)
    {
        var full = Contain(path, extension);
        return File.Exists(full) ? full : null;
    }

    public static bool Exists(string path, string extension) => TryResolve(path, extension) != null;

    public static string ReadText(string path, string extension) => File.ReadAllText(Resolve(path, extension));

    public static byte[] ReadBytes(string path, string extension) => File.ReadAllBytes(Resolve(path, extension));

    /// <summary>Every resource path (without extension) of one extension directly under a folder.</summary>
    public static IReadOnlyList<string> List(string folder, string extension)
    {
        var dir = Contain(folder, "");
        if (!Directory.Exists(dir)) return [];
        var rootFull = Path.GetFullPath(Root);
        return Directory.GetFiles(dir, "*." + extension)
            .Select(f => Path.GetRelativePath(rootFull, f).Replace('\\', '/'))
            .Select(f => f[..^(extension.Length + 1)])
            .Order(StringComparer.Ordinal)
            .ToArray();
    }

    private static string Contain(string path, string extension)
    {
        if (string.IsNullOrWhiteSpace(path) || Path.IsPathRooted(path) || path.Contains('\0', StringComparison.Ordinal))
            throw new ResourceException($"resource path \"{path}\" is not a relative path inside the resources folder");
        var rootFull = Path.GetFullPath(Root);
        var name = extension.Length == 0 ? path : path + "." + extension;
        var full = Path.GetFullPath(Path.Combine(rootFull, name));
        var prefix = rootFull.EndsWith(Path.DirectorySeparatorChar) ? rootFull : rootFull + Path.DirectorySeparatorChar;
        if (!full.StartsWith(prefix, StringComparison.Ordinal) && full != rootFull)
            throw new ResourceException($"resource path \"{path}\" leaves the resources folder");
        return full;
    }
}

public sealed class ResourceException(string message) : Exception(message);
