using Velmora.Desktop.Placement;
using Velmora.Platform.Core;
using Velmora.Platform.Input;
using Velmora.Platform.Ui;

namespace Velmora.Desktop.Input;

/// <summary>
/// The session's reading of what the window's devices gave (<see cref="DeviceFrame"/>): the game's
/// input, the host's commands, and leaving the game when the window loses focus or is minimised. The
/// left button is the first finger; Space and the gamepad's south button are a finger held on the
/// stage; Esc, P and Start open the pause menu, whose rows the arrow keys and the pad move through
/// (Enter or the south button presses one, the east button goes back); M mutes, F11 switches
/// fullscreen, F12 takes a photo. Outside the menu, Tab (Shift+Tab back), the arrows and the pad move the focus over the
/// topmost screen's buttons (<see cref="UiFocus"/>), Return and the pad's east button press the focused
/// one, and 1 to 3 the top screen's cards, each through the same press and release as a click
/// (<see cref="ButtonPress"/>). Every press a device heard is seen held for at least one frame and let
/// go in the next, in order (<see cref="PressLevel"/>), so neither a tap shorter than a frame nor the
/// second of two quick taps is lost. A script with input owns the pointer and the devices, and the
/// window's focus too, so nothing a player does pauses its replay (its own "menu", "pause" and "resume"
/// steps stand for them, its "key" steps for the keys), except the player's M, F11 and F12.
/// </summary>
public sealed class WindowInputStep
{
    // What a press of each button does outside the menu and in it: the host's commands and the focus's steps.
    private static readonly (DeviceButton Button, HostPress Press)[] HostPresses =
        [(DeviceButton.Escape, HostPress.Back), (DeviceButton.P, HostPress.Pause), (DeviceButton.M, HostPress.Mute), (DeviceButton.F11, HostPress.Fullscreen), (DeviceButton.F12, HostPress.Photo),
         (DeviceButton.Up, HostPress.Up), (DeviceButton.Down, HostPress.Down), (DeviceButton.Left, HostPress.Left), (DeviceButton.Right, HostPress.Right),
         (DeviceButton.PadStart, HostPress.GamepadStart), (DeviceButton.PadEast, HostPress.Cancel),
         (DeviceButton.PadUp, HostPress.Up), (DeviceButton.PadDown, HostPress.Down), (DeviceButton.PadLeft, HostPress.Left), (DeviceButton.PadRight, HostPress.Right),
         (DeviceButton.Tab, HostPress.Next)];

    // The buttons the game or the host reads as levels, each through its own queue of presses.
    private static readonly DeviceButton[] Levels =
        [DeviceButton.MouseLeft, DeviceButton.Space, DeviceButton.PadSouth, DeviceButton.Enter, DeviceButton.PadEast, DeviceButton.Digit1, DeviceButton.Digit2, DeviceButton.Digit3];

    // The keys that press a button of the screen, and which: the focused one, or a card of the top screen.
    private static readonly (DeviceButton Key, int Card)[] Pressers =
        [(DeviceButton.Enter, 0), (DeviceButton.PadEast, 0), (DeviceButton.Digit1, 1), (DeviceButton.Digit2, 2), (DeviceButton.Digit3, 3)];

    private readonly SessionDriver session;
    private readonly PressLevel[] queues = new PressLevel[64];
    private readonly bool[] held = new bool[64];
    private readonly bool[] wasHeld = new bool[64];
    private readonly ButtonPress press = new();
    private readonly DeviceFrame scriptFrame = new();
    private ButtonSet scripted;
    // The game's frames run when the window's last frame was read: a drawn frame may run none.
    private int framesAtLastRead = -1;
    // Stores the window's place once a move settles; made at the first frame the window is one.
    private PlacementTracker? placement;
    private PixelRect? lastPlace;
    private IReadOnlyList<Screen> screens = [];
    private double seconds;
    private bool everFocused;
    private bool focusLost;
    private bool minimised;

    internal WindowInputStep(SessionDriver session)
    {
        this.session = session;
        foreach (var b in Levels) queues[(int)b] = new PressLevel();
    }

    /// <summary>The keyboard's focus over the game's screens; the session draws its ring.</summary>
    public UiFocus Focus { get; } = new();

    /// <summary>Reads one frame of the devices into the session: its pauses, the game's input, the menu and the settings.</summary>
    public void Apply(DeviceFrame frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        TrackWindow(frame);
        TrackPlace(frame);
        if (!session.ScriptDriven)
        {
            Read(frame, fromScript: false);
            return;
        }
        // The player's own M, F11 and F12 still act on a scripted session; the rest is the script's.
        var pressed = HostPressesOf(frame);
        if ((pressed & HostPress.Mute) != 0) session.ToggleMute();
        if ((pressed & HostPress.Fullscreen) != 0) session.Settings.Fullscreen = !session.Settings.Fullscreen;
        if ((pressed & HostPress.Photo) != 0) session.TakePhoto();
    }

