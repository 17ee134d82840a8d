using Velmora.Tests.Desktop;
using Xunit;
using static Velmora.Tests.EndToEnd.GameWindow;

namespace Velmora.Tests.EndToEnd;

/// <summary>
/// A session played with the keys alone, from a script of key steps: ten runs (Space starts, holds,
/// jumps and spins), the result collected with Return (plain) or with Down and Return (the video, closed
/// with Return once watched), the cards bought with 1 to 3 (a video offer among them watched and closed
/// the same way), and every setting changed in the pause menu from the arrows, Return and Esc.
/// </summary>
public sealed class KeyboardSessionTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);
    private static readonly int[] VideoRuns = [3, 7];
    private static readonly string[] ResultOnly = ["ResultDialog"], TopOnly = ["TopDialog"];

    // The frames are ticks of 1/60 s. A run held from its start reaches the ready line about 320 ticks on and
    // leaves it about 120 later; letting go 376 ticks on jumps there on the first hill, and a miss anywhere still ends the run.
    private static PlayScript Session(PlayFolder folder)
    {
        var script = new PlayScript(folder);
        var t = 100;
        for (var run = 0; run < 10; run++)
        {
            // The first tap starts the run, or is the one a video left to be swallowed; the second then only stands the skier up.
            script.At(t, "key space").At(t + 6, "key space").At(t + 10, "key space down").At(t + 386, "key space up")
                .At(t + 398, "key space down").At(t + 470, "key space up");
            var collect = t + 800;
            script.DumpOnly(collect - 1, $"result{run}");
            int top;
            if (VideoRuns.Contains(run))
            {
                script.At(collect, "key down").At(collect + 4, "key return").At(collect + 90, "key return");
                top = collect + 180;
            }
            else
            {
                script.At(collect, "key return");
                top = collect + 100;
            }
            script.DumpOnly(top - 1, $"collected{run}");
            // One of the cards may be a video offer: once watched, Return closes it (on a card, Return buys again).
            script.At(top, "key 1").At(top + 8, "key 2").At(top + 16, "key 3").At(top + 100, "key return");
            t = top + 160;
        }
        // Music up, effects down, mute, fullscreen and the ghost switched, the next language and quality, back, and the menu closed.
        string[] settings = ["escape", "down", "return", "right", "down", "left", "down", "return", "down", "return", "down", "return", "down", "right", "down", "right", "down", "return", "escape"];
        for (var i = 0; i < settings.Length; i++) script.At(t + 4 * i, "key " + settings[i]);
        var end = t + 4 * settings.Length + 10;
        return script.DumpOnly(end, "end").At(end, "quit");
    }

    [Fact]
    public void TenRunsUpgradesBothCollectsAndEverySettingWithTheKeysAlone()
    {
        using var folder = new PlayFolder(nameof(KeyboardSessionTests));
        var script = Session(folder).Save("keys");
        var (code, _, error) = HostProcess.Run(Timeout, "--headless", "--data-dir", folder.Data, "--seed", "5", "--ads", QuickAds, "--script", script);
        Assert.True(code == 0, $"exit {code}\n{error}");

        var last = folder.ReadDump("end");
        Assert.Equal(11, Player(last, "playCount"));
        var levels = (Player(last, "levelPower"), Player(last, "levelSpeed"), Player(last, "levelEarning"));
        Assert.True(levels is ( > 3, > 3, > 3), $"levels bought: {levels}");
        for (var run = 0; run < 10; run++)
        {
            var result = folder.ReadDump($"result{run}");
            Assert.Equal(ResultOnly, Names(result["dialogs"]));
            var pending = (long)result["pendingRewards"]!["blockDestroyMoney"]!;
            var collected = folder.ReadDump($"collected{run}");
            Assert.Equal(TopOnly, Names(collected["dialogs"]));
            // The plain collect pays the run's reward, the video one five times it.
            Assert.Equal(pending * (VideoRuns.Contains(run) ? 5 : 1), Money(collected) - Money(result));
        }
        var settings = last["settings"]!;
        Assert.Equal((90, 70, true, true, "Japanese", "Low"),
            ((int)settings["musicVolume"]!, (int)settings["effectsVolume"]!, (bool)settings["muted"]!, (bool)settings["fullscreen"]!, (string)settings["language"]!, (string)settings["quality"]!));
        Assert.False((bool)last["stored"]!["SETTINGS_GHOST"]!);
        Assert.Equal("closed", (string?)last["menu"]);
    }
}
