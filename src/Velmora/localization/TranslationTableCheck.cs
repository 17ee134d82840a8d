using System.Globalization;
using Velmora.Platform.Core;

namespace Velmora.Localization;

/// <summary>
/// The translation table checked as the game starts, before any text is shown: a table that would
/// show keys in place of texts is refused instead. Its header is "Key" and then language columns,
/// each one of the seven codes and each once, English among them; and every entry has its English
/// text, which every language falls back to.
/// </summary>
public static class TranslationTableCheck
{
    /// <summary>Null when the table can serve every text; else what is wrong, naming the file, the row and the column.</summary>
    public static string? Problem()
    {
        var file = Resources.TryResolve(Localize.CSV_PATH, "tsv");
        if (file == null) return $"the translation table {Path.Combine(Resources.Root, Localize.CSV_PATH + ".tsv")} is missing";
        string text;
        try
        {
            text = File.ReadAllText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the translation table {file} cannot be read: {e.Message}";
        }
        // Numbered as an editor shows them; blank lines are skipped, as the table's reader skips them.
        var lines = text.ReplaceLineEndings("\n").Split('\n').Select((line, i) => (Line: line, Row: i + 1)).Where(l => l.Line.Length > 0).ToList();
        if (lines.Count == 0) return $"the translation table {file} is empty: it needs a header \"{Localize.KEY}\" and its language columns";
        var (header, headerRow) = lines[0];
        var columns = header.Split('\t');
        string At(int row, int column) => string.Create(CultureInfo.InvariantCulture, $"the translation table {file} row {row} column {column + 1}");
        if (columns[0] != Localize.KEY) return $"{At(headerRow, 0)}: the header begins with \"{columns[0]}\", not \"{Localize.KEY}\"";
        for (var c = 1; c < columns.Length; c++)
        {
            if (!Localize.Codes.Contains(columns[c], StringComparer.Ordinal))
                return $"{At(headerRow, c)}: \"{columns[c]}\" is no language of the game ({string.Join(", ", Localize.Codes)})";
            if (Array.IndexOf(columns, columns[c]) < c) return $"{At(headerRow, c)}: the language \"{columns[c]}\" has a column already";
        }
        var english = Array.IndexOf(columns, Localize.ENGLISH);
        if (english < 0) return $"the translation table {file} row {headerRow}: there is no English column \"{Localize.ENGLISH}\", the texts every language falls back to";
        foreach (var (line, row) in lines.Skip(1))
        {
            var cells = line.Split('\t');
            if (cells.Length <= english || cells[english].Length == 0)
                return $"{At(row, english)} ({Localize.ENGLISH}): \"{cells[0]}\" has no English text";
        }
        return null;
    }
}
