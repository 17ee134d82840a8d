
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

    /// <summary>The current host's file, opened (and the folder claimed) on first use.</summary>
    public static PreferenceFile Current => Hosting.HostServices.Current.Preferences;

    /// <summary>Replaces the open file, unclaimed: a test reading a folder's file again as a new process would.</summary>
    internal static void Use(PreferenceFile file) => Hosting.HostServices.Current.UsePreferences(file);

    /// <summary>
    /// Until the returned scope ends, reads come from the data folder's file as it is on the disk now, as
    /// the next start would read it; then the open file is back. A check of what a session saved uses it.
    /// </summary>
    public static IDisposable ReadFromDisk()
    {
        var services = Hosting.HostServices.Current;
        var live = services.Preferences;
        services.UsePreferences(PreferenceFile.Open(Path.Combine(Device.DataFolder.Path, FileName)));
        return new Restore(services, live);
    }

    private sealed class Restore(Hosting.HostServices services, PreferenceFile live) : IDisposable
    {
        public void Dispose() => services.UsePreferences(live);
    }
}
