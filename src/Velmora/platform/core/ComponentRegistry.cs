using System.Reflection;

namespace Velmora.Platform.Core;

/// <summary>
/// The component types that templates may name. Nothing is instantiated from a file unless its
/// type is registered here; fields are bound only on registered types.
/// </summary>
public static class ComponentRegistry
{
    private static readonly Dictionary<string, Entry> Types = new(StringComparer.Ordinal);

    public static void Register<T>(string? name = null) where T : Component, new() =>
        Register(name ?? typeof(T).Name, typeof(T), static () => new T());

    public static bool IsRegistered(string name) => Types.ContainsKey(name);

    public static IEnumerable<string> Names => Types.Keys;

    internal static Entry? Find(string name) => Types.GetValueOrDefault(name);

    /// <summary>The registered type of a component type name used in a reference ("@path:Type"), or null.</summary>
    internal static Type? FindType(string name) => Types.GetValueOrDefault(name)?.Type;

    private static void Register(string name, Type type, Func<Component> factory)
    {
        if (Types.TryGetValue(name, out var existing) && existing.Type != type)
            throw new InvalidOperationException($"component name \"{name}\" is already registered for {existing.Type.FullName}");
        Types[name] = new Entry(type, factory, BindableMembers(type));
    }

    private static Dictionary<string, MemberInfo> BindableMembers(Type type)
    {
        var members = new Dictionary<string, MemberInfo>(StringComparer.Ordinal);
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance;
        foreach (var p in type.GetProperties(flags))
            if (p.CanWrite && p.SetMethod!.IsPublic && p.GetIndexParameters().Length == 0) members[LowerFirst(p.Name)] = p;
        foreach (var f in type.GetFields(flags))
            if (!f.IsInitOnly) members[LowerFirst(f.Name)] = f;
        return members;
    }

    /// <summary>Template fields are written in lower camel case, matching either spelling of the member.</summary>
    internal static string LowerFirst(string name) => name.Length == 0 ? name : char.ToLowerInvariant(name[0]) + name[1..];

    internal sealed record Entry(Type Type, Func<Component> Factory, Dictionary<string, MemberInfo> Members);
}
