/*
 * Checks the two dialogs that pay out pending money, the result dialog and the resume dialog.
 * Result and Resume each build a ScreenWorld, put an amount in a static field of MoneyManager and
 * open their dialog; the tests then click a button and look at the purse, the stored flags and the
 * open dialogs. The collect button pays the amount as it is, and the video button pays five times
 * the amount in the result dialog and three times in the resume dialog. The amount has to be set
 * before the dialog is shown.
 */
using Velmora.Dialogs;
using Velmora.Manager;
using Velmora.Platform.Sdk;
using Velmora.Platform.Storage;
using Velmora.Tests.Fixtures;
using Velmora.Util.Constants;
using Xunit;

namespace Velmora.Tests.Upgrades;

public sealed class CollectButtonTests
{
    /// <summary>
    /// With these settings a video button pays on the click itself. With Fills the tests first wait
    /// until a rewarded video is ready, and the payment depends on watching it.
    /// </summary>
    private static readonly AdNetworkSettings NoFill = new(0f, 0f, 0f, 5f);
    private static readonly AdNetworkSettings Fills = new(0f, 1f, 0f, 5f);

    /// <summary>
    /// The first-play test passes the opposite of the value it expects as the fallback, so a key
    /// that was never written fails the check.
    /// </summary>
    private static bool Stored(string key, bool fallback) => EncryptedPrefs.LoadBool(key, fallback);

    /// <summary>
    /// The caller owns the returned world and must dispose it. Without firstPlay the purse starts
    /// at 10, which later sums include.
    /// </summary>
    private static ScreenWorld Result(long pending, AdNetworkSettings ads, bool firstPlay)
    {
        var w = new ScreenWorld(ads, arrangeStore: _ => { if (!firstPlay) ScreenWorld.Veteran(money: 10); });
        w.Step(2);
        // Starts the flag at false, so that the click under test decides what is stored.
        EncryptedPrefs.SaveBool(KEY.IS_BUTTON_TAP_TOP, false);
        w.Dialogs.Hide(DialogId.TopDialog);
        MoneyManager.blockDestroyMoney = pending;
        w.Dialogs.Show(DialogId.ResultDialog);
        return w;
    }

    /// <summary>
    /// The video pays 5 * 1234 = 6170. A first play starts with an empty purse, so the money
    /// afterwards equals the credit.
    /// </summary>
    [Theory]
    [InlineData("button_video", 6170L, true)]
    [InlineData("button_collect", 1234L, false)]
    public void TheResultDialogShowsBothAmountsAndEachButtonCreditsItsOwnThenReloadsTheScene(string button, long credited, bool tapMark)
    {
        using var w = Result(1234, NoFill, firstPlay: true);
        Assert.Equal("1,234", w.TextOf("collect_amount"));
        Assert.Equal("6,170", w.TextOf("video_amount"));
        Assert.Contains("1,234", w.TextOf("got_rewards"), StringComparison.Ordinal);
        w.Click(button);
        Assert.Equal(credited, w.Player.Money);
        Assert.Equal(0, MoneyManager.blockDestroyMoney);
        Assert.Equal(tapMark, w.TapMarkStored);
        Assert.False(Stored(KEY.IS_FIRST_PLAY, true));
        Assert.True(Stored(KEY.IS_SECOND_PLAY, false));
        // The scene was loaded again: a fresh top screen and no result dialog.
        Assert.Equal(["TopDialog"], w.Dialogs.GetOpenDialogIds().Select(d => d.ToString()));
        Assert.Equal("$" + credited.ToString("#,0", System.Globalization.CultureInfo.InvariantCulture), w.TextOf("curent_money"));
    }

    [Fact]
    public void LaterPlaysLeaveTheTutorialFlagsAlone()
    {
        using var w = Result(10, NoFill, firstPlay: false);
        // Written as false beforehand, so a collect that raised the flag on a later play would
        // show.
        EncryptedPrefs.SaveBool(KEY.IS_SECOND_PLAY, false);
        w.Click("button_collect");
        Assert.False(Stored(KEY.IS_SECOND_PLAY, false));
        Assert.False(Stored(KEY.IS_FIRST_PLAY, true));
    }

    [Fact]
    public void AVideoCollectPaysFiveTimesOnlyAfterTheVideoAndAnEarlyCloseLeavesTheDialog()
    {
        using var w = Result(100, Fills, firstPlay: false);
        w.StepUntil(() => AdManager.IsRewardedVideoReady());
        w.Click("button_video");
        // One second is too short for the reward: the purse stays at 10 and the dialog stays open
        // for another try.
        w.StepSeconds(1f);
        w.Click("ad_close");
        w.Step(2);
        Assert.Equal(10, w.Player.Money);
        Assert.True(w.Dialogs.isCurrentDialogId(DialogId.ResultDialog));
        // Readiness is awaited again because a tap with no video ready would pay at once and leave
        // no video to close.
        w.StepUntil(() => AdManager.IsRewardedVideoReady());
        w.Click("button_video");
        w.StepSeconds(5.2f);
        w.Click("ad_close");
        w.Step(2);
        // The 10 from the start plus 5 * 100, paid once although the button was tapped twice.
        Assert.Equal(510, w.Player.Money);
        Assert.Equal(["TopDialog"], w.Dialogs.GetOpenDialogIds().Select(d => d.ToString()));
        Assert.Equal("ButtonVideoCollect", EncryptedPrefs.LoadString(KEY.TAPPED_VIDEO_BUTTON, "0"));
    }

