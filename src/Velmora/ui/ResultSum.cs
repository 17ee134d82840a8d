using System.Globalization;
using Velmora.Controller;
using Velmora.Util;

namespace Velmora.Dialogs;

/// <summary>
/// The result's one line of how its coins were counted, from the reward's own terms: the run pays
/// its base for each turn (a run without a counted turn pays as one), and a missed landing a
/// quarter of that. The base is the reward per turn paid, so the line's arithmetic is the reward's.
/// </summary>
public static class ResultSum
{
    // A base with more than two decimals would not read as exact: such a line gives the turns and the total.
    private const int MaxDecimals = 2;

    /// <summary>The line for <paramref name="run"/> in the current language.</summary>
    public static string Line(LastRun.Result run)
    {
        var l = Localize.Instance;
        var paidTurns = Math.Max(1, run.Turns);
        string sum;
        if (run.Turns == 0) sum = Fill(l.Get("result-sum-no-turn"), run.Reward);
        else if (Base(run.Reward, paidTurns) is { } perTurn)
            sum = Fill(l.Get(run.Turns == 1 ? "result-sum-one-turn" : "result-sum-turns"), run.Reward)
                .Replace("{base}", perTurn, StringComparison.Ordinal);
        else sum = Fill(l.Get("result-sum-many-turns"), run.Reward);
        sum = sum.Replace("{turns}", run.Turns.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        if (run.Won) return sum;
        // A lost run pays a quarter, in whole coins as the run's end counts it.
        return Fill(l.Get("result-sum-missed"), run.Reward / 4).Replace("{sum}", sum, StringComparison.Ordinal);
    }

    /// <summary>The reward per turn, written exactly ("285", "289.5"), or null when that takes more than two decimals.</summary>
    public static string? Base(int reward, int turns)
    {
        var perTurn = (decimal)reward / turns;
        if (decimal.Round(perTurn, MaxDecimals) != perTurn) return null;
        return perTurn.ToString("#,0.##", CultureInfo.InvariantCulture);
    }

    private static string Fill(string text, long coins) => text.Replace("{coins}", CoinFormat.Amount(coins), StringComparison.Ordinal);
}
