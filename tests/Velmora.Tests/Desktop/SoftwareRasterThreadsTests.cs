using System.Diagnostics;
using Velmora.Desktop.Rendering;
using Xunit;

namespace Velmora.Tests.Desktop;

/// <summary>
/// The software renderer's thread count: at most four unless the player set one, and set where the
/// renderer reads it (the C library's environment, before the first GL context), which only a real
/// window shows: its rasterising threads are named llvmpipe-N.
/// </summary>
public sealed class SoftwareRasterThreadsTests
{
    [Theory]
    [InlineData(null, 15, 4)]
    [InlineData("", 15, 4)]
    [InlineData(null, 2, 2)]
    [InlineData(null, 1, 1)]
    [InlineData("8", 15, null)]
    [InlineData("1", 2, null)]
    public void FourAtMostUnlessThePlayerChoseACount(string? current, int cores, int? expected) =>
        Assert.Equal(expected, SoftwareRasterThreads.Choose(current, cores));

    [WindowFact]
    public void TheWindowRasterisesOnTheThreadsItChoseOrThePlayersCount()
    {
        if (!OperatingSystem.IsLinux()) return;
        // Another renderer starts no such threads: nothing to count.
        if (RasterThreadsOfAWindow(null) is not { } chosen) return;
        Assert.Equal(Math.Min(SoftwareRasterThreads.Most, Environment.ProcessorCount), chosen);
        Assert.Equal(2, RasterThreadsOfAWindow("2"));
    }

    // The game in a window for a moment: how many llvmpipe threads it ran, null when none.
    private static int? RasterThreadsOfAWindow(string? variable)
    {
        var dir = HostProcess.TempDir();
        var script = Path.Combine(dir, "idle.txt");
        var started = Path.Combine(dir, "started.json");
        File.WriteAllLines(script, ["30 dump " + started, "20000 quit"]);
        var env = new Dictionary<string, string?> { [SoftwareRasterThreads.Variable] = variable };
        using var game = Process.Start(HostProcess.StartInfo(HostProcess.HostDll,
            ["--script", script, "--seed", "1", "--size", "540x960", "--data-dir", Path.Combine(dir, "data"), "--scene", "Sample"], env))!;
        _ = game.StandardOutput.ReadToEndAsync();
        var error = game.StandardError.ReadToEndAsync();
        try
        {
            var until = DateTime.UtcNow + TimeSpan.FromSeconds(90);
            while (!File.Exists(started) && !game.HasExited && DateTime.UtcNow < until) Thread.Sleep(50);
            Assert.True(File.Exists(started), "the window never drew its frames: " + (game.HasExited ? error.Result : ""));
            var names = Directory.GetDirectories($"/proc/{game.Id}/task")
                .Select(task => File.ReadAllText(Path.Combine(task, "comm")).Trim());
            var raster = names.Count(n => n.StartsWith("llvmpipe-", StringComparison.Ordinal));
            return raster > 0 ? raster : null;
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }
    }
}
