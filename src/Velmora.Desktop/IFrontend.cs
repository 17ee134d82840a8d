using System.Numerics;
using Velmora.Desktop.Input;
using Velmora.Desktop.Rendering;
using Velmora.Platform.Core;

namespace Velmora.Desktop;

/// <summary>
/// What the session's loop has around each engine frame: a window, or nothing at all. The frontend
/// reads its devices and says what they gave (<see cref="Poll"/>), and draws what the session hands it
/// (<see cref="Draw"/>); what the devices mean, the settings and the menu are the session's.
/// </summary>
public interface IFrontend : IDisposable
{
    bool HasWindow { get; }

    /// <summary>Pixel size of the screen the input positions refer to, before the first frame as after.</summary>
    Vector2 ScreenSize { get; }

    /// <summary>What plays the game's sounds; the frontend owns it.</summary>
    Platform.Audio.IAudioDevice Audio { get; }

    /// <summary>Reads the devices and the window's events as a frame begins. The frame returned is reused by the next call.</summary>
    DeviceFrame Poll();

    /// <summary>Shows the window as the player's settings ask; called at the start and whenever they change.</summary>
    void Configure(DisplaySettings settings);

    /// <summary>Draws the frame the session hands it.</summary>
    void Draw(in FrameToDraw frame);
}

/// <summary>
/// How the window is shown: fullscreen or not, the scene's anti-aliasing, and where the player left it
/// (taken when the window opens, unless the command line gave a size; null opens it to fit the screen).
/// </summary>
public readonly record struct DisplaySettings(bool Fullscreen, RenderQuality Quality, Placement.StoredWindow? Window = null);

/// <summary>
/// One frame to draw: the engine's world (its cameras, shapes and canvases), or the splash over it,
/// the paths to save the frame to as PNG, the album to hand the frame to as a photo (null: none), the
/// button to draw the keyboard's focus ring round (null for none), and whether the pointer is over a
/// button that would take a press (the hand cursor).
/// </summary>
public readonly record struct FrameToDraw(Engine Engine, bool Splash, IReadOnlyList<string> Screenshots, Platform.Device.PhotoAlbum? Photo = null,
    Platform.Ui.Button? FocusRing = null, bool OverButton = false);

/// <summary>No window: fixed 1/60 s frames, as fast as the machine runs them; the screen is the reference frame.</summary>
public sealed class HeadlessFrontend : IFrontend
{
    private readonly DeviceFrame frame = new() { SinceLastFrame = 1.0 / 60.0, ScreenSize = Platform.Ui.ReferenceFrame.Size };

    public bool HasWindow => false;
    public Vector2 ScreenSize => Platform.Ui.ReferenceFrame.Size;

    /// <summary>A headless run hears nothing, but remembers what it played (the state dump lists it).</summary>
    public Platform.Audio.IAudioDevice Audio { get; } = new Platform.Audio.HeadlessAudioDevice();
    public DeviceFrame Poll() => frame;
    public void Configure(DisplaySettings settings) { }
    public void Draw(in FrameToDraw frame)
    {
        foreach (var path in frame.Screenshots) Log.Warning($"screenshot {path} skipped: a headless run has no window");
        if (frame.Photo != null) Log.Warning("photo skipped: a headless run has no window");
    }
    public void Dispose() { }
}
