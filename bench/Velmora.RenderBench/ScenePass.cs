using System.Globalization;
using Velmora.Controller;
using Velmora.Desktop;
using Velmora.Platform.Core;
using Velmora.Platform.Ui;
using Velmora.Platform.Hosting;

namespace Velmora.RenderBench;

/// <summary>
/// A shipped scene in the window, played by a script or left idle, each frame on a fixed 1/60 s so
/// the script's frames mean the same as headless: frame times, managed allocation per frame once warm,
/// peak memory, and the drawing calls of every 60th frame for the bare loop to replay.
/// </summary>
internal static class ScenePass
{
    public const int RecordEvery = 60;

    /// <summary>The script's comment that names the first frame of the measured run.</summary>
    public const string MeasuredFromComment = "# measured from frame ";

    /// <summary>
    /// Plays <paramref name="scene"/> headless to find the frames of <paramref name="runs"/> full runs
    /// (two by default): a tap on the open slope (above the top screen's buttons) starts each, a held
    /// touch crouches down the in-run, the release comes 45 frames into the ready phase. Each run but
    /// the last is collected; the first warms the process (its templates, textures, code paths); the
    /// last is the measured one, and the script quits 90 frames after its result dialog opens.
    /// Returns the script's text.
    /// </summary>
    public static string RunScript(string scene, int runs = 2)
    {
        if (runs < 1) throw new ArgumentOutOfRangeException(nameof(runs), runs, "a script plays at least one run");
        var data = Path.Combine(Path.GetTempPath(), "velmora-runscript-" + Environment.ProcessId);
        try
        {
            using var host = GameWorld.Create(GameHostOptions.Headless(seed: 1) with
            {
                ManualClockStart = GameHostOptions.FixedClockStart,
                DataFolder = data,
                LogEnabled = false,
                SplashFinished = true,
            });
            host.Engine.LoadScene(scene);
            var script = new System.Text.StringBuilder($"# {runs} full runs of {scene}: start, crouch, release in the ready phase, result; all but the last are collected\n");
            void Line(FormattableString line)
            {
                var text = line.ToString(CultureInfo.InvariantCulture);
                script.Append(text).Append('\n');
                var parts = text.Split(' ');
                var frame = int.Parse(parts[0], CultureInfo.InvariantCulture);
                host.At(frame, parts[1] switch
                {
                    "down" => h => h.PointerDown(540, 800),
                    "up" => h => h.PointerUp(),
                    _ => h => Click(h, parts[2]),
                });
            }
            PlayerController Player() => host.Engine.FindObjectOfType<PlayerController>() ?? throw new InvalidOperationException($"{scene}: no run controller");
            int PlayRun()
            {
                var start = host.NextFrame + 1;
                Line($"{start} down 540 800");
                Line($"{start + 1} up");
                Line($"{start + 2} down 540 800");
                host.Step(3);
                var player = Player();
                if (!host.StepUntil(() => player.isReadyToJumping, 6000)) throw new InvalidOperationException($"{scene}: the held run never reached the ready line");
                Line($"{host.Engine.Time.FrameCount + 45} up");
                if (!host.StepUntil(() => player.RunEnded, 6000)) throw new InvalidOperationException($"{scene}: the run never ended");
                return start;
            }
            for (var run = 1; run < runs; run++)
            {
                PlayRun();
                Line($"{host.NextFrame + 40} click button_collect");
                // The collect reloads the scene: the next run starts on its fresh top screen.
                host.Step(120);
            }
            var measured = PlayRun();
            script.Append(CultureInfo.InvariantCulture, $"{MeasuredFromComment}{measured - 1}\n");
            script.Append(CultureInfo.InvariantCulture, $"{host.Engine.Time.FrameCount + 90} quit\n");
            return script.ToString();
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>The frame a run script's measured run starts from (see <see cref="RunScript"/>).</summary>
    public static int MeasuredFrom(string scriptPath) =>
        int.Parse(File.ReadLines(scriptPath).First(l => l.StartsWith(MeasuredFromComment, StringComparison.Ordinal))[MeasuredFromComment.Length..], CultureInfo.InvariantCulture);

    // As the host's script clicks: a touch on the object's centre, let go the next frame.
    private static void Click(GameHost host, string name)
    {
        var target = host.Engine.Find(name)?.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"no UI object \"{name}\" to click");
        var p = ReferenceFrame.ReferenceToScreen(target.Rect.Center, host.Input.ScreenSize);
        host.PointerDown(p.X, p.Y);
        host.At(host.NextFrame + 1, h => h.PointerUp());
    }

    /// <summary>Runs the scene in the window; prints one line of figures and writes the recorded frames to <paramref name="record"/>.</summary>
    public static void Run(string scene, string? script, int idleFrames, string? record, string? shot, int warmup, string size = "540x960")
    {
        var (width, height) = Suite.ParseSize(size);
        var data = Path.Combine(Path.GetTempPath(), "velmora-renderbench-" + Environment.ProcessId);
        var options = new HostOptions
        {
            Scene = scene, Script = script, Frames = script == null ? idleFrames : null, DataDir = data, Seed = 1, Language = Environment.GetEnvironmentVariable("RENDERBENCH_LANG"), Width = width, Height = height,
            Quality = Enum.TryParse<Desktop.Rendering.RenderQuality>(Environment.GetEnvironmentVariable("RENDERBENCH_QUALITY"), ignoreCase: true, out var q) ? q : null,
        };
        using var host = GameWorld.Create(options.GameHost() with { LogEnabled = false, SplashFinished = true });
        var list = new DrawList();
        double peak;
        string figures;
        bool? ended;
        using (var window = new WindowFrontend(options, Resources.Root))
        {
            var timed = new RecordingFrontend(window, host.Engine, list, shot, warmup);
            var session = new SessionDriver(host, options, timed);
            if (script != null) session.Schedule(Desktop.Scripting.InputScript.Load(script));
            session.Run();
            var bytes = timed.Stats.AllocatedPerFrame();
            ended = session.Engine.FindObjectOfType<PlayerController>()?.RunEnded;
            peak = PeakMemory.Megabytes();
            figures = timed.Stats.Summary($"ours {scene}{(script != null ? " run" : " idle")} at {size}", bytes);
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{figures}; peak memory {peak:F0} MB{(script != null ? $"; run ended: {ended}" : "")}; {list.Census()}"));
        if (record != null) list.Save(record);
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
    }
}

/// <summary>Times each frame after the warm-up, runs the game on fixed 1/60 s frames, and records every 60th frame's drawing calls (saving the first of them as PNG when asked).</summary>
internal sealed class RecordingFrontend(WindowFrontend inner, Engine engine, DrawList list, string? shot, int warmup) : IFrontend
{
    private int frames;
    private bool recording;

    public FrameStats Stats { get; } = new(20_000);
    public bool HasWindow => inner.HasWindow;
    public System.Numerics.Vector2 ScreenSize => inner.ScreenSize;
    public Velmora.Platform.Audio.IAudioDevice Audio => inner.Audio;
    public void Configure(DisplaySettings settings) => inner.Configure(settings);

    public Desktop.Input.DeviceFrame Poll()
    {
        if (frames++ == warmup) Stats.Reset();
        Stats.Tick();
        engine.Time.TargetFrameRate = 0;
        var device = inner.Poll();
        device.SinceLastFrame = 1.0 / 60.0;
        return device;
    }

    public void Draw(in FrameToDraw frame)
    {
        // A recorded frame is left out of the figures: recording copies every call and allocates.
        recording = frames >= warmup && frames % ScenePass.RecordEvery == 0;
        var before = GC.GetAllocatedBytesForCurrentThread();
        if (recording)
        {
            list.Inner = inner.GpuDrawing;
            inner.Drawing = list;
            // The first recorded frame draws a backdrop, so the replay has one to draw its parts over.
            if (list.Frames.Count == 0) inner.ForgetBackdrop();
            list.BeginFrame();
        }
        // The first recorded frame can be saved, to hold it beside the bare loop's replay of it.
        var first = recording && list.Frames.Count == 0 && shot != null;
        inner.Draw(first ? frame with { Screenshots = [.. frame.Screenshots, shot!] } : frame);
        if (recording)
        {
            list.EndFrame();
            inner.Drawing = inner.GpuDrawing;
            Stats.Discard(GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Stats.CountDrawCalls(inner.MeshDrawCalls);
    }

    public void Dispose() { }
}
