using System.Numerics;
using Velmora.Platform.Core;

namespace Velmora.Platform.Render;

/// <summary>
/// Merges the shapes of a subtree that never move into one mesh per material, so that a whole
/// stage costs a few draw calls instead of one a shape. Colours are baked into vertex colours, so
/// only the texture and its tiling tell materials apart.
/// </summary>
public static class StaticBatch
{
    private static readonly Hosting.HostLocal<List<(GameObject Owner, string Mesh)>> Merged = new(static () => []);

    private static List<(GameObject Owner, string Mesh)> Live => Merged.Value;

    /// <summary>
    /// Merges every active, enabled, opaque shape under <paramref name="root"/> (itself included)
    /// whose mesh is registered, into child objects of <paramref name="root"/> named "Static Batch N",
    /// one per material; the merged shapes are disabled. Shapes drawn at a render pose, and
    /// see-through ones (their order matters), are left as they are. Returns the new renderers.
    /// </summary>
    public static List<ShapeRenderer> Merge(GameObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var groups = new List<List<(ShapeRenderer Shape, MeshData Data)>>();
        foreach (var shape in root.GetComponentsInChildren<ShapeRenderer>())
            if (!DrawnAtRenderPose(shape.Transform)) Collect(groups, shape);
        return Build(root, groups);
    }

    /// <summary>
    /// Merges the shapes that move with <paramref name="root"/>, whatever moves root itself (a
    /// rigidbody, a pose): every active, enabled, opaque shape of its subtree, except those under a
    /// descendant that carries its own <see cref="BatchGroup"/> (a part that moves on its own, merged
    /// by that group) or a render pose. The merged mesh is drawn in root's space, so it follows root.
    /// </summary>
    public static List<ShapeRenderer> MergeGroup(GameObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var groups = new List<List<(ShapeRenderer Shape, MeshData Data)>>();
        CollectGroup(groups, root.Transform, root.Transform);
        // A lone shape is already one draw call.
        groups.RemoveAll(g => g.Count < 2);
        return Build(root, groups);
    }

    private static void CollectGroup(List<List<(ShapeRenderer Shape, MeshData Data)>> groups, Transform t, Transform root)
    {
        var o = t.GameObject;
        if (!o.ActiveSelf) return;
        if (t != root && (t.HasRenderPose || o.GetComponent<BatchGroup>() != null)) return;
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is ShapeRenderer shape && !shape.IsDestroyed) Collect(groups, shape);
        var children = t.Children;
        for (var i = 0; i < children.Count; i++) CollectGroup(groups, children[i], root);
    }

    private static void Collect(List<List<(ShapeRenderer Shape, MeshData Data)>> groups, ShapeRenderer shape)
    {
        if (!shape.Enabled || shape.Color.A < 1f) return;
        if (!MeshLibrary.TryGet(shape.Mesh, out var data)) return;
        var group = groups.Find(g => SameMaterial(g[0].Shape, shape));
        if (group == null) groups.Add(group = []);
        group.Add((shape, data));
    }

    private static List<ShapeRenderer> Build(GameObject root, List<List<(ShapeRenderer Shape, MeshData Data)>> groups)
    {
        ForgetDestroyed();
        var toRoot = root.Transform.WorldToLocal;
        var made = new List<ShapeRenderer>(groups.Count);
        for (var k = 0; k < groups.Count; k++)
        {
            var group = groups[k];
            var merged = Combine(group, toRoot);
            var name = $"static-batch/{root.InstanceId}/{k}";
            MeshLibrary.Register(name, merged);
            var holder = new GameObject($"Static Batch {k}", root.Engine);
            holder.Transform.SetParent(root.Transform, keepWorld: false);
            var renderer = holder.AddComponent<ShapeRenderer>();
            renderer.Mesh = name;
            renderer.Texture = group[0].Shape.Texture;
            renderer.TextureTiling = group[0].Shape.TextureTiling;
            Live.Add((holder, name));
            made.Add(renderer);
            foreach (var (shape, _) in group) shape.Enabled = false;
        }
        return made;
    }

    private static bool SameMaterial(ShapeRenderer a, ShapeRenderer b) =>
        string.Equals(a.Texture, b.Texture, StringComparison.Ordinal) && (a.Texture == null || a.TextureTiling == b.TextureTiling);

    private static bool DrawnAtRenderPose(Transform t)
    {
        for (var p = t; p != null; p = p.Parent)
            if (p.HasRenderPose) return true;
        return false;
    }

    private static MeshData Combine(List<(ShapeRenderer Shape, MeshData Data)> parts, Matrix4x4 toRoot)
    {
        int vertices = 0, indices = 0;
        var textured = true;
        foreach (var (_, data) in parts)
        {
            vertices += data.VertexCount;
            indices += data.Indices.Length;
            textured &= data.TexCoords != null;
        }
        var positions = new Vector3[vertices];
        var normals = new Vector3[vertices];
        var colors = new Color[vertices];
        var uvs = textured ? new Vector2[vertices] : null;
        var tris = new int[indices];
        int v = 0, t = 0;
        foreach (var (shape, data) in parts)
        {
            var m = shape.Transform.LocalToWorld * toRoot;
            // Normals go through the inverse transpose, so non-uniform scale keeps them perpendicular.
            var normalMatrix = Matrix4x4.Invert(m, out var inv) ? Matrix4x4.Transpose(inv) : m;
            // A mirroring scale turns triangles inside out; wind them the other way to keep their fronts.
            var mirrored = m.GetDeterminant() < 0f;
            for (var i = 0; i < data.VertexCount; i++)
            {
                positions[v + i] = Vector3.Transform(data.Positions[i], m);
                var n = Vector3.TransformNormal(data.Normals[i], normalMatrix);
                normals[v + i] = n.LengthSquared() > 0f ? Vector3.Normalize(n) : n;
                colors[v + i] = data.Colors is { } c ? Multiply(shape.Color, c[i]) : shape.Color;
                if (uvs != null) uvs[v + i] = data.TexCoords![i];
            }
            for (var i = 0; i < data.Indices.Length; i += 3)
            {
                tris[t++] = v + data.Indices[i];
                tris[t++] = v + data.Indices[mirrored ? i + 2 : i + 1];
                tris[t++] = v + data.Indices[mirrored ? i + 1 : i + 2];
            }
            v += data.VertexCount;
        }
        return new MeshData(positions, normals, tris, colors) { TexCoords = uvs };
    }

    private static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    // A batch goes with its object; its mesh should not outlive it in the library.
    private static void ForgetDestroyed()
    {
        for (var i = Live.Count - 1; i >= 0; i--)
        {
            if (!Live[i].Owner.IsDestroyed) continue;
            MeshLibrary.Unregister(Live[i].Mesh);
            Live.RemoveAt(i);
        }
    }
}
