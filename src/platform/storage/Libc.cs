using System.Runtime.InteropServices;

namespace Velmora.Platform.Storage;

/// <summary>
/// The few C library calls the storage layer makes on Linux and macOS, all on a folder opened by
/// itself: a flush of its entries and an exclusive lock on it. The two systems share the calls but
/// not the library's name or every constant (<see cref="MacLibc"/> holds macOS's). Callers catch
/// <see cref="DllNotFoundException"/> and <see cref="EntryPointNotFoundException"/> where there is
/// no such library. On Linux it also opens files without following a link in their last path component
/// and without waiting on one that is not a regular file, and tells what a file or path is (statx).
/// </summary>
internal static class Libc
{
    public const int LockExclusive = 2;
    public const int LockNoWait = 4;

    public const int FileExists = 17;
    public const int TooManyLinks = 40;

    /// <summary>ENOENT: nothing at the path.</summary>
    public const int NoSuchFile = 2;

    /// <summary>ENXIO: a named pipe opened to write, with no reader.</summary>
    public const int NoReader = 6;

    /// <summary>EISDIR: a folder opened to write.</summary>
    public const int IsFolder = 21;

    private const int ReadOnly = 0;
    private const int WriteOnly = 1;
    private const int Create = 0x40;
    private const int Exclusive = 0x80;
    private const int Append = 0x400;
    private const int CloseOnExec = 0x80000;
    // Opening a named pipe or a device does not wait for its other end.
    private const int NoDelay = 0x800;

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
    public static int OpenAppend(string path) => open(path, WriteOnly | Create | Append | NoFollow | NoDelay | CloseOnExec, DefaultMode);

    /// <summary>Linux: a file opened to read, links followed, never waiting for a writer; or a negative number.</summary>
    public static int OpenRead(string path) => open(path, ReadOnly | NoDelay | CloseOnExec, 0);

    private const int EmptyPath = 0x1000;
    private const int CurrentFolder = -100;
    // Type and mode, link count, file number.
    private const uint StatxWanted = 0x1 | 0x2 | 0x4 | 0x100;

    /// <summary>
    /// What the descriptor <paramref name="fd"/> (when <paramref name="path"/> is null) or the path,
    /// links followed, stands for; null when the call fails (nothing at the path, say).
    /// </summary>
    public static FileFacts? Stat(int fd, string? path)
    {
        if (OperatingSystem.IsMacOS()) return MacLibc.Stat(fd, path);
        // struct statx is laid out alike on every architecture: links at 16, mode at 28, file number at 32, device at 136 and 140.
        var buffer = new byte[256];
        var result = path == null ? statx(fd, "", EmptyPath, StatxWanted, buffer) : statx(CurrentFolder, path, 0, StatxWanted, buffer);
        if (result != 0) return null;
        var device = ((ulong)BitConverter.ToUInt32(buffer, 136) << 32) | BitConverter.ToUInt32(buffer, 140);
        return new FileFacts(FileFacts.KindOfMode(BitConverter.ToUInt16(buffer, 28)), BitConverter.ToUInt32(buffer, 16), device, BitConverter.ToUInt64(buffer, 32));
    }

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

    [DllImport("libc.so.6", SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);

    [DllImport("libc.so.6", EntryPoint = "close")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int linux_close(int fd);
#pragma warning restore CA2101, SYSLIB1054
}
