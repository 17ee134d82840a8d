/*
 * Convert picks its path by the target type: it unwraps nullables, passes references to a
 * resolver, recurses into arrays and lists, and reads the rest as plain values. Template calls it
 * while loading, with no resolver and the result dropped, and again for each instance with
 * ResolveReference. It keeps no state between calls, and malformed values are reported as a
 * TemplateException naming file, object and field.
 */
using System.Collections;
using System.Numerics;
using System.Text.Json;

namespace Velmora.Platform.Core;

/// <summary>Converts a template's JSON values into the field types of registered components.</summary>
internal static class ValueReader
{
    /// <summary>
    /// Receives the text with its "@" still on; Template.ResolveReference is the implementation
    /// passed in.
    /// </summary>
    internal delegate object? ReferenceResolver(string reference, Type target, List<GameObject> roots, string file, string objectPath, string field);

    public static bool IsReferenceType(Type t) => t == typeof(GameObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t);

    /// <summary>
    /// Gives int for int[], string for List&lt;string&gt;, and null for anything else. Other
    /// collections, such as HashSet&lt;T&gt; or IList&lt;T&gt;, therefore count as plain types and
    /// are refused at the end of Convert.
    /// </summary>
    public static Type? ElementType(Type t)
    {
        if (t.IsArray) return t.GetElementType();
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return t.GetGenericArguments()[0];
        return null;
    }

    /// <summary>
    /// Converts <paramref name="e"/> to <paramref name="type"/>. With no resolver, references are
    /// only checked for form ("@..."), which is how a template is validated before it is built.
    /// </summary>
    public static object? Convert(JsonElement e, Type type, string file, string objectPath, string field, List<GameObject>? roots, ReferenceResolver? resolve)
    {
        // An int? takes null or a number, while null for a plain int or a string is refused
        // further down.
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying != null)
            return e.ValueKind == JsonValueKind.Null ? null : Convert(e, underlying, file, objectPath, field, roots, resolve);

        if (IsReferenceType(type))
        {
            // An explicit null leaves the reference empty and never reaches the resolver.
            if (e.ValueKind == JsonValueKind.Null) return null;
            if (e.ValueKind != JsonValueKind.String || e.GetString() is not { Length: > 1 } r || r[0] != '@')
                throw Bad(file, objectPath, field, "a reference \"@path/to/object\" or \"@path:Type\"");
            // Roots may be null only when the resolver is too, so callers pass both or neither.
            return resolve == null ? null : resolve(r, type, roots!, file, objectPath, field);
        }

        if (ElementType(type) is { } elementType)
        {
            if (e.ValueKind != JsonValueKind.Array) throw Bad(file, objectPath, field, "an array");
            // The index joins the field name, so a bad third entry is reported as "Stops[2]".
            // ToList converts every item before the collection is created.
            var items = e.EnumerateArray().Select((x, i) => Convert(x, elementType, file, objectPath, $"{field}[{i}]", roots, resolve)).ToList();
            if (type.IsArray)
            {
                var array = Array.CreateInstance(elementType, items.Count);
                for (var i = 0; i < items.Count; i++) array.SetValue(items[i], i);
                return array;
            }
            // The element type is known only at run time, so items are added through the
            // non-generic IList.
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in items) list.Add(item);
            return list;
        }

        // The number getters throw FormatException when a value does not fit: for an int, both 1.5
        // and 3000000000 end in the catch below.
        try
        {
            if (type == typeof(string))
                return e.ValueKind == JsonValueKind.String ? e.GetString() : throw Bad(file, objectPath, field, "a text");
            if (type == typeof(bool))
                return e.ValueKind is JsonValueKind.True or JsonValueKind.False ? e.GetBoolean() : throw Bad(file, objectPath, field, "true or false");
            if (type == typeof(int)) return Number(e, file, objectPath, field).GetInt32();
            if (type == typeof(long)) return Number(e, file, objectPath, field).GetInt64();
            if (type == typeof(float))
            {
                // A number beyond float's range, such as 1e39, is read as infinity rather than
                // throwing, hence the check that follows.
                var f = Number(e, file, objectPath, field).GetSingle();
                return float.IsFinite(f) ? f : throw Bad(file, objectPath, field, "a finite number");
            }
            if (type == typeof(double)) return Number(e, file, objectPath, field).GetDouble();
            if (type.IsEnum)
            {
                // TryParse also accepts digits in a string, even for undefined values, so
                // IsDefined has to confirm the result.
                if (e.ValueKind == JsonValueKind.String && Enum.TryParse(type, e.GetString(), ignoreCase: false, out var v) && Enum.IsDefined(type, v!))
                    return v;
                // IsDefined throws when given an int for an enum with another underlying type, so
                // the number is first turned into the enum.
                if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var n) && Enum.IsDefined(type, Enum.ToObject(type, n)))
                    return Enum.ToObject(type, n);
                throw Bad(file, objectPath, field, "one of " + string.Join(", ", Enum.GetNames(type)));
            }
            if (type == typeof(Vector2)) { var v = Floats(e, 2, file, objectPath, field); return new Vector2(v[0], v[1]); }
            if (type == typeof(Vector3)) { var v = Floats(e, 3, file, objectPath, field); return new Vector3(v[0], v[1], v[2]); }
            if (type == typeof(Vector4)) { var v = Floats(e, 4, file, objectPath, field); return new Vector4(v[0], v[1], v[2], v[3]); }
            // Written as three Euler angles, not as four quaternion components.
            if (type == typeof(Quaternion)) { var v = Floats(e, 3, file, objectPath, field); return EulerMath.FromEuler(v[0], v[1], v[2]); }
            if (type == typeof(Color))
            {
                if (e.ValueKind == JsonValueKind.String && Color.TryParseHex(e.GetString()!, out var c)) return c;
                if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() is 3 or 4)
                {
                    var v = Floats(e, e.GetArrayLength(), file, objectPath, field);
                    // Three numbers mean opaque: [1, 0.5, 0] gets alpha 1.
                    return new Color(v[0], v[1], v[2], v.Length == 4 ? v[3] : 1f);
                }
                throw Bad(file, objectPath, field, "a colour \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b(, a)]");
            }
        }
        catch (FormatException)
        {
            throw Bad(file, objectPath, field, $"a value that fits {type.Name}");
        }
        // Reached only by types with no branch above. ParseComponent converts while loading, so
        // such a field already fails there.
        throw new TemplateException(file, objectPath, $"field {field}: type {type.Name} cannot be set from a template");
    }

    /// <summary>
    /// Checks the kind first, because the getters throw InvalidOperationException on a non-number,
    /// which the catch in Convert does not handle.
    /// </summary>
    private static JsonElement Number(JsonElement e, string file, string objectPath, string field) =>
        e.ValueKind == JsonValueKind.Number ? e : throw Bad(file, objectPath, field, "a number");

    /// <summary>
    /// The length must match exactly; missing numbers are not filled in and extra ones are not
    /// ignored.
    /// </summary>
    private static float[] Floats(JsonElement e, int count, string file, string objectPath, string field)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != count || e.EnumerateArray().Any(x => x.ValueKind != JsonValueKind.Number))
            throw Bad(file, objectPath, field, $"an array of {count} numbers");
        var v = e.EnumerateArray().Select(x => x.GetSingle()).ToArray();
        return v.All(float.IsFinite) ? v : throw Bad(file, objectPath, field, $"an array of {count} finite numbers");
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can use it in a throw expression.
    /// </summary>
    private static TemplateException Bad(string file, string objectPath, string field, string expected) =>
        new(file, objectPath, $"field {field}: malformed value, expected {expected}");
}
