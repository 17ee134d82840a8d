using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Velmora.Platform.Core;

/// <summary>
/// One object of a parsed template, with every nested template already expanded in place. A parsed
/// tree is never changed once cached: a file that nests it works on its own copy.
/// </summary>
internal sealed class TemplateNode
{
    public required string Name;
    /// <summary>Where the node was written, for messages: the file and the object path inside it.</summary>
    public required string File;
    public required string Path;
    public string Tag = "Untagged";
    public bool Active = true;
    public Vector3 Position = Vector3.Zero;
    public Vector3 Rotation = Vector3.Zero;
    public Vector3 Scale = Vector3.One;
    public List<ComponentNode> Components = [];
    public List<TemplateNode> Children = [];

    public TemplateNode Clone(Dictionary<TemplateNode, TemplateNode> map)
    {
        var copy = new TemplateNode
        {
            Name = Name, File = File, Path = Path, Tag = Tag, Active = Active,
            Position = Position, Rotation = Rotation, Scale = Scale,
        };
        map[this] = copy;
        copy.Children = [.. Children.Select(c => c.Clone(map))];
        copy.Components = [.. Components.Select(c => c.Clone())];
        return copy;
    }

    /// <summary>Points the copied references at the copied nodes; called once the whole tree is copied.</summary>
    public void Remap(Dictionary<TemplateNode, TemplateNode> map)
    {
        foreach (var c in Components)
            foreach (var f in c.Fields.Concat(c.Landscape))
                foreach (var key in f.References.Keys.ToArray())
                    f.References[key] = f.References[key] with { Node = map[f.References[key].Node] };
        foreach (var child in Children) child.Remap(map);
    }
}

internal sealed class ComponentNode(string typeName, ComponentRegistry.Entry entry)
{
    public string TypeName { get; } = typeName;
    public ComponentRegistry.Entry Entry { get; } = entry;
    public List<FieldValue> Fields { get; private init; } = [];

    /// <summary>The values that stand in for the fields' while the layout is landscape.</summary>
    public List<FieldValue> Landscape { get; private init; } = [];

    public ComponentNode Clone() => new(TypeName, Entry) { Fields = [.. Fields.Select(f => f.Clone())], Landscape = [.. Landscape.Select(f => f.Clone())] };

    /// <summary>Sets a field, replacing a value the node already had for the same member.</summary>
    public void Set(FieldValue value) => Set(Fields, value);

    /// <summary>Sets a field's landscape value, replacing one the node already had for the same member.</summary>
    public void SetLandscape(FieldValue value) => Set(Landscape, value);

    private static void Set(List<FieldValue> list, FieldValue value)
    {
        var i = list.FindIndex(f => f.Member == value.Member);
        if (i >= 0) list[i] = value;
        else list.Add(value);
    }
}

/// <summary>
/// A field's JSON value and, for each reference in it, the node it names (resolved when the file
/// is parsed, so building never meets an unknown reference).
/// </summary>
internal sealed class FieldValue(MemberInfo member, string name, JsonElement value, string file, string objectPath)
{
    public MemberInfo Member { get; } = member;
    public string Name { get; } = name;
    public JsonElement Value { get; } = value;
    public string File { get; } = file;
    public string ObjectPath { get; } = objectPath;
    public Dictionary<string, ReferenceTarget> References { get; private init; } = new(StringComparer.Ordinal);

    public Type Type => Member switch
    {
        PropertyInfo p => p.PropertyType,
        FieldInfo f => f.FieldType,
        _ => throw new InvalidOperationException(),
    };

    public FieldValue Clone() => new(Member, Name, Value, File, ObjectPath) { References = new(References, StringComparer.Ordinal) };

    /// <summary>The member's value on <paramref name="component"/> now.</summary>
    public object? Read(Component component) => Member switch
    {
        PropertyInfo p => p.GetValue(component),
        FieldInfo f => f.GetValue(component),
        _ => null,
    };

    /// <summary>Sets the member; a setter that refuses the value fails like any other bad value, naming where it was written.</summary>
    public void Assign(Component component, object? value)
    {
        try
        {
            switch (Member)
            {
                case PropertyInfo p: p.SetValue(component, value); break;
                case FieldInfo f: f.SetValue(component, value); break;
            }
        }
        catch (TargetInvocationException e) when (e.InnerException is { } refused)
        {
            throw new TemplateException(File, ObjectPath, $"field {Name}: {refused.Message}");
        }
    }
}

/// <summary>The node a reference names and what it asks for there (the object, its transform or a component type).</summary>
internal sealed record ReferenceTarget(TemplateNode Node, Type Wanted);
