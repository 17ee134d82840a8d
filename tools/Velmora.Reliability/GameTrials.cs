using System.Diagnostics;
using System.Globalization;
using Velmora.Platform.Storage;

namespace Velmora.Reliability;

/// <summary>How a run of trials against the game program is set up.</summary>
public sealed record GameTrialOptions
{
    public int Trials { get; init; } = 10;
    public int Seed { get; init; } = 1;

    /// <summary>Runs in each session; each run is followed by a collect and a few purchases.</summary>
    public int Runs { get; init; } = 3;

    /// <summary>Where trial folders go; a failed trial's folder is kept there for a look.</summary>
    public string? WorkRoot { get; init; }

    /// <summary>The game program: the file to start and its leading arguments.</summary>
    public (string FileName, string[] Arguments) Game { get; init; } =
        ("dotnet", [Path.Combine(AppContext.BaseDirectory, "Velmora.Desktop.dll")]);
}

/// <summary>What one trial found.</summary>
public sealed record GameTrialResult(int Trial, string How, int AfterSave, int DelayMs, int LastAcknowledged, int Loaded, IReadOnlyList<string> Failures)
{
    public bool Passed => Failures.Count == 0;
}

/// <summary>
/// Trials against the game program itself. A session (runs, collects, purchases) is played once in
/// this process, headless and without a kill, to write its script; then each trial plays that
/// script in the game program, which traces every save (--trace-saves: the state before it is
/// written, and a line once it has returned), and ends it at a seeded moment: with SIGKILL (kill
/// trials), or with SIGTERM, SIGINT or SIGHUP (signal trials). Afterwards every entry must decrypt,
/// and the save on the disk must be the state of the last save that returned or of the one being
/// written, never an earlier one and never a mix. Every traced state must balance: coins plus the
/// price of every level bought equal the rewards credited. The trace, not the recording, is the
/// reference, because the physics of one launch can land a run a metre from another's (README).
/// </summary>
public static class GameTrials
{
    private static readonly TimeSpan ProcessLimit = TimeSpan.FromSeconds(120);

    // Entries the comparison leaves out: the pause time is the clock's, which differs from one launch to the next.
    private static readonly string[] ClockEntries = [.. GameWorld.StoredEntries.Where(e => e.Role == Platform.Storage.StoredRole.Moment).Select(e => e.Key)];

    public static (IReadOnlyList<GameTrialResult> Results, TimeSpan Elapsed) Run(GameTrialOptions options, bool signals, TextWriter output)
    {
        var clock = Stopwatch.StartNew();
        var root = options.WorkRoot ?? Path.Combine(Path.GetTempPath(), "velmora-trials-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(root);
        var recording = SessionRecorder.Record(options.Seed, options.Runs, Path.Combine(root, "recorded"));
        var reader = recording.Reader;
        var setup = Problems(recording);
        // Kept with a failed run's folders: what each save of the recorded session held.
        File.WriteAllLines(Path.Combine(root, "recorded-saves.txt"), recording.States.Select(st => string.Create(CultureInfo.InvariantCulture,
            $"{st.Index} frame {st.Frame} credited {st.Credited}: {string.Join(", ", st.Entries.Where(kv => !ClockEntries.Contains(kv.Key)).OrderBy(kv => kv.Key, StringComparer.Ordinal).Select(kv => kv.Key + "=" + kv.Value))}")));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"recorded session: seed {options.Seed}, {options.Runs} runs, {recording.Frames} frames, {recording.States.Count} saves, {recording.Script.Count} input steps"));
        foreach (var p in setup) output.WriteLine("FAILED: " + p);

