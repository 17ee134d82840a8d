using Velmora.Platform.Core;

namespace Orvanti.Util;

/// <summary>A process-wide service found by type that also keeps its own object across scene loads.</summary>
public abstract class Singleton<T> : Behaviour where T : Behaviour
{
    private static T? instance;

    static Singleton() => ProcessState.Register(static () => instance = null);

    public static T? Instance
    {
        get
        {
            if (!Alive(instance)) instance = Engine.Current.FindObjectOfType<T>();
            return instance;
        }
    }

    protected internal override void OnCreate()
    {
        if (!ReferenceEquals(this, Instance)) GameObject.Destroy();
        else GameObject.KeepOnLoad();
    }
}
