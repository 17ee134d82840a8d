using System.Numerics;
using Velmora.Desktop;
using Velmora.Desktop.Input;
using Velmora.Desktop.Menu;
using Velmora.Desktop.Scripting;
using Velmora.Platform.Input;
using Velmora.Tests.Fixtures;
using Xunit;

namespace Velmora.Tests.Desktop;

/// <summary>
/// What the window's devices mean for the game and the host, fed as the window reads them, frame by
/// frame: the gamepad's south button is a finger held on the stage, Start opens the menu, Esc no
/// longer quits.
/// </summary>
public sealed class WindowInputStepTests : IDisposable
{
    private readonly TestSession fixture = new();
    private readonly SessionDriver session;

    public WindowInputStepTests()
    {
        session = fixture.Start();
        session.Engine.LoadScene("MainScene");
    }

    public void Dispose() => fixture.Dispose();

    // One frame of the window: what its devices gave read by the session, then the snapshot the game reads (none while it stands still).
    private InputSnapshot Frame(DeviceFrame frame)
    {
        session.Apply(frame);
        return session.Engine.IsSuspended ? session.Host.Input.Unread() : session.Host.Input.Next();
    }

    // A frame of the window with these buttons down as it began, and these pressed since the last one (held or not now).
    private static DeviceFrame Devices(ButtonSet down = default, params DeviceButton[] pressed)
    {
        var frame = new DeviceFrame { ScreenSize = new Vector2(540, 960), Down = down, MouseOverWindow = true };
        foreach (var b in pressed) frame.Edges.Add(new ButtonEdge(b, true, 0));
        return frame;
    }

    private static DeviceFrame Pressing(params DeviceButton[] pressed) => Devices(default, pressed);

    private static DeviceFrame Holding(params DeviceButton[] down) => Devices(ButtonSet.Of(down));

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void TheGamepadSouthButtonIsAFingerOnTheStageAsSpaceIs(bool pad, bool space)
    {
        var held = Holding([.. pad ? [DeviceButton.PadSouth] : Array.Empty<DeviceButton>(), .. space ? [DeviceButton.Space] : Array.Empty<DeviceButton>()]);
        var down = Frame(held);
        Assert.Equal((true, true, false), (down.StagePointer.Down, down.StagePointer.Held, down.StagePointer.Up));
        // A stage finger, not a UI pointer: buttons never see it.
        Assert.False(down.Pointer.Any);
        Assert.True(Frame(held).StagePointer is { Held: true, Down: false });
        var up = Frame(Holding());
        Assert.Equal((false, false, true), (up.StagePointer.Down, up.StagePointer.Held, up.StagePointer.Up));
    }

    [Theory]
    [InlineData(DeviceButton.PadStart, MenuPage.Main)]
    [InlineData(DeviceButton.P, MenuPage.Main)]
    [InlineData(DeviceButton.Escape, MenuPage.Main)]
    [InlineData(DeviceButton.M, MenuPage.Closed)]
    [InlineData(DeviceButton.PadEast, MenuPage.Closed)]
    public void StartPAndEscOpenTheMenuAndNothingQuits(DeviceButton press, MenuPage page)
    {
        Frame(Pressing(press));
        Assert.Equal(page, session.Menu.Page);
        Assert.Equal(page != MenuPage.Closed, session.Engine.IsSuspended);

        // The same press again: Start and P close the menu, Esc goes back from the main page, which closes it too.
        Frame(Pressing(press));
        Assert.Equal(MenuPage.Closed, session.Menu.Page);
    }

    [Fact]
    public void MMutesAndUnmutesAndF11SwitchesFullscreenThroughTheStoredSettings()
    {
        Frame(Pressing(DeviceButton.M, DeviceButton.F11));
        Assert.True(session.Settings.Muted);
        Assert.True(session.Settings.Fullscreen);
        Assert.True(DesktopSettings.Load().Muted);
        Frame(Pressing(DeviceButton.M));
        Assert.False(DesktopSettings.Load().Muted);
    }

