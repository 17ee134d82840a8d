using System.Runtime.InteropServices;
using Velmora.Desktop.Windows;

namespace Velmora.Desktop.Startup;

/// <summary>
/// Whether anyone reads what the program writes on standard error. A terminal, a pipe or a file do
/// (a player at a prompt, a script, a test). What a double click or the applications menu gives a
/// program does not: on Windows no console at all, on Linux the desktop's journal (a socket) or
/// /dev/null, on macOS the system's null device, with launchd as the parent.
/// <c>VELMORA_REFUSAL_NOTICE=1</c> says nobody does, <c>0</c> that someone does.
/// </summary>
internal static partial class StandardErrorReader
{
    public const string Variable = "VELMORA_REFUSAL_NOTICE";

    /// <summary>Looks once, as the program starts; on Windows it also attaches the starting console.</summary>
    public static bool Present()
    {
        var attached = !OperatingSystem.IsWindows() || GuiConsole.Attach();
        switch (Environment.GetEnvironmentVariable(Variable))
        {
            case "1": return false;
            case "0": return true;
        }
        if (OperatingSystem.IsWindows()) return attached;
        if (!Console.IsErrorRedirected) return true;
        if (OperatingSystem.IsLinux()) return ReadOnLinux(LinkTarget("/proc/self/fd/2"));
        return !OperatingSystem.IsMacOS() || getppid() != 1;
    }

    /// <summary>What standard error's link in /proc says of its reader: a pipe or a file has one, a socket or a device is the desktop's.</summary>
    public static bool ReadOnLinux(string? target) => target switch
    {
        null => false,
        _ when target.StartsWith("pipe:", StringComparison.Ordinal) => true,
        _ when target.StartsWith('/') && !target.StartsWith("/dev/", StringComparison.Ordinal) => true,
        _ when target.StartsWith("/dev/pts/", StringComparison.Ordinal) || target.StartsWith("/dev/tty", StringComparison.Ordinal) => true,
        _ => false,
    };

    private static string? LinkTarget(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    [LibraryImport("libc")]
    private static partial int getppid();
}
