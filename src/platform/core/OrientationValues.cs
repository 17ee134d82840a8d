using Velmora.Platform.Hosting;

namespace Velmora.Platform.Core;

/// <summary>
/// The values a template gave this object's components for a landscape screen (its "landscape"
/// block), each beside the value it stands in for: while the layout is landscape the first are set,
/// otherwise the second. <see cref="Template"/> adds it to the objects that have such values, and the
/// layout frame switches them all when the screen changes shape. A value code sets later on one of
/// these members is replaced at the next switch, so they are the ones layouts own: places and sizes.
/// </summary>
public sealed class OrientationValues : Component
{
    private readonly List<(Component Target, FieldValue Field, object? Portrait, object? Landscape)> values = [];

    private sealed class Registry
    {
        public bool Landscape;
        public readonly List<OrientationValues> Live = [];
    }

    private static readonly HostLocal<Registry> Current = new(static () => new Registry());

    /// <summary>True while the layout is landscape: objects built now take their landscape values.</summary>
    public static bool Landscape => Current.Value.Landscape;

    /// <summary>How many members switch with the screen's shape on this object.</summary>
    public int Count => values.Count;

    /// <summary>Sets every live object's values for <paramref name="landscape"/>, and builds later objects so.</summary>
    public static void Apply(bool landscape)
    {
        var registry = Current.Value;
        registry.Landscape = landscape;
        foreach (var o in registry.Live.ToArray()) o.Set(landscape);
    }

    internal void Add(Component target, FieldValue field, object? portrait, object? landscape) =>
        values.Add((target, field, portrait, landscape));

    internal void Set(bool landscape)
    {
        foreach (var (target, field, portrait, wide) in values)
            if (!target.IsDestroyed) field.Assign(target, landscape ? wide : portrait);
    }

    protected internal override void OnLifecycle(ComponentChange change)
    {
        if (change == ComponentChange.Attached) Current.Value.Live.Add(this);
        else if (change == ComponentChange.Destroyed) Current.Value.Live.Remove(this);
    }
}
