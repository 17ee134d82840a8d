namespace Velmora.Platform.Core;

/// <summary>A named node of the scene with a transform and components.</summary>
public sealed class GameObject
{
    private static int nextId;
    private readonly List<Component> components = [];
    private bool activeSelf = true;
    private bool registered;

    /// <summary>Creates an active root object in the current engine.</summary>
    public GameObject(string name = "GameObject") : this(name, Engine.Current) { }

    /// <summary>Without <paramref name="register"/> the engine does not know the object until <see cref="RegisterBuilt"/>.</summary>
    internal GameObject(string name, Engine engine, bool register = true)
    {
        Name = name;
        Engine = engine;
        InstanceId = Interlocked.Increment(ref nextId);
        Transform = new Transform(this);
        ActiveInHierarchy = true;
        if (register) RegisterBuilt();
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int InstanceId { get; }
    public Transform Transform { get; }
    public Engine Engine { get; }
    public IReadOnlyList<Component> Components => components;

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and every ancestor active; kept current on every change.</summary>
    public bool ActiveInHierarchy { get; private set; }

    /// <summary>True from the moment <see cref="Destroy"/> is called: the object reads as absent at once.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>Survives single-mode scene loads (set on the root it belongs to).</summary>
    public bool KeepAcrossLoads { get; private set; }

    /// <summary>True while the template that creates this object is still running its creation steps.</summary>
    internal bool Instantiating { get; set; }

    public static bool Alive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] GameObject? obj) => obj is { IsDestroyed: false };

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"cannot add {component.GetType().Name} to destroyed object \"{Name}\"");
        component.Attach(this);
        components.Add(component);
        if (registered) Engine.Register(component);
        if (ActiveInHierarchy && !Instantiating && !component.IsDestroyed) Engine.Activate(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in Transform.Children) child.GameObject.CollectInChildren(list, includeInactive);
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        RefreshActive();
    }

    /// <summary>Marks this object's root to survive single-mode scene loads.</summary>
    public void KeepOnLoad()
    {
        var root = Transform;
        while (root.Parent != null) root = root.Parent;
        root.GameObject.KeepAcrossLoads = true;
    }

    /// <summary>Destroys this object and its children at the end of the frame; absent from look-ups at once.</summary>
    public void Destroy() => Engine.Destroy(this);

    public override string ToString() => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{Name} ({InstanceId})");

    internal void ParentChanged()
    {
        if (Transform.Parent != null) KeepAcrossLoads = false;
        if (registered) Engine.RootChanged(this);
        RefreshActive();
    }

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        foreach (var c in components) c.IsDestroyed = true;
        foreach (var child in Transform.Children) child.GameObject.MarkDestroyed();
    }

    /// <summary>Makes an object built unregistered (a template's, until all of it is built) known to the engine.</summary>
    internal void RegisterBuilt()
    {
        if (registered) return;
        registered = true;
        Engine.Register(this);
        foreach (var c in components) Engine.Register(c);
    }

    /// <summary>Drops an object that was never registered: nothing in the engine ever saw it.</summary>
    internal void Discard()
    {
        if (!registered) MarkDestroyed();
    }

    /// <summary>Runs the creation steps and activations of this subtree in tree order, for objects active now.</summary>
    internal void RunCreationSteps()
    {
        if (!ActiveInHierarchy || IsDestroyed) return;
        // Index loops: a creation step may add components or children.
        // A creation step that switches the object off still lets its siblings' steps run; they are
        // reported activated only once the object is active again.
        for (var i = 0; i < components.Count; i++)
            if (!components[i].IsDestroyed) Engine.Activate(components[i]);
        for (var i = 0; i < Transform.Children.Count; i++) Transform.Children[i].GameObject.RunCreationSteps();
    }

    private void RefreshActive()
    {
        if (UpdateActiveFlags()) SyncLive();
    }

    /// <summary>Brings this subtree's components in line with its active flags: live ones activated, the rest deactivated.</summary>
    private void SyncLive()
    {
        if (Instantiating) return;
        if (ActiveInHierarchy)
        {
            RunCreationSteps();
            return;
        }
        for (var i = 0; i < components.Count; i++) Engine.Deactivate(components[i]);
        for (var i = 0; i < Transform.Children.Count; i++) Transform.Children[i].GameObject.SyncLive();
    }

    /// <summary>Recomputes active-in-hierarchy for this subtree; true when this object's flag changed.</summary>
    private bool UpdateActiveFlags()
    {
        var parent = Transform.Parent;
        var now = activeSelf && (parent == null || parent.GameObject.ActiveInHierarchy);
        if (now == ActiveInHierarchy) return false;
        ActiveInHierarchy = now;
        foreach (var child in Transform.Children) child.GameObject.UpdateActiveFlags();
        return true;
    }
}
