namespace Velmora.Platform.Storage;

/// <summary>
/// Flushes a folder's entries to the disk, so that a rename into it survives a power cut. Linux
/// and macOS only (open the folder, fsync, close); elsewhere (Windows offers no flush of a folder
/// to an ordinary program), or where the C library cannot be reached, it does nothing.
/// </summary>
internal static class FolderFlush
{
    private static bool unavailable;

    /// <summary>True when the folder was flushed.</summary>
    public static bool Flush(string folder)
    {
        if (!Libc.Available || unavailable) return false;
        try
        {
            var fd = Libc.OpenFolder(folder);
            if (fd < 0) return false;
            var ok = Libc.fsync(fd) == 0;
            _ = Libc.close(fd);
            return ok;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            unavailable = true;
            return false;
        }
    }
}
