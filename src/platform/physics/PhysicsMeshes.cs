using System.Numerics;

namespace Velmora.Platform.Physics;

/// <summary>Triangle data by name for mesh colliders: positions in the mesh's local space, three indices a triangle.</summary>
public static class PhysicsMeshes
{
    private static readonly Hosting.HostLocal<Dictionary<string, (Vector3[] Positions, int[] Indices)>> Own = new(static () => new(StringComparer.Ordinal));

    private static Dictionary<string, (Vector3[] Positions, int[] Indices)> Meshes => Own.Value;

    public static void Register(string name, Vector3[] positions, int[] indices)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (indices.Length == 0 || indices.Length % 3 != 0)
            throw new ArgumentException($"mesh \"{name}\" needs a positive multiple of three indices, got {indices.Length}", nameof(indices));
        foreach (var i in indices)
            if ((uint)i >= (uint)positions.Length)
                throw new ArgumentException($"mesh \"{name}\" has index {i} outside its {positions.Length} positions", nameof(indices));
        Meshes[name] = (positions, indices);
    }

    public static (Vector3[] Positions, int[] Indices) Get(string name)
    {
        if (Meshes.TryGetValue(name, out var mesh)) return mesh;
        // A drawn mesh doubles as its own collider, so a hill is described once.
        if (Render.MeshLibrary.TryGet(name, out var drawn)) return (drawn.Positions, drawn.Indices);
        throw new KeyNotFoundException($"mesh collider names mesh \"{name}\", which is not registered");
    }
}
