using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Velmora.Desktop.Rendering;
using Velmora.Platform.Core;
using Velmora.Platform.Render;
using Velmora.Platform.Storage;
using Velmora.Platform.Ui;
using EngineKey = Velmora.Platform.Input.Key;

namespace Velmora.Desktop;

/// <summary>
/// The native window: reads the mouse and keys, turns focus and minimising into pause and resume,
/// and draws the scene, the canvases and the splash. Esc and the close button end the session.
/// </summary>
public sealed class WindowFrontend : IFrontend
{
    public const string Title = "Velmora";

    private readonly SceneRenderer scene;
    private readonly UiRenderer ui;
    private readonly TextureCache textures = new();

    // What the frame draws, kept by the window itself while the engine does not report component changes to it.
    private readonly RenderRegistry registry = new();
    private readonly GameFonts fonts;
    private bool everFocused;
    private bool focusLost;
    private bool minimised;
    private int targetFps;
    private readonly bool fixedFrameTime;

    public WindowFrontend(HostOptions options, string resourcesRoot)
    {
        var started = Stopwatch.StartNew();
        fixedFrameTime = options.FixedFrameTime;
        // Raylib crashes rather than failing when it finds no display; say so first.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new NoDisplayException("no display to open the window on (DISPLAY is unset); run with --headless, or under xvfb-run");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The fonts' characters are gathered and their glyphs rasterised while the window opens: neither needs it.
        var preparing = Task.Run(() =>
        {
            var prepared = new GameFonts(resourcesRoot, GlyphSet.Gather(resourcesRoot, Title));
            prepared.Prefetch();
            return prepared;
        });
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(options.Width, options.Height, Title);
        fonts = preparing.GetAwaiter().GetResult();
        if (!Raylib.IsWindowReady())
        {
            fonts.Dispose();
            throw new NoDisplayException("the window could not be opened; run with --headless, or under xvfb-run");
        }
        Raylib.SetWindowMinSize(180, 320);
        Raylib.SetExitKey(KeyboardKey.Null);
        if (options.Fullscreen) Raylib.ToggleBorderlessWindowed();
        foreach (var cp in fonts.Regular.Missing) Log.Warning($"no shipped font has U+{cp:X4}; it will draw as \"?\"");
        scene = new SceneRenderer(textures);
        ui = new UiRenderer(textures, fonts);
        WindowOpenSeconds = started.Elapsed.TotalSeconds;
    }

    /// <summary>Seconds spent opening the window and loading fonts and meshes.</summary>
    public double WindowOpenSeconds { get; }

    /// <summary>Seconds from process start to the end of the first drawn frame, once there was one.</summary>
    public double? FirstFrameSeconds { get; private set; }

    /// <summary>Hears every drawing call of the following frames when set (a benchmark's replay); null in play.</summary>
    public IDrawRecorder? Recorder
    {
        get => scene.Recorder;
        set
        {
            scene.Recorder = ui.Recorder = fonts.Regular.Recorder = fonts.Bold.Recorder = value;
        }
    }

    /// <summary>Meshes drawn in the last frame's 3D view: its draw calls, particles aside.</summary>
    public int MeshDrawCalls => scene.MeshDrawCalls;

    public bool HasWindow => true;
    public Vector2 ScreenSize => new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    public bool CloseRequested { get; private set; }

