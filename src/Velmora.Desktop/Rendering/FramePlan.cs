using System.Diagnostics;
using Velmora.Platform.Render;

namespace Velmora.Desktop.Rendering;

/// <summary>A box of pixels from the top left: x, y, width, height.</summary>
public readonly record struct PixelBox(int X, int Y, int Width, int Height)
{
    public static PixelBox Whole(PixelSize size) => new(0, 0, size.Width, size.Height);

    public bool IsEmpty => Width <= 0 || Height <= 0;

    public long Area => IsEmpty ? 0 : (long)Width * Height;

    public static implicit operator PixelBox((int X, int Y, int Width, int Height) box) => new(box.X, box.Y, box.Width, box.Height);
}

/// <summary>A picture's or a window's size in pixels; zero where there is none.</summary>
public readonly record struct PixelSize(int Width, int Height);

/// <summary>What a frame does with the scene's picture.</summary>
public enum SceneStep
{
    /// <summary>No camera: there is no scene to draw (the window is cleared black under the interface).</summary>
    None,
    /// <summary>Drawn whole, every shape (the view moves, or the picture is new).</summary>
    Whole,
    /// <summary>The still shapes drawn anew into the backdrop, then the moving ones over it: all of the picture.</summary>
    Backdrop,
    /// <summary>The backdrop copied back into <see cref="FramePlan.ScenePart"/> and the moving shapes drawn there.</summary>
    Part,
    /// <summary>Nothing changed, or the splash hides it: the last picture stands.</summary>
    Kept,
}

/// <summary>What a frame draws into the window, over the scene's picture.</summary>
public enum WindowStep
{
    /// <summary>The splash, over the whole window.</summary>
    Splash,
    /// <summary>The scene stretched, the world's labels and the interface, straight into the window: the window's picture is not kept.</summary>
    Whole,
    /// <summary>Only <see cref="FramePlan.WindowBox"/> of the kept picture drawn again, clipped to it.</summary>
    Box,
    /// <summary>Nothing: the kept picture stands as it is.</summary>
    Nothing,
}

/// <summary>How a frame reaches the screen.</summary>
public enum ShowStep
{
    /// <summary>The back buffer swapped to the screen; its pixels are undefined after.</summary>
    Swap,
    /// <summary>The picture kept in a texture copied whole into the back buffer, then swapped.</summary>
    CopyPictureAndSwap,
    /// <summary>Only <see cref="FramePlan.ShownBox"/> of the back buffer, which keeps the picture, copied to the screen, without a swap.</summary>
    CopyBox,
}

/// <summary>
/// Everything one frame of the window does, decided before any of it is done: what of the scene is
/// drawn and at which size, what of the window, and how the frame is shown.
/// </summary>
public readonly record struct FramePlan(
    SceneStep Scene, PixelSize SceneSize, AntiAliasing AntiAliasing, PixelBox ScenePart,
    WindowStep Window, PixelBox WindowBox, ShowStep Show, PixelBox ShownBox)
{
    /// <summary>True when the frame drew all of the scene: what the render scale learns its cost from.</summary>
    public bool WholeScene => Scene is SceneStep.None or SceneStep.Whole or SceneStep.Backdrop;
}

/// <summary>
/// What a frame knows before it draws: what changed in the scene and over it since the last frame
/// drawn, and the window as the window library and the X server see it now.
/// </summary>
/// <param name="Splash">The splash covers the window.</param>
/// <param name="HasCamera">There is a main camera, so a scene to draw.</param>
/// <param name="Window">The window's size as the window library has it.</param>
/// <param name="Drawable">The window's size as the X server has it now, which can be ahead of the window library's (the back buffer keeps its old size until a swap).</param>
/// <param name="RenderScale">The share of the window's width and height the scene is drawn at.</param>
/// <param name="AntiAliasing">The scene's anti-aliasing asked for.</param>
/// <param name="SceneChanges">Where the scene's picture changed since the one drawn last.</param>
/// <param name="OverlayChanges">The window's pixels whose overlay (labels, interface) changed since the last frame.</param>
/// <param name="Exposed">The screen may have lost what it showed of the window (it was uncovered, restored or refocused).</param>
/// <param name="Now">The <see cref="Stopwatch"/> time.</param>
public readonly record struct FrameFacts(
    bool Splash, bool HasCamera, PixelSize Window, PixelSize Drawable, float RenderScale, AntiAliasing AntiAliasing,
    SceneRedraw SceneChanges, ScreenBox OverlayChanges, bool Exposed, long Now);

