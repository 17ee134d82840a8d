using Raylib_cs;
using Velmora.Platform.Render;
using Log = Velmora.Platform.Core.Log;

namespace Velmora.Desktop.Rendering;

/// <summary>
/// Where the 3D scene is drawn before it reaches the window: a picture texture of the render scale's
/// size, drawn through a multisampled framebuffer that is resolved into it, or drawn into directly
/// and then passed through the edge filter. <see cref="Present"/> stretches it over the window with
/// bilinear filtering. The window itself is never multisampled, so the interface and its text, drawn
/// on top at the window's resolution, cost one sample a pixel whatever the quality.
/// A backdrop of the same size and samples keeps the sky and the shapes that stand still, colour and
/// depth: a frame in which only a few figures move copies the backdrop back where they were and are,
/// and draws just them there.
/// </summary>
internal sealed unsafe class SceneTarget : IDisposable
{
    // Made with the first filtered target: a shader needs the window's GL context.
    private EdgeFilter? filter;
    private uint pictureTexture;
    private uint drawFramebuffer, drawColor, drawDepth;
    private uint resolveFramebuffer;
    private uint backdropFramebuffer, backdropColor, backdropDepth;
    private RenderTexture2D filtered;
    private int samples = 1;
    private AntiAliasing requested;
    private (int X, int Y, int Width, int Height) part;
    private bool partial;

    public int Width { get; private set; }
    public int Height { get; private set; }
    public AntiAliasing AntiAliasing { get; private set; }

    /// <summary>True once a picture was drawn at this size and anti-aliasing and nothing has dropped it since.</summary>
    public bool HasPicture { get; private set; }

    /// <summary>True while the backdrop holds the still part of the current picture.</summary>
    public bool HasBackdrop { get; private set; }

    /// <summary>Drops the backdrop: the next frame whose view holds still draws a new one (a benchmark's recording starts with one).</summary>
    public void ForgetBackdrop() => HasBackdrop = false;

    /// <summary>True when the picture drawn last still stands for a target of this size and anti-aliasing.</summary>
    public bool Holds(int width, int height, AntiAliasing aa) => HasPicture && width == Width && height == Height && aa == requested;

    /// <summary>The target's size for a window and a render scale: at least one pixel each way.</summary>
    public static (int Width, int Height) SizeFor(System.Numerics.Vector2 screen, float scale) =>
        (Math.Max(1, (int)MathF.Round(screen.X * scale)), Math.Max(1, (int)MathF.Round(screen.Y * scale)));

