namespace Velmora.Desktop.Placement;

/// <summary>
/// Decides when the window's place is worth storing: once a move or a resize has held still for a
/// moment, and at the close, never on every frame of a drag.
/// </summary>
public sealed class PlacementTracker(PixelRect? stored, double settleSeconds = PlacementTracker.SettleSeconds)
{
    /// <summary>How long a new place must hold still before it is stored.</summary>
    public const double SettleSeconds = 0.5;

    private PixelRect? stored = stored;
    private PixelRect? moving;
    private double since;

    /// <summary>The window is at <paramref name="place"/> at <paramref name="now"/> seconds; returns the place to store now, if any.</summary>
    public PixelRect? Observe(double now, PixelRect place)
    {
        if (place == stored)
        {
            moving = null;
            return null;
        }
        if (place != moving)
        {
            (moving, since) = (place, now);
            return null;
        }
        if (now - since < settleSeconds) return null;
        return Stored(place);
    }

    /// <summary>The window closes at <paramref name="place"/>: the place to store, unless it is stored already.</summary>
    public PixelRect? Closing(PixelRect place) => place == stored ? null : Stored(place);

    private PixelRect Stored(PixelRect place)
    {
        stored = place;
        moving = null;
        return place;
    }
}
