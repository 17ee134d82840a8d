using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Velmora.Desktop.Audio;
using Velmora.Desktop.Input;
using Velmora.Desktop.Placement;
using Velmora.Desktop.Rendering;
using Velmora.Platform.Audio;
using Velmora.Platform.Core;
using Velmora.Platform.Render;
using Velmora.Platform.Storage;

namespace Velmora.Desktop;

/// <summary>
/// The native window: says what its devices gave each frame (the mouse, keys and the first gamepad,
/// its size, focus and state; the session's <see cref="WindowInputStep"/> reads them), shows itself as
/// the settings ask, and draws the scene, the canvases and the splash the session hands it.
/// </summary>
public sealed class WindowFrontend : IFrontend
{
    public const string Title = "Velmora";

    private readonly FramePacer pacer = new();
    private readonly RenderScaleController renderScale = new();
    private readonly WindowPath path;
    private readonly TextureCache textures = new();
    private readonly WindowSwitches switches;

    private readonly GameFonts fonts;

    // The keys and the first gamepad's buttons the window reads, by the names the session knows them by.
    private static readonly (KeyboardKey Key, DeviceButton Button)[] Keys =
        [(KeyboardKey.Space, DeviceButton.Space), (KeyboardKey.Enter, DeviceButton.Enter), (KeyboardKey.Escape, DeviceButton.Escape),
         (KeyboardKey.P, DeviceButton.P), (KeyboardKey.M, DeviceButton.M), (KeyboardKey.F11, DeviceButton.F11), (KeyboardKey.F12, DeviceButton.F12),
         (KeyboardKey.Up, DeviceButton.Up), (KeyboardKey.Down, DeviceButton.Down), (KeyboardKey.Left, DeviceButton.Left), (KeyboardKey.Right, DeviceButton.Right),
         (KeyboardKey.Tab, DeviceButton.Tab), (KeyboardKey.LeftShift, DeviceButton.Shift), (KeyboardKey.RightShift, DeviceButton.Shift),
         (KeyboardKey.One, DeviceButton.Digit1), (KeyboardKey.Two, DeviceButton.Digit2), (KeyboardKey.Three, DeviceButton.Digit3),
         (KeyboardKey.Kp1, DeviceButton.Digit1), (KeyboardKey.Kp2, DeviceButton.Digit2), (KeyboardKey.Kp3, DeviceButton.Digit3), (KeyboardKey.KpEnter, DeviceButton.Enter)];

    private static readonly (GamepadButton Pad, DeviceButton Button)[] PadButtons =
        [(GamepadButton.RightFaceDown, DeviceButton.PadSouth), (GamepadButton.RightFaceRight, DeviceButton.PadEast), (GamepadButton.MiddleRight, DeviceButton.PadStart),
         (GamepadButton.LeftFaceUp, DeviceButton.PadUp), (GamepadButton.LeftFaceDown, DeviceButton.PadDown),
         (GamepadButton.LeftFaceLeft, DeviceButton.PadLeft), (GamepadButton.LeftFaceRight, DeviceButton.PadRight)];

    // Presses the window library could miss between two frames, from sources that hear each one (the X server's for the mouse).
    private readonly IPressSource[] pressSources;
    // Where the window's picture is shown a box at a time, the X server's word that the screen lost some of it.
    private readonly X11Exposures? exposures;
    // The frame pacer's sleep, which an exposure ends early.
    private readonly Func<int, bool>? waitForExposure;
    private readonly DeviceFrame device = new();
    private bool minimised;
    private bool focused;
    // Set when the screen may have lost what it showed of the window since the last frame drawn.
    private bool exposed;
    private bool fullscreen;
    private int targetFps;
    private readonly bool fitsScreen;
    private bool opened;
    private PixelRect? lastPlace;
    private bool handCursor;