    /// <summary>
    /// Unlike Result, this leaves the top dialog open beneath the new one, which lets a test check
    /// that the same instance comes back.
    /// </summary>
    private static ScreenWorld Resume(long offline, AdNetworkSettings ads)
    {
        var w = new ScreenWorld(ads, arrangeStore: _ => ScreenWorld.Veteran(money: 10));
        w.Step(2);
        EncryptedPrefs.SaveBool(KEY.IS_BUTTON_TAP_TOP, false);
        MoneyManager.offlineRewardMoney = offline;
        w.Dialogs.Show(DialogId.ResumeDialog);
        return w;
    }

    /// <summary>
    /// From a purse of 10: 10 + 500 = 510 for collect and 10 + 3 * 500 = 1510 for the video.
    /// </summary>
    [Theory]
    [InlineData("button_collect", 510L)]
    [InlineData("button_video", 1510L)]
    public void TheResumeDialogShowsBothAmountsAndReturnsToTheTopScreenWithoutALoad(string button, long money)
    {
        using var w = Resume(500, NoFill);
        Assert.Equal("500", w.TextOf("collect_amount"));
        Assert.Equal("1,500", w.TextOf("video_amount"));
        // Taken before the click, because a scene load would replace the dialog with a new
        // instance and fail the Same check below.
        var top = w.Dialogs.GetDialog(DialogId.TopDialog);
        w.Click(button);
        Assert.Equal(money, w.Player.Money);
        Assert.Equal(0, MoneyManager.offlineRewardMoney);
        Assert.True(w.TapMarkStored);
        Assert.False(AppUtil.IS_PLAYING);
        Assert.Same(top, w.Dialogs.GetCurrentDialog());
        Assert.Equal("$" + money.ToString("#,0", System.Globalization.CultureInfo.InvariantCulture), w.TextOf("curent_money"));
    }

    [Fact]
    public void APauseWhileTheResumeVideoPlaysClearsTheCounterYetTheButtonPaysTheAmountItShowed()
    {
        using var w = Resume(500, Fills);
        w.StepUntil(() => AdManager.IsRewardedVideoReady());
        w.Click("button_video");
        w.Host.Pause();
        // The counter is already 0 when the video ends, so the 1500 credited below cannot have
        // been read from it then.
        Assert.Equal(0, MoneyManager.offlineRewardMoney);
        w.Host.Resume();
        w.StepSeconds(5.2f);
        w.Click("ad_close");
        w.Step(2);
        Assert.Equal(1510, w.Player.Money);
        Assert.False(w.Dialogs.isCurrentDialogId(DialogId.ResumeDialog));
    }

    [Theory]
    [InlineData(true, "button_collect", 1000L)]
    [InlineData(true, "button_video", 1000L)]
    [InlineData(false, "button_collect", 1000L)]
    [InlineData(false, "button_video", 1000L)]
    [InlineData(true, "button_video", long.MaxValue / 2)]
    [InlineData(false, "button_video", long.MaxValue / 2)]
    public void ACreditToANearlyFullPurseFillsItAndNeverWrapsRoundToANegativeAmount(bool result, string button, long pending)
    {
        using var w = result ? Result(pending, NoFill, firstPlay: false) : Resume(pending, NoFill);
        // Only 100 short of the maximum, so a credit of 1000 would overflow by 900 if simply
        // added.
        w.Player.Money = long.MaxValue - 100;
        // Half the maximum overflows when multiplied by 3 as well as by 5, so both dialogs must
        // show the capped product. The 1000 cases stay far below the limit and skip this check.
        if (pending > long.MaxValue / 5) Assert.Equal("9,223,372,036,854,775,807", w.TextOf("video_amount"));
        w.Click(button);
        Assert.Equal(long.MaxValue, w.Player.Money);
        Assert.Equal("$9,223,372,036,854,775,807", w.TextOf("curent_money"));
    }

    [Fact]
    public void APendingAmountOfZeroCreditsNothingAndStillClosesTheDialog()
    {
        using var w = Result(0, NoFill, firstPlay: false);
        Assert.Equal("0", w.TextOf("video_amount"));
        w.Click("button_video");
        Assert.Equal(10, w.Player.Money);
        Assert.Equal(["TopDialog"], w.Dialogs.GetOpenDialogIds().Select(d => d.ToString()));
    }
}
