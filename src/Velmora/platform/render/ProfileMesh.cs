using System.Numerics;

namespace Velmora.Platform.Render;

/// <summary>Meshes built from data rather than drawn by hand: a slope from its side profile.</summary>
public static class ProfileMesh
{
    /// <summary>
    /// The surface swept by a side profile across a width: <paramref name="profile"/> holds (z, y)
    /// points along the forward axis (an in-run, a landing hill), and the surface spans x from
    /// −width/2 to width/2, facing up. Normals are smooth across the profile's joints; texture
    /// coordinates run 0..1 across the width and repeat every width along the slope, so a square
    /// texture stays square.
    /// </summary>
    public static MeshData Extrude(IReadOnlyList<Vector2> profile, float width)
    {
        ArgumentNullException.ThrowIfNull(profile);
        if (profile.Count < 2) throw new ArgumentException($"a profile needs at least two points ({profile.Count} given)", nameof(profile));
        if (!(width > 0f) || !float.IsFinite(width)) throw new ArgumentOutOfRangeException(nameof(width), width, "the width must be a positive number");
        for (var i = 1; i < profile.Count; i++)
            if (!(profile[i].X > profile[i - 1].X))
                throw new ArgumentException($"profile point {i} ({profile[i].X}) does not lie ahead of point {i - 1} ({profile[i - 1].X}); a profile runs forward along z", nameof(profile));

        var n = profile.Count;
        var positions = new Vector3[n * 2];
        var normals = new Vector3[n * 2];
        var uvs = new Vector2[n * 2];
        var along = 0f;
        for (var i = 0; i < n; i++)
        {
            if (i > 0) along += Vector2.Distance(profile[i], profile[i - 1]);
            // Up-facing normal of each neighbouring segment, averaged at the joint.
            var normal = Vector2.Zero;
            if (i > 0) normal += SegmentNormal(profile[i - 1], profile[i]);
            if (i < n - 1) normal += SegmentNormal(profile[i], profile[i + 1]);
            normal = Vector2.Normalize(normal);
            var n3 = new Vector3(0f, normal.Y, normal.X);
            positions[i * 2] = new Vector3(-width / 2f, profile[i].Y, profile[i].X);
            positions[i * 2 + 1] = new Vector3(width / 2f, profile[i].Y, profile[i].X);
            normals[i * 2] = normals[i * 2 + 1] = n3;
            uvs[i * 2] = new Vector2(0f, along / width);
            uvs[i * 2 + 1] = new Vector2(1f, along / width);
        }
        var indices = new int[(n - 1) * 6];
        for (var i = 0; i < n - 1; i++)
        {
            int l0 = i * 2, r0 = l0 + 1, l1 = l0 + 2, r1 = l0 + 3;
            // Clockwise seen from above, the front in our left-handed space.
            indices[i * 6] = l0; indices[i * 6 + 1] = l1; indices[i * 6 + 2] = r1;
            indices[i * 6 + 3] = l0; indices[i * 6 + 4] = r1; indices[i * 6 + 5] = r0;
        }
        return new MeshData(positions, normals, indices, null) { TexCoords = uvs };
    }

    // The segment's direction (dz, dy) turned a quarter towards +y.
    private static Vector2 SegmentNormal(Vector2 from, Vector2 to)
    {
        var d = Vector2.Normalize(to - from);
        return new Vector2(-d.Y, d.X);
    }
}
