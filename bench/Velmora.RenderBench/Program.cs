using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Velmora;
using Velmora.Desktop;
using Velmora.Desktop.Rendering;
using Velmora.Platform.Core;
using Velmora.RenderBench;
using Color = Raylib_cs.Color;
using static Velmora.RenderBench.BenchRun;

// Frame rate and frame time of the window host drawing 300 shapes and 50 texts, against a bare
// Raylib loop making the same draw calls; then the host again with the 300 shapes merged by
// StaticBatch, and the shipped Sample scene (particles, world texts, images, faded groups) for its
// managed allocation per frame. Each pass runs in its own process so start-up counts, and each fixes the C
// allocator's thresholds first, as the host does, so neither depends on its glyph atlas's size.
//   dotnet run -c Release --project bench/Velmora.RenderBench            (every pass)
//   dotnet run -c Release --project bench/Velmora.RenderBench -- ours     (one pass; also bare, merged, sample)
//   dotnet run -c Release --project bench/Velmora.RenderBench -- scene MainScene   (a shipped scene left idle: the top screen)
// The game itself, each pass against a bare Raylib loop that replays the drawing calls the pass recorded
// (every 60th frame: meshes, sprites, glyphs) with nothing but Raylib, alternating pairs, medians:
//   ... -- suite [scene]         start-up, then the top screen idle, then a full scripted run of the default scene (or the one named)
//   ... -- startup [launches]    process start to the first drawn frame of the default scene
//   ... -- top [scene] [pairs]   the default scene (the top screen) left idle, 600 measured frames
//   ... -- play [scene] [pairs] [WxH]  two full runs (start, crouch, release, result, collect) on fixed 1/60 s frames; the second is measured
// What a player pays, as the game ships (60 fps cap, real steps, adaptive render scale, default quality):
//   ... -- idle-cpu [game] [quality|-] [pairs] [msaa]  CPU per frame of the idle top screen of the built host `game` (default: this tree's) against a window that only clears
//   ... -- shipped [pairs] [WxH...]  a full run at 540x960, 1280x720 and 1080x1920 (or the sizes named), begun after five seconds on the top screen: frame times, work before the cap's wait, GC, memory
//                                 (RENDERBENCH_TRACE=file.csv writes each measured frame of a shipped-pass; RENDERBENCH_SCALE=s pins its render scale)
//   ... -- plain [pairs] [WxH...]  a run as shipped against the plain scene (bench/Velmora.PlainScene; RENDERBENCH_PLAIN=path for another build of it), without anti-aliasing and with 4x MSAA, at 540x960 and 1080x1920 (or the sizes named)
//   ... -- sizes [pairs]         ours against the bare replay at those three sizes
//   ... -- session [runs] [window]  GC and memory over a session of 30 runs (headless; in the window with "window")
//   ... -- top-shown [launches]  process start to the top screen shown, after the splash
//   ... -- photo [pairs] [WxH...]  the frame a photo is taken in against its neighbours, in a run at 1280x720 and 1920x1080 (or the sizes named)
// RENDERBENCH_SHOT=path.png saves the first recorded frame, and the bare loop's replay of it beside it.
// RENDERBENCH_QUALITY=auto|low|high sets the game's quality for the scene passes (default: auto).
var heap = NativeHeap.FixThresholds();
var mode = args.Length > 0 ? args[0] : "all";
int Count(int at, int fallback) => args.Length > at ? int.Parse(args[at], CultureInfo.InvariantCulture) : fallback;
switch (mode)
{
    case "ours": Ours(capped: args.Contains("--capped"), merged: false, heap); break;
    case "merged": Ours(capped: args.Contains("--capped"), merged: true, heap); break;
    case "bare": Bare(capped: args.Contains("--capped"), heap); break;
    case "sample": Sample(heap); break;
    case "run": Run(capped: args.Contains("--capped"), heap); break;
    case "scene": Sample(heap, args.Length > 1 ? args[1] : "MainScene"); break;
    case "startup": Suite.Startup(Count(1, 9)); break;
    case "top": Suite.Idle(args.Length > 1 ? args[1] : SessionDriver.ChooseScene(null), Count(2, 3)); break;
    case "play": Suite.Run(args.Length > 1 ? args[1] : SessionDriver.ChooseScene(null), Count(2, 3), args.Length > 3 ? args[3] : "540x960"); break;
    case "suite":
        Suite.Startup(9);
        Suite.TopShown(5);
        Suite.Idle(SessionDriver.ChooseScene(null), 3);
        PlayerCost.IdleCpu(Suite.Host(), null, false, 3);
        foreach (var size in Suite.Sizes) Suite.Run(args.Length > 1 ? args[1] : SessionDriver.ChooseScene(null), 3, size);
        Suite.Shipped(3, Suite.Sizes);
        PlayerCost.Session(30);
        PlayerCost.SessionInWindow(30);
        break;
    case "idle-cpu": PlayerCost.IdleCpu(args.Length > 1 && args[1] != "-" ? args[1] : Suite.Host(), args.Length > 2 && args[2] != "-" ? args[2] : null, args.Contains("msaa"), Count(3, 3)); break;
    case "clear-pass": PlayerCost.ClearPass(int.Parse(args[1], CultureInfo.InvariantCulture), args[2] == "msaa"); break;
    case "plain": Suite.Plain(Count(1, 3), args.Length > 2 ? args[2..] : ["540x960", "1080x1920"]); break;
    case "shipped": Suite.Shipped(Count(1, 3), args.Length > 2 ? args[2..] : Suite.Sizes); break;
    case "shipped-pass": PlayerCost.ShippedRun(args[1], int.Parse(args[2], CultureInfo.InvariantCulture), int.Parse(args[3], CultureInfo.InvariantCulture), int.Parse(args[4], CultureInfo.InvariantCulture)); break;
    case "sizes": foreach (var size in Suite.Sizes) Suite.Run(SessionDriver.ChooseScene(null), Count(1, 3), size); break;
    case "session":
        var runs = args.Length > 1 && int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out var r) ? r : 30;
        if (args.Contains("window")) PlayerCost.SessionInWindow(runs);
        else PlayerCost.Session(runs);
        break;
    case "session-window-pass": PlayerCost.SessionWindowPass(args[1], int.Parse(args[2], CultureInfo.InvariantCulture)); break;
    case "top-shown": Suite.TopShown(Count(1, 5)); break;
    case "photo": PhotoCost.Run(Count(1, 3), args.Length > 2 ? args[2..] : ["1280x720", "1920x1080"]); break;
    case "photo-pass": PhotoCost.Pass(args[1]); break;
    case "top-shown-pass": Suite.StartupPass(untilTopScreen: true); break;
    case "startup-pass": Suite.StartupPass(); break;
    case "script": File.WriteAllText(args[2], ScenePass.RunScript(args[1], Count(3, 2))); break;
    case "scene-pass": ScenePass.Run(args[1], args[2] == "-" ? null : args[2], int.Parse(args[4], CultureInfo.InvariantCulture), args[3], Environment.GetEnvironmentVariable("RENDERBENCH_SHOT"), Count(5, Warmup), args.Length > 6 ? args[6] : "540x960"); break;
    case "replay": ReplayPass.Run(args[1], int.Parse(args[2], CultureInfo.InvariantCulture), args.Length > 3 ? args[3] : "540x960"); break;
    default:
        foreach (var pass in new[] { "bare", "ours", "merged", "bare --capped", "ours --capped", "sample", "run", "run --capped" })
        {
            var psi = new ProcessStartInfo(Environment.ProcessPath!) { UseShellExecute = false };
            if (!Environment.ProcessPath!.EndsWith("Velmora.RenderBench", StringComparison.Ordinal))
                psi.ArgumentList.Add(typeof(FrameStats).Assembly.Location);
            foreach (var a in pass.Split(' ')) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            p.WaitForExit();
        }
        break;
}

