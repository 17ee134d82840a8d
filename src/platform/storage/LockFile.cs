namespace Velmora.Platform.Storage;

/// <summary>
/// An exclusive hold on a folder through a file inside it, opened with no sharing, for systems
/// without folder locks (Windows). The system closes the file when the process ends, also by a
/// kill, and deletes it on close, so a crashed copy lets go of the folder.
/// </summary>
internal static class LockFile
{
    public const string FileName = "velmora.lock";

    /// <summary>The open file, or null when another holder has it open.</summary>
    public static FileStream? TryOpen(string folder, out bool held)
    {
        held = false;
        var path = Path.Combine(folder, FileName);
        try
        {
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.DeleteOnClose);
        }
        catch (IOException) when (File.Exists(path))
        {
            // The file exists and cannot be opened: another copy has it, or is just letting go of it.
            held = true;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
