namespace Velmora.Desktop.Input;

/// <summary>
/// The keys and buttons the window reads, as the devices name them: what a key or button means to the
/// game or the host is the session's to decide (<see cref="WindowInputStep"/>). The gamepad is the first one.
/// </summary>
public enum DeviceButton : byte
{
    MouseLeft,
    Space,
    Enter,
    Escape,
    P,
    M,
    F11,
    Up,
    Down,
    Left,
    Right,
    /// <summary>The gamepad's south face button (A, Cross).</summary>
    PadSouth,
    /// <summary>The gamepad's east face button (B, Circle).</summary>
    PadEast,
    PadStart,
    PadUp,
    PadDown,
    PadLeft,
    PadRight,
    F12,
    Tab,
    /// <summary>Either Shift key.</summary>
    Shift,
    /// <summary>The number keys 1 to 3 (the row above the letters, or the keypad's).</summary>
    Digit1,
    Digit2,
    Digit3,
}

/// <summary>A set of <see cref="DeviceButton"/>s, one bit each: the ones down at a moment.</summary>
public readonly record struct ButtonSet(ulong Bits)
{
    public static ButtonSet None => default;

    public bool Has(DeviceButton button) => (Bits & Bit(button)) != 0;

    public ButtonSet With(DeviceButton button) => new(Bits | Bit(button));

    public ButtonSet Without(DeviceButton button) => new(Bits & ~Bit(button));

    public static ButtonSet Of(params ReadOnlySpan<DeviceButton> buttons)
    {
        var set = None;
        foreach (var b in buttons) set = set.With(b);
        return set;
    }

    private static ulong Bit(DeviceButton button) => 1UL << (int)button;
}

/// <summary>
/// One press (<paramref name="Down"/>) or release of a button, as its source heard it, stamped with the
/// <see cref="System.Diagnostics.Stopwatch"/> time at which the source learned of it.
/// </summary>
public readonly record struct ButtonEdge(DeviceButton Button, bool Down, long Timestamp);
