using System.Numerics;
using Velmora.Platform.Core;

namespace Velmora.Platform.Render;

/// <summary>
/// Triangles in an object's local space, before scaling. The engine's space is left-handed
/// (+Z forward), so a triangle's front is the side from which its corners run clockwise:
/// (b − a) × (c − a) points out of the front face. Optional vertex colours multiply the
/// renderer's colour; optional texture coordinates place its texture.
/// </summary>
public sealed class MeshData
{
    private readonly Vector2[]? texCoords;

    public MeshData(Vector3[] positions, Vector3[] normals, int[] indices, Color[]? colors)
    {
        ArgumentNullException.ThrowIfNull(positions);
        ArgumentNullException.ThrowIfNull(normals);
        ArgumentNullException.ThrowIfNull(indices);
        if (normals.Length != positions.Length)
            throw new ArgumentException($"a mesh needs one normal per position ({positions.Length} positions, {normals.Length} normals)", nameof(normals));
        if (colors != null && colors.Length != positions.Length)
            throw new ArgumentException($"a mesh needs one colour per position ({positions.Length} positions, {colors.Length} colours)", nameof(colors));
        if (indices.Length % 3 != 0)
            throw new ArgumentException($"a mesh's indices come in threes, one triangle each ({indices.Length} given)", nameof(indices));
        for (var i = 0; i < indices.Length; i++)
            if ((uint)indices[i] >= (uint)positions.Length)
                throw new ArgumentException($"index {i} of the mesh is {indices[i]}, outside its {positions.Length} positions", nameof(indices));
        Positions = positions;
        Normals = normals;
        Indices = indices;
        Colors = colors;
    }

    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public int[] Indices { get; }
    public Color[]? Colors { get; }

    /// <summary>Texture coordinates, one per position (0..1 spans the texture once), or null when the mesh is never textured.</summary>
    public Vector2[]? TexCoords
    {
        get => texCoords;
        init
        {
            if (value != null && value.Length != Positions.Length)
                throw new ArgumentException($"a mesh needs one texture coordinate per position ({Positions.Length} positions, {value.Length} given)", nameof(TexCoords));
            texCoords = value;
        }
    }

    /// <summary>A sphere around every position, in the mesh's local space: what culling tests against the view.</summary>
    public BoundingSphere Bounds => bounds ??= BoundingSphere.Around(Positions);

    private BoundingSphere? bounds;

    public int VertexCount => Positions.Length;
    public int TriangleCount => Indices.Length / 3;
}
