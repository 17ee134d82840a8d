using System.Diagnostics;
using System.Globalization;
using Velmora.Platform.Hosting;

namespace Velmora.Reliability;

/// <summary>How a run of kill trials is set up.</summary>
public sealed record KillOptions
{
    public int Trials { get; init; } = 10;
    public int Seed { get; init; } = 1;

    /// <summary>The kill comes this many milliseconds at most after the worker announced its start (uniform, seeded).</summary>
    public int MaxDelayMs { get; init; } = 1000;

    /// <summary>The delay counts from the player's load instead of the worker's start, so every kill lands among the progress saves.</summary>
    public bool AfterLoad { get; init; }

    /// <summary>Where trial folders go; a failed trial's folder is kept there for a look.</summary>
    public string? WorkRoot { get; init; }

    /// <summary>The program and leading arguments that start this tool (the worker and loader modes follow them).</summary>
    public required (string FileName, string[] Arguments) Self { get; init; }

    /// <summary>The resources shipped beside the binaries, for the build configuration and the master table.</summary>
    public string ShippedResources { get; init; } = Path.Combine(AppContext.BaseDirectory, "resources");
}

/// <summary>What one trial found.</summary>
public sealed record TrialResult(int Trial, int Seed, bool Killed, int Acknowledged, int DelayMs, IReadOnlyList<string> Failures)
{
    public bool Passed => Failures.Count == 0;
}

/// <summary>What a run of trials found.</summary>
public sealed record KillSummary(IReadOnlyList<TrialResult> Trials, TimeSpan Elapsed)
{
    public int Passed => Trials.Count(t => t.Passed);
    public int Failed => Trials.Count - Passed;
    public int Kills => Trials.Count(t => t.Killed);

    /// <summary>Kills that came after the player had loaded, in the stream of progress saves.</summary>
    public int KillsMidStream => Trials.Count(t => t.Killed && t.Acknowledged >= SavePlan.LoadWrites);
}

/// <summary>
/// Kill trials: each starts a worker that saves a seeded stream of progress, kills it with SIGKILL
/// at a seeded moment, restarts the game on the same folder and checks what it loads: the file
/// loads without being set aside, every value is one the worker wrote, and no value whose save had
/// returned is lost. The whole state must also be the one after some whole number of saves.
/// </summary>
public static class KillTrials
{
    private static readonly TimeSpan ProcessLimit = TimeSpan.FromSeconds(60);

