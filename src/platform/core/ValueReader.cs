/*
 * Turns one JSON value into a boxed value of a member's type, or throws a TemplateException that
 * names the file, object and field. Convert fetches the type's converter from a shared table, and
 * the converters for nullables, arrays, lists and records call Convert again for their parts, with
 * a context that is one index or member deeper. References go to the resolver carried by that
 * context; TemplateParser passes one that records the target and returns null, so checking a
 * template runs these same conversions. A list or record type has to be registered before a value
 * of it is read.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Velmora.Platform.Core;

/// <summary>
/// Converts a template's JSON values into member types through one table of converters (type to
/// converter). Plain types are listed up front; enums, nullables and arrays get their converter on
/// first use. Lists and records (types built through a constructor, bound by parameter name) are
/// taught to the table by <see cref="AddList{T}"/> and <see cref="AddRecord{T}"/>, so the code that
/// builds them is known at compile time and survives trimming; a list of records reports a bad
/// entry with the same message shape as a bad number.
/// </summary>
internal static class ValueReader
{
    /// <summary>Returns the object a reference names; null while a template is only being checked.</summary>
    internal delegate object? ReferenceResolver(string reference, Type target, ValueContext at);

    /// <summary>
    /// The type is passed in because one converter, such as ReadEnum, serves many types.
    /// </summary>
    internal delegate object? Converter(JsonElement e, Type type, ValueContext at);

    /// <summary>
    /// As a field initializer this runs before the static constructor's body, which already adds to
    /// it. The finite checks matter because a JSON number too large for the type reads as infinity:
    /// 1e40 is refused for a float but fits a double. A Quaternion is written as three Euler
    /// angles, not four components.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Converter> Table = new(new Dictionary<Type, Converter>
    {
        [typeof(string)] = (e, _, at) => e.ValueKind == JsonValueKind.String ? e.GetString() : throw at.Bad("a text"),
        [typeof(bool)] = (e, _, at) => e.ValueKind is JsonValueKind.True or JsonValueKind.False ? e.GetBoolean() : throw at.Bad("true or false"),
        [typeof(int)] = (e, _, at) => Number(e, at).TryGetInt32(out var v) ? v : throw at.Bad("a whole number"),
        [typeof(long)] = (e, _, at) => Number(e, at).TryGetInt64(out var v) ? v : throw at.Bad("a whole number"),
        [typeof(float)] = (e, _, at) => float.IsFinite(Number(e, at).GetSingle()) ? e.GetSingle() : throw at.Bad("a finite number"),
        [typeof(double)] = (e, _, at) => double.IsFinite(Number(e, at).GetDouble()) ? e.GetDouble() : throw at.Bad("a finite number"),
        [typeof(Vector2)] = (e, _, at) => Vector(e, 2, at, v => new Vector2(v[0], v[1])),
        [typeof(Vector3)] = (e, _, at) => Vector(e, 3, at, v => new Vector3(v[0], v[1], v[2])),
        [typeof(Vector4)] = (e, _, at) => Vector(e, 4, at, v => new Vector4(v[0], v[1], v[2], v[3])),
        [typeof(Quaternion)] = (e, _, at) => Vector(e, 3, at, v => EulerMath.FromEuler(v[0], v[1], v[2])),
        [typeof(Color)] = (e, _, at) => ReadColor(e, at),
    });

    // The engine layer's own structured member types.
    static ValueReader()
    {
        AddList<string>();
        // The order of these two calls is free: a list looks up its element's converter only when
        // it reads an item.
        AddRecord<Animation.AnimatorTransition>();
        AddList<Animation.AnimatorTransition>();
    }

    /// <summary>Lets templates set members of type <c>List&lt;T&gt;</c> (T itself must be readable).</summary>
    public static void AddList<T>() => Table[typeof(List<T>)] = static (e, _, at) => ReadList<T>(e, at);

    /// <summary>Lets templates set a record: its widest public constructor binds the JSON object's fields by parameter name.</summary>
    public static void AddRecord<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicConstructors)] T>()
    {
        // Looked up at registration, so a type that can't be bound fails here and not when a
        // template first uses it.
        var ctor = RecordConstructor(typeof(T))
            ?? throw new ArgumentException($"{typeof(T).Name} has no public constructor with parameters to read it through", nameof(T));
        Table[typeof(T)] = (e, _, at) => ReadRecord(e, ctor, at);
    }

    /// <summary>
    /// Component itself counts too, so a member typed by a base class can take a reference.
    /// </summary>
    public static bool IsReferenceType(Type t) => t == typeof(GameObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t);

    /// <summary>
    /// Threads racing on a new type may both run MakeConverter; one result is kept, and either
    /// would do because converters hold no state.
    /// </summary>
    public static object? Convert(JsonElement e, Type type, ValueContext at) => Table.GetOrAdd(type, MakeConverter)(e, type, at);

    private static Converter MakeConverter(Type type)
    {
        // Must precede the enum test: a nullable enum is not itself an enum and would fall through
        // to the failing converter below. JSON null gives null here, while a plain int refuses it.
        if (Nullable.GetUnderlyingType(type) is { } underlying)
            return (e, _, at) => e.ValueKind == JsonValueKind.Null ? null : Convert(e, underlying, at);
        if (IsReferenceType(type)) return ReadReference;
        if (type.IsEnum) return ReadEnum;
        if (type.IsArray && type.GetElementType() is { } element) return (e, t, at) => ReadArray(e, t, element, at);
        // Throws when used, not when made, since the message needs the place being read. It stays
        // in the table until AddList or AddRecord replaces it.
        return (_, t, at) => throw new TemplateException(at.File, at.ObjectPath, $"field {at.Field}: type {Describe(t)} cannot be set from a template");
    }

    private static object? ReadReference(JsonElement e, Type type, ValueContext at)
    {
        if (e.ValueKind == JsonValueKind.Null) return null;
        // The length test refuses a bare "@", so the resolver can cut off the first character and
        // still have a path or type left.
        if (e.ValueKind != JsonValueKind.String || e.GetString() is not { Length: > 1 } r || r[0] != '@')
            throw at.Bad("a reference \"@path/to/object\" or \"@path:Type\"");
        return at.Resolve(r, type, at);
    }

    private static object ReadEnum(JsonElement e, Type type, ValueContext at)
    {
        if (type.IsDefined(typeof(FlagsAttribute), inherit: false)) return ReadFlags(e, type, at);
        // TryParse also accepts digits as text, so IsDefined is needed to refuse a number that
        // matches no member.
        if (e.ValueKind == JsonValueKind.String && Enum.TryParse(type, e.GetString(), ignoreCase: false, out var v) && Enum.IsDefined(type, v!))
            return v!;
        // ToObject comes first because IsDefined throws when given an int for an enum stored as
        // another integer type.
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var n) && Enum.IsDefined(type, Enum.ToObject(type, n)))
            return Enum.ToObject(type, n);
        throw at.Bad("one of " + string.Join(", ", Enum.GetNames(type)));
    }

    /// <summary>A flags value: a number made only of defined bits, or a list of flag names.</summary>
    private static object ReadFlags(JsonElement e, Type type, ValueContext at)
    {
        // The union of the defined bits. With flags 1, 2 and 4 it is 7, so 5 passes (5 & ~7 is 0)
        // and 8 is refused. Zero passes even if no member has that value.
        long all = 0;
        foreach (var value in Enum.GetValuesAsUnderlyingType(type)) all |= System.Convert.ToInt64(value, CultureInfo.InvariantCulture);
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out var n) && n >= 0 && (n & ~all) == 0)
            return Enum.ToObject(type, n);
        // Names are compared exactly, so digits as text or a comma-separated text are refused
        // here, unlike in ReadEnum.
        if (e.ValueKind == JsonValueKind.String && Enum.GetNames(type).Contains(e.GetString(), StringComparer.Ordinal))
            return Enum.Parse(type, e.GetString()!);
        if (e.ValueKind == JsonValueKind.Array)
        {
            // Names are OR-ed together; an empty list gives 0, and a single bad item refuses the
            // whole list.
            long bits = 0;
            var ok = true;
            foreach (var item in e.EnumerateArray())
            {
                if (item.ValueKind == JsonValueKind.String && Enum.GetNames(type).Contains(item.GetString(), StringComparer.Ordinal))
                    bits |= System.Convert.ToInt64(Enum.Parse(type, item.GetString()!), CultureInfo.InvariantCulture);
                else ok = false;
            }
            if (ok) return Enum.ToObject(type, bits);
        }
        throw at.Bad("a number made of the flags, or one or a list of " + string.Join(", ", Enum.GetNames(type)));
    }

    private static Array ReadArray(JsonElement e, Type type, Type element, ValueContext at)
    {
        var items = Items(e, element, at);
        // Takes the array type itself, so no array type has to be built from the element type at
        // run time.
        var array = Array.CreateInstanceFromArrayType(type, items.Count);
        for (var i = 0; i < items.Count; i++) array.SetValue(items[i], i);
        return array;
    }

    private static List<T> ReadList<T>(JsonElement e, ValueContext at) => Items(e, typeof(T), at).Select(x => (T)x!).ToList();

    private static List<object?> Items(JsonElement e, Type element, ValueContext at)
    {
        if (e.ValueKind != JsonValueKind.Array) throw at.Bad("an array");
        // The index joins the field name, so a bad second entry of "states" is reported as
        // "states[1]". ToList converts the items at once, so errors surface here.
        return e.EnumerateArray().Select((x, i) => Convert(x, element, at.Member($"[{i}]"))).ToList();
    }

    /// <summary>A type's name as C# writes it, for messages ("List&lt;PlanStep&gt;").</summary>
    private static string Describe(Type t) => t.IsGenericType
        ? $"{t.Name[..t.Name.IndexOf('`', StringComparison.Ordinal)]}<{string.Join(", ", t.GetGenericArguments().Select(Describe))}>"
        : t.Name;

    /// <summary>A record, or any concrete type with one widest public constructor whose parameters name its fields.</summary>
    private static ConstructorInfo? RecordConstructor([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicConstructors)] Type type)
    {
        // The IEnumerable test also keeps out strings and collections, which have constructors but
        // aren't objects with named fields.
        if (type.IsAbstract || type.IsPrimitive || type == typeof(object) || typeof(Delegate).IsAssignableFrom(type) || typeof(IEnumerable).IsAssignableFrom(type))
            return null;
        // Gives null when only parameterless constructors exist, which AddRecord turns into an
        // error.
        return type.GetConstructors().Where(c => c.GetParameters().Length > 0).MaxBy(c => c.GetParameters().Length);
    }

    /// <summary>
    /// The constructor also runs while a template is only being checked, with null for its
    /// references, so a record's constructor must accept null there.
    /// </summary>
    private static object ReadRecord(JsonElement e, ConstructorInfo ctor, ValueContext at)
    {
        var parameters = ctor.GetParameters();
        if (e.ValueKind != JsonValueKind.Object)
            throw at.Bad("an object with " + string.Join(", ", parameters.Select(p => $"\"{ComponentRegistry.LowerFirst(p.Name!)}\"")));
        var args = new object?[parameters.Length];
        // Kept apart from args because null can be a given value, such as an unresolved reference,
        // and must not count as missing.
        var given = new bool[parameters.Length];
        foreach (var prop in e.EnumerateObject())
        {
            var i = Array.FindIndex(parameters, p => ComponentRegistry.LowerFirst(p.Name!) == prop.Name);
            if (i < 0) throw new TemplateException(at.File, at.ObjectPath, $"field {at.Field}: {ctor.DeclaringType!.Name} has no field \"{prop.Name}\"");
            // If a key is repeated in the JSON, the last value wins.
            args[i] = Convert(prop.Value, parameters[i].ParameterType, at.Member("." + prop.Name));
            given[i] = true;
        }
        for (var i = 0; i < parameters.Length; i++)
        {
            if (given[i]) continue;
            if (!parameters[i].HasDefaultValue)
                throw new TemplateException(at.File, at.ObjectPath, $"field {at.Field}: missing \"{ComponentRegistry.LowerFirst(parameters[i].Name!)}\"");
            // For a struct parameter defaulted with "default" this is null, which Invoke turns
            // into the zeroed struct.
            args[i] = parameters[i].DefaultValue;
        }
        try
        {
            return ctor.Invoke(args);
        }
        catch (TargetInvocationException ex) when (ex.InnerException is ArgumentException bad)
        {
            // A constructor's own argument check becomes a template error at this place; other
            // exceptions from it pass through still wrapped.
            throw new TemplateException(at.File, at.ObjectPath, $"field {at.Field}: {bad.Message}");
        }
    }

    private static Color ReadColor(JsonElement e, ValueContext at)
    {
        if (e.ValueKind == JsonValueKind.String && Color.TryParseHex(e.GetString()!, out var c)) return c;
        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() is 3 or 4)
        {
            var v = Floats(e, e.GetArrayLength(), at);
            // Three numbers mean opaque: [1, 0.5, 0] gets alpha 1. No range is enforced on the
            // components here.
            return new Color(v[0], v[1], v[2], v.Length == 4 ? v[3] : 1f);
        }
        throw at.Bad("a colour \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b(, a)]");
    }

    /// <summary>
    /// The kind is tested first because the JSON number getters throw their own exception on
    /// anything but a number.
    /// </summary>
    private static JsonElement Number(JsonElement e, ValueContext at) =>
        e.ValueKind == JsonValueKind.Number ? e : throw at.Bad("a number");

    private static object Vector<T>(JsonElement e, int count, ValueContext at, Func<float[], T> make) where T : struct => make(Floats(e, count, at));

    private static float[] Floats(JsonElement e, int count, ValueContext at)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != count || e.EnumerateArray().Any(x => x.ValueKind != JsonValueKind.Number))
            throw at.Bad($"an array of {count} numbers");
        var v = e.EnumerateArray().Select(x => x.GetSingle()).ToArray();
        // Checked after the conversion, since 1e40 is a valid JSON number but infinite as a float.
        return v.All(float.IsFinite) ? v : throw at.Bad($"an array of {count} finite numbers");
    }
}

/// <summary>Where a value is being read: for messages (file, object path, member) and for references.</summary>
internal sealed class ValueContext(string file, string objectPath, string field, ValueReader.ReferenceResolver resolve)
{
    public string File { get; } = file;
    public string ObjectPath { get; } = objectPath;
    public string Field { get; } = field;
    /// <summary>
    /// Member hands this on unchanged, so a reference deep inside a record reaches the same
    /// resolver, with its own deeper place for messages.
    /// </summary>
    public ValueReader.ReferenceResolver Resolve { get; } = resolve;

    /// <summary>The same place, one member or index deeper ("states[1].next").</summary>
    public ValueContext Member(string suffix) => new(File, ObjectPath, Field + suffix, Resolve);

    /// <summary>
    /// Returns the exception without throwing it, so converters can write "throw at.Bad(...)"
    /// inside an expression.
    /// </summary>
    public TemplateException Bad(string expected) => new(File, ObjectPath, $"field {Field}: malformed value, expected {expected}");
}
