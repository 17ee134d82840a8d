using System.Numerics;
using Velmora.Platform.Core;

namespace Velmora.Platform.Render;

/// <summary>Coloured solids and surfaces added to a <see cref="MeshBuilder"/>, for scenery merged into one mesh.</summary>
public static class MeshShapes
{
    /// <summary>
    /// A box around <paramref name="center"/>, turned by <paramref name="yawDegrees"/> about the
    /// vertical axis, with the faces named in <paramref name="faces"/> (all of them unless told):
    /// a face no camera can ever see (one standing on the ground, one turned away from wherever the
    /// camera goes) costs as much to process as one that shows.
    /// </summary>
    public static void Box(this MeshBuilder mesh, Vector3 center, Vector3 size, Color color, float yawDegrees = 0f, BoxFaces faces = BoxFaces.All)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var h = size * 0.5f;
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);
        Vector3 P(float x, float y, float z) => center + Vector3.Transform(new Vector3(x * h.X, y * h.Y, z * h.Z), rot);
        if (faces.HasFlag(BoxFaces.Top)) mesh.Quad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), color);
        if (faces.HasFlag(BoxFaces.Bottom)) mesh.Quad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), color);
        if (faces.HasFlag(BoxFaces.Back)) mesh.Quad(P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1), color);
        if (faces.HasFlag(BoxFaces.Front)) mesh.Quad(P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), P(-1, -1, 1), color);
        if (faces.HasFlag(BoxFaces.Left)) mesh.Quad(P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), P(-1, -1, -1), color);
        if (faces.HasFlag(BoxFaces.Right)) mesh.Quad(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), color);
    }

    /// <summary>An upright square post from <paramref name="bottom"/> up by <paramref name="height"/>.</summary>
    public static void Post(this MeshBuilder mesh, Vector3 bottom, float thickness, float height, Color color) =>
        mesh.Box(bottom + new Vector3(0f, height * 0.5f, 0f), new Vector3(thickness, height, thickness), color);

    /// <summary>An upright cone standing on <paramref name="baseCenter"/>, its sides shaded smooth, without a base.</summary>
    public static void Cone(this MeshBuilder mesh, Vector3 baseCenter, float radius, float height, Color color, int segments = 8)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var tip = baseCenter + new Vector3(0f, height, 0f);
        var slope = radius / height;
        Vector3 N(float a) => Vector3.Normalize(new Vector3(MathF.Cos(a), slope, MathF.Sin(a)));
        for (var i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments, am = (a0 + a1) * 0.5f;
            var p0 = baseCenter + new Vector3(MathF.Cos(a0) * radius, 0f, MathF.Sin(a0) * radius);
            var p1 = baseCenter + new Vector3(MathF.Cos(a1) * radius, 0f, MathF.Sin(a1) * radius);
            // Going from a0 to a1 turns from +x towards +z, so the outward face is (tip, p1, p0).
            var t = mesh.Vertex(tip, N(am), color);
            var b1 = mesh.Vertex(p1, N(a1), color);
            var b0 = mesh.Vertex(p0, N(a0), color);
            mesh.Triangle(t, b1, b0);
        }
    }

    /// <summary>
    /// The surface swept across x, from <paramref name="x0"/> to <paramref name="x1"/>, by a side
    /// profile of (z, y) points running forward along z (an in-run, a landing hill, a painted line),
    /// lifted by <paramref name="lift"/>; it faces up and is shaded smooth along the profile.
    /// </summary>
    public static void Strip(this MeshBuilder mesh, ReadOnlySpan<Vector2> profile, float x0, float x1, float lift, Func<float, Color> colorAt)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(colorAt);
        if (profile.Length < 2) throw new ArgumentException($"a profile needs at least two points ({profile.Length} given)", nameof(profile));
        for (var i = 1; i < profile.Length; i++)
            if (!(profile[i].X > profile[i - 1].X))
                throw new ArgumentException($"profile point {i} (z {profile[i].X}) does not lie ahead of point {i - 1} (z {profile[i - 1].X}); a profile runs forward along z", nameof(profile));
        if (!(x1 > x0)) throw new ArgumentException($"a strip runs from x0 to a larger x1 ({x0} to {x1} given)", nameof(x1));

        var first = mesh.VertexCount;
        for (var i = 0; i < profile.Length; i++)
        {
            var n = ProfileNormal(profile, i);
            var c = colorAt(profile[i].X);
            mesh.Vertex(new Vector3(x0, profile[i].Y + lift, profile[i].X), n, c);
            mesh.Vertex(new Vector3(x1, profile[i].Y + lift, profile[i].X), n, c);
        }
        for (var i = 0; i + 1 < profile.Length; i++)
        {
            var a = first + i * 2;
            // (x0,z0) → (x0,z1) → (x1,z1) faces up.
            mesh.Triangle(a, a + 2, a + 3);
            mesh.Triangle(a, a + 3, a + 1);
        }
    }

    /// <summary>The upward normal of a (z, y) profile at point <paramref name="i"/>, as a 3D vector.</summary>
    public static Vector3 ProfileNormal(ReadOnlySpan<Vector2> profile, int i)
    {
        var a = profile[Math.Max(0, i - 1)];
        var b = profile[Math.Min(profile.Length - 1, i + 1)];
        var d = Vector2.Normalize(b - a);
        return new Vector3(0f, d.X, -d.Y);
    }
}
