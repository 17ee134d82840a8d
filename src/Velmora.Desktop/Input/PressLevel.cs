namespace Velmora.Desktop.Input;

/// <summary>
/// One button's level as the game sees it, frame by frame, from what its device gave: each press heard
/// is shown held for at least one frame and let go in the next, in the order heard, so a tap shorter than
/// a frame still counts and two taps within one frame count twice; a hold shows for as long as it lasts.
/// A frame whose level nothing read (one shorter than what was left of the game's tick) does not count:
/// the level stays until a frame is read, so neither a press nor the let-go between two goes unseen.
/// </summary>
public sealed class PressLevel
{
    private int waiting;
    private bool shown;

    /// <summary>Presses heard and not shown yet.</summary>
    public int Waiting => waiting;

    /// <summary>
    /// The level this frame, given the presses heard since the last frame, whether the button is down now,
    /// and whether the level shown last was read.
    /// </summary>
    public bool Next(int presses, bool downNow, bool lastRead = true)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(presses);
        waiting += presses;
        if (!lastRead) return shown;
        if (shown)
        {
            // A press shown is let go for a frame before the next one waiting is shown.
            if (waiting == 0 && downNow) return true;
            return shown = false;
        }
        if (waiting > 0)
        {
            waiting--;
            return shown = true;
        }
        // Held with no press heard (down before the first frame): shown as it is.
        return shown = downNow;
    }

    /// <summary>Forgets what was waiting (a script took the device over).</summary>
    public void Clear() => (waiting, shown) = (0, false);
}
