using System.Numerics;
using Raylib_cs;
using Velmora.Platform.Animation;
using Velmora.Platform.Core;
using Velmora.Platform.Render;
using Velmora.Platform.Ui;
using EngineCamera = Velmora.Platform.Render.Camera;

namespace Velmora.Desktop.Rendering;

/// <summary>
/// Draws the main camera's view: the sky, lit and fogged shapes, particles, and world texts.
/// The engine's world is left-handed (forward is +Z) and the GPU's right-handed, so z is mirrored
/// on the way in; doing it on both sides of each model matrix keeps faces wound the right way.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    private readonly GpuMeshCache meshes = new();
    private readonly TextureCache textures;

    public SceneRenderer(TextureCache textures)
    {
        this.textures = textures;
        // The built-ins go up before the first frame, so that frame costs what the others do.
        foreach (var name in (ReadOnlySpan<string>)[MeshLibrary.Box, MeshLibrary.Sphere, MeshLibrary.SmallSphere, MeshLibrary.Cylinder, MeshLibrary.Plane, MeshLibrary.Cone, MeshLibrary.Wedge])
            meshes.Get(name);
    }

    /// <summary>Meshes drawn in the last frame: the draw calls of the 3D view, particles aside.</summary>
    public int MeshDrawCalls { get; private set; }

    public static Vector3 ToGpu(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>Starts a frame's count of meshes drawn and shapes left out.</summary>
    public void ForgetDrawCalls() => MeshDrawCalls = CulledShapes = TrianglesDrawn = 0;

    /// <summary>Triangles of the meshes drawn in the last frame, particles aside.</summary>
    public int TrianglesDrawn { get; private set; }

    /// <summary>Shapes left out of the last frame because they lay wholly outside the camera's view, or outside the part redrawn.</summary>
    public int CulledShapes { get; private set; }

    /// <summary>
    /// Draws the main camera's 3D view into the current target of <paramref name="size"/> pixels:
    /// all of it, or the sky and the backdrop's shapes only, or only what is drawn over the backdrop
    /// (the moving shapes and the particles); false, having drawn nothing, when there is no camera.
    /// A partial <paramref name="redraw"/> leaves out the shapes wholly outside its box (the target
    /// clips the rest to it).
    /// </summary>
    public bool DrawScene(IDrawing draw, RenderRegistry registry, Vector2 size, SceneRedraw redraw, SceneLayer layer, SceneChanges changes)
    {
        var cam = registry.MainCamera();
        if (cam == null) return false;
        if (layer != SceneLayer.OverBackdrop) DrawBackground(draw, cam, size);

        var camPose = cam.DrawPose;
        var eye = ToGpu(camPose.Translation);
        var forward = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, camPose));
        var up = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, camPose));
        var view = new Camera3D(eye, eye + ToGpu(forward), ToGpu(up), cam.FieldOfView, CameraProjection.Perspective);
        var frustum = new ViewFrustum(camPose, cam.FieldOfView, size.X / size.Y, cam.Near, cam.Far);
        var clip = new ShapeClip(frustum, redraw, size);
        var light = registry.MainLight();
        var lightDir = light != null ? ToGpu(Vector3.TransformNormal(Vector3.UnitZ, light.Transform.RenderWorldMatrix)) : new Vector3(-0.3f, -1f, -0.4f);
        var lightColor = light != null ? light.Color.Rgb() * light.Intensity : new Vector3(0.8f);
        var ambient = light != null ? light.Ambient.Rgb() : new Vector3(0.4f);
        draw.Begin3D(view, cam.Near, cam.Far, new SceneLighting(lightDir, lightColor, ambient, eye, cam.FogColor.Rgb(), cam.FogStart, cam.FogEnd, cam.Fog));
        // Untextured shapes first, then textured ones: one shader switch a frame, not one a shape.
        var shapes = registry.Shapes;
        for (var i = 0; i < shapes.Count; i++)
            if (Shown(shapes[i]) && InLayer(shapes[i], layer, changes) && Opaque(shapes[i]) && TextureOf(shapes[i]) == null) DrawShape(draw, shapes[i], null, clip);
        for (var i = 0; i < shapes.Count; i++)
            if (Shown(shapes[i]) && InLayer(shapes[i], layer, changes) && Opaque(shapes[i]) && TextureOf(shapes[i]) is { } texture) DrawShape(draw, shapes[i], texture, clip);
        // See-through shapes last, over everything solid they stand in front of, leaving the depth as the solid shapes left it.
        draw.SeeThrough(true);
        for (var i = 0; i < shapes.Count; i++)
            if (Shown(shapes[i]) && InLayer(shapes[i], layer, changes) && !Opaque(shapes[i])) DrawShape(draw, shapes[i], TextureOf(shapes[i]), clip);
        draw.SeeThrough(false);
        if (layer != SceneLayer.Backdrop) DrawParticles(draw, registry.Emitters);
        draw.End3D();
        return true;
    }

    /// <summary>Draws the world's texts over the window at its own resolution, where the main camera sees them.</summary>
    public static void DrawWorldTexts(IDrawing draw, RenderRegistry registry, Vector2 screen, GameFonts fonts)
    {
        if (registry.MainCamera() is { } cam) DrawWorldTexts(draw, registry.WorldTexts, cam, cam.DrawPose, screen, fonts, null);
    }

    /// <summary>Walks what <see cref="DrawWorldTexts(IDrawing, RenderRegistry, Vector2, GameFonts)"/> would draw, drawing nothing: each label's box and look go to <paramref name="changes"/>.</summary>
    public static void MeasureWorldTexts(RenderRegistry registry, Vector2 screen, GameFonts fonts, OverlayChanges changes)
    {
        if (registry.MainCamera() is { } cam) DrawWorldTexts(null, registry.WorldTexts, cam, cam.DrawPose, screen, fonts, changes);
    }

    private static bool Shown(Behaviour b) => b.Enabled && RenderRegistry.IsShown(b);

    private static bool Opaque(ShapeRenderer shape) => shape.Color.A >= 1f;

    private static bool InLayer(ShapeRenderer shape, SceneLayer layer, SceneChanges changes) =>
        layer == SceneLayer.All || changes.InBackdrop(shape) == (layer == SceneLayer.Backdrop);

    private static void DrawBackground(IDrawing draw, EngineCamera cam, Vector2 size)
    {
        if (cam.Background == CameraBackground.SkyGradient)
        {
            draw.Clear(cam.SkyBottom.ToRaylib());
            draw.GradientV(0, 0, (int)size.X, (int)size.Y, cam.SkyTop.ToRaylib(), cam.SkyBottom.ToRaylib());
        }
        else draw.Clear(cam.ClearColor.ToRaylib());
    }

    private DrawnTexture? TextureOf(ShapeRenderer shape) => shape.Texture != null && textures.Get(shape.Texture) is { } t ? new DrawnTexture(shape.Texture, t) : null;

    // The view a shape must reach to be drawn: the camera's, and within it the box being redrawn.
    private readonly record struct ShapeClip(ViewFrustum Frustum, SceneRedraw Redraw, Vector2 Size)
    {
        public bool Skips(MeshData mesh, in Matrix4x4 world)
        {
            var sphere = mesh.Bounds.Transformed(world);
            if (!Frustum.Sees(sphere)) return true;
            return !Redraw.Full && Frustum.TryScreenBox(sphere, Size.X, Size.Y, out var box) && !box.Overlaps(Redraw.Box);
        }
    }

    private void DrawShape(IDrawing draw, ShapeRenderer shape, DrawnTexture? texture, in ShapeClip clip)
    {
        if (meshes.Get(shape.Mesh) is not { } parts) return;
        var world = shape.Transform.RenderWorldMatrix;
        if (MeshLibrary.TryGet(shape.Mesh, out var data) && clip.Skips(data, world))
        {
            CulledShapes++;
            return;
        }
        var model = Mirror * world * Mirror;
        var color = shape.Color.ToRaylib();
        // Raylib's matrices are column-major: hand it the transpose of our row-vector matrix.
        var gpuModel = Matrix4x4.Transpose(model);
        for (var i = 0; i < parts.Length; i++)
        {
            draw.Mesh(new DrawnMesh(shape.Mesh!, i, parts[i]), gpuModel, color, texture, shape.TextureTiling);
            TrianglesDrawn += parts[i].TriangleCount;
        }
        MeshDrawCalls += parts.Length;
    }

    private static void DrawParticles(IDrawing draw, IReadOnlyList<ParticleEmitter> emitters)
    {
        for (var e = 0; e < emitters.Count; e++)
        {
            var emitter = emitters[e];
            if (!RenderRegistry.IsShown(emitter)) continue;
            // An emitter inside a canvas is a UI effect, drawn with its canvas.
            if (Velmora.Platform.Ui.Canvas.Of(emitter.Transform) != null) continue;
            var particles = emitter.Particles;
            for (var i = 0; i < particles.Count; i++)
            {
                var p = particles[i];
                draw.Billboard(ToGpu(p.Position), emitter.SizeOf(p), emitter.ColorOf(p).ToRaylib());
            }
        }
    }

    private static void DrawWorldTexts(IDrawing? draw, IReadOnlyList<WorldText> texts, EngineCamera cam, Matrix4x4 camPose, Vector2 screen, GameFonts fonts, OverlayChanges? measuring)
    {
        var tanHalf = MathF.Tan(cam.FieldOfView * MathF.PI / 360f);
        // The camera's drawn position and rotation; its scale, if any, does not stretch the view.
        Matrix4x4.Decompose(camPose, out _, out var camRotation, out var camPosition);
        var toCamera = Matrix4x4.CreateTranslation(-camPosition) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(camRotation));
        SeenTexts.Clear();
        for (var i = 0; i < texts.Count; i++)
        {
            var text = texts[i];
            if (!Shown(text) || text.Content.Length == 0) continue;
            if (ToScreen(text.Transform.RenderWorldMatrix.Translation, toCamera, tanHalf, screen) is not { } at || at.Z > cam.Far) continue;
            SeenTexts.Add((i, at));
        }
        // Nearest first: where two labels would run together on screen, the nearer one is drawn.
        SeenTexts.Sort(static (a, b) => a.At.Z.CompareTo(b.At.Z));
        Spacing.Clear();
        foreach (var (i, at) in SeenTexts)
        {
            var text = texts[i];
            var pixels = text.FontSize * screen.Y / (2f * at.Z * tanHalf);
            var size = new Vector2(fonts.Measure(text.Content, pixels, text.Bold), fonts.LineHeight(pixels, text.Bold));
            var claimed = LabelSpacing.Box(new Vector2(at.X, at.Y), size, text.Alignment);
            if (!Spacing.TryClaim(claimed)) continue;
            var alpha = 1f - cam.FogAmount(at.Z);
            if (measuring != null)
            {
                // The line's box, and half its size around it for the glyphs that reach past it.
                var box = new ScreenBox(claimed.X, claimed.Y, claimed.X + claimed.Width, claimed.Y + claimed.Height).Expanded(pixels * 0.5f + 1f);
                measuring.Add(text, box, new DrawnLook(DrawnLook.Rgba(text.Color.ToRaylib(alpha)), text.Content, null, text.Bold ? 1 : 0, pixels, 0));
                continue;
            }
            // A zero-size box at the anchor: the alignment says which side of it the text goes.
            fonts.Draw(draw!, text.Content, text.Bold, new Rectangle(at.X, at.Y, 0, 0), pixels, 1.2f, text.Alignment, text.Color.ToRaylib(alpha));
        }
    }

    private static readonly List<(int Index, Vector3 At)> SeenTexts = [];
    private static readonly LabelSpacing Spacing = new();

    /// <summary>Screen pixels (y down) and depth of a world point seen from the camera's drawn pose; null behind it.</summary>
    private static Vector3? ToScreen(Vector3 world, Matrix4x4 toCamera, float tanHalf, Vector2 screen)
    {
        var local = Vector3.Transform(world, toCamera);
        if (local.Z <= 1e-4f) return null;
        var aspect = screen.X / screen.Y;
        var ndcX = local.X / (local.Z * tanHalf * aspect);
        var ndcY = local.Y / (local.Z * tanHalf);
        return new Vector3((ndcX + 1f) * 0.5f * screen.X, (1f - ndcY) * 0.5f * screen.Y, local.Z);
    }

    public void Dispose() => meshes.Dispose();
}

/// <summary>Which of the scene a pass draws: all of it, the still backdrop (with the sky), or what moves over it.</summary>
public enum SceneLayer { All, Backdrop, OverBackdrop }
