using System.Text.Json.Nodes;
using Xunit;
using static Velmora.Tests.EndToEnd.GameWindow;

namespace Velmora.Tests.EndToEnd;

/// <summary>
/// The whole play cycle in the real window, from an empty data folder, as a player goes through it:
/// the first top screen, a run, the result, collecting, buying, a second run collected through the
/// video, quitting, and coming back half an hour later. Every step is checked in the state dump of
/// its frame and kept as a screenshot. The script runs on --fixed-frame-time, so its frames meet the
/// same moments of the run on any renderer.
/// </summary>
public sealed class PlayCycleTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(3);

    [PlayFact]
    [Trait(SlowTrait.Name, SlowTrait.Value)]
    public void FromAFreshInstallThroughTwoRunsAPurchaseAVideoCollectAndAReturnHalfAnHourLater()
    {
        using var folder = new PlayFolder(nameof(PlayCycleTests));
        // Where the moments of a run fall, found headless first: a window on --fixed-frame-time plays the same frames.
        var t = RunTiming.Measure(folder);
        var release = t.Release;
        var resultAt = t.Result;
        var secondStart = resultAt + 220;
        // The earnings upgrade shows in the return's offer; when the video offer took its place, another is bought.
        var upgrade = Upgrade.For(t.CoinButton("button_upgrade_earning", "button_upgrade_power", "button_upgrade_speed"));
        var secondRelease = secondStart + 4 + (t.ReadyLine - RunTiming.Hold) + (release - t.ReadyLine);
        var secondResult = secondRelease + (t.Result - release);
        var script = new PlayScript(folder)
            .Check(65, "01-first-top-screen")
            .At(RunTiming.Press, "down 540 1300").At(RunTiming.Press + 2, "up")
            .At(RunTiming.Hold, "key space down")
            .Check((RunTiming.Hold + t.ReadyLine) / 2, "02-crouching")
            .Check(t.ReadyLine + 27, "03-ready-phase")
            .At(release, "key space up")
            .Check(release, "04-jump")
            // Space held for 72 frames of 5 degrees turns the skier once, back to facing forward.
            .At(release + 1, "key space down")
            .Check(release + 36, "05-spinning")
            .At(release + 73, "key space up")
            .Check(release + 74, "06-one-turn")
            .Check(t.Landing + 30, "07-landed")
            .Check(resultAt + 30, "08-result")
            .At(resultAt + 40, "click button_collect")
            .Check(RunTiming.SecondTop(resultAt), "09-second-top-screen")
            .At(RunTiming.SecondTop(resultAt) + 10, "click " + upgrade.Button)
            .Check(resultAt + 170, "10-bought")
            // The second run: the same moments, no turn this time.
            .At(secondStart, "down 540 700").At(secondStart + 2, "up")
            .At(secondStart + 4, "key space down")
            .At(secondRelease, "key space up")
            .Check(secondRelease + 1, "11-second-jump")
            .Check(secondResult + 40, "12-second-result")
            .At(secondResult + 50, "click button_video")
            .Check(secondResult + 55, "13-ad-overlay")
            .Check(secondResult + 130, "14-ad-countdown-over")
            .At(secondResult + 140, "click ad_close")
            .Check(secondResult + 220, "15-paid-five-times")
            .At(secondResult + 230, "quit");
        Assert.True(release + 74 < t.Landing, $"the flight from frame {release} to {t.Landing} is too short for a whole turn");
        var quit = Play(folder, "cycle", Timeout, "--fixed-frame-time", "--script", script.Save("cycle"));

        // 1. The first top screen: no upgrades, no coins, the hint to start.
        var first = Step(folder, "01-first-top-screen");
        Assert.Equal("MainScene", (string)first["scene"]!);
        Assert.Equal(["TopDialog"], Names(first["dialogs"]));
        Assert.Empty(Names(first["topScreen"]!["upgradeButtons"]));
        Assert.Empty(Names(first["topScreen"]!["videoButtons"]));
        Assert.Equal(0, Money(first));
        Assert.Equal("$0", Text(first, "curent_money"));
        Assert.False((bool)first["runFlags"]!["IS_PLAYING"]!);
        Assert.Equal(1, (int)first["run"]!["stage"]!);
        Assert.True(File.Exists(Path.Combine(folder.Data, "prefs.json")));

        // 2. The release on the slope started the run; Space held crouches down the in-run.
        var crouching = Step(folder, "02-crouching");
        Assert.True((bool)crouching["runFlags"]!["IS_PLAYING"]!);
        Assert.Empty(Names(crouching["dialogs"]));
        Assert.True((bool)crouching["run"]!["holding"]!);
        Assert.False((bool)crouching["run"]!["readyToJump"]!);
        // A fresh install's first runs are taught: the strip says what to do at each moment.
        Assert.Contains("Keep holding down to the ready line", Texts(crouching));

        // 3. The ready line: slow motion, the rate charging frame by frame.
        var ready = Step(folder, "03-ready-phase");
        Assert.True((bool)ready["run"]!["readyToJump"]!);
        Assert.InRange((double)ready["run"]!["jumpPowerRate"]!, 0.1, 0.99);
        Assert.Contains(Texts(ready), t => t is "Keep holding: let go when the meter is full (Perfect!)" or "Let go now!");

        // 4. Letting go jumps at the full rate.
        var jump = Step(folder, "04-jump");
        Assert.True((bool)jump["run"]!["jumping"]!);
        Assert.False((bool)jump["run"]!["readyToJump"]!);
        Assert.Equal(1.0, (double)jump["run"]!["jumpPowerRate"]!);
        Assert.Contains("Hold in the air to turn", Texts(jump));

        // 5. Holding in the air turns the skier; one full turn is counted.
        var spinning = Step(folder, "05-spinning");
        Assert.True((bool)spinning["run"]!["holding"]!);
        Assert.Equal(0, (int)spinning["run"]!["turns"]!);
        var turned = Step(folder, "06-one-turn");
        Assert.Equal(1, (int)turned["run"]!["turns"]!);
        Assert.Equal("x1!", Text(turned, "SpinCountText"));

        // 6. The landing, facing forward after the whole turn: safe.
        var landed = Step(folder, "07-landed");
        Assert.True((bool)landed["runFlags"]!["IS_GAMEOVER"]!);
        Assert.False((bool)landed["runFlags"]!["IS_PLAYING"]!);
        Assert.True((bool)landed["runFlags"]!["IS_PLAYER_WON"]!);

        // 7. The result dialog: the reward pending, the play counted, the best stored.
        var result = Step(folder, "08-result");
        Assert.Equal(["ResultDialog"], Names(result["dialogs"]));
        var lastRun = result["lastRun"]!;
        Assert.Equal("won", (string)lastRun["outcome"]!);
        Assert.True((bool)lastRun["newBest"]!);
        Assert.Equal(1, (int)lastRun["turns"]!);
        Assert.InRange((int)lastRun["distance"]!, 10, 80);
        var reward1 = (long)lastRun["reward"]!;
        Assert.True(reward1 > 0);
        Assert.Equal(reward1, (long)result["pendingRewards"]!["blockDestroyMoney"]!);
        Assert.Equal(2, Player(result, "playCount"));
        Assert.True((int)result["bestDistance"]! >= 200 + (int)lastRun["distance"]!, "the stored best is the landing's raw z");
        Assert.Equal(MasterTable.Coins(reward1)[1..], Text(result, "collect_amount"));
        Assert.Equal(MasterTable.Coins(5 * reward1)[1..], Text(result, "video_amount"));
        Assert.Equal(0, Money(result));

        // 8. Collecting credits the reward and brings back the top screen, now with prices.
        var second = Step(folder, "09-second-top-screen");
        Assert.Equal(["TopDialog"], Names(second["dialogs"]));
        Assert.Equal(reward1, Money(second));
        Assert.Equal(0, (long)second["pendingRewards"]!["blockDestroyMoney"]!);
        Assert.Equal(MasterTable.Coins(reward1), Text(second, "curent_money"));
        var coinButtons = Names(second["topScreen"]!["upgradeButtons"]);
        Assert.Contains(upgrade.Button, coinButtons);
        // A video being ready, one of the three upgrades is offered for a video instead of coins.
        Assert.Single(Names(second["topScreen"]!["videoButtons"]));
        Assert.Equal(2, coinButtons.Length);
        Assert.Equal(MasterTable.Coins(MasterTable.Price(1)), Text(second, upgrade.Cost));
        Assert.Equal("Lv.1", Text(second, upgrade.LevelText));

        // 9. Buying that upgrade at its price.
        var bought = Step(folder, "10-bought");
        Assert.Equal(2, Player(bought, upgrade.Level));
        Assert.Equal(reward1 - MasterTable.Price(1), Money(bought));
        Assert.Equal("Lv.2", Text(bought, upgrade.LevelText));
        Assert.Equal(MasterTable.Coins(MasterTable.Price(2)), Text(bought, upgrade.Cost));
        Assert.Equal(["TopDialog"], Names(bought["dialogs"]));

        // 10. The second run, collected through a video: five times its reward.
        Assert.True((bool)Step(folder, "11-second-jump")["run"]!["jumping"]!);
        var result2 = Step(folder, "12-second-result");
        Assert.Equal(["ResultDialog"], Names(result2["dialogs"]));
        Assert.Equal(3, Player(result2, "playCount"));
        var run2 = result2["lastRun"]!;
        var pending2 = (long)result2["pendingRewards"]!["blockDestroyMoney"]!;
        Assert.Equal((string)run2["outcome"]! == "won" ? (long)run2["reward"]! : (long)run2["reward"]! / 4, pending2);
        Assert.True(pending2 > 0);

        var overlay = Step(folder, "13-ad-overlay");
        Assert.True((bool)overlay["adOverlay"]!["open"]!);
        Assert.Equal(["ResultDialog"], Names(overlay["dialogs"]));
        Assert.Equal(Money(bought), Money(overlay));
        Assert.Equal("Rewarded video", Text(overlay, "ad_title"));
        var countedDown = Step(folder, "14-ad-countdown-over");
        Assert.True((bool)countedDown["adOverlay"]!["rewardEarned"]!);

        var paid = Step(folder, "15-paid-five-times");
        Assert.False((bool)paid["adOverlay"]!["open"]!);
        Assert.Equal(["TopDialog"], Names(paid["dialogs"]));
        Assert.Equal(Money(bought) + 5 * pending2, Money(paid));
        Assert.Equal(0, (long)paid["pendingRewards"]!["blockDestroyMoney"]!);
        Assert.True((bool)paid["lastAdReward"]!["paid"]!);
        Assert.Equal("button_video", (string)paid["lastAdReward"]!["target"]!);

        // Each run reported its start and its clear; the one watched video paid once.
        var events = File.ReadAllLines(Path.Combine(folder.Data, "events.jsonl")).Select(l => JsonNode.Parse(l)!).ToList();
        int Count(string service, string name, string? status = null) => events.Count(e =>
            (string?)e["service"] == service && (string?)e["event"] == name && (status == null || (string?)e["status"] == status));
        Assert.Equal(2, Count("analytics", "progression", "Start"));
        Assert.Equal(2, Count("analytics", "progression", "Complete"));
        Assert.Equal(1, Count("ads", "rewardedAdReceivedReward"));

        // 11. Quitting keeps everything.
        Assert.Equal(secondResult + 230, (int)quit["frame"]!);
        Assert.Equal(Money(paid), Money(quit));

        // 12. Half an hour later: the resume dialog offers 30 minutes at the earnings level's rate, and collecting pays it.
        var back = new PlayScript(folder)
            .Check(90, "16-resume-dialog")
            .At(100, "click button_collect")
            .Check(150, "17-resume-collected")
            .At(160, "quit");
        var returned = Play(folder, "return", Timeout, "--fixed-frame-time", "--time-offset-minutes", "30", "--script", back.Save("return"));
        var resume = Step(folder, "16-resume-dialog");
        Assert.Equal(["TopDialog", "ResumeDialog"], Names(resume["dialogs"]));
        Assert.Equal(Money(quit), Money(resume));
        var offer = (long)Math.Round(MasterTable.OfflinePerMinute(Player(quit, "levelEarning")) * 30, MidpointRounding.AwayFromZero);
        Assert.Equal(offer, (long)resume["pendingRewards"]!["offlineRewardMoney"]!);
        Assert.Contains(Texts(resume), t => t.Contains(MasterTable.Coins(offer)[1..], StringComparison.Ordinal));

        var collected = Step(folder, "17-resume-collected");
        Assert.Equal(["TopDialog"], Names(collected["dialogs"]));
        Assert.Equal(Money(quit) + offer, Money(collected));
        Assert.Equal(Money(collected), Money(returned));
        Assert.Equal(2, Player(returned, upgrade.Level));
        Assert.Equal(3, Player(returned, "playCount"));
    }

    /// <summary>An upgrade card's button, its price and level labels, and the player's level it raises.</summary>
    private sealed record Upgrade(string Button, string Cost, string LevelText, string Level)
    {
        public static Upgrade For(string button)
        {
            var kind = button["button_upgrade_".Length..];
            return new Upgrade(button, "cost_" + kind, $"text_{kind}_level", "level" + char.ToUpperInvariant(kind[0]) + kind[1..]);
        }
    }

    private static JsonNode Step(PlayFolder folder, string step)
    {
        folder.AssertScreenshot(step);
        return folder.ReadDump(step);
    }

    private static string[] Texts(JsonNode state) => [.. state["texts"]!.AsObject().Select(p => (string?)p.Value ?? "")];
}
