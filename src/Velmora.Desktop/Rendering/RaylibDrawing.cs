/*
 * Carries out each drawing call at once or queues it in the library's batch, while a few flags
 * remember what is open. A frame's scene starts with SceneTarget, which opens a pass on the
 * target; Begin3D to End3D brackets the meshes and then the particles, EndScene closes the pass,
 * and PresentScene puts the result in the window. Meshes go through one of two materials, picked
 * by whether they have a texture, and both are rewritten for each mesh.
 */
using System.Numerics;
using Raylib_cs;

namespace Velmora.Desktop.Rendering;

/// <summary>
/// The drawing calls made on the GPU through the window library: the lit shaders and their materials,
/// the particles' soft dot, and the scene's target, which the scene's passes draw into.
/// </summary>
internal sealed unsafe class RaylibDrawing : IDrawing, IDisposable
{
    private readonly SceneTarget target;
    private readonly LitShader plainShader = new(textured: false);
    private readonly LitShader texturedShader = new(textured: true);
    private Material plainMaterial;
    private Material texturedMaterial;
    private readonly Texture2D white;
    private readonly Texture2D dot;
    private Camera3D view;
    private bool billboards;
    /// <summary>
    /// Set only together with passOpen: a backdrop is open from its own pass until the pass over it
    /// takes over or EndScene clears both.
    /// </summary>
    private bool backdropOpen;
    private bool passOpen;

    public RaylibDrawing(SceneTarget target)
    {
        this.target = target;
        plainMaterial = Raylib.LoadMaterialDefault();
        plainMaterial.Shader = plainShader.Shader;
        texturedMaterial = Raylib.LoadMaterialDefault();
        texturedMaterial.Shader = texturedShader.Shader;
        // The default material's albedo map holds the library's plain white texture; it is kept to
        // stand in for meshes without one.
        white = plainMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture;
        // White at the centre fading to clear at the rim, so the tint given to each billboard
        // alone sets its colour.
        var img = Raylib.GenImageGradientRadial(32, 32, 0f, Color.White, new Color(255, 255, 255, 0));
        dot = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(dot, TextureFilter.Bilinear);
    }

    public void Clear(Color color) => Raylib.ClearBackground(color);

    public void SceneTarget(int width, int height, AntiAliasing antiAliasing, Rectangle redrawn, SceneLayer layer)
    {
        switch (layer)
        {
            case SceneLayer.All:
                target.BeginWhole(width, height, antiAliasing);
                passOpen = true;
                break;
            case SceneLayer.Backdrop:
                target.BeginBackdrop(width, height, antiAliasing);
                backdropOpen = passOpen = true;
                break;
            // What moves is drawn over the backdrop just made, or over a part of it copied back.
            case SceneLayer.OverBackdrop when backdropOpen:
                // This case is tested before the one that looks at the box, so right after a
                // backdrop the redrawn box is ignored. passOpen stays true from the backdrop, and
                // EndScene still ends the pass.
                target.EndBackdrop();
                backdropOpen = false;
                break;
            case SceneLayer.OverBackdrop when redrawn.Width > 0 && redrawn.Height > 0:
                target.BeginPart(new PixelBox((int)redrawn.X, (int)redrawn.Y, (int)redrawn.Width, (int)redrawn.Height));
                passOpen = true;
                break;
        }
    }

    public void EndScene()
    {
        // An OverBackdrop call with an empty box (0 × 0) and no backdrop open starts nothing, so
        // there is no pass to end.
        if (!passOpen) return;
        target.End();
        passOpen = backdropOpen = false;
    }

    public void PresentScene(Rectangle dest) => target.Present(dest);

    public void GradientV(int x, int y, int width, int height, Color top, Color bottom) => Raylib.DrawRectangleGradientV(x, y, width, height, top, bottom);

    public void Begin3D(Camera3D view, float near, float far, in SceneLighting l)
    {
        this.view = view;
        // Uniforms belong to one shader program, so both variants need the values before meshes of
        // either kind are drawn.
        foreach (var s in (ReadOnlySpan<LitShader>)[plainShader, texturedShader])
            s.SetScene(l.LightDirection, l.Light, l.Ambient, l.Eye, l.Fog, l.FogStart, l.FogEnd, l.FogOn);
        // Must come before BeginMode3D, which builds its projection from these planes.
        Rlgl.SetClipPlanes(near, far);
        Raylib.BeginMode3D(view);
    }

    public void Mesh(in DrawnMesh mesh, Matrix4x4 gpuModel, Color color, DrawnTexture? texture, float tiling)
    {
        ref var material = ref texture != null ? ref texturedMaterial : ref plainMaterial;
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture?.Texture ?? white;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        if (texture != null) texturedShader.SetTiling(tiling);
        Raylib.DrawMesh(mesh.Part, material, gpuModel);
    }

    public void SeeThrough(bool on)
    {
        if (on) Rlgl.DisableDepthMask();
        else
        {
            // Queued shapes are drawn under the depth state in force when the batch is flushed, so
            // they go out before depth writing returns.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }
    }

    public void Billboard(Vector3 position, float size, Color color)
    {
        // The first particle of a view turns depth writing off; the flag tells End3D to restore
        // it.
        if (!billboards) Rlgl.DisableDepthMask();
        billboards = true;
        Raylib.DrawBillboard(view, dot, position, size, color);
    }

    public void End3D()
    {
        if (billboards)
        {
            // Billboards are only queued until now; enabling the mask first would let their quads
            // write depth.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            billboards = false;
        }
        Raylib.EndMode3D();
    }

    public void Sprite(in DrawnTexture sprite, Rectangle source, Rectangle dest, Color tint) =>
        Raylib.DrawTexturePro(sprite.Texture, source, dest, Vector2.Zero, 0f, tint);

    public void Rectangle(Rectangle box, Color color) => Raylib.DrawRectangleRec(box, color);

    public void Circle(Vector2 centre, float radius, Color color) => Raylib.DrawCircleV(centre, radius, color);

    public void Glyph(in DrawnFont font, int codepoint, Vector2 at, float size, Color color) => Raylib.DrawTextCodepoint(font.Font, codepoint, at, size, color);

    /// <summary>
    /// Frees the dot and the two shaders made here; the scene target was passed in and is left to
    /// its owner.
    /// </summary>
    public void Dispose()
    {
        texturedMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = white;
        Raylib.UnloadTexture(dot);
        plainShader.Dispose();
        texturedShader.Dispose();
    }
}
