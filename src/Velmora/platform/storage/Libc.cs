using System.Runtime.InteropServices;

namespace Velmora.Platform.Storage;

/// <summary>
/// The few C library calls the storage layer makes on Linux and macOS, all on a folder opened by
/// itself: a flush of its entries and an exclusive lock on it. The two systems share the calls but
/// not the library's name or every constant (<see cref="MacLibc"/> holds macOS's). Callers catch
/// <see cref="DllNotFoundException"/> and <see cref="EntryPointNotFoundException"/> where there is
/// no such library.
/// </summary>
internal static class Libc
{
    public const int LockExclusive = 2;
    public const int LockNoWait = 4;

    private const int ReadOnly = 0;
    private const int CloseOnExec = 0x80000;

    /// <summary>True where these calls exist.</summary>
    public static bool Available => OperatingSystem.IsLinux() || OperatingSystem.IsMacOS();

    /// <summary>The error of a lock held by someone else (EWOULDBLOCK).</summary>
    public static int WouldBlock => OperatingSystem.IsMacOS() ? MacLibc.WouldBlock : 11;

    /// <summary>A descriptor of the folder, for <see cref="fsync"/> and <see cref="flock"/>, or a negative number.</summary>
    public static int OpenFolder(string path) =>
        OperatingSystem.IsMacOS() ? MacLibc.open(path, MacLibc.ReadOnly | MacLibc.CloseOnExec) : open(path, ReadOnly | CloseOnExec);

    public static int fsync(int fd) => OperatingSystem.IsMacOS() ? MacLibc.fsync(fd) : linux_fsync(fd);

    public static int flock(int fd, int operation) => OperatingSystem.IsMacOS() ? MacLibc.flock(fd, operation) : linux_flock(fd, operation);

    public static int close(int fd) => OperatingSystem.IsMacOS() ? MacLibc.close(fd) : linux_close(fd);

#pragma warning disable CA2101, SYSLIB1054 // UTF-8 path marshalled explicitly; no unsafe code in this assembly for a generated stub.
    [DllImport("libc.so.6", SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc.so.6", EntryPoint = "fsync", SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int linux_fsync(int fd);

    [DllImport("libc.so.6", EntryPoint = "flock", SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int linux_flock(int fd, int operation);

    [DllImport("libc.so.6", EntryPoint = "close")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int linux_close(int fd);
#pragma warning restore CA2101, SYSLIB1054
}