    /// <summary>A script's key going down or up, read at once as a frame of the devices in which only that key changed.</summary>
    public void Script(DeviceButton button, bool down)
    {
        scripted = down ? scripted.With(button) : scripted.Without(button);
        scriptFrame.Down = scripted;
        scriptFrame.ScreenSize = session.Host.Input.ScreenSize;
        scriptFrame.Edges.Clear();
        if (down) scriptFrame.Edges.Add(new ButtonEdge(button, true, 0));
        Read(scriptFrame, fromScript: true);
    }

    private void Read(DeviceFrame frame, bool fromScript)
    {
        var input = session.Host.Input;
        var menu = session.Menu;
        // A drawn frame shorter than what was left of a tick runs no game frame: the levels it showed were never read, and stay.
        // A script's keys come at the game's own frames.
        var frames = input.Frames;
        var lastRead = fromScript || frames != framesAtLastRead;
        if (!fromScript) framesAtLastRead = frames;
        foreach (var b in Levels)
        {
            var i = (int)b;
            wasHeld[i] = held[i];
            // A press counts for the game only over the window, and only while it has focus where focus is reported at all.
            var presses = b == DeviceButton.MouseLeft && !(frame.MouseOverWindow && (frame.Focused || !everFocused)) ? 0 : PressesOf(frame, b);
            held[i] = queues[i].Next(presses, frame.Down.Has(b), lastRead);
        }
        var south = held[(int)DeviceButton.PadSouth];
        var enter = held[(int)DeviceButton.Enter];
        input.SetKey(Key.Space, held[(int)DeviceButton.Space] || south);
        input.SetKey(Key.Enter, enter);

        var back = frame.Down.Has(DeviceButton.Shift);
        foreach (var edge in frame.Edges)
        {
            if (!edge.Down) continue;
            foreach (var (button, command) in HostPresses)
                if (edge.Button == button) Command(command, back);
        }
        // Enter and the south button press the menu's focused row when let go, as a click lands on the release.
        if (menu.IsOpen) menu.ConfirmHeld(enter || south);
        PressScreenButtons(menu.IsOpen, lastRead);
        if (!press.Apply(input) && !fromScript)
        {
            input.PointerHeld = held[(int)DeviceButton.MouseLeft];
            input.PointerPosition = frame.Mouse;
        }
        // The ring shows what the keys act on; a click is the mouse's, and hides it.
        if (!fromScript && PressesOf(frame, DeviceButton.MouseLeft) > 0) Focus.RingVisible = false;
    }

    // Return, the pad's east button and 1 to 3 press a button of the game's screen when they go down, and let it go when they do.
    private void PressScreenButtons(bool menuOpen, bool lastRead)
    {
        // A button's press and release stay where they are until the game has read them.
        if (lastRead)
            foreach (var (key, _) in Pressers) press.Follow(key, held[(int)key]);
        if (menuOpen) return;
        var engine = session.Engine;
        foreach (var (key, card) in Pressers)
        {
            var i = (int)key;
            if (!held[i] || wasHeld[i] || press.Active) continue;
            var button = card == 0 ? Focus.Refresh(engine) : Dialogs.TopDialog.CardOnScreen(engine, card);
            if (!press.Start(key, button, session.Host.Input.ScreenSize)) continue;
            if (card == 0) Focus.RingVisible = true;
            else Focus.Focus(engine, button!);
        }
    }

    private void Command(HostPress command, bool back)
    {
        var settings = session.Settings;
        var menu = session.Menu;
        switch (command)
        {
            case HostPress.Mute: session.ToggleMute(); break;
            case HostPress.Fullscreen: settings.Fullscreen = !settings.Fullscreen; break;
            case HostPress.Photo: session.TakePhoto(); break;
            case HostPress.Back: menu.Back(); break;
            // The pad's east button goes back in the menu; outside it, it presses the focused button.
            case HostPress.Cancel: if (menu.IsOpen) menu.Back(); break;
            case HostPress.Pause or HostPress.GamepadStart: menu.Toggle(); break;
            default:
                if (menu.IsOpen) Navigate(menu, command, back);
                else Focus.Move(session.Engine, FocusOf(command, back));
                break;
        }
    }

    private static FocusMove FocusOf(HostPress command, bool back) => command switch
    {
        HostPress.Up => FocusMove.Up,
        HostPress.Down => FocusMove.Down,
        HostPress.Left => FocusMove.Left,
        HostPress.Right => FocusMove.Right,
        _ => back ? FocusMove.Previous : FocusMove.Next,
    };

    private static int PressesOf(DeviceFrame frame, DeviceButton button)
    {
        var n = 0;
        foreach (var edge in frame.Edges)
            if (edge.Down && edge.Button == button) n++;
        return n;
    }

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

    // The keys and the pad move through an open menu's rows (Tab as down, Shift+Tab as up) and change the focused one.
    private static void Navigate(Menu.PauseMenu menu, HostPress command, bool back)
    {
        switch (command)
        {
            case HostPress.Up: menu.MoveFocus(-1); break;
            case HostPress.Down: menu.MoveFocus(1); break;
            case HostPress.Next: menu.MoveFocus(back ? -1 : 1); break;
            case HostPress.Left: menu.ChangeFocused(-1); break;
            case HostPress.Right: menu.ChangeFocused(1); break;
        }
    }
}
