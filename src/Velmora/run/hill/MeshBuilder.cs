using System.Numerics;
using Velmora.Platform.Core;

namespace Velmora.Run;

/// <summary>
/// Collects coloured triangles for one merged mesh: many static pieces of a stage become one
/// draw. A triangle (a, b, c) faces the side of cross(b − a, c − a).
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> positions = [];
    private readonly List<Vector3> normals = [];
    private readonly List<Color> colors = [];
    private readonly List<int> indices = [];

    public int VertexCount => positions.Count;
    public int TriangleCount => indices.Count / 3;

    public Vector3[] Positions => [.. positions];
    public Vector3[] Normals => [.. normals];
    public Color[] Colors => [.. colors];
    public int[] Indices => [.. indices];

    public int Vertex(Vector3 position, Vector3 normal, Color color)
    {
        positions.Add(position);
        normals.Add(normal);
        colors.Add(color);
        return positions.Count - 1;
    }

    public void Triangle(int a, int b, int c)
    {
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    /// <summary>A flat quad a-b-c-d in order around its face.</summary>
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

    /// <summary>A box around <paramref name="center"/>, turned by <paramref name="yawDegrees"/> about the vertical axis.</summary>
    public void Box(Vector3 center, Vector3 size, Color color, float yawDegrees = 0f)
    {
        var h = size * 0.5f;
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);
        Vector3 P(float x, float y, float z) => center + Vector3.Transform(new Vector3(x * h.X, y * h.Y, z * h.Z), rot);
        Quad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), color);      // top
        Quad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), color);  // bottom
        Quad(P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1), color);  // back (−z)
        Quad(P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), P(-1, -1, 1), color);      // front (+z)
        Quad(P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), P(-1, -1, -1), color);  // left (−x)
        Quad(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), color);      // right (+x)
    }

    /// <summary>An upright cone standing on <paramref name="baseCenter"/>, its sides shaded smooth.</summary>
    public void Cone(Vector3 baseCenter, float radius, float height, Color color, int segments = 8)
    {
        var tip = baseCenter + new Vector3(0f, height, 0f);
        var slope = radius / height;
        for (var i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments, am = (a0 + a1) * 0.5f;
            var p0 = baseCenter + new Vector3(MathF.Cos(a0) * radius, 0f, MathF.Sin(a0) * radius);
            var p1 = baseCenter + new Vector3(MathF.Cos(a1) * radius, 0f, MathF.Sin(a1) * radius);
            Vector3 N(float a) => Vector3.Normalize(new Vector3(MathF.Cos(a), slope, MathF.Sin(a)));
            // Going from a0 to a1 turns from +x towards +z, so the outward face is (tip, p1, p0).
            var t = Vertex(tip, N(am), color);
            var b1 = Vertex(p1, N(a1), color);
            var b0 = Vertex(p0, N(a0), color);
            Triangle(t, b1, b0);
        }
    }

    /// <summary>An upright square post from <paramref name="bottom"/> up by <paramref name="height"/>.</summary>
    public void Post(Vector3 bottom, float thickness, float height, Color color) =>
        Box(bottom + new Vector3(0f, height * 0.5f, 0f), new Vector3(thickness, height, thickness), color);

    /// <summary>
    /// A strip across x from <paramref name="x0"/> to <paramref name="x1"/> following a profile of
    /// (z, y) points, lifted by <paramref name="lift"/>, facing up, shaded smooth along z.
    /// </summary>
    public void Strip(ReadOnlySpan<Vector2> profile, float x0, float x1, float lift, Func<float, Color> colorAt)
    {
        var first = positions.Count;
        for (var i = 0; i < profile.Length; i++)
        {
            var n = ProfileNormal(profile, i);
            var c = colorAt(profile[i].X);
            Vertex(new Vector3(x0, profile[i].Y + lift, profile[i].X), n, c);
            Vertex(new Vector3(x1, profile[i].Y + lift, profile[i].X), n, c);
        }
        for (var i = 0; i + 1 < profile.Length; i++)
        {
            var a = first + i * 2;
            // (x0,z0) → (x0,z1) → (x1,z1) faces up.
            Triangle(a, a + 2, a + 3);
            Triangle(a, a + 3, a + 1);
        }
    }

    /// <summary>The upward normal of a (z, y) profile at sample <paramref name="i"/>, as a 3D vector.</summary>
    public static Vector3 ProfileNormal(ReadOnlySpan<Vector2> profile, int i)
    {
        var a = profile[Math.Max(0, i - 1)];
        var b = profile[Math.Min(profile.Length - 1, i + 1)];
        var d = Vector2.Normalize(b - a);
        return new Vector3(0f, d.X, -d.Y);
    }
}
