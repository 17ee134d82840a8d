using System.Numerics;

namespace Velmora.Platform.Input;

/// <summary>
/// Turns raw device levels (button held or not, keys held, fingers) into per-frame snapshots
/// with went-down and went-up edges. Both hosts use it, so edges mean the same everywhere.
/// </summary>
public sealed class InputState
{
    private bool pointerWasHeld;
    private bool stageWasHeld;
    private uint keysWereHeld;
    private readonly List<Touch> touches = [];
    private readonly InputSnapshot snapshot = new();

    public bool PointerHeld { get; set; }
    public Vector2 PointerPosition { get; set; }
    public uint KeysHeld { get; set; }
    private Vector2 screenSize = new(1080, 1920);

    /// <summary>The screen's size in pixels. The layout frame follows its shape (<see cref="Ui.ReferenceFrame.Follow"/>).</summary>
    public Vector2 ScreenSize
    {
        get => screenSize;
        set
        {
            screenSize = value;
            Ui.ReferenceFrame.Follow(value);
        }
    }

    /// <summary>Fingers reported by a touch screen for the next snapshot, phases as the device gave them.</summary>
    public List<Touch> Touches => touches;

    /// <summary>When true, the pointer also yields a simulated finger (Began, Stationary/Moved, Ended).</summary>
    public bool PointerMakesTouch { get; set; }

    public void SetKey(Key key, bool held)
    {
        if (held) KeysHeld |= InputSnapshot.Bit(key);
        else KeysHeld &= ~InputSnapshot.Bit(key);
    }

    /// <summary>
    /// The game's frames so far, each of which read the levels (<see cref="Next"/>) or left them unread
    /// (<see cref="Unread"/>): a device that sets a level for a moment can tell whether any frame came by meanwhile.
    /// </summary>
    public int Frames { get; private set; }

    /// <summary>A frame away from the game leaves the levels unread: what changed meanwhile shows in the first frame that reads them.</summary>
    public InputSnapshot Unread()
    {
        Frames++;
        return InputSnapshot.Empty;
    }

    /// <summary>
    /// Builds this frame's snapshot and remembers the levels for the next frame's edges.
    /// The snapshot object is reused from frame to frame, so reading input allocates nothing.
    /// </summary>
    public InputSnapshot Next()
    {
        Frames++;
        var held = PointerHeld;
        var stageHeld = held || (KeysHeld & InputSnapshot.Bit(Key.Space)) != 0;
        var s = snapshot;
        s.Pointer = new PointerState(held && !pointerWasHeld, held, !held && pointerWasHeld, PointerPosition);
        s.StagePointer = new PointerState(stageHeld && !stageWasHeld, stageHeld, !stageHeld && stageWasHeld, PointerPosition);
        s.TouchList.Clear();
        s.TouchList.AddRange(touches);
        if (PointerMakesTouch && touches.Count == 0 && s.StagePointer.Any)
        {
            var stage = s.StagePointer;
            var phase = stage.Down ? TouchPhase.Began : stage.Up ? TouchPhase.Ended : TouchPhase.Stationary;
            s.TouchList.Add(new Touch(phase, PointerPosition));
        }
        s.KeysHeld = KeysHeld;
        s.KeysDown = KeysHeld & ~keysWereHeld;
        s.KeysUp = keysWereHeld & ~KeysHeld;
        s.ScreenSize = ScreenSize;
        pointerWasHeld = held;
        stageWasHeld = stageHeld;
        keysWereHeld = KeysHeld;
        return s;
    }
}
