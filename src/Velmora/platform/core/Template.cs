/*
 * Turns a JSON template into live objects in two stages. Load parses the text into a tree of
 * TemplateNode and ComponentNode values, refusing unknown keys, unknown component types and
 * malformed plain values, and keeps the tree in Cache. InstantiateAll then lets Build create the
 * whole object tree, BindFields fill in the component members, and RunCreationSteps start each
 * root, in that order. The cached tree is shared by later instantiations and is only read once
 * loaded; what belongs to one instantiation lives in local lists.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Velmora.Platform.Core;

/// <summary>
/// Object trees described in JSON files under the resources folder. A file holds one object, or
/// {"objects": [...]} for several roots (a scene). Parsed and checked once, then cached.
/// </summary>
public static class Template
{
    /// <summary>
    /// Keyed by the path as the caller wrote it, without ".json" and case-sensitive, so two
    /// spellings of one path are parsed and kept separately.
    /// </summary>
    private static readonly Dictionary<string, TemplateNode[]> Cache = new(StringComparer.Ordinal);
    /// <summary>
    /// ParseNode refuses a key that is not listed here, so a new object field needs an entry here
    /// as well as code to read it.
    /// </summary>
    private static readonly HashSet<string> ObjectKeys = ["name", "tag", "active", "position", "rotation", "scale", "components", "children"];

    /// <summary>Builds the template's objects, under <paramref name="parent"/> when given, and runs their creation steps. Returns the first root.</summary>
    public static GameObject Instantiate(string path, Transform? parent = null) => InstantiateAll(path, parent)[0];

    /// <summary>
    /// Returns the roots in file order, without their children. Load refuses a template with no
    /// objects, so the list has at least one entry, which Instantiate relies on.
    /// </summary>
    public static IReadOnlyList<GameObject> InstantiateAll(string path, Transform? parent = null)
    {
        var nodes = Load(path);
        var file = path + ".json";
        // Filled by Build with each parent before its children: a root A with children B and C
        // gives A, B, C. The node is kept beside its object so that the binding loop can match
        // components by index.
        var built = new List<(TemplateNode Node, GameObject Obj)>();
        var roots = new List<GameObject>(nodes.Length);
        foreach (var node in nodes) roots.Add(Build(node, null, built));

        // References may point anywhere in the tree, so they are bound once every object exists.
        foreach (var (node, obj) in built)
            for (var i = 0; i < node.Components.Length; i++)
                BindFields(file, node, obj.Components[i], node.Components[i], roots);

        // Cleared on the whole tree before the first creation step runs, so a step that reaches
        // into another root finds no object still marked as being built.
        foreach (var (_, obj) in built) obj.Instantiating = false;
        foreach (var root in roots)
        {
            // Roots are attached after binding but before their creation steps, so those steps
            // already see the parent.
            if (parent != null) root.Transform.SetParent(parent, keepWorld: false);
            root.RunCreationSteps();
        }
        return roots;
    }

    /// <summary>Parses and checks a template without building it.</summary>
    public static void Validate(string path) => Load(path);

    /// <summary>
    /// Cached nodes hold the registry entries found when they were parsed and do not look them up
    /// again, so ProcessState.Reset empties this cache as well as resetting the registry.
    /// </summary>
    internal static void ClearCache() => Cache.Clear();

    /// <summary>
    /// Gives the cached tree or parses a new one. Nothing is stored until the whole file has passed
    /// its checks, so a file that failed is read again on the next call.
    /// </summary>
    private static TemplateNode[] Load(string path)
    {
        if (Cache.TryGetValue(path, out var cached)) return cached;
        var file = path + ".json";
        var text = Resources.ReadText(path, "json");
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new TemplateException(file, "", $"not valid JSON ({e.Message})");
        }
        // The document is disposed on leaving this block; field values outlive it only because
        // ParseComponent clones them.
        using (doc)
        {
            var rootEl = doc.RootElement;
            TemplateNode[] nodes;
            // {"objects": [A, B]} gives two roots, while {"name": "A"} is itself the one root. A
            // bare top-level array falls through to ParseNode, which refuses it.
            if (rootEl.ValueKind == JsonValueKind.Object && rootEl.TryGetProperty("objects", out var list))
            {
                if (list.ValueKind != JsonValueKind.Array) throw new TemplateException(file, "", "\"objects\" must be an array");
                nodes = list.EnumerateArray().Select(e => ParseNode(file, e, "")).ToArray();
            }
            else nodes = [ParseNode(file, rootEl, "")];
            if (nodes.Length == 0) throw new TemplateException(file, "", "holds no objects");
            Cache[path] = nodes;
            return nodes;
        }
    }

    /// <summary>
    /// Reads one object and, by recursion, its children. The path grows with the depth, such as
    /// "Car/Wheel", and is what error messages and BindFields use to name the object.
    /// </summary>
    private static TemplateNode ParseNode(string file, JsonElement el, string parentPath)
    {
        if (el.ValueKind != JsonValueKind.Object) throw new TemplateException(file, parentPath, "an object entry must be a JSON object");
        // The object has no path of its own until its name is known, so a bad name is reported
        // against the parent.
        var name = el.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : throw new TemplateException(file, parentPath, "an object needs a \"name\" text");
        var path = parentPath.Length == 0 ? name : parentPath + "/" + name;
        // A misspelt key such as "postion" fails here instead of silently leaving the default in
        // place.
        foreach (var prop in el.EnumerateObject())
            if (!ObjectKeys.Contains(prop.Name)) throw new TemplateException(file, path, $"unknown object field \"{prop.Name}\"");

        // Defaults apply only when a key is absent. An explicit null is a value of the wrong kind
        // and is refused.
        var node = new TemplateNode
        {
            Name = name,
            Path = path,
            Tag = el.TryGetProperty("tag", out var t) ? ReadString(file, path, "tag", t) : "Untagged",
            Active = !el.TryGetProperty("active", out var a) || ReadBool(file, path, "active", a),
            Position = el.TryGetProperty("position", out var p) ? ReadVector3(file, path, "position", p) : Vector3.Zero,
            Rotation = el.TryGetProperty("rotation", out var r) ? ReadVector3(file, path, "rotation", r) : Vector3.Zero,
            Scale = el.TryGetProperty("scale", out var s) ? ReadVector3(file, path, "scale", s) : Vector3.One,
        };

        var comps = new List<ComponentNode>();
        if (el.TryGetProperty("components", out var cs))
        {
            if (cs.ValueKind != JsonValueKind.Array) throw new TemplateException(file, path, "\"components\" must be an array");
            foreach (var c in cs.EnumerateArray()) comps.Add(ParseComponent(file, path, c));
        }
        node.Components = [.. comps];

        var children = new List<TemplateNode>();
        if (el.TryGetProperty("children", out var ch))
        {
            if (ch.ValueKind != JsonValueKind.Array) throw new TemplateException(file, path, "\"children\" must be an array");
            foreach (var c in ch.EnumerateArray()) children.Add(ParseNode(file, c, path));
        }
        node.Children = [.. children];
        return node;
    }

    /// <summary>
    /// Checks an entry's type and member names against ComponentRegistry and keeps the values as
    /// JSON, since each instance converts them anew.
    /// </summary>
    private static ComponentNode ParseComponent(string file, string path, JsonElement el)
    {
        if (el.ValueKind != JsonValueKind.Object || !el.TryGetProperty("type", out var typeEl) || typeEl.ValueKind != JsonValueKind.String)
            throw new TemplateException(file, path, "a component entry needs a \"type\" text");
        var typeName = typeEl.GetString()!;
        var entry = ComponentRegistry.Find(typeName) ?? throw new TemplateException(file, path, $"unknown component type \"{typeName}\"");
        var fields = new List<(MemberInfo, JsonElement, string)>();
        foreach (var prop in el.EnumerateObject())
        {
            // This key selects the component, so a member that is itself called "type" cannot be
            // set from a template.
            if (prop.Name == "type") continue;
            if (!entry.Members.TryGetValue(prop.Name, out var member))
                throw new TemplateException(file, path, $"component {typeName} has no field \"{prop.Name}\"");
            // A JsonElement is unusable once its document is disposed, and BindFields reads this
            // one long after that, so it needs its own copy.
            var value = prop.Value.Clone();
            // Plain values are checked now, so a malformed file fails when it is first loaded.
            if (!IsReference(MemberType(member))) ValueReader.Convert(value, MemberType(member), file, path, $"{typeName}.{prop.Name}", null, null);
            fields.Add((member, value, prop.Name));
        }
        return new ComponentNode(typeName, entry, [.. fields]);
    }

    /// <summary>
    /// Creates the object and its subtree with components still unbound, and records each pair in
    /// the built list.
    /// </summary>
    private static GameObject Build(TemplateNode node, GameObject? parent, List<(TemplateNode, GameObject)> built)
    {
        // The mark is set before any component is added and stays until InstantiateAll has bound
        // every field.
        var obj = new GameObject(node.Name) { Tag = node.Tag, Instantiating = true };
        if (parent != null) obj.Transform.SetParent(parent.Transform, keepWorld: false);
        obj.Transform.LocalPosition = node.Position;
        obj.Transform.LocalEulerAngles = node.Rotation;
        obj.Transform.LocalScale = node.Scale;
        if (!node.Active) obj.SetActive(false);
        // File order matters: InstantiateAll pairs obj.Components[i] with node.Components[i].
        foreach (var c in node.Components) obj.AddComponent(c.Entry.Factory());
        built.Add((node, obj));
        foreach (var child in node.Children) Build(child, obj, built);
        return obj;
    }

    /// <summary>
    /// Converts the values again for each instance, so two instances never share an array or list.
    /// Property setters run here, before any creation step.
    /// </summary>
    private static void BindFields(string file, TemplateNode node, Component component, ComponentNode cn, List<GameObject> roots)
    {
        // A key written twice in the JSON appears twice here, and the later value wins.
        foreach (var (member, value, fieldName) in cn.Fields)
        {
            var type = MemberType(member);
            var converted = ValueReader.Convert(value, type, file, node.Path, $"{cn.TypeName}.{fieldName}", roots, ResolveReference);
            switch (member)
            {
                case PropertyInfo p: p.SetValue(component, converted); break;
                case FieldInfo f: f.SetValue(component, converted); break;
            }
        }
    }

    private static object? ResolveReference(string reference, Type target, List<GameObject> roots, string file, string objectPath, string field)
    {
        var body = reference[1..];
        string? typeName = null;
        var colon = body.LastIndexOf(':');
        if (colon >= 0)
        {
            typeName = body[(colon + 1)..];
            body = body[..colon];
        }
        var segments = body.Split('/', StringSplitOptions.RemoveEmptyEntries);
        GameObject? found = null;
        if (segments.Length > 0)
        {
            // When roots share a name, the first in file order is taken.
            var root = roots.FirstOrDefault(r => r.Name == segments[0]);
            var t = root?.Transform;
            for (var i = 1; t != null && i < segments.Length; i++) t = t.Find(segments[i]);
            found = t?.GameObject;
        }
        if (found == null) throw new TemplateException(file, objectPath, $"field {field}: reference \"{reference}\" names no object of this template");

        // For these two targets a ":Type" suffix is neither needed nor checked.
        if (target == typeof(GameObject)) return found;
        if (target == typeof(Transform)) return found.Transform;
        // Without a suffix the member's declared type is looked up; a suffix narrows it to a type
        // that must still fit the member.
        var wanted = target;
        if (typeName != null)
        {
            wanted = ComponentRegistry.FindType(typeName) ?? throw new TemplateException(file, objectPath, $"field {field}: reference \"{reference}\" names unknown component type \"{typeName}\"");
            if (!target.IsAssignableFrom(wanted)) throw new TemplateException(file, objectPath, $"field {field}: reference \"{reference}\" is a {typeName}, not a {target.Name}");
        }
        return found.GetComponent(wanted) ?? throw new TemplateException(file, objectPath, $"field {field}: reference \"{reference}\" has no {wanted.Name} component");
    }

    private static Type MemberType(MemberInfo m) => m switch
    {
        PropertyInfo p => p.PropertyType,
        FieldInfo f => f.FieldType,
        _ => throw new InvalidOperationException(),
    };

    /// <summary>
    /// Picks the members whose values ParseComponent leaves unchecked until BindFields, because
    /// they need the built objects. List&lt;Transform&gt; counts, float[] does not.
    /// </summary>
    private static bool IsReference(Type type) =>
        ValueReader.IsReferenceType(type) ||
        (ValueReader.ElementType(type) is { } e && ValueReader.IsReferenceType(e));

    private static string ReadString(string file, string path, string field, JsonElement e) =>
        e.ValueKind == JsonValueKind.String ? e.GetString()! : throw new TemplateException(file, path, $"\"{field}\" must be a text");

    private static bool ReadBool(string file, string path, string field, JsonElement e) =>
        e.ValueKind is JsonValueKind.True or JsonValueKind.False ? e.GetBoolean() : throw new TemplateException(file, path, $"\"{field}\" must be true or false");

    /// <summary>
    /// Goes through ValueReader so that object transforms obey the same rule as component fields:
    /// exactly three finite numbers.
    /// </summary>
    private static Vector3 ReadVector3(string file, string path, string field, JsonElement e) =>
        (Vector3)ValueReader.Convert(e, typeof(Vector3), file, path, field, null, null)!;

    /// <summary>
    /// Written only by ParseNode, then shared through Cache, so building must not change it.
    /// </summary>
    private sealed class TemplateNode
    {
        public required string Name;
        public required string Path;
        public required string Tag;
        public required bool Active;
        public required Vector3 Position;
        public required Vector3 Rotation;
        public required Vector3 Scale;
        public ComponentNode[] Components = [];
        public TemplateNode[] Children = [];
    }

    private sealed record ComponentNode(string TypeName, ComponentRegistry.Entry Entry, (MemberInfo Member, JsonElement Value, string Name)[] Fields);
}
