using System.Globalization;

namespace Velmora.RenderBench;

/// <summary>Frame periods (seconds between the starts of consecutive frames) and their summary.</summary>
internal sealed class FrameStats
{
    private readonly List<double> periods = [];
    private long last = -1;

    public void Tick()
    {
        var now = System.Diagnostics.Stopwatch.GetTimestamp();
        if (last >= 0) periods.Add((now - last) / (double)System.Diagnostics.Stopwatch.Frequency);
        last = now;
    }

    public int Count => periods.Count;

    public void Reset()
    {
        periods.Clear();
        last = -1;
    }

    public string Summary(string name)
    {
        var sorted = periods.OrderBy(p => p).ToArray();
        var total = periods.Sum();
        double Pct(double q) => sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(q * sorted.Length) - 1)] * 1000;
        return string.Create(CultureInfo.InvariantCulture,
            $"{name}: {sorted.Length} frames, {sorted.Length / total:F1} fps, median {Pct(0.5):F3} ms, p99 {Pct(0.99):F3} ms");
    }
}