    public static KillSummary Run(KillOptions options, TextWriter output)
    {
        var clock = Stopwatch.StartNew();
        var root = options.WorkRoot ?? Path.Combine(Path.GetTempPath(), "velmora-kill-" + Guid.NewGuid().ToString("N")[..8]);
        var resources = Path.Combine(root, "resources");
        TrialGame.WriteResources(resources, options.ShippedResources);
        // The checker replays the plan, whose purchases read the master table's prices.
        using var checker = GameWorld.Create(GameHostOptions.Headless(options.Seed) with { ResourcesRoot = resources });
        var results = new List<TrialResult>();
        // One source for every trial's seed and kill moment: seeds next to each other start System.Random alike.
        var rng = new Random(options.Seed);
        for (var trial = 1; trial <= options.Trials; trial++)
        {
            var seed = rng.Next();
            var delay = rng.Next(0, options.MaxDelayMs + 1);
            var folder = Path.Combine(root, "trial-" + trial.ToString(CultureInfo.InvariantCulture));
            var result = RunTrial(options, trial, seed, delay, resources, folder);
            results.Add(result);
            output.WriteLine(Describe(result, folder));
            if (result.Passed) Directory.Delete(folder, recursive: true);
        }
        var summary = new KillSummary(results, clock.Elapsed);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{summary.Trials.Count} trials, {summary.Kills} killed ({summary.KillsMidStream} mid-stream, {summary.Kills - summary.KillsMidStream} in the start-up or the load), {summary.Trials.Sum(t => t.Acknowledged)} saves acknowledged, {summary.Elapsed.TotalSeconds:0.0} s"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{summary.Passed} passed, {summary.Failed} failed"));
        if (summary.Failed == 0) TryDelete(root);
        else output.WriteLine($"failed trials' folders are kept under {root}");
        return summary;
    }

    private static string Describe(TrialResult r, string folder) =>
        string.Create(CultureInfo.InvariantCulture, $"trial {r.Trial} seed {r.Seed}: ")
        + (r.Killed ? string.Create(CultureInfo.InvariantCulture, $"killed after {r.DelayMs} ms, ") : "not killed (the worker finished first), ")
        + string.Create(CultureInfo.InvariantCulture, $"{r.Acknowledged} saves acknowledged: ")
        + (r.Passed ? "ok" : "FAILED (" + folder + "): " + string.Join("; ", r.Failures));

    private static TrialResult RunTrial(KillOptions options, int trial, int seed, int delay, string resources, string folder)
    {
        Directory.CreateDirectory(folder);
        var failures = new List<string>();
        var seedText = seed.ToString(CultureInfo.InvariantCulture);

        var (killed, workerLines) = RunWorker(options, ["worker", "--resources", resources, "--data", folder, "--seed", seedText], delay, failures);
        var acked = new List<SaveStep>();
        foreach (var line in workerLines)
        {
            if (line.StartsWith(Worker.FaultPrefix, StringComparison.Ordinal)) failures.Add("the worker logged: " + line[Worker.FaultPrefix.Length..]);
            else if (line.StartsWith(Worker.AckPrefix, StringComparison.Ordinal) && ParseAck(line) is { } step) acked.Add(step);
        }

        var plan = SavePlan.Steps(seed).Take(Math.Max(acked.Count + 1, SavePlan.LoadWrites)).ToList();
        for (var i = 0; i < acked.Count; i++)
        {
            if (acked[i] == plan[i]) continue;
            failures.Add($"acknowledgement {i} was {acked[i]}, the plan says {plan[i]}");
            break;
        }

        var (code, loadLines) = RunProcess(options, ["load", "--resources", resources, "--data", folder]);
        if (code != 0) failures.Add($"the restart exited with code {code}: {string.Join(" | ", loadLines.TakeLast(5))}");
        var loaded = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var line in loadLines)
        {
            if (line.StartsWith(Worker.FaultPrefix, StringComparison.Ordinal)) failures.Add("the restart logged: " + line[Worker.FaultPrefix.Length..]);
            else if (line.StartsWith(Loader.FilePrefix, StringComparison.Ordinal) && line[Loader.FilePrefix.Length..] is var name && name != Platform.Storage.Preferences.FileName)
                failures.Add($"the data folder holds {name} after the restart");
            else if (line.StartsWith(Loader.ValuePrefix, StringComparison.Ordinal) && line[Loader.ValuePrefix.Length..].Split('=', 2) is [var key, var value])
                loaded[key] = value;
        }
        if (code == 0) failures.AddRange(SaveCheck.Check(plan, acked.Count, loaded));
        return new TrialResult(trial, seed, killed, acked.Count, delay, failures);
    }

    private static SaveStep? ParseAck(string line)
    {
        var parts = line[Worker.AckPrefix.Length..].Split(' ', 2);
        if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var index)) return null;
        var kv = parts[1].Split('=', 2);
        return kv.Length == 2 ? new SaveStep(index, kv[0], kv[1]) : null;
    }

    private static ProcessStartInfo StartInfo(KillOptions options, string[] args)
    {
        var psi = new ProcessStartInfo(options.Self.FileName)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in options.Self.Arguments) psi.ArgumentList.Add(a);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }

    /// <summary>Starts the worker, waits for its start line and the delay, and kills it with SIGKILL; then reads every line it got out.</summary>
    private static (bool Killed, List<string> Lines) RunWorker(KillOptions options, string[] args, int delayMs, List<string> failures)
    {
        var lines = new List<string>();
        var started = new ManualResetEventSlim();
        var cue = options.AfterLoad
            ? Worker.AckPrefix + (SavePlan.LoadWrites - 1).ToString(CultureInfo.InvariantCulture) + " "
            : Worker.StartLine;
        using var p = new Process { StartInfo = StartInfo(options, args) };
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (lines) lines.Add(e.Data);
            if (options.AfterLoad ? e.Data.StartsWith(cue, StringComparison.Ordinal) : e.Data == cue) started.Set();
        };
        var errors = new List<string>();
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.Add(e.Data); };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        var killed = false;
        if (!started.Wait(ProcessLimit)) failures.Add(options.AfterLoad ? "the worker never loaded the player" : "the worker never started");
        else
        {
            Thread.Sleep(delayMs);
            if (!p.HasExited)
            {
                // SIGKILL on Unix: no handler, no flush, no finally block runs in the worker.
                p.Kill(entireProcessTree: false);
                killed = true;
            }
        }
        if (!p.WaitForExit(ProcessLimit))
        {
            p.Kill(entireProcessTree: true);
            failures.Add("the worker did not end");
        }
        p.WaitForExit();
        if (!killed && p.ExitCode != 0) failures.Add($"the worker exited with code {p.ExitCode}: {string.Join(" | ", errors.TakeLast(5))}");
        lock (lines) return (killed, [.. lines]);
    }

    private static (int Code, List<string> Lines) RunProcess(KillOptions options, string[] args)
    {
        using var p = Process.Start(StartInfo(options, args))!;
        var error = p.StandardError.ReadToEndAsync();
        var text = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(ProcessLimit))
        {
            p.Kill(entireProcessTree: true);
            return (-1, ["timed out"]);
        }
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToList();
        if (p.ExitCode != 0) lines.AddRange(error.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        return (p.ExitCode, lines);
    }

    private static void TryDelete(string folder)
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
