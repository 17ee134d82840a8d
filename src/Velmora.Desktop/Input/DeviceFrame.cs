using System.Numerics;

namespace Velmora.Desktop.Input;

/// <summary>The host's own keys and buttons: each acts once, on the frame it was pressed.</summary>
[Flags]
public enum HostPress
{
    None = 0,
    /// <summary>Esc: opens the menu, or goes back a page.</summary>
    Back = 1,
    /// <summary>P: opens or closes the menu.</summary>
    Pause = 2,
    /// <summary>M: mutes and unmutes.</summary>
    Mute = 4,
    /// <summary>F11: fullscreen on and off.</summary>
    Fullscreen = 8,
    /// <summary>The gamepad's Start: opens or closes the menu, as P does.</summary>
    GamepadStart = 16,
    /// <summary>Up and down (arrow keys, the gamepad's pad): move between the menu's rows.</summary>
    Up = 32,
    Down = 64,
    /// <summary>Left and right: change the value of the menu's row.</summary>
    Left = 128,
    Right = 256,
    /// <summary>The gamepad's east button (B, Circle): back in the menu, as Esc.</summary>
    Cancel = 512,
}

/// <summary>
/// What the window read from its devices for one frame. Levels are already "held": down now, or
/// pressed since the last frame, so a tap shorter than a frame counts.
/// </summary>
public readonly record struct DeviceFrame
{
    public bool LeftHeld { get; init; }
    public Vector2 Mouse { get; init; }
    public bool SpaceHeld { get; init; }
    public bool EnterHeld { get; init; }

    /// <summary>The first gamepad's south face button (A, Cross).</summary>
    public bool GamepadSouthHeld { get; init; }

    public HostPress Pressed { get; init; }
}
