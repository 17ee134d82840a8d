using System.Globalization;

namespace Velmora.RenderBench;

/// <summary>Frame periods (seconds between the starts of consecutive frames), the CPU time of every thread over them, and their summary.</summary>
internal sealed class FrameStats(int capacity)
{
    // Sized up front: growing the list while measuring would count as the frame's allocation.
    private readonly List<double> periods = new(capacity);
    private readonly List<long> allocations = new(capacity);
    private long allocatedAtTick;
    private long last = -1;
    private long allocatedAtReset;
    private long drawCalls;
    private int drawnFrames;
    private bool discard;
    private long excludedBytes;
    private TimeSpan cpuAtFirstTick, cpuAtLastTick;
    private bool ticked;

    public void Tick()
    {
        var now = System.Diagnostics.Stopwatch.GetTimestamp();
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        if (last >= 0 && !discard)
        {
            periods.Add((now - last) / (double)System.Diagnostics.Stopwatch.Frequency);
            allocations.Add(allocated - allocatedAtTick);
        }
        allocatedAtTick = allocated;
        discard = false;
        last = now;
        // The renderer's own threads rasterise what a frame drew: the process's CPU time counts them all.
        cpuAtLastTick = Environment.CpuUsage.TotalTime;
        if (!ticked) cpuAtFirstTick = cpuAtLastTick;
        ticked = true;
    }

    /// <summary>Leaves the current frame out of the figures: its period, and <paramref name="bytes"/> of what this thread allocated in it.</summary>
    public void Discard(long bytes)
    {
        discard = true;
        excludedBytes += bytes;
    }

    /// <summary>Adds a frame's draw calls to the running total.</summary>
    public void CountDrawCalls(int calls)
    {
        drawCalls += calls;
        drawnFrames++;
    }

    public int Count => periods.Count;

    /// <summary>Starts measuring: frame periods, draw calls, and the managed bytes this thread allocates from now on.</summary>
    public void Reset()
    {
        periods.Clear();
        allocations.Clear();
        last = -1;
        drawCalls = 0;
        drawnFrames = 0;
        discard = false;
        excludedBytes = 0;
        ticked = false;
        allocatedAtReset = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Managed bytes this thread allocated since <see cref="Reset"/>, per measured frame; read it before building any text.</summary>
    public double AllocatedPerFrame() => (GC.GetAllocatedBytesForCurrentThread() - allocatedAtReset - excludedBytes) / (double)Math.Max(1, periods.Count);

    /// <summary>CPU milliseconds of every thread per frame measured, from the first frame's start after <see cref="Reset"/> to the last one's.</summary>
    public double CpuMsPerFrame => (cpuAtLastTick - cpuAtFirstTick).TotalMilliseconds / Math.Max(1, periods.Count);

    public string Summary(string name, double bytesPerFrame)
    {
        var sorted = periods.OrderBy(p => p).ToArray();
        var total = periods.Sum();
        double Pct(double q) => sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(q * sorted.Length) - 1)] * 1000;
        // Most frames allocate nothing; a few build objects (a dialog, a burst): the median frame and the share of frames over 256 B tell them apart.
        var bytes = allocations.Order().ToArray();
        var medianBytes = bytes.Length > 0 ? bytes[(bytes.Length - 1) / 2] : 0;
        var over = bytes.Count(b => b > 256);
        return string.Create(CultureInfo.InvariantCulture,
            $"{name}: {sorted.Length} frames, {sorted.Length / total:F1} fps, median {Pct(0.5):F3} ms, p99 {Pct(0.99):F3} ms, CPU per frame (all threads) mean {CpuMsPerFrame:F2} ms, {drawCalls / (double)Math.Max(1, drawnFrames):F0} mesh draw calls/frame, {bytesPerFrame:F1} B allocated/frame (median frame {medianBytes} B, {over} frames over 256 B, largest {(bytes.Length > 0 ? bytes[^1] : 0)} B)");
    }
}
