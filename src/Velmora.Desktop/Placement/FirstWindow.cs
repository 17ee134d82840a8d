namespace Velmora.Desktop.Placement;

/// <summary>
/// Where the window opens on a launch with nothing stored: the largest 16:9 (9:16 on a portrait
/// screen) that fits the screen's work area with a margin, centred in it, never outside the sizes
/// the interface is laid out for.
/// </summary>
public static class FirstWindow
{
    /// <summary>The share of the work area's width and height the window may take, leaving room for its frame.</summary>
    public const double Share = 0.9;

    /// <summary>The smallest and largest landscape windows the interface is laid out for; portrait ones are these turned.</summary>
    public static readonly (int Width, int Height) Smallest = (1024, 600), Largest = (3840, 2160);

    /// <summary>The window's place on <paramref name="screen"/>: orientation from the screen, size from its work area.</summary>
    public static PixelRect On(Screen screen)
    {
        var area = screen.WorkArea.Width > 0 && screen.WorkArea.Height > 0 ? screen.WorkArea : screen.Bounds;
        var landscape = screen.Bounds.IsLandscape;
        // Across and along are the long and short sides in the screen's orientation.
        var (across, along) = landscape ? (area.Width, area.Height) : (area.Height, area.Width);
        // Whole steps of 16 by 9 keep the ratio exact.
        var step = (int)Math.Floor(Math.Min(across * Share / 16, along * Share / 9));
        var wide = Math.Clamp(16 * step, Smallest.Width, Largest.Width);
        var tall = Math.Clamp(9 * step, Smallest.Height, Largest.Height);
        var (w, h) = landscape ? (wide, tall) : (tall, wide);
        return new PixelRect(Centre(area.X, area.Width, w), Centre(area.Y, area.Height, h), w, h);
    }

    // Centred, or at the area's start where the window is larger than the area.
    private static int Centre(int start, int length, int size) => start + Math.Max(0, (length - size) / 2);
}
