using Velmora.Platform.Core;
using Velmora.Platform.Device;

namespace Velmora.Platform.Storage;

/// <summary>
/// The game's plain preferences: the file "prefs.json" in the data folder, opened on first use.
/// </summary>
public static class Preferences
{
    public const string FileName = "prefs.json";

    private static PreferenceFile? current;

    static Preferences() => ProcessState.Register(static () => current = null);

    public static PreferenceFile Current => current ??= PreferenceFile.Open(Path.Combine(DataFolder.Path, FileName));

    /// <summary>Replaces the open file (a test's own folder, a host's data folder chosen late).</summary>
    public static void Use(PreferenceFile file) => current = file;
}
