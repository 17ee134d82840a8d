namespace Velmora.Platform.Render;

/// <summary>
/// Meshes by name, for <see cref="ShapeRenderer.Mesh"/>. The built-in primitives are always there;
/// game content registers its own (a hill from its profile, a merged stage) and the host draws them
/// without knowing what they are.
/// </summary>
public static class MeshLibrary
{
    public const string Box = "box";
    public const string Sphere = "sphere";

    /// <summary>A sphere of about a third of <see cref="Sphere"/>'s triangles, for parts that never show more than a few dozen pixels wide (a head, a glove): each triangle costs the same to set up however small it is drawn.</summary>
    public const string SmallSphere = "small-sphere";
    public const string Cylinder = "cylinder";
    public const string Plane = "plane";
    public const string Cone = "cone";
    public const string Wedge = "wedge";

    private static readonly Dictionary<string, MeshData> BuiltIn = new(StringComparer.Ordinal)
    {
        [Box] = Primitives.Box(),
        [Sphere] = Primitives.Sphere(16, 24),
        [SmallSphere] = Primitives.Sphere(10, 14),
        [Cylinder] = Primitives.Cylinder(24),
        [Plane] = Primitives.Plane(),
        [Cone] = Primitives.Cone(24),
        [Wedge] = Primitives.Wedge(),
    };

    // Game meshes belong to the host that registered them; a new host starts with the built-ins alone.
    private static readonly Hosting.HostLocal<Dictionary<string, MeshData>> Own = new(static () =>
    {
        version++;
        return new(StringComparer.Ordinal);
    });

    private static int version;

    private static Dictionary<string, MeshData> Registered => Own.Value;

    /// <summary>Bumped by every registration and removal, so a host can drop what it uploaded for a name that changed.</summary>
    public static int Version
    {
        get
        {
            // A new host's meshes are a change too: what was uploaded for the last one's names is stale.
            _ = Own.Value;
            return version;
        }
    }

    /// <summary>Names the mesh <paramref name="name"/>; a later registration under the same name replaces it.</summary>
    public static void Register(string name, MeshData data)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(data);
        if (BuiltIn.ContainsKey(name)) throw new ArgumentException($"\"{name}\" is a built-in mesh and cannot be replaced", nameof(name));
        Registered[name] = data;
        version++;
    }

    /// <summary>Forgets a registered mesh; false when there was none by that name. Built-ins stay.</summary>
    public static bool Unregister(string name)
    {
        if (!Registered.Remove(name)) return false;
        version++;
        return true;
    }

    public static bool TryGet(string? name, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out MeshData? data)
    {
        data = null;
        if (string.IsNullOrEmpty(name)) return false;
        return BuiltIn.TryGetValue(name, out data) || Registered.TryGetValue(name, out data);
    }

    public static MeshData Get(string name) =>
        TryGet(name, out var data) ? data : throw new KeyNotFoundException($"no mesh is registered as \"{name}\" (built-in: box, sphere, small-sphere, cylinder, plane, cone, wedge)");

    public static bool IsBuiltIn(string name) => BuiltIn.ContainsKey(name);
}
