using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Raylib_cs;
using Velmora.Tests.EndToEnd;
using Xunit;

namespace Velmora.Tests.Desktop;

/// <summary>
/// A view that holds still keeps its picture and redraws only where something moved: the top
/// screen's breathing figures, the sample scene's drifting particles; the window then draws again
/// only that box of its cached picture, with the interface over it. Frames drawn that way must show
/// what the same frames drawn whole show: a box left out or put in the wrong place (a particle's or
/// a shape's old place not redrawn, the backdrop copied back from other rows) leaves a ghost or a
/// seam this catches. The frames drawn in part are read from the screen once shown, so a box shown
/// in the wrong place, or not at all, counts too: where the GL can, the window keeps its picture in
/// its back buffer and shows only the box that changed, and a texture of its own elsewhere.
/// </summary>
public sealed class PartialRedrawWindowTests
{
    // Frames of an idle view, well after the splash and the first backdrop.
    private static readonly int[] Frames = [150, 175, 200];

    [WindowTheory]
    [InlineData("MainScene", "540x960", "auto", "", "")]
    [InlineData("MainScene", "540x960", "auto", "", "texture")]
    // The top screen's video button held down from frame 160: the interface changes, the view does not.
    [InlineData("MainScene", "540x960", "auto", "160 down 970 170", "")]
    [InlineData("Sample", "540x960", "auto", "", "")]
    [InlineData("Sample", "1280x720", "high", "", "")]
    [InlineData("Sample", "1280x720", "high", "", "texture")]
    public void FramesRedrawnInPartMatchTheSameFramesDrawnWhole(string scene, string size, string quality, string input, string picture)
    {
        var dir = HostProcess.TempDir();
        var part = Shots(dir, "part", scene, size, quality, input, picture, whole: false);
        var whole = Shots(dir, "whole", scene, size, quality, input, picture, whole: true);
        foreach (var frame in Frames)
        {
            Assert.Matches($"{Regex.Escape(part.Paths[frame])}: scene redrawn part [0-9]+x[0-9]+; window drawn part", part.Error);
            Assert.Contains($"{whole.Paths[frame]}: scene redrawn whole; window drawn whole", whole.Error, StringComparison.Ordinal);
            var (differing, box) = Compare(part.Paths[frame], whole.Paths[frame]);
            // Poses within a tenth of a pixel of the last drawn one are not redrawn, so a few edge
            // pixels may round apart; a missed box differs over whole shapes.
            Assert.True(differing <= 20, $"{scene} {input} frame {frame} at {size}, {quality}: {differing} pixels differ from the whole frame, within {box}");
        }
    }

