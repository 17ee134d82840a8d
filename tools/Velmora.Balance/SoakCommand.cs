using System.Globalization;

namespace Velmora.Balance;

/// <summary>The soak command: many runs from a fresh save, each checked; memory sampled as it goes.</summary>
public static class SoakCommand
{
    /// <summary>How far the managed heap, after a full collection, may rise above its first sample.</summary>
    public const long MemoryBoundBytes = 8L * 1024 * 1024;

    /// <summary>Plays from a fresh data folder, or from <paramref name="dataDir"/> (as the game's --data-dir) when given.</summary>
    public static int Run(int runs, int seed, int sampleEvery, TextWriter output, string? dataDir = null)
    {
        using var folders = GameFolders.Create(BalanceCommand.ShippedResources, dataDir: dataDir);
        if (folders.Note != null) output.WriteLine("note: " + folders.Note);
        using var game = GameSession.Start(folders, seed, out var refused);
        if (game == null) return refused;
        var result = Soak(new SoakRunner(game, seed), runs, sampleEvery, output);
        output.WriteLine(result.Summary);
        return result.Failed == 0 && result.MemoryOk ? 0 : 1;
    }

    /// <summary>Plays the runs; prints each failed run and every memory sample.</summary>
    public static SoakResult Soak(SoakRunner runner, int runs, int sampleEvery, TextWriter output)
    {
        var inv = CultureInfo.InvariantCulture;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        int passed = 0, failed = 0, stuck = 0;
        var samples = new List<long>();
        for (var i = 1; i <= runs; i++)
        {
            var report = runner.RunOne(i);
            if (report.Passed) passed++;
            else
            {
                failed++;
                output.WriteLine($"run {i} failed: {string.Join("; ", report.Failures)}");
            }
            if (i % sampleEvery == 0 || i == runs)
            {
                var bytes = GC.GetTotalMemory(forceFullCollection: true);
                samples.Add(bytes);
                output.WriteLine(string.Create(inv, $"  after run {i}: {bytes / 1024.0 / 1024.0:F2} MB managed, {i / clock.Elapsed.TotalSeconds:F1} runs a second"));
            }
            // A game that has not finished a run three times in a row cannot be played on.
            stuck = report.Outcome == null ? stuck + 1 : 0;
            if (stuck == 3) break;
        }
        var growth = samples.Count < 2 ? 0 : samples.Skip(1).Max() - samples[0];
        return new SoakResult(passed, failed, runs - passed - failed, samples, growth, clock.Elapsed.TotalSeconds);
    }
}

/// <summary>The soak's totals. Memory growth is the highest later sample over the first (taken once warm).</summary>
public sealed record SoakResult(int Passed, int Failed, int NotRun, List<long> MemorySamples, long MemoryGrowth, double Seconds)
{
    public bool MemoryOk => MemoryGrowth <= SoakCommand.MemoryBoundBytes;

    public string Summary
    {
        get
        {
            var inv = CultureInfo.InvariantCulture;
            var memory = string.Create(inv, $"memory: {(MemoryOk ? "flat" : "GROWING")}, {MemoryGrowth / 1024.0 / 1024.0:F2} MB over the first sample (bound {SoakCommand.MemoryBoundBytes / 1024 / 1024} MB); {Seconds:F0} s\n");
            var stopped = NotRun > 0 ? string.Create(inv, $"stopped with {NotRun} runs not played\n") : "";
            return memory + stopped + string.Create(inv, $"{Passed} passed, {Failed} failed");
        }
    }
}
