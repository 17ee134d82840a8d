using Raylib_cs;
using Velmora.Platform.Render;
using Log = Velmora.Platform.Core.Log;

namespace Velmora.Desktop.Rendering;

/// <summary>
/// Where the 3D scene is drawn before it reaches the window: a texture of the render scale's size,
/// drawn into through a multisampled framebuffer that is resolved into it, or drawn into directly
/// and then passed through the edge filter. <see cref="Present"/> stretches the result over the
/// window with bilinear filtering. The window itself is never multisampled, so the interface and
/// its text, drawn on top at the window's resolution, cost one sample a pixel whatever the quality.
/// </summary>
internal sealed class SceneTarget : IDisposable
{
    // Made with the first filtered target: a shader needs the window's GL context.
    private EdgeFilter? filter;
    private RenderTexture2D scene;
    private RenderTexture2D filtered;
    private uint msaaFramebuffer, msaaColor, msaaDepth;
    private int samples;
    private AntiAliasing requested;

    public int Width { get; private set; }
    public int Height { get; private set; }
    public AntiAliasing AntiAliasing { get; private set; }

    /// <summary>True once a picture was drawn at this size and anti-aliasing and nothing has dropped it since.</summary>
    public bool HasPicture { get; private set; }

    /// <summary>True when the picture drawn last still stands for a target of this size and anti-aliasing.</summary>
    public bool Holds(int width, int height, AntiAliasing aa) => HasPicture && width == Width && height == Height && aa == requested;

    /// <summary>The target's size for a window and a render scale: at least one pixel each way.</summary>
    public static (int Width, int Height) SizeFor(System.Numerics.Vector2 screen, float scale) =>
        (Math.Max(1, (int)MathF.Round(screen.X * scale)), Math.Max(1, (int)MathF.Round(screen.Y * scale)));

    // How far the edge filter reads from a pixel: a change reaches the filtered picture this much further.
    private const int FilterReach = 6;

    // The part being redrawn, in pixels from the picture's top left; the whole target when drawn full.
    private (int X, int Y, int Width, int Height) part;
    private bool partial;

    /// <summary>
    /// Starts drawing the scene into a target of this size and anti-aliasing, making it anew when
    /// either changed. A partial <paramref name="redraw"/> clips the drawing to its box; the rest
    /// of the last picture stays. Returns the pixels being redrawn.
    /// </summary>
    public (int X, int Y, int Width, int Height) Begin(int width, int height, AntiAliasing aa, SceneRedraw redraw)
    {
        if (width != Width || height != Height || aa != requested) Create(width, height, aa);
        partial = HasPicture && !redraw.Full;
        part = partial ? redraw.Box.Pixels(width, height) : (0, 0, width, height);
        Raylib.BeginTextureMode(scene);
        // The window library set up the view for the texture; the drawing goes to the multisampled buffers instead.
        if (samples > 1) GlFunctions.BindFramebuffer(GlFunctions.Framebuffer, msaaFramebuffer);
        if (partial) Raylib.BeginScissorMode(part.X, part.Y, part.Width, part.Height);
        return part;
    }

    /// <summary>Ends the scene: resolves the samples, or filters the edges.</summary>
    public void End()
    {
        if (partial) Raylib.EndScissorMode();
        if (samples > 1)
        {
            Rlgl.DrawRenderBatchActive();
            GlFunctions.BindFramebuffer(GlFunctions.ReadFramebuffer, msaaFramebuffer);
            GlFunctions.BindFramebuffer(GlFunctions.DrawFramebuffer, scene.Id);
            // The framebuffer's rows count from the bottom.
            GlFunctions.Blit(part.X, Height - part.Y - part.Height, part.Width, part.Height);
            GlFunctions.BindFramebuffer(GlFunctions.Framebuffer, scene.Id);
        }
        Raylib.EndTextureMode();
        if (AntiAliasing.EdgeFilter)
        {
            Raylib.BeginTextureMode(filtered);
            if (partial)
            {
                var x0 = Math.Max(0, part.X - FilterReach);
                var y0 = Math.Max(0, part.Y - FilterReach);
                Raylib.BeginScissorMode(x0, y0, Math.Min(Width, part.X + part.Width + FilterReach) - x0, Math.Min(Height, part.Y + part.Height + FilterReach) - y0);
            }
            filter!.Apply(scene.Texture);
            if (partial) Raylib.EndScissorMode();
            Raylib.EndTextureMode();
        }
        HasPicture = true;
    }

