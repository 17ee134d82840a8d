using System.Numerics;
using Velmora.Desktop;
using Velmora.Desktop.Input;
using Velmora.Dialogs;
using Velmora.Manager;
using Velmora.Platform.Input;
using Velmora.Platform.Ui;
using Velmora.Tests.Fixtures;
using Velmora.Util.Constants;
using Xunit;

namespace Velmora.Tests.Desktop;

/// <summary>
/// Every button of the game's screens answers the keyboard and the pad as it answers the mouse: the
/// focus starts on each screen's default, the keys move it, Return and the pad's east button press the
/// focused button and 1 to 3 the cards, through the same press and release as a click; no press of a
/// key or a button is lost between frames.
/// </summary>
public sealed class KeyboardButtonTests : IDisposable
{
    private readonly TestSession fixture = new();
    private readonly SessionDriver session;

    public KeyboardButtonTests()
    {
        session = fixture.Start();
        session.Engine.LoadScene("MainScene");
        // Past the splash, and past the dialog's first moments, in which its buttons take no press.
        session.Host.Step(60);
    }

    public void Dispose() => fixture.Dispose();

    private static Velmora.Model.Player Player => PlayerDataManager.Instance!.Player;

    // A played game: coins to spend and the cards on the top screen.
    private void Played(long coins)
    {
        ProgressSchema.IsFirstPlay.Save(false);
        Player.Money = coins;
        session.Engine.LoadScene("MainScene");
        session.Host.Step(60);
    }

    // One drawn frame: the devices read, then the game's frame.
    private InputSnapshot Frame(DeviceFrame frame)
    {
        session.Apply(frame);
        session.Host.Step();
        return session.Engine.Input;
    }

    private static DeviceFrame Devices(ButtonSet down = default, params DeviceButton[] pressed)
    {
        var frame = new DeviceFrame { ScreenSize = ReferenceFrame.Size, Down = down, MouseOverWindow = true, Mouse = new Vector2(-1, -1) };
        foreach (var b in pressed) frame.Edges.Add(new ButtonEdge(b, true, 0));
        return frame;
    }

    // A key tapped between two frames, then a frame with nothing, then one more for the press's click to land.
    private void Tap(DeviceButton key, ButtonSet alsoDown = default)
    {
        Frame(Devices(alsoDown, key));
        Frame(Devices(alsoDown));
        Frame(Devices(alsoDown));
    }

    private string? Focused => session.Focus.Refresh(session.Engine)?.Name;

    // What the game saw of one button's level, frame by frame, from the presses heard before each frame (a digit, "." for none), whether it was down then ("d"),
    // and "!" first when nothing read the level shown in the frame before (a drawn frame that ran no tick of the game).
    [Theory]
    [InlineData("1 . .", "1 0 0", "a tap between two frames is held for one")]
    [InlineData("2 . . .", "1 0 1 0", "two taps between two frames: both, in turn")]
    [InlineData("1d d d .", "1 1 1 0", "a hold lasts as long as it is held")]
    [InlineData("1d 1d d .", "1 0 1 0", "let go and pressed again between frames: let go for a frame, then held again")]
    [InlineData("d d .", "1 1 0", "down before the first frame")]
    [InlineData("2 1 . . . .", "1 0 1 0 1 0", "three taps over two frames")]
    [InlineData("1 !. . .", "1 1 0 0", "a tap shown in a frame nobody read stays until one is")]
    [InlineData("2 . !. . .", "1 0 0 1 0", "the let-go between two taps stays until it is read")]
    [InlineData("1 !1 !. . . .", "1 1 1 0 1 0", "a tap heard while the last went unread waits its turn")]
    public void EveryPressHeardIsSeenHeldForAFrameAndLetGoInTheNextInOrder(string heard, string seen, string what)
    {
        var level = new PressLevel();
        var levels = heard.Split(' ').Select(f =>
        {
            var read = !f.StartsWith('!');
            f = f.TrimStart('!');
            return level.Next(f.Length > 0 && char.IsDigit(f[0]) ? f[0] - '0' : 0, f.EndsWith('d'), read) ? "1" : "0";
        });
        var shown = string.Join(' ', levels);
        Assert.True(seen == shown, $"{what}: {shown}");
        Assert.Equal(0, level.Waiting);
    }

    [Fact]
    public void TwoTapsOfSpaceBetweenTwoFramesTouchTheStageTwice()
    {
        var stage = new List<string>();
        foreach (var frame in new[] { Devices(default, DeviceButton.Space, DeviceButton.Space), Devices(), Devices(), Devices() })
        {
            var s = Frame(frame).StagePointer;
            stage.Add(s.Down ? "down" : s.Up ? "up" : s.Held ? "held" : "-");
        }
        Assert.Equal("down up down up", string.Join(' ', stage));
    }

    [Fact]
    public void ReturnPressesTheFocusedButtonThroughAPressAndAReleaseAndLeavesNoTapMarkForTheSlope()
    {
        // On a first play the vibration switch is the top screen's only button.
        Assert.Equal("button_vibration", Focused);
        var before = ProgressSchema.IsVibration.Load();
        var events = session.UiEvents;
        Frame(Devices(ButtonSet.Of(DeviceButton.Enter), DeviceButton.Enter));
        // Held: the button looks pressed, as under a held mouse button.
        Assert.True(events.Pressed is { IsPressed: true, Name: "button_vibration" });
        Frame(Devices(ButtonSet.Of(DeviceButton.Enter)));
        Assert.Equal(before, ProgressSchema.IsVibration.Load());
        Frame(Devices());
        Frame(Devices());
        Assert.Equal(!before, ProgressSchema.IsVibration.Load());
        Assert.True(session.Focus.RingVisible);
        // The slope heard the release of that press, as it hears a click's: no mark is left to swallow the next touch, and no run began.
        Assert.False(ProgressSchema.IsButtonTapTop.Load());
        Assert.False(AppUtil.IS_PLAYING);
        Tap(DeviceButton.Space);
        Assert.True(AppUtil.IS_PLAYING);
    }

