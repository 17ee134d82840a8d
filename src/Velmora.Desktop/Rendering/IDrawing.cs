using System.Numerics;
using Raylib_cs;

namespace Velmora.Desktop.Rendering;

/// <summary>
/// Every drawing call the window's renderers make, in order: the one way they draw. <see cref="RaylibDrawing"/>
/// makes the calls on the GPU; a benchmark's recorder keeps them too, with what a plain program needs to
/// make the same call (mesh and sprite names, font files, matrices in the GPU's space), to replay a frame
/// of the game without the game.
/// </summary>
public interface IDrawing
{
    void Clear(Color color);

    /// <summary>
    /// The scene goes into a target of this size and anti-aliasing: all of it, or its backdrop, or
    /// what is drawn over the backdrop within <paramref name="redrawn"/> (target pixels from its top
    /// left; empty when the last picture stands as it is). A backdrop pass is followed by the pass
    /// over it, whole; each pass that draws ends with <see cref="EndScene"/>.
    /// </summary>
    void SceneTarget(int width, int height, AntiAliasing antiAliasing, Rectangle redrawn, SceneLayer layer);

    /// <summary>Ends the scene's pass: its samples resolved, or its edges filtered.</summary>
    void EndScene();

    /// <summary>The scene's target is stretched over <paramref name="dest"/> of the window.</summary>
    void PresentScene(Rectangle dest);

    void GradientV(int x, int y, int width, int height, Color top, Color bottom);

    /// <summary>The 3D view begins: camera, clip planes and the lit shaders' scene values.</summary>
    void Begin3D(Camera3D view, float near, float far, in SceneLighting lighting);

    /// <summary>One part of a named mesh drawn with a column-major model matrix, untextured when <paramref name="texture"/> is null.</summary>
    void Mesh(in DrawnMesh mesh, Matrix4x4 gpuModel, Color color, DrawnTexture? texture, float tiling);

    /// <summary>The meshes from here on are see-through (<paramref name="on"/>): blended over what is drawn, writing no depth; or solid again.</summary>
    void SeeThrough(bool on);

    /// <summary>A soft round particle facing the camera; particles come last in the 3D view, over everything and writing no depth.</summary>
    void Billboard(Vector3 position, float size, Color color);

    void End3D();
    void Sprite(in DrawnTexture sprite, Rectangle source, Rectangle dest, Color tint);
    void Rectangle(Rectangle box, Color color);
    void Circle(Vector2 centre, float radius, Color color);
    void Glyph(in DrawnFont font, int codepoint, Vector2 at, float size, Color color);
}

/// <summary>One GPU part (<paramref name="Index"/>) of the mesh the library knows as <paramref name="Name"/>.</summary>
public readonly record struct DrawnMesh(string Name, int Index, Mesh Part);

/// <summary>A loaded sprite or texture and the resource path it came from.</summary>
public readonly record struct DrawnTexture(string Name, Texture2D Texture);

/// <summary>A font's atlas and the TrueType file it was made from.</summary>
public readonly record struct DrawnFont(string File, Font Font);

/// <summary>The values <see cref="LitShader.SetScene"/> gets once a frame.</summary>
public readonly record struct SceneLighting(Vector3 LightDirection, Vector3 Light, Vector3 Ambient, Vector3 Eye, Vector3 Fog, float FogStart, float FogEnd, bool FogOn);
