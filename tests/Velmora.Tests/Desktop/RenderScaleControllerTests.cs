using Velmora.Desktop.Rendering;
using Xunit;

namespace Velmora.Tests.Desktop;

public sealed class RenderScaleControllerTests
{
    // A frame's work in milliseconds at a scale: a part the scale does not touch, and a part that grows with the pixel count.
    private static double[] Play(RenderScaleController c, int frames, Func<int, float, double> workMs)
    {
        var trace = new double[frames];
        for (var i = 0; i < frames; i++)
        {
            c.Observe(workMs(i, c.Scale) / 1000.0);
            trace[i] = c.Scale;
        }
        return trace;
    }

    // The same with the CPU time every thread spent on each frame beside its wall time.
    private static double[] Play(RenderScaleController c, int frames, Func<float, double> workMs, Func<float, double> cpuMs)
    {
        var trace = new double[frames];
        for (var i = 0; i < frames; i++)
        {
            c.Observe(workMs(c.Scale) / 1000.0, cpuSeconds: cpuMs(c.Scale) / 1000.0);
            trace[i] = c.Scale;
        }
        return trace;
    }

    [Theory]
    // wall ms: fixed + at full size; CPU ms of every thread: fixed + at full size; settled scale
    [InlineData(3.0, 5.0, 6.0, 30.0, 0.50)]   // 15 renderer threads keep the wall short, but the frame keeps two cores busy: the floor
    [InlineData(3.0, 5.0, 3.0, 8.0, 1.00)]    // one core's worth or less: the full size
    [InlineData(3.0, 5.0, 4.0, 12.0, 0.90)]   // 16 ms of CPU at full size: down to where it fits the core
    [InlineData(4.0, 20.0, 4.0, 12.0, 0.70)]  // the wall is dearer than the CPU: the wall decides, as before
    [InlineData(3.0, 5.0, double.NaN, double.NaN, 1.00)] // no CPU figure on this platform: the wall alone
    public void TheScaleKeepsTheFrameWithinACoreOfCpuAsWellAsTheFrameRate(double wallFixed, double wallScene, double cpuFixed, double cpuScene, double settled)
    {
        var c = new RenderScaleController();
        var trace = Play(c, 60 * 60, s => wallFixed + wallScene * s * s, s => cpuFixed + cpuScene * s * s);
        Assert.Equal(settled, c.Scale, 3);
        Assert.Equal(0, Reversals(trace));
        Assert.All(trace[(60 * 5)..], s => Assert.Equal(settled, s, 3));
    }

    private static int Reversals(double[] trace)
    {
        var reversals = 0;
        var last = 0;
        for (var i = 1; i < trace.Length; i++)
        {
            var d = Math.Sign(trace[i] - trace[i - 1]);
            if (d == 0) continue;
            if (last != 0 && d != last) reversals++;
            last = d;
        }
        return reversals;
    }

    [Theory]
    // fixed ms, ms of the full-size scene, settled scale
    [InlineData(3.0, 8.0, 1.00)]    // light: stays at the full size
    [InlineData(4.0, 20.0, 0.70)]   // 24 ms at full size: settles where the frame fits
    [InlineData(2.0, 45.0, 0.50)]   // far too heavy: stops at the floor rather than going lower
    [InlineData(14.0, 10.0, 0.50)]  // the unscaled part alone nearly fills the frame: the floor, then no more
    [InlineData(6.0, 8.5, 1.00)]    // 14.5 ms: inside the band, nothing to gain by moving
    [InlineData(9.5, 23.4, 0.50)]   // a large window's frame: over the budget's upper share at the floor, which holds
    public void SteadyLoadSettlesWithoutSwinging(double fixedMs, double sceneMs, double settled)
    {
        var c = new RenderScaleController();
        var trace = Play(c, 60 * 60, (_, s) => fixedMs + sceneMs * s * s);
        Assert.Equal(settled, c.Scale, 3);
        Assert.True(c.Scale * c.Scale * sceneMs + fixedMs < 15.0 || c.Scale == c.Floor, "the settled scale fits the budget unless it is the floor");
        Assert.Equal(0, Reversals(trace));
        // Settled within five seconds, and never moved after.
        Assert.All(trace[(60 * 5)..], s => Assert.Equal(settled, s, 3));
    }