    // The window library draws into a render texture by its framebuffer and size; the colour it names is only read back through Picture.
    private RenderTexture2D Bound(uint framebuffer) => new()
    {
        Id = framebuffer,
        Texture = new Texture2D { Id = pictureTexture, Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
    };

    /// <summary>Starts drawing the whole picture at this size and anti-aliasing, made anew when either changed; the backdrop is dropped.</summary>
    public void BeginWhole(int width, int height, AntiAliasing aa)
    {
        if (width != Width || height != Height || aa != requested) Create(width, height, aa);
        HasBackdrop = false;
        partial = false;
        part = (0, 0, Width, Height);
        Raylib.BeginTextureMode(Bound(drawFramebuffer));
    }

    /// <summary>Starts drawing the backdrop: the sky and the still shapes, the whole picture.</summary>
    public void BeginBackdrop(int width, int height, AntiAliasing aa)
    {
        if (width != Width || height != Height || aa != requested) Create(width, height, aa);
        partial = false;
        part = (0, 0, Width, Height);
        Raylib.BeginTextureMode(Bound(backdropFramebuffer));
    }

    /// <summary>Ends the backdrop and copies it into the picture; what moves is drawn over it next, until <see cref="End"/>.</summary>
    public void EndBackdrop()
    {
        Rlgl.DrawRenderBatchActive();
        CopyBackdrop(0, 0, Width, Height);
        GlFunctions.BindFramebuffer(GlFunctions.Framebuffer, drawFramebuffer);
        HasBackdrop = true;
    }

    /// <summary>
    /// Starts redrawing <paramref name="box"/> of the picture over the backdrop: it is copied back
    /// there, and what is drawn until <see cref="End"/> is clipped to the box. Returns the pixels redrawn.
    /// </summary>
    public (int X, int Y, int Width, int Height) BeginPart(ScreenBox box) => BeginPart(box.Pixels(Width, Height));

    /// <summary>Starts redrawing <paramref name="box"/> (target pixels) of the picture over the backdrop, as <see cref="BeginPart(ScreenBox)"/> does.</summary>
    public (int X, int Y, int Width, int Height) BeginPart(PixelBox box)
    {
        partial = true;
        part = (box.X, box.Y, box.Width, box.Height);
        Raylib.BeginTextureMode(Bound(drawFramebuffer));
        CopyBackdrop(part.X, part.Y, part.Width, part.Height);
        GlFunctions.BindFramebuffer(GlFunctions.Framebuffer, drawFramebuffer);
        Raylib.BeginScissorMode(part.X, part.Y, part.Width, part.Height);
        return part;
    }

    // The framebuffer's rows count from the bottom.
    private void CopyBackdrop(int x, int y, int width, int height)
    {
        GlFunctions.BindFramebuffer(GlFunctions.ReadFramebuffer, backdropFramebuffer);
        GlFunctions.BindFramebuffer(GlFunctions.DrawFramebuffer, drawFramebuffer);
        GlFunctions.Blit(x, Height - y - height, width, height, GlFunctions.ColorBufferBit | GlFunctions.DepthBufferBit);
    }

    /// <summary>Ends the scene: resolves the samples of the part drawn, or filters its edges.</summary>
    public void End()
    {
        if (partial) Raylib.EndScissorMode();
        if (samples > 1)
        {
            Rlgl.DrawRenderBatchActive();
            GlFunctions.BindFramebuffer(GlFunctions.ReadFramebuffer, drawFramebuffer);
            GlFunctions.BindFramebuffer(GlFunctions.DrawFramebuffer, resolveFramebuffer);
            GlFunctions.Blit(part.X, Height - part.Y - part.Height, part.Width, part.Height, GlFunctions.ColorBufferBit);
            GlFunctions.BindFramebuffer(GlFunctions.Framebuffer, drawFramebuffer);
        }
        Raylib.EndTextureMode();
        if (AntiAliasing.EdgeFilter)
        {
            Raylib.BeginTextureMode(filtered);
            if (partial)
            {
                var reach = FramePlanner.FilterReachOf(part, new PixelSize(Width, Height));
                Raylib.BeginScissorMode(reach.X, reach.Y, reach.Width, reach.Height);
            }
            filter!.Apply(Bound(0).Texture);
            if (partial) Raylib.EndScissorMode();
            Raylib.EndTextureMode();
        }
        HasPicture = true;
    }

    /// <summary>The texture <see cref="Present"/> shows.</summary>
    public Texture2D Picture => AntiAliasing.EdgeFilter ? filtered.Texture : Bound(0).Texture;

    /// <summary>Stretches the last picture over <paramref name="dest"/> of the window.</summary>
    public void Present(Rectangle dest)
    {
        var picture = Picture;
        // The picture covers what lies under it: where particles blended into it its alpha is below
        // one, and blending would let the window's last frame show through there.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(picture, new Rectangle(0, 0, picture.Width, -picture.Height), dest, System.Numerics.Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private void Create(int width, int height, AntiAliasing aa)
    {
        Release();
        if (!GlFunctions.Load()) throw new InvalidOperationException("the GL library does not offer the framebuffer calls the scene is drawn with");
        Rlgl.DrawRenderBatchActive();
        Width = width;
        Height = height;
        requested = aa;
        pictureTexture = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        var picture = Bound(0).Texture;
        Raylib.SetTextureFilter(picture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(picture, TextureWrap.Clamp);
        var wanted = aa.Multisample ? Math.Min(aa.Samples, GlFunctions.GetInteger(GlFunctions.MaxSamples)) : 0;
        samples = wanted >= 2 && TryBuffers(width, height, wanted) ? wanted : 1;
        if (samples == 1 && !TryBuffers(width, height, 0)) throw new InvalidOperationException($"the renderer refused a {width}x{height} framebuffer for the scene");
        if (aa.Multisample && samples == 1) Log.Warning("the renderer refused a multisampled framebuffer; the scene is drawn without multisampling, through the edge filter");
        // Without the multisampled buffers asked for the filter stands in, so the edges are never left bare.
        AntiAliasing = samples > 1 ? aa with { Samples = samples } : aa.Multisample ? AntiAliasing.Filtered : aa;
        if (AntiAliasing.EdgeFilter)
        {
            filter ??= new EdgeFilter();
            filtered = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(filtered.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(filtered.Texture, TextureWrap.Clamp);
        }
    }

    // The drawing and backdrop framebuffers, with samples (0: one a pixel, drawn straight into the picture texture).
    private bool TryBuffers(int width, int height, int count)
    {
        drawFramebuffer = GlFunctions.GenFramebuffer();
        GlFunctions.BindFramebuffer(GlFunctions.Framebuffer, drawFramebuffer);
        if (count > 0)
        {
            drawColor = GlFunctions.GenRenderbuffer();
            GlFunctions.AttachRenderbuffer(drawColor, count, GlFunctions.Rgba8, width, height, GlFunctions.ColorAttachment0);
        }
        else GlFunctions.AttachTexture(pictureTexture, GlFunctions.ColorAttachment0);
        drawDepth = GlFunctions.GenRenderbuffer();
        GlFunctions.AttachRenderbuffer(drawDepth, count, GlFunctions.DepthComponent24, width, height, GlFunctions.DepthAttachment);
        var complete = GlFunctions.Complete();
        if (count > 0)
        {
            resolveFramebuffer = GlFunctions.GenFramebuffer();
            GlFunctions.BindFramebuffer(GlFunctions.Framebuffer, resolveFramebuffer);
            GlFunctions.AttachTexture(pictureTexture, GlFunctions.ColorAttachment0);
            complete &= GlFunctions.Complete();
        }
        backdropFramebuffer = GlFunctions.GenFramebuffer();
        GlFunctions.BindFramebuffer(GlFunctions.Framebuffer, backdropFramebuffer);
        backdropColor = GlFunctions.GenRenderbuffer();
        GlFunctions.AttachRenderbuffer(backdropColor, count, GlFunctions.Rgba8, width, height, GlFunctions.ColorAttachment0);
        backdropDepth = GlFunctions.GenRenderbuffer();
        GlFunctions.AttachRenderbuffer(backdropDepth, count, GlFunctions.DepthComponent24, width, height, GlFunctions.DepthAttachment);
        complete &= GlFunctions.Complete();
        GlFunctions.BindFramebuffer(GlFunctions.Framebuffer, 0);
        if (!complete) ReleaseBuffers();
        return complete;
    }

    private void ReleaseBuffers()
    {
        foreach (var fb in (ReadOnlySpan<uint>)[drawFramebuffer, resolveFramebuffer, backdropFramebuffer]) GlFunctions.DeleteFramebuffer(fb);
        foreach (var rb in (ReadOnlySpan<uint>)[drawColor, drawDepth, backdropColor, backdropDepth]) GlFunctions.DeleteRenderbuffer(rb);
        drawFramebuffer = resolveFramebuffer = backdropFramebuffer = drawColor = drawDepth = backdropColor = backdropDepth = 0;
    }

    private void Release()
    {
        HasPicture = HasBackdrop = false;
        if (Width > 0) Rlgl.DrawRenderBatchActive();
        ReleaseBuffers();
        if (pictureTexture != 0) Rlgl.UnloadTexture(pictureTexture);
        pictureTexture = 0;
        if (filtered.Id != 0) Raylib.UnloadRenderTexture(filtered);
        filtered = default;
        Width = Height = 0;
        requested = default;
    }

    public void Dispose()
    {
        Release();
        filter?.Dispose();
    }
}
