/*
 * Condenses a list of run records into a few measures of progress, judges each against a fixed
 * threshold and words the result as a text report. Of makes one pass or more over the records for
 * each measure and stores only the results; the Ok properties derive their verdicts from those,
 * and Describe combines them with facts about the price table. The records must be in run order,
 * numbered consecutively, and hold at least one run.
 */
using System.Globalization;
using System.Text;

namespace Velmora.Balance;

/// <summary>
/// Whether the progress feels good, measured on the records: something affordable after almost
/// every early run, no long dry stretch, jumps growing, new bests now and then.
/// </summary>
public sealed record ProgressFindings(
    double EarlyAffordableShare, int LongestDryStretch, int DryStretchStart, double[] WindowMeans, int GrowingWindows,
    int NewBests, int LongestBestGap, double WinShare, RunRecord Last)
{
    public const int EarlyRuns = 20;
    public const int StretchRuns = 200;
    public const int AllowedDryStretch = 5;

    /// <summary>
    /// With 20 early runs, 18 that left something affordable are just enough.
    /// </summary>
    public bool EarlyOk => EarlyAffordableShare >= 0.9;
    public bool StretchOk => LongestDryStretch <= AllowedDryStretch;
    /// <summary>
    /// Integer division rounds the requirement down: ten windows give nine steps, and 9 * 3 / 4
    /// asks for 6 that rise. A single window has nothing to compare and passes.
    /// </summary>
    public bool GrowthOk => WindowMeans.Length < 2 || GrowingWindows >= (WindowMeans.Length - 1) * 3 / 4;
    public bool BestsOk => NewBests >= 3;

    public static ProgressFindings Of(IReadOnlyList<RunRecord> records)
    {
        var early = records.Take(EarlyRuns).ToList();
        var earlyShare = early.Count == 0 ? 0 : early.Count(r => r.Affordable > 0) / (double)early.Count;

        int longest = 0, start = 0, current = 0;
        foreach (var r in records.Take(StretchRuns))
        {
            current = r.Affordable > 0 ? 0 : current + 1;
            // Only a strictly longer stretch replaces the record, so the earliest of equals is
            // kept. A third dry run in a row at run 12 gives 12 - 3 + 1, a start at run 10.
            if (current > longest) (longest, start) = (current, r.Run - current + 1);
        }

        // Ten windows of equal length: the mean distance of each.
        var windows = Math.Min(10, records.Count);
        // There are never more windows than records, so each holds at least one and Average has
        // something to work on.
        var means = new double[windows];
        for (var w = 0; w < windows; w++)
        {
            // Multiplying before dividing spreads the remainder: 25 records give windows of 2 and
            // 3, with no record skipped or counted twice.
            var from = w * records.Count / windows;
            var to = (w + 1) * records.Count / windows;
            means[w] = records.Skip(from).Take(to - from).Average(r => r.Distance);
        }
        var growing = 0;
        for (var w = 1; w < windows; w++) if (means[w] > means[w - 1]) growing++;

        int bests = 0, gap = 0, since = 0;
        foreach (var r in records)
        {
            since++;
            if (!r.NewBest) continue;
            bests++;
            gap = Math.Max(gap, since);
            since = 0;
        }
        // The wait still open at the end counts too. Bests at runs 1 and 4 of 10 give waits of 1
        // and 3, then 6 for the tail, so the result is 6.
        gap = Math.Max(gap, since);
        return new ProgressFindings(earlyShare, longest, start, means, growing, bests, gap, records.Count(r => r.Won) / (double)records.Count, records[^1]);
    }

    public string Describe(TableFacts table)
    {
        var sb = new StringBuilder();
        void Line(bool ok, string text) => sb.Append(ok ? "  ok    " : "  WEAK  ").Append(text).Append('\n');
        var inv = CultureInfo.InvariantCulture;
        Line(EarlyOk, string.Create(inv, $"something affordable after {EarlyAffordableShare:P0} of the first {EarlyRuns} runs (wanted: almost every one)"));
        Line(StretchOk, LongestDryStretch == 0
            ? string.Create(inv, $"no run of the first {StretchRuns} left nothing affordable")
            : string.Create(inv, $"longest stretch without an affordable upgrade in the first {StretchRuns} runs: {LongestDryStretch} runs, from run {DryStretchStart} (allowed: {AllowedDryStretch})"));
        Line(GrowthOk, string.Create(inv, $"mean distance by tenth of the runs: {string.Join(" ", WindowMeans.Select(m => m.ToString("F0", inv)))} m ({GrowingWindows} of {WindowMeans.Length - 1} steps up)"));
        Line(BestsOk, string.Create(inv, $"{NewBests} new bests; longest wait for one: {LongestBestGap} runs"));
        sb.Append(inv, $"  info  {WinShare:P0} of the runs landed safely; after run {Last.Run}: power {Last.Power}, speed {Last.Speed}, earnings {Last.Earning}, {Last.Money} coins\n");
        Line(table.Reachable, table.Reachable
            ? string.Create(inv, $"master table: every price to level 999 is a signed 32-bit value (highest {table.MaxPrice} at level {table.MaxPriceLevel}); buying one upgrade from 1 to 999 costs {table.TotalToMax:N0} coins")
            : "master table: " + string.Join("; ", table.Problems.Take(5)));
        // A last run that credited nothing counts as one coin, which keeps the division below from
        // failing on zero.
        var perRun = Last.Credited > 0 ? Last.Credited : 1;
        sb.Append(inv, $"  info  at the last run's {perRun} coins a run, all three upgrades to 999 would take about {3 * table.TotalToMax / perRun:N0} more runs\n");
        return sb.ToString();
    }
}
