using System.Diagnostics;
using Velmora.Desktop.Startup;
using Xunit;

namespace Velmora.Tests.Desktop;

/// <summary>The window carries the game's icon, in the sizes a task bar picks from.</summary>
public sealed class WindowIconTests
{
    private static readonly int[] Sizes = [16, 32, 48, 64, 128];

    [WindowFact]
    public void The_window_carries_the_games_icon_in_five_sizes()
    {
        var dir = HostProcess.TempDir();
        using var game = Process.Start(HostProcess.StartInfo(HostProcess.HostDll, ["--frames", "600", "--data-dir", dir, "--scene", "Sample"]))!;
        try
        {
            using var x = X11Windows.Open();
            Assert.NotNull(x);
            // The window shows as it opens; the icon follows a moment later.
            var windows = new List<nuint>();
            var icon = 0;
            for (var waited = Stopwatch.StartNew(); icon == 0 && waited.Elapsed < TimeSpan.FromSeconds(30) && !game.HasExited;)
            {
                Thread.Sleep(100);
                windows = x.OfProcess(game.Id);
                icon = windows.Count == 1 ? x.CardinalCount(windows[0], "_NET_WM_ICON") : 0;
            }
            Assert.Single(windows);
            // Each size is its width, its height and its pixels: 16, 32, 48, 64 and 128 pixels square.
            Assert.Equal(Sizes.Sum(s => 2 + s * s), icon);
        }
        finally
        {
            if (!game.HasExited) game.Kill();
            game.WaitForExit();
            Directory.Delete(dir, recursive: true);
        }
    }
}
