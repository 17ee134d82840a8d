using System.Numerics;

namespace Velmora.Platform.Render;

/// <summary>A centre and a radius that hold a shape: cheap to move with it and to test against a view.</summary>
public readonly record struct BoundingSphere(Vector3 Centre, float Radius)
{
    /// <summary>The sphere about the box around <paramref name="points"/>: not the smallest, but never too small.</summary>
    public static BoundingSphere Around(ReadOnlySpan<Vector3> points)
    {
        if (points.IsEmpty) return default;
        var lo = points[0];
        var hi = points[0];
        foreach (var p in points)
        {
            lo = Vector3.Min(lo, p);
            hi = Vector3.Max(hi, p);
        }
        var centre = (lo + hi) * 0.5f;
        var r2 = 0f;
        foreach (var p in points) r2 = MathF.Max(r2, Vector3.DistanceSquared(p, centre));
        return new BoundingSphere(centre, MathF.Sqrt(r2));
    }

    /// <summary>
    /// This sphere carried by a row-vector world matrix: its centre moved, its radius grown by the
    /// matrix's longest axis, so a stretched or sheared shape stays inside it.
    /// </summary>
    public BoundingSphere Transformed(in Matrix4x4 world)
    {
        var x = new Vector3(world.M11, world.M12, world.M13).LengthSquared();
        var y = new Vector3(world.M21, world.M22, world.M23).LengthSquared();
        var z = new Vector3(world.M31, world.M32, world.M33).LengthSquared();
        return new BoundingSphere(Vector3.Transform(Centre, world), Radius * MathF.Sqrt(MathF.Max(x, MathF.Max(y, z))));
    }
}