    public float BeginFrame(SessionDriver session)
    {
        var engine = session.Engine;
        if (engine.Time.TargetFrameRate != targetFps)
        {
            targetFps = engine.Time.TargetFrameRate;
            Raylib.SetTargetFPS(targetFps);
        }
        if (Raylib.WindowShouldClose() || Raylib.IsKeyPressed(KeyboardKey.Escape)) CloseRequested = true;
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
        TrackFocus(session);

        var input = session.Host.Input;
        input.ScreenSize = ScreenSize;
        if (!session.ScriptDriven)
        {
            input.PointerHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
            input.PointerPosition = Raylib.GetMousePosition();
            input.SetKey(EngineKey.Space, Raylib.IsKeyDown(KeyboardKey.Space));
        }
        input.SetKey(EngineKey.Enter, Raylib.IsKeyDown(KeyboardKey.Enter));
        input.SetKey(EngineKey.Escape, Raylib.IsKeyDown(KeyboardKey.Escape));
        input.SetKey(EngineKey.F11, Raylib.IsKeyDown(KeyboardKey.F11));

        // A scripted session counts in frames: on a slow renderer real frame times would move the run against its script.
        if (fixedFrameTime) return 1f / 60f;
        var dt = Raylib.GetFrameTime();
        return dt is > 0f and < 0.25f ? dt : 1f / Math.Max(1, targetFps);
    }

    // Some window systems never report focus (a bare X server): only a window that once had focus can lose it.
    private void TrackFocus(SessionDriver session)
    {
        var focused = Raylib.IsWindowFocused();
        if (focused) everFocused = true;
        var nowMinimised = Raylib.IsWindowMinimized();
        var nowFocusLost = everFocused && !focused;
        if (nowMinimised != minimised) session.SetPaused(PauseReason.Minimised, minimised = nowMinimised);
        if (nowFocusLost != focusLost) session.SetPaused(PauseReason.FocusLost, focusLost = nowFocusLost);
    }

    public void Draw(SessionDriver session, IReadOnlyList<string> screenshots)
    {
        var screen = ScreenSize;
        Raylib.BeginDrawing();
        // The engine's registry hears the lifecycle; the own one is the fallback for an engine without defaults.
        var registry = session.Engine.GetSystem<RenderRegistry>() ?? this.registry;
        registry.Sync(session.Engine);
        scene.Draw(registry, screen, fonts);
        ui.Draw(registry, screen);
        if (session.SplashShowing) DrawSplash(screen);
        if (screenshots.Count > 0)
        {
            // Reading the screen before the batch is flushed would miss everything drawn in 2D.
            Rlgl.DrawRenderBatchActive();
            foreach (var path in screenshots) Save(path);
        }
        Raylib.EndDrawing();
        if (FirstFrameSeconds == null)
        {
            FirstFrameSeconds = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"first frame drawn {FirstFrameSeconds:F3} s after start (window, fonts and meshes {WindowOpenSeconds:F3} s)"));
        }
    }

    private void DrawSplash(Vector2 screen)
    {
        Raylib.DrawRectangleGradientV(0, 0, (int)screen.X, (int)screen.Y, new Raylib_cs.Color(70, 130, 220, 255), new Raylib_cs.Color(220, 236, 255, 255));
        Recorder?.GradientV(0, 0, (int)screen.X, (int)screen.Y, new Raylib_cs.Color(70, 130, 220, 255), new Raylib_cs.Color(220, 236, 255, 255));
        var (scale, offset) = ReferenceFrame.Fit(screen);
        var box = new Rectangle(offset.X, offset.Y, ReferenceFrame.Width * scale, ReferenceFrame.Height * scale * 0.8f);
        fonts.Draw(Title, true, box, 170f * scale, 1.2f, TextAlignment.MiddleCenter, new Raylib_cs.Color(255, 255, 255, 255));
    }

    private static void Save(string path)
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            AtomicFile.Write(path, temp =>
            {
                if (!Raylib.ExportImage(image, temp)) throw new IOException("the image encoder refused it");
            });
            Log.Info($"screenshot saved to {Path.GetFullPath(path)}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A path that cannot take the file is bad input: stop naming it, as for a bad script line.
            throw new Scripting.ScriptException($"screenshot {path} could not be saved: {e.Message}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        scene.Dispose();
        fonts.Dispose();
        textures.Dispose();
        Raylib.CloseWindow();
    }
}

/// <summary>The window cannot be opened: no display, or the display refused it.</summary>
public sealed class NoDisplayException(string message) : Exception(message);
