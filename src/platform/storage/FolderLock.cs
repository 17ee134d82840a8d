using System.Runtime.InteropServices;

namespace Velmora.Platform.Storage;

/// <summary>
/// An exclusive hold on a folder, for one holder at a time: on Linux and macOS an advisory lock on
/// the folder itself (flock), which the system lets go of when the process ends, also by a kill,
/// and which leaves no file behind; on Windows a <see cref="LockFile"/> inside it. Where neither is
/// available every hold succeeds.
/// </summary>
public sealed class FolderLock : IDisposable
{
    private static bool unavailable;

    private int fd;
    private FileStream? file;

    private FolderLock(int fd) => this.fd = fd;

    private FolderLock(FileStream? file) : this(-1) => this.file = file;

    /// <summary>
    /// Whether the folder at <paramref name="folder"/> is still the one this holds: false once it was
    /// deleted (the lock went with it) or replaced by another folder of the same name. Where nothing
    /// is held (no lock available) it is always true.
    /// </summary>
    public bool Holds(string folder)
    {
        if (file != null) return File.Exists(Path.Combine(folder, LockFile.FileName));
        if (fd < 0) return true;
        if (FileFacts.OfDescriptor(fd) is not { } held) return true;
        return FileFacts.At(folder) is { } now && now.SameFileAs(held);
    }

    /// <summary>The hold on <paramref name="folder"/>, or null when someone else holds it.</summary>
    public static FolderLock? TryAcquire(string folder)
    {
        if (OperatingSystem.IsWindows())
            return LockFile.TryOpen(folder, out var held) is { } open ? new FolderLock(open) : held ? null : new FolderLock(-1);
        if (!Libc.Available || unavailable) return new FolderLock(-1);
        try
        {
            var handle = Libc.OpenFolder(folder);
            // A folder that cannot be opened tells nothing about other holders; its saves report their own failures.
            if (handle < 0) return new FolderLock(-1);
            if (Libc.flock(handle, Libc.LockExclusive | Libc.LockNoWait) == 0) return new FolderLock(handle);
            var error = Marshal.GetLastPInvokeError();
            _ = Libc.close(handle);
            return error == Libc.WouldBlock ? null : new FolderLock(-1);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            unavailable = true;
            return new FolderLock(-1);
        }
    }

    public void Dispose()
    {
        file?.Dispose();
        file = null;
        if (fd < 0) return;
        _ = Libc.close(fd);
        fd = -1;
    }
}
