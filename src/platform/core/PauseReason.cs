namespace Velmora.Platform.Core;

/// <summary>Why the application is paused; the engine is paused while any reason is held.</summary>
public enum PauseReason
{
    FocusLost,
    Minimised,
    /// <summary>A platform overlay (a full-screen ad) covers the game.</summary>
    Overlay,
    Quitting,
    /// <summary>
    /// The host's own menu covers the game: the game stands still as when away, but it is not told it
    /// left (no application pause), so time in the menu is not time away.
    /// </summary>
    Menu,
}