    [Fact]
    public void AKeyTappedInADrawnFrameThatRunsNoTickOfTheGameStillPressesTheButton()
    {
        // A window drawing 240 frames a second runs a tick of the game in one frame of four: the tap is made in each of the four.
        var fast = fixture.Start(configure: o => o with { FixedTicks = true });
        fast.Host.FrameTime = 1f / 240f;
        fast.Engine.LoadScene("MainScene");
        fast.Host.Step(240);
        var before = ProgressSchema.IsVibration.Load();
        var toggles = 0;
        for (var phase = 0; phase < 4; phase++)
        {
            fast.Apply(Devices(default, DeviceButton.Enter));
            fast.Host.Step();
            for (var i = 0; i < 12 + phase; i++)
            {
                fast.Apply(Devices());
                fast.Host.Step();
            }
            if (ProgressSchema.IsVibration.Load() != before) toggles++;
            before = ProgressSchema.IsVibration.Load();
        }
        Assert.Equal(4, toggles);
    }

    [Theory]
    [InlineData(DeviceButton.Digit1, 2, 1, 1)]
    [InlineData(DeviceButton.Digit2, 1, 2, 1)]
    [InlineData(DeviceButton.Digit3, 1, 1, 2)]
    public void OneToThreeBuyTheThreeCards(DeviceButton key, int power, int speed, int earning)
    {
        Played(coins: 10_000);
        Tap(key);
        Assert.Equal((power, speed, earning), (Player.LevelPower, Player.LevelSpeed, Player.LevelEarning));
        Assert.True(Player.Money < 10_000);
        Assert.False(ProgressSchema.IsButtonTapTop.Load());
    }

    [Fact]
    public void TabShiftTabTheArrowsAndThePadMoveTheFocusOverTheTopScreenAndThePadsEastButtonPressesIt()
    {
        Played(coins: 10_000);
        // The first card bought with coins is where the focus starts; the switch at the top comes first in reading order.
        Assert.Equal("button_upgrade_power", Focused);
        Assert.False(session.Focus.RingVisible);
        Tap(DeviceButton.Tab);
        Assert.Equal("button_upgrade_speed", Focused);
        Assert.True(session.Focus.RingVisible);
        Tap(DeviceButton.Tab, ButtonSet.Of(DeviceButton.Shift));
        Assert.Equal("button_upgrade_power", Focused);
        // Two taps heard in one frame move it twice.
        Frame(Devices(default, DeviceButton.Tab, DeviceButton.Tab));
        Assert.Equal("button_upgrade_earning", Focused);
        Frame(Devices(default, DeviceButton.Left, DeviceButton.Left));
        Assert.Equal("button_upgrade_power", Focused);
        Tap(DeviceButton.Right);
        Tap(DeviceButton.PadRight);
        Assert.Equal("button_upgrade_earning", Focused);
        // Up leaves the row of cards for a button above it, and the pad's down comes back to a card, which its east button buys.
        Tap(DeviceButton.Up);
        Assert.DoesNotContain("button_upgrade", Focused, StringComparison.Ordinal);
        Tap(DeviceButton.PadDown);
        Assert.StartsWith("button_upgrade_", Focused, StringComparison.Ordinal);
        var before = Player.LevelPower + Player.LevelSpeed + Player.LevelEarning;
        Tap(DeviceButton.PadEast);
        Assert.Equal(before + 1, Player.LevelPower + Player.LevelSpeed + Player.LevelEarning);
        // A click of the mouse hides the ring; the keys show it again.
        Tap(DeviceButton.MouseLeft);
        Assert.False(session.Focus.RingVisible);
    }

    [Fact]
    public void TheResultAndResumeDialogsStartOnThePlainCollectNeverOnTheVideo()
    {
        Played(coins: 0);
        MoneyManager.offlineRewardMoney = 40;
        DialogManager.Instance!.Show(DialogId.ResumeDialog);
        session.Host.Step(40);
        Assert.NotNull(session.Focus.Refresh(session.Engine)!.GetComponent<Velmora.UI.ButtonResumeCollect>());
        Tap(DeviceButton.Enter);
        Assert.Equal(40, Player.Money);
        Assert.True(DialogManager.Instance.isCurrentDialogId(DialogId.TopDialog));

        MoneyManager.blockDestroyMoney = 25;
        DialogManager.Instance.Hide(DialogId.TopDialog);
        DialogManager.Instance.Show(DialogId.ResultDialog);
        session.Host.Step(40);
        Assert.NotNull(session.Focus.Refresh(session.Engine)!.GetComponent<Velmora.UI.ButtonCollect>());
        Assert.Contains(session.Focus.Reachable(session.Engine), b => b.GetComponent<Velmora.UI.ButtonVideoCollect>() != null);
    }

    [Fact]
    public void MSaysMutedOrSoundOnForAMomentOverEverything()
    {
        Tap(DeviceButton.M);
        Assert.True(session.Settings.Muted);
        Assert.Equal("Muted", session.Toast.ShownText);
        Tap(DeviceButton.M);
        Assert.Equal("Sound on", session.Toast.ShownText);
        session.Toast.Step(Toast.ShowSeconds);
        Assert.Null(session.Toast.ShownText);
    }
}
