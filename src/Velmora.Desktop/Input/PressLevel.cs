namespace Velmora.Desktop.Input;

/// <summary>
/// One button's level as the game sees it, frame by frame, from what its device gave: each press heard
/// is shown held for at least one frame and let go in the next, in the order heard, so a tap shorter than
/// a frame still counts and two taps within one frame count twice; a hold shows for as long as it lasts.
/// </summary>
public sealed class PressLevel
{
    private int waiting;
    private bool shown;

    /// <summary>Presses heard and not shown yet.</summary>
    public int Waiting => waiting;

    /// <summary>The level this frame, given the presses heard since the last frame and whether the button is down now.</summary>
    public bool Next(int presses, bool downNow)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(presses);
        waiting += presses;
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
