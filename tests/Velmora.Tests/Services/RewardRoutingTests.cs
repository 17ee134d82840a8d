/*
 * Checks which reward a finished video ad pays, judged by the button name saved under
 * KEY.TAPPED_VIDEO_BUTTON. Tests build a screen world around a fake ad service, save a name, raise
 * the reward and then read the player's money or levels. AdManager.LastRoutedReward reports the
 * name that was read, the object it led to and whether it paid. The name and the pending amounts
 * in MoneyManager are shared state, so they must be set before RaiseReward.
 */
using Velmora.Dialogs;
using Velmora.Manager;
using Velmora.Platform.Storage;
using Velmora.Tests.Fixtures;
using Velmora.UI;
using Velmora.Util.Constants;
using Xunit;

namespace Velmora.Tests.Services;

public sealed class RewardRoutingTests
{
    /// <summary>
    /// The same FakeAds instance goes into the world and back to the caller, so RaiseReward reaches
    /// the services this world uses. The caller owns the world and disposes it.
    /// </summary>
    private static (ScreenWorld World, FakeAds Ads) World()
    {
        var ads = new FakeAds();
        var w = new ScreenWorld(arrangeStore: _ => ScreenWorld.Veteran(money: 10), services: o => o with { Ads = () => ads });
        return (w, ads);
    }

    /// <summary>
    /// The last name differs from ButtonVideoCollect only in letter case, so names must match
    /// exactly.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("0")]
    [InlineData("ButtonUpgradePower")]
    [InlineData("buttonvideocollect")]
    public void ARewardForNoKnownButtonCreditsNothing(string? stored)
    {
        var (w, ads) = World();
        using var _ = w;
        // With null the key stays unwritten, and the routing then reports "0", just as when "0" is
        // stored.
        if (stored != null) EncryptedPrefs.SaveString(KEY.TAPPED_VIDEO_BUTTON, stored);
        // An amount is left waiting so that a wrongly routed reward would move the money away from
        // 10.
        MoneyManager.offlineRewardMoney = 100;
        w.Dialogs.Show(DialogId.ResumeDialog);
        ads.RaiseReward();
        Assert.Equal(10, w.Player.Money);
        Assert.Equal(stored ?? "0", AdManager.LastRoutedReward!.Value.Stored);
        Assert.False(AdManager.LastRoutedReward.Value.Paid);
    }

    [Fact]
    public void TheResumeVideoNameTakesThatComponentOfButtonVideoNeverTheResultOne()
    {
        var (w, ads) = World();
        using var _ = w;
        MoneyManager.offlineRewardMoney = 100;
        w.Dialogs.Show(DialogId.ResumeDialog);
        // The object also carries the result dialog's component, which would pay five times the run reward.
        MoneyManager.blockDestroyMoney = 1000;
        w.Object(ButtonVideoCollect.OBJECT_NAME).AddComponent<ButtonVideoCollect>();
        EncryptedPrefs.SaveString(KEY.TAPPED_VIDEO_BUTTON, nameof(ButtonVideResumeCollect));
        ads.RaiseReward();
        // 10 coins at the start plus three times the 100 offline coins gives 310; the result
        // component would have added 5 * 1000 instead.
        Assert.Equal(310, w.Player.Money);
        Assert.Equal(("ButtonVideResumeCollect", "button_video", true), AdManager.LastRoutedReward);
    }

    [Theory]
    [InlineData("ButtonUpgradeVideoPower", "button_upgrade_video_power")]
    [InlineData("ButtonUpgradeVideoSpeed", "button_upgrade_video_speed")]
    [InlineData("ButtonUpgradeVideoEarning", "button_upgrade_video_earning")]
    public void AVideoUpgradeRewardRaisesItsLevelOnlyWhileItsButtonIsShown(string stored, string objectName)
    {
        var (w, ads) = World();
        using var _ = w;
        EncryptedPrefs.SaveString(KEY.TAPPED_VIDEO_BUTTON, stored);
        // Hidden (no offer on this visit): nothing to pay.
        ads.RaiseReward();
        Assert.Equal(3, w.Player.LevelPower + w.Player.LevelSpeed + w.Player.LevelEarning);
        // The button is still hidden here, so the search must include inactive objects.
        var video = w.Dialogs.GetDialog(DialogId.TopDialog)!.GetComponentsInChildren<VideoUpgradeButton>(includeInactive: true).Single(b => b.Name == objectName);
        video.GameObject.SetActive(true);
        ads.RaiseReward();
        // The sum goes from 3 to 4, one level for one reward, and paying hides the button again.
        Assert.Equal(4, w.Player.LevelPower + w.Player.LevelSpeed + w.Player.LevelEarning);
        Assert.False(video.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheSpeedRewardWritesTheSpeedLabelWhenTheScreenHasOne()
    {
        var (w, ads) = World();
        using var _ = w;
        // The label must exist under this name before the reward is raised, or there is nothing to
        // write to.
        var label = new Platform.Core.GameObject(VideoUpgradeButton.CURRENT_PLAYER_HP_NAME).AddComponent<Platform.Ui.Text>();
        EncryptedPrefs.SaveString(KEY.TAPPED_VIDEO_BUTTON, "ButtonUpgradeVideoSpeed");
        w.Dialogs.GetDialog(DialogId.TopDialog)!.GetComponentsInChildren<ButtonUpgradeVideoSpeed>(includeInactive: true).Single().GameObject.SetActive(true);
        ads.RaiseReward();
        Assert.Equal(2, w.Player.LevelSpeed);
        // Speed level 2 reads row 3 of the table: 2050.
        Assert.Equal("2050", label.Content);
    }
}
