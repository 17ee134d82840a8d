using Velmora.Platform.Core;
using Velmora.Platform.Hosting;

namespace Orvanti.Util;

/// <summary>A process-wide service found by type that also keeps its own object across scene loads.</summary>
public abstract class Singleton<T> : Behaviour where T : Behaviour
{
    private static readonly HostLocal<T?> Cached = new(static () => null);

    public static T? Instance
    {
        get
        {
            var instance = Cached.Value;
            if (!Alive(instance)) Cached.Value = instance = Engine.Current.FindObjectOfType<T>();
            return instance;
        }
    }

    protected override void OnCreate()
    {
        if (!ReferenceEquals(this, Instance)) GameObject.Destroy();
        else GameObject.KeepOnLoad();
    }
}
