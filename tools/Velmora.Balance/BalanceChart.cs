/*
 * Turns a list of run records into a PNG with two panels, one above the other, that share a
 * horizontal scale of run numbers. Write passes the bytes from Render to AtomicFile. Render fixes
 * the layout, then paints each panel from back to front, with local functions mapping runs and
 * values to pixels and the private helpers drawing inside the rectangle they are given. Nothing is
 * kept between calls, and an empty list gets fallback maxima so that the axes can still be drawn.
 */
using System.Globalization;
using SkiaSharp;
using Velmora.Platform.Storage;

namespace Velmora.Balance;

/// <summary>
/// The balance chart: above, the distance of every run (dots, new bests ringed, a moving mean);
/// below, the three upgrade levels, all over the run number. A dashed line marks each move to another hill.
/// </summary>
public static class BalanceChart
{
    private const int Width = 1400, Height = 900, Left = 90, Right = 30, Top = 70, Gap = 60, Bottom = 60;
    private static readonly SKColor Ink = new(0x23, 0x32, 0x5A);
    private static readonly SKColor Grid = new(0xDD, 0xE3, 0xEE);
    /// <summary>
    /// Also colours the dots of missed landings in the upper panel, so a change here shows in both.
    /// </summary>
    private static readonly SKColor Power = new(0xE0, 0x4F, 0x3F);
    private static readonly SKColor Speed = new(0x2F, 0x80, 0xED);
    private static readonly SKColor Earning = new(0x27, 0xA0, 0x5A);

    /// <summary>
    /// Rendering finishes before AtomicFile is called, so an exception while drawing leaves the
    /// target path untouched.
    /// </summary>
    public static void Write(string path, IReadOnlyList<RunRecord> records, string subtitle) =>
        AtomicFile.Write(path, Render(records, subtitle));

    /// <summary>
    /// Expects the records in run order, numbered from 1 to their count: the curves join neighbours
    /// in the list, and the horizontal scale is built from the count.
    /// </summary>
    public static byte[] Render(IReadOnlyList<RunRecord> records, string subtitle)
    {
        var info = new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.White);
            using var typeface = LoadTypeface();
            using var title = new SKFont(typeface, 26);
            using var label = new SKFont(typeface, 17);
            using var ink = new SKPaint { IsAntialias = true, Color = Ink };
            canvas.DrawText("Velmora balance: distance and upgrade levels over runs", Left, 34, SKTextAlign.Left, title, ink);
            canvas.DrawText(subtitle, Left, 58, SKTextAlign.Left, label, ink);

            // (900 - 70 - 60 - 60) / 2 gives 355 pixels for each panel: the upper spans y 80 to
            // 435, the lower 495 to 850, which leaves 50 below for the run numbers and their
            // caption.
            var plotH = (Height - Top - Gap - Bottom) / 2f;
            var upper = new SKRect(Left, Top + 10, Width - Right, Top + 10 + plotH);
            var lower = new SKRect(Left, upper.Bottom + Gap, Width - Right, upper.Bottom + Gap + plotH);
            var n = Math.Max(1, records.Count);
            // Run 1 falls on the left edge and run n on the right. With 5 runs, run 3 is at 90 + 2
            // * 1280 / 4 = 730. The inner Max avoids a division by zero when there is one run or
            // none.
            float X(SKRect r, int run) => r.Left + (run - 1) * r.Width / Math.Max(1, n - 1);

