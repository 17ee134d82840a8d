/*
 * Checks the upgrade buttons of the top screen, both those that cost money and the one that costs
 * a video. Top opens the screen with a chosen purse and power level, while PowerVideoOffer
 * searches for a random seed that makes the screen offer the power upgrade for a video. The tests
 * click through the ScreenWorld and compare money, level, price texts, sprites and stored values.
 * NoVideo swaps the ad network for a while to cover an offer whose video is no longer available.
 */
using Velmora.Platform.Hosting;
using Velmora.Platform.Animation;
using Velmora.Platform.Sdk;
using Velmora.Platform.Storage;
using Velmora.Platform.Ui;
using Velmora.Tests.Fixtures;
using Velmora.Util.Constants;
using Xunit;

namespace Velmora.Tests.Upgrades;

public sealed class UpgradeButtonTests
{
    /// <summary>
    /// Purse and level are stored in the arrange callback, so the screen opens with them and shows
    /// the matching price. The caller disposes the world.
    /// </summary>
    private static ScreenWorld Top(long money, int power = 1, bool videoReady = false, int playCount = 3) =>
        new(new AdNetworkSettings(0f, 1f, 0f, 1f), arrangeStore: w =>
        {
            ScreenWorld.Veteran(playCount, money);
            EncryptedPrefs.SaveInt(KEY.POWER_LEVEL, power);
            if (videoReady) w.PreloadVideo();
        });

    /// <summary>
    /// The price may equal the purse: 50 - 50 = 0 is a valid purchase. The next price, 75, is then
    /// out of reach, so the same card turns grey.
    /// </summary>
    [Fact]
    public void APurchaseAtExactlyThePriceLeavesNothingRaisesTheLevelAndBurstsTheParticles()
    {
        using var w = Top(money: 50);
        Assert.Equal("$50", w.TextOf("cost_power"));
        w.Click("button_upgrade_power");
        Assert.Equal(0, w.Player.Money);
        Assert.Equal(2, w.Player.LevelPower);
        Assert.Equal("$75", w.TextOf("cost_power"));
        Assert.True(w.Component<ParticleEmitter>("particle_button_power").IsAlive);
        Assert.True(w.TapMarkStored);
        Assert.False(AppUtil.IS_PLAYING);
        // Now unaffordable: greyed plate, greyed icon, faded price.
        Assert.Equal(IMAGE_NAME.COMMON_BUTTON_OFF, w.Component<Image>("plate_power").Sprite);
        Assert.Equal(IMAGE_NAME.UPGRADE_OFF, w.Component<Image>("button_upgrade_power").Sprite);
        Assert.Equal(0.6f, w.Component<Text>("cost_power").Color.A, 3);
    }

    [Fact]
    public void BuyingOneUpgradeGreysTheOthersItLeftUnaffordableAndTheirPricesStay()
    {
        // Enough for any one card at 50, but 75 - 50 = 25 no longer covers speed or earning. Those
        // cards must turn grey though they were not clicked.
        using var w = Top(money: 75);
        Assert.Equal(IMAGE_NAME.COMMON_BUTTON_ON, w.Component<Image>("plate_speed").Sprite);
        w.Click("button_upgrade_power");
        Assert.Equal(25, w.Player.Money);
        Assert.Equal(IMAGE_NAME.COMMON_BUTTON_OFF, w.Component<Image>("plate_speed").Sprite);
        Assert.Equal("$50", w.TextOf("cost_speed"));
        Assert.Equal(0.6f, w.Component<Text>("cost_earning").Color.A, 3);
        Assert.Equal("$50", w.TextOf("cost_earning"));
    }

    [Fact]
    public void Level998BuysTo999AndThenTheButtonIsGreyedAndDoesNothing()
    {
        using var w = Top(money: 100_000_000, power: 998);
        Assert.Equal("$49,825", w.TextOf("cost_power"));
        w.Click("button_upgrade_power");
        Assert.Equal(999, w.Player.LevelPower);
        Assert.Equal(100_000_000 - 49_825, w.Player.Money);
        // The purse still holds 99,950,175, so the grey plate comes from the level limit and not
        // from a lack of money.
        Assert.Equal(IMAGE_NAME.COMMON_BUTTON_OFF, w.Component<Image>("plate_power").Sprite);
        w.Click("button_upgrade_power");
        Assert.Equal(999, w.Player.LevelPower);
        Assert.Equal(100_000_000 - 49_825, w.Player.Money);
    }

    [Fact]
    public void AGreyedClickStoresTheTapMarkAndChangesNothingElse()
    {
        // One below the price of 50, the largest purse that must be refused.
        using var w = Top(money: 49);
        w.Click("button_upgrade_power");
        Assert.True(w.TapMarkStored);
        Assert.False(AppUtil.IS_PLAYING);
        Assert.Equal(49, w.Player.Money);
        Assert.Equal(1, w.Player.LevelPower);
        Assert.False(w.Component<ParticleEmitter>("particle_button_power").IsAlive);
    }

    [Fact]
    public void TwoQuickTapsBuyTwoLevels()
    {
        // Exactly 50 + 75, so the purse reaches 0 only if the second tap is charged the raised
        // price.
        using var w = Top(money: 125);
        w.Click("button_upgrade_power");
        w.Click("button_upgrade_power");
        Assert.Equal(3, w.Player.LevelPower);
        Assert.Equal(0, w.Player.Money);
    }

