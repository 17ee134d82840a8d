/*
 * Runs the game in a window of its own process with a script that takes a photo and a screenshot
 * in the same frame, then compares the two images and the toast's text. The screenshot serves as
 * the reference for what that frame showed, and the state dump gives the toast's wording.
 */
using System.Text.Json;
using Raylib_cs;
using Xunit;

namespace Velmora.Tests.Desktop;

/// <summary>The photo key in the real window: the frame it was pressed in, kept in the pictures folder, and the toast that names it.</summary>
public sealed class PhotoKeyWindowTests
{
    [WindowFact]
    public void APhotoIsTheFrameItWasTakenInWrittenToThePicturesFolderAndTheToastNamesIt()
    {
        var dir = HostProcess.TempDir();
        var pictures = Path.Combine(dir, "pictures");
        var shot = Path.Combine(dir, "shot.png");
        var dump = Path.Combine(dir, "state.json");
        var script = Path.Combine(dir, "photo.txt");
        // Both pictures are asked for at frame 80, since frames apart could differ through
        // animation alone. The dump waits 15 frames for the toast, and the quit comes after it.
        File.WriteAllText(script, $"80 photo\n80 screenshot {shot}\n95 dump {dump}\n96 quit\n");
        var (code, _, error) = HostProcess.Run(TimeSpan.FromSeconds(120),
            "--script", script, "--lang", "en", "--size", "640x360", "--data-dir", Path.Combine(dir, "data"), "--pictures-dir", pictures, "--fixed-frame-time");
        Assert.True(code == 0, error);

        var photos = Directory.GetFiles(Path.Combine(pictures, "Velmora"));
        var photo = Assert.Single(photos);
        Assert.Matches(@"^Velmora \d{4}-\d\d-\d\d \d\d-\d\d-\d\d\.png$", Path.GetFileName(photo));
        var a = Raylib.LoadImage(photo);
        var b = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal((640, 360), (a.Width, a.Height));
            var differ = 0;
            // Every third pixel each way gives 214 x 120 = 25,680 samples, enough to catch a
            // shifted or different frame; colours must match exactly, with alpha left out.
            for (var y = 0; y < 360; y += 3)
                for (var x = 0; x < 640; x += 3)
                {
                    var p = Raylib.GetImageColor(a, x, y);
                    var q = Raylib.GetImageColor(b, x, y);
                    if ((p.R, p.G, p.B) != (q.R, q.G, q.B)) differ++;
                }
            Assert.Equal(0, differ);
        }
        finally
        {
            // Raylib's images live in native memory that the garbage collector does not free, so
            // they are released even when an assertion fails.
            Raylib.UnloadImage(a);
            Raylib.UnloadImage(b);
        }

        using var state = JsonDocument.Parse(File.ReadAllText(dump));
        Assert.Equal($"Photo saved: {Path.GetFileName(photo)}", state.RootElement.GetProperty("texts").GetProperty("toast_text").GetString());
    }
}
