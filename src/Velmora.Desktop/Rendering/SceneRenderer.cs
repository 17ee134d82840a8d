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
    private static readonly Matrix4x4 CylinderBase = Matrix4x4.CreateTranslation(0f, -0.5f, 0f);

    private readonly LitShader plainShader = new(textured: false);
    private readonly LitShader texturedShader = new(textured: true);
    private readonly Mesh box, sphere, cylinder, plane;
    private Material plainMaterial;
    private Material texturedMaterial;
    private readonly Texture2D white;
    private readonly Texture2D dot;
    private readonly TextureCache textures;

    public SceneRenderer(TextureCache textures)
    {
        this.textures = textures;
        box = Raylib.GenMeshCube(1f, 1f, 1f);
        sphere = Raylib.GenMeshSphere(0.5f, 16, 24);
        cylinder = Raylib.GenMeshCylinder(0.5f, 1f, 24);
        plane = Raylib.GenMeshPlane(1f, 1f, 1, 1);
        plainMaterial = Raylib.LoadMaterialDefault();
        plainMaterial.Shader = plainShader.Shader;
        texturedMaterial = Raylib.LoadMaterialDefault();
        texturedMaterial.Shader = texturedShader.Shader;
        white = plainMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture;
        var img = Raylib.GenImageGradientRadial(32, 32, 0f, Raylib_cs.Color.White, new Raylib_cs.Color(255, 255, 255, 0));
        dot = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(dot, TextureFilter.Bilinear);
    }

    public static Vector3 ToGpu(Vector3 v) => new(v.X, v.Y, -v.Z);

    public void Draw(Engine engine, Vector2 screen, GameFonts fonts)
    {
        var cam = EngineCamera.Main;
        if (cam == null)
        {
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
            return;
        }
        DrawBackground(cam, screen);

        var eye = ToGpu(cam.Transform.Position);
        var view = new Camera3D(eye, eye + ToGpu(cam.Transform.Forward), ToGpu(cam.Transform.Up), cam.FieldOfView, CameraProjection.Perspective);
        Rlgl.SetClipPlanes(cam.Near, cam.Far);
        var light = DirectionalLight.Main;
        var lightDir = light != null ? ToGpu(light.Transform.Forward) : new Vector3(-0.3f, -1f, -0.4f);
        var lightColor = light != null ? light.Color.Rgb() * light.Intensity : new Vector3(0.8f);
        var ambient = light != null ? light.Ambient.Rgb() : new Vector3(0.4f);
        foreach (var s in (ReadOnlySpan<LitShader>)[plainShader, texturedShader])
            s.SetScene(lightDir, lightColor, ambient, eye, cam.FogColor.Rgb(), cam.FogStart, cam.FogEnd, cam.Fog);

        Raylib.BeginMode3D(view);
        // Untextured shapes first, then textured ones: one shader switch a frame, not one a shape.
        var shapes = engine.FindObjectsOfType<ShapeRenderer>();
        foreach (var shape in shapes)
            if (shape.Enabled && TextureOf(shape) == null) DrawShape(shape, null);
        foreach (var shape in shapes)
            if (shape.Enabled && TextureOf(shape) is { } texture) DrawShape(shape, texture);
        DrawParticles(engine, view);
        Raylib.EndMode3D();

        DrawWorldTexts(engine, cam, screen, fonts);
    }

    private static void DrawBackground(EngineCamera cam, Vector2 screen)
    {
        if (cam.Background == CameraBackground.SkyGradient)
        {
            Raylib.ClearBackground(cam.SkyBottom.ToRaylib());
            Raylib.DrawRectangleGradientV(0, 0, (int)screen.X, (int)screen.Y, cam.SkyTop.ToRaylib(), cam.SkyBottom.ToRaylib());
        }
        else Raylib.ClearBackground(cam.ClearColor.ToRaylib());
    }

    private Texture2D? TextureOf(ShapeRenderer shape) => shape.Texture != null ? textures.Get(shape.Texture) : null;

    private void DrawShape(ShapeRenderer shape, Texture2D? texture)
    {
        var (mesh, local) = shape.Shape switch
        {
            ShapeKind.Sphere => (sphere, Matrix4x4.Identity),
            ShapeKind.Cylinder => (cylinder, CylinderBase),
            ShapeKind.Plane => (plane, Matrix4x4.Identity),
            _ => (box, Matrix4x4.Identity),
        };
        var model = Mirror * local * shape.Transform.LocalToWorld * Mirror;
        ref var material = ref texture != null ? ref texturedMaterial : ref plainMaterial;
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture ?? white;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = shape.Color.ToRaylib();
        if (texture != null) texturedShader.SetTiling(shape.TextureTiling);
        // Raylib's matrices are column-major: hand it the transpose of our row-vector matrix.
        Raylib.DrawMesh(mesh, material, Matrix4x4.Transpose(model));
    }

    private void DrawParticles(Engine engine, Camera3D view)
    {
        var emitters = engine.FindObjectsOfType<ParticleEmitter>();
        if (emitters.Count == 0) return;
        Rlgl.DisableDepthMask();
        foreach (var emitter in emitters)
        {
            // An emitter inside a canvas is a UI effect, drawn with its canvas.
            if (Velmora.Platform.Ui.Canvas.Of(emitter.Transform) != null) continue;
            var particles = emitter.Particles;
            for (var i = 0; i < particles.Count; i++)
            {
                var p = particles[i];
                Raylib.DrawBillboard(view, dot, ToGpu(p.Position), emitter.SizeOf(p), emitter.ColorOf(p).ToRaylib());
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private static void DrawWorldTexts(Engine engine, EngineCamera cam, Vector2 screen, GameFonts fonts)
    {
        var tanHalf = MathF.Tan(cam.FieldOfView * MathF.PI / 360f);
        foreach (var text in engine.FindObjectsOfType<WorldText>())
        {
            if (!text.Enabled || text.Content.Length == 0) continue;
            if (cam.WorldToScreenPoint(text.Transform.Position, screen) is not { } at || at.Z > cam.Far) continue;
            var pixels = text.FontSize * screen.Y / (2f * at.Z * tanHalf);
            var alpha = 1f - cam.FogAmount(at.Z);
            // A zero-size box at the anchor: the alignment says which side of it the text goes.
            fonts.Draw(text.Content, text.Bold, new Rectangle(at.X, at.Y, 0, 0), pixels, 1.2f, text.Alignment, text.Color.ToRaylib(alpha));
        }
    }

    public void Dispose()
    {
        texturedMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = white;
        Raylib.UnloadMesh(box);
        Raylib.UnloadMesh(sphere);
        Raylib.UnloadMesh(cylinder);
        Raylib.UnloadMesh(plane);
        Raylib.UnloadTexture(dot);
        plainShader.Dispose();
        texturedShader.Dispose();
    }
}
