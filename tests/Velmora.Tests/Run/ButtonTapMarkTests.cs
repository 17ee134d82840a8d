using Velmora.Dialogs;
using Velmora.Platform.Sdk;
using Velmora.Platform.Storage;
using Velmora.Platform.Ui;
using Velmora.Tests.Fixtures;
using Velmora.UI;
using Velmora.Util.Constants;
using Xunit;

namespace Velmora.Tests.Run;

/// <summary>
/// A button's tap never starts a run, and it never swallows the player's next touch either: after
/// each way of pressing a button through the real overlay and scene reload, one touch of the slope
/// starts the run.
/// </summary>
public sealed class ButtonTapMarkTests
{
    private static readonly AdNetworkSettings Fills = new(0f, 1f, 0f, 1f);

    /// <summary>A player past the first play on the top screen, with a video loaded and a video card shown (an even play count).</summary>
    private static ScreenWorld OnTopScreen()
    {
        var w = new ScreenWorld(Fills, arrangeStore: _ => ScreenWorld.Veteran(playCount: 4, money: 1000));
        Platform.Device.Device.SplashFinished = true;
        w.Revisit();
        w.StepSeconds(0.5f);
        return w;
    }

    private static void ToResult(ScreenWorld w)
    {
        w.RunToLanding();
        w.StepUntil(() => w.Dialogs.isCurrentDialogId(DialogId.ResultDialog), 600);
    }

    // The same press and release a key or a pad gives a focused button: the button's own, with no touch of the stage.
    private static void PressWithoutTheStage(ScreenWorld w, string name)
    {
        var button = w.Component<Button>(name);
        w.StepUntil(() => Extensions.ButtonExtensions.TakesPressNow(button), 60);
        ((IPointerDownHandler)button).OnPointerDown();
        w.Step(3);
        ((IPointerUpHandler)button).OnPointerUp();
        ((IPointerClickHandler)button).OnPointerClick();
        w.Step();
    }

    public static TheoryData<string> Presses => ["a video upgrade", "a coin purchase", "a plain collect", "a video collect", "a resume collect", "a resume video collect", "a purchase pressed without the stage"];

    [Theory]
    [MemberData(nameof(Presses))]
    public void AfterAButtonOneTouchOfTheSlopeStartsTheRun(string press)
    {
        using var w = OnTopScreen();
        switch (press)
        {
            case "a video upgrade":
                w.WatchVideo(w.Engine.FindObjectsOfType<VideoUpgradeButton>().Single(b => b.GameObject.ActiveInHierarchy).Name);
                break;
            case "a coin purchase":
                w.Click(w.Engine.FindObjectsOfType<CoinUpgradeButton>().First(b => b.GameObject.ActiveInHierarchy).Name);
                break;
            case "a plain collect":
                ToResult(w);
                w.Click(ButtonCollect.OBJECT_NAME);
                break;
            case "a video collect":
                ToResult(w);
                w.WatchVideo(ButtonVideoCollect.OBJECT_NAME);
                break;
            case "a resume collect":
                w.Away(30);
                w.Click(ButtonResumeCollect.OBJECT_NAME);
                break;
            case "a resume video collect":
                w.Away(30);
                w.WatchVideo(ButtonVideResumeCollect.OBJECT_NAME);
                break;
            case "a purchase pressed without the stage":
                PressWithoutTheStage(w, w.Engine.FindObjectsOfType<CoinUpgradeButton>().First(b => b.GameObject.ActiveInHierarchy).Name);
                break;
        }
        w.StepSeconds(0.5f);
        Assert.True(w.Dialogs.isCurrentDialogId(DialogId.TopDialog), $"after {press} the top screen is current ({string.Join(", ", w.Dialogs.GetOpenDialogIds())})");
        Assert.False(AppUtil.IS_PLAYING);

        w.TapSlope();
        Assert.True(AppUtil.IS_PLAYING, $"after {press} the first touch of the slope did not start the run");
        Assert.False(EncryptedPrefs.LoadBool(KEY.IS_BUTTON_TAP_TOP, false));
    }

    [Fact]
    public void TheReleaseThatEndsAButtonsTapStillStartsNoRun()
    {
        using var w = OnTopScreen();
        w.Click(w.Engine.FindObjectsOfType<CoinUpgradeButton>().First(b => b.GameObject.ActiveInHierarchy).Name);
        Assert.True(w.TapMarkStored);
        Assert.False(AppUtil.IS_PLAYING);
        Assert.True(w.Dialogs.isCurrentDialogId(DialogId.TopDialog));
    }
}