    [Fact]
    public void F12AsksForAPhotoOfTheNextFrameAndHoldingItAsksOnce()
    {
        Frame(Holding(DeviceButton.F12));
        Assert.False(session.PhotoWanted);
        Frame(Pressing(DeviceButton.F12));
        Assert.True(session.PhotoWanted);
    }

    // A press the window library's levels missed (released again before the frame began) is held for one
    // frame and let go in the next, but only over the window and, once the window has had focus, with it.
    [Theory]
    [InlineData(true, true, true, true)]
    [InlineData(true, false, false, true)]
    [InlineData(true, false, true, false)]
    [InlineData(false, true, true, false)]
    public void ATapBetweenTwoFramesIsHeldForOneOverTheWindowWithFocus(bool overWindow, bool focused, bool focusedBefore, bool held)
    {
        if (focusedBefore) Frame(new DeviceFrame { Focused = true, MouseOverWindow = true });
        var tap = Pressing(DeviceButton.MouseLeft);
        tap.Focused = focused;
        tap.MouseOverWindow = overWindow;
        tap.Mouse = new Vector2(270, 300);
        Frame(tap);
        Assert.Equal(held, session.Host.Input.PointerHeld);
        var next = Devices();
        next.Focused = focused;
        Frame(next);
        Assert.False(session.Host.Input.PointerHeld);
    }

    // Windows' mouse messages between frames, as the window's procedure hears them ("|" is a frame's start;
    // WM_LBUTTONDOWN 0x201, WM_LBUTTONUP 0x202, WM_LBUTTONDBLCLK 0x203, WM_MOUSEMOVE 0x200, WM_RBUTTONDOWN 0x204),
    // and whether each frame holds the pointer: each press is seen for at least one frame and let go in
    // the next, in order, however quickly it was released; a double click's second press is a press.
    [Theory]
    [InlineData("201 202 |", "1 0")]
    [InlineData("201 202 | | 201 202 | | 201 202 |", "1 0 1 0 1 0")]
    [InlineData("201 202 | 200 | 203 202 |", "1 0 1 0")]
    [InlineData("204 205 200 |", "0 0")]
    [InlineData("201 | | 202 |", "1 1 0 0")]
    public void ClicksTheWindowsMessagesBringAreEachHeldForAFrameThenLetGo(string messages, string held)
    {
        var source = new Velmora.Desktop.Windows.WindowMessagePresses(0, 0);
        var down = false;
        var seen = new List<string>();
        foreach (var between in (messages + " ").Split('|'))
        {
            foreach (var m in between.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var message = uint.Parse(m, System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture);
                source.Hear(message, 0);
                if (Velmora.Desktop.Windows.WindowMessagePresses.LeftButton(message) is { } d) down = d;
            }
            // The window library's level of the button as the frame begins, and the presses the source heard.
            var frame = Devices(down ? ButtonSet.Of(DeviceButton.MouseLeft) : ButtonSet.None);
            source.Drain(frame.Edges);
            Frame(frame);
            seen.Add(session.Host.Input.PointerHeld ? "1" : "0");
        }
        Assert.Equal(held, string.Join(' ', seen));
    }

    // Focus and minimising are the player leaving the game, but focus only where the window system reports it at all.
    [Theory]
    [InlineData("unfocused unfocused", "")]
    [InlineData("focused unfocused", "FocusLost")]
    [InlineData("focused unfocused focused", "")]
    [InlineData("focused minimised", "FocusLost Minimised")]
    [InlineData("unfocused minimised unfocused", "")]
    public void LosingFocusOrMinimisingPausesTheGameUntilItComesBack(string frames, string reasons)
    {
        foreach (var word in frames.Split(' '))
            Frame(new DeviceFrame { Focused = word == "focused", Minimised = word == "minimised" });
        var held = new[] { Velmora.Platform.Core.PauseReason.FocusLost, Velmora.Platform.Core.PauseReason.Minimised }.Where(session.Engine.IsPausedFor);
        Assert.Equal(reasons, string.Join(' ', held));
    }