    [Fact]
    public void LoadThatComesAndGoesLowersTheScaleAndItClimbsBackSlowly()
    {
        var c = new RenderScaleController();
        // 20 s under another program's load, then 60 s of a quiet machine.
        var trace = Play(c, 80 * 60, (i, s) => i < 20 * 60 ? 3 + 22 * s * s : 3 + 8 * s * s);
        var busy = trace[(15 * 60)..(20 * 60)];
        Assert.All(busy, s => Assert.True(s < 0.8, $"scale {s} under load"));
        Assert.Equal(1.0, c.Scale, 3);
        Assert.Equal(1, Reversals(trace));
        // Back up in small steps: no jump between frames of more than one step.
        for (var i = 20 * 60; i < trace.Length; i++)
            Assert.True(trace[i] - trace[i - 1] <= RenderScaleController.Step + 1e-6);
    }

    [Theory]
    [InlineData(10, 45.0)]   // a 45 ms hitch every tenth frame
    [InlineData(3, 30.0)]    // a third of frames at 30 ms: still less than half
    public void LoneSlowFramesMoveNothing(int every, double spikeMs)
    {
        var c = new RenderScaleController();
        var trace = Play(c, 30 * 60, (i, s) => i % every == 0 ? spikeMs : 8.0);
        Assert.All(trace, s => Assert.Equal(1.0, s, 3));
    }

    [Fact]
    public void ACostRightAtTheEdgeOfAStepDoesNotToggleBetweenTwoScales()
    {
        // Just over budget at 0.8, just under the climb threshold at 0.75: the band holds it at 0.75.
        var c = new RenderScaleController();
        var trace = Play(c, 120 * 60, (i, s) => 2 + 21 * s * s + (i % 7) * 0.1);
        Assert.True(Reversals(trace) <= 1, $"{Reversals(trace)} reversals");
        var last = trace[(60 * 60)..];
        Assert.True(last.Distinct().Count() <= 2, "at most one probe up in the last minute");
    }

    [Theory]
    // fixed ms, ms of the full-size scene, most frames over the budget before it fits, settled scale
    [InlineData(4.0, 20.0, 10, 0.70)]    // 24 ms at full size: one step down after a short run of missed frames
    [InlineData(2.0, 45.0, 20, 0.50)]    // 47 ms: two steps, each after a short run
    [InlineData(9.5, 23.4, 20, 0.45)]    // a large window's frame: below the small window's floor, where it fits
    public void AViewFarTooHeavyForItsScaleIsFixedWithinAFewFrames(double fixedMs, double sceneMs, int slowFrames, double settled)
    {
        var c = new RenderScaleController();
        c.SetWindow(1080, 1920);
        var trace = Play(c, 60 * 20, (_, s) => fixedMs + sceneMs * s * s);
        var over = trace.Count(s => fixedMs + sceneMs * s * s > 1000.0 / 60);
        Assert.True(over <= slowFrames, $"{over} frames over the budget");
        Assert.Equal(settled, c.Scale, 3);
        Assert.Equal(0, Reversals(trace));
    }

    [Fact]
    public void FramesThatRedrewOnlyPartOfTheSceneMoveNothing()
    {
        var c = new RenderScaleController();
        // A run brings the scale down to where a moving view fits.
        for (var i = 0; i < 60 * 5; i++) c.Observe((4 + 20 * c.Scale * c.Scale) / 1000.0);
        var run = c.Scale;
        Assert.True(run < 1f);
        // A still screen between runs redraws a small box a frame: cheap, and nothing to go by.
        for (var i = 0; i < 60 * 60; i++) Assert.False(c.Observe(0.003, wholeScene: false));
        Assert.Equal(run, c.Scale);
        // Nor does a slow frame of that kind push it down.
        for (var i = 0; i < 60 * 5; i++) Assert.False(c.Observe(0.040, wholeScene: false));
        Assert.Equal(run, c.Scale);
        // The next run starts at the scale the last one found.
        var next = Play(c, 60, (_, s) => 4 + 20 * s * s);
        Assert.All(next, s => Assert.Equal(run, s, 3));
    }

