using System.Numerics;

namespace Velmora.Desktop.Input;

/// <summary>
/// What the window's devices gave for one frame, read once at its start and nothing more: the window's
/// size, focus and state, the pointer, the buttons down now, and every press and release heard since
/// the last frame. The frontend fills it; what it means is the session's to decide.
/// </summary>
public sealed class DeviceFrame
{
    /// <summary>Seconds since the last frame began.</summary>
    public double SinceLastFrame { get; set; }

    /// <summary>Pixel size of the window, which the pointer's position refers to.</summary>
    public Vector2 ScreenSize { get; set; }

    /// <summary>True while the window has the keyboard focus; some window systems never report it (a bare X server).</summary>
    public bool Focused { get; set; }

    public bool Minimised { get; set; }

    /// <summary>The window's place on the desktop while it is a window (not fullscreen, not minimised); null otherwise.</summary>
    public Placement.PixelRect? Window { get; set; }

    /// <summary>The screens the window system has, read again at each change of <see cref="Window"/>.</summary>
    public IReadOnlyList<Placement.Screen> Screens { get; set; } = [];

    /// <summary>True once the player asked to close the window.</summary>
    public bool CloseRequested { get; set; }

    /// <summary>The pointer's position in window pixels.</summary>
    public Vector2 Mouse { get; set; }

    /// <summary>True while the pointer is over the window.</summary>
    public bool MouseOverWindow { get; set; }

    /// <summary>The buttons down as the frame began.</summary>
    public ButtonSet Down { get; set; }

    /// <summary>The presses and releases since the last frame, each source's in the order it heard them.</summary>
    public List<ButtonEdge> Edges { get; } = [];

    /// <summary>True when <paramref name="button"/> was pressed at least once since the last frame.</summary>
    public bool Pressed(DeviceButton button)
    {
        foreach (var e in Edges)
            if (e.Down && e.Button == button) return true;
        return false;
    }
}