    [Fact]
    public void AScriptWithInputOwnsTheStageFingerAndTheMenuKeys()
    {
        session.Schedule(InputScript.Parse("500 key space down\n"));
        var frame = Frame(Devices(ButtonSet.Of(DeviceButton.PadSouth, DeviceButton.MouseLeft), DeviceButton.PadStart, DeviceButton.Escape));
        Assert.False(frame.StagePointer.Any);
        Assert.False(session.Menu.IsOpen);
        // Nor does the window's focus pause it: the script's own steps stand for leaving.
        Frame(new DeviceFrame { Focused = true });
        Frame(new DeviceFrame { Minimised = true });
        Assert.False(session.Engine.IsPaused);
    }

    // One word a frame: a press of a key or a pad button (several joined by "+" in the same frame), or a confirm key let go after a frame held.
    private void Play(IEnumerable<string> words)
    {
        foreach (var word in words)
        {
            switch (word)
            {
                case "enter" or "a":
                    Frame(Holding(word == "enter" ? DeviceButton.Enter : DeviceButton.PadSouth));
                    Frame(Holding());
                    break;
                default:
                    Frame(Pressing([.. word.Split('+').Select(w => Enum.Parse<DeviceButton>(w, ignoreCase: true))]));
                    break;
            }
        }
    }

    [Theory]
    [InlineData("padStart down a", "settings", "settings/music")]
    [InlineData("padStart down enter right", "settings", "musicVolume=90")]
    [InlineData("padStart down a down down right", "settings", "muted=True")]
    [InlineData("padStart down a down down down down down left", "settings", "language=Portuguese")]
    [InlineData("padStart down a down down down down a", "settings", "ghost=False")]
    [InlineData("padStart down down a", "closed", "")]
    [InlineData("padStart down down down a", "records", "records/card/button_records_close")]
    [InlineData("padStart down down down a a", "main", "main/button_resume")]
    [InlineData("padStart down down down down a", "closed", "photo")]
    [InlineData("padStart padDown a padUp a", "main", "main/button_resume")]
    [InlineData("padStart down a padEast", "main", "main/button_resume")]
    [InlineData("padStart padEast", "closed", "")]
    [InlineData("padStart a", "closed", "")]
    [InlineData("p up enter", "main", "quit")]
    // Two taps heard in one frame (a slow frame, or keys 12 ms apart on a system that reads them once a frame) step twice.
    [InlineData("p down+down", "main", "main/button_howto")]
    [InlineData("padStart down a down+padDown right", "settings", "muted=True")]
    public void TheArrowKeysAndThePadMoveThroughTheMenu(string words, string page, string expected)
    {
        Play(words.Split(' '));
        Assert.Equal(page, session.Menu.Page.ToString().ToLowerInvariant());
        if (expected == "quit") Assert.True(session.QuitRequested);
        else if (expected == "photo") Assert.True(session.PhotoWanted);
        else if (expected.Contains('=', StringComparison.Ordinal))
        {
            var (field, value) = (expected.Split('=')[0], expected.Split('=')[1]);
            var settings = DesktopSettings.Load();
            var actual = field switch
            {
                "musicVolume" => settings.MusicVolume.ToString(System.Globalization.CultureInfo.InvariantCulture),
                "muted" => settings.Muted.ToString(),
                "ghost" => Velmora.Util.Constants.ProgressSchema.GhostOn.Load().ToString(),
                _ => Localize.Instance.LanguageName,
            };
            Assert.Equal(value, actual);
        }
        else Assert.Equal(expected.Length == 0 ? null : expected, session.Menu.FocusedRow);
        Assert.False(expected != "quit" && session.QuitRequested);
    }

    [Fact]
    public void TheSouthButtonHeldWhenTheMenuOpensPressesNothingWhenLetGo()
    {
        Frame(Holding(DeviceButton.PadSouth));
        Frame(Devices(ButtonSet.Of(DeviceButton.PadSouth), DeviceButton.PadStart));
        Frame(Holding(DeviceButton.PadSouth));
        Frame(Holding());
        Assert.Equal(MenuPage.Main, session.Menu.Page);
        // The game never saw the finger go: it still holds it, and hears the let-go when the menu closes.
        Assert.True(Frame(Pressing(DeviceButton.PadStart)).StagePointer.Up);
    }
}
