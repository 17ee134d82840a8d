using Raylib_cs;

namespace Velmora.Desktop.Rendering;

/// <summary>
/// Where the window's picture is kept between frames, so that a frame in which little changed draws
/// only that box of it again: the window's back buffer itself, where the GL can show part of it
/// without a swap (<see cref="GlxSubBuffer"/>), else a texture of the window's size, copied whole into
/// the window each frame before the swap. What is kept and when it is shown is the frame's plan
/// (<see cref="FramePlanner"/>); this only does it.
/// </summary>
internal sealed class WindowPicture(bool inBackBuffer) : IDisposable
{
    private RenderTexture2D target;

    /// <summary>True when the picture is kept in the back buffer, shown a box at a time.</summary>
    public bool InBackBuffer => inBackBuffer;

    /// <summary>Starts redrawing <paramref name="box"/> of the picture (window pixels), kept anew at the window's size when it is another.</summary>
    public void Begin(PixelSize window, PixelBox box)
    {
        if (!inBackBuffer)
        {
            if (target.Id == 0 || target.Texture.Width != window.Width || target.Texture.Height != window.Height)
            {
                if (target.Id != 0) Raylib.UnloadRenderTexture(target);
                target = Raylib.LoadRenderTexture(window.Width, window.Height);
            }
            Raylib.BeginTextureMode(target);
        }
        Raylib.BeginScissorMode(box.X, box.Y, box.Width, box.Height);
    }

    /// <summary>Ends the redraw.</summary>
    public void End()
    {
        Raylib.EndScissorMode();
        if (!inBackBuffer) Raylib.EndTextureMode();
    }

    /// <summary>Copies the picture kept in the texture into the window's frame, pixel for pixel.</summary>
    public void CopyToWindow()
    {
        Rlgl.DrawRenderBatchActive();
        GlFunctions.BindFramebuffer(GlFunctions.ReadFramebuffer, target.Id);
        GlFunctions.BindFramebuffer(GlFunctions.DrawFramebuffer, 0);
        GlFunctions.Blit(0, 0, target.Texture.Width, target.Texture.Height, GlFunctions.ColorBufferBit);
        GlFunctions.BindFramebuffer(GlFunctions.Framebuffer, 0);
    }

    /// <summary>Shows <paramref name="box"/> of the back buffer on the screen, without a swap; the back buffer keeps the picture.</summary>
    public static void ShowBox(PixelBox box, int windowHeight)
    {
        Rlgl.DrawRenderBatchActive();
        GlxSubBuffer.Copy((box.X, box.Y, box.Width, box.Height), windowHeight);
    }

    public void Dispose()
    {
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        target = default;
    }
}