            // Distance panel.
            var maxDist = Nice(records.Count == 0 ? 10 : records.Max(r => r.Distance));
            // Pixel y grows downward, hence the subtraction from the bottom. On an axis topping
            // out at 200, a distance of 50 lands at 435 - 0.25 * 355 = 346.25; negative distances
            // sit on the base line.
            float YD(float d) => upper.Bottom - Math.Max(0, d) / maxDist * upper.Height;
            Axes(canvas, upper, maxDist, "distance (m)", label, ink);
            // Drawn before the dots and the mean so that these stay on top of the dashed lines.
            StageChanges(canvas, upper, records, r => X(upper, r), label);
            // Partly transparent, so places where many runs overlap look darker.
            using var dot = new SKPaint { IsAntialias = true, Color = Ink.WithAlpha(110) };
            using var miss = new SKPaint { IsAntialias = true, Color = Power.WithAlpha(140) };
            using var ring = new SKPaint { IsAntialias = true, Color = new SKColor(0xF2, 0xA9, 0x00), Style = SKPaintStyle.Stroke, StrokeWidth = 2.5f };
            foreach (var r in records)
            {
                var p = new SKPoint(X(upper, r.Run), YD(r.Distance));
                canvas.DrawCircle(p, 3.2f, r.Won ? dot : miss);
                if (r.NewBest) canvas.DrawCircle(p, 7f, ring);
            }
            using var mean = new SKPaint { IsAntialias = true, Color = Ink, Style = SKPaintStyle.Stroke, StrokeWidth = 3 };
            // A twentieth of the runs, by integer division: 200 runs average over 10. Below 40
            // runs the window is 1, and the line simply passes through every dot.
            var window = Math.Max(1, records.Count / 20);
            var meanLine = new SKPoint[records.Count];
            for (var i = 0; i < records.Count; i++)
            {
                // The window trails: it ends at the current run and is shorter at the start. With
                // a window of 10, index 3 averages the first 4 runs. It holds at least the run
                // itself, so Average never meets an empty sequence.
                var from = Math.Max(0, i - window + 1);
                var avg = (float)records.Skip(from).Take(i - from + 1).Average(r => r.Distance);
                meanLine[i] = new SKPoint(X(upper, records[i].Run), YD(avg));
            }
            // Polygon mode joins successive points and doesn't close the shape, so this is an open
            // line.
            canvas.DrawPoints(SKPointMode.Polygon, meanLine, mean);
            Legend(canvas, upper, label, [("safe landing", Ink.WithAlpha(160)), ("missed landing", Power), ("new best (ringed)", new SKColor(0xF2, 0xA9, 0x00)), ("moving mean", Ink)]);