static void Ours(bool capped, bool merged, NativeHeapSetup heap)
{
    var res = Path.Combine(Path.GetTempPath(), "velmora-renderbench-" + Environment.ProcessId);
    Directory.CreateDirectory(Path.Combine(res, "Scenes"));
    File.WriteAllText(Path.Combine(res, "Scenes", "Bench.json"), BenchScene.Json());
    var fonts = Path.Combine(res, "Fonts");
    if (!Directory.Exists(fonts)) Directory.CreateSymbolicLink(fonts, Path.Combine(AppContext.BaseDirectory, "resources", "Fonts"));
    var shot = Environment.GetEnvironmentVariable("RENDERBENCH_SHOT");
    var options = new HostOptions
    {
        Scene = "Bench", Frames = shot != null ? 6 : Warmup + Measured + 1, DataDir = Path.Combine(res, "data"),
        Screenshot = shot != null ? shot + (merged ? ".merged.png" : ".ours.png") : null,
    };
    using var host = GameWorld.Create(options.GameHost() with { ResourcesRoot = res, LogEnabled = false, SplashFinished = true });
    using var window = new WindowFrontend(options, res);
    var timed = new TimedFrontend(window, host.Engine, capped ? 60 : 0, merged);
    var session = new SessionDriver(host, options, timed);
    session.Run();
    var bytes = timed.Stats.AllocatedPerFrame();
    Console.WriteLine(timed.Stats.Summary($"{(merged ? "ours, stage merged" : "ours")} {(capped ? "capped at 60" : "uncapped")}", bytes)
        + $"; C heap thresholds {heap}; window+fonts+meshes {window.WindowOpenSeconds:F3} s; process start to first drawn frame {window.FirstFrameSeconds:F3} s");
    Directory.Delete(res, recursive: true);
}