    /// <summary>The texture <see cref="Present"/> shows.</summary>
    public Texture2D Picture => AntiAliasing.EdgeFilter ? filtered.Texture : scene.Texture;

    /// <summary>Stretches the last picture over <paramref name="dest"/> of the window.</summary>
    public void Present(Rectangle dest)
    {
        var picture = Picture;
        Raylib.DrawTexturePro(picture, new Rectangle(0, 0, picture.Width, -picture.Height), dest, System.Numerics.Vector2.Zero, 0f, Color.White);
    }

    private void Create(int width, int height, AntiAliasing aa)
    {
        Release();
        Width = width;
        Height = height;
        requested = aa;
        scene = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(scene.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(scene.Texture, TextureWrap.Clamp);
        samples = aa.Multisample ? CreateMultisampled(width, height, aa.Samples) : 1;
        // Without the multisampled buffers the filter stands in, so the edges are never left bare.
        AntiAliasing = samples > 1 ? aa with { Samples = samples } : AntiAliasing.Filtered;
        if (AntiAliasing.EdgeFilter)
        {
            filter ??= new EdgeFilter();
            filtered = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(filtered.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(filtered.Texture, TextureWrap.Clamp);
        }
    }

    // A multisampled colour and depth buffer of the target's size; 1 (drawn plain) where the GL calls or the samples are missing.
    private int CreateMultisampled(int width, int height, int wanted)
    {
        if (!GlFunctions.Load())
        {
            Log.Warning("multisampled drawing is not available here; the scene is drawn without it");
            return 1;
        }
        var count = Math.Min(wanted, GlFunctions.GetInteger(GlFunctions.MaxSamples));
        if (count < 2) return 1;
        Rlgl.DrawRenderBatchActive();
        msaaFramebuffer = GlFunctions.GenFramebuffer();
        GlFunctions.BindFramebuffer(GlFunctions.Framebuffer, msaaFramebuffer);
        msaaColor = GlFunctions.GenRenderbuffer();
        GlFunctions.AttachMultisampled(msaaColor, count, GlFunctions.Rgba8, width, height, GlFunctions.ColorAttachment0);
        msaaDepth = GlFunctions.GenRenderbuffer();
        GlFunctions.AttachMultisampled(msaaDepth, count, GlFunctions.DepthComponent24, width, height, GlFunctions.DepthAttachment);
        var complete = GlFunctions.Complete();
        GlFunctions.BindFramebuffer(GlFunctions.Framebuffer, 0);
        if (complete) return count;
        Log.Warning($"the renderer refused a {count}x multisampled framebuffer; the scene is drawn without multisampling");
        ReleaseMultisampled();
        return 1;
    }

    private void ReleaseMultisampled()
    {
        GlFunctions.DeleteFramebuffer(msaaFramebuffer);
        GlFunctions.DeleteRenderbuffer(msaaColor);
        GlFunctions.DeleteRenderbuffer(msaaDepth);
        msaaFramebuffer = msaaColor = msaaDepth = 0;
    }

    private void Release()
    {
        HasPicture = false;
        if (scene.Id != 0) Raylib.UnloadRenderTexture(scene);
        if (filtered.Id != 0) Raylib.UnloadRenderTexture(filtered);
        scene = filtered = default;
        if (msaaFramebuffer != 0) ReleaseMultisampled();
        Width = Height = 0;
        requested = default;
    }

    public void Dispose()
    {
        Release();
        filter?.Dispose();
    }
}
