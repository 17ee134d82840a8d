namespace Velmora.Platform.Storage;

/// <summary>
/// Whole-file writes that a crash cannot tear: the content goes to a temporary file beside the
/// target, is flushed to the disk, and the temporary file is renamed over the target. A reader
/// sees either the old file or the new one, never a mix. The folder is flushed after the rename, so
/// a write that returned survives a power cut. The temporary file has a name of its own each time
/// and is created exclusively, never through a link planted in its place.
/// </summary>
public static class AtomicFile
{
    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var temp = TempName(full, ".tmp");
        var created = false;
        try
        {
            using (var stream = LinkSafeFile.CreateNew(temp))
            {
                created = true;
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
            FolderFlush.Flush(Path.GetDirectoryName(full)!);
        }
        catch
        {
            // Only a file this write created is ours to remove.
            if (created) DeleteQuietly(temp);
            throw;
        }
    }

    /// <summary>
    /// For writers that only take a file name (an image encoder, say): <paramref name="writeTemp"/>
    /// writes the temporary file, which keeps the target's extension because some writers pick
    /// the format from it; then it is flushed and renamed over the target.
    /// </summary>
    public static void Write(string path, Action<string> writeTemp)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        var temp = TempName(full, Path.GetExtension(full));
        // Claimed first, exclusively: the writer then opens a file that is ours, not a link in its place.
        LinkSafeFile.CreateNew(temp).Dispose();
        try
        {
            writeTemp(temp);
            using (var fs = new FileStream(temp, FileMode.Open, FileAccess.ReadWrite)) fs.Flush(flushToDisk: true);
            File.Move(temp, full, overwrite: true);
            FolderFlush.Flush(Path.GetDirectoryName(full)!);
        }
        finally
        {
            DeleteQuietly(temp);
        }
    }

    /// <summary>
    /// Removes the temporary files that writes of <paramref name="path"/> left behind when their
    /// process died before the rename. Only the one writer of the file may call it.
    /// </summary>
    public static void DeleteLeftovers(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        if (!Directory.Exists(dir)) return;
        var prefix = "." + Path.GetFileNameWithoutExtension(full) + ".";
        try
        {
            foreach (var file in Directory.EnumerateFiles(dir, prefix + "*.tmp"))
            {
                var middle = Path.GetFileName(file)[prefix.Length..^".tmp".Length];
                if (middle.Length == TempIdLength && middle.All(char.IsAsciiHexDigitLower)) DeleteQuietly(file);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Leftovers cost only space; the next start tries again.
        }
    }

    private const int TempIdLength = 12;

    // Hidden, beside the target (a rename stays in one file system), and new each time.
    private static string TempName(string full, string extension) =>
        Path.Combine(Path.GetDirectoryName(full)!, "." + Path.GetFileNameWithoutExtension(full) + "." + Guid.NewGuid().ToString("N")[..TempIdLength] + extension);

    public static void WriteAllText(string path, string text) => Write(path, System.Text.Encoding.UTF8.GetBytes(text));

    private static void DeleteQuietly(string file)
    {
        // The target is untouched; do not leave a half-written neighbour behind.
        try { File.Delete(file); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
