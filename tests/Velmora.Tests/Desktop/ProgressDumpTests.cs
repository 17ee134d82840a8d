/*
 * Stores progress in a temporary folder, runs the game headless on it for ten frames, and compares
 * the JSON state it dumps with what was stored. The folder carries the data between the steps, so
 * the store has to be pointed at it before seeding and again before the final read.
 */
using System.Text.Json.Nodes;
using Velmora.Desktop;
using Velmora.Manager;
using Velmora.Platform.Storage;
using Velmora.Tests.Fixtures;
using Velmora.Util.Constants;
using Xunit;

namespace Velmora.Tests.Desktop;

public sealed class ProgressDumpTests
{
    [Fact]
    public void TheDumpShowsTheStoredProgressThatANewRunLoadedAndTheExitPauseItRecorded()
    {
        using var res = ProgressScene.Resources();
        var dir = HostProcess.TempDir();
        // Comes before the saves below, which go to the folder selected here.
        TestGame.OnFolder(dir, res.Root);
        EncryptedPrefs.SaveString(KEY.CURRENT_MONEY, "5000000000"); // beyond the 32-bit range
        EncryptedPrefs.SaveInt(KEY.POWER_LEVEL, 12);
        EncryptedPrefs.SaveInt(KEY.PLAY_COUNT, 4);
        EncryptedPrefs.SaveInt(KEY.MAX_POSITION, 87);
        var dump = Path.Combine(dir, "state.json");

        // As a new process: nothing of the seeding is held in memory.
        var code = TestGame.Run(new HostOptions { Headless = true, Scene = "MainScene", DumpState = dump, Frames = 10, DataDir = dir }, res.Root);

        Assert.Equal(0, code);
        var state = JsonNode.Parse(File.ReadAllText(dump))!;
        var player = state["player"]!;
        Assert.Equal(5_000_000_000L, (long)player["money"]!);
        // Speed, earning and level count were not stored and read as 1. The play count is still
        // the stored 4, so loading alone does not count as a play.
        Assert.Equal((12, 1, 1, 4, 1), ((int)player["levelPower"]!, (int)player["levelSpeed"]!, (int)player["levelEarning"]!, (int)player["playCount"]!, (int)player["levelCount"]!));
        Assert.Equal(87, (int)state["bestDistance"]!);
        Assert.Equal(0, (long)state["pendingRewards"]!["offlineRewardMoney"]!);
        Assert.Empty(state["dialogs"]!.AsArray());

        // The exit pause stored the pause time in the same folder.
        TestGame.OnFolder(dir, res.Root);
        Assert.NotEqual("", EncryptedPrefs.LoadString(MoneyManager.PAUSE_TIME_KEY, ""));
    }
}
