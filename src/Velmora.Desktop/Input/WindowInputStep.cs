using Velmora.Platform.Input;

namespace Velmora.Desktop.Input;

/// <summary>
/// Turns what the window read from its devices into the game's input and the host's commands. The
/// left button is the first finger; Space and the gamepad's south button are a finger held on the
/// stage; Esc, P and Start open the pause menu, M mutes, F11 switches fullscreen. A script with input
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
        if ((pressed & HostPress.Back) != 0) session.Menu.Back();
        else if ((pressed & (HostPress.Pause | HostPress.GamepadStart)) != 0) session.Menu.Toggle();
    }
}
