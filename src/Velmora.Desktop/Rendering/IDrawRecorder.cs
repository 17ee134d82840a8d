using System.Numerics;
using Raylib_cs;

namespace Velmora.Desktop.Rendering;

/// <summary>
/// Hears every drawing call the window's renderers make, in order, with what a plain program would
/// need to make the same call: mesh and sprite names, font files, matrices in the GPU's space.
/// Used to replay a frame of the game without the game; nothing listens in normal play.
/// </summary>
public interface IDrawRecorder
{
    void Clear(Color color);

    /// <summary>
    /// The scene goes into a target of this size and anti-aliasing: all of it, or its backdrop, or
    /// what is drawn over the backdrop within <paramref name="redrawn"/> (target pixels from its top
    /// left; empty when the last picture stands as it is). A backdrop pass is followed by the pass
    /// over it, whole.
    /// </summary>
    void SceneTarget(int width, int height, AntiAliasing antiAliasing, Rectangle redrawn, SceneLayer layer);

    /// <summary>The scene's target is stretched over <paramref name="dest"/> of the window.</summary>
    void PresentScene(Rectangle dest);

    void GradientV(int x, int y, int width, int height, Color top, Color bottom);

    /// <summary>The 3D view begins: camera, clip planes and the lit shaders' scene values.</summary>
    void Begin3D(Camera3D view, float near, float far, in SceneLighting lighting);

    /// <summary>One part of a named mesh drawn with a column-major model matrix, untextured when <paramref name="texture"/> is null.</summary>
    void Mesh(string mesh, int part, Matrix4x4 gpuModel, Color color, string? texture, float tiling);

    void Billboard(Vector3 position, float size, Color color);
    void End3D();
    void Sprite(string sprite, Rectangle source, Rectangle dest, Color tint);
    void Rectangle(Rectangle box, Color color);
    void Circle(Vector2 centre, float radius, Color color);
    void Glyph(string fontFile, int codepoint, Vector2 at, float size, Color color);
}

/// <summary>The values <see cref="LitShader.SetScene"/> gets once a frame.</summary>
public readonly record struct SceneLighting(Vector3 LightDirection, Vector3 Light, Vector3 Ambient, Vector3 Eye, Vector3 Fog, float FogStart, float FogEnd, bool FogOn);
