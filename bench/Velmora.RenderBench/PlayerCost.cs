using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Raylib_cs;
using Velmora.Controller;
using Velmora.Desktop;
using Velmora.Platform.Core;
using Velmora.Platform.Hosting;

namespace Velmora.RenderBench;

/// <summary>
/// What a player pays, measured as the game ships: capped at 60 fps, real variable frame steps, the
/// render scale left to adapt, the default quality. The idle top screen's CPU time per frame (the
/// game's process as launched, every thread counted) against a window that only clears; a full run
/// at a window size, with frame times, the work before the wait for the cap, GC and resident memory;
/// the time from launch to the top screen shown (after the splash).
/// </summary>
internal static partial class PlayerCost
{
    private const int Short = 240, Long = 960;

    [StructLayout(LayoutKind.Sequential)]
    private struct RUsage
    {
        public long UserSeconds, UserMicros, SystemSeconds, SystemMicros;
        public long MaxRss, IxRss, IdRss, IsRss, MinFlt, MajFlt, NSwap, InBlock, OuBlock, MsgSnd, MsgRcv, NSignals, NvCsw, NivCsw;
    }

    [LibraryImport("libc", EntryPoint = "getrusage")]
    private static partial int GetRUsage(int who, out RUsage usage);

    // CPU seconds of every child process waited for so far, all their threads.
    private static double ChildrenCpu()
    {
        _ = GetRUsage(-1, out var u);
        return u.UserSeconds + u.SystemSeconds + (u.UserMicros + u.SystemMicros) / 1e6;
    }

    private static (double Cpu, double Wall) Launch(string file, IEnumerable<string> args)
    {
        var psi = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        var before = ChildrenCpu();
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        return (ChildrenCpu() - before, clock.Elapsed.TotalSeconds);
    }

    /// <summary>
    /// CPU milliseconds a frame and frames a second of a program left idle, from two launches of
    /// <see cref="Short"/> and <see cref="Long"/> frames: the difference leaves start-up and exit out.
    /// </summary>
    private static (double CpuMs, double Fps) Idle(string file, Func<int, IEnumerable<string>> args)
    {
        var a = Launch(file, args(Short));
        var b = Launch(file, args(Long));
        return ((b.Cpu - a.Cpu) * 1000 / (Long - Short), (Long - Short) / (b.Wall - a.Wall));
    }