    // Play count 2 with a seed whose first draw picks the power twin.
    private static ScreenWorld PowerVideoOffer(long money = 0, int power = 1)
    {
        // Tries seeds from 1 upwards and ends only by returning a world that shows the offer. The
        // caller disposes that world.
        for (var seed = 1; ; seed++)
        {
            Platform.Core.GameRandom.Reseed(seed);
            // Passes over unsuitable seeds before the costlier step of building a world.
            if (Platform.Core.GameRandom.Range(0, 3) != 0) continue;
            var w = new ScreenWorld(new AdNetworkSettings(0f, 1f, 0f, 5f), arrangeStore: _ =>
            {
                ScreenWorld.Veteran(2, money);
                EncryptedPrefs.SaveInt(KEY.POWER_LEVEL, power);
            });
            // Seeds again at the revisit, because the draw above and the building of the world may
            // already have used up numbers. The choice on the screen then starts from the draw
            // that was tested.
            w.Revisit(() => Platform.Core.GameRandom.Reseed(seed));
            // The seed alone does not prove the offer, so the button itself is looked for. A world
            // without it is disposed before the next seed is tried.
            if (w.Engine.Find("button_upgrade_video_power") != null) return w;
            w.Dispose();
        }
    }

    [Fact]
    public void AVideoUpgradeWithNoVideoReadyGrantsTheLevelAtOnceAndGivesThePlaceBack()
    {
        using var w = PowerVideoOffer();
        // The video that made the offer is gone by the time of the tap.
        using var offline = new NoVideo();
        w.Click("button_upgrade_video_power");
        Assert.Equal(2, w.Player.LevelPower);
        Assert.Equal(0, w.Player.Money);
        Assert.Null(w.Engine.Find("button_upgrade_video_power"));
        Assert.NotNull(w.Engine.Find("button_upgrade_power"));
        Assert.Equal("$75", w.TextOf("cost_power"));
        Assert.Equal("ButtonUpgradeVideoPower", EncryptedPrefs.LoadString(KEY.TAPPED_VIDEO_BUTTON, "0"));
    }

    /// <summary>
    /// The world's last ad setting is 5: after 5.5 seconds the close grants level 2, after 1 second
    /// the level stays at 1 and the offer remains.
    /// </summary>
    [Theory]
    [InlineData(5.5f, 2, false)]
    [InlineData(1.0f, 1, true)]
    public void AVideoUpgradePaysThroughTheVideoAndAnEarlyCloseLeavesEverything(float watched, int level, bool videoButtonStays)
    {
        using var w = PowerVideoOffer();
        w.Click("button_upgrade_video_power");
        Assert.NotNull(w.Engine.Find("ad_overlay"));
        Assert.Equal(1, w.Player.LevelPower);
        w.StepSeconds(watched);
        w.Click("ad_close");
        w.Step(2);
        Assert.Equal(level, w.Player.LevelPower);
        // Together with the next check this shows that exactly one of the two power buttons is
        // present, since they share a place.
        Assert.Equal(videoButtonStays, w.Engine.Find("button_upgrade_video_power") != null);
        Assert.Equal(!videoButtonStays, w.Engine.Find("button_upgrade_power") != null);
    }

    [Fact]
    public void A_double_tap_on_the_videos_close_lands_on_no_button_of_the_screen_beneath()
    {
        using var w = PowerVideoOffer();
        // Read before any tap and compared at the end, so a stray tap that switched this setting
        // would be noticed.
        var vibration = EncryptedPrefs.LoadBool(KEY.IS_VIBRATION, true);
        w.Click("button_upgrade_video_power");
        w.StepSeconds(5.5f);
        // The position must be taken now, because the close button goes away with the overlay.
        var close = w.Component<RectTransform>("ad_close").Rect.Center;
        w.Click("ad_close");
        Assert.Null(w.Engine.Find("ad_overlay"));

        // The second tap of the double tap arrives once the overlay has gone.
        var beneath = w.Engine.FindObjectsOfType<Button>().Where(b => b.GetComponent<RectTransform>()!.Rect.Contains(close)).Select(b => b.GameObject.Name);
        // Checks the layout directly: no button's rectangle contains the point. The press that
        // follows checks the same through real input.
        Assert.Empty(beneath);
        w.Host.PointerDown(close.X, close.Y);
        w.Step(6);
        w.Host.PointerUp();
        w.Step();
        Assert.Equal(vibration, EncryptedPrefs.LoadBool(KEY.IS_VIBRATION, true));
    }

    /// <summary>Keeps the network from having a video while it lives.</summary>
    private sealed class NoVideo : IDisposable
    {
        private readonly IAdMediation previous;

        public NoVideo()
        {
            // SwapAds hands back the network it replaces, which is kept for Dispose. The swap acts
            // on the shared HostServices.Current, so an instance left undisposed would keep videos
            // away from whatever uses it next.
            previous = HostServices.Current.SwapAds(new LocalAdNetwork(new AdNetworkSettings(0f, 0f, 0f, 1f)));
        }

        public void Dispose() => HostServices.Current.SwapAds(previous);
    }
}
