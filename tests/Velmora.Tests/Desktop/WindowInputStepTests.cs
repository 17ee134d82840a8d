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
    private readonly TestData data;
    private readonly SessionDriver session;

    public WindowInputStepTests()
    {
        data = new TestData();
        var options = new HostOptions { Headless = true, DataDir = data.Folder };
        session = new SessionDriver(GameWorld.Create(options.GameHost()), options, new HeadlessFrontend());
        session.Engine.LoadScene("MainScene");
    }

    public void Dispose() => data.Dispose();

    // One frame of the window: its device levels applied, then the snapshot the game reads (none while it stands still).
    private InputSnapshot Frame(DeviceFrame frame)
    {
        WindowInputStep.Apply(frame, session);
        return session.Engine.IsSuspended ? InputSnapshot.Empty : session.Host.Input.Next();
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void TheGamepadSouthButtonIsAFingerOnTheStageAsSpaceIs(bool pad, bool space)
    {
        var held = new DeviceFrame { GamepadSouthHeld = pad, SpaceHeld = space };
        var down = Frame(held);
        Assert.Equal((true, true, false), (down.StagePointer.Down, down.StagePointer.Held, down.StagePointer.Up));
        // A stage finger, not a UI pointer: buttons never see it.
        Assert.False(down.Pointer.Any);
        Assert.True(Frame(held).StagePointer is { Held: true, Down: false });
        var up = Frame(default);
        Assert.Equal((false, false, true), (up.StagePointer.Down, up.StagePointer.Held, up.StagePointer.Up));
    }

    [Theory]
    [InlineData(HostPress.GamepadStart, MenuPage.Main)]
    [InlineData(HostPress.Pause, MenuPage.Main)]
    [InlineData(HostPress.Back, MenuPage.Main)]
    [InlineData(HostPress.Mute, MenuPage.Closed)]
    [InlineData(HostPress.None, MenuPage.Closed)]
    public void StartPAndEscOpenTheMenuAndNothingQuits(HostPress press, MenuPage page)
    {
        Frame(new DeviceFrame { Pressed = press });
        Assert.Equal(page, session.Menu.Page);
        Assert.Equal(page != MenuPage.Closed, session.Engine.IsSuspended);

        // The same press again: Start and P close the menu, Esc goes back from the main page, which closes it too.
        Frame(new DeviceFrame { Pressed = press });
        Assert.Equal(MenuPage.Closed, session.Menu.Page);
    }

    [Fact]
    public void MMutesAndUnmutesAndF11SwitchesFullscreenThroughTheStoredSettings()
    {
        Frame(new DeviceFrame { Pressed = HostPress.Mute | HostPress.Fullscreen });
        Assert.True(session.Settings.Muted);
        Assert.True(session.Settings.Fullscreen);
        Assert.True(DesktopSettings.Load().Muted);
        Frame(new DeviceFrame { Pressed = HostPress.Mute });
        Assert.False(DesktopSettings.Load().Muted);
    }

    [Fact]
    public void AScriptWithInputOwnsTheStageFingerAndTheMenuKeys()
    {
        session.Schedule(InputScript.Parse("500 key space down\n"));
        var frame = Frame(new DeviceFrame { GamepadSouthHeld = true, LeftHeld = true, Mouse = new Vector2(10, 10), Pressed = HostPress.GamepadStart | HostPress.Back });
        Assert.False(frame.StagePointer.Any);
        Assert.False(session.Menu.IsOpen);
    }

    // One word a frame: a press of the host's keys or pad, or a confirm key let go after a frame held.
    private void Play(IEnumerable<string> words)
    {
        foreach (var word in words)
        {
            switch (word)
            {
                case "enter" or "a":
                    Frame(word == "enter" ? new DeviceFrame { EnterHeld = true } : new DeviceFrame { GamepadSouthHeld = true });
                    Frame(default);
                    break;
                default:
                    Frame(new DeviceFrame { Pressed = Enum.Parse<HostPress>(word, ignoreCase: true) });
                    break;
            }
        }
    }

    [Theory]
    [InlineData("gamepadStart down a", "settings", "settings/music")]
    [InlineData("gamepadStart down enter right", "settings", "musicVolume=90")]
    [InlineData("gamepadStart down a down down right", "settings", "muted=True")]
    [InlineData("gamepadStart down a down down down down left", "settings", "language=Portuguese")]
    [InlineData("gamepadStart down a up a", "main", "main/button_resume")]
    [InlineData("gamepadStart down a cancel", "main", "main/button_resume")]
    [InlineData("gamepadStart cancel", "closed", "")]
    [InlineData("gamepadStart a", "closed", "")]
    [InlineData("pause up enter", "main", "quit")]
    public void TheArrowKeysAndThePadMoveThroughTheMenu(string words, string page, string expected)
    {
        Play(words.Split(' '));
        Assert.Equal(page, session.Menu.Page.ToString().ToLowerInvariant());
        if (expected == "quit") Assert.True(session.QuitRequested);
        else if (expected.Contains('=', StringComparison.Ordinal))
        {
            var (field, value) = (expected.Split('=')[0], expected.Split('=')[1]);
            var settings = DesktopSettings.Load();
            var actual = field switch
            {
                "musicVolume" => settings.MusicVolume.ToString(System.Globalization.CultureInfo.InvariantCulture),
                "muted" => settings.Muted.ToString(),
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
        Frame(new DeviceFrame { GamepadSouthHeld = true });
        Frame(new DeviceFrame { GamepadSouthHeld = true, Pressed = HostPress.GamepadStart });
        Frame(new DeviceFrame { GamepadSouthHeld = true });
        Frame(default);
        Assert.Equal(MenuPage.Main, session.Menu.Page);
        // The game never saw the finger go: it still holds it, and hears the let-go when the menu closes.
        Assert.True(Frame(new DeviceFrame { Pressed = HostPress.GamepadStart }).StagePointer.Up);
    }
}
