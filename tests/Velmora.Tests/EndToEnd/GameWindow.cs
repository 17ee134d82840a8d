using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Velmora.Tests.Desktop;
using Xunit;

namespace Velmora.Tests.EndToEnd;

/// <summary>
/// One end-to-end play-through: a temporary folder holding the data folder, the scripts, every
/// state dump and screenshot. When VELMORA_E2E_ARTIFACTS names a folder, the files are copied
/// there under the play-through's name as it ends, so a CI run keeps what the player would have seen.
/// </summary>
internal sealed class PlayFolder : IDisposable
{
    public const string ArtifactsVariable = "VELMORA_E2E_ARTIFACTS";

    public PlayFolder(string name)
    {
        Name = name;
        Root = HostProcess.TempDir();
        Data = Path.Combine(Root, "data");
        Directory.CreateDirectory(Data);
    }

    public string Name { get; }
    public string Root { get; }

    /// <summary>The game's data folder: saves, the log, the event log.</summary>
    public string Data { get; }

    public string PathOf(string file) => Path.Combine(Root, file);

    public JsonNode ReadDump(string step)
    {
        var path = PathOf(step + ".json");
        Assert.True(File.Exists(path), $"no state dump for step \"{step}\" ({path})");
        return JsonNode.Parse(File.ReadAllText(path))!;
    }

    /// <summary>The screenshot of a step: present, a PNG, at the window's size.</summary>
    public void AssertScreenshot(string step, int width = 540, int height = 960)
    {
        var path = PathOf(step + ".png");
        Assert.True(File.Exists(path), $"no screenshot for step \"{step}\" ({path})");
        var (w, h) = PngSize(path);
        Assert.True(w == width && h == height, $"screenshot {step} is {w}x{h}, expected {width}x{height}");
        // A drawn scene, not a blank or half-cleared window.
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        var image = Raylib_cs.Raylib.LoadImage(path);
        try
        {
            var colours = new HashSet<int>();
            for (var y = 0; y < h; y += 12)
                for (var x = 0; x < w; x += 12)
                {
                    var c = Raylib_cs.Raylib.GetImageColor(image, x, y);
                    colours.Add(c.R << 16 | c.G << 8 | c.B);
                }
            Assert.True(colours.Count > 40, $"screenshot {step} has only {colours.Count} colours");
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    private static (int, int) PngSize(string path)
    {
        var head = new byte[24];
        using (var f = File.OpenRead(path)) f.ReadExactly(head);
        Assert.True(head[1] == 'P' && head[2] == 'N' && head[3] == 'G', $"{path} is not a PNG");
        static int Int(byte[] b, int at) => b[at] << 24 | b[at + 1] << 16 | b[at + 2] << 8 | b[at + 3];
        return (Int(head, 16), Int(head, 20));
    }

    public void Dispose()
    {
        if (Environment.GetEnvironmentVariable(ArtifactsVariable) is not { Length: > 0 } artifacts) return;
        var target = Path.Combine(artifacts, Name);
        Directory.CreateDirectory(target);
        foreach (var file in Directory.GetFiles(Root))
            File.Copy(file, Path.Combine(target, Path.GetFileName(file)), overwrite: true);
        foreach (var file in new[] { "velmora.log", "events.jsonl" })
            if (File.Exists(Path.Combine(Data, file)))
                File.Copy(Path.Combine(Data, file), Path.Combine(target, file), overwrite: true);
    }
}

/// <summary>
/// A timeline for the host's --script: input lines, and named checkpoints that take a screenshot
/// and write the state dump of that frame into the play folder as &lt;name&gt;.png and &lt;name&gt;.json.
/// </summary>
internal sealed class PlayScript(PlayFolder folder)
{
    private readonly StringBuilder lines = new();

    public PlayScript At(int frame, string action)
    {
        lines.Append(frame.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(action).Append('\n');
        return this;
    }

    public PlayScript Check(int frame, string step) =>
        At(frame, "screenshot " + folder.PathOf(step + ".png")).At(frame, "dump " + folder.PathOf(step + ".json"));

    public PlayScript DumpOnly(int frame, string step) => At(frame, "dump " + folder.PathOf(step + ".json"));

    public string Save(string name)
    {
        var path = folder.PathOf(name + ".txt");
        File.WriteAllText(path, lines.ToString());
        return path;
    }
}

/// <summary>Launches the real host with a window (under the display the tests run on).</summary>
internal static class GameWindow
{
    /// <summary>A short, always-filling video network, so a video collect costs a second of play.</summary>
    public const string QuickAds = "0.2,1,0,1";

    public static string[] Arguments(PlayFolder folder, string launch, params string[] extra) =>
    [
        "--data-dir", folder.Data, "--seed", "5", "--size", "540x960", "--ads", QuickAds,
        "--dump-state", folder.PathOf(launch + ".json"), .. extra,
    ];

    /// <summary>Runs one launch to its end and returns its exit state dump; a failed launch fails the test with the host's output.</summary>
    public static JsonNode Play(PlayFolder folder, string launch, TimeSpan timeout, params string[] extra)
    {
        var (code, _, error) = HostProcess.Run(timeout, Arguments(folder, launch, extra));
        File.WriteAllText(folder.PathOf(launch + ".stderr.txt"), error);
        Assert.True(code == 0, $"{launch}: exit {code}\n{error}");
        return folder.ReadDump(launch);
    }

    /// <summary>Starts a launch and returns at once; the caller drives it and waits for it.</summary>
    public static Process Start(PlayFolder folder, string launch, params string[] extra)
    {
        var p = Process.Start(HostProcess.StartInfo(HostProcess.HostDll, Arguments(folder, launch, extra)))!;
        // Drain both pipes so a chatty log never blocks the game.
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    public static long Money(JsonNode state) => (long)state["player"]!["money"]!;

    public static int Player(JsonNode state, string field) => (int)state["player"]![field]!;

    public static string[] Names(JsonNode? array) => array == null ? [] : [.. array.AsArray().Select(n => (string)n!)];

    public static string Text(JsonNode state, string name) => (string?)state["texts"]![name] ?? throw new Xunit.Sdk.XunitException($"no text \"{name}\" in the dump");
}
