namespace Velmora.Platform.Storage;

/// <summary>
/// Whole-file writes that a crash cannot tear: the content goes to a temporary file beside the
/// target, is flushed to the disk, and the temporary file is renamed over the target. A reader
/// sees either the old file or the new one, never a mix. The folder is flushed after the rename, so
/// a write that returned survives a power cut.
/// </summary>
public static class AtomicFile
{
    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var temp = full + ".tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1, FileOptions.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
            FolderFlush.Flush(Path.GetDirectoryName(full)!);
        }
        catch
        {
            DeleteQuietly(temp);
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
        var temp = Path.Combine(dir, "." + Path.GetFileNameWithoutExtension(full) + "." + Guid.NewGuid().ToString("N")[..8] + Path.GetExtension(full));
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

    public static void WriteAllText(string path, string text) => Write(path, System.Text.Encoding.UTF8.GetBytes(text));

    private static void DeleteQuietly(string file)
    {
        // The target is untouched; do not leave a half-written neighbour behind.
        try { File.Delete(file); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
