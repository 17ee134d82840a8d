using Velmora.Platform.Core;
using Velmora.Platform.Hosting;

namespace Velmora.Util;

/// <summary>
/// What both singleton bases share: a scene component made a service found by type, cached per host
/// while it lives, whose second copy (brought in by a later scene load) destroys itself when created.
/// The two differ only in <see cref="KeepsItselfOnLoad"/>.
/// </summary>
public abstract class SingletonBase<T> : Behaviour where T : Behaviour
{
    private static readonly HostLocal<T?> Cached = new(static () => null);

    /// <summary>The live service, looked up afresh when the cached one is gone; null when none exists.</summary>
    public static T? Instance
    {
        get
        {
            var instance = Cached.Value;
            if (!Alive(instance)) Cached.Value = instance = Engine.Current.FindObjectOfType<T>();
            return instance;
        }
    }

    /// <summary>True when the base itself keeps the serving object across scene loads.</summary>
    private protected abstract bool KeepsItselfOnLoad { get; }

    protected override void OnCreate()
    {
        if (!ReferenceEquals(this, Instance)) GameObject.Destroy();
        else if (KeepsItselfOnLoad) GameObject.KeepOnLoad();
    }
}
