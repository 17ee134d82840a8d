using System.Numerics;

namespace Velmora.Platform.Render;

/// <summary>The built-in meshes, each fitting the unit cube centred on its object, textured, every triangle facing the way its normals point.</summary>
internal static class Primitives
{
    /// <summary>A cube of side 1.</summary>
    public static MeshData Box()
    {
        var b = new MeshBuilder();
        foreach (var n in (ReadOnlySpan<Vector3>)[Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ])
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            b.TexturedQuad(n * 0.5f - u * 0.5f - v * 0.5f, n * 0.5f + u * 0.5f - v * 0.5f, n * 0.5f + u * 0.5f + v * 0.5f, n * 0.5f - u * 0.5f + v * 0.5f, n);
        }
        return b.Build();
    }

    /// <summary>A sphere of diameter 1.</summary>
    public static MeshData Sphere(int rings, int segments)
    {
        var b = new MeshBuilder();
        for (var i = 0; i <= rings; i++)
        {
            var theta = MathF.PI * i / rings;
            for (var j = 0; j <= segments; j++)
            {
                var phi = 2f * MathF.PI * j / segments;
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                b.Vertex(n * 0.5f, n, new Vector2((float)j / segments, (float)i / rings));
            }
        }
        for (var i = 0; i < rings; i++)
            for (var j = 0; j < segments; j++)
            {
                int a = i * (segments + 1) + j, c = a + segments + 1;
                if (i > 0) b.TriangleFacingNormals(a, a + 1, c);
                if (i < rings - 1) b.TriangleFacingNormals(a + 1, c + 1, c);
            }
        return b.Build();
    }

    /// <summary>An upright cylinder of diameter 1 and height 1.</summary>
    public static MeshData Cylinder(int segments)
    {
        var b = new MeshBuilder();
        var start = b.VertexCount;
        for (var j = 0; j <= segments; j++)
        {
            var (x, z) = Around(j, segments);
            var n = new Vector3(x, 0f, z);
            b.Vertex(new Vector3(x * 0.5f, -0.5f, z * 0.5f), n, new Vector2((float)j / segments, 1f));
            b.Vertex(new Vector3(x * 0.5f, 0.5f, z * 0.5f), n, new Vector2((float)j / segments, 0f));
        }
        for (var j = 0; j < segments; j++)
        {
            var a = start + j * 2;
            b.TriangleFacingNormals(a, a + 1, a + 3);
            b.TriangleFacingNormals(a, a + 3, a + 2);
        }
        Disc(b, 0.5f, Vector3.UnitY, segments);
        Disc(b, -0.5f, -Vector3.UnitY, segments);
        return b.Build();
    }

    /// <summary>A cone of base diameter 1 and height 1, point up.</summary>
    public static MeshData Cone(int segments)
    {
        var b = new MeshBuilder();
        for (var j = 0; j < segments; j++)
        {
            // The slant's normal leans up by radius / height; the tip gets the normal half-way round.
            var (x0, z0) = Around(j, segments);
            var (x1, z1) = Around(j + 1, segments);
            var (xm, zm) = Around(j * 2 + 1, segments * 2);
            var a = b.Vertex(new Vector3(x0 * 0.5f, -0.5f, z0 * 0.5f), Vector3.Normalize(new Vector3(x0, 0.5f, z0)), new Vector2((float)j / segments, 1f));
            var c = b.Vertex(new Vector3(x1 * 0.5f, -0.5f, z1 * 0.5f), Vector3.Normalize(new Vector3(x1, 0.5f, z1)), new Vector2((float)(j + 1) / segments, 1f));
            var tip = b.Vertex(new Vector3(0f, 0.5f, 0f), Vector3.Normalize(new Vector3(xm, 0.5f, zm)), new Vector2((j + 0.5f) / segments, 0f));
            b.TriangleFacingNormals(a, c, tip);
        }
        Disc(b, -0.5f, -Vector3.UnitY, segments);
        return b.Build();
    }

    /// <summary>A flat 1 × 1 square in the XZ plane, facing up.</summary>
    public static MeshData Plane()
    {
        var b = new MeshBuilder();
        b.TexturedQuad(new(-0.5f, 0f, -0.5f), new(0.5f, 0f, -0.5f), new(0.5f, 0f, 0.5f), new(-0.5f, 0f, 0.5f), Vector3.UnitY);
        return b.Build();
    }

    /// <summary>A ramp in the unit cube: flat underneath, rising from the bottom of the back (−Z) to the top of the front (+Z).</summary>
    public static MeshData Wedge()
    {
        var b = new MeshBuilder();
        Vector3 bl = new(-0.5f, -0.5f, -0.5f), br = new(0.5f, -0.5f, -0.5f), fl = new(-0.5f, -0.5f, 0.5f), fr = new(0.5f, -0.5f, 0.5f);
        Vector3 tl = new(-0.5f, 0.5f, 0.5f), tr = new(0.5f, 0.5f, 0.5f);
        b.TexturedQuad(bl, br, fr, fl, -Vector3.UnitY);
        b.TexturedQuad(fl, fr, tr, tl, Vector3.UnitZ);
        b.TexturedQuad(bl, br, tr, tl, Vector3.Normalize(new Vector3(0f, 1f, -1f)));
        b.TexturedTriangle(bl, fl, tl, -Vector3.UnitX);
        b.TexturedTriangle(br, fr, tr, Vector3.UnitX);
        return b.Build();
    }

    private static (float X, float Z) Around(int step, int of)
    {
        var phi = 2f * MathF.PI * step / of;
        return (MathF.Cos(phi), MathF.Sin(phi));
    }

    /// <summary>A flat cap of radius 0.5 at height <paramref name="y"/>, facing <paramref name="n"/>.</summary>
    private static void Disc(MeshBuilder b, float y, Vector3 n, int segments)
    {
        var centre = b.Vertex(new Vector3(0f, y, 0f), n, new Vector2(0.5f, 0.5f));
        var first = b.VertexCount;
        for (var j = 0; j <= segments; j++)
        {
            var (x, z) = Around(j, segments);
            b.Vertex(new Vector3(x * 0.5f, y, z * 0.5f), n, new Vector2(0.5f + x * 0.5f, 0.5f + z * 0.5f));
        }
        for (var j = 0; j < segments; j++) b.TriangleFacingNormals(centre, first + j, first + j + 1);
    }
}
