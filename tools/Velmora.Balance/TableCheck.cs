using System.Globalization;
using Velmora.Util;

namespace Velmora.Balance;

/// <summary>
/// The master table read straight from its file: can every upgrade be bought up to 999 with prices
/// that are signed 32-bit, and what does it cost in all.
/// </summary>
public sealed record TableFacts(int Rows, long TotalToMax, int MaxPrice, int MaxPriceLevel, int Power1, int Power999, long Speed1, long Speed999, List<string> Problems)
{
    public const int MaxLevel = 999;

    public bool Reachable => Problems.Count == 0;

    public static TableFacts Read(string path)
    {
        var rows = CSVReader.Parse(File.ReadAllText(path));
        var problems = new List<string>();
        long total = 0;
        int maxPrice = 0, maxLevel = 0;
        int Int(int row, CSVReader.Column col)
        {
            if (row >= rows.Count || rows[row].Length <= (int)col) { problems.Add($"row {row} has no {col} cell"); return 0; }
            if (!int.TryParse(rows[row][(int)col], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v))
            {
                problems.Add($"row {row} {col} \"{rows[row][(int)col]}\" is not a signed 32-bit integer");
                return 0;
            }
            return v;
        }
        long Long(int row, CSVReader.Column col) =>
            row < rows.Count && rows[row].Length > (int)col && long.TryParse(rows[row][(int)col], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;

        // Levels 1 to 998 are bought; each price is read from the level's own row.
        for (var level = 1; level < MaxLevel; level++)
        {
            var price = Int(level, CSVReader.Column.REQUIRED_MONEY);
            if (price <= 0 && problems.Count < 20) problems.Add($"level {level} costs {price}");
            total += price;
            if (price > maxPrice) (maxPrice, maxLevel) = (price, level);
        }
        for (var row = 2; row <= MaxLevel; row++)
        {
            if (Int(row, CSVReader.Column.POWER) < Int(row - 1, CSVReader.Column.POWER) && problems.Count < 20) problems.Add($"power falls at row {row}");
            if (Long(row, CSVReader.Column.SPEED) < Long(row - 1, CSVReader.Column.SPEED) && problems.Count < 20) problems.Add($"speed falls at row {row}");
        }
        return new TableFacts(rows.Count, total, maxPrice, maxLevel,
            Int(2, CSVReader.Column.POWER), Int(MaxLevel, CSVReader.Column.POWER),
            Long(2, CSVReader.Column.SPEED), Long(MaxLevel, CSVReader.Column.SPEED), problems);
    }

    /// <summary>Reads the price of every level from 1 to 998 as the game would (for the report's cost curve).</summary>
    public static int[] Prices(string path)
    {
        var rows = CSVReader.Parse(File.ReadAllText(path));
        var prices = new int[MaxLevel];
        for (var level = 1; level < MaxLevel && level < rows.Count; level++)
            int.TryParse(rows[level][(int)CSVReader.Column.REQUIRED_MONEY], NumberStyles.Integer, CultureInfo.InvariantCulture, out prices[level]);
        return prices;
    }
}
