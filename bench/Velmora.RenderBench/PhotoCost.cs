using System.Diagnostics;
using System.Globalization;
using Velmora.Desktop;
using Velmora.Platform.Core;

namespace Velmora.RenderBench;

/// <summary>
/// What the photo key costs the frame it is pressed in: a full run in the window at a size, on fixed
/// 1/60 s frames and uncapped, with a photo every <see cref="Every"/> frames from the in-run to the
/// landing. Each photo frame's time (from the frame's start to the end of its drawing) is set
/// against the mean of the two frames before and the two after it; the medians of those differences
/// over the passes are the cost. Every frame of a run is drawn whole, so neighbours are alike. The
/// time the photo's own call took is given beside it; on a software renderer it includes waiting for
/// the frame's drawing to finish, which a frame without a photo waits for at the swap instead.
/// </summary>
internal static class PhotoCost
{
    public const int Every = 25;
    private const int First = 150, Last = 700;

    /// <summary><paramref name="pairs"/> passes at each size, sizes in turn; a line a pass, then the medians.</summary>
    public static void Run(int pairs, IReadOnlyList<string> sizes)
    {
        var inv = CultureInfo.InvariantCulture;
        var costs = sizes.ToDictionary(s => s, _ => new List<double>());
        for (var i = 0; i < pairs; i++)
            foreach (var size in sizes)
            {
                var output = Suite.Child("photo-pass", size);
                var at = output.IndexOf("median extra ", StringComparison.Ordinal);
                if (at >= 0) costs[size].Add(double.Parse(output[(at + 13)..].Split(' ')[0], inv));
            }
        foreach (var (size, list) in costs)
            if (list.Count > 0)
                Console.WriteLine(string.Create(inv, $"photo key at {size}: the photo frame costs {Median(list):F2} ms more than its neighbours (median of {list.Count} passes; {string.Join(", ", list.Select(c => c.ToString("F2", inv)))})"));
    }

    /// <summary>One pass: the run with its photos at <paramref name="size"/>; prints the photo frames against their neighbours.</summary>
    public static void Pass(string size)
    {
        var inv = CultureInfo.InvariantCulture;
        var (width, height) = Suite.ParseSize(size);
        var root = Path.Combine(Path.GetTempPath(), "velmora-photocost-" + Environment.ProcessId);
        Directory.CreateDirectory(root);
        var script = Path.Combine(root, "run.txt");
        var steps = new List<string> { "70 down 540 1300", "72 up", "74 key space down", "455 key space up" };
        for (var f = First; f <= Last; f += Every) steps.Add(f.ToString(inv) + " photo");
        File.WriteAllLines(script, steps);
        var options = new HostOptions
        {
            Scene = SessionDriver.ChooseScene(null), Frames = Last + 10, DataDir = Path.Combine(root, "data"), PicturesDir = Path.Combine(root, "pictures"),
            Script = script, Seed = 1, Width = width, Height = height, FixedFrameTime = true,
        };
        using var host = Velmora.GameWorld.Create(options.GameHost() with { LogEnabled = false, SplashFinished = true });
        var times = new double[Last + 12];
        var held = new List<double>();
        using (var window = new WindowFrontend(options, Resources.Root))
        {
            var timed = new FrameClock(window, host.Engine, times, held);
            var session = new SessionDriver(host, options, timed);
            session.Schedule(Desktop.Scripting.InputScript.Load(script));
            session.Run();
            session.Album.Flush();
        }
        var extra = new List<double>();
        for (var f = First; f <= Last; f += Every)
        {
            // The photo of frame f is taken as frame f is drawn (the script's step runs in that frame).
            var around = (times[f - 2] + times[f - 1] + times[f + 1] + times[f + 2]) / 4;
            extra.Add(times[f] - around);
        }
        var photos = Directory.Exists(Path.Combine(root, "pictures", "Velmora")) ? Directory.GetFiles(Path.Combine(root, "pictures", "Velmora")).Length : 0;
        Console.WriteLine(string.Create(inv, $"photo pass at {size}: {extra.Count} photos ({photos} written), frames around them {Median([.. Enumerable.Range(First - 2, Last - First + 4).Where(f => (f - First) % Every != 0).Select(f => times[f])]):F2} ms, photo frames {Median([.. Enumerable.Range(0, extra.Count).Select(i => times[First + i * Every])]):F2} ms; median extra {Median(extra):F2} ms (max {extra.Max():F2}); the read and hand-over itself {Median(held):F2} ms (max {held.Max():F2})"));
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count == 0 ? double.NaN : sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
    }

    // Times each frame from its poll to the end of its drawing, in milliseconds, by frame number.
    private sealed class FrameClock(WindowFrontend inner, Engine engine, double[] times, List<double> held) : IFrontend
    {
        private readonly Stopwatch clock = new();

        public bool HasWindow => inner.HasWindow;
        public System.Numerics.Vector2 ScreenSize => inner.ScreenSize;
        public Velmora.Platform.Audio.IAudioDevice Audio => inner.Audio;
        public void Configure(DisplaySettings settings) => inner.Configure(settings);

        public Velmora.Desktop.Input.DeviceFrame Poll()
        {
            engine.Time.TargetFrameRate = 0;
            clock.Restart();
            return inner.Poll();
        }

        public void Draw(in FrameToDraw frame)
        {
            inner.Draw(frame);
            if (frame.Photo != null) held.Add(inner.LastPhotoSeconds * 1000);
            var f = engine.Time.FrameCount;
            if (f < times.Length) times[f] = clock.Elapsed.TotalMilliseconds;
        }

        public void Dispose() { }
    }
}
