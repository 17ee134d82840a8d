using Raylib_cs;
using Velmora.Desktop.Rendering;
using Velmora.Platform.Ui;
using Xunit;

namespace Velmora.Tests.Desktop;

public sealed class FontMetricsWindowTests
{
    /// <summary>Texts are laid out headless with the fixed advances; that must never be narrower than what the window draws.</summary>
    [WindowFact]
    public void TheFallbackMetricsAreNoNarrowerThanTheShippedFontsForEveryTranslation()
    {
        var resources = Path.Combine(AppContext.BaseDirectory, "resources");
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(64, 64, "metrics");
        try
        {
            using var fonts = new GameFonts(resources, GlyphSet.Gather(resources));
            // No atlas is loaded until a text needs it.
            Assert.Equal(0, fonts.AtlasCount);
            var wider = new List<string>();
            foreach (var row in File.ReadAllLines(Path.Combine(resources, "Localize.tsv"))[1..])
                foreach (var cell in row.Split('\t')[1..])
                    // Placeholders take the longest amounts the game shows, as in the layout test.
                    foreach (var line in System.Text.RegularExpressions.Regex.Replace(cell, "\\{[^}]*\\}", "999,999,999").Split("\\n"))
                        foreach (var bold in new[] { false, true })
                        {
                            var real = fonts.Measure(line, 48, bold);
                            var fallback = FixedAdvanceMetrics.Instance.Measure(line, 48, bold);
                            if (real > fallback * 1.02f) wider.Add($"\"{line}\"{(bold ? " bold" : "")}: {real:0} px drawn, {fallback:0} px laid out");
                        }
            Assert.Empty(wider);
            // Every translation measured: all faces loaded, and the two chains share their fallback font's atlas.
            Assert.Equal((3, 3, 5), (fonts.Regular.LoadedFaces, fonts.Bold.LoadedFaces, fonts.AtlasCount));
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
