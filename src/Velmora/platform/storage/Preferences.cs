using Velmora.Platform.Core;
using Velmora.Platform.Device;

namespace Velmora.Platform.Storage;

/// <summary>
/// The game's plain preferences: the file "prefs.json" in the data folder, opened on first use.
/// One process at a time saves a folder's file: a second copy of the game on the same folder would
/// write its own state over the first one's and race its renames, losing progress. The first
/// process to open the file holds the data folder's lock until it ends (the system lets go of it
/// when a process dies); a later one reads the entries and saves nothing.
/// </summary>
public static class Preferences
{
    public const string FileName = "prefs.json";

    public const string HeldElsewhere = "another copy of the game is using this data folder";

    private static PreferenceFile? current;
    private static FolderLock? claim;

    static Preferences() => ProcessState.Register(static () =>
    {
        current = null;
        Release();
    });

    public static PreferenceFile Current => current ??= OpenClaimed(Path.Combine(DataFolder.Path, FileName));

    /// <summary>Replaces the open file (a test's own folder, a host's data folder chosen late).</summary>
    public static void Use(PreferenceFile file) => current = file;

    private static PreferenceFile OpenClaimed(string path)
    {
        var claimed = Claim(path);
        // Temporary files of a process that died mid-save; only the folder's holder may remove them.
        if (claimed) AtomicFile.DeleteLeftovers(path);
        var file = PreferenceFile.Open(path);
        if (!claimed) file.KeepUnsaved(HeldElsewhere);
        return file;
    }

    // The folder's lock; false only when someone else holds it.
    private static bool Claim(string path)
    {
        Release();
        var folder = Path.GetDirectoryName(path)!;
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing can be told about other copies here; the saves report their own failures.
            return true;
        }
        claim = FolderLock.TryAcquire(folder);
        return claim != null;
    }

    private static void Release()
    {
        claim?.Dispose();
        claim = null;
    }
}
