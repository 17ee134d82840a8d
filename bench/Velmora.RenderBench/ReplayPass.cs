/*
 * Measures what a recorded DrawList costs when its commands go to Raylib directly, for comparison
 * with the figures ScenePass prints for the game. Run opens the window, loads what the list names,
 * feeds one recorded frame per pass through a switch on the command kind, and prints the
 * FrameStats summary. Commands name meshes, textures and fonts by index, so the loaded arrays must
 * keep the list's order. Flags that live for one frame carry state between commands, so these must
 * run in the order they were recorded.
 */
using System.Globalization;
using Raylib_cs;
using Velmora.Desktop.Rendering;
using Velmora.Platform.Render;

namespace Velmora.RenderBench;

/// <summary>
/// The bare Raylib loop: a window of the recorded pass's size that loads just what the recorded frames
/// name (the same meshes, image files, and each font file's atlas with the same glyphs as the game's)
/// and makes exactly the recorded calls, the frames in turn, with no engine and no game behind them.
/// The scene goes through the same kind of target, at the recorded size and anti-aliasing, redrawn
/// in the same part as the game redrew it.
/// </summary>
internal static unsafe class ReplayPass
{
    /// <summary>
    /// Draws BenchRun.Warmup unmeasured frames and then the given number of measured ones; closing
    /// the window ends the loop early and still prints a summary. The recording must hold at least
    /// one frame.
    /// </summary>
    public static void Run(string recordFile, int frames, string size)
    {
        var (width, height) = Suite.ParseSize(size);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        // The window has to exist before the loads below, because they upload to its graphics
        // context.
        Raylib.InitWindow(width, height, "bare");
        Raylib.SetTargetFPS(0);
        var list = DrawList.Load(recordFile);
        var recorded = list.Frames;

        // The same upload code as the host, so both draw the same vertex buffers.
        var meshCache = new GpuMeshCache();
        var meshes = list.Meshes.Select(m => meshCache.Get(m)!).ToArray();
        var textures = list.Images.Select(file =>
        {
            var t = Raylib.LoadTexture(file);
            // Trilinear filtering needs the mipmaps, so they come first; the call also updates the
            // mipmap count in t, which the returned copy must carry.
            Raylib.GenTextureMipmaps(ref t);
            Raylib.SetTextureFilter(t, TextureFilter.Trilinear);
            Raylib.SetTextureWrap(t, TextureWrap.Repeat);
            return t;
        }).ToArray();
        // The atlases hold what the game's hold: every character its texts can show, not only those drawn.
        var resources = Path.Combine(AppContext.BaseDirectory, "resources");
        var gameFonts = new GameFonts(resources, GlyphSet.Gather(resources, Desktop.WindowFrontend.Title));
        var fonts = list.Fonts.Select(file =>
        {
            // The regular face is asked first for the file's characters; the bold face answers
            // when that list is null or empty.
            var cps = gameFonts.Regular.AtlasCodepoints(file) is { Count: > 0 } regular ? regular : gameFonts.Bold.AtlasCodepoints(file);
            var f = Raylib.LoadFontEx(file, GameFonts.AtlasSize, [.. cps], cps.Count);
            Raylib.GenTextureMipmaps(ref f.Texture);
            Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
            return f;
        }).ToArray();
        // ToArray has already run the loads above, so the character lists are no longer needed.
        // Were the query left lazy, it would read them after this.
        gameFonts.Dispose();
        // A white disc fading to transparent, so a billboard's own colour tints it.
        var img = Raylib.GenImageGradientRadial(32, 32, 0f, Color.White, new Color(255, 255, 255, 0));
        var dot = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(dot, TextureFilter.Bilinear);
        var plainShader = new LitShader(textured: false);
        var texturedShader = new LitShader(textured: true);
        var plain = Raylib.LoadMaterialDefault();
        plain.Shader = plainShader.Shader;
        var textured = Raylib.LoadMaterialDefault();
        textured.Shader = texturedShader.Shader;
        // The default material's albedo texture, kept so the textured material can be given it
        // back before the window closes.
        var white = plain.Maps[(int)MaterialMapIndex.Albedo].Texture;

        var target = new SceneTarget();
        var stats = new FrameStats(frames + BenchRun.Warmup + 2);
        for (var frame = 0; frame < BenchRun.Warmup + frames && !Raylib.WindowShouldClose(); frame++)
        {
            // Drops the warm-up's figures before this frame's tick, so the summary starts at frame
            // number Warmup.
            if (frame == BenchRun.Warmup) stats.Reset();
            stats.Tick();
            // Spreads the recorded frames evenly over the run, in order, each repeated for a
            // stretch. With 10 recorded and 100 passes, passes 0 to 9 draw frame 0 and pass 99
            // draws 990 / 100 = 9, so the index stays below the count. The long keeps the product
            // from overflowing.
            var commands = recorded[(int)((long)frame * recorded.Count / (BenchRun.Warmup + frames))];
            var view = default(Camera3D);
            var billboards = false;
            var drawn = 0;
            var skipScene = false;
            var inTarget = false;
            Raylib.BeginDrawing();
            for (var i = 0; i < commands.Length; i++)
            {
                ref var c = ref commands[i];
                // While the scene is skipped, its commands are passed over up to PresentScene,
                // which shows the picture the target already holds.
                if (skipScene && c.Kind != DrawKind.PresentScene) continue;
                switch (c.Kind)
                {
                    case DrawKind.SceneTarget:
                        var w = (int)c.Dest.Width;
                        var h = (int)c.Dest.Height;
                        var aa = new AntiAliasing(c.Id, c.Extra == 1);
                        var layer = (SceneLayer)c.Texture;
                        if (layer == SceneLayer.All) target.BeginWhole(w, h, aa);
                        else if (layer == SceneLayer.Backdrop) target.BeginBackdrop(w, h, aa);
                        else if (inTarget) target.EndBackdrop();
                        else if (c.Source.Width <= 0 && target.Holds(w, h, aa)) skipScene = true;
                        // A part needs a picture to draw into: the replay's first frame draws its calls whole.
                        else if (!target.Holds(w, h, aa) || !target.HasBackdrop) target.BeginWhole(w, h, aa);
                        else target.BeginPart(new ScreenBox(c.Source.X, c.Source.Y, c.Source.X + c.Source.Width, c.Source.Y + c.Source.Height));
                        inTarget = !skipScene;
                        break;
                    case DrawKind.PresentScene:
                        // A skipped scene never opened the target, so there is nothing to end, but
                        // it is presented all the same.
                        if (inTarget) target.End();
                        inTarget = skipScene = false;
                        target.Present(c.Dest);
                        break;
                    case DrawKind.Clear: Raylib.ClearBackground(c.Color); break;
                    case DrawKind.GradientV: Raylib.DrawRectangleGradientV((int)c.Dest.X, (int)c.Dest.Y, (int)c.Dest.Width, (int)c.Dest.Height, c.Color, c.Color2); break;
                    case DrawKind.Begin3D:
                        view = c.View;
                        var l = c.Lighting;
                        // Both shaders get the same scene values, since the meshes that follow may
                        // use either.
                        plainShader.SetScene(l.LightDirection, l.Light, l.Ambient, l.Eye, l.Fog, l.FogStart, l.FogEnd, l.FogOn);
                        texturedShader.SetScene(l.LightDirection, l.Light, l.Ambient, l.Eye, l.Fog, l.FogStart, l.FogEnd, l.FogOn);
                        // Must precede BeginMode3D, which builds its projection from these planes.
                        Rlgl.SetClipPlanes(c.Near, c.Far);
                        Raylib.BeginMode3D(view);
                        break;
                    case DrawKind.Mesh:
                        // Texture is one-based here, with 0 meaning untextured: 3 picks
                        // textures[2]. Sprite commands index the same array from zero through Id.
                        if (c.Texture > 0)
                        {
                            textured.Maps[(int)MaterialMapIndex.Albedo].Texture = textures[c.Texture - 1];
                            textured.Maps[(int)MaterialMapIndex.Albedo].Color = c.Color;
                            texturedShader.SetTiling(c.Size);
                            Raylib.DrawMesh(meshes[c.Id][c.Extra], textured, c.Matrix);
                        }
                        else
                        {
                            plain.Maps[(int)MaterialMapIndex.Albedo].Color = c.Color;
                            Raylib.DrawMesh(meshes[c.Id][c.Extra], plain, c.Matrix);
                        }
                        drawn++;
                        break;
                    case DrawKind.SeeThrough when c.Extra == 1:
                        Rlgl.DisableDepthMask();
                        break;
                    case DrawKind.SeeThrough:
                        // Raylib batches some draws, and the depth mask applies when the batch is
                        // sent. Flushing first gets them drawn while depth writes are still off.
                        Rlgl.DrawRenderBatchActive();
                        Rlgl.EnableDepthMask();
                        break;
                    case DrawKind.Billboard:
                        // The frame's first billboard turns depth writes off, and End3D flushes
                        // the batch before turning them on again.
                        if (!billboards) Rlgl.DisableDepthMask();
                        billboards = true;
                        Raylib.DrawBillboard(view, dot, c.Position, c.Size, c.Color);
                        break;
                    case DrawKind.End3D:
                        if (billboards)
                        {
                            Rlgl.DrawRenderBatchActive();
                            Rlgl.EnableDepthMask();
                        }
                        Raylib.EndMode3D();
                        break;
                    case DrawKind.Sprite: Raylib.DrawTexturePro(textures[c.Id], c.Source, c.Dest, default, 0f, c.Color); break;
                    case DrawKind.Rectangle: Raylib.DrawRectangleRec(c.Dest, c.Color); break;
                    // Dest holds the centre in X and Y and the radius in Width.
                    case DrawKind.Circle: Raylib.DrawCircleV(new(c.Dest.X, c.Dest.Y), c.Dest.Width, c.Color); break;
                    case DrawKind.Glyph: Raylib.DrawTextCodepoint(fonts[c.Id], c.Extra, new(c.Position.X, c.Position.Y), c.Size, c.Color); break;
                }
            }
            stats.CountDrawCalls(drawn);
            // Pass 0 draws the first recorded frame, the same one the game's pass saves, so the
            // two pictures can be compared. "run.png" becomes "run.bare.png".
            if (frame == 0 && Environment.GetEnvironmentVariable("RENDERBENCH_SHOT") is { } shot)
            {
                // Batched shapes and text must reach the framebuffer before it is read, and the
                // read must come before EndDrawing swaps the buffers.
                Rlgl.DrawRenderBatchActive();
                var screen = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(screen, Path.ChangeExtension(shot, ".bare.png"));
                Raylib.UnloadImage(screen);
            }
            Raylib.EndDrawing();
        }
        // Read before the summary text is built, so that its own allocations stay out of the
        // figure.
        var bytes = stats.AllocatedPerFrame();
        var peak = PeakMemory.Megabytes();
        foreach (var f in fonts) Raylib.UnloadFont(f);
        target.Dispose();
        Console.WriteLine(stats.Summary($"bare replay at {size} of {Path.GetFileNameWithoutExtension(recordFile)}", bytes)
            + string.Create(CultureInfo.InvariantCulture, $"; peak memory {peak:F0} MB; {list.Census()}"));
        textured.Maps[(int)MaterialMapIndex.Albedo].Texture = white;
        Raylib.CloseWindow();
    }
}
