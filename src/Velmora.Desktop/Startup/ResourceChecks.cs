using Velmora.Desktop.Rendering;
using Velmora.Localization;
using Velmora.Platform.Core;
using Velmora.Util;
using Velmora.Util.Parameter;

namespace Velmora.Desktop.Startup;

/// <summary>
/// The resources the game cannot play right without, checked before anything runs, so that a broken
/// one is refused with a message naming the file, the row and the column instead of playing on with
/// wrong values or failing mid-game: the fonts (before a window opens), the master-data table and the
/// translation table. The tables are checked wherever they are present, and must be present for the
/// game's own scene.
/// </summary>
public static class ResourceChecks
{
    /// <summary>Null when all is well; else the first problem found.</summary>
    public static string? Problem(bool window, bool gameScene)
    {
        if (window)
            foreach (var font in GameFonts.Files(Resources.Root))
                if (FontProblem(font) is { } problem) return problem;
        if (gameScene || Resources.Exists(CSVReader.PARAMETER_PATH, "csv"))
        {
            try
            {
                Datas.Check();
            }
            catch (Exception e) when (e is ResourceException or IOException or FormatException or ArgumentOutOfRangeException or IndexOutOfRangeException)
            {
                var file = Resources.TryResolve(CSVReader.PARAMETER_PATH, "csv") ?? Path.Combine(Resources.Root, CSVReader.PARAMETER_PATH + ".csv");
                return $"the master-data table {file}: {e.Message}";
            }
        }
        if (gameScene || Resources.Exists(Localize.CSV_PATH, "tsv")) return TranslationTableCheck.Problem();
        return null;
    }

    private static string? FontProblem(string path)
    {
        if (!File.Exists(path)) return $"the font {path} is missing";
        try
        {
            // Its character map is what the window reads first; a file without a sound one is no font the game can draw with.
            _ = TrueTypeCoverage.ReadFile(path);
            return null;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException or ArgumentException or IndexOutOfRangeException or OverflowException)
        {
            return $"the font {path} cannot be read: {e.Message}";
        }
    }
}
