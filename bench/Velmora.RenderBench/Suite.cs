using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Velmora.RenderBench;

/// <summary>The passes that measure the game itself: start-up, the top screen left idle, a full run; each against the bare replay of what it drew.</summary>
internal static partial class Suite
{
    /// <summary>Frames measured of the idle screen: RENDERBENCH_FRAMES when set (a short run), else 600.</summary>
    public static readonly int IdleMeasured = Environment.GetEnvironmentVariable("RENDERBENCH_FRAMES") != null ? BenchRun.Measured : 600;

    /// <summary>Runs this program again with <paramref name="args"/> in a new process, echoing and returning its output.</summary>
    public static string Child(params string[] args)
    {
        var psi = new ProcessStartInfo(Environment.ProcessPath!) { UseShellExecute = false, RedirectStandardOutput = true };
        if (!Environment.ProcessPath!.EndsWith("Velmora.RenderBench", StringComparison.Ordinal))
            psi.ArgumentList.Add(typeof(Suite).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        Console.Write(output);
        if (p.ExitCode != 0) Console.WriteLine($"(pass {string.Join(' ', args)} exited with {p.ExitCode})");
        return output;
    }

    /// <summary>The scene left idle for 720 frames in the window, then the bare loop replaying what it drew; <paramref name="pairs"/> times, alternating.</summary>
    public static void Idle(string scene, int pairs)
    {
        var record = Path.Combine(Path.GetTempPath(), $"velmora-draws-{scene}-{Environment.ProcessId}.bin");
        var results = new List<(string Ours, string Bare)>();
        for (var i = 0; i < pairs; i++)
        {
            var ours = Child("scene-pass", scene, "-", record, (BenchRun.Warmup + IdleMeasured).ToString(CultureInfo.InvariantCulture));
            results.Add((ours, Child("replay", record, IdleMeasured.ToString(CultureInfo.InvariantCulture))));
        }
        Compare($"{scene} idle", results);
        File.Delete(record);
    }

    /// <summary>The window sizes a player's frame is measured at: the phone-like default, a landscape monitor's window, and the layout's own size.</summary>
    public static readonly string[] Sizes = ["540x960", "1280x720", "1080x1920"];

    public static (int Width, int Height) ParseSize(string size)
    {
        var parts = size.Split('x');
        return (int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture));
    }

