using System.Numerics;
using Velmora.Platform.Core;

namespace Velmora.Platform.Render;

/// <summary>
/// Collects vertices and triangles into one <see cref="MeshData"/>: the built-in primitives, a
/// stage's merged scenery. A mesh's vertices all carry a colour, or all a texture coordinate;
/// <see cref="Build"/> refuses a mix. A triangle (a, b, c) faces the side of (b − a) × (c − a).
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> positions = [];
    private readonly List<Vector3> normals = [];
    private readonly List<Color> colors = [];
    private readonly List<Vector2> texCoords = [];
    private readonly List<int> indices = [];

    public int VertexCount => positions.Count;
    public int TriangleCount => indices.Count / 3;

    /// <summary>A coloured vertex; returns its index.</summary>
    public int Vertex(Vector3 position, Vector3 normal, Color color)
    {
        colors.Add(color);
        return Add(position, normal);
    }

    /// <summary>A textured vertex; returns its index.</summary>
    public int Vertex(Vector3 position, Vector3 normal, Vector2 texCoord)
    {
        texCoords.Add(texCoord);
        return Add(position, normal);
    }

    /// <summary>A triangle as wound: it faces the side of (b − a) × (c − a).</summary>
    public void Triangle(int a, int b, int c)
    {
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    /// <summary>A triangle turned, if need be, to face the way its corners' normals point.</summary>
    public void TriangleFacingNormals(int a, int b, int c)
    {
        var cross = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
        var facing = normals[a] + normals[b] + normals[c];
        if (Vector3.Dot(cross, facing) >= 0f) Triangle(a, b, c);
        else Triangle(a, c, b);
    }

    /// <summary>A flat coloured quad a-b-c-d in order around its face, facing the side its winding gives.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        var n = Vector3.Cross(b - a, c - a);
        n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
        var i = Vertex(a, n, color);
        Vertex(b, n, color);
        Vertex(c, n, color);
        Vertex(d, n, color);
        Triangle(i, i + 1, i + 2);
        Triangle(i, i + 2, i + 3);
    }

    /// <summary>A flat quad facing <paramref name="normal"/>, the texture spanning it once from a (bottom left) round to d.</summary>
    public void TexturedQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal)
    {
        var i = Vertex(a, normal, new Vector2(0f, 1f));
        Vertex(b, normal, new Vector2(1f, 1f));
        Vertex(c, normal, new Vector2(1f, 0f));
        Vertex(d, normal, new Vector2(0f, 0f));
        TriangleFacingNormals(i, i + 1, i + 2);
        TriangleFacingNormals(i, i + 2, i + 3);
    }

    /// <summary>A flat triangle facing <paramref name="normal"/>, textured as the first half of <see cref="TexturedQuad"/>.</summary>
    public void TexturedTriangle(Vector3 a, Vector3 b, Vector3 c, Vector3 normal) =>
        TriangleFacingNormals(Vertex(a, normal, new Vector2(0f, 1f)), Vertex(b, normal, new Vector2(1f, 1f)), Vertex(c, normal, new Vector2(1f, 0f)));

    /// <summary>The mesh collected so far; the builder can go on collecting after it.</summary>
    public MeshData Build()
    {
        if (colors.Count != 0 && texCoords.Count != 0)
            throw new InvalidOperationException($"a mesh's vertices carry colours or texture coordinates, not a mix ({colors.Count} coloured, {texCoords.Count} textured)");
        return new MeshData([.. positions], [.. normals], [.. indices], colors.Count != 0 ? [.. colors] : null)
        {
            TexCoords = texCoords.Count != 0 ? [.. texCoords] : null,
        };
    }

    private int Add(Vector3 position, Vector3 normal)
    {
        positions.Add(position);
        normals.Add(normal);
        return positions.Count - 1;
    }
}
