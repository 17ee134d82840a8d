namespace Velmora.Platform.Core;

/// <summary>
/// Object trees described in JSON files under the resources folder (the form is described on
/// <see cref="TemplateParser"/>). A file is parsed and fully checked once, nested templates and
/// references included, then cached; building from it is all-or-nothing.
/// </summary>
public static class Template
{
    // Parsed files, per host: a new host reads its own resources folder afresh.
    private static readonly Hosting.HostLocal<Dictionary<string, TemplateNode[]>> Parsed = new(static () => new(StringComparer.Ordinal));

    private static Dictionary<string, TemplateNode[]> Cache => Parsed.Value;

    /// <summary>Builds the template's objects, under <paramref name="parent"/> when given, and runs their creation steps. Returns the first root.</summary>
    public static GameObject Instantiate(string path, Transform? parent = null) => InstantiateAll(path, parent)[0];

    public static IReadOnlyList<GameObject> InstantiateAll(string path, Transform? parent = null)
    {
        var nodes = Load(path, [path]);
        var engine = Engine.Current;
        var built = new List<(TemplateNode Node, GameObject Obj, Component[] Components)>();
        var objects = new Dictionary<TemplateNode, GameObject>();
        var roots = new List<GameObject>(nodes.Length);
        try
        {
            foreach (var node in nodes) roots.Add(Build(engine, node, null, built, objects));
            // References may point anywhere in the tree, so they are bound once every object exists.
            foreach (var (node, _, components) in built)
                for (var i = 0; i < node.Components.Count; i++)
                    Bind(node.Components[i], components[i], objects);
        }
        catch
        {
            // The objects were never registered with the engine: dropping them leaves nothing behind.
            foreach (var (_, obj, _) in built) obj.Discard();
            throw;
        }

        foreach (var (_, obj, _) in built)
        {
            obj.Instantiating = false;
            obj.RegisterBuilt();
        }
        foreach (var root in roots)
        {
            if (parent != null) root.Transform.SetParent(parent, keepWorld: false);
            root.RunCreationSteps();
        }
        return roots;
    }

    /// <summary>Parses and checks a template, with every template it nests, without building it.</summary>
    public static void Validate(string path) => Load(path, [path]);


    private static TemplateNode[] Load(string path, IReadOnlyList<string> chain)
    {
        if (Cache.TryGetValue(path, out var cached)) return cached;
        var nodes = TemplateParser.Parse(path, Resources.ReadText(path, "json"), chain, Load);
        Cache[path] = nodes;
        return nodes;
    }

    private static GameObject Build(Engine engine, TemplateNode node, GameObject? parent, List<(TemplateNode, GameObject, Component[])> built, Dictionary<TemplateNode, GameObject> objects)
    {
        var obj = new GameObject(node.Name, engine, register: false) { Tag = node.Tag, Instantiating = true };
        var components = new Component[node.Components.Count];
        built.Add((node, obj, components));
        objects[node] = obj;
        if (parent != null) obj.Transform.SetParent(parent.Transform, keepWorld: false);
        obj.Transform.LocalPosition = node.Position;
        obj.Transform.LocalEulerAngles = node.Rotation;
        obj.Transform.LocalScale = node.Scale;
        if (!node.Active) obj.SetActive(false);
        for (var i = 0; i < components.Length; i++) components[i] = obj.AddComponent(node.Components[i].Entry.Factory());
        if (node.Components.Exists(c => c.Landscape.Count > 0)) obj.AddComponent<OrientationValues>();
        foreach (var child in node.Children) Build(engine, child, obj, built, objects);
        return obj;
    }

    private static void Bind(ComponentNode node, Component component, Dictionary<TemplateNode, GameObject> objects)
    {
        foreach (var field in node.Fields) field.Assign(component, Value(field, objects));
        if (node.Landscape.Count == 0) return;
        // Each landscape value is kept beside the one it stands in for: the template's own, or the component's default.
        var values = component.GameObject.GetComponent<OrientationValues>()!;
        foreach (var field in node.Landscape) values.Add(component, field, field.Read(component), Value(field, objects));
        if (OrientationValues.Landscape) values.Set(landscape: true);
    }

    private static object? Value(FieldValue field, Dictionary<TemplateNode, GameObject> objects) =>
        ValueReader.Convert(field.Value, field.Type, new ValueContext(field.File, field.ObjectPath, field.Name, (r, _, at) => Reference(field, r, objects, at)));

    private static object Reference(FieldValue field, string reference, Dictionary<TemplateNode, GameObject> objects, ValueContext at)
    {
        // Every reference was resolved to a node when the file was parsed.
        var target = field.References[reference];
        var obj = objects[target.Node];
        if (target.Wanted == typeof(GameObject)) return obj;
        if (target.Wanted == typeof(Transform)) return obj.Transform;
        return obj.GetComponent(target.Wanted)
            ?? throw new TemplateException(at.File, at.ObjectPath, $"field {at.Field}: reference \"{reference}\" has no {target.Wanted.Name} component");
    }
}
