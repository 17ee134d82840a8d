namespace Velmora.Platform.Audio;

/// <summary>The two mixes the player sets a volume for.</summary>
public enum AudioBus
{
    Effects,
    Music,
}

/// <summary>
/// Who a sound belongs to. Game sounds stop while the game is paused for any reason (away, a menu, a
/// full-screen video); overlay sounds belong to what is shown over the paused game (the video's
/// countdown, a menu's clicks) and play on.
/// </summary>
public enum AudioLayer
{
    Game,
    Overlay,
}
