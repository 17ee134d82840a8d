using Velmora.Model;

namespace Velmora.Balance;

/// <summary>
/// What one session's records say about the hills: after which run each hill opened (the run whose
/// landing opened it; the next one plays it), the coins a run credited on each hill, those of the
/// runs just before and after each opening, and after how many runs on each hill its best first
/// reached each distance of <see cref="Marks"/>.
/// </summary>
public sealed record HillFindings(int?[] OpenedAfter, double?[] CoinsPerRun, (double Before, double After)?[] AroundOpening, int?[] Best, int?[][] RunsToMark)
{
    /// <summary>The best distances, in shown metres, that the findings time on every hill.</summary>
    public static readonly int[] Marks = [40, 45, 50, 55, 60, 65, 70, 75, 80, 85, 90, 95, 100, 105, 110, 115, 120, 130];

    /// <summary>Runs on either side of an opening that <see cref="AroundOpening"/> averages.</summary>
    public const int Around = 10;

    /// <summary>Reads the findings from one session's records, in run order. Arrays are indexed by hill (1 to 3); index 0 is unused.</summary>
    public static HillFindings Of(IReadOnlyList<RunRecord> records)
    {
        var n = Hills.COUNT + 1;
        var openedAfter = new int?[n];
        var coins = new double?[n];
        var around = new (double, double)?[n];
        var best = new int?[n];
        var toMark = new int?[n][];
        for (var hill = 1; hill < n; hill++)
        {
            var first = Index(records, hill);
            if (first < 0) continue;
            if (hill > 1 && first > 0) openedAfter[hill] = records[first - 1].Run;
            var played = records.Where(r => r.Stage == hill).ToList();
            coins[hill] = played.Average(r => (double)r.Credited);
            if (hill > 1 && first > 0)
            {
                var before = records.Take(first).Where(r => r.Stage == hill - 1).TakeLast(Around).ToList();
                var after = played.Take(Around).ToList();
                if (before.Count > 0) around[hill] = (before.Average(r => (double)r.Credited), after.Average(r => (double)r.Credited));
            }
            toMark[hill] = new int?[Marks.Length];
            int? top = null;
            for (var i = 0; i < played.Count; i++)
            {
                if (!played[i].Won) continue;
                top = Math.Max(top ?? int.MinValue, played[i].Distance);
                for (var m = 0; m < Marks.Length; m++)
                    if (toMark[hill][m] == null && top >= Marks[m]) toMark[hill][m] = i + 1;
            }
            best[hill] = top;
        }
        return new HillFindings(openedAfter, coins, around, best, toMark);
    }

    private static int Index(IReadOnlyList<RunRecord> records, int hill)
    {
        for (var i = 0; i < records.Count; i++) if (records[i].Stage == hill) return i;
        return -1;
    }
}
