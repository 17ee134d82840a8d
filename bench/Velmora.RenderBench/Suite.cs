using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Velmora.RenderBench;

/// <summary>The passes that measure the game itself: start-up, the top screen left idle, a full run; each against the bare replay of what it drew.</summary>
internal static partial class Suite
{
    public const int IdleMeasured = 600;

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

    /// <summary>The scene left idle for 720 frames in the window, then the bare loop replaying what it drew.</summary>
    public static void Idle(string scene)
    {
        var record = Path.Combine(Path.GetTempPath(), $"velmora-draws-{scene}-{Environment.ProcessId}.bin");
        var ours = Child("scene-pass", scene, "-", record, (BenchRun.Warmup + IdleMeasured).ToString(CultureInfo.InvariantCulture));
        var bare = Child("replay", record, IdleMeasured.ToString(CultureInfo.InvariantCulture));
        Compare(ours, bare);
        File.Delete(record);
    }

    /// <summary>A full scripted run of the scene in the window, then the bare loop replaying what it drew for as many frames.</summary>
    public static void Run(string scene)
    {
        var script = Path.Combine(Path.GetTempPath(), $"velmora-run-{scene}-{Environment.ProcessId}.txt");
        var record = Path.ChangeExtension(script, ".bin");
        Child("script", scene, script);
        var quit = File.ReadLines(script).Last(l => l.EndsWith(" quit", StringComparison.Ordinal)).Split(' ')[0];
        var measured = int.Parse(quit, CultureInfo.InvariantCulture) - BenchRun.Warmup;
        var ours = Child("scene-pass", scene, script, record, "0");
        var bare = Child("replay", record, measured.ToString(CultureInfo.InvariantCulture));
        Compare(ours, bare);
        File.Delete(record);
        File.Delete(script);
    }

    private static void Compare(string ours, string bare)
    {
        if (Figure(ours, MedianPattern()) is not { } om || Figure(bare, MedianPattern()) is not { } bm) return;
        var line = string.Create(CultureInfo.InvariantCulture, $"  ours / bare: median frame {om / bm:F2} x");
        if (Figure(ours, P99Pattern()) is { } op && Figure(bare, P99Pattern()) is { } bp) line += string.Create(CultureInfo.InvariantCulture, $", p99 {op / bp:F2} x");
        if (Figure(ours, PeakPattern()) is { } oh && Figure(bare, PeakPattern()) is { } bh) line += string.Create(CultureInfo.InvariantCulture, $", peak memory {oh / bh:F2} x");
        Console.WriteLine(line);
    }

    private static double? Figure(string text, Regex pattern) =>
        pattern.Match(text) is { Success: true } m ? double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : null;

    /// <summary>
    /// Launches the host <paramref name="launches"/> times, each for one frame of its default scene
    /// on a fresh data folder, and reads the time from process start to the first drawn frame from its log.
    /// </summary>
    public static void Startup(int launches)
    {
        var host = Path.Combine(AppContext.BaseDirectory, "Velmora.Desktop");
        var times = new List<double>();
        for (var i = 0; i < launches; i++)
        {
            var data = Path.Combine(Path.GetTempPath(), $"velmora-startup-{Environment.ProcessId}-{i}");
            var psi = new ProcessStartInfo(host) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { "--frames", "1", "--data-dir", data }) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var err = p.StandardError.ReadToEndAsync();
            p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            var log = err.Result;
            if (FirstFramePattern().Match(log) is { Success: true } m) times.Add(double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
            else Console.WriteLine($"launch {i + 1}: no first frame logged (exit {p.ExitCode})");
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
        if (times.Count == 0) return;
        var sorted = times.Order().ToArray();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"start-up, process start to first drawn frame of the default scene: median {sorted[sorted.Length / 2]:F3} s over {sorted.Length} launches (min {sorted[0]:F3}, max {sorted[^1]:F3})"));
    }

    [GeneratedRegex(@"median ([0-9.]+) ms")]
    private static partial Regex MedianPattern();

    [GeneratedRegex(@"p99 ([0-9.]+) ms")]
    private static partial Regex P99Pattern();

    [GeneratedRegex(@"peak memory ([0-9.]+) MB")]
    private static partial Regex PeakPattern();

    [GeneratedRegex(@"first frame drawn ([0-9.]+) s after start")]
    private static partial Regex FirstFramePattern();
}
