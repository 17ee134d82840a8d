using R3;

namespace Velmora.Platform.Core;

/// <summary>A part of a <see cref="GameObject"/>. Data-only components derive from this directly.</summary>
public abstract class Component
{
    private GameObject? gameObject;
    private bool enabled = true;
    private Subject<Unit>? destroyed;

    /// <summary>Set once the engine has sent <see cref="ComponentChange.Activated"/> and not yet a deactivation.</summary>
    internal bool activated;

    /// <summary>Set once the end-of-frame destruction has run for this component.</summary>
    internal bool destroyedSent;

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");
    public Transform Transform => GameObject.Transform;
    public string Name => GameObject.Name;
    public string Tag => GameObject.Tag;

    /// <summary>The engine of this component's object: its world, whichever host is current.</summary>
    public Engine Engine => GameObject.Engine;

    /// <summary>True from the moment the component or its object is destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>
    /// A disabled component keeps its place and data but gets no hooks and is skipped by the systems.
    /// Each change is reported as <see cref="ComponentChange.Enabled"/> or <see cref="ComponentChange.Disabled"/>,
    /// whether its object is active or not.
    /// </summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (gameObject != null && !IsDestroyed)
                gameObject.Engine.Notify(this, value ? ComponentChange.Enabled : ComponentChange.Disabled);
        }
    }

    /// <summary>Enabled, and its object active in the hierarchy, and not destroyed.</summary>
    public bool IsActiveAndEnabled => enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    /// <summary>
    /// Fires once when the engine removes this component at the end of the frame it was destroyed in,
    /// then completes. Subscribing after that fires at once.
    /// </summary>
    public Observable<Unit> Destroyed =>
        destroyedSent ? Observable.Return(Unit.Default) : destroyed ??= new Subject<Unit>();

    internal void Attach(GameObject owner) => gameObject = owner;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>True when the component exists and has not been destroyed: the engine's notion of presence.</summary>
    public static bool Alive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] Component? component) =>
        component is { IsDestroyed: false };

    /// <summary>
    /// Hears this component's own lifecycle: attached, activated (its object became active, after the
    /// creation step), deactivated, enabled, disabled, destroyed. Called before the engine's systems hear it.
    /// </summary>
    protected internal virtual void OnLifecycle(ComponentChange change) { }

    /// <summary>The creation step, the first time the object is live (behaviours react).</summary>
    internal virtual void RunCreate() { }

    internal virtual void RunDestroyed() { }

    internal void SignalDestroyed()
    {
        destroyedSent = true;
        if (destroyed == null) return;
        var subject = destroyed;
        destroyed = null;
        try
        {
            subject.OnNext(Unit.Default);
            subject.OnCompleted();
        }
        finally
        {
            subject.Dispose();
        }
    }
}
