using System.Diagnostics;

namespace Velmora.Desktop.Rendering;

/// <summary>
/// Holds the window to its frame rate, and says how long each frame worked before it waited: the
/// figure the render scale is chosen from, which the window library's own cap cannot tell apart
/// from its wait. It sleeps the whole milliseconds and spins only the last fraction of one.
/// </summary>
internal sealed class FramePacer
{
    private long frameStart = Stopwatch.GetTimestamp();
    private TimeSpan cpuAtStart = Environment.CpuUsage.TotalTime;

    /// <summary>Seconds the last frame worked, from its start to the end of its drawing.</summary>
    public double LastWorkSeconds { get; private set; }

    /// <summary>CPU seconds every thread of the process spent over the last frame's work: the renderer's own threads rasterise what it drew.</summary>
    public double LastCpuSeconds { get; private set; }

    /// <summary>Marks the start of a frame's work; returns the seconds since the last frame's start.</summary>
    public double BeginFrame()
    {
        var last = frameStart;
        frameStart = Stopwatch.GetTimestamp();
        cpuAtStart = Environment.CpuUsage.TotalTime;
        return (frameStart - last) / (double)Stopwatch.Frequency;
    }

    /// <summary>Marks the end of the frame's work, then waits out the rest of its share of a second at <paramref name="fps"/> (none when 0).</summary>
    public void EndFrame(int fps)
    {
        var now = Stopwatch.GetTimestamp();
        LastWorkSeconds = (now - frameStart) / (double)Stopwatch.Frequency;
        LastCpuSeconds = (Environment.CpuUsage.TotalTime - cpuAtStart).TotalSeconds;
        if (fps <= 0) return;
        var deadline = frameStart + Stopwatch.Frequency / fps;
        // A sleep ends a little late (a tenth of a millisecond, about): leave it a third of one to spare.
        var wholeMs = ((deadline - now) * 1_000_000 / Stopwatch.Frequency - 300) / 1000;
        if (wholeMs > 0) Thread.Sleep((int)wholeMs);
        while (Stopwatch.GetTimestamp() < deadline) Thread.SpinWait(64);
    }
}
