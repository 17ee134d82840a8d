using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Velmora.Platform.Render;
using Velmora.Platform.Ui;

namespace Velmora.Desktop.Rendering;

/// <summary>
/// The one executor of the window's frames: it gathers what changed (the scene against the picture
/// drawn last, the overlay against the last frame, the window as the X server has it), has the
/// <see cref="FramePlanner"/> decide the frame, and carries the plan out on GL: the scene into its
/// target at the render scale, the window's picture over it (the scene stretched, the world's texts
/// and the interface), and the frame shown.
/// </summary>
internal sealed class WindowPath : IDisposable
{
    private readonly FramePlanner planner;
    private readonly SceneTarget sceneTarget = new();
    private readonly RaylibDrawing raylib;
    private readonly SceneChanges changes = new();
    private readonly OverlayChanges overlay = new();
    private readonly WindowPicture picture;
    private readonly SceneRenderer scene;
    private readonly UiRenderer ui;
    private readonly GameFonts fonts;
    private readonly TextureCache textures;
    private PathState state = PathState.Start;
    private PixelSize window;
    private bool splashShown;

    public WindowPath(FramePlanner planner, GameFonts fonts, TextureCache textures)
    {
        this.planner = planner;
        this.fonts = fonts;
        this.textures = textures;
        picture = new WindowPicture(planner.InBackBuffer);
        raylib = new RaylibDrawing(sceneTarget);
        Drawing = raylib;
        scene = new SceneRenderer(textures);
        ui = new UiRenderer(textures, fonts);
    }

    /// <summary>The last frame's plan.</summary>
    public FramePlan Last { get; private set; }

    /// <summary>What of the scene the last frame drew again: all of it, the box where it changed, or nothing.</summary>
    public SceneRedraw LastRedraw { get; private set; }

    /// <summary>Meshes drawn in the last frame's 3D view: its draw calls, particles aside.</summary>
    public int MeshDrawCalls => scene.MeshDrawCalls;

    /// <summary>Triangles of the meshes the last frame drew.</summary>
    public int TrianglesDrawn => scene.TrianglesDrawn;

    /// <summary>The button the keyboard's focus ring is drawn round; null draws none.</summary>
    public Button? FocusRing
    {
        get => ui.FocusRing;
        set => ui.FocusRing = value;
    }

    /// <summary>What the frames are drawn with: the GPU's calls, unless a caller (a benchmark's recorder) wraps them.</summary>
    public IDrawing Drawing { get; set; }

    /// <summary>The drawing calls made on the GPU, which <see cref="Drawing"/> is by default.</summary>
    public IDrawing GpuDrawing => raylib;

    /// <summary>Makes the next frame whose view holds still draw a new backdrop.</summary>
    public void ForgetBackdrop()
    {
        sceneTarget.ForgetBackdrop();
        state = state with { Backdrop = false };
    }

    /// <summary>
    /// Plans the frame and draws it into the window's back buffer (the splash, or the registry's
    /// world), leaving it to <see cref="Show"/>. <paramref name="exposed"/>: the screen may have lost what
    /// it showed of the window since the last frame.
    /// </summary>
    public FramePlan Draw(RenderRegistry registry, bool splash, Vector2 screen, float renderScale, AntiAliasing aa, bool exposed)
    {
        var window = new PixelSize((int)screen.X, (int)screen.Y);
        var redraw = default(SceneRedraw);
        var overlayChanged = ScreenBox.Empty;
        var hasCamera = !splash && registry.MainCamera() != null;
        // The splash is shown once, at the start: its art leaves memory with it.
        if (splash) splashShown = true;
        else if (splashShown)
        {
            textures.Forget(SplashArt);
            splashShown = false;
        }
        if (!splash)
        {
            var (w, h) = SceneTarget.SizeFor(screen, renderScale);
            redraw = changes.Update(registry, w, h);
            overlay.Begin();
            SceneRenderer.MeasureWorldTexts(registry, screen, fonts, overlay);
            ui.Measure(registry, screen, overlay);
            overlayChanged = overlay.End();
        }
        var drawable = planner.InBackBuffer ? GlxSubBuffer.DrawableSize() : (window.Width, window.Height);
        var facts = new FrameFacts(splash, hasCamera, window, new PixelSize(drawable.Width, drawable.Height), renderScale, aa,
            redraw, overlayChanged, exposed, Stopwatch.GetTimestamp());
        (var plan, state) = planner.Plan(facts, state);
        Last = plan;
        this.window = window;
        Raylib.BeginDrawing();
        DrawScene(registry, plan, redraw);
        switch (plan.Window)
        {
            case WindowStep.Splash:
                DrawSplash(screen);
                break;
            case WindowStep.Whole:
                DrawOverScene(registry, screen, plan);
                break;
            case WindowStep.Box:
                picture.Begin(window, plan.WindowBox);
                DrawOverScene(registry, screen, plan);
                picture.End();
                break;
        }
        // The picture kept in a texture goes into the window's frame now, so what reads the frame (a screenshot, a photo) sees it.
        if (plan.Show == ShowStep.CopyPictureAndSwap) picture.CopyToWindow();
        return plan;
    }

