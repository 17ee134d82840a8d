namespace Velmora.Platform.Core;

/// <summary>Why the application is paused; the engine is paused while any reason is held.</summary>
public enum PauseReason
{
    FocusLost,
    Minimised,
    /// <summary>A platform overlay (a full-screen ad) covers the game.</summary>
    Overlay,
    Quitting,
}
