using System.Globalization;
using Velmora.Util;

namespace Velmora.Tests.EndToEnd;

/// <summary>The shipped master table as the build copied it beside the host, read row by level.</summary>
internal static class MasterTable
{
    private static readonly Lazy<List<string[]>> Rows = new(() =>
        CSVReader.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "resources", "MasterData", "parameter.csv"))));

    private static string[] Row(int level) => Rows.Value.First(r => r[0] == level.ToString(CultureInfo.InvariantCulture));

    public static long Price(int level) => long.Parse(Row(level)[1], CultureInfo.InvariantCulture);

    public static double OfflinePerMinute(int level) => double.Parse(Row(level)[5], CultureInfo.InvariantCulture);

    /// <summary>Coins as the screens show them: "$" and groups of three digits.</summary>
    public static string Coins(long amount) => "$" + amount.ToString("#,0", CultureInfo.InvariantCulture);
}