    /// <summary>Shows the frame drawn last as its plan says: swapped, or the changed box of the picture the back buffer keeps copied to the screen.</summary>
    public void Show()
    {
        switch (Last.Show)
        {
            case ShowStep.Swap or ShowStep.CopyPictureAndSwap:
                Raylib.EndDrawing();
                break;
            case ShowStep.CopyBox:
                WindowPicture.ShowBox(Last.ShownBox, window.Height);
                // No swap: the window library's look at the events comes with its swap, so it is asked for here.
                Raylib.PollInputEvents();
                break;
        }
    }

    // The scene at the render scale into its target, as the plan says: whole, its backdrop and what moves
    // over it, a part of it over the backdrop, or nothing.
    private void DrawScene(RenderRegistry registry, in FramePlan plan, SceneRedraw redraw)
    {
        if (plan.Window == WindowStep.Splash) return;
        scene.ForgetDrawCalls();
        var (w, h) = (plan.SceneSize.Width, plan.SceneSize.Height);
        var size = new Vector2(w, h);
        var aa = plan.AntiAliasing;
        var whole = new Rectangle(0, 0, w, h);
        var draw = Drawing;
        switch (plan.Scene)
        {
            case SceneStep.None:
                LastRedraw = SceneRedraw.All;
                break;
            case SceneStep.Whole:
                LastRedraw = SceneRedraw.All;
                draw.SceneTarget(w, h, aa, whole, SceneLayer.All);
                scene.DrawScene(draw, registry, size, SceneRedraw.All, SceneLayer.All, changes);
                draw.EndScene();
                // Only the renderer can say whether it granted the samples asked for, or the filter stands in.
                state = state with { SceneFiltered = sceneTarget.AntiAliasing.EdgeFilter };
                break;
            case SceneStep.Backdrop:
                LastRedraw = redraw with { Full = true };
                changes.Settle();
                draw.SceneTarget(w, h, aa, whole, SceneLayer.Backdrop);
                scene.DrawScene(draw, registry, size, SceneRedraw.All, SceneLayer.Backdrop, changes);
                draw.SceneTarget(w, h, aa, whole, SceneLayer.OverBackdrop);
                scene.DrawScene(draw, registry, size, SceneRedraw.All, SceneLayer.OverBackdrop, changes);
                draw.EndScene();
                break;
            case SceneStep.Part:
                LastRedraw = redraw;
                var part = plan.ScenePart;
                draw.SceneTarget(w, h, aa, new Rectangle(part.X, part.Y, part.Width, part.Height), SceneLayer.OverBackdrop);
                scene.DrawScene(draw, registry, size, redraw, SceneLayer.OverBackdrop, changes);
                draw.EndScene();
                break;
            default:
                LastRedraw = SceneRedraw.Nothing;
                draw.SceneTarget(w, h, aa, default, SceneLayer.OverBackdrop);
                break;
        }
    }

    // The scene's picture stretched over the window (black without a camera), the world's texts and the interface.
    private void DrawOverScene(RenderRegistry registry, Vector2 screen, in FramePlan plan)
    {
        var draw = Drawing;
        if (plan.Scene == SceneStep.None) draw.Clear(new Raylib_cs.Color(0, 0, 0, 255));
        else
        {
            draw.PresentScene(new Rectangle(0, 0, screen.X, screen.Y));
            SceneRenderer.DrawWorldTexts(draw, registry, screen, fonts);
        }
        ui.Draw(draw, registry, screen);
    }

    private void DrawSplash(Vector2 screen)
    {
        var draw = Drawing;
        draw.GradientV(0, 0, (int)screen.X, (int)screen.Y, new Raylib_cs.Color(47, 111, 208, 255), new Raylib_cs.Color(220, 238, 255, 255));
        var (scale, offset) = ReferenceFrame.Fit(screen);
        // The splash art covers the window: scaled to fill it, centred and cropped.
        if (textures.Get(SplashArt) is { } art)
        {
            var cover = MathF.Max(screen.X / art.Width, screen.Y / art.Height);
            var size = new Vector2(art.Width * cover, art.Height * cover);
            var at = new Vector2((screen.X - size.X) * 0.5f, (screen.Y - size.Y) * 0.5f);
            draw.Sprite(new DrawnTexture(SplashArt, art), new Rectangle(0, 0, art.Width, art.Height), new Rectangle(at.X, at.Y, size.X, size.Y), Raylib_cs.Color.White);
        }
        // The name over the sky, with a soft shadow so it reads on the light part of the gradient too.
        // A wide window shows the art's middle band, the skier higher up in it: the name goes higher and smaller, clear of the helmet.
        var (share, titleSize) = ReferenceFrame.IsLandscape ? (0.2f, 150f) : (0.36f, 190f);
        var box = new Rectangle(offset.X, offset.Y, ReferenceFrame.Width * scale, ReferenceFrame.Height * scale * share);
        var shadow = new Rectangle(box.X + 6f * scale, box.Y + 8f * scale, box.Width, box.Height);
        fonts.Draw(draw, WindowFrontend.Title, true, shadow, titleSize * scale, 1.2f, TextAlignment.MiddleCenter, new Raylib_cs.Color(16, 40, 90, 110));
        fonts.Draw(draw, WindowFrontend.Title, true, box, titleSize * scale, 1.2f, TextAlignment.MiddleCenter, new Raylib_cs.Color(255, 255, 255, 255));
    }

    private const string SplashArt = "Images/splash";

    public void Dispose()
    {
        sceneTarget.Dispose();
        picture.Dispose();
        scene.Dispose();
        raylib.Dispose();
    }
}
