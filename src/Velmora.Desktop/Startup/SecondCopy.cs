namespace Velmora.Desktop.Startup;

/// <summary>
/// A second copy of the game started on a data folder the first one holds (a second double click,
/// the menu entry again): it brings the first copy's window to the front where the system allows,
/// as a player expects of a program already open, and says whether it did.
/// </summary>
internal static class SecondCopy
{
    /// <summary>True when the window of the copy that holds <paramref name="dataFolder"/> was asked to the front.</summary>
    public static bool BringForward(string dataFolder)
    {
        if (OperatingSystem.IsWindows()) return Windows.RunningCopy.BringForward(dataFolder);
        if (!OperatingSystem.IsLinux()) return false;
        using var x = X11Windows.Open();
        if (x == null) return false;
        foreach (var pid in FolderHolders.Of(dataFolder))
            if (x.OfProcess(pid) is [var window, ..] && x.BringForward(window)) return true;
        return false;
    }
}
