using System.Runtime.InteropServices;

namespace Velmora.Platform.Storage;

/// <summary>macOS's C library (libSystem): the same calls as <see cref="Libc"/>, with macOS's flag and error numbers.</summary>
internal static class MacLibc
{
    public const int ReadOnly = 0;
    public const int CloseOnExec = 0x1000000;
    public const int WouldBlock = 35;

    private const string Library = "/usr/lib/libSystem.dylib";

#pragma warning disable CA2101, SYSLIB1054 // UTF-8 path marshalled explicitly; no unsafe code in this assembly for a generated stub.
    [DllImport(Library, SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport(Library, SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    public static extern int fsync(int fd);

    [DllImport(Library, SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    public static extern int flock(int fd, int operation);

    [DllImport(Library)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    public static extern int close(int fd);
#pragma warning restore CA2101, SYSLIB1054
}
