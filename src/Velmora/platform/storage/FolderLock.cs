using System.Runtime.InteropServices;

namespace Velmora.Platform.Storage;

/// <summary>
/// An exclusive hold on a folder, for one holder at a time: on Linux an advisory lock on the folder
/// itself (flock), which the system lets go of when the process ends, also by a kill, and which
/// leaves no file behind. Where such locks are not available every hold succeeds.
/// </summary>
public sealed class FolderLock : IDisposable
{
    private const int ReadOnly = 0;
    private const int CloseOnExec = 0x80000;
    private const int Exclusive = 2;
    private const int NoWait = 4;
    private const int WouldBlock = 11;

    private static bool unavailable;

    private int fd;

    private FolderLock(int fd) => this.fd = fd;

    /// <summary>The hold on <paramref name="folder"/>, or null when someone else holds it.</summary>
    public static FolderLock? TryAcquire(string folder)
    {
        if (!OperatingSystem.IsLinux() || unavailable) return new FolderLock(-1);
        try
        {
            var handle = Native.open(folder, ReadOnly | CloseOnExec);
            // A folder that cannot be opened tells nothing about other holders; its saves report their own failures.
            if (handle < 0) return new FolderLock(-1);
            if (Native.flock(handle, Exclusive | NoWait) == 0) return new FolderLock(handle);
            var error = Marshal.GetLastPInvokeError();
            _ = Native.close(handle);
            return error == WouldBlock ? null : new FolderLock(-1);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            unavailable = true;
            return new FolderLock(-1);
        }
    }

    public void Dispose()
    {
        if (fd < 0) return;
        _ = Native.close(fd);
        fd = -1;
    }

    private static class Native
    {
#pragma warning disable CA2101, SYSLIB1054 // UTF-8 path marshalled explicitly; no unsafe code in this assembly for a generated stub.
        [DllImport("libc.so.6", SetLastError = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
#pragma warning restore CA2101, SYSLIB1054

#pragma warning disable SYSLIB1054
        [DllImport("libc.so.6", SetLastError = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static extern int flock(int fd, int operation);

        [DllImport("libc.so.6")]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static extern int close(int fd);
#pragma warning restore SYSLIB1054
    }
}
