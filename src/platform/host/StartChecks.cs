using Velmora.Platform.Core;
using Velmora.Platform.Device;
using Velmora.Platform.Storage;

namespace Velmora.Platform.Hosting;

/// <summary>
/// What the game checks before it plays, for every program that plays it: the build configuration,
/// the data folder, and that no other copy holds that folder. Each check gives the message to show,
/// or null when all is well.
/// </summary>
public static class StartChecks
{
    /// <summary>A malformed or unreadable build configuration, or an unusable data folder; the message names the field, never its value.</summary>
    public static string? Configuration()
    {
        try
        {
            _ = BuildConfig.Current;
        }
        catch (BuildConfigException e)
        {
            return e.Message;
        }
        catch (Exception e) when (e is ResourceException or IOException or UnauthorizedAccessException)
        {
            // The file's content is never quoted: it holds secrets.
            return $"the build configuration {Path.Combine(Resources.Root, BuildConfig.ResourcePath + ".json")} cannot be read: {e.Message}";
        }
        try
        {
            _ = DataFolder.Path;
        }
        catch (DataFolderException e)
        {
            return e.Message;
        }
        return null;
    }

    /// <summary>
    /// Another copy of the game holds the data folder: one copy plays a folder at a time, since what a
    /// second one bought would never be saved. Opening the preferences here claims the folder.
    /// </summary>
    public static string? DataFolderHeld()
    {
        if (Preferences.Current.UnsavedReason != Preferences.HeldElsewhere) return null;
        return $"{Preferences.HeldElsewhere} ({DataFolder.Path}): close that copy first, or give this one another --data-dir";
    }
}
