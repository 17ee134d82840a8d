using System.Globalization;

namespace Velmora.Desktop.Startup;

/// <summary>
/// On Linux, the processes that hold a data folder's one-copy lock: the flock holders the kernel
/// lists in /proc/locks, of which the one with the folder itself open (a link in /proc/PID/fd).
/// </summary>
internal static class FolderHolders
{
    /// <summary>The processes other than this one that hold <paramref name="folder"/>, or none where it cannot be told.</summary>
    public static List<int> Of(string folder)
    {
        if (!OperatingSystem.IsLinux()) return [];
        var wanted = Path.GetFullPath(folder).TrimEnd('/');
        string locks;
        try
        {
            locks = File.ReadAllText("/proc/locks");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
        return [.. FlockHolders(locks).Where(pid => pid != Environment.ProcessId && HoldsOpen(pid, wanted))];
    }

    /// <summary>The processes that hold a whole-file lock, from the text of /proc/locks ("1: FLOCK  ADVISORY  WRITE 4711 08:02:1234 0 EOF"); waiters ("->") are not holders.</summary>
    public static IEnumerable<int> FlockHolders(string locks)
    {
        foreach (var line in locks.Split('\n'))
        {
            var fields = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (fields.Length < 5 || fields[1] != "FLOCK" || fields[3] != "WRITE") continue;
            if (int.TryParse(fields[4], NumberStyles.None, CultureInfo.InvariantCulture, out var pid)) yield return pid;
        }
    }

    private static bool HoldsOpen(int pid, string folder)
    {
        try
        {
            foreach (var fd in Directory.EnumerateFileSystemEntries($"/proc/{pid}/fd"))
                if (new FileInfo(fd).LinkTarget is { } target && target.TrimEnd('/') == folder) return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Another user's process, or one that has just ended: not ours to bring forward.
        }
        return false;
    }
}
