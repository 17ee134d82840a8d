using System.Text.Json.Nodes;
using Velmora.Platform.Storage;
using Velmora.Util.Constants;
using Velmora.Tests.Fixtures;
using Xunit;

namespace Velmora.Tests.Desktop;

/// <summary>The game's screens played through the real host's command line, one process per launch, on one data folder.</summary>
public sealed class ScreensPlayTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    private static JsonNode Launch(string dir, string name, int frames, string? script, params string[] extra)
    {
        var dump = Path.Combine(dir, name + ".json");
        var args = new List<string> { "--headless", "--data-dir", dir, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--dump-state", dump, "--seed", "5" };
        if (script != null)
        {
            var file = Path.Combine(dir, name + ".txt");
            File.WriteAllText(file, script);
            args.AddRange(["--script", file]);
        }
        args.AddRange(extra);
        var (code, _, error) = HostProcess.Run(Timeout, [.. args]);
        Assert.True(code == 0, $"{name}: exit {code}\n{error}");
        return JsonNode.Parse(File.ReadAllText(dump))!;
    }

    private static long Money(JsonNode state) => (long)state["player"]!["money"]!;

    private static string[] Names(JsonNode? array) => [.. array!.AsArray().Select(n => (string)n!)];

    [Fact]
    public void AFreshStartThenTwoReturnsAnHourApartPayTheOfflineRewardPlainAndThroughTheVideo()
    {
        var dir = HostProcess.TempDir();

        // A short first launch: the hour between its exit and the next launch is the time away.
        var fresh = Launch(dir, "fresh", 2, null);
        Assert.Equal("MainScene", (string)fresh["scene"]!);
        Assert.Equal(["TopDialog"], Names(fresh["dialogs"]));
        Assert.Empty(Names(fresh["topScreen"]!["upgradeButtons"]));
        Assert.True(File.Exists(Path.Combine(dir, "prefs.json")));
        Assert.True(File.Exists(Path.Combine(dir, "events.jsonl")));

        // An hour later: 60 minutes at the level-1 rate of 3 coins a minute.
        // The collect once the offer has been on the screen a moment (its buttons take no press before); then
        // 20 s more on the top screen, so the wall-clock seconds between this exit and the next launch never make a minute.
        var back = Launch(dir, "back", 1200, "90 click button_collect\n", "--time-offset-minutes", "60");
        Assert.Equal(180, Money(back));
        Assert.Equal(["TopDialog"], Names(back["dialogs"]));

        // Another hour after that launch left (its clock ran on for its frames): the video collect pays three times the offer, once its countdown ran out.
        var copy = CopyOf(dir);
        var watchingDump = Path.Combine(copy, "while-watching.json");
        Launch(copy, "watching", 200, $"90 click button_video\n199 dump {watchingDump}\n", "--time-offset-minutes", "121");
        // Dumped while the video plays: the quit that ends the launch credits the plain offer then.
        var watching = JsonNode.Parse(File.ReadAllText(watchingDump))!;
        Assert.True((bool)watching["adOverlay"]!["open"]!);
        Assert.InRange((double)watching["adOverlay"]!["secondsLeft"]!, 2.5, 3.5);
        Assert.Equal(["TopDialog", "ResumeDialog"], Names(watching["dialogs"]));
        Assert.Equal("180", (string)watching["texts"]!["collect_amount"]!);
        Assert.Equal("540", (string)watching["texts"]!["video_amount"]!);

        var video = Launch(dir, "video", 420, "90 click button_video\n400 click ad_close\n", "--time-offset-minutes", "121");
        Assert.Equal(180 + 3 * 180, Money(video));
        Assert.False((bool)video["adOverlay"]!["open"]!);
        Assert.Equal(["TopDialog"], Names(video["dialogs"]));
        Assert.Equal("ButtonVideResumeCollect", (string)video["lastAdReward"]!["tappedVideoButton"]!);
        Assert.True((bool)video["lastAdReward"]!["paid"]!);
        var events = File.ReadAllText(Path.Combine(dir, "events.jsonl"));
        Assert.Contains("\"rewardedAdReceivedReward\"", events, StringComparison.Ordinal);
    }

    [Fact]
    public void WithANetworkThatNeverFillsTheVideoCollectPaysAtOnceWithoutAnOverlay()
    {
        var dir = HostProcess.TempDir();
        Launch(dir, "fresh", 2, null);
        var back = Launch(dir, "back", 100, "95 click button_video\n", "--time-offset-minutes", "60", "--ads", "0.5,0,0,5");
        Assert.Equal(3 * 180, Money(back));
        Assert.False((bool)back["adOverlay"]!["open"]!);
        Assert.False((bool)back["adOverlay"]!["videoReady"]!);
        Assert.Contains("\"rewardedAdLoadFailed\"", File.ReadAllText(Path.Combine(dir, "events.jsonl")), StringComparison.Ordinal);
    }

    [Fact]
    public void APurchaseWithEnoughCoinsRaisesTheLevelAndLowersTheMoneyByThePrice()
    {
        var dir = HostProcess.TempDir();
        // Saved by a host that then lets go of the folder, so the game's process can claim it.
        using (TestGame.OnFolder(dir))
        {
            EncryptedPrefs.SaveBool(KEY.IS_FIRST_PLAY, false);
            EncryptedPrefs.SaveInt(KEY.PLAY_COUNT, 3);
            EncryptedPrefs.SaveString(KEY.CURRENT_MONEY, "1000");
        }

        var state = Launch(dir, "buy", 90, "70 click button_upgrade_earning\n");
        Assert.Equal(950, Money(state));
        Assert.Equal(2, (int)state["player"]!["levelEarning"]!);
        Assert.Equal(["button_upgrade_power", "button_upgrade_speed", "button_upgrade_earning"], Names(state["topScreen"]!["upgradeButtons"]));
        Assert.Equal("$950", (string)state["texts"]!["curent_money"]!);
        Assert.Equal("Lv.2", (string)state["texts"]!["text_earning_level"]!);
        Assert.True((bool)state["vibration"]!);
        Assert.Null(state["lastAdReward"]);
    }

    private static string CopyOf(string dir)
    {
        var copy = HostProcess.TempDir();
        foreach (var f in Directory.GetFiles(dir)) File.Copy(f, Path.Combine(copy, Path.GetFileName(f)));
        return copy;
    }
}
