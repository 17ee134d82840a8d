using Velmora.Platform.Input;

namespace Velmora.Desktop.Input;

/// <summary>
/// Turns what the window read from its devices into the game's input and the host's commands. The
/// left button is the first finger; Space and the gamepad's south button are a finger held on the
/// stage; Esc, P and Start open the pause menu, whose rows the arrow keys and the pad move through
/// (Enter or the south button presses one, the east button goes back); M mutes, F11 switches
/// fullscreen. A script with input
/// owns the pointer and the stage finger, and the menu keys too, so nothing a player presses pauses
/// its replay (its own "menu" step stands for them).
/// </summary>
public static class WindowInputStep
{
    public static void Apply(in DeviceFrame frame, SessionDriver session)
    {
        ArgumentNullException.ThrowIfNull(session);
        var input = session.Host.Input;
        if (!session.ScriptDriven)
        {
            input.PointerHeld = frame.LeftHeld;
            input.PointerPosition = frame.Mouse;
            input.SetKey(Key.Space, frame.SpaceHeld || frame.GamepadSouthHeld);
        }
        input.SetKey(Key.Enter, frame.EnterHeld);

        var pressed = frame.Pressed;
        if ((pressed & HostPress.Mute) != 0) session.Settings.Muted = !session.Settings.Muted;
        if ((pressed & HostPress.Fullscreen) != 0) session.Settings.Fullscreen = !session.Settings.Fullscreen;
        if (session.ScriptDriven) return;
        var menu = session.Menu;
        if ((pressed & (HostPress.Back | HostPress.Cancel)) != 0 && (menu.IsOpen || (pressed & HostPress.Back) != 0)) menu.Back();
        else if ((pressed & (HostPress.Pause | HostPress.GamepadStart)) != 0) menu.Toggle();
        else if (menu.IsOpen) Navigate(menu, pressed);
        // Enter and the south button press the focused row when let go, as a click lands on the release.
        if (menu.IsOpen) menu.ConfirmHeld(frame.EnterHeld || frame.GamepadSouthHeld);
    }

    // The keys and the pad move through an open menu; closed, they mean nothing to the host.
    private static void Navigate(Menu.PauseMenu menu, HostPress pressed)
    {
        if ((pressed & HostPress.Up) != 0) menu.MoveFocus(-1);
        if ((pressed & HostPress.Down) != 0) menu.MoveFocus(1);
        if ((pressed & HostPress.Left) != 0) menu.ChangeFocused(-1);
        if ((pressed & HostPress.Right) != 0) menu.ChangeFocused(1);
    }
}
