using System.Diagnostics;

namespace Velmora.Desktop.Rendering;

/// <summary>
/// Holds the window to its frame rate, and says how long each frame worked before it waited and the
/// CPU every thread spent over that work: the figures the render scale is chosen from, which the
/// window library's own cap cannot tell apart from its wait. It sleeps whole milliseconds and never
/// spins: a spin to the exact deadline kept a core busy for a fraction of every frame (a quarter of
/// the idle screen's CPU on the main thread). A frame may therefore begin up to a millisecond before
/// its deadline; the next deadline is counted from this one, not from when the frame began, so the
/// rate holds on average and only a frame that ran late starts the count again.
/// </summary>
internal sealed class FramePacer
{
    private long frameStart = Stopwatch.GetTimestamp();
    private long deadline;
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

    /// <summary>
    /// Marks the end of the frame's work, then sleeps out the rest of its share of a second at
    /// <paramref name="fps"/> (none when 0); <paramref name="wait"/>, when given, sleeps instead and
    /// may end the sleep early (the screen lost the window's picture: the next frame shows it again).
    /// </summary>
    public void EndFrame(int fps, Func<int, bool>? wait = null)
    {
        var now = Stopwatch.GetTimestamp();
        LastWorkSeconds = (now - frameStart) / (double)Stopwatch.Frequency;
        LastCpuSeconds = (Environment.CpuUsage.TotalTime - cpuAtStart).TotalSeconds;
        if (fps <= 0)
        {
            deadline = 0;
            return;
        }
        deadline = NextDeadline(deadline, frameStart, Stopwatch.Frequency / fps, Stopwatch.Frequency);
        var sleep = SleepMilliseconds(now, deadline, Stopwatch.Frequency);
        if (sleep <= 0) return;
        if (wait != null) wait(sleep);
        else Thread.Sleep(sleep);
    }

    /// <summary>
    /// When the frame that began at <paramref name="frameStart"/> may end: a <paramref name="period"/> after
    /// the last deadline, or after its own start when it began more than a millisecond past that deadline
    /// (it ran late, or it is the first). Times in ticks of <paramref name="frequency"/> a second.
    /// </summary>
    public static long NextDeadline(long lastDeadline, long frameStart, long period, long frequency) =>
        lastDeadline == 0 || frameStart - lastDeadline > frequency / 1000 ? frameStart + period : lastDeadline + period;

    /// <summary>The whole milliseconds to sleep from <paramref name="now"/> without passing <paramref name="deadline"/>; 0 when less than one is left.</summary>
    public static int SleepMilliseconds(long now, long deadline, long frequency) =>
        deadline <= now ? 0 : (int)((deadline - now) * 1000 / frequency);
}