static void Sample(NativeHeapSetup heap, string scene = "Sample")
{
    var data = Path.Combine(Path.GetTempPath(), "velmora-renderbench-" + Environment.ProcessId);
    var options = new HostOptions { Scene = scene, Frames = Warmup + Measured + 1, DataDir = data };
    using var host = GameWorld.Create(options.GameHost() with { LogEnabled = false });
    using var window = new WindowFrontend(options, Resources.Root);
    var timed = new TimedFrontend(window, host.Engine, 0, merge: false);
    var session = new SessionDriver(host, options, timed);
    session.Run();
    var bytes = timed.Stats.AllocatedPerFrame();
    Console.WriteLine(timed.Stats.Summary($"{scene} scene uncapped", bytes) + $"; C heap thresholds {heap}");
    Directory.Delete(data, recursive: true);
}

// A whole run of stage 1 in the window: tapped to start, held down the in-run and through the ready
// phase, flown, landed, result dialog; the frames go on over the landed stage until the count is reached.
static void Run(bool capped, NativeHeapSetup heap)
{
    var data = Path.Combine(Path.GetTempPath(), "velmora-renderbench-" + Environment.ProcessId);
    Directory.CreateDirectory(data);
    var script = Path.Combine(data, "run.txt");
    File.WriteAllText(script, "2 down 540 1200\n3 up\n4 key space down\n");
    var options = new HostOptions { Scene = "RunTest", Frames = Warmup + Measured + 1, DataDir = Path.Combine(data, "data"), Script = script, Seed = 1 };
    using var host = GameWorld.Create(options.GameHost() with { LogEnabled = false, SplashFinished = true });
    using var window = new WindowFrontend(options, Resources.Root);
    var timed = new TimedFrontend(window, host.Engine, capped ? 60 : 0, merge: false);
    var session = new SessionDriver(host, options, timed);
    session.Schedule(Velmora.Desktop.Scripting.InputScript.Load(script));
    session.Run();
    var bytes = timed.Stats.AllocatedPerFrame();
    Console.WriteLine(timed.Stats.Summary($"run of stage 1 {(capped ? "capped at 60" : "uncapped")}", bytes) + $"; C heap thresholds {heap}");
    Directory.Delete(data, recursive: true);
}

