using Raylib_cs;

namespace Velmora.Desktop.Rendering;

/// <summary>
/// The window's last picture, whole: the scene stretched over it, the world's labels and the
/// interface. A frame in which little changed redraws only that box of it and copies it to the
/// window, instead of stretching the scene and drawing every image and text over all of it again.
/// The window's own back buffer cannot serve: after a swap its pixels are undefined.
/// </summary>
internal sealed class WindowCache : IDisposable
{
    private RenderTexture2D target;
    private bool valid;

    /// <summary>True when the cache holds the last frame's whole picture at this size.</summary>
    public bool Holds(int width, int height) => valid && target.Texture.Width == width && target.Texture.Height == height;

    /// <summary>The last frame was drawn elsewhere: what the cache holds is out of date.</summary>
    public void Drop() => valid = false;

    /// <summary>Starts redrawing <paramref name="box"/> (window pixels) of the cache, made anew at this size when it is another.</summary>
    public void Begin(int width, int height, (int X, int Y, int Width, int Height) box)
    {
        if (target.Id == 0 || target.Texture.Width != width || target.Texture.Height != height)
        {
            if (target.Id != 0) Raylib.UnloadRenderTexture(target);
            target = Raylib.LoadRenderTexture(width, height);
            valid = false;
        }
        Raylib.BeginTextureMode(target);
        Raylib.BeginScissorMode(box.X, box.Y, box.Width, box.Height);
    }

    /// <summary>Ends the redraw; the cache holds the frame.</summary>
    public void End()
    {
        Raylib.EndScissorMode();
        Raylib.EndTextureMode();
        valid = true;
    }

    /// <summary>Copies the whole cache into the window's frame, pixel for pixel.</summary>
    public void Show()
    {
        Rlgl.DrawRenderBatchActive();
        GlFunctions.BindFramebuffer(GlFunctions.ReadFramebuffer, target.Id);
        GlFunctions.BindFramebuffer(GlFunctions.DrawFramebuffer, 0);
        GlFunctions.Blit(0, 0, target.Texture.Width, target.Texture.Height, GlFunctions.ColorBufferBit);
        GlFunctions.BindFramebuffer(GlFunctions.Framebuffer, 0);
    }

    public void Dispose()
    {
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        target = default;
    }
}