    /// <summary>
    /// The idle top screen of <paramref name="game"/> (a built host, this tree's by default) against the
    /// clear-only window, <paramref name="pairs"/> times alternating; medians. <paramref name="quality"/>
    /// is passed as --quality when given; the clear-only window multisamples when it is "high-window",
    /// as a host that multisampled its window did.
    /// </summary>
    public static void IdleCpu(string game, string? quality, bool msaaWindow, int pairs)
    {
        var self = Environment.ProcessPath!;
        var ours = new List<(double, double)>();
        var clear = new List<(double, double)>();
        for (var i = 0; i < pairs; i++)
        {
            ours.Add(Idle(game, n =>
            {
                var data = Path.Combine(Path.GetTempPath(), $"velmora-idlecpu-{Environment.ProcessId}-{i}-{n}");
                if (Directory.Exists(data)) Directory.Delete(data, true);
                List<string> list = ["--frames", n.ToString(CultureInfo.InvariantCulture), "--data-dir", data];
                if (quality != null) list.AddRange(["--quality", quality]);
                return list;
            }));
            clear.Add(Idle(self, n => ["clear-pass", n.ToString(CultureInfo.InvariantCulture), msaaWindow ? "msaa" : "plain"]));
        }
        static double Median(IEnumerable<double> v)
        {
            var s = v.Order().ToArray();
            return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
        }
        var oc = Median(ours.Select(o => o.Item1));
        var cc = Median(clear.Select(c => c.Item1));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"== idle top screen at the 60 fps cap, CPU per frame (all threads), median of {pairs} alternating pairs: ours {oc:F2} ms ({Median(ours.Select(o => o.Item2)):F1} fps, quality {quality ?? "default"}) / clear-only window{(msaaWindow ? " with 4x MSAA" : "")} {cc:F2} ms ({Median(clear.Select(c => c.Item2)):F1} fps) = {oc / cc:F2} x; each: {string.Join(", ", ours.Select(o => o.Item1.ToString("F2", CultureInfo.InvariantCulture)))} / {string.Join(", ", clear.Select(c => c.Item1.ToString("F2", CultureInfo.InvariantCulture)))}"));
    }

    /// <summary>A bare Raylib-cs window of 540 × 960 that only clears, at the 60 fps cap, for <paramref name="frames"/> frames.</summary>
    public static void ClearPass(int frames, bool msaa)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(msaa ? ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint : ConfigFlags.ResizableWindow);
        Raylib.InitWindow(540, 960, "clear");
        Raylib.SetTargetFPS(60);
        for (var i = 0; i < frames && !Raylib.WindowShouldClose(); i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
            Raylib.EndDrawing();
        }
        Raylib.CloseWindow();
    }

    /// <summary>Frames a player spends on the top screen before the measured run: five seconds.</summary>
    public const int TopScreenWait = 300;

    /// <summary>
    /// Rewrites the run script at <paramref name="script"/> so the measured run, which begins after
    /// frame <paramref name="from"/>, starts <paramref name="frames"/> frames later: the top screen
    /// stays up meanwhile, as it does for a player between runs, and the run meets the render scale
    /// that time left. Returns the frame it is now measured from.
    /// </summary>
    public static int WaitBeforeMeasuredRun(string script, int from, int frames)
    {
        var lines = File.ReadAllLines(script).Select(line =>
        {
            if (line.StartsWith(ScenePass.MeasuredFromComment, StringComparison.Ordinal))
                return ScenePass.MeasuredFromComment + (from + frames).ToString(CultureInfo.InvariantCulture);
            var space = line.IndexOf(' ', StringComparison.Ordinal);
            if (line.StartsWith('#') || space < 0 || !int.TryParse(line.AsSpan(0, space), NumberStyles.None, CultureInfo.InvariantCulture, out var frame) || frame <= from) return line;
            return (frame + frames).ToString(CultureInfo.InvariantCulture) + line[space..];
        }).ToArray();
        File.WriteAllLines(script, lines);
        return from + frames;
    }

    /// <summary>
    /// One full run of the default scene as a player plays it, at <paramref name="width"/> × <paramref name="height"/>:
    /// the script's taps and holds drive the input, but the frames are the shipped ones (capped at 60,
    /// real steps, the render scale adapting). Prints frame periods, the work before the wait, GC and memory.
    /// </summary>
    public static void ShippedRun(string script, int from, int width, int height)
    {
        var data = Path.Combine(Path.GetTempPath(), "velmora-shipped-" + Environment.ProcessId);
        var rssStart = Rss();
        // No script in the options: a script pins the render scale; its steps are scheduled below instead.
        // RENDERBENCH_SCALE pins the render scale, to compare what a scale costs in the same run; RENDERBENCH_QUALITY sets the quality.
        float? pinned = float.TryParse(Environment.GetEnvironmentVariable("RENDERBENCH_SCALE"), NumberStyles.Float, CultureInfo.InvariantCulture, out var pin) ? pin : null;
        var options = new HostOptions
        {
            Scene = SessionDriver.ChooseScene(null), DataDir = data, Seed = 1, Width = width, Height = height, RenderScale = pinned,
            Quality = Enum.TryParse<Desktop.Rendering.RenderQuality>(Environment.GetEnvironmentVariable("RENDERBENCH_QUALITY"), ignoreCase: true, out var q) ? q : null,
        };
        using var host = GameWorld.Create(options.GameHost() with { LogEnabled = false, SplashFinished = true });
        string line;
        using (var window = new WindowFrontend(options, Resources.Root))
        {
            var timed = new ShippedFrontend(window, host, from);
            var session = new SessionDriver(host, options, timed);
            session.Schedule(Desktop.Scripting.InputScript.Load(script));
            session.Run();
            line = timed.Summary(session.Engine.FindObjectOfType<PlayerController>()?.RunEnded);
            if (Environment.GetEnvironmentVariable("RENDERBENCH_TRACE") is { Length: > 0 } trace) timed.WriteTrace(trace);
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"shipped run at {width}x{height}: {line}; RSS {rssStart:F0} MB at start, {Rss():F0} MB at the end"));
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// <paramref name="runs"/> full runs in one process, headless on fixed 1/60 s steps (the game's own
    /// work; the window's renderer allocates nothing a frame): each tapped, held down the in-run,
    /// released in the ready phase, landed and collected. GC collections and the longest pause over
    /// the session, and resident memory at its start and end.
    /// </summary>
    public static void Session(int runs)
    {
        var data = Path.Combine(Path.GetTempPath(), "velmora-session-" + Environment.ProcessId);
        using var host = GameWorld.Create(GameHostOptions.Headless(seed: 1) with
        {
            ManualClockStart = GameHostOptions.FixedClockStart,
            DataFolder = data,
            LogEnabled = false,
            SplashFinished = true,
        });
        host.Engine.LoadScene(SessionDriver.ChooseScene(null));
        host.Step(30);
        var rssStart = Rss();
        var (g0, g1, g2) = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
        var pauses = new PauseWatch();
        var loaded = false;
        host.Engine.SceneLoaded += (_, _) => loaded = true;
        var ended = 0;
        void Step(int n = 1)
        {
            for (var i = 0; i < n; i++)
            {
                host.Step();
                pauses.Frame(loaded);
                loaded = false;
            }
        }
        bool StepUntil(Func<bool> done, int limit)
        {
            for (var i = 0; i < limit && !done(); i++) Step();
            return done();
        }
        var clock = Stopwatch.StartNew();
        for (var run = 0; run < runs; run++)
        {
            host.PointerDown(540, 800);
            Step();
            host.PointerUp();
            Step();
            host.PointerDown(540, 800);
            Step();
            var player = host.Engine.FindObjectOfType<PlayerController>();
            if (player == null || !StepUntil(() => player.isReadyToJumping, 6000)) break;
            Step(45);
            host.PointerUp();
            if (!StepUntil(() => player.RunEnded, 6000)) break;
            ended++;
            Step(40);
            var collect = host.Engine.Find("button_collect")?.GetComponent<Platform.Ui.RectTransform>();
            if (collect == null || !StepUntil(() => collect.GameObject.ActiveInHierarchy, 600)) break;
            var at = Platform.Ui.ReferenceFrame.ReferenceToScreen(collect.Rect.Center, host.Input.ScreenSize);
            host.PointerDown(at.X, at.Y);
            Step();
            host.PointerUp();
            Step(120);
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"session of {runs} runs headless ({ended} ended, {clock.Elapsed.TotalSeconds:F1} s): GC {GC.CollectionCount(0) - g0}/{GC.CollectionCount(1) - g1}/{GC.CollectionCount(2) - g2} (gen 0/1/2), {pauses}; RSS {rssStart:F0} MB at start, {Rss():F0} MB at the end"));
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The same session in the window: <paramref name="runs"/> runs found headless and played by a
    /// script in a fresh process, on fixed 1/60 s steps, uncapped, the scene pinned at half the
    /// window's size (what is measured is the collector and the memory, not the frame rate).
    /// </summary>
    public static void SessionInWindow(int runs)
    {
        var script = Path.Combine(Path.GetTempPath(), $"velmora-session-{Environment.ProcessId}.txt");
        Suite.Child("script", SessionDriver.ChooseScene(null), script, runs.ToString(CultureInfo.InvariantCulture));
        Suite.Child("session-window-pass", script, runs.ToString(CultureInfo.InvariantCulture));
        File.Delete(script);
    }

    /// <summary>One window session of <see cref="SessionInWindow"/>, in this process.</summary>
    public static void SessionWindowPass(string script, int runs)
    {
        var data = Path.Combine(Path.GetTempPath(), "velmora-session-window-" + Environment.ProcessId);
        var options = new HostOptions { Scene = SessionDriver.ChooseScene(null), Script = script, DataDir = data, Seed = 1, RenderScale = 0.5f };
        using var host = GameWorld.Create(options.GameHost() with { LogEnabled = false, SplashFinished = true });
        string line;
        var clock = Stopwatch.StartNew();
        using (var window = new WindowFrontend(options, Resources.Root))
        {
            var watched = new SessionFrontend(window, host.Engine);
            var session = new SessionDriver(host, options, watched);
            session.Schedule(Desktop.Scripting.InputScript.Load(script));
            session.Run();
            line = watched.Summary();
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"session of {runs} runs in the window ({clock.Elapsed.TotalSeconds:F0} s): {line}"));
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
    }

    /// <summary>Resident memory now (VmRSS), in MB.</summary>
    public static double Rss()
    {
        foreach (var l in File.ReadLines("/proc/self/status"))
            if (l.StartsWith("VmRSS:", StringComparison.Ordinal))
                return long.Parse(l[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024.0;
        return double.NaN;
    }
}

/// <summary>Times the drawn frames of the measured run (from the game's frame <paramref name="from"/>) and watches the collector; the game keeps its own cap and steps.</summary>
internal sealed class ShippedFrontend(WindowFrontend inner, GameHost host, int from) : IFrontend
{
    private readonly List<double> periods = new(20_000);
    private readonly List<double> work = new(20_000);
    private readonly List<double> scales = new(20_000);
    private readonly List<double> cpu = new(20_000);
    private long triangles;
    private TimeSpan lastCpu;
    private long last = -1;
    private int gen0, gen1, gen2;
    private PauseWatch? pauses;
    private bool measuring;
    // One line a frame for RENDERBENCH_TRACE, filled in place so the trace allocates nothing while measuring.
    private readonly FrameTrace[] trace = new FrameTrace[20_000];
    private int traced;
    private readonly StepCounter steps = new();
    private bool stepsAdded, sceneLoaded;
    private long frameBegun, inputEnded, allocatedAtDraw;

    public bool HasWindow => inner.HasWindow;
    public System.Numerics.Vector2 ScreenSize => inner.ScreenSize;
    public Velmora.Platform.Audio.IAudioDevice Audio => inner.Audio;
    public void Configure(DisplaySettings settings) => inner.Configure(settings);

    public Desktop.Input.DeviceFrame Poll()
    {
        var now = Stopwatch.GetTimestamp();
        if (!stepsAdded)
        {
            stepsAdded = true;
            host.Engine.AddSystem(steps);
            host.Engine.SceneLoaded += (_, _) => sceneLoaded = true;
        }
        // The script counts the game's frames, which run in ticks of 1/60 s of real time: a slow drawn frame steps several.
        if (!measuring && host.Engine.Time.FrameCount >= from)
        {
            measuring = true;
            gen0 = GC.CollectionCount(0);
            gen1 = GC.CollectionCount(1);
            gen2 = GC.CollectionCount(2);
            pauses = new PauseWatch();
            TakeJit(out _);
            lastCpu = Environment.CpuUsage.TotalTime;
        }
        else if (measuring && last >= 0)
        {
            periods.Add((now - last) / (double)Stopwatch.Frequency);
            // Every thread's: the renderer's own threads rasterise what the frame drew.
            var used = Environment.CpuUsage.TotalTime;
            cpu.Add((used - lastCpu).TotalSeconds);
            lastCpu = used;
        }
        last = now;
        var device = inner.Poll();
        frameBegun = now;
        inputEnded = Stopwatch.GetTimestamp();
        return device;
    }

    public void Draw(in FrameToDraw frame)
    {
        var drawBegun = Stopwatch.GetTimestamp();
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        inner.Draw(frame);
        if (!measuring)
        {
            allocatedAtDraw = GC.GetAllocatedBytesForCurrentThread();
            return;
        }
#if !BEFORE
        work.Add(inner.LastWorkSeconds);
        scales.Add(inner.RenderScale);
        triangles += inner.TrianglesDrawn;
        if (traced < trace.Length)
        {
            var player = host.Engine.FindObjectOfType<PlayerController>();
            var redraw = inner.LastRedraw;
            var part = inner.LastWindowPart;
            double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
            trace[traced++] = new FrameTrace(
                host.Engine.Time.FrameCount, periods.Count > 0 ? periods[^1] : double.NaN, inner.LastWorkSeconds, steps.TakeCount(),
                Ms(inputEnded - frameBegun), Ms(drawBegun - inputEnded), inner.LastWorkSeconds * 1000 - Ms(drawBegun - frameBegun),
                allocated - allocatedAtDraw, GC.GetAllocatedBytesForCurrentThread() - allocated,
                TakeJit(out var jitMs), jitMs,
                host.FrameTime, host.Engine.Time.TimeScale, inner.RenderScale,
                redraw.Full ? 'W' : redraw.IsNothing ? 'K' : 'P', (long)part.Width * part.Height, inner.MeshDrawCalls,
                GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2), sceneLoaded,
                player == null ? '-' : player.RunEnded ? 'E' : player.isJumping ? 'A' : player.isReadyToJumping ? 'R' : player.isHolding ? 'H' : 'T');
            sceneLoaded = false;
        }
        allocatedAtDraw = GC.GetAllocatedBytesForCurrentThread();
#endif
        pauses?.Frame();
    }

    private long jitMethods = System.Runtime.JitInfo.GetCompiledMethodCount();
    private TimeSpan jitTime = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);

    // Methods compiled since the last frame on any thread (tiering up happens in the background), and this thread's time spent compiling.
    private long TakeJit(out double ms)
    {
        var (n, t) = (System.Runtime.JitInfo.GetCompiledMethodCount(), System.Runtime.JitInfo.GetCompilationTime(currentThread: true));
        ms = (t - jitTime).TotalMilliseconds;
        var d = n - jitMethods;
        (jitMethods, jitTime) = (n, t);
        return d;
    }

    /// <summary>The measured frames one a line, as comma-separated values, into <paramref name="path"/>.</summary>
    public void WriteTrace(string path)
    {
        using var w = new StreamWriter(path);
        w.WriteLine("frame,period_ms,work_ms,steps,input_ms,game_ms,draw_ms,game_bytes,draw_bytes,jit_methods,jit_ms,dt_ms,time_scale,render_scale,scene,window_px,meshes,gc,load,phase");
        for (var i = 0; i < traced; i++)
        {
            // A frame's period is heard when the next one begins.
            var t = trace[i];
            var period = i + 1 < traced ? trace[i + 1].Period : double.NaN;
            w.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{t.Frame},{period * 1000:F2},{t.Work * 1000:F2},{t.Steps},{t.InputMs:F2},{t.GameMs:F2},{t.DrawMs:F2},{t.GameBytes},{t.DrawBytes},{t.JitMethods},{t.JitMs:F2},{t.Dt * 1000:F2},{t.TimeScale:F2},{t.Scale:F2},{t.Scene},{t.WindowPixels},{t.Meshes},{t.Collections},{(t.Loaded ? 1 : 0)},{t.Phase}"));
        }
    }

    public string Summary(bool? ended)
    {
        var p = periods.Order().ToArray();
        var w = work.Order().ToArray();
        double At(double[] v, double q) => v.Length == 0 ? double.NaN : v[Math.Min(v.Length - 1, (int)Math.Ceiling(q * v.Length) - 1)] * 1000;
        var fps = p.Length / p.Sum();
        var c = cpu.Order().ToArray();
        return string.Create(CultureInfo.InvariantCulture,
            $"{p.Length} frames, {fps:F1} fps, median {At(p, 0.5):F2} ms, p99 {At(p, 0.99):F2} ms; CPU per frame (all threads) mean {c.Sum() / Math.Max(1, c.Length) * 1000:F2} ms, median {At(c, 0.5):F2} ms; {triangles / Math.Max(1, work.Count)} triangles a frame; work before the cap's wait median {At(w, 0.5):F2} ms, p99 {At(w, 0.99):F2} ms; render scale {(scales.Count > 0 ? $"{scales.Min():F2}-{scales.Max():F2}, median {scales.Order().ElementAt(scales.Count / 2):F2}" : "n/a")}; GC {GC.CollectionCount(0) - gen0}/{GC.CollectionCount(1) - gen1}/{GC.CollectionCount(2) - gen2} (gen 0/1/2), {pauses}; run ended: {ended}");
    }

    public void Dispose() { }
}