    // A resize makes the back buffer anew (at a swap, or at the next frame, as the driver goes): a frame
    // shown a box at a time over it would leave the rest of the window as it was, or copy past the
    // buffer's edge. Resized while idle, bigger and smaller, the window must go on and show what the
    // same frame of a window opened at its last size shows.
    [RealInputFact]
    public void AWindowResizedWhileIdleShowsTheFrameAWindowOfItsNewSizeShows()
    {
        const int resized = 200, last = 500;
        var dir = HostProcess.TempDir();
        var idle = Path.Combine(dir, "idle.json");
        var shot = Path.Combine(dir, "resized.png");
        var script = Path.Combine(dir, "resized.txt");
        File.WriteAllLines(script, [$"{resized} dump {idle}", $"{last} screenshot {shot}", $"{last + 1} quit"]);
        var env = new Dictionary<string, string?> { ["VELMORA_WHOLE_FRAMES"] = "0", ["VELMORA_SCREENSHOT_FROM_SCREEN"] = "1" };
        using var game = Process.Start(HostProcess.StartInfo(HostProcess.HostDll,
            ["--script", script, "--fixed-frame-time", "--seed", "7", "--size", "540x960", "--data-dir", Path.Combine(dir, "resized-data")], env))!;
        var error = game.StandardError.ReadToEndAsync();
        _ = game.StandardOutput.ReadToEndAsync();
        try
        {
            var until = DateTime.UtcNow + TimeSpan.FromSeconds(90);
            while (!File.Exists(idle) && !game.HasExited && DateTime.UtcNow < until) Thread.Sleep(50);
            Assert.True(File.Exists(idle), "the game never reached its idle frames");
            var window = Xdotool.FindWindow(Velmora.Desktop.WindowFrontend.Title, TimeSpan.FromSeconds(20));
            foreach (var (w, h) in new[] { (400, 700), (700, 1100), (300, 500), (500, 800) })
            {
                Xdotool.Run(TimeSpan.FromSeconds(20), "windowsize", window, w.ToString(CultureInfo.InvariantCulture), h.ToString(CultureInfo.InvariantCulture));
                Thread.Sleep(60);
            }
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(120)), "the game did not end");
            Assert.True(game.ExitCode == 0, error.Result);
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }
        var whole = Path.Combine(dir, "whole.png");
        File.WriteAllLines(script, [$"{last} screenshot {whole}", $"{last + 1} quit"]);
        var (code, _, wholeError) = HostProcess.Run(TimeSpan.FromSeconds(120), new Dictionary<string, string?> { ["VELMORA_WHOLE_FRAMES"] = "1" },
            "--script", script, "--fixed-frame-time", "--seed", "7", "--size", "500x800", "--data-dir", Path.Combine(dir, "whole-data"));
        Assert.True(code == 0, wholeError);
        var (differing, box) = Compare(shot, whole);
        Assert.True(differing <= 20, $"after the resizes {differing} pixels differ from a window opened at 500x800, within {box}");
    }

    private static (Dictionary<int, string> Paths, string Error) Shots(string dir, string name, string scene, string size, string quality, string input, string picture, bool whole)
    {
        var paths = Frames.ToDictionary(f => f, f => Path.Combine(dir, $"{name}-{f}.png"));
        var script = Path.Combine(dir, name + ".txt");
        File.WriteAllLines(script, [input, .. Frames.Select(f => $"{f} screenshot {paths[f]}"), $"{Frames[^1] + 1} quit"]);
        var env = new Dictionary<string, string?>
        {
            ["VELMORA_WHOLE_FRAMES"] = whole ? "1" : "0",
            ["VELMORA_SCREENSHOT_FROM_SCREEN"] = whole ? null : "1",
            ["VELMORA_WINDOW_PICTURE"] = picture == "" ? null : picture,
        };
        var (code, _, error) = HostProcess.Run(TimeSpan.FromSeconds(120), env,
            "--scene", scene, "--script", script, "--fixed-frame-time", "--seed", "7", "--size", size, "--quality", quality, "--data-dir", Path.Combine(dir, name + "-data"));
        Assert.True(code == 0, error);
        return (paths, error);
    }

    // Pixels whose colour differs by more than a shade in any channel, and the box holding them.
    private static (int Count, string Box) Compare(string a, string b)
    {
        var x = Raylib.LoadImage(a);
        var y = Raylib.LoadImage(b);
        try
        {
            Assert.Equal((x.Width, x.Height), (y.Width, y.Height));
            var (count, x0, y0, x1, y1) = (0, int.MaxValue, int.MaxValue, -1, -1);
            for (var row = 0; row < x.Height; row++)
                for (var col = 0; col < x.Width; col++)
                {
                    var p = Raylib.GetImageColor(x, col, row);
                    var q = Raylib.GetImageColor(y, col, row);
                    if (Math.Abs(p.R - q.R) <= 2 && Math.Abs(p.G - q.G) <= 2 && Math.Abs(p.B - q.B) <= 2) continue;
                    count++;
                    (x0, y0, x1, y1) = (Math.Min(x0, col), Math.Min(y0, row), Math.Max(x1, col), Math.Max(y1, row));
                }
            return (count, count == 0 ? "nothing" : $"x {x0}-{x1}, y {y0}-{y1}");
        }
        finally
        {
            Raylib.UnloadImage(x);
            Raylib.UnloadImage(y);
        }
    }
}
