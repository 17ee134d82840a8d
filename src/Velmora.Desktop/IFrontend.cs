using System.Numerics;

namespace Velmora.Desktop;

/// <summary>What the session's loop needs around each engine frame: a window, or nothing at all.</summary>
public interface IFrontend : IDisposable
{
    bool HasWindow { get; }

    /// <summary>Pixel size of the screen the input positions refer to.</summary>
    Vector2 ScreenSize { get; }

    /// <summary>What plays the game's sounds; the frontend owns it.</summary>
    Platform.Audio.IAudioDevice Audio { get; }

    /// <summary>True once the player closed the window.</summary>
    bool CloseRequested { get; }

    /// <summary>Reads the devices and window events before the frame; returns the frame time to run with.</summary>
    float BeginFrame(SessionDriver session);

    /// <summary>Draws the frame, saving it as PNG to each of <paramref name="screenshots"/>.</summary>
    void Draw(SessionDriver session, IReadOnlyList<string> screenshots);
}

/// <summary>No window: fixed 1/60 s frames, as fast as the machine runs them; the screen is the reference frame.</summary>
public sealed class HeadlessFrontend : IFrontend
{
    public bool HasWindow => false;
    public Vector2 ScreenSize => Platform.Ui.ReferenceFrame.Size;
    public bool CloseRequested => false;

    /// <summary>A headless run hears nothing, but remembers what it played (the state dump lists it).</summary>
    public Platform.Audio.IAudioDevice Audio { get; } = new Platform.Audio.HeadlessAudioDevice();
    public float BeginFrame(SessionDriver session) => 1f / 60f;
    public void Draw(SessionDriver session, IReadOnlyList<string> screenshots)
    {
        foreach (var path in screenshots) Platform.Core.Log.Warning($"screenshot {path} skipped: a headless run has no window");
    }
    public void Dispose() { }
}
