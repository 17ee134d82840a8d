using System.Runtime.InteropServices;

namespace Velmora.Platform.Storage;

/// <summary>
/// Flushes a folder's entries to the disk, so that a rename into it survives a power cut. Linux
/// only (open the folder, fsync, close); elsewhere, or where the C library cannot be reached, it
/// does nothing.
/// </summary>
internal static partial class FolderFlush
{
    private const int ReadOnly = 0;
    private const int CloseOnExec = 0x80000;

    private static bool unavailable;

    /// <summary>True when the folder was flushed.</summary>
    public static bool Flush(string folder)
    {
        if (!OperatingSystem.IsLinux() || unavailable) return false;
        try
        {
            var fd = Native.open(folder, ReadOnly | CloseOnExec);
            if (fd < 0) return false;
            var ok = Native.fsync(fd) == 0;
            _ = Native.close(fd);
            return ok;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            unavailable = true;
            return false;
        }
    }

    private static class Native
    {
#pragma warning disable CA2101, SYSLIB1054 // UTF-8 path marshalled explicitly; no unsafe code in this assembly for a generated stub.
        [DllImport("libc.so.6", SetLastError = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
#pragma warning restore CA2101, SYSLIB1054

        [DllImport("libc.so.6", SetLastError = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static extern int fsync(int fd);

        [DllImport("libc.so.6")]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static extern int close(int fd);
    }
}
