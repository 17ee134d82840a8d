using Raylib_cs;
using Velmora.Platform.Core;
using Velmora.Platform.Render;

namespace Velmora.Desktop.Rendering;

/// <summary>
/// The GPU copies of the <see cref="MeshLibrary"/>'s meshes, uploaded on first use and dropped when
/// their name is registered again or removed. A name that names nothing is reported once.
/// </summary>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    // Raylib indexes vertices with 16 bits; bigger meshes go up as several unindexed parts.
    private const int MaxIndexedVertices = ushort.MaxValue;
    private const int MaxPartVertices = ushort.MaxValue / 3 * 3;

    private readonly Dictionary<string, (MeshData Data, Mesh[] Parts)> uploaded = new(StringComparer.Ordinal);
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);
    private readonly List<string> dropped = [];
    private int libraryVersion = -1;

    /// <summary>The GPU parts of the mesh named <paramref name="name"/>, or null when no mesh has that name.</summary>
    public Mesh[]? Get(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (libraryVersion != MeshLibrary.Version) DropChanged();
        if (uploaded.TryGetValue(name, out var entry)) return entry.Parts;
        if (!MeshLibrary.TryGet(name, out var data))
        {
            if (reported.Add(name)) Log.Fault($"no mesh is registered as \"{name}\"; shapes naming it are not drawn");
            return null;
        }
        var parts = Upload(data);
        uploaded[name] = (data, parts);
        return parts;
    }

    private void DropChanged()
    {
        libraryVersion = MeshLibrary.Version;
        dropped.Clear();
        foreach (var (name, entry) in uploaded)
            if (!MeshLibrary.TryGet(name, out var now) || now != entry.Data) dropped.Add(name);
        foreach (var name in dropped)
        {
            foreach (var part in uploaded[name].Parts) Raylib.UnloadMesh(part);
            uploaded.Remove(name);
        }
        reported.Clear();
    }

    /// <summary>
    /// Our space is left-handed and the GPU's right-handed: z is mirrored, and with it the
    /// winding, so each triangle's last two corners swap to stay front-facing.
    /// </summary>
    private static Mesh[] Upload(MeshData data)
    {
        if (data.VertexCount <= MaxIndexedVertices)
        {
            var mesh = Allocate(data, data.VertexCount, data.TriangleCount, indexed: true);
            for (var i = 0; i < data.VertexCount; i++) CopyVertex(data, i, ref mesh, i);
            var indices = mesh.IndicesAs<ushort>();
            for (var i = 0; i < data.Indices.Length; i += 3)
            {
                indices[i] = (ushort)data.Indices[i];
                indices[i + 1] = (ushort)data.Indices[i + 2];
                indices[i + 2] = (ushort)data.Indices[i + 1];
            }
            Raylib.UploadMesh(ref mesh, false);
            DropCpuCopy(ref mesh);
            return [mesh];
        }
        var parts = new Mesh[(data.Indices.Length + MaxPartVertices - 1) / MaxPartVertices];
        for (var p = 0; p < parts.Length; p++)
        {
            var first = p * MaxPartVertices;
            var count = Math.Min(MaxPartVertices, data.Indices.Length - first);
            var mesh = Allocate(data, count, count / 3, indexed: false);
            for (var i = 0; i < count; i += 3)
            {
                CopyVertex(data, data.Indices[first + i], ref mesh, i);
                CopyVertex(data, data.Indices[first + i + 2], ref mesh, i + 1);
                CopyVertex(data, data.Indices[first + i + 1], ref mesh, i + 2);
            }
            Raylib.UploadMesh(ref mesh, false);
            DropCpuCopy(ref mesh);
            parts[p] = mesh;
        }
        return parts;
    }

    /// <summary>
    /// Frees the vertex arrays once they are in GPU buffers: drawing reads only the buffers, and the
    /// mesh's source stays in the library. The indices stay, because drawing takes an indexed mesh by
    /// them being there; they are the smallest array.
    /// </summary>
    private static void DropCpuCopy(ref Mesh mesh)
    {
        Raylib.MemFree(mesh.Vertices);
        Raylib.MemFree(mesh.Normals);
        Raylib.MemFree(mesh.TexCoords);
        Raylib.MemFree(mesh.Colors);
        mesh.Vertices = null;
        mesh.Normals = null;
        mesh.TexCoords = null;
        mesh.Colors = null;
    }

    private static Mesh Allocate(MeshData data, int vertices, int triangles, bool indexed)
    {
        var mesh = new Mesh(vertices, triangles);
        mesh.AllocVertices();
        mesh.AllocNormals();
        if (data.TexCoords != null) mesh.AllocTexCoords();
        if (data.Colors != null) mesh.AllocColors();
        if (indexed) mesh.AllocIndices();
        return mesh;
    }

    private static void CopyVertex(MeshData data, int from, ref Mesh mesh, int to)
    {
        var p = data.Positions[from];
        var n = data.Normals[from];
        var v = mesh.VerticesAs<float>();
        v[to * 3] = p.X; v[to * 3 + 1] = p.Y; v[to * 3 + 2] = -p.Z;
        var nn = mesh.NormalsAs<float>();
        nn[to * 3] = n.X; nn[to * 3 + 1] = n.Y; nn[to * 3 + 2] = -n.Z;
        if (data.TexCoords is { } uv)
        {
            var t = mesh.TexCoordsAs<float>();
            t[to * 2] = uv[from].X; t[to * 2 + 1] = uv[from].Y;
        }
        if (data.Colors is { } colors)
        {
            var c = colors[from].ToRaylib();
            var k = mesh.ColorsAs<byte>();
            k[to * 4] = c.R; k[to * 4 + 1] = c.G; k[to * 4 + 2] = c.B; k[to * 4 + 3] = c.A;
        }
    }

    public void Dispose()
    {
        foreach (var (_, entry) in uploaded)
            foreach (var part in entry.Parts) Raylib.UnloadMesh(part);
        uploaded.Clear();
    }
}
