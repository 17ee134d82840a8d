namespace Velmora.Platform.Ui;

/// <summary>The sort orders of the engine's own overlays above the game's canvases, in one place: what shows above what.</summary>
public static class OverlayOrder
{
    /// <summary>A rewarded video's overlay, above everything of the game.</summary>
    public const int Video = 30000;

    /// <summary>The notice shown while saves fail: above every dialog, below the video.</summary>
    public const int SaveNotice = Video - 1000;

    /// <summary>A short note, above the host's menu (31000 in its template), so a note made in the menu shows over it.</summary>
    public const int Toast = 31500;
}
