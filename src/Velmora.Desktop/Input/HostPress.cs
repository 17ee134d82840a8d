namespace Velmora.Desktop.Input;

/// <summary>The host's own commands from keys and buttons: each acts once, on the frame its button was pressed.</summary>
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
    /// <summary>F12: a photo of the frame, to the pictures folder.</summary>
    Photo = 1024,
    /// <summary>Tab: the next button (Shift+Tab the one before), or the menu's next row.</summary>
    Next = 2048,
}