/// <summary>
/// What the window's buffers hold after a frame, as far as the next frame's plan needs to know: the
/// scene's picture (its size, anti-aliasing and backdrop), the window's kept picture, the size the
/// back buffer was last swapped at, and when the whole window was last shown.
/// </summary>
public readonly record struct PathState(
    PixelSize ScenePicture, AntiAliasing SceneAntiAliasing, bool SceneFiltered, bool Backdrop,
    bool WindowKept, PixelSize KeptSize, PixelSize SwappedSize, bool ShowWholeDue, long WholeShownAt)
{
    /// <summary>A window that has drawn nothing yet.</summary>
    public static PathState Start => new() { ShowWholeDue = true };
}

/// <summary>
/// Decides each frame's <see cref="FramePlan"/> from its <see cref="FrameFacts"/> and the buffers'
/// <see cref="PathState"/>, and what the buffers hold after it: a pure function, so every way a
/// window can change (resized by the player or by the X server first, focus, swaps, runs, idle) is
/// tested as a sequence of frames with no window.
/// </summary>
/// <param name="InBackBuffer">The window's picture is kept in its back buffer and shown a box at a time (<see cref="GlxSubBuffer"/>); else in a texture copied whole each frame.</param>
/// <param name="WholeFrames">Every frame is drawn whole, scene and window, keeping nothing from the last.</param>
/// <param name="HearsExposures">
/// The window system says when the screen lost some of the window's picture (<see cref="FrameFacts.Exposed"/>);
/// where it does not, the back buffer's whole window is shown again every <see cref="WholeShownEvery"/>.
/// </param>
public readonly record struct FramePlanner(bool InBackBuffer, bool WholeFrames = false, bool HearsExposures = false)
{
    /// <summary>How far the edge filter reads from a pixel: a change reaches the filtered picture this much further.</summary>
    public const int FilterReach = 6;

    // A window system without a compositor may lose what it showed of the window (another window
    // passed over it): the whole picture is shown again this often, since otherwise only boxes are.
    public static readonly long WholeShownEvery = Stopwatch.Frequency / 2;

    public (FramePlan Plan, PathState After) Plan(in FrameFacts facts, PathState state)
    {
        var window = facts.Window;
        var whole = PixelBox.Whole(window);
        if (facts.Exposed) state = state with { ShowWholeDue = true };
        if (facts.Splash)
            return Swapped(new FramePlan(SceneStep.Kept, state.ScenePicture, state.SceneAntiAliasing, default, WindowStep.Splash, whole, ShowStep.Swap, whole), state with { WindowKept = false }, window);

        var (scene, sceneSize, part, changed) = PlanScene(facts, ref state);
        var box = facts.OverlayChanges.Union(changed).Pixels(window.Width, window.Height);
        // A frame that changes much of the window (a run) is drawn straight into it, whole; the kept picture waits for a quiet frame.
        if (WholeFrames || box.Width * (long)box.Height * 2 > whole.Area)
            return Swapped(new FramePlan(scene, sceneSize, facts.AntiAliasing, part, WindowStep.Whole, whole, ShowStep.Swap, whole), state with { WindowKept = false }, window);

        // The back buffer may have been made anew, empty, once the X server resized the window.
        var kept = state.WindowKept && state.KeptSize == window && (!InBackBuffer || facts.Drawable == window);
        var drawn = kept ? (PixelBox)box : whole;
        var step = drawn.IsEmpty ? WindowStep.Nothing : WindowStep.Box;
        state = state with { WindowKept = true, KeptSize = window };
        var plan = new FramePlan(scene, sceneSize, facts.AntiAliasing, part, step, drawn, ShowStep.CopyPictureAndSwap, whole);
        if (!InBackBuffer) return Swapped(plan, state, window);

        // A driver sizes the back buffer anew only at a swap: a frame at a new size is swapped, and so is one
        // whose window the X server has resized already, since a copy past the back buffer reads outside it.
        if (state.SwappedSize != window || facts.Drawable != window)
            return Swapped(plan with { Show = ShowStep.Swap }, state with { WindowKept = false }, window);
        var shown = step == WindowStep.Box ? drawn : default;
        if (state.ShowWholeDue || (!HearsExposures && facts.Now - state.WholeShownAt >= WholeShownEvery)) shown = whole;
        if (shown == whole) state = state with { ShowWholeDue = false, WholeShownAt = facts.Now };
        return (plan with { Show = ShowStep.CopyBox, ShownBox = shown }, state);
    }

    // A swap shows all of the back buffer, at the window's size.
    private static (FramePlan, PathState) Swapped(FramePlan plan, PathState state, PixelSize window) =>
        (plan, state with { SwappedSize = window, ShowWholeDue = false });

    // The scene's step, its picture's size, the part redrawn, and the window's pixels it changes.
    private (SceneStep, PixelSize, PixelBox, ScreenBox) PlanScene(in FrameFacts facts, ref PathState state)
    {
        var window = facts.Window;
        var everything = new ScreenBox(0, 0, window.Width, window.Height);
        var (w, h) = SceneTarget.SizeFor(new System.Numerics.Vector2(window.Width, window.Height), facts.RenderScale);
        var size = new PixelSize(w, h);
        if (!facts.HasCamera) return (SceneStep.None, size, default, everything);
        var redraw = facts.SceneChanges;
        var aa = facts.AntiAliasing;
        var holds = state.ScenePicture == size && state.SceneAntiAliasing == aa;
        if (redraw.ViewChanged || !holds || WholeFrames)
        {
            // A new picture's filtering is what the renderer grants; the executor says so once it is made.
            state = state with { ScenePicture = size, SceneAntiAliasing = aa, SceneFiltered = holds ? state.SceneFiltered : aa.EdgeFilter, Backdrop = false };
            return (SceneStep.Whole, size, PixelBox.Whole(size), everything);
        }
        if (redraw.Full || !state.Backdrop)
        {
            state = state with { Backdrop = true };
            return (SceneStep.Backdrop, size, PixelBox.Whole(size), everything);
        }
        var part = (PixelBox)redraw.Box.Pixels(w, h);
        if (part.IsEmpty) return (SceneStep.Kept, size, default, ScreenBox.Empty);
        // The filter reads a few pixels around each one, and the stretch's filtering reaches one picture pixel further.
        var changed = state.SceneFiltered ? FilterReachOf(part, size) : part;
        var (sx, sy) = (window.Width / (float)w, window.Height / (float)h);
        var inWindow = new ScreenBox(changed.X * sx, changed.Y * sy, (changed.X + changed.Width) * sx, (changed.Y + changed.Height) * sy).Expanded(MathF.Max(sx, sy) + 1f);
        return (SceneStep.Part, size, part, inWindow);
    }

    /// <summary>The pixels of a picture of <paramref name="size"/> the edge filter changes when <paramref name="part"/> of it was redrawn: the part and the filter's reach around it.</summary>
    public static PixelBox FilterReachOf(PixelBox part, PixelSize size)
    {
        var x0 = Math.Max(0, part.X - FilterReach);
        var y0 = Math.Max(0, part.Y - FilterReach);
        return new PixelBox(x0, y0, Math.Min(size.Width, part.X + part.Width + FilterReach) - x0, Math.Min(size.Height, part.Y + part.Height + FilterReach) - y0);
    }
}
