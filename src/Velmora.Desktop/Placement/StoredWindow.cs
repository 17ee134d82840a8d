namespace Velmora.Desktop.Placement;

/// <summary>
/// The window's place as the player left it: the screen it was on (by the name the window system
/// gives it) and its size and position on that screen, kept with the settings (<see cref="Menu.DesktopSettings.Window"/>).
/// </summary>
public sealed record StoredWindow(string Monitor, int X, int Y, int Width, int Height)
{
    /// <summary>The smallest window the game opens; the window cannot be made smaller either.</summary>
    public const int MinWidth = 180, MinHeight = 320;

    /// <summary>The farthest a window's corner lies from its screen's, and its longest side, as stored.</summary>
    public const int MaxOffset = 65536, MaxSide = 16384;

    // How much of the window's top must lie on its screen to count as still there: enough to grab its title bar.
    private const int TopStrip = 48;

    /// <summary>A window at <paramref name="window"/> on the desktop, kept on the screen it covers most of; null when it covers none.</summary>
    public static StoredWindow? Of(PixelRect window, IReadOnlyList<Screen> screens)
    {
        ArgumentNullException.ThrowIfNull(screens);
        Screen? best = null;
        var bestArea = 0L;
        foreach (var m in screens)
        {
            var overlap = window.Intersect(m.Bounds);
            var area = (long)overlap.Width * overlap.Height;
            if (area > bestArea) (best, bestArea) = (m, area);
        }
        return best is { } on ? new StoredWindow(on.Name, window.X - on.Bounds.X, window.Y - on.Bounds.Y, window.Width, window.Height) : null;
    }

    /// <summary>
    /// Where this window opens again among <paramref name="screens"/>: on its screen, where it was, no larger than
    /// that screen's work area; null when that screen is gone or the window would no longer show its top on it.
    /// </summary>
    public PixelRect? On(IReadOnlyList<Screen> screens)
    {
        ArgumentNullException.ThrowIfNull(screens);
        foreach (var m in screens)
        {
            if (m.Name != Monitor) continue;
            var area = m.WorkArea.Width > 0 && m.WorkArea.Height > 0 ? m.WorkArea : m.Bounds;
            var place = new PixelRect(m.Bounds.X + X, m.Bounds.Y + Y, Math.Min(Width, area.Width), Math.Min(Height, area.Height));
            var top = new PixelRect(place.X, place.Y, place.Width, TopStrip).Intersect(m.Bounds);
            return top.Height == TopStrip && top.Width * 2 >= place.Width ? place : null;
        }
        return null;
    }
}