        // An unkilled replay: the game program must play the recorded session to the same end, and its time sets the kill window.
        var (wholeMs, replayFailures) = Replay(options, recording, reader, Path.Combine(root, "replay"));
        foreach (var p in replayFailures) output.WriteLine("FAILED: " + p);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"unkilled replay: {wholeMs} ms from the first save to the end"));

        var results = new List<GameTrialResult>();
        var rng = new Random(options.Seed);
        // A signal this process ignores would be ignored by the game program too: it is left out, and said so.
        string[] all = ["TERM", "INT", "HUP"];
        var kinds = all.Where(k => !IgnoredSignals.Has(k)).ToArray();
        if (signals && kinds.Length == 0) throw new InvalidOperationException("this process ignores SIGTERM, SIGINT and SIGHUP: no signal trial can be run from here");
        if (signals && kinds.Length < all.Length) output.WriteLine($"left out of the signal trials, as this process ignores them: {string.Join(", ", all.Except(kinds))}");
        for (var trial = 1; trial <= options.Trials; trial++)
        {
            var folder = Path.Combine(root, "trial-" + trial.ToString(CultureInfo.InvariantCulture));
            // Spread over the saves of the session: a seeded save to wait for, then up to a frame or two more.
            var afterSave = rng.Next(1, recording.States.Count + 1);
            var delay = rng.Next(0, 30);
            var how = signals ? kinds[rng.Next(kinds.Length)] : "KILL";
            var result = RunTrial(options, recording, reader, trial, how, afterSave, delay, folder);
            results.Add(result);
            output.WriteLine(Describe(result, folder));
            if (result.Passed) TryDelete(folder);
        }
        var failed = results.Count(r => !r.Passed) + (setup.Count > 0 || replayFailures.Count > 0 ? 1 : 0);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{results.Count} {(signals ? "signal" : "kill")} trials, {results.Count(r => r.Passed)} passed, {failed} failed, {clock.Elapsed.TotalSeconds:0.0} s"));
        if (failed == 0) TryDelete(root);
        else output.WriteLine($"failed trials' folders are kept under {root}");
        if (setup.Count > 0 || replayFailures.Count > 0)
            results.Add(new GameTrialResult(0, "setup", 0, 0, -1, -1, [.. setup, .. replayFailures]));
        return (results, clock.Elapsed);
    }

    /// <summary>What is wrong with a recording: a state that does not balance, or one left by a save that mixed two actions.</summary>
    public static List<string> Problems(Recording recording)
    {
        var problems = recording.States.Select(SessionRecorder.CheckCoins).OfType<string>().ToList();
        if (recording.States.Count == 0) problems.Add("the recorded session saved nothing");
        return problems;
    }

    /// <summary>One save as the game program traced it: its number, frame, the progress it wrote and the run reward still pending.</summary>
    public sealed record TracedSave(int N, int Frame, Dictionary<string, string> Entries, long PendingRun, long PendingBefore);

    /// <summary>The saves a trace shows begun (in order) and the number of the last one that returned (0 for none).</summary>
    public static (List<TracedSave> Begun, int LastDone) ReadTrace(string path)
    {
        var begun = new List<TracedSave>();
        var lastDone = 0;
        if (!File.Exists(path)) return (begun, lastDone);
        foreach (var line in File.ReadAllLines(path))
        {
            System.Text.Json.Nodes.JsonNode? node;
            try
            {
                node = System.Text.Json.Nodes.JsonNode.Parse(line);
            }
            catch (System.Text.Json.JsonException)
            {
                // The line the kill cut short.
                continue;
            }
            if (node == null) continue;
            var n = (int)node["n"]!;
            if ((string?)node["at"] == "done") lastDone = Math.Max(lastDone, n);
            else begun.Add(new TracedSave(n, (int)node["frame"]!, node["entries"]!.AsObject().ToDictionary(kv => kv.Key, kv => (string)kv.Value!, StringComparer.Ordinal), (long)node["pendingRun"]!, (long)node["pendingBefore"]!));
        }
        return (begun, lastDone);
    }

    /// <summary>
    /// Every traced state must balance: coins plus the price of every level bought equal the rewards
    /// credited, where a credit is a rise of the coins in the save that clears the pending run reward
    /// (pending at the end of the frame before), by that reward or five times it.
    /// </summary>
    public static List<string> CheckBalance(IReadOnlyList<TracedSave> saves)
    {
        var failures = new List<string>();
        long credited = 0, money = 0;
        foreach (var save in saves)
        {
            var now = Long(save.Entries, Util.Constants.KEY.CURRENT_MONEY, 0);
            var pending = save.PendingBefore;
            if (pending > 0 && save.PendingRun == 0 && now > money)
            {
                var credit = now - money;
                if (credit != pending && credit != pending * 5)
                    failures.Add(string.Create(CultureInfo.InvariantCulture, $"save {save.N} (frame {save.Frame}) credited {credit} for a run reward of {pending}"));
                credited += credit;
            }
            var problem = SessionRecorder.CheckCoins(new SavedState(save.N, save.Frame, save.Entries, credited));
            if (problem != null) failures.Add(problem);
            money = now;
        }
        return failures;
    }

    private static long Long(Dictionary<string, string> entries, string key, long fallback) =>
        entries.TryGetValue(key, out var v) && long.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : fallback;

    /// <summary>
    /// Judges the save a trial left against its own trace: it must be the state of the last save that
    /// returned, or of the one being written when the process ended; never an earlier one, never a mix.
    /// </summary>
    public static (int Loaded, List<string> Failures) Judge(IReadOnlyList<TracedSave> begun, int lastDone, Dictionary<string, string>? saved)
    {
        var failures = new List<string>();
        if (saved == null)
        {
            if (lastDone > 0) failures.Add(string.Create(CultureInfo.InvariantCulture, $"no save on the disk, though save {lastDone} had returned"));
            return (0, failures);
        }
        // The trace holds every declared entry, so an entry the game saved without declaring it fails here.
        var progress = saved;
        foreach (var candidate in begun.Where(b => b.N == lastDone || b.N == lastDone + 1).OrderByDescending(b => b.N))
            if (SameProgress(candidate.Entries, progress)) return (candidate.N, failures);
        var earlier = begun.LastOrDefault(b => b.N < lastDone && SameProgress(b.Entries, progress));
        failures.Add(earlier != null
            ? string.Create(CultureInfo.InvariantCulture, $"the save is the state of save {earlier.N}, earlier than save {lastDone}, which had returned")
            : "the save is no state the session passed through: " + string.Join(", ", progress.OrderBy(kv => kv.Key, StringComparer.Ordinal).Select(kv => kv.Key + "=" + kv.Value)));
        return (-1, failures);
    }

    private static bool SameProgress(IReadOnlyDictionary<string, string> recorded, Dictionary<string, string> saved)
    {
        var a = recorded.Where(kv => !ClockEntries.Contains(kv.Key)).ToList();
        var b = saved.Where(kv => !ClockEntries.Contains(kv.Key)).ToList();
        return a.Count == b.Count && a.All(kv => saved.TryGetValue(kv.Key, out var v) && v == kv.Value);
    }

    private static (int WholeMs, List<string> Failures) Replay(GameTrialOptions options, Recording recording, SaveReader reader, string folder)
    {
        Directory.CreateDirectory(folder);
        var failures = new List<string>();
        using var p = Start(options, recording, folder);
        var error = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        WaitForFirstSave(p, Path.Combine(folder, "data"));
        var watch = Stopwatch.StartNew();
        if (!p.WaitForExit(ProcessLimit))
        {
            p.Kill(entireProcessTree: true);
            failures.Add("the unkilled replay did not finish");
        }
        var ms = (int)watch.ElapsedMilliseconds;
        p.WaitForExit();
        if (p.ExitCode != 0) failures.Add($"the unkilled replay exited with code {p.ExitCode}: {Tail(error.Result)}");
        var (_, readFailures) = reader.Read(Path.Combine(folder, "data", Preferences.FileName));
        failures.AddRange(readFailures);
        var (begun, lastDone) = ReadTrace(Path.Combine(folder, "trace.jsonl"));
        failures.AddRange(CheckBalance(begun));
        if (lastDone != begun.Count || begun.Count == 0) failures.Add(string.Create(CultureInfo.InvariantCulture, $"the unkilled replay traced {begun.Count} saves begun and {lastDone} done"));
        if (failures.Count == 0) TryDelete(folder);
        return (ms, failures);
    }

    private static GameTrialResult RunTrial(GameTrialOptions options, Recording recording, SaveReader reader, int trial, string how, int afterSave, int delayMs, string folder)
    {
        Directory.CreateDirectory(folder);
        var failures = new List<string>();
        var data = Path.Combine(folder, "data");
        using var p = Start(options, recording, folder);
        var error = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        WaitForSave(p, Path.Combine(folder, "trace.jsonl"), afterSave);
        Thread.Sleep(delayMs);
        var ended = p.HasExited;
        if (!ended) Send(p.Id, how);
        if (!p.WaitForExit(ProcessLimit))
        {
            p.Kill(entireProcessTree: true);
            failures.Add("the game did not end");
        }
        p.WaitForExit();
        var (begun, last) = ReadTrace(Path.Combine(folder, "trace.jsonl"));
        failures.AddRange(CheckBalance(begun));
        if (how != "KILL" || ended)
        {
            if (p.ExitCode != 0) failures.Add($"exit code {p.ExitCode} after SIG{how}: {Tail(error.Result)}");
        }
        var (saved, readFailures) = reader.Read(Path.Combine(data, Preferences.FileName));
        failures.AddRange(readFailures);
        var leftAside = Directory.Exists(data) ? Directory.GetFiles(data, Preferences.FileName + ".*-*") : [];
        foreach (var f in leftAside) failures.Add($"the data folder holds {Path.GetFileName(f)}");
        var (loaded, judged) = Judge(begun, last, saved);
        failures.AddRange(judged);
        if (how != "KILL" && failures.Count == 0) failures.AddRange(CheckTimeAway(options, saved, data, folder));
        return new GameTrialResult(trial, how, afterSave, delayMs, last, loaded, failures);
    }

    // After a signal the pause is stored, and a launch an hour later offers the time away.
    private static List<string> CheckTimeAway(GameTrialOptions options, Dictionary<string, string>? saved, string data, string folder)
    {
        var failures = new List<string>();
        if (saved == null || !saved.TryGetValue("PAUSE_TIME", out var pause) || pause.Length == 0)
        {
            failures.Add("no pause time was stored");
            return failures;
        }
        var dump = Path.Combine(folder, "next-launch.json");
        var psi = StartInfo(options, [.. SessionRecorder.Arguments(1), "--data-dir", data, "--time-offset-minutes", "60", "--frames", "150", "--dump-state", dump]);
        using var p = Process.Start(psi)!;
        var error = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(ProcessLimit)) p.Kill(entireProcessTree: true);
        p.WaitForExit();
        if (p.ExitCode != 0)
        {
            failures.Add($"the launch an hour later exited with code {p.ExitCode}: {Tail(error.Result)}");
            return failures;
        }
        // The dump is written after that launch's own quit, which collects an offer still open: the coins show it was made.
        var state = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(dump))!;
        var before = saved.TryGetValue("CURRENT_MONEY", out var m) && long.TryParse(m, NumberStyles.Integer, CultureInfo.InvariantCulture, out var coins) ? coins : 0;
        var after = (long?)state["player"]?["money"] ?? 0;
        if (after <= before)
            failures.Add($"the launch an hour later offered no time away (pause {pause}, coins {before} then {after})");
        return failures;
    }

    // Until the trace shows that many saves returned, or the program ended.
    private static void WaitForSave(Process p, string trace, int count)
    {
        var wait = Stopwatch.StartNew();
        while (!p.HasExited && wait.Elapsed < ProcessLimit)
        {
            try
            {
                if (File.Exists(trace) && File.ReadLines(trace).Count(l => l.Contains("\"at\":\"done\"", StringComparison.Ordinal)) >= count) return;
            }
            catch (IOException)
            {
                // Being written; look again.
            }
            Thread.Sleep(1);
        }
    }

    private static void WaitForFirstSave(Process p, string data)
    {
        var wait = Stopwatch.StartNew();
        while (!File.Exists(Path.Combine(data, Preferences.FileName)) && !p.HasExited && wait.Elapsed < ProcessLimit) Thread.Sleep(1);
    }

    private static Process Start(GameTrialOptions options, Recording recording, string folder)
    {
        // The recorded input; the program traces each save before it is written and once it has returned.
        var script = Path.Combine(folder, "session.txt");
        File.WriteAllLines(script, recording.Script);
        return Process.Start(StartInfo(options, [.. SessionRecorder.Arguments(options.Seed), "--data-dir", Path.Combine(folder, "data"), "--script", script, "--trace-saves", Path.Combine(folder, "trace.jsonl")]))!;
    }

    private static ProcessStartInfo StartInfo(GameTrialOptions options, string[] args)
    {
        var psi = new ProcessStartInfo(options.Game.FileName)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach (var a in options.Game.Arguments) psi.ArgumentList.Add(a);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }

    private static void Send(int pid, string signal)
    {
        using var kill = Process.Start(new ProcessStartInfo("kill", ["-" + signal, pid.ToString(CultureInfo.InvariantCulture)]) { UseShellExecute = false })!;
        kill.WaitForExit();
    }

    private static string Tail(string text) => string.Join(" | ", text.Split('\n', StringSplitOptions.RemoveEmptyEntries).TakeLast(4));

    private static string Describe(GameTrialResult r, string folder) =>
        string.Create(CultureInfo.InvariantCulture, $"trial {r.Trial}: SIG{r.How} {r.DelayMs} ms after save {r.AfterSave} returned; {r.LastAcknowledged} saves returned in all, the disk holds save {r.Loaded}: ")
        + (r.Passed ? "ok" : "FAILED (" + folder + "): " + string.Join("; ", r.Failures));

    private static void TryDelete(string folder)
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
