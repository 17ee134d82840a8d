/*
 * Plays one balance session and reports on it. Run has GameFolders copy the resources, starts a
 * GameSession on the copy, passes it to Simulation.Run and turns the returned records into a CSV,
 * a chart and printed findings. The return value is the exit code: 0 when done, 2 for a missing
 * file or refused start, 3 for a scene without a run or a game fault.
 */
using System.Globalization;

namespace Velmora.Balance;

/// <summary>The balance command: plays the runs, writes balance.csv and balance.png, prints the findings.</summary>
public static class BalanceCommand
{
    public static string ShippedResources => Path.Combine(AppContext.BaseDirectory, "resources");

    /// <summary>Plays from a fresh data folder, or from <paramref name="dataDir"/> (as the game's --data-dir) when given.</summary>
    public static int Run(int runs, Policy policy, string outDir, int seed, string? table, TextWriter output, string? dataDir = null)
    {
        var inv = CultureInfo.InvariantCulture;
        GameFolders folders;
        try { folders = GameFolders.Create(ShippedResources, table, dataDir); }
        catch (FileNotFoundException e) { Console.Error.WriteLine(e.Message); return 2; }
        // Outlives the game declared inside it, so the session releases its data folder before the
        // temporary root is deleted.
        using (folders)
        {
            if (folders.Note != null) output.WriteLine("note: " + folders.Note);
            using var game = GameSession.Start(folders, seed, out var refused);
            // Start has already written the reason to standard error.
            if (game == null) return refused;
            output.WriteLine($"policy {policy}, {runs} runs, seed {seed}, table {table ?? "shipped"}");
            List<RunRecord> records;
            double seconds;
            try
            {
                (records, seconds) = Simulation.Run(game, policy, runs, r =>
                {
                    if (r.Run % 50 == 0) output.WriteLine(string.Create(inv, $"  run {r.Run}: {r.Distance} m, power {r.Power}, speed {r.Speed}, earnings {r.Earning}, {r.Money} coins"));
                }, seed);
            }
            catch (GameFaultException e)
            {
                Console.Error.WriteLine($"game fault after {game.Player.PlayCount} runs: {e.Message}");
                // Leaves before the writes below, so a faulted session produces neither CSV nor
                // chart.
                return 3;
            }
            Directory.CreateDirectory(outDir);
            var csv = Path.Combine(outDir, "balance.csv");
            var png = Path.Combine(outDir, "balance.png");
            RunCsv.Write(csv, records);
            BalanceChart.Write(png, records, $"{runs} runs, {policy}");
            // Read from the copied resources, so the facts match the table played, even a
            // substituted one.
            var facts = TableFacts.Read(Path.Combine(folders.Resources, GameFolders.TablePath));
            output.Write(ProgressFindings.Of(records).Describe(facts));
            // For example, 200 runs in 8 s print as 25.0 runs a second.
            output.WriteLine(string.Create(inv, $"{runs} runs in {seconds:F1} s: {runs / seconds:F1} runs a second ({game.Frames} frames, {game.Frames / seconds:F0} frames a second)"));
            output.WriteLine($"wrote {csv}");
            output.WriteLine($"wrote {png}");
        }
        return 0;
    }
}
