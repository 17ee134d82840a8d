using Velmora.Platform.Core;

namespace Velmora.Platform.Render;

/// <summary>Draws a mesh of the <see cref="MeshLibrary"/>, lit, at its object's transform, in a colour and optionally with a texture.</summary>
[TemplateComponent]
public sealed class ShapeRenderer : Behaviour
{
    /// <summary>Name of the mesh in the <see cref="MeshLibrary"/>; a name nothing is registered under draws nothing (the host says so once).</summary>
    [TemplateField] public string Mesh { get; set; } = MeshLibrary.Box;

    [TemplateField] public Color Color { get; set; } = Color.White;

    /// <summary>Resource path of a PNG laid over the shape and tinted by <see cref="Color"/>; null for a plain colour.</summary>
    [TemplateField] public string? Texture { get; set; }

    /// <summary>How often the texture repeats across each face.</summary>
    [TemplateField] public float TextureTiling { get; set; } = 1f;
}
