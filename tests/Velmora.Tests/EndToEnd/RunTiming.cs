using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Velmora.Tests.Desktop;
using Xunit;

namespace Velmora.Tests.EndToEnd;

/// <summary>
/// The frames at which a first run on a fresh install meets its moments, measured headless with a
/// state dump every few frames: the ready line of a run held from the start, then, letting go in the
/// 58th frame of the ready phase (a perfect jump at the full rate), the landing and the result
/// dialog. A window on --fixed-frame-time with the same seed and input meets them at the same frames,
/// so a play-through can be scripted around the tuning the game has today.
/// </summary>
internal sealed record RunTiming(int ReadyLine, int Release, int Landing, int Result, string[] SecondTopCoinButtons)
{
    /// <summary>The press on the slope; its release two frames later starts the run.</summary>
    public const int Press = 70;

    /// <summary>Space goes down here and stays down to the ready phase.</summary>
    public const int Hold = 74;

    private const int ReadyFrameOfRelease = 58;
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    public static RunTiming Measure(PlayFolder folder)
    {
        var held = Play(folder, "timing-held", "", Hold + 1, 2400, every: 16);
        // The rate charges by 0.02 every frame from the ready line on, so the first dump inside the phase tells its first frame.
        var inside = First(held, s => (bool)s["run"]!["readyToJump"]!, "the ready line of a held run");
        var rate = (double)held.First(d => d.Frame == inside).State["run"]!["jumpPowerRate"]!;
        var ready = inside - (int)Math.Round((rate - 0.02) / 0.02) + 1;
        var release = ready + ReadyFrameOfRelease - 1;
        var letGo = string.Create(CultureInfo.InvariantCulture, $"{release} key space up\n");
        var jump = Play(folder, "timing-jump", letGo, release, release + 1200, every: 8);
        var landing = First(jump, s => (bool)s["runFlags"]!["IS_GAMEOVER"]!, "the landing after the jump");
        var result = First(jump, s => GameWindow.Names(s["dialogs"]).Contains("ResultDialog"), "the result dialog after the jump");
        // Which upgrades the next top screen sells for coins: the seeded video offer takes the place of one.
        var next = Play(folder, "timing-next", letGo + string.Create(CultureInfo.InvariantCulture, $"{result + 40} click button_collect\n"), SecondTop(result), SecondTop(result), every: 1);
        return new RunTiming(ready, release, landing, result, GameWindow.Names(next[0].State["topScreen"]?["upgradeButtons"]));
    }

    /// <summary>The frame, after the collect of the first run, at which the second top screen is up.</summary>
    public static int SecondTop(int result) => result + 120;

    /// <summary>The first of the given upgrade buttons that the second top screen sells for coins.</summary>
    public string CoinButton(params string[] preferred) =>
        preferred.FirstOrDefault(SecondTopCoinButtons.Contains)
        ?? throw new Xunit.Sdk.XunitException($"the second top screen sells none of {string.Join(", ", preferred)} for coins");

    private static int First(List<(int Frame, JsonNode State)> dumps, Func<JsonNode, bool> condition, string what)
    {
        foreach (var (frame, state) in dumps)
            if (condition(state)) return frame;
        throw new Xunit.Sdk.XunitException($"no {what} from frame {dumps[0].Frame} to {dumps[^1].Frame}");
    }

    /// <summary>
    /// One headless launch of a first run, with a state dump every few frames (each is a flushed file,
    /// so not every frame; the script's margins around each moment are wider than the gap) from <paramref name="from"/> to <paramref name="to"/>.
    /// </summary>
    private static List<(int Frame, JsonNode State)> Play(PlayFolder folder, string name, string moreInput, int from, int to, int every)
    {
        var dir = folder.PathOf(name);
        Directory.CreateDirectory(Path.Combine(dir, "data"));
        var script = new StringBuilder()
            .Append(CultureInfo.InvariantCulture, $"{Press} down 540 1300\n{Press + 2} up\n{Hold} key space down\n");
        script.Append(moreInput);
        for (var f = from; f <= to; f += every) script.Append(CultureInfo.InvariantCulture, $"{f} dump {Path.Combine(dir, Dump(f))}\n");
        var scriptPath = Path.Combine(dir, "script.txt");
        File.WriteAllText(scriptPath, script.ToString());

        var (code, _, error) = HostProcess.Run(Timeout, "--headless", "--data-dir", Path.Combine(dir, "data"), "--seed", "5",
            "--ads", GameWindow.QuickAds, "--frames", to.ToString(CultureInfo.InvariantCulture), "--script", scriptPath);
        Assert.True(code == 0, $"{name}: exit {code}\n{error}");
        var dumps = new List<(int Frame, JsonNode State)>();
        for (var f = from; f <= to; f += every) dumps.Add((f, JsonNode.Parse(File.ReadAllText(Path.Combine(dir, Dump(f))))!));
        return dumps;
    }

    private static string Dump(int frame) => "f" + frame.ToString(CultureInfo.InvariantCulture) + ".json";
}
