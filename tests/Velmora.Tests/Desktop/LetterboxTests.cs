using Raylib_cs;
using Xunit;

namespace Velmora.Tests.Desktop;

/// <summary>A window wider than the portrait layout (fullscreen on a landscape monitor) shows the layout between bars of the scene.</summary>
public sealed class LetterboxTests
{
    private const int Width = 960;
    private const int Height = 540;

    [WindowFact]
    public void ADialogsDimmingCoversTheBarsBesideTheLayoutToo()
    {
        var dir = HostProcess.TempDir();
        var data = Path.Combine(dir, "data");
        // A short first launch stores the time it left; coming back half an hour later offers the resume dialog over a dimmed scene.
        var (first, _, firstError) = HostProcess.Run(TimeSpan.FromSeconds(60), "--headless", "--frames", "5", "--data-dir", data);
        Assert.True(first == 0, firstError);
        var shot = Path.Combine(dir, "resume.png");
        var dump = Path.Combine(dir, "state.json");
        var (code, _, error) = HostProcess.Run(TimeSpan.FromSeconds(90), "--size", $"{Width}x{Height}", "--fixed-frame-time",
            "--time-offset-minutes", "30", "--frames", "90", "--screenshot", shot, "--dump-state", dump, "--data-dir", data);
        Assert.True(code == 0, error);
        Assert.Contains("ResumeDialog", File.ReadAllText(dump), StringComparison.Ordinal);

        var image = Raylib.LoadImage(shot);
        try
        {
            // The layout's left edge on this window; the scene runs on across it, so with the dimming
            // on both sides the pixels just left and just right of it are about as bright.
            var edge = (int)((Width - 1080 * (Height / 1920f)) / 2);
            var jumps = 0;
            for (var y = 10; y < Height - 10; y += 10)
                if (Math.Abs(Brightness(image, edge - 6, y) - Brightness(image, edge + 6, y)) > 120) jumps++;
            Assert.True(jumps <= 3, $"{jumps} of {(Height - 20) / 10} rows change brightness sharply at the layout's edge: the bar is not dimmed");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static int Brightness(Image image, int x, int y)
    {
        var c = Raylib.GetImageColor(image, x, y);
        return c.R + c.G + c.B;
    }
}