/// <summary>One measured frame of a shipped run: its period and work (reading input, the game's step, drawing to the end of the swap), bytes the game and the drawing allocated, methods compiled, physics steps, step, scales, what it drew again, collections so far, phase of the run (Top, Holding, Ready, Air, Ended).</summary>
internal readonly record struct FrameTrace(int Frame, double Period, double Work, int Steps, double InputMs, double GameMs, double DrawMs, long GameBytes, long DrawBytes, long JitMethods, double JitMs, float Dt, float TimeScale, float Scale, char Scene, long WindowPixels, int Meshes, int Collections, bool Loaded, char Phase);

/// <summary>Counts the physics steps the engine runs, for the frame trace.</summary>
internal sealed class StepCounter : IFixedStepSystem
{
    private int count;

    public void Step(float seconds) => count++;

    /// <summary>The steps since the last call.</summary>
    public int TakeCount()
    {
        var n = count;
        count = 0;
        return n;
    }
}

/// <summary>
/// The collector's pauses frame by frame, from the process's total pause time (every collection's
/// pause counts, background ones' too, and reading it allocates nothing): the longest a frame met,
/// and how many frames met one over 5 ms.
/// </summary>
internal sealed class PauseWatch
{
    private TimeSpan last = GC.GetTotalPauseDuration();
    private double longestMs, longestLoadMs;
    private int over5;
    private bool anyLoad;

