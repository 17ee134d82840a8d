using System.Globalization;
using Velmora.Manager;
using Velmora.Platform.Core;
using static Velmora.Util.CSVReader;

namespace Velmora.Util.Parameter;

/// <summary>
/// Lookups by upgrade level in the master-data table. The table is read once per process, on the
/// first lookup; each lookup parses the one cell it reads. A faulty row or cell fails the lookup
/// with an error naming the row and the column: the table ships with the game, so there is no
/// fallback value.
/// </summary>
public static class Datas
{
    /// <summary>The highest row that the power and speed lookups read.</summary>
    public const int LAST_ROW = 999;

    /// <summary>The master table's rows, read once per host.</summary>
    public static List<string[]>? csvDatas { get => GameState.Current.CsvDatas; set => GameState.Current.CsvDatas = value; }


    /// <summary>The price of going from <paramref name="level"/> to the next level.</summary>
    public static int GetCost(int level) => ReadInt(level, Column.REQUIRED_MONEY);

    public static int GetPower(int level) => ReadInt(ClampedNextRow(level), Column.POWER);

    public static long GetSpeed(int level) => ReadLong(ClampedNextRow(level), Column.SPEED);

    /// <summary>Coins earned per minute away at earnings level <paramref name="level"/>.</summary>
    public static double GetOfflineReward(int level) => ReadRate(level, Column.OFFLINE_REWARD);

    /// <summary>
    /// Reads the table afresh and checks every cell a lookup can read, in rows 1 to 999: each row holds
    /// its own level in LEVEL, and each price and rate is a number of its column's kind, not below 0.
    /// A price below 0 would pay the player for buying, and a row left out would shift every later
    /// level onto its neighbour's values. The first fault fails with an error naming the row and the
    /// column, as a lookup's would.
    /// </summary>
    public static void Check()
    {
        csvDatas = LoadParameterList();
        for (var row = 1; row <= LAST_ROW; row++)
        {
            if (ReadInt(row, Column.LEVEL) != row)
                throw Unparsable(Cell(row, Column.LEVEL), row, Column.LEVEL, string.Create(CultureInfo.InvariantCulture, $"{row}: each row holds its own level"));
            NotNegative(ReadInt(row, Column.REQUIRED_MONEY), row, Column.REQUIRED_MONEY);
            NotNegative(ReadInt(row, Column.POWER), row, Column.POWER);
            NotNegative(ReadLong(row, Column.SPEED), row, Column.SPEED);
            NotNegative(ReadRate(row, Column.OFFLINE_REWARD), row, Column.OFFLINE_REWARD);
        }
    }

    private static void NotNegative(double value, int row, Column column)
    {
        if (value < 0) throw Unparsable(Cell(row, column), row, column, "a number of 0 or more");
    }

    private static int ReadInt(int row, Column column) => ParseInt(Cell(row, column), row, column);

    private static long ReadLong(int row, Column column)
    {
        var cell = Cell(row, column);
        return long.TryParse(cell, WholeStyle, CultureInfo.InvariantCulture, out var v) ? v : throw Unparsable(cell, row, column, WholeNumber);
    }

    private static double ReadRate(int row, Column column)
    {
        var cell = Cell(row, column);
        return IsPlainDecimal(cell) && double.TryParse(cell, PlainStyle, CultureInfo.InvariantCulture, out var v) ? v : throw Unparsable(cell, row, column, DecimalNumber);
    }

    /// <summary>
    /// Reads the table now if it is not read yet, so that its first lookup does not fall into a frame
    /// that must not stall (the jump). A table that cannot be read is left for the lookup to report.
    /// </summary>
    public static void Preload()
    {
        if (csvDatas != null) return;
        try { csvDatas = LoadParameterList(); }
        catch (ResourceException) { }
    }

    public static float GetPowerRate() => GetPower(PlayerDataManager.Instance!.Player.LevelPower);

    public static float GetSpeedRate() => GetSpeed(PlayerDataManager.Instance!.Player.LevelSpeed);

    /// <summary>True when the player's coins reach the price of the next level.</summary>
    public static bool IsOverCost(int level) => PlayerDataManager.Instance!.Player.Money >= GetCost(level);

    // Power and speed read the row after the level's own, up to the last row.
    private static int ClampedNextRow(int level) => level < 998 ? level + 1 : LAST_ROW;

    private static string Cell(int row, Column column)
    {
        var rows = csvDatas ??= LoadParameterList();
        if ((uint)row >= (uint)rows.Count)
            throw new ArgumentOutOfRangeException(nameof(row), row, $"master data \"{PARAMETER_PATH}\" has no row {row} (rows 0 to {rows.Count - 1}); asked for column {column}");
        var cells = rows[row];
        var index = (int)column;
#pragma warning disable CA2201 // a missing cell is an index fault of the shipped table, and is reported as one
        if (index >= cells.Length)
            throw new IndexOutOfRangeException($"master data \"{PARAMETER_PATH}\" row {row} has {cells.Length} cells and no column {column} (cell {index})");
#pragma warning restore CA2201
        return cells[index];
    }

    private static int ParseInt(string cell, int row, Column column) =>
        int.TryParse(cell, WholeStyle, CultureInfo.InvariantCulture, out var v) ? v : throw Unparsable(cell, row, column, WholeNumber);

    private const string WholeNumber = "a whole number (digits, optionally a leading \"+\" or \"-\", blanks around them allowed)";

    // Whole numbers: ASCII digits, one leading sign, blanks before and after; no point, exponent or group separator.
    private const NumberStyles WholeStyle = NumberStyles.Integer;
    private const string DecimalNumber = "a decimal number (digits, optionally a leading \"-\" and a \".\" with digits)";

    private const NumberStyles PlainStyle = NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint;

    /// <summary>
    /// The one form the decimal rates are written in: an optional leading "-", digits, and for decimals an
    /// optional "." followed by digits. No spaces, "+", exponents, "NaN" or "Infinity", which the
    /// number parser would otherwise let through.
    /// </summary>
    internal static bool IsPlainDecimal(string cell)
    {
        var i = cell.StartsWith('-') ? 1 : 0;
        var digits = 0;
        while (i < cell.Length && char.IsAsciiDigit(cell[i])) { i++; digits++; }
        if (digits == 0) return false;
        if (i == cell.Length) return true;
        if (cell[i] != '.') return false;
        i++;
        var decimals = 0;
        while (i < cell.Length && char.IsAsciiDigit(cell[i])) { i++; decimals++; }
        return decimals > 0 && i == cell.Length;
    }

    private static FormatException Unparsable(string cell, int row, Column column, string form) =>
        new($"master data \"{PARAMETER_PATH}\" row {row} column {column}: \"{cell}\" is not {form}");
}