            // Levels panel.
            var maxLevel = Nice(records.Count == 0 ? 2 : records.Max(r => Math.Max(r.Power, Math.Max(r.Speed, r.Earning))));
            // One scale serves all three levels, so their curves can be compared directly.
            float YL(float l) => lower.Bottom - l / maxLevel * lower.Height;
            Axes(canvas, lower, maxLevel, "level", label, ink);
            // Where levels are equal the later curve covers the earlier: earnings over speed over
            // power.
            foreach (var (color, pick) in new (SKColor, Func<RunRecord, int>)[] { (Power, r => r.Power), (Speed, r => r.Speed), (Earning, r => r.Earning) })
            {
                using var line = new SKPaint { IsAntialias = true, Color = color, Style = SKPaintStyle.Stroke, StrokeWidth = 3 };
                var points = new SKPoint[records.Count];
                for (var i = 0; i < records.Count; i++) points[i] = new SKPoint(X(lower, records[i].Run), YL(pick(records[i])));
                canvas.DrawPoints(SKPointMode.Polygon, points, line);
            }
            Legend(canvas, lower, label, [("power", Power), ("speed", Speed), ("earnings", Earning)]);
            for (var t = 0; t <= 4; t++)
            {
                // Integer steps keep the labels whole, and t = 4 gives exactly n. For 100 runs
                // they are 1, 25, 50, 75 and 100; for 3 runs they are 1, 1, 2, 2, 3, the repeats
                // landing on the same spot.
                var run = 1 + (n - 1) * t / 4;
                canvas.DrawText(run.ToString(CultureInfo.InvariantCulture), X(lower, run), lower.Bottom + 24, SKTextAlign.Center, label, ink);
            }
            canvas.DrawText("run", lower.MidX, lower.Bottom + 50, SKTextAlign.Center, label, ink);
        }
        // The canvas is disposed by now, so the drawing is complete before the bitmap is encoded.
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    // A dashed line where the runs move to another stage (a hill opened), named by the hill.
    private static void StageChanges(SKCanvas canvas, SKRect r, IReadOnlyList<RunRecord> records, Func<int, float> x, SKFont font)
    {
        using var line = new SKPaint { IsAntialias = true, Color = Ink.WithAlpha(120), StrokeWidth = 1.5f, PathEffect = SKPathEffect.CreateDash([6, 5], 0) };
        using var ink = new SKPaint { IsAntialias = true, Color = Ink.WithAlpha(200) };
        // Starts at the second record because each is compared with its predecessor; the stage of
        // the first run gets no line.
        for (var i = 1; i < records.Count; i++)
        {
            if (records[i].Stage == records[i - 1].Stage) continue;
            var at = x(records[i].Run);
            // Starts 30 below the panel's top to leave the legend's row free.
            canvas.DrawLine(at, r.Top + 30, at, r.Bottom, line);
            canvas.DrawText(string.Create(CultureInfo.InvariantCulture, $"hill {records[i].Stage}"), at + 6, r.Top + 46, SKTextAlign.Left, font, ink);
        }
    }

    private static void Axes(SKCanvas canvas, SKRect r, float max, string name, SKFont font, SKPaint ink)
    {
        using var grid = new SKPaint { Color = Grid, StrokeWidth = 1 };
        using var axis = new SKPaint { Color = Ink, StrokeWidth = 1.5f };
        for (var t = 0; t <= 5; t++)
        {
            var y = r.Bottom - t * r.Height / 5;
            canvas.DrawLine(r.Left, y, r.Right, y, grid);
            // One decimal is enough for the tops Nice returns: 1 steps by 0.2, 2 by 0.4 and 200 by
            // 40.
            canvas.DrawText((max * t / 5).ToString("0.#", CultureInfo.InvariantCulture), r.Left - 10, y + 6, SKTextAlign.Right, font, ink);
        }
        canvas.DrawLine(r.Left, r.Top, r.Left, r.Bottom, axis);
        canvas.DrawLine(r.Left, r.Bottom, r.Right, r.Bottom, axis);
        canvas.Save();
        // Turning about the point where the name is centred makes it read upward beside the axis.
        // Save and Restore keep the turn from affecting later drawing.
        canvas.RotateDegrees(-90, 22, r.MidY);
        canvas.DrawText(name, 22, r.MidY + 6, SKTextAlign.Center, font, ink);
        canvas.Restore();
    }

    private static void Legend(SKCanvas canvas, SKRect r, SKFont font, (string Text, SKColor Color)[] items)
    {
        var x = r.Left + 16;
        var y = r.Top + 18;
        using var ink = new SKPaint { IsAntialias = true, Color = Ink };
        foreach (var (text, color) in items)
        {
            using var swatch = new SKPaint { IsAntialias = true, Color = color };
            canvas.DrawRect(x, y - 11, 22, 12, swatch);
            canvas.DrawText(text, x + 30, y, SKTextAlign.Left, font, ink);
            // The advance is 22 for the swatch, 8 before the text and 18 after it, plus the
            // measured text, so a longer label pushes the next entry along.
            x += 48 + font.MeasureText(text);
        }
    }

    // A round top for an axis: 1, 2 or 5 times a power of ten at or above the value.
    private static float Nice(float value)
    {
        // Zero and negative values end here too, so the logarithm gets only values above 1 and the
        // panels never divide by a zero maximum.
        if (value <= 1) return 1;
        var p = MathF.Pow(10, MathF.Floor(MathF.Log10(value)));
        // For 130 the power is 100: 100 is too small, so the top is 200. The factor 10 covers
        // values such as 700, which passes 500 and gets 1000.
        foreach (var m in new[] { 1f, 2f, 5f, 10f })
            if (m * p >= value) return m * p;
        return 10 * p;
    }

    // The shipped font, so the chart reads the same on every machine.
    private static SKTypeface LoadTypeface()
    {
        var file = Path.Combine(AppContext.BaseDirectory, "resources", "Fonts", "DejaVuSans.ttf");
        // A missing file, or one that yields no typeface, falls back to the default, so the chart
        // is still drawn.
        return (File.Exists(file) ? SKTypeface.FromFile(file) : null) ?? SKTypeface.Default;
    }
}
