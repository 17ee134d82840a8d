namespace Velmora.Desktop.Input;

/// <summary>
/// Presses and releases of buttons one by one, from a source that hears each of them, where the window
/// library keeps only a button's latest state (a tap released before the next frame would never show in
/// it). Each source keeps its own queue between frames; the window drains every source once a frame,
/// into that frame's <see cref="DeviceFrame.Edges"/>, in the order each source heard them. A source
/// reports only what its device did: whether a press counts (over the window, with focus) is the
/// session's to decide.
/// </summary>
public interface IPressSource : IDisposable
{
    /// <summary>Appends the presses and releases heard since the last call to <paramref name="edges"/>, oldest first.</summary>
    void Drain(List<ButtonEdge> edges);

    /// <summary>
    /// Where the pointer was on the screen (desktop pixels) when the last drain read a press of the left
    /// button, for a source that hears the presses apart from the window library, which may not have read
    /// the move that came before it yet; null when the last drain read none, or the source hears the
    /// presses through the window library itself.
    /// </summary>
    System.Numerics.Vector2? PointerAtPress => null;
}

/// <summary>The press sources this system offers, each opened if it can be (the log says why not).</summary>
public static class PressSources
{
    public static IPressSource[] Open()
    {
        var sources = new List<IPressSource>();
        // Windows tells each click in the window's messages; elsewhere the X server tells them to any client.
        if (OperatingSystem.IsWindows())
        {
            unsafe
            {
                if (Windows.WindowMessagePresses.TryOpen((nint)Raylib_cs.Raylib.GetWindowHandle()) is { } messages) sources.Add(messages);
            }
        }
        else if (X11ButtonPresses.TryOpen() is { } x11)
        {
            sources.Add(x11);
        }
        return [.. sources];
    }
}
