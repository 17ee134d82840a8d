/*
 * Checks what the top screen shows: which upgrade buttons are visible, when a video button
 * replaces a coin button, and how money and levels are written. The store and the ad network are
 * arranged before the screen opens, and the results are read from the scene's objects. The static
 * TopDialog.isVideoButton is shared by successive top screens: once a swap has set it, no further
 * video button is offered until it is cleared.
 */
using Velmora.Dialogs;
using Velmora.Platform.Core;
using Velmora.Platform.Sdk;
using Velmora.Tests.Fixtures;
using Xunit;

namespace Velmora.Tests.Screens;

public sealed class TopDialogTests
{
    /// <summary>
    /// The values are load delay, fill rate, display-failure rate and video length: loads fill
    /// without delay, displaying does not fail, and a video lasts 1 second.
    /// </summary>
    private static readonly AdNetworkSettings Instant = new(0f, 1f, 0f, 1f);
    private static readonly string[] CoinButtons = ["button_upgrade_power", "button_upgrade_speed", "button_upgrade_earning"];
    private static readonly string[] VideoButtons = ["button_upgrade_video_power", "button_upgrade_video_speed", "button_upgrade_video_earning"];

    /// <summary>
    /// With firstPlay set, playCount is ignored, because the store is left without a veteran's
    /// record. Both steps run inside arrangeStore, so the screen already finds them done when it
    /// opens.
    /// </summary>
    private static ScreenWorld Visit(int playCount, bool videoReady, bool firstPlay = false)
    {
        return new ScreenWorld(Instant, arrangeStore: w =>
        {
            if (!firstPlay) ScreenWorld.Veteran(playCount);
            if (videoReady) w.PreloadVideo();
        });
    }

    /// <summary>
    /// Relies on Engine.Find returning null for a button that is hidden, so being found means being
    /// visible.
    /// </summary>
    private static string[] Visible(ScreenWorld w, string[] names) => [.. names.Where(n => w.Engine.Find(n) != null)];

    [Fact]
    public void TheFirstPlayHidesEveryUpgradeYetShowsTheStoredCoinsAndLevels()
    {
        // A video is ready here, so the missing video buttons are due to the first play and not to
        // an empty ad network.
        using var w = Visit(playCount: 2, videoReady: true, firstPlay: true);
        Assert.Empty(Visible(w, CoinButtons));
        Assert.Empty(Visible(w, VideoButtons));
        Assert.False(TopDialog.isVideoButton);
        var top = w.Dialogs.GetDialog(DialogId.TopDialog)!.GetComponent<TopDialog>()!;
        Assert.Equal("$0", top.currentMoney!.Content);
        Assert.All(new[] { top.textPowerLevel!, top.textSpeedLevel!, top.textEarningLevel! }, t => Assert.Equal("Lv.1", t.Content));
    }

    /// <summary>
    /// A swap needs both conditions: play count 3 fails on parity, and the last row fails for want
    /// of a video. Three buttons show in each case, for example 2 coin and 1 video after a swap.
    /// </summary>
    [Theory]
    [InlineData(2, true, 1)]
    [InlineData(4, true, 1)]
    [InlineData(3, true, 0)]
    [InlineData(2, false, 0)]
    public void AnEvenPlayCountWithAVideoReadySwapsExactlyOneCoinButtonForItsTwin(int playCount, bool ready, int swaps)
    {
        using var w = Visit(playCount, ready);
        var videos = Visible(w, VideoButtons);
        Assert.Equal(swaps, videos.Length);
        Assert.Equal(3 - swaps, Visible(w, CoinButtons).Length);
        Assert.Equal(swaps == 1, TopDialog.isVideoButton);
        // The hidden coin button is the twin of the video button shown.
        if (swaps == 1) Assert.DoesNotContain(videos[0].Replace("_video", "", StringComparison.Ordinal), Visible(w, CoinButtons));
    }

    [Fact]
    public void OneSwapBetweenTwoRunsAndEachUpgradeIsChosenAboutEquallyOften()
    {
        using var w = Visit(playCount: 2, videoReady: true);
        // A second top screen before the next run offers no second video.
        w.Dialogs.Hide(DialogId.TopDialog);
        w.Dialogs.Show(DialogId.TopDialog);
        Assert.Empty(Visible(w, VideoButtons));

        var counts = new Dictionary<string, int>();
        const int trials = 600;
        for (var i = 0; i < trials; i++)
        {
            // The seeds run from 1000 to 1599, so the draws are the same on each run and the share
            // check below cannot fail by chance.
            GameRandom.Reseed(1000 + i);
            // Clearing the flag lets the next top screen offer a video again; without it
            // Assert.Single would find none, as the check before the loop shows.
            TopDialog.isVideoButton = false;
            w.Dialogs.Hide(DialogId.TopDialog);
            w.Dialogs.Show(DialogId.TopDialog);
            var shown = Assert.Single(Visible(w, VideoButtons));
            counts[shown] = counts.GetValueOrDefault(shown) + 1;
        }
        Assert.Equal(3, counts.Count);
        // About a third each: 600 draws keep each share within 0.27 .. 0.40 with overwhelming odds.
        Assert.All(counts.Values, c => Assert.InRange(c / (double)trials, 0.27, 0.40));
    }

    /// <summary>
    /// The last row is above the 32-bit maximum of 2,147,483,647, so the amount must stay a long
    /// all the way to the label.
    /// </summary>
    [Theory]
    [InlineData(0L, "$0")]
    [InlineData(999L, "$999")]
    [InlineData(1000L, "$1,000")]
    [InlineData(1234567L, "$1,234,567")]
    [InlineData(9_000_000_000L, "$9,000,000,000")]
    public void CoinsShowWithAThousandsSeparator(long money, string expected)
    {
        using var w = new ScreenWorld(arrangeStore: _ => ScreenWorld.Veteran(money: money));
        Assert.Equal(expected, w.TextOf("curent_money"));
    }

    [Fact]
    public void LabelsFollowThePlayerModelWhileTheScreenIsOpen()
    {
        using var w = new ScreenWorld(arrangeStore: _ => ScreenWorld.Veteran(money: 5000));
        // The upgrade costs 50, so 5000 becomes 4,950. The labels are read without reopening the
        // dialog, and the power level must stay as it was.
        w.Click("button_upgrade_speed");
        Assert.Equal("$4,950", w.TextOf("curent_money"));
        Assert.Equal("Lv.2", w.TextOf("text_speed_level"));
        Assert.Equal("Lv.1", w.TextOf("text_power_level"));
    }
}
