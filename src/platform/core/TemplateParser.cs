using System.Text.Json;

namespace Velmora.Platform.Core;

/// <summary>
/// Reads one template file into checked nodes. The form:
/// <code>
/// { "name": "Card", "tag": "Untagged", "active": true, "position": [0,1,0], "rotation": [0,90,0], "scale": [1,1,1],
///   "components": [ { "type": "Text", "content": "Hi", "target": "@Card/Icon:Image" } ],
///   "children": [ ... ] }
/// </code>
/// A file holds one such object, or <c>{"objects": [...]}</c> for several roots (a scene).
/// <para>References: <c>"@Root/Child"</c> names an object (or its transform), <c>"@Root/Child:Type"</c> one of its
/// components. The path starts at a root of the file the reference is written in and walks into nested templates by
/// the names their instances have in that file.</para>
/// <para>A nested template instantiates the single root of another file in place:</para>
/// <code>
/// { "template": "Prefabs/Card", "name": "Card2", "position": [0,-120,0],
///   "overrides": { ":Button": { "interactable": false }, "Label:Text": { "content": "x" }, "Icon": { "active": false } },
///   "components": [ ... ], "children": [ ... ] }
/// </code>
/// <para>name, tag, active, position, rotation and scale written beside "template" replace the instance root's own;
/// "components" and "children" are added after its own. Each key of "overrides" is a path inside the instance
/// ("" is its root, "Label" a child, "Row/Label" a grandchild), then optionally ":Type". With a type, the value sets
/// fields of the first component of that type there; without, it sets that object's name, tag, active, position,
/// rotation or scale. A file that nests itself, directly or through others, fails naming the chain.</para>
/// <para>Any object, nested or not, may hold a "landscape" block: keys as in "overrides" (a path inside the object, then
/// ":Type", which is required here), values the fields that differ while the screen is wider than tall. The object is built
/// with them on a landscape screen and gets its own values back when the screen turns (see <see cref="OrientationValues"/>):</para>
/// <code>
/// { "name": "Coins", "components": [ { "type": "RectTransform", "anchoredPosition": [0, 790] } ],
///   "landscape": { ":RectTransform": { "anchorMin": [0, 1], "anchorMax": [0, 1], "anchoredPosition": [420, -110] } } }
/// </code>
/// <para>A nested template's own landscape blocks come with it; the instance's block is applied over them.</para>
/// <para>Every value and every reference is converted and resolved here, before anything is built.</para>
/// </summary>
internal sealed class TemplateParser
{
    private static readonly HashSet<string> ObjectKeys = ["name", "tag", "active", "position", "rotation", "scale", "components", "children", "landscape"];
    private static readonly HashSet<string> NestedKeys = ["template", "name", "tag", "active", "position", "rotation", "scale", "overrides", "components", "children", "landscape"];
    private static readonly HashSet<string> OverrideKeys = ["name", "tag", "active", "position", "rotation", "scale"];

    internal delegate TemplateNode[] Loader(string path, IReadOnlyList<string> chain);

    private readonly string file;
    private readonly IReadOnlyList<string> chain;
    private readonly Loader load;
    private readonly List<FieldValue> written = [];
    private TemplateNode[] roots = [];

    private TemplateParser(string path, IReadOnlyList<string> chain, Loader load)
    {
        file = path + ".json";
        this.chain = chain;
        this.load = load;
    }

    /// <summary>Parses the file's text; <paramref name="chain"/> lists the files being loaded, ending with this one.</summary>
    public static TemplateNode[] Parse(string path, string text, IReadOnlyList<string> chain, Loader load) =>
        new TemplateParser(path, chain, load).Run(text);

