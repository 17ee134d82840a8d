using System.Numerics;
using Raylib_cs;
using Velmora.Desktop.Rendering;
using Velmora.Platform.Ui;
using Xunit;

namespace Velmora.Tests.Desktop;

public sealed class FontMetricsWindowTests
{
    /// <summary>
    /// Every translation is measured with the shipped fonts before any window exists (the layout walk
    /// does so headless), with the same widths the window draws with once their atlases are uploaded;
    /// and the fixed advances other headless runs lay out with are never narrower.
    /// </summary>
    [WindowFact]
    public void TextIsMeasuredWithoutAWindowAsDrawnAndTheFallbackMetricsAreNoNarrower()
    {
        var resources = Path.Combine(AppContext.BaseDirectory, "resources");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var fonts = new GameFonts(resources, GlyphSet.Gather(resources));
        try
        {
            var lines = new List<(string Line, bool Bold, float Width)>();
            var wider = new List<string>();
            foreach (var row in File.ReadAllLines(Path.Combine(resources, "Localize.tsv"))[1..])
                foreach (var cell in row.Split('\t')[1..])
                    // Placeholders take the longest amounts the game shows, as in the layout test.
                    foreach (var line in System.Text.RegularExpressions.Regex.Replace(cell, "\\{[^}]*\\}", "999,999,999").Split("\\n"))
                        foreach (var bold in new[] { false, true })
                        {
                            var real = fonts.Measure(line, 48, bold);
                            lines.Add((line, bold, real));
                            var fallback = FixedAdvanceMetrics.Instance.Measure(line, 48, bold);
                            if (real > fallback * 1.02f) wider.Add($"\"{line}\"{(bold ? " bold" : "")}: {real:0} px drawn, {fallback:0} px laid out");
                        }
            Assert.Empty(wider);
            // Every face measured, none uploaded: measuring needs no window.
            Assert.Equal((3, 3, 0), (fonts.Regular.MeasuredFaces, fonts.Bold.MeasuredFaces, fonts.AtlasCount));

            Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
            Raylib.InitWindow(64, 64, "metrics");
            using (var target = new SceneTarget())
            using (var draw = new RaylibDrawing(target))
            {
                Raylib.BeginDrawing();
                foreach (var (line, bold, _) in lines) fonts.DrawLine(draw, line, bold, Vector2.Zero, 48, Color.White);
                Raylib.EndDrawing();
            }
            // Drawn, all faces are uploaded, the two chains sharing their fallback font's atlas, and measure as before.
            Assert.Equal((3, 3, 5), (fonts.Regular.LoadedFaces, fonts.Bold.LoadedFaces, fonts.AtlasCount));
            Assert.All(lines, l => Assert.Equal(l.Width, fonts.Measure(l.Line, 48, l.Bold)));
        }
        finally
        {
            // The atlases go before the window that holds them.
            fonts.Dispose();
            if (Raylib.IsWindowReady()) Raylib.CloseWindow();
        }
    }
}
