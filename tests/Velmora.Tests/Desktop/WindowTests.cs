using Raylib_cs;
using Xunit;

namespace Velmora.Tests.Desktop;

/// <summary>A test that needs a display: skipped when none is present (.ci/run provides one with Xvfb).</summary>
public class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) Skip = "no display (DISPLAY is unset)";
    }
}

public sealed class WindowTests
{
    [WindowFact]
    public void AScreenshotThatCannotBeSavedStopsTheRunNamingItsPath()
    {
        var dir = HostProcess.TempDir();
        var (code, output, error) = HostProcess.Run(TimeSpan.FromSeconds(90),
            "--frames", "2", "--screenshot", "/proc/velmora-shot.png", "--data-dir", dir, "--scene", "Sample");
        Assert.Equal(Velmora.Desktop.Program.BadInput, code);
        Assert.Contains("screenshot /proc/velmora-shot.png could not be saved", output + error, StringComparison.Ordinal);
    }

    [WindowFact]
    public void RealWindowDrawsTheSampleSceneAndItsSevenLanguagesIntoTheScreenshot()
    {
        var dir = HostProcess.TempDir();
        var shot = Path.Combine(dir, "sample.png");
        var (code, _, error) = HostProcess.Run(TimeSpan.FromSeconds(90),
            "--frames", "75", "--screenshot", shot, "--size", "540x960", "--data-dir", dir, "--scene", "Sample");
        Assert.True(code == 0, error);

        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal(540, image.Width);
            Assert.Equal(960, image.Height);

            // The sky at the top corner is blue, and the picture is far from one flat colour.
            var sky = Raylib.GetImageColor(image, 5, 5);
            Assert.True(sky.B > sky.R + 40, $"sky is {sky.R},{sky.G},{sky.B}");
            var colours = new HashSet<int>();
            for (var y = 0; y < 960; y += 8)
                for (var x = 0; x < 540; x += 8)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    colours.Add(c.R << 16 | c.G << 8 | c.B);
                }
            Assert.True(colours.Count > 100, $"only {colours.Count} colours");

            // White title text near the top centre, and one white line of text per language on the
            // dark panel (rows follow the sample layout: 120 frame pixels apart, halved at 540 x 960).
            Assert.True(Bright(image, 150, 390, 55, 100) > 200, "no title text");
            for (var n = 0; n < 7; n++)
            {
                var row = 297 + 60 * n;
                Assert.True(Bright(image, 30, 510, row - 14, row + 14) > 150, $"no text on line {n + 1} (row {row})");
                if (n < 6) Assert.True(Bright(image, 30, 510, row + 24, row + 30) < 20, $"text bleeds below line {n + 1}");
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static int Bright(Image image, int x0, int x1, int y0, int y1)
    {
        var count = 0;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
            {
                var c = Raylib.GetImageColor(image, x, y);
                if (c.R > 215 && c.G > 215 && c.B > 215) count++;
            }
        return count;
    }
}
