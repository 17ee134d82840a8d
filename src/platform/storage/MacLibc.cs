/*
 * Calls the macOS C library directly to open, sync, lock and close descriptors and to learn a
 * file's kind, link count and identity. Stat picks the native entry point by processor, lets it
 * fill a raw buffer, and decodes that into a FileFacts. The descriptor from open is a bare int, so
 * the caller must pass it to close itself.
 */
using System.Runtime.InteropServices;

namespace Velmora.Platform.Storage;

/// <summary>macOS's C library (libSystem): the same calls as <see cref="Libc"/>, with macOS's flag and error numbers and its struct stat.</summary>
internal static class MacLibc
{
    public const int ReadOnly = 0;
    public const int CloseOnExec = 0x1000000;
    public const int WouldBlock = 35;

    private const string Library = "/usr/lib/libSystem.dylib";

    /// <summary>
    /// stat or fstat. The struct with 64-bit file numbers (the only one on arm64, "$INODE64" on x86-64):
    /// device at 0, mode at 4, links at 6, file number at 8.
    /// </summary>
    public static FileFacts? Stat(int fd, string? path)
    {
        // The kernel fills the whole 144-byte struct, so a shorter buffer would be overrun.
        var buffer = new byte[144];
        var arm = RuntimeInformation.ProcessArchitecture == Architecture.Arm64;
        // A non-null path wins and fd is then ignored; stat follows links, so the facts are those
        // of the target.
        var result = path == null
            ? arm ? fstat(fd, buffer) : fstat_x64(fd, buffer)
            : arm ? stat(path, buffer) : stat_x64(path, buffer);
        if (result != 0) return null;
        // Fields are read in machine order, little-endian here: mode bytes A4 81 give 0x81A4,
        // octal 100644, a regular file.
        return new FileFacts(FileFacts.KindOfMode(BitConverter.ToUInt16(buffer, 4)), BitConverter.ToUInt16(buffer, 6), BitConverter.ToUInt32(buffer, 0), BitConverter.ToUInt64(buffer, 8));
    }

#pragma warning disable CA2101, SYSLIB1054 // UTF-8 path marshalled explicitly; no unsafe code in this assembly for a generated stub.
    /// <summary>
    /// No mode argument is passed, so flags must not ask for the file to be created.
    /// </summary>
    [DllImport(Library, SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport(Library, SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    public static extern int fsync(int fd);

    [DllImport(Library, SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    public static extern int flock(int fd, int operation);

    /// <summary>
    /// Without SetLastError, a failed close leaves the last stored error number unchanged.
    /// </summary>
    [DllImport(Library)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    public static extern int close(int fd);

    [DllImport(Library, SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int fstat(int fd, [Out] byte[] buffer);

    /// <summary>
    /// On x86-64 the plain name fills an older layout, where these offsets would read wrong fields.
    /// </summary>
    [DllImport(Library, EntryPoint = "fstat$INODE64", SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int fstat_x64(int fd, [Out] byte[] buffer);

    [DllImport(Library, SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, [Out] byte[] buffer);

    [DllImport(Library, EntryPoint = "stat$INODE64", SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int stat_x64([MarshalAs(UnmanagedType.LPUTF8Str)] string path, [Out] byte[] buffer);
#pragma warning restore CA2101, SYSLIB1054
}
