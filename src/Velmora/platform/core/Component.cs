namespace Velmora.Platform.Core;

/// <summary>A part of a <see cref="GameObject"/>. Data-only components derive from this directly.</summary>
public abstract class Component
{
    private GameObject? gameObject;

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");
    public Transform Transform => GameObject.Transform;
    public string Name => GameObject.Name;
    public string Tag => GameObject.Tag;

    /// <summary>True from the moment the component or its object is destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    internal void Attach(GameObject owner) => gameObject = owner;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>True when the component exists and has not been destroyed: the engine's notion of presence.</summary>
    public static bool Alive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] Component? component) =>
        component is { IsDestroyed: false };

    /// <summary>Called by the engine when it was attached and its object first becomes active (behaviours only react).</summary>
    internal virtual void RunCreate() { }

    internal virtual void RunDestroyed() { }
}
