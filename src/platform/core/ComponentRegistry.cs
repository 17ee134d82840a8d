using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Velmora.Platform.Core;

/// <summary>
/// The component types that templates may name. Nothing is instantiated from a file unless its
/// type is registered here; only the members of registered types marked [TemplateField] are set.
/// The engine's and the game's types are registered by the build (mark a type [TemplateComponent]); the annotation
/// on <c>Register</c>'s type parameter keeps the public members these entries read in a trimmed build.
/// </summary>
public static class ComponentRegistry
{
    /// <summary>The members a registered type's entry reads: its public fields and properties.</summary>
    internal const DynamicallyAccessedMemberTypes TemplateMembersKept =
        DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.PublicProperties;

    private static readonly Dictionary<string, Entry> Types = new(StringComparer.Ordinal);

    public static void Register<[DynamicallyAccessedMembers(TemplateMembersKept)] T>(string? name = null) where T : Component, new() =>
        Register(name ?? typeof(T).Name, typeof(T), static () => new T(), marked: false);

    /// <summary>
    /// What the build's generated registration calls for a type marked [TemplateComponent]: such an entry
    /// belongs to the shipped program (the engine's or the game's) and outlives every host.
    /// </summary>
    public static void RegisterMarked<[DynamicallyAccessedMembers(TemplateMembersKept)] T>() where T : Component, new()
    {
        if (Types.TryGetValue(typeof(T).Name, out var existing) && existing.Type == typeof(T) && existing.Marked) return;
        Register(typeof(T).Name, typeof(T), static () => new T(), marked: true);
    }

    /// <summary>What an error about an unregistered type adds: how to register one.</summary>
    internal const string HowToRegister = "a type is registered by marking it [TemplateComponent] where it is declared";

    public static bool IsRegistered(string name) => Types.ContainsKey(name);

    public static IEnumerable<string> Names => Types.Keys;

    internal static Entry? Find(string name) => Types.GetValueOrDefault(name);

    /// <summary>The registered type of a component type name used in a reference ("@path:Type"), or null.</summary>
    internal static Type? FindType(string name) => Types.GetValueOrDefault(name)?.Type;

    /// <summary>Forgets the types registered by hand (tests' probes), keeping the marked types of the engine and the game.</summary>
    internal static void ForgetUnmarkedTypes()
    {
        foreach (var (name, entry) in Types.ToArray())
            if (!entry.Marked) Types.Remove(name);
    }

    private static void Register(string name, [DynamicallyAccessedMembers(TemplateMembersKept)] Type type, Func<Component> factory, bool marked)
    {
        if (Types.TryGetValue(name, out var existing) && existing.Type != type)
            throw new InvalidOperationException($"component name \"{name}\" is already registered for {existing.Type.FullName}");
        var (members, unmarked) = TemplateMembers(type);
        Types[name] = new Entry(type, factory, members, unmarked, marked);
    }

    /// <summary>
    /// Only members marked [TemplateField] are settable, so no setter with side effects runs from a
    /// file by accident. The other public members are kept by name to say why they cannot be set.
    /// </summary>
    private static (Dictionary<string, MemberInfo> Marked, HashSet<string> Unmarked) TemplateMembers([DynamicallyAccessedMembers(TemplateMembersKept)] Type type)
    {
        var marked = new Dictionary<string, MemberInfo>(StringComparer.Ordinal);
        var unmarked = new HashSet<string>(StringComparer.Ordinal);
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance;
        foreach (var p in type.GetProperties(flags))
        {
            if (p.GetIndexParameters().Length != 0) continue;
            if (!Attribute.IsDefined(p, typeof(TemplateFieldAttribute), inherit: true)) { unmarked.Add(LowerFirst(p.Name)); continue; }
            if (p.SetMethod is not { IsPublic: true })
                throw new InvalidOperationException($"{type.FullName}.{p.Name} is marked as a template field but has no public setter");
            marked[LowerFirst(p.Name)] = p;
        }
        foreach (var f in type.GetFields(flags))
        {
            if (!Attribute.IsDefined(f, typeof(TemplateFieldAttribute), inherit: true)) { unmarked.Add(LowerFirst(f.Name)); continue; }
            if (f.IsInitOnly) throw new InvalidOperationException($"{type.FullName}.{f.Name} is marked as a template field but is read-only");
            marked[LowerFirst(f.Name)] = f;
        }
        unmarked.ExceptWith(marked.Keys);
        return (marked, unmarked);
    }

    /// <summary>Template fields are written in lower camel case, matching either spelling of the member.</summary>
    internal static string LowerFirst(string name) => name.Length == 0 ? name : char.ToLowerInvariant(name[0]) + name[1..];

    internal sealed record Entry(Type Type, Func<Component> Factory, Dictionary<string, MemberInfo> Members, HashSet<string> Unmarked, bool Marked);
}