    [Theory]
    // fixed ms, ms of the full-size scene, what the result dialog adds, window
    [InlineData(5.0, 14.0, 3.0, 540, 960)]
    [InlineData(9.5, 23.4, 4.0, 1080, 1920)]
    [InlineData(3.0, 9.0, 6.0, 540, 960)]
    public void RunsDialogsAndIdleScreensInTurnNeverSwing(double fixedMs, double sceneMs, double dialogMs, int width, int height)
    {
        var c = new RenderScaleController();
        c.SetWindow(width, height);
        // The scale of each frame that drew the whole scene.
        var scales = new List<double>();
        void Frames(int n, double extraMs)
        {
            for (var i = 0; i < n; i++)
            {
                c.Observe((fixedMs + extraMs + sceneMs * c.Scale * c.Scale) / 1000.0);
                scales.Add(c.Scale);
            }
        }
        // Ten times a run (ten seconds of a moving view), the result dialog over it (four seconds), the top screen (five seconds, redrawn in part).
        for (var cycle = 0; cycle < 10; cycle++)
        {
            Frames(600, 0);
            Frames(240, dialogMs);
            for (var i = 0; i < 300; i++) c.Observe(0.004, wholeScene: false);
        }
        // A climb back to a scale it left for being too slow waits out the bar: ten seconds of drawn frames.
        var (lastDown, leftScale) = (int.MinValue / 2, 2.0);
        for (var i = 1; i < scales.Count; i++)
        {
            if (scales[i] < scales[i - 1]) (lastDown, leftScale) = (i, scales[i - 1]);
            else if (scales[i] > scales[i - 1] && scales[i] >= leftScale - 1e-6)
                Assert.True(i - lastDown >= 20 * RenderScaleController.FramesPerDecision, $"frame {i}: back up to {scales[i]} {i - lastDown} drawn frames after leaving it");
        }
        // At most one climb and one step back a cycle: the dialog's extra cost, met again after each run.
        Assert.True(Reversals([.. scales]) <= 20, $"{Reversals([.. scales])} reversals in ten cycles");
    }

    [Theory]
    // window, floor
    [InlineData(540, 960, 0.50)]
    [InlineData(1280, 720, 0.50)]
    [InlineData(1280, 800, 0.45)]
    [InlineData(1080, 1920, 0.35)]
    [InlineData(1920, 1080, 0.35)]
    [InlineData(3840, 2160, 0.35)]   // never below the lowest floor
    [InlineData(180, 320, 0.50)]
    public void ALargeWindowGetsALowerFloor(int width, int height, double floor)
    {
        Assert.Equal(floor, RenderScaleController.FloorFor(RenderScaleController.DefaultFloor, width, height), 3);
        var c = new RenderScaleController();
        c.SetWindow(width, height);
        Assert.Equal(floor, c.Floor, 3);
        // Far too heavy: it stops at the floor and stays there.
        var trace = Play(c, 60 * 20, (_, s) => 2 + 120 * s * s);
        Assert.Equal(floor, c.Scale, 3);
        Assert.Equal(0, Reversals(trace));
    }

    [Fact]
    public void AWindowMadeSmallerRaisesAScaleBelowItsFloor()
    {
        var c = new RenderScaleController();
        c.SetWindow(1080, 1920);
        Play(c, 60 * 10, (_, s) => 2 + 120 * s * s);
        Assert.Equal(0.35, c.Scale, 3);
        c.SetWindow(540, 960);
        Assert.Equal(0.5, c.Scale, 3);
    }

    [Fact]
    public void APinnedScaleIgnoresFrameTimes()
    {
        var c = new RenderScaleController();
        c.Pin(0.75f);
        Play(c, 600, (_, _) => 80.0);
        Assert.Equal(0.75f, c.Scale);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    [InlineData(-0.5f)]
    public void AScaleOutsideTheWindowIsRefused(float scale)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new RenderScaleController().Pin(scale));
        Assert.Throws<ArgumentOutOfRangeException>(() => new RenderScaleController(floor: scale));
    }
}
