using System.Runtime.InteropServices;

namespace Velmora.Platform.Storage;

/// <summary>
/// The few C library calls the storage layer makes on Linux, all on a folder opened by itself: a
/// flush of its entries and an exclusive lock on it. Callers catch <see cref="DllNotFoundException"/>
/// and <see cref="EntryPointNotFoundException"/> where there is no such library.
/// </summary>
internal static class Libc
{
    public const int LockExclusive = 2;
    public const int LockNoWait = 4;
    public const int WouldBlock = 11;

    private const int ReadOnly = 0;
    private const int CloseOnExec = 0x80000;

    /// <summary>A descriptor of the folder, for <see cref="fsync"/> and <see cref="flock"/>, or a negative number.</summary>
    public static int OpenFolder(string path) => open(path, ReadOnly | CloseOnExec);

#pragma warning disable CA2101, SYSLIB1054 // UTF-8 path marshalled explicitly; no unsafe code in this assembly for a generated stub.
    [DllImport("libc.so.6", SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc.so.6", SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    public static extern int fsync(int fd);

    [DllImport("libc.so.6", SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    public static extern int flock(int fd, int operation);

    [DllImport("libc.so.6")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    public static extern int close(int fd);
#pragma warning restore CA2101, SYSLIB1054
}