    /// <summary>Takes the pause since the last call as this frame's; <paramref name="loadedScene"/> when the frame loaded a scene, whose pauses are told apart.</summary>
    public void Frame(bool loadedScene = false)
    {
        var now = GC.GetTotalPauseDuration();
        var ms = (now - last).TotalMilliseconds;
        last = now;
        if (loadedScene)
        {
            anyLoad = true;
            longestLoadMs = Math.Max(longestLoadMs, ms);
            return;
        }
        longestMs = Math.Max(longestMs, ms);
        if (ms > 5) over5++;
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"longest pause in a frame {longestMs:F2} ms, {over5} frames paused over 5 ms{(anyLoad ? $" (frames that loaded a scene aside: their longest {longestLoadMs:F2} ms)" : "")}");
}

/// <summary>Steps the window's frames by 1/60 s, uncapped, and watches the collector and the resident memory from the first frame on.</summary>
internal sealed class SessionFrontend(WindowFrontend inner, Engine engine) : IFrontend
{
    private readonly PauseWatch pauses = new();
    private int frames;
    private int gen0, gen1, gen2;
    private double rssStart;

    public bool HasWindow => inner.HasWindow;
    public System.Numerics.Vector2 ScreenSize => inner.ScreenSize;
    public Velmora.Platform.Audio.IAudioDevice Audio => inner.Audio;
    public void Configure(DisplaySettings settings) => inner.Configure(settings);

    public Desktop.Input.DeviceFrame Poll()
    {
        engine.Time.TargetFrameRate = 0;
        var device = inner.Poll();
        device.SinceLastFrame = 1.0 / 60.0;
        return device;
    }

    public void Draw(in FrameToDraw frame)
    {
        inner.Draw(frame);
        // From the end of the first frame: the scene is loaded and the window's fonts and meshes are up.
        if (frames++ == 0)
        {
            (gen0, gen1, gen2) = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
            rssStart = PlayerCost.Rss();
            engine.SceneLoaded += (_, _) => loaded = true;
            pauses.Frame(loadedScene: true);
            return;
        }
        pauses.Frame(loaded);
        loaded = false;
    }

    private bool loaded;

    public string Summary() => string.Create(CultureInfo.InvariantCulture,
        $"{frames} frames; GC {GC.CollectionCount(0) - gen0}/{GC.CollectionCount(1) - gen1}/{GC.CollectionCount(2) - gen2} (gen 0/1/2), {pauses}; RSS {rssStart:F0} MB after the first frame, {PlayerCost.Rss():F0} MB at the end; peak {PeakMemory.Megabytes():F0} MB");

    public void Dispose() { }
}
