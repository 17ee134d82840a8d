/*
 * Turns run records into CSV text with a fixed header and writes it to a file in one call. Every
 * field is a number in invariant form, so no value can contain a comma or need quoting.
 */
using System.Globalization;
using System.Text;
using Velmora.Platform.Storage;

namespace Velmora.Balance;

/// <summary>The balance CSV: one line per run, invariant numbers, written atomically.</summary>
public static class RunCsv
{
    /// <summary>
    /// The column order must match the interpolated row in Format; change both together.
    /// </summary>
    public const string Header = "run,stage,distance,turns,won,reward,credited,money,power,speed,earning,run_seconds,new_best,affordable,bought,video,offline";

    public static string Format(IEnumerable<RunRecord> records)
    {
        var sb = new StringBuilder().Append(Header).Append('\n');
        foreach (var r in records)
            sb.Append(CultureInfo.InvariantCulture,
                $"{r.Run},{r.Stage},{r.Distance},{r.Turns},{Flag(r.Won)},{r.Reward},{r.Credited},{r.Money},{r.Power},{r.Speed},{r.Earning},{r.RunSeconds:F2},{Flag(r.NewBest)},{r.Affordable},{r.Bought},{Flag(r.Video)},{r.Offline}\n");
        return sb.ToString();
    }

    public static void Write(string path, IEnumerable<RunRecord> records) => AtomicFile.WriteAllText(path, Format(records));

    /// <summary>
    /// Yes/no columns become 1 or 0, which keeps the rows purely numeric.
    /// </summary>
    private static int Flag(bool b) => b ? 1 : 0;
}
