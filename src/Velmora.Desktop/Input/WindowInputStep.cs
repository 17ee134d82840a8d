using Velmora.Desktop.Placement;
using Velmora.Platform.Core;
using Velmora.Platform.Input;

namespace Velmora.Desktop.Input;

/// <summary>
/// The session's reading of what the window's devices gave (<see cref="DeviceFrame"/>): the game's
/// input, the host's commands, and leaving the game when the window loses focus or is minimised. The
/// left button is the first finger; Space and the gamepad's south button are a finger held on the
/// stage; Esc, P and Start open the pause menu, whose rows the arrow keys and the pad move through
/// (Enter or the south button presses one, the east button goes back); M mutes, F11 switches
/// fullscreen, F12 takes a photo. A button counts as held in a frame when it is down now or was pressed since the last
/// frame, so a tap shorter than a frame is held for one frame and let go in the next. A script with
/// input owns the pointer and the stage finger, the menu keys and the window's focus too, so nothing
/// a player does pauses its replay (its own "menu", "pause" and "resume" steps stand for them).
/// </summary>
public sealed class WindowInputStep
{
    // What a press of each button means to the host.
    private static readonly (DeviceButton Button, HostPress Press)[] HostPresses =
        [(DeviceButton.Escape, HostPress.Back), (DeviceButton.P, HostPress.Pause), (DeviceButton.M, HostPress.Mute), (DeviceButton.F11, HostPress.Fullscreen), (DeviceButton.F12, HostPress.Photo),
         (DeviceButton.Up, HostPress.Up), (DeviceButton.Down, HostPress.Down), (DeviceButton.Left, HostPress.Left), (DeviceButton.Right, HostPress.Right),
         (DeviceButton.PadStart, HostPress.GamepadStart), (DeviceButton.PadEast, HostPress.Cancel),
         (DeviceButton.PadUp, HostPress.Up), (DeviceButton.PadDown, HostPress.Down), (DeviceButton.PadLeft, HostPress.Left), (DeviceButton.PadRight, HostPress.Right)];

    private readonly SessionDriver session;
    // Stores the window's place once a move settles; made at the first frame the window is one.
    private PlacementTracker? placement;
    private PixelRect? lastPlace;
    private IReadOnlyList<Screen> screens = [];
    private double seconds;
    private bool everFocused;
    private bool focusLost;
    private bool minimised;

    internal WindowInputStep(SessionDriver session) => this.session = session;

    /// <summary>Reads one frame of the devices into the session: its pauses, the game's input, the menu and the settings.</summary>
    public void Apply(DeviceFrame frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        TrackWindow(frame);
        TrackPlace(frame);
        var input = session.Host.Input;
        var southHeld = Held(frame, DeviceButton.PadSouth);
        var enterHeld = Held(frame, DeviceButton.Enter);
        if (!session.ScriptDriven)
        {
            input.PointerHeld = frame.Down.Has(DeviceButton.MouseLeft) || LeftPressedOverWindow(frame);
            input.PointerPosition = frame.Mouse;
            input.SetKey(Key.Space, Held(frame, DeviceButton.Space) || southHeld);
        }
        input.SetKey(Key.Enter, enterHeld);

        var pressed = HostPressesOf(frame);
        var settings = session.Settings;
        if ((pressed & HostPress.Mute) != 0) settings.Muted = !settings.Muted;
        if ((pressed & HostPress.Fullscreen) != 0) settings.Fullscreen = !settings.Fullscreen;
        if ((pressed & HostPress.Photo) != 0) session.TakePhoto();
        if (session.ScriptDriven) return;
        var menu = session.Menu;
        if ((pressed & (HostPress.Back | HostPress.Cancel)) != 0 && (menu.IsOpen || (pressed & HostPress.Back) != 0)) menu.Back();
        else if ((pressed & (HostPress.Pause | HostPress.GamepadStart)) != 0) menu.Toggle();
        else if (menu.IsOpen) Navigate(menu, pressed);
        // Enter and the south button press the focused row when let go, as a click lands on the release.
        if (menu.IsOpen) menu.ConfirmHeld(enterHeld || southHeld);
    }

    private static bool Held(DeviceFrame frame, DeviceButton button) => frame.Down.Has(button) || frame.Pressed(button);

    private static HostPress HostPressesOf(DeviceFrame frame)
    {
        var pressed = HostPress.None;
        foreach (var edge in frame.Edges)
        {
            if (!edge.Down) continue;
            foreach (var (button, press) in HostPresses)
                if (edge.Button == button) pressed |= press;
        }
        return pressed;
    }

    // A press counts for the game only over the window, and only while it has focus where focus is reported at all.
    private bool LeftPressedOverWindow(DeviceFrame frame) =>
        frame.Pressed(DeviceButton.MouseLeft) && frame.MouseOverWindow && (frame.Focused || !everFocused);

    // Some window systems never report focus (a bare X server): only a window that once had focus can lose it.
    private void TrackWindow(DeviceFrame frame)
    {
        if (frame.Focused) everFocused = true;
        var nowMinimised = !session.ScriptDriven && frame.Minimised;
        var nowFocusLost = !session.ScriptDriven && everFocused && !frame.Focused;
        if (nowMinimised != minimised) session.SetPaused(PauseReason.Minimised, minimised = nowMinimised);
        if (nowFocusLost != focusLost) session.SetPaused(PauseReason.FocusLost, focusLost = nowFocusLost);
    }

    // The place the window opened at is where it is known to be; a later one is stored once it holds still, and at the close.
    private void TrackPlace(DeviceFrame frame)
    {
        seconds += frame.SinceLastFrame;
        if (frame.Window is not { } place) return;
        (lastPlace, screens) = (place, frame.Screens);
        placement ??= new PlacementTracker(place);
        if (placement.Observe(seconds, place) is { } settled) Store(settled);
    }

    /// <summary>The window closes: its last place as a window is stored, unless it is stored already.</summary>
    public void Closing()
    {
        if (placement != null && lastPlace is { } place && placement.Closing(place) is { } last) Store(last);
    }

    private void Store(PixelRect place)
    {
        if (StoredWindow.Of(place, screens) is { } stored) session.Settings.Window = stored;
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
