namespace Velmora.Platform.Input;

/// <summary>
/// Keeps the stage's input (the stage pointer, Space and the fingers) from the game while a modal
/// overlay holds the input. A press or hold that was under the overlay stays hidden until it ends
/// after the overlay has gone, so the game never sees the release of a press it never saw.
/// </summary>
public sealed class StageInputGate
{
    private bool latched;

    /// <summary>True when this frame's stage input was hidden from the game.</summary>
    public bool Suppressed { get; private set; }

    /// <summary>Hides this frame's stage input when a modal overlay is up or a press made under one is still held.</summary>
    public void Apply(InputSnapshot input, bool modal)
    {
        var suppress = modal || latched;
        var held = StageHeld(input);
        if (suppress) Hide(input);
        latched = modal || (suppress && held);
        Suppressed = suppress;
    }

    /// <summary>A modal overlay came up after <see cref="Apply"/> this frame: hide the rest of the frame's stage input too.</summary>
    public void Engage(InputSnapshot input)
    {
        if (!Suppressed) Hide(input);
        latched = true;
        Suppressed = true;
    }

    private static bool StageHeld(InputSnapshot input)
    {
        if (input.StagePointer.Held) return true;
        var touches = input.TouchList;
        for (var i = 0; i < touches.Count; i++)
            if (touches[i].Phase is not (TouchPhase.Ended or TouchPhase.Canceled)) return true;
        return false;
    }

    private static void Hide(InputSnapshot input)
    {
        // The shared empty snapshot holds nothing to hide and must stay as it is.
        if (ReferenceEquals(input, InputSnapshot.Empty)) return;
        input.SuppressStage();
    }
}
