using System.Runtime.InteropServices;

namespace Velmora.Platform.Storage;

/// <summary>
/// The few C library calls the storage layer makes on Linux and macOS, all on a folder opened by
/// itself: a flush of its entries and an exclusive lock on it. The two systems share the calls but
/// not the library's name or every constant (<see cref="MacLibc"/> holds macOS's). Callers catch
/// <see cref="DllNotFoundException"/> and <see cref="EntryPointNotFoundException"/> where there is
/// no such library. On Linux it also opens files without following a link in their last path component.
/// </summary>
internal static class Libc
{
    public const int LockExclusive = 2;
    public const int LockNoWait = 4;

    public const int FileExists = 17;
    public const int TooManyLinks = 40;

    private const int ReadOnly = 0;
    private const int WriteOnly = 1;
    private const int Create = 0x40;
    private const int Exclusive = 0x80;
    private const int Append = 0x400;
    private const int CloseOnExec = 0x80000;

    /// <summary>True where these calls exist.</summary>
    public static bool Available => OperatingSystem.IsLinux() || OperatingSystem.IsMacOS();

    /// <summary>The error of a lock held by someone else (EWOULDBLOCK).</summary>
    public static int WouldBlock => OperatingSystem.IsMacOS() ? MacLibc.WouldBlock : 11;

    /// <summary>A descriptor of the folder, for <see cref="fsync"/> and <see cref="flock"/>, or a negative number.</summary>
    public static int OpenFolder(string path) =>
        OperatingSystem.IsMacOS() ? MacLibc.open(path, MacLibc.ReadOnly | MacLibc.CloseOnExec) : open(path, ReadOnly | CloseOnExec, 0);

    public static int fsync(int fd) => OperatingSystem.IsMacOS() ? MacLibc.fsync(fd) : linux_fsync(fd);

    public static int flock(int fd, int operation) => OperatingSystem.IsMacOS() ? MacLibc.flock(fd, operation) : linux_flock(fd, operation);

    public static int close(int fd) => OperatingSystem.IsMacOS() ? MacLibc.close(fd) : linux_close(fd);

    // The one flag whose value differs between the architectures the game runs on.
    private static readonly int NoFollow =
        RuntimeInformation.ProcessArchitecture is Architecture.Arm or Architecture.Arm64 ? 0x8000 : 0x20000;

    // Read and write for everyone, less the umask, as any file the runtime creates.
    private const int DefaultMode = 0x1B6;

    /// <summary>Linux: a new file, for writing, that did not exist before (a link in its place counts as existing); or a negative number.</summary>
    public static int CreateNew(string path) => open(path, WriteOnly | Create | Exclusive | NoFollow | CloseOnExec, DefaultMode);

    /// <summary>Linux: a file opened to append, created if missing; a negative number when the path is a link (errno <see cref="TooManyLinks"/>).</summary>
    public static int OpenAppend(string path) => open(path, WriteOnly | Create | Append | NoFollow | CloseOnExec, DefaultMode);

#pragma warning disable CA2101, SYSLIB1054 // UTF-8 path marshalled explicitly; no unsafe code in this assembly for a generated stub.
    [DllImport("libc.so.6", SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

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