    private TemplateNode[] Run(string text)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new TemplateException(file, "", $"not valid JSON ({e.Message})");
        }
        using (doc)
        {
            var rootEl = doc.RootElement;
            if (rootEl.ValueKind == JsonValueKind.Object && rootEl.TryGetProperty("objects", out var list))
            {
                if (list.ValueKind != JsonValueKind.Array) throw new TemplateException(file, "", "\"objects\" must be an array");
                roots = [.. list.EnumerateArray().Select(e => ParseNode(e, ""))];
            }
            else roots = [ParseNode(rootEl, "")];
        }
        if (roots.Length == 0) throw new TemplateException(file, "", "holds no objects");

        // References may point anywhere in the file, nested parts included, so they are resolved once it is all read.
        foreach (var f in written)
            ValueReader.Convert(f.Value, f.Type, new ValueContext(f.File, f.ObjectPath, f.Name, (r, t, at) => Resolve(f, r, t, at)));
        return roots;
    }

    private TemplateNode ParseNode(JsonElement el, string parentPath)
    {
        if (el.ValueKind != JsonValueKind.Object) throw new TemplateException(file, parentPath, "an object entry must be a JSON object");
        if (el.TryGetProperty("template", out _)) return ParseNested(el, parentPath);
        var name = el.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : throw new TemplateException(file, parentPath, "an object needs a \"name\" text");
        var path = Join(parentPath, name);
        CheckKeys(el, ObjectKeys, path, "object field");
        var node = new TemplateNode { Name = name, File = file, Path = path };
        ApplyObjectFields(node, el, path);
        AddComponentsAndChildren(node, el, path);
        ApplyLandscape(node, el, path);
        return node;
    }

    private TemplateNode ParseNested(JsonElement el, string parentPath)
    {
        var templatePath = ReadString(el.GetProperty("template"), parentPath, "template");
        var given = el.TryGetProperty("name", out var n) ? ReadString(n, parentPath, "name") : null;
        var path = Join(parentPath, given ?? templatePath[(templatePath.LastIndexOf('/') + 1)..]);
        CheckKeys(el, NestedKeys, path, "field of a nested template");
        if (chain.Contains(templatePath, StringComparer.Ordinal))
            throw new TemplateException(file, path, "template cycle: " + string.Join(" -> ", chain.Append(templatePath)));

        TemplateNode[] nested;
        try
        {
            nested = load(templatePath, [.. chain, templatePath]);
        }
        catch (ResourceException e)
        {
            throw new TemplateException(file, path, $"nested template \"{templatePath}\": {e.Message}");
        }
        if (nested.Length != 1)
            throw new TemplateException(file, path, $"nested template \"{templatePath}\" holds {nested.Length} objects; it must hold one");

        var map = new Dictionary<TemplateNode, TemplateNode>();
        var node = nested[0].Clone(map);
        node.Remap(map);
        node.File = file;
        node.Path = path;
        if (given != null) node.Name = given;
        ApplyObjectFields(node, el, path);

        if (el.TryGetProperty("overrides", out var overrides))
        {
            if (overrides.ValueKind != JsonValueKind.Object) throw new TemplateException(file, path, "\"overrides\" must be an object");
            foreach (var o in overrides.EnumerateObject()) ApplyOverride(node, templatePath, path, o);
        }
        AddComponentsAndChildren(node, el, path);
        ApplyLandscape(node, el, path);
        return node;
    }

    private void ApplyOverride(TemplateNode instance, string templatePath, string path, JsonProperty o)
    {
        var what = $"override \"{o.Name}\"";
        var (target, objectPath, typeName) = Target(instance, o, path, what, $"template \"{templatePath}\"");
        if (typeName == null)
        {
            CheckKeys(o.Value, OverrideKeys, path, "object field", what + ": ");
            ApplyObjectFields(target, o.Value, path);
            if (o.Value.TryGetProperty("name", out var n)) target.Name = ReadString(n, path, "name");
            return;
        }
        var component = ComponentOf(target, typeName, path, what, $"object \"{objectPath}\" of template \"{templatePath}\"");
        foreach (var prop in o.Value.EnumerateObject()) component.Set(ParseField(component.TypeName, component.Entry, prop, path));
    }

    // The landscape block of an object: each key names a component at or inside it, each value the fields it takes on a landscape screen.
    private void ApplyLandscape(TemplateNode node, JsonElement el, string path)
    {
        if (!el.TryGetProperty("landscape", out var block)) return;
        if (block.ValueKind != JsonValueKind.Object) throw new TemplateException(file, path, "\"landscape\" must be an object");
        foreach (var o in block.EnumerateObject())
        {
            var what = $"landscape \"{o.Name}\"";
            var (target, objectPath, typeName) = Target(node, o, path, what, $"object \"{node.Name}\"");
            if (typeName == null) throw new TemplateException(file, path, $"{what}: name the component, as \"{objectPath}:RectTransform\"");
            var component = ComponentOf(target, typeName, path, what, objectPath.Length == 0 ? $"object \"{node.Name}\"" : $"object \"{objectPath}\"");
            foreach (var prop in o.Value.EnumerateObject()) component.SetLandscape(ParseField(component.TypeName, component.Entry, prop, path));
        }
    }

    // The object a key of "overrides" or "landscape" names inside `root`, and the component type after its colon.
    private (TemplateNode Target, string ObjectPath, string? TypeName) Target(TemplateNode root, JsonProperty o, string path, string what, string owner)
    {
        var colon = o.Name.LastIndexOf(':');
        var objectPath = colon >= 0 ? o.Name[..colon] : o.Name;
        var typeName = colon >= 0 ? o.Name[(colon + 1)..] : null;
        var target = root;
        foreach (var segment in objectPath.Split('/', StringSplitOptions.RemoveEmptyEntries))
            target = target.Children.FirstOrDefault(c => c.Name == segment)
                ?? throw new TemplateException(file, path, $"{what}: {owner} has no object \"{objectPath}\"");
        if (o.Value.ValueKind != JsonValueKind.Object) throw new TemplateException(file, path, $"{what} must be an object");
        return (target, objectPath, typeName);
    }

    private ComponentNode ComponentOf(TemplateNode target, string typeName, string path, string what, string owner)
    {
        var type = ComponentRegistry.FindType(typeName) ?? throw new TemplateException(file, path, $"{what}: unknown component type \"{typeName}\" ({ComponentRegistry.HowToRegister})");
        return target.Components.FirstOrDefault(c => type.IsAssignableFrom(c.Entry.Type))
            ?? throw new TemplateException(file, path, $"{what}: {owner} has no {typeName} component");
    }

    private void ApplyObjectFields(TemplateNode node, JsonElement el, string path)
    {
        if (el.TryGetProperty("tag", out var t)) node.Tag = ReadString(t, path, "tag");
        if (el.TryGetProperty("active", out var a)) node.Active = a.ValueKind is JsonValueKind.True or JsonValueKind.False ? a.GetBoolean() : throw new TemplateException(file, path, "\"active\" must be true or false");
        if (el.TryGetProperty("position", out var p)) node.Position = ReadVector3(p, path, "position");
        if (el.TryGetProperty("rotation", out var r)) node.Rotation = ReadVector3(r, path, "rotation");
        if (el.TryGetProperty("scale", out var s)) node.Scale = ReadVector3(s, path, "scale");
    }

    private void AddComponentsAndChildren(TemplateNode node, JsonElement el, string path)
    {
        if (el.TryGetProperty("components", out var cs))
        {
            if (cs.ValueKind != JsonValueKind.Array) throw new TemplateException(file, path, "\"components\" must be an array");
            foreach (var c in cs.EnumerateArray()) node.Components.Add(ParseComponent(c, path));
        }
        if (el.TryGetProperty("children", out var ch))
        {
            if (ch.ValueKind != JsonValueKind.Array) throw new TemplateException(file, path, "\"children\" must be an array");
            foreach (var c in ch.EnumerateArray()) node.Children.Add(ParseNode(c, path));
        }
    }

    private ComponentNode ParseComponent(JsonElement el, string path)
    {
        if (el.ValueKind != JsonValueKind.Object || !el.TryGetProperty("type", out var typeEl) || typeEl.ValueKind != JsonValueKind.String)
            throw new TemplateException(file, path, "a component entry needs a \"type\" text");
        var typeName = typeEl.GetString()!;
        var entry = ComponentRegistry.Find(typeName) ?? throw new TemplateException(file, path, $"unknown component type \"{typeName}\" ({ComponentRegistry.HowToRegister})");
        var node = new ComponentNode(typeName, entry);
        foreach (var prop in el.EnumerateObject())
            if (prop.Name != "type") node.Set(ParseField(typeName, entry, prop, path));
        return node;
    }

    private FieldValue ParseField(string typeName, ComponentRegistry.Entry entry, JsonProperty prop, string path)
    {
        if (!entry.Members.TryGetValue(prop.Name, out var member))
            throw new TemplateException(file, path, entry.Unmarked.Contains(prop.Name)
                ? $"{typeName}.{prop.Name} is not a template field"
                : $"component {typeName} has no field \"{prop.Name}\"");
        var value = new FieldValue(member, $"{typeName}.{prop.Name}", prop.Value.Clone(), file, path);
        written.Add(value);
        return value;
    }

    private object? Resolve(FieldValue field, string reference, Type target, ValueContext at)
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
        var found = segments.Length == 0 ? null : roots.FirstOrDefault(r => r.Name == segments[0]);
        for (var i = 1; found != null && i < segments.Length; i++) found = found.Children.FirstOrDefault(c => c.Name == segments[i]);
        if (found == null) throw new TemplateException(at.File, at.ObjectPath, $"field {at.Field}: reference \"{reference}\" names no object of this template");

        var wanted = target;
        if (typeName != null)
        {
            wanted = ComponentRegistry.FindType(typeName) ?? throw new TemplateException(at.File, at.ObjectPath, $"field {at.Field}: reference \"{reference}\" names unknown component type \"{typeName}\" ({ComponentRegistry.HowToRegister})");
            if (!target.IsAssignableFrom(wanted)) throw new TemplateException(at.File, at.ObjectPath, $"field {at.Field}: reference \"{reference}\" is a {typeName}, not a {target.Name}");
        }
        if (wanted != typeof(GameObject) && wanted != typeof(Transform) && !found.Components.Any(c => wanted.IsAssignableFrom(c.Entry.Type)))
            throw new TemplateException(at.File, at.ObjectPath, $"field {at.Field}: reference \"{reference}\" has no {wanted.Name} component");
        field.References[reference] = new ReferenceTarget(found, wanted);
        return null;
    }

    private void CheckKeys(JsonElement el, HashSet<string> allowed, string path, string what, string prefix = "")
    {
        foreach (var prop in el.EnumerateObject())
            if (!allowed.Contains(prop.Name)) throw new TemplateException(file, path, $"{prefix}unknown {what} \"{prop.Name}\"");
    }

    private string ReadString(JsonElement e, string path, string field) =>
        e.ValueKind == JsonValueKind.String ? e.GetString()! : throw new TemplateException(file, path, $"\"{field}\" must be a text");

    private System.Numerics.Vector3 ReadVector3(JsonElement e, string path, string field) =>
        (System.Numerics.Vector3)ValueReader.Convert(e, typeof(System.Numerics.Vector3), new ValueContext(file, path, field, static (_, _, _) => null))!;

    private static string Join(string parent, string name) => parent.Length == 0 ? name : parent + "/" + name;
}
