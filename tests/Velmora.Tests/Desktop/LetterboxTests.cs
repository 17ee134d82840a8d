using Raylib_cs;
using Xunit;

namespace Velmora.Tests.Desktop;

/// <summary>
/// A window of another shape than the layout (a 16:10 monitor, fullscreen) shows the landscape layout
/// between bars of the scene above and below it; a dialog's dimming covers the bars too.
/// </summary>
public sealed class LetterboxTests
{
    private const int Width = 960;
    private const int Height = 600;

    [WindowFact]
    public void ADialogsDimmingCoversTheBarsBesideTheLayoutToo()
    {
        var dir = HostProcess.TempDir();
        var data = Path.Combine(dir, "data");
        // A short first launch stores the time it left; coming back half an hour later offers the resume dialog over a dimmed scene.
        var (first, _, firstError) = HostProcess.Run(TimeSpan.FromSeconds(60), "--headless", "--frames", "5", "--data-dir", data);
        Assert.True(first == 0, firstError);
        var shot = Path.Combine(dir, "resume.png");
        // Dumped in the last frame: the quit that follows collects the offer and closes its dialog.
        var dump = Path.Combine(dir, "state.json");
        var script = Path.Combine(dir, "watch.txt");
        File.WriteAllText(script, $"90 dump {dump}\n");
        var (code, _, error) = HostProcess.Run(TimeSpan.FromSeconds(90), "--size", $"{Width}x{Height}", "--fixed-frame-time",
            "--time-offset-minutes", "30", "--frames", "90", "--screenshot", shot, "--script", script, "--data-dir", data);
        Assert.True(code == 0, error);
        Assert.Contains("ResumeDialog", File.ReadAllText(dump), StringComparison.Ordinal);

        var image = Raylib.LoadImage(shot);
        try
        {
            // The 1920 x 1080 layout at half size leaves a 30 px bar above it and one below; the scene
            // runs on across the layout's top edge, so with the dimming over both the pixels just
            // above and just below it are about as bright.
            var edge = (Height - 1080 * Width / 1920) / 2;
            var jumps = 0;
            for (var x = 10; x < Width - 10; x += 10)
                if (Math.Abs(Brightness(image, x, edge - 6) - Brightness(image, x, edge + 6)) > 120) jumps++;
            Assert.True(jumps <= 3, $"{jumps} of {(Width - 20) / 10} columns change brightness sharply at the layout's edge: the bar is not dimmed");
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
