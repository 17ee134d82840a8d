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
        TestGame.NewHost();
        data = new TestData();
        session = new SessionDriver(new HostOptions { Headless = true }, new HeadlessFrontend());
        session.Engine.LoadScene("MainScene");
    }

    public void Dispose() => data.Dispose();

    // One frame of the window: its device levels applied, then the snapshot the game would read.
    private InputSnapshot Frame(DeviceFrame frame)
    {
        WindowInputStep.Apply(frame, session);
        return session.Host.Input.Next();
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
}
