using System.Globalization;
using System.Text;
using Velmora.Model;
using Velmora.Util.Constants;

namespace Velmora.Balance;

/// <summary>
/// The hills command: each player profile plays sessions from a fresh save, moving on to each
/// hill as it opens, and the findings say after how many runs hills 2 and 3 opened, what a run
/// paid on each hill, and how soon each hill's best reached each distance (to choose the distances
/// that open the hills).
/// </summary>
public static class HillsCommand
{
    public static int Run(int runs, int sessions, IReadOnlyList<(string Name, Policy Policy)> profiles, string outDir, TextWriter output, int compareRuns = 0)
    {
        var inv = CultureInfo.InvariantCulture;
        output.WriteLine(string.Create(inv, $"hills open at: hill 2 at {Hills.UnlockDistance(2)} m on hill 1, hill 3 at {Hills.UnlockDistance(3)} m on hill 2; {sessions} sessions of {runs} runs a profile"));
        Directory.CreateDirectory(outDir);
        foreach (var (name, policy) in profiles)
        {
            var findings = new List<HillFindings>();
            for (var seed = 1; seed <= sessions; seed++)
            {
                using var folders = GameFolders.Create(BalanceCommand.ShippedResources);
                using var game = GameSession.Start(folders, seed, out var refused);
                if (game == null) return refused;
                List<RunRecord> records;
                try { (records, _) = Simulation.Run(game, policy, runs, seed: seed); }
                catch (GameFaultException e)
                {
                    Console.Error.WriteLine($"{name}, session {seed}: game fault after {game.Player.PlayCount} runs: {e.Message}");
                    return 3;
                }
                RunCsv.Write(Path.Combine(outDir, string.Create(inv, $"hills-{name}-{seed}.csv")), records);
                findings.Add(HillFindings.Of(records));
            }
            output.Write(Describe(name, policy, findings));
            if (compareRuns > 0 && SameLevels(policy, compareRuns, output) != 0) return 2;
        }
        output.WriteLine($"wrote {Path.Combine(outDir, "hills-*.csv")}");
        return 0;
    }

    /// <summary>Upgrade levels at which <see cref="SameLevels"/> compares the hills.</summary>
    public static readonly int[] ComparedLevels = [10, 20, 30];

    /// <summary>
    /// Each hill played by the same hands at the same levels: <paramref name="runs"/> runs on each
    /// stage from a save at each of <see cref="ComparedLevels"/> (all three upgrades at that level,
    /// every hill open and that one chosen), buying nothing and watching no video. Returns the lines of a
    /// table: level, then for each hill the mean distance, the share of safe landings and the mean
    /// coins a run.
    /// </summary>
    public static int SameLevels(Policy policy, int runs, TextWriter output)
    {
        var inv = CultureInfo.InvariantCulture;
        var plain = policy with { Buy = BuyRule.None, Videos = false };
        output.WriteLine(string.Create(inv, $"  the same hands ({plain}) at the same levels, {runs} runs a hill: mean distance, safe landings, coins a run"));
        foreach (var level in ComparedLevels)
        {
            var line = new StringBuilder(string.Create(inv, $"    levels {level,3}:"));
            for (var hill = 1; hill <= Hills.COUNT; hill++)
            {
                using var folders = GameFolders.Create(BalanceCommand.ShippedResources);
                using var game = GameSession.Start(folders, seed: level * 10 + hill, out var refused, beforeScene: () => StartFrom(level, hill));
                if (game == null) return refused;
                var (records, _) = Simulation.Run(game, plain, runs, seed: level);
                if (records.FirstOrDefault(r => r.Stage != hill) is { } other)
                    throw new GameFaultException($"a save with hill {hill} chosen played stage {other.Stage} in run {other.Run}");
                line.Append(inv, $"  hill {hill} {records.Average(r => r.Distance),5:F1} m {records.Count(r => r.Won) / (double)records.Count,4:P0} {records.Average(r => (double)r.Credited),4:F0}");
            }
            output.WriteLine(line.ToString());
        }
        return 0;
    }