    public WindowFrontend(HostOptions options, string resourcesRoot)
    {
        var started = Stopwatch.StartNew();
        switches = options.Switches;
        // Before any GL context: the software renderer counts its threads when it makes the first.
        SoftwareRasterThreads.Limit();
        // Raylib crashes rather than failing when it finds no display or no OpenGL 3.3; say which first.
        if (Startup.Preflight.Window() is { } missing) throw new NoDisplayException(missing);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The fonts' characters are gathered and their glyphs rasterised while the window opens: neither needs it.
        var preparing = Task.Run(() =>
        {
            var prepared = new GameFonts(resourcesRoot, GlyphSet.Gather(resourcesRoot, Title));
            prepared.Prefetch();
            return prepared;
        });
        // The window is never multisampled: the scene gets its anti-aliasing in its own target (see SceneTarget),
        // so the quality can be chosen once the renderer is known, and changed while the game runs.
        // A window that fits the screen is placed before it is first shown, so it never flashes at another size.
        fitsScreen = options.FitsScreen;
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (fitsScreen ? ConfigFlags.HiddenWindow : 0));
        Raylib.InitWindow(options.Width, options.Height, Title);
        fonts = preparing.GetAwaiter().GetResult();
        if (!Raylib.IsWindowReady())
        {
            fonts.Dispose();
            throw new NoDisplayException("the window could not be opened; run with --headless, or under xvfb-run");
        }
        WindowIcon.Apply();
        Raylib.SetWindowMinSize(StoredWindow.MinWidth, StoredWindow.MinHeight);
        // The frame rate is held by the pacer, which can tell a frame's work from its wait.
        Raylib.SetTargetFPS(0);
        if (!GlFunctions.Load())
        {
            fonts.Dispose();
            Raylib.CloseWindow();
            throw new NoDisplayException("the window's OpenGL library does not offer the framebuffer calls the scene is drawn with (libGL.so.1, GL 3.3)");
        }
        RendererName = GlFunctions.RendererName();
        Quality = options.Quality ?? RenderQuality.Auto;
        // Pictures a script takes, and frames on a fixed step, must not depend on how fast the machine was.
        if (options.RenderScale is { } pinned) renderScale.Pin(pinned);
        else if (options.Script != null || options.FixedFrameTime || options.Screenshot != null) renderScale.Pin(1f);
        Log.Info($"renderer \"{RendererName}\"; {Quality} quality: {AntiAliasing}; render scale {(renderScale.Pinned ? "pinned at " + renderScale.Scale.ToString("F2", CultureInfo.InvariantCulture) : "adaptive")}");
        Raylib.SetExitKey(KeyboardKey.Null);
        foreach (var cp in fonts.Regular.Missing) Log.Warning($"no shipped font has U+{cp:X4}; it will draw as \"?\"");
        var inBackBuffer = KeepPictureInBackBuffer(switches);
        exposures = inBackBuffer ? X11Exposures.TryOpen(Title) : null;
        waitForExposure = exposures != null ? exposures.Wait : null;
        path = new WindowPath(new FramePlanner(inBackBuffer, switches.WholeFrames, HearsExposures: exposures != null), fonts, textures);
        pressSources = PressSources.Open();
        Audio = (IAudioDevice?)RaylibAudioDevice.Open() ?? new SilentAudioDevice();
        WindowOpenSeconds = started.Elapsed.TotalSeconds;
    }

    /// <summary>The GL renderer's name as it gives it; empty when it could not be read.</summary>
    public string RendererName { get; }

    /// <summary>The anti-aliasing setting; it can change while the game runs (the next frame uses it).</summary>
    public RenderQuality Quality { get; set; }

    /// <summary>What <see cref="Quality"/> means on this renderer.</summary>
    public AntiAliasing AntiAliasing => AntiAliasing.For(Quality, RendererName);

    /// <summary>The share of the window's width and height the 3D scene is drawn at now.</summary>
    public float RenderScale => renderScale.Scale;

    /// <summary>The last frame's work before the wait for the frame-rate cap, in seconds.</summary>
    public double LastWorkSeconds => pacer.LastWorkSeconds;

    /// <summary>CPU seconds every thread spent over the last frame's work.</summary>
    public double LastCpuSeconds => pacer.LastCpuSeconds;

    /// <summary>What of the scene the last frame drew again: all of it, the box where it changed, or nothing.</summary>
    public SceneRedraw LastRedraw => path.LastRedraw;

    /// <summary>The last frame's plan: what of the scene and the window it drew, and how it was shown.</summary>
    public FramePlan LastPlan => path.Last;

    /// <summary>Makes the next frame whose view holds still draw a new backdrop, so a recording of it holds every call a replay needs.</summary>
    internal void ForgetBackdrop() => path.ForgetBackdrop();

    /// <summary>Seconds spent opening the window and loading fonts and meshes.</summary>
    public double WindowOpenSeconds { get; }

    /// <summary>Seconds from process start to the end of the first drawn frame, once there was one.</summary>
    public double? FirstFrameSeconds { get; private set; }

    /// <summary>Seconds from process start to the end of the first frame drawn without the splash.</summary>
    public double? TopScreenSeconds { get; private set; }

    // The window's picture stays in its back buffer where the GL can show part of it without a swap;
    // the picture-in-texture switch keeps it in a texture of its own as everywhere else.
    private static bool KeepPictureInBackBuffer(WindowSwitches switches)
    {
        if (switches.PictureInTexture) return false;
        var missing = GlxSubBuffer.Load();
        Log.Info(missing == null ? "a frame that changed little shows only its changed box"
            : $"a frame that changed little is copied whole into the window: {missing}");
        return missing == null;
    }

    /// <summary>What the frames are drawn with: <see cref="GpuDrawing"/>, unless a caller wraps it (a benchmark's recorder).</summary>
    public IDrawing Drawing
    {
        get => path.Drawing;
        set => path.Drawing = value;
    }

    /// <summary>The drawing calls made on the GPU.</summary>
    public IDrawing GpuDrawing => path.GpuDrawing;

    /// <summary>Meshes drawn in the last frame's 3D view: its draw calls, particles aside.</summary>
    public int MeshDrawCalls => path.MeshDrawCalls;

    /// <summary>Triangles of the meshes the last frame drew (all of them when it drew the whole scene).</summary>
    public int TrianglesDrawn => path.TrianglesDrawn;

    public bool HasWindow => true;
    public IAudioDevice Audio { get; }
    public Vector2 ScreenSize => new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    public DeviceFrame Poll()
    {
        var d = device;
        d.SinceLastFrame = pacer.BeginFrame();
        d.CloseRequested = Raylib.WindowShouldClose();
        d.ScreenSize = ScreenSize;
        d.Focused = Raylib.IsWindowFocused();
        d.Minimised = Raylib.IsWindowMinimized();
        var mouse = Raylib.GetMousePosition();
        d.Mouse = mouse;
        d.MouseOverWindow = Raylib.IsCursorOnScreen() && mouse.X >= 0 && mouse.Y >= 0 && mouse.X < d.ScreenSize.X && mouse.Y < d.ScreenSize.Y;
        d.Edges.Clear();
        var now = Stopwatch.GetTimestamp();
        var down = Raylib.IsMouseButtonDown(MouseButton.Left) ? ButtonSet.Of(DeviceButton.MouseLeft) : ButtonSet.None;
        foreach (var (key, button) in Keys)
            if (Raylib.IsKeyDown(key)) down = down.With(button);
        // The window library queues the keys pressed since its last look at the events, and empties the queue at the next one.
        for (int code; (code = Raylib.GetKeyPressed()) != 0;)
            foreach (var (key, button) in Keys)
                if (code == (int)key) d.Edges.Add(new ButtonEdge(button, true, now));
        foreach (var source in pressSources)
        {
            source.Drain(d.Edges);
            // The press is placed where it happened, not where the window library last saw the pointer.
            if (source.PointerAtPress is { } onScreen) PlacePress(d, onScreen);
        }
        if (Raylib.IsGamepadAvailable(0))
            foreach (var (pad, button) in PadButtons)
            {
                if (Raylib.IsGamepadButtonDown(0, pad)) down = down.With(button);
                if (Raylib.IsGamepadButtonPressed(0, pad)) d.Edges.Add(new ButtonEdge(button, true, now));
            }
        d.Down = down;
        ReadPlace(d);
        // The screen may have lost what it showed of a window that was refocused or restored: the next frame shows all of it.
        if (d.Minimised != minimised || d.Focused != focused) exposed = true;
        if (exposures?.Drain() == true) exposed = true;
        (minimised, focused) = (d.Minimised, d.Focused);
        return d;
    }

    // The pointer in window pixels where a press source heard the press; over the window only while the window library also has the pointer inside it.
    private static void PlacePress(DeviceFrame d, Vector2 onScreen)
    {
        var at = onScreen - Raylib.GetWindowPosition();
        d.Mouse = at;
        d.MouseOverWindow = Raylib.IsCursorOnScreen() && at.X >= 0 && at.Y >= 0 && at.X < d.ScreenSize.X && at.Y < d.ScreenSize.Y;
    }

    public void Configure(DisplaySettings settings)
    {
        if (!opened)
        {
            opened = true;
            if (fitsScreen) Open(settings.Window);
        }
        Quality = settings.Quality;
        // The window follows the fullscreen setting, whoever changed it (F11, the menu, the stored choice).
        if (settings.Fullscreen == fullscreen) return;
        Raylib.ToggleBorderlessWindowed();
        fullscreen = settings.Fullscreen;
    }

    // Where the player left the window, if that screen is still there and shows it; else as large as fits the screen it opens on.
    private static void Open(StoredWindow? left)
    {
        var screens = ReadScreens(workAreas: true);
        if (screens.Count > 0)
        {
            var on = screens[Math.Clamp(Raylib.GetCurrentMonitor(), 0, screens.Count - 1)];
            var place = left?.On(screens) ?? FirstWindow.On(on);
            Raylib.SetWindowSize(place.Width, place.Height);
            Raylib.SetWindowPosition(place.X, place.Y);
            Log.Info($"window opened {place}, {(left != null && place == left.On(screens) ? "where it was left" : "to fit the screen")} on \"{on.Name}\" (work area {on.WorkArea})");
        }
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
    }

    // The window's place while it is one; the screens are read again only when it moved or changed size.
    private void ReadPlace(DeviceFrame d)
    {
        PixelRect? place = null;
        if (!fullscreen && !d.Minimised)
        {
            var at = Raylib.GetWindowPosition();
            place = new PixelRect((int)at.X, (int)at.Y, (int)d.ScreenSize.X, (int)d.ScreenSize.Y);
        }
        if (place != lastPlace && place != null) d.Screens = ReadScreens(workAreas: false);
        d.Window = lastPlace = place;
    }

    private static List<Screen> ReadScreens(bool workAreas)
    {
        var screens = new List<Screen>();
        for (var i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            var bounds = new PixelRect((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
            screens.Add(new Screen(Raylib.GetMonitorName_(i), bounds, workAreas ? WorkAreas.Of(bounds) : bounds));
        }
        return screens;
    }

    public void Draw(in FrameToDraw frame)
    {
        var screen = ScreenSize;
        var screenshots = frame.Screenshots;
        targetFps = frame.Engine.Time.TargetFrameRate;
        renderScale.TargetFps = targetFps;
        renderScale.SetWindow((int)screen.X, (int)screen.Y);
        path.FocusRing = frame.FocusRing;
        if (frame.OverButton != handCursor)
        {
            handCursor = frame.OverButton;
            Raylib.SetMouseCursor(handCursor ? MouseCursor.PointingHand : MouseCursor.Default);
        }
        var plan = path.Draw(RenderRegistry.Install(frame.Engine), frame.Splash, screen, renderScale.Scale, AntiAliasing, exposed);
        exposed = false;
        if (screenshots.Count > 0 && !switches.ScreenshotsFromScreen)
        {
            // Reading the frame before the batch is flushed would miss everything drawn in 2D.
            Rlgl.DrawRenderBatchActive();
            SaveAll(screenshots, Raylib.LoadImageFromScreen);
        }
        if (frame.Photo is { } album) Photograph(album);
        path.Show();
        if (screenshots.Count > 0 && switches.ScreenshotsFromScreen) SaveAll(screenshots, ReadScreen);
        CollectAfterSceneLoad(frame.Engine);
        pacer.EndFrame(targetFps, waitForExposure);
        if (plan.Window != WindowStep.Splash) renderScale.Observe(pacer.LastWorkSeconds, plan.WholeScene, pacer.LastCpuSeconds);
        if (FirstFrameSeconds == null)
        {
            FirstFrameSeconds = SinceStart();
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"first frame drawn {FirstFrameSeconds:F3} s after start (window, fonts and meshes {WindowOpenSeconds:F3} s)"));
            if (switches.PrintStartupTimes) Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"startup: first frame drawn {FirstFrameSeconds:F3} s after start"));
        }
        if (TopScreenSeconds == null && !frame.Splash)
        {
            TopScreenSeconds = SinceStart();
            if (switches.PrintStartupTimes) Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"startup: top screen drawn {TopScreenSeconds:F3} s after start"));
        }
    }

    // A scene load already makes its frame a long one. The young generations are collected then, so
    // what the load made and keeps is moved out of them at once, not by a collection in the middle of
    // the run that follows (the first one after a load is the costliest by far: 8-14 ms against 1).
    private void CollectAfterSceneLoad(Engine engine)
    {
        if (!ReferenceEquals(engine, heardEngine))
        {
            if (heardEngine != null) heardEngine.SceneLoaded -= HearSceneLoad;
            heardEngine = engine;
            engine.SceneLoaded += HearSceneLoad;
            sceneLoaded = true;
        }
        if (!sceneLoaded) return;
        sceneLoaded = false;
        GC.Collect(1, GCCollectionMode.Forced, blocking: true);
    }

    private void HearSceneLoad(Scene scene, LoadSceneMode mode) => sceneLoaded = true;

    private Engine? heardEngine;
    private bool sceneLoaded;

    private static double SinceStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;

    // What of the scene the frame drew again, as a screenshot's log line says it.
    private string RedrawnPart() =>
        LastRedraw.Full ? "whole" : LastRedraw.IsNothing ? "kept"
        : string.Create(CultureInfo.InvariantCulture, $"part {LastRedraw.Box.Width:F0}x{LastRedraw.Box.Height:F0}");

    private string WindowPart() =>
        LastWindowPart == (0, 0, (int)ScreenSize.X, (int)ScreenSize.Y) ? "whole"
        : string.Create(CultureInfo.InvariantCulture, $"part {LastWindowPart.Width}x{LastWindowPart.Height}");

    /// <summary>The window's pixels the last frame drew: all of them, the box where its picture changed, or none.</summary>
    public (int X, int Y, int Width, int Height) LastWindowPart => path.Last.Window == WindowStep.Nothing ? default
        : (path.Last.WindowBox.X, path.Last.WindowBox.Y, path.Last.WindowBox.Width, path.Last.WindowBox.Height);

    private void SaveAll(IReadOnlyList<string> paths, Func<Raylib_cs.Image> read)
    {
        foreach (var path in paths)
        {
            Save(path, read(), RedrawnPart());
            if (switches.ReportRedraws) Console.Error.WriteLine($"screenshot {path}: scene redrawn {RedrawnPart()}; window drawn {WindowPart()}");
        }
    }

    // The frame as drawn is read back here, as the renderer keeps it (no conversion, one copy), and
    // handed over; the album turns it the right way up and encodes and writes it on its worker.
    private unsafe void Photograph(Platform.Device.PhotoAlbum album)
    {
        var started = Stopwatch.GetTimestamp();
        Rlgl.DrawRenderBatchActive();
        int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
        var pixels = GC.AllocateUninitializedArray<byte>(width * height * 4);
        fixed (byte* into = pixels) GlFunctions.ReadBgra(width, height, into);
        album.Save(pixels, width, height, Platform.Render.PixelOrder.Bgra, bottomRowFirst: true);
        LastPhotoSeconds = Stopwatch.GetElapsedTime(started).TotalSeconds;
    }

    /// <summary>How long the last photo held its frame up: the read of its pixels and the hand-over (the render bench reports it).</summary>
    public double LastPhotoSeconds { get; private set; }

    // What the screen shows of the window once the frame was shown, not what the frame drew.
    private static Raylib_cs.Image ReadScreen()
    {
        var at = Raylib.GetWindowPosition();
        return X11ScreenRead.Read((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight())
            ?? throw new Scripting.ScriptException("screenshots are to be read from the screen (VELMORA_SCREENSHOT_FROM_SCREEN), but the screen could not be read here (an X server with 24-bit colour is needed)");
    }

    private static void Save(string path, Raylib_cs.Image image, string redrawn)
    {
        try
        {
            AtomicFile.Write(path, temp =>
            {
                File.WriteAllBytes(temp, FileBytes.EncodePng(image));
            });
            Log.Info($"screenshot saved to {Path.GetFullPath(path)} (scene redrawn: {redrawn})");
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
        if (heardEngine != null) heardEngine.SceneLoaded -= HearSceneLoad;
        foreach (var source in pressSources) source.Dispose();
        exposures?.Dispose();
        Audio.Dispose();
        path.Dispose();
        fonts.Dispose();
        textures.Dispose();
        Raylib.CloseWindow();
    }
}

/// <summary>The window cannot be opened: no display, or the display refused it.</summary>
public sealed class NoDisplayException(string message) : Exception(message);
