using System.Globalization;
using Raylib_cs;
using Velmora.Tests.Desktop;
using Xunit;

namespace Velmora.Tests.EndToEnd;

/// <summary>
/// After the take-off and at the landing the picture shows the ground at every window shape: no
/// row of its lower third lies wholly within the colours of the sky behind the hill (an empty band
/// under the hill's edge, or the hill seen from beneath). The second case spins into the landing,
/// so the skier lands turned and tumbles.
/// </summary>
public sealed class GroundInViewTests
{
    // The backdrop's gradient runs between these two colours (the run camera's sky), the fog's colour
    // included; a little slack takes in the gradient's dithering.
    private static readonly (int R, int G, int B) SkyTop = (0x3F, 0x7F, 0xD6);
    private static readonly (int R, int G, int B) SkyBottom = (0xDC, 0xEB, 0xFF);
    private const int Slack = 6;

    private static readonly (string Window, bool Spin)[] Windows =
        [("540x960", false), ("1280x720", false), ("1080x1920", true), ("fullscreen", true)];

    [PlayFact]
    public void NoRowOfTheLowerThirdIsBareSkyAfterTheTakeOffOrAtTheLanding()
    {
        using var folder = new PlayFolder(nameof(GroundInViewTests));
        var t = RunTiming.Measure(folder);
        var shots = new (string Step, int Frame)[] { ("take-off", t.Release + 20), ("landing", t.Landing), ("after-landing", t.Landing + 40) };
        // The four windows play at once: each is a whole run in a real window, and the large ones draw slowly on a software renderer.
        Task.WaitAll([.. Windows.Select(w => Task.Run(() => Play(folder, t, shots, w.Window, w.Spin)))]);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var failures = new List<string>();
        foreach (var (window, _) in Windows)
            foreach (var (step, _) in shots)
            {
                var image = Raylib.LoadImage(folder.PathOf(Name(window, step) + ".png"));
                try
                {
                    if (window != "fullscreen" && $"{image.Width}x{image.Height}" != window)
                        failures.Add($"{window}, {step}: the window is {image.Width}x{image.Height}");
                    var bare = BareRows(image);
                    if (bare.Count > 0) failures.Add($"{window}, {step}: {bare.Count} rows of the lower third are bare sky, from y {bare[0]}");
                }
                finally
                {
                    Raylib.UnloadImage(image);
                }
            }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    private static string Name(string window, string step) => window + "-" + step;

    private static void Play(PlayFolder folder, RunTiming t, (string Step, int Frame)[] shots, string window, bool spin)
    {
        var script = new PlayScript(folder)
            .At(RunTiming.Press, "down 540 1300").At(RunTiming.Press + 2, "up")
            .At(RunTiming.Hold, "key space down")
            .At(t.Release, "key space up");
        if (spin) script.At(t.Release + 2, "key space down");
        foreach (var (step, frame) in shots) script.At(frame, "screenshot " + folder.PathOf(Name(window, step) + ".png"));
        var scriptPath = script.Save("ground-" + window);
        var data = folder.PathOf("data-" + window);
        Directory.CreateDirectory(data);
        var size = window == "fullscreen" ? ["--fullscreen"] : new[] { "--size", window };
        // The scene at half the window's size, scaled up: the same picture row by row, drawn in a fraction of the time.
        var (code, _, error) = HostProcess.Run(TimeSpan.FromMinutes(6), [
            "--data-dir", data, "--seed", "5", "--ads", GameWindow.QuickAds, "--fixed-frame-time", "--render-scale", "0.5", "--quality", "low",
            "--frames", (t.Landing + 41).ToString(CultureInfo.InvariantCulture), "--script", scriptPath, .. size]);
        Assert.True(code == 0, $"{window}: exit {code}\n{error}");
    }

    private static List<int> BareRows(Image image)
    {
        var bare = new List<int>();
        for (var y = image.Height * 2 / 3; y < image.Height; y += 2)
        {
            var sky = true;
            for (var x = 0; x < image.Width && sky; x += 2) sky = InSky(Raylib.GetImageColor(image, x, y));
            if (sky) bare.Add(y);
        }
        return bare;
    }

    private static bool InSky(Color c) =>
        Within(c.R, SkyTop.R, SkyBottom.R) && Within(c.G, SkyTop.G, SkyBottom.G) && Within(c.B, SkyTop.B, SkyBottom.B);

    private static bool Within(int v, int a, int b) => v >= Math.Min(a, b) - Slack && v <= Math.Max(a, b) + Slack;
}