static unsafe void Bare(bool capped, NativeHeapSetup heap)
{
    var fontFile = Path.Combine(AppContext.BaseDirectory, "resources", "Fonts", "DejaVuSans.ttf");
    Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
    Raylib.SetConfigFlags(Environment.GetEnvironmentVariable("RENDERBENCH_NOMSAA") != null ? ConfigFlags.ResizableWindow : ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
    Raylib.InitWindow(540, 960, "bare");
    Raylib.SetTargetFPS(capped ? 60 : 0);
    var font = Raylib.LoadFontEx(fontFile, GameFonts.AtlasSize, null, 0);
    Raylib.GenTextureMipmaps(ref font.Texture);
    Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
    var shader = new LitShader(textured: false);
    // The same geometry as the host's built-ins, so the two passes differ only in what drives the draw calls.
    var library = new GpuMeshCache();
    var meshes = BenchScene.Kinds.Select(k => library.Get(k)![0]).ToArray();
    var material = Raylib.LoadMaterialDefault();
    material.Shader = shader.Shader;
    var eye = new System.Numerics.Vector3(0, 8, 12);
    var cam = new Camera3D(eye, eye + new System.Numerics.Vector3(0, -0.342f, -0.94f), System.Numerics.Vector3.UnitY, 60, CameraProjection.Perspective);
    var labels = Enumerable.Range(0, BenchScene.Texts).Select(BenchScene.Label).ToArray();
    var stats = new FrameStats(Warmup + Measured + 2);
    var firstFrame = 0.0;
    for (var frame = 0; frame < Warmup + Measured + 1 && !Raylib.WindowShouldClose(); frame++)
    {
        if (frame == Warmup) stats.Reset();
        stats.Tick();
        shader.SetScene(new(-0.5f, -0.77f, -0.4f), System.Numerics.Vector3.One, new(0.45f, 0.5f, 0.6f), eye, new(0.85f, 0.9f, 0.97f), 20, 120, true);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.SkyBlue);
        Raylib.DrawRectangleGradientV(0, 0, 540, 960, Color.Blue, Color.White);
        Rlgl.SetClipPlanes(0.3, 300);
        Raylib.BeginMode3D(cam);
        var drawn = 0;
        for (var i = 0; i < BenchScene.Shapes && Environment.GetEnvironmentVariable("RENDERBENCH_SKIP") != "shapes"; i++)
        {
            var (x, y, z) = BenchScene.ShapePosition(i);
            material.Maps[0].Color = new Color((byte)((i * 37) % 200 + 40), (byte)((i * 91) % 200 + 40), (byte)200, (byte)255);
            Raylib.DrawMesh(meshes[i % 4], material, System.Numerics.Matrix4x4.Transpose(System.Numerics.Matrix4x4.CreateTranslation(x, y, -z)));
            drawn++;
        }
        stats.CountDrawCalls(drawn);
        Raylib.EndMode3D();
        for (var i = 0; i < BenchScene.Texts && Environment.GetEnvironmentVariable("RENDERBENCH_SKIP") != "text"; i++)
        {
            var (x, y) = BenchScene.TextPosition(i);
            Raylib.DrawTextEx(font, labels[i], new(x * 0.5f, y * 0.5f + 5), 20, 0, Color.DarkBlue);
        }
        if (frame == 5 && Environment.GetEnvironmentVariable("RENDERBENCH_SHOT") is { } shot)
        {
            Rlgl.DrawRenderBatchActive();
            var img = Raylib.LoadImageFromScreen();
            Raylib.ExportImage(img, shot + ".bare.png");
            Raylib.UnloadImage(img);
        }
        Raylib.EndDrawing();
        if (frame == 0) firstFrame = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
    }
    var bytes = stats.AllocatedPerFrame();
    Console.WriteLine(stats.Summary($"bare {(capped ? "capped at 60" : "uncapped")}", bytes) + $"; C heap thresholds {heap}; process start to first drawn frame {firstFrame:F3} s");
    Raylib.CloseWindow();
}

namespace Velmora.RenderBench
{
    internal static class BenchRun
    {
        public const int Warmup = 120;
        public static readonly int Measured = int.TryParse(Environment.GetEnvironmentVariable("RENDERBENCH_FRAMES"), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 1200;
    }
}

/// <summary>Times each frame of the session's loop and sets the frame-rate cap for the pass.</summary>
namespace Velmora.RenderBench
{
internal sealed class TimedFrontend(WindowFrontend inner, Velmora.Platform.Core.Engine engine, int fps, bool merge) : IFrontend
{
    private int frames;

    public FrameStats Stats { get; } = new(Warmup + Measured + 2);
    public bool HasWindow => inner.HasWindow;
    public System.Numerics.Vector2 ScreenSize => inner.ScreenSize;
    public Velmora.Platform.Audio.IAudioDevice Audio => inner.Audio;
    public void Configure(DisplaySettings settings) => inner.Configure(settings);

    public Velmora.Desktop.Input.DeviceFrame Poll()
    {
        // The scene is loaded by the first frame; the stage merges once, as a game would after building it.
        if (frames == 1 && merge && engine.Find("Stage") is { } stage) Velmora.Platform.Render.StaticBatch.Merge(stage);
        if (frames++ == Warmup) Stats.Reset();
        Stats.Tick();
        engine.Time.TargetFrameRate = fps;
        return inner.Poll();
    }

    public void Draw(in FrameToDraw frame)
    {
        inner.Draw(frame);
        Stats.CountDrawCalls(inner.MeshDrawCalls);
    }
    public void Dispose() { }
}
}
