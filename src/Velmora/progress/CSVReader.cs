using System.Text.RegularExpressions;
using Velmora.Platform.Core;

namespace Velmora.Util;

/// <summary>Reads the master-data table into rows of text cells.</summary>
public static partial class CSVReader
{
    public const string PARAMETER_PATH = "MasterData/parameter";

    /// <summary>The columns of the master-data table, by cell index.</summary>
    public enum Column
    {
        LEVEL = 0,
        REQUIRED_MONEY = 1,
        POWER = 2,
        SPEED = 3,
        REWARD = 4,
        OFFLINE_REWARD = 5,
    }

    /// <summary>Every row of the table, row 0 included; cells keep their text, without quotes or commas.</summary>
    public static List<string[]> LoadParameterList() => Parse(Resources.ReadText(PARAMETER_PATH, "csv"));

    /// <summary>
    /// One row per line (LF, CR or CRLF; a final terminator adds no row). A comma splits cells only
    /// outside double quotes; then every quote and comma is deleted from each cell.
    /// </summary>
    public static List<string[]> Parse(string text)
    {
        var rows = new List<string[]>();
        using var reader = new StringReader(text);
        while (reader.ReadLine() is { } line)
        {
            var cells = CellSeparator().Split(line);
            for (var i = 0; i < cells.Length; i++) cells[i] = cells[i].Replace("\"", "", StringComparison.Ordinal).Replace(",", "", StringComparison.Ordinal);
            rows.Add(cells);
        }
        return rows;
    }

    // A comma followed by an even number of quotes up to the end of the line stands outside quotes.
    [GeneratedRegex(",(?=(?:[^\"]*\"[^\"]*\")*[^\"]*$)")]
    private static partial Regex CellSeparator();
}
