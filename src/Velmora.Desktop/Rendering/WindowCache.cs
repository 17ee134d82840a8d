using System.Diagnostics;
using Raylib_cs;

namespace Velmora.Desktop.Rendering;

/// <summary>
/// The window's last picture, whole: the scene stretched over it, the world's labels and the
/// interface. A frame in which little changed redraws only that box of it, instead of stretching
/// the scene and drawing every image and text over all of it again.
/// Where the GL can show part of the back buffer without a swap (<see cref="GlxSubBuffer"/>), the
/// back buffer itself keeps the picture: the box is drawn into it and only the box is shown, so an
/// idle frame costs about what changed in it. Elsewhere the picture is kept in a texture of its own,
/// copied whole into the window each frame and swapped, since after a swap the back buffer's pixels
/// are undefined.
/// </summary>
internal sealed class WindowCache : IDisposable
{
    // A window system without a compositor may lose what it showed of the window (another window
    // passed over it); the whole picture is shown again this often, since only the box is otherwise.
    private static readonly long RefreshTicks = Stopwatch.Frequency / 2;

    private readonly bool inBackBuffer;
    private RenderTexture2D target;
    private bool valid;
    private int width, height;
    private (int X, int Y, int Width, int Height) shown;
    private bool pending;
    private bool refresh;
    private long lastWholeShown;
    private (int Width, int Height) lastPresented;

    /// <param name="inBackBuffer">Keep the picture in the window's back buffer, shown a box at a time (needs <see cref="GlxSubBuffer"/>).</param>
    public WindowCache(bool inBackBuffer) => this.inBackBuffer = inBackBuffer;

    /// <summary>
    /// True when the cache holds the last frame's whole picture at this size. In the back buffer, not
    /// once the X server has resized the window: the GL may have made the buffer anew, empty.
    /// </summary>
    public bool Holds(int width, int height) =>
        valid && this.width == width && this.height == height && (!inBackBuffer || GlxSubBuffer.DrawableSize() == (width, height));

    /// <summary>The last frame was drawn elsewhere or swapped: what the cache holds is out of date.</summary>
    public void Drop() => valid = false;

    /// <summary>The screen may have lost what it showed of the window (it was covered, minimised, refocused): the next frame shows all of it.</summary>
    public void Refresh() => refresh = true;

    /// <summary>Starts redrawing <paramref name="box"/> (window pixels) of the picture, kept anew at this size when it is another.</summary>
    public void Begin(int width, int height, (int X, int Y, int Width, int Height) box)
    {
        if (width != this.width || height != this.height) valid = false;
        (this.width, this.height) = (width, height);
        if (!inBackBuffer)
        {
            if (target.Id == 0 || target.Texture.Width != width || target.Texture.Height != height)
            {
                if (target.Id != 0) Raylib.UnloadRenderTexture(target);
                target = Raylib.LoadRenderTexture(width, height);
            }
            Raylib.BeginTextureMode(target);
        }
        Raylib.BeginScissorMode(box.X, box.Y, box.Width, box.Height);
        shown = box;
    }

    /// <summary>Ends the redraw; the cache holds the frame.</summary>
    public void End()
    {
        Raylib.EndScissorMode();
        if (!inBackBuffer) Raylib.EndTextureMode();
        valid = true;
    }

    /// <summary>
    /// Puts the picture into the window's frame: the whole cache copied into it, pixel for pixel; in
    /// the back buffer it is there already, and <see cref="Present"/> shows the box redrawn.
    /// </summary>
    public void Show(bool redrawn)
    {
        if (!redrawn) shown = default;
        if (inBackBuffer)
        {
            pending = true;
            return;
        }
        Rlgl.DrawRenderBatchActive();
        GlFunctions.BindFramebuffer(GlFunctions.ReadFramebuffer, target.Id);
        GlFunctions.BindFramebuffer(GlFunctions.DrawFramebuffer, 0);
        GlFunctions.Blit(0, 0, target.Texture.Width, target.Texture.Height, GlFunctions.ColorBufferBit);
        GlFunctions.BindFramebuffer(GlFunctions.Framebuffer, 0);
    }

    /// <summary>
    /// Shows this frame on the screen without a swap when its picture was kept in the back buffer:
    /// the box it redrew (all of it now and then), or nothing when nothing changed. False when the
    /// frame must be swapped instead; the back buffer then loses the picture.
    /// </summary>
    public bool Present()
    {
        var partial = pending;
        pending = false;
        var size = (width, height);
        var sized = size == lastPresented;
        lastPresented = size;
        // A driver may size the back buffer anew only at a swap: a frame at a new size is swapped, and so is
        // one whose window the X server has resized already, since a copy past the back buffer reads outside it.
        if (!partial || !sized || GlxSubBuffer.DrawableSize() != size)
        {
            if (inBackBuffer) valid = false;
            return false;
        }
        Rlgl.DrawRenderBatchActive();
        var now = Stopwatch.GetTimestamp();
        if (refresh || now - lastWholeShown >= RefreshTicks)
        {
            shown = (0, 0, width, height);
            refresh = false;
        }
        if (shown == (0, 0, width, height)) lastWholeShown = now;
        GlxSubBuffer.Copy(shown, height);
        return true;
    }

    public void Dispose()
    {
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        target = default;
    }
}