    // A save of a player at these levels with every hill open (each best just at the distance that
    // opens the next) and this hill chosen, so that no landing moves the session to another hill.
    private static void StartFrom(int level, int hill)
    {
        ProgressSchema.LevelPower.Save(level);
        ProgressSchema.LevelSpeed.Save(level);
        ProgressSchema.LevelEarning.Save(level);
        ProgressSchema.IsFirstPlay.Save(false);
        for (var h = 1; h < Hills.COUNT; h++) Hills.BestEntry(h).Save(Hills.SHOWN_FROM_Z + Hills.UnlockDistance(h + 1));
        ProgressSchema.ChosenHill.Save(hill);
    }

    /// <summary>One profile's findings over its sessions: medians, with the range where sessions differ.</summary>
    public static string Describe(string name, Policy policy, IReadOnlyList<HillFindings> sessions)
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append(inv, $"{name} ({policy}):\n");
        for (var hill = 2; hill <= Hills.COUNT; hill++)
        {
            var opened = sessions.Select(f => f.OpenedAfter[hill]).ToList();
            var reached = opened.OfType<int>().ToList();
            if (reached.Count == 0)
            {
                sb.Append(inv, $"  hill {hill} did not open in any session\n");
                continue;
            }
            sb.Append(inv, $"  hill {hill} opened after run {Median(reached)} ({Range(reached)}; in {reached.Count} of {opened.Count} sessions)");
            var onBefore = sessions.Where(f => f.OpenedAfter[hill] != null && (hill == 2 || f.OpenedAfter[hill - 1] != null))
                .Select(f => f.OpenedAfter[hill]!.Value - (hill == 2 ? 0 : f.OpenedAfter[hill - 1]!.Value)).ToList();
            if (hill > 2 && onBefore.Count > 0) sb.Append(inv, $", {Median(onBefore)} runs on hill {hill - 1}");
            sb.Append('\n');
        }
        sb.Append("  coins a run:");
        for (var hill = 1; hill <= Hills.COUNT; hill++)
        {
            var c = sessions.Select(f => f.CoinsPerRun[hill]).OfType<double>().ToList();
            if (c.Count > 0) sb.Append(inv, $" hill {hill} {c.Average():F0}");
        }
        sb.Append(" (mean of the runs played there)\n");
        for (var hill = 2; hill <= Hills.COUNT; hill++)
        {
            var a = sessions.Select(f => f.AroundOpening[hill]).OfType<(double Before, double After)>().ToList();
            if (a.Count == 0) continue;
            var before = a.Average(x => x.Before);
            var after = a.Average(x => x.After);
            sb.Append(inv, $"  the {HillFindings.Around} runs before and after hill {hill} opened: {before:F0} -> {after:F0} coins a run ({(after / before - 1):+0%;-0%})\n");
        }
        for (var hill = 1; hill <= Hills.COUNT; hill++)
        {
            var played = sessions.Where(f => f.RunsToMark[hill] != null).ToList();
            if (played.Count == 0) continue;
            var best = played.Select(f => f.Best[hill]).OfType<int>().ToList();
            sb.Append(inv, $"  hill {hill}, runs there to a best of:");
            for (var m = 0; m < HillFindings.Marks.Length; m++)
            {
                var got = played.Select(f => f.RunsToMark[hill]![m]).OfType<int>().ToList();
                if (got.Count * 2 < played.Count) continue;
                sb.Append(inv, $" {HillFindings.Marks[m]} m {Median(got)}");
            }
            if (best.Count > 0) sb.Append(inv, $"; best {Median(best)} m");
            sb.Append('\n');
        }
        return sb.ToString();
    }

    private static int Median(List<int> values)
    {
        var sorted = values.Order().ToList();
        return sorted[(sorted.Count - 1) / 2];
    }

    private static string Range(List<int> values) =>
        values.Min() == values.Max() ? "every session" : string.Create(CultureInfo.InvariantCulture, $"{values.Min()} to {values.Max()}");
}