    /// <summary>The host built beside this program, for passes that launch the game as a player does.</summary>
    public static string Host()
    {
        var dir = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "src", "Velmora.Desktop", "bin", "Release", "net10.0"));
        return Path.Combine(dir, "Velmora.Desktop");
    }

    /// <summary>A full run as shipped at each of <paramref name="sizes"/>, <paramref name="pairs"/> passes each, sizes taken in turn; every pass's line.</summary>
    public static void Shipped(int pairs, IReadOnlyList<string> sizes)
    {
        var script = Path.Combine(Path.GetTempPath(), $"velmora-shipped-{Environment.ProcessId}.txt");
        Child("script", Desktop.SessionDriver.ChooseScene(null), script);
        var from = PlayerCost.WaitBeforeMeasuredRun(script, ScenePass.MeasuredFrom(script), PlayerCost.TopScreenWait);
        for (var i = 0; i < pairs; i++)
            foreach (var size in sizes)
            {
                var (w, h) = ParseSize(size);
                Child("shipped-pass", script, from.ToString(CultureInfo.InvariantCulture), w.ToString(CultureInfo.InvariantCulture), h.ToString(CultureInfo.InvariantCulture));
            }
        File.Delete(script);
    }

    /// <summary>The plain scene's program built beside this one (RENDERBENCH_PLAIN names another build, a native one).</summary>
    public static string PlainScene() => Environment.GetEnvironmentVariable("RENDERBENCH_PLAIN") is { Length: > 0 } other ? other
        : Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "Velmora.PlainScene", "bin", "Release", "net10.0", "Velmora.PlainScene"));

    /// <summary>
    /// A full run as shipped against the plain scene at the same window size, without anti-aliasing and
    /// with 4x MSAA (the nearest a plain program has to each quality), <paramref name="pairs"/> rounds
    /// alternating; medians of CPU per frame, frame rate and p99.
    /// </summary>
    public static void Plain(int pairs, IReadOnlyList<string> sizes)
    {
        var script = Path.Combine(Path.GetTempPath(), $"velmora-plain-{Environment.ProcessId}.txt");
        Child("script", Desktop.SessionDriver.ChooseScene(null), script);
        var from = PlayerCost.WaitBeforeMeasuredRun(script, ScenePass.MeasuredFrom(script), PlayerCost.TopScreenWait);
        var font = Path.Combine(AppContext.BaseDirectory, "resources", "Fonts", "DejaVuSans.ttf");
        var plain = PlainScene();
        foreach (var size in sizes)
        {
            var (w, h) = ParseSize(size);
            var none = new List<(string, string)>();
            var msaa = new List<(string, string)>();
            for (var i = 0; i < pairs; i++)
            {
                var ours = Child("shipped-pass", script, from.ToString(CultureInfo.InvariantCulture), w.ToString(CultureInfo.InvariantCulture), h.ToString(CultureInfo.InvariantCulture));
                none.Add((ours, Run(plain, size, "none", "700", font)));
                msaa.Add((ours, Run(plain, size, "msaa", "700", font)));
            }
            Compare($"run as shipped at {size} against the plain scene without anti-aliasing", none, "plain");
            Compare($"run as shipped at {size} against the plain scene with 4x MSAA", msaa, "plain");
        }
        File.Delete(script);
    }

    /// <summary>Runs another program to its end, echoing and returning its standard output.</summary>
    public static string Run(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        Console.Write(output);
        return output;
    }

    /// <summary>Two full scripted runs of the scene in the window, the second measured, then the bare loop replaying what that run drew for as many frames; <paramref name="pairs"/> times, alternating.</summary>
    public static void Run(string scene, int pairs, string size = "540x960")
    {
        var script = Path.Combine(Path.GetTempPath(), $"velmora-run-{scene}-{Environment.ProcessId}.txt");
        var record = Path.ChangeExtension(script, ".bin");
        Child("script", scene, script);
        var quit = File.ReadLines(script).Last(l => l.EndsWith(" quit", StringComparison.Ordinal)).Split(' ')[0];
        var from = ScenePass.MeasuredFrom(script);
        var measured = int.Parse(quit, CultureInfo.InvariantCulture) - from;
        var results = new List<(string Ours, string Bare)>();
        for (var i = 0; i < pairs; i++)
        {
            var ours = Child("scene-pass", scene, script, record, "0", from.ToString(CultureInfo.InvariantCulture), size);
            results.Add((ours, Child("replay", record, measured.ToString(CultureInfo.InvariantCulture), size)));
        }
        Compare($"{scene} run at {size}", results);
        File.Delete(record);
        File.Delete(script);
    }

    /// <summary>Medians over the pairs of each figure, ours and bare, and their ratio; pairs alternate so both see the machine's load alike.</summary>
    private static void Compare(string what, List<(string Ours, string Bare)> results, string against = "bare")
    {
        string Line(string name, Regex pattern, string unit)
        {
            var ours = results.Select(r => Figure(r.Ours, pattern)).OfType<double>().Order().ToArray();
            var bare = results.Select(r => Figure(r.Bare, pattern)).OfType<double>().Order().ToArray();
            if (ours.Length == 0 || bare.Length == 0) return "";
            double Median(double[] v) => v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
            return string.Create(CultureInfo.InvariantCulture, $"{name} ours {Median(ours):F1} {unit} / {against} {Median(bare):F1} {unit} = {Median(ours) / Median(bare):F2} x");
        }
        Console.WriteLine($"== {what}, median of {results.Count} alternating pairs: "
            + string.Join("; ", new[] { Line("CPU per frame", CpuPattern(), "ms"), Line("fps", FpsPattern(), "fps"), Line("median frame", MedianPattern(), "ms"), Line("p99 frame", P99Pattern(), "ms"), Line("peak memory", PeakPattern(), "MB") }.Where(l => l.Length > 0)));
    }

    private static double? Figure(string text, Regex pattern) =>
        pattern.Match(text) is { Success: true } m ? double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : null;

    /// <summary>
    /// Launches <paramref name="launches"/> fresh processes that each start the game as the host does
    /// (heap thresholds, build configuration, data folder, component types, window, default scene) on a
    /// fresh data folder, and stop after the first drawn frame; prints the median time from process start to it.
    /// </summary>
    public static void Startup(int launches)
    {
        var times = new List<double>();
        for (var i = 0; i < launches; i++)
        {
            var output = Child("startup-pass");
            if (FirstFramePattern().Match(output) is { Success: true } m) times.Add(double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
        }
        if (times.Count == 0) return;
        var sorted = times.Order().ToArray();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"start-up, process start to the first drawn frame of {Desktop.SessionDriver.ChooseScene(null)}: median {sorted[sorted.Length / 2]:F3} s over {sorted.Length} launches (min {sorted[0]:F3}, max {sorted[^1]:F3})"));
    }

    /// <summary>
    /// One launch for <see cref="Startup"/>, in this process from its start: the host's command line,
    /// then the host's own steps (heap thresholds, build configuration, data folder, log, component
    /// types, window, session) on a fresh data folder, for one frame of the default scene.
    /// </summary>
    public static void StartupPass(bool untilTopScreen = false)
    {
        var data = Path.Combine(Path.GetTempPath(), "velmora-startup-" + Environment.ProcessId);
        double? first = null;
        double? shown = null;
        double open = 0;
        Desktop.HostCommandLine.Run(["--frames", untilTopScreen ? "600" : "1", "--data-dir", data], options =>
        {
            Desktop.NativeHeap.FixThresholds();
            using var host = GameWorld.Create(options.GameHost());
            _ = Platform.Device.BuildConfig.Current;
            using var logs = new Desktop.LogSinks(Platform.Device.DataFolder.Path);
            using var window = new Desktop.WindowFrontend(options, Platform.Core.Resources.Root);
            var watch = new TopScreenWatch(window);
            new Desktop.SessionDriver(host, options, watch).Run();
            first = window.FirstFrameSeconds;
            shown = watch.ShownSeconds;
            open = window.WindowOpenSeconds;
            return 0;
        });
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"first frame drawn {first:F3} s after start (window, fonts and meshes {open:F3} s)")
            + (untilTopScreen ? string.Create(CultureInfo.InvariantCulture, $"; top screen shown {shown:F3} s after start") : ""));
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
    }

    /// <summary>Launches that each stop at the first frame drawn without the splash: process start to the top screen shown, median.</summary>
    public static void TopShown(int launches)
    {
        var times = new List<double>();
        for (var i = 0; i < launches; i++)
            if (TopShownPattern().Match(Child("top-shown-pass")) is { Success: true } m) times.Add(double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
        if (times.Count == 0) return;
        var sorted = times.Order().ToArray();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"launch to the top screen shown (after the splash): median {sorted[sorted.Length / 2]:F3} s over {sorted.Length} launches (min {sorted[0]:F3}, max {sorted[^1]:F3})"));
    }

    [GeneratedRegex(@"top screen shown ([0-9.]+) s after start")]
    private static partial Regex TopShownPattern();

    [GeneratedRegex(@"CPU per frame \(all threads\) mean ([0-9.]+) ms")]
    private static partial Regex CpuPattern();

    [GeneratedRegex(@"([0-9.]+) fps")]
    private static partial Regex FpsPattern();

    [GeneratedRegex(@"median ([0-9.]+) ms")]
    private static partial Regex MedianPattern();

    [GeneratedRegex(@"p99 ([0-9.]+) ms")]
    private static partial Regex P99Pattern();

    [GeneratedRegex(@"peak memory ([0-9.]+) MB")]
    private static partial Regex PeakPattern();

    [GeneratedRegex(@"first frame drawn ([0-9.]+) s after start")]
    private static partial Regex FirstFramePattern();
}

/// <summary>Passes the window's frames through and ends the session once a frame was drawn with the splash gone, noting when.</summary>
internal sealed class TopScreenWatch(Desktop.IFrontend inner) : Desktop.IFrontend
{
    public double? ShownSeconds { get; private set; }
    public bool HasWindow => inner.HasWindow;
    public System.Numerics.Vector2 ScreenSize => inner.ScreenSize;
    public Velmora.Platform.Audio.IAudioDevice Audio => inner.Audio;
    public void Configure(Desktop.DisplaySettings settings) => inner.Configure(settings);

    public Desktop.Input.DeviceFrame Poll()
    {
        var device = inner.Poll();
        if (ShownSeconds != null) device.CloseRequested = true;
        return device;
    }

    public void Draw(in Desktop.FrameToDraw frame)
    {
        inner.Draw(frame);
        if (!frame.Splash && ShownSeconds == null) ShownSeconds = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
    }

    public void Dispose() { }
}
