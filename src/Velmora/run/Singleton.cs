using Velmora.Platform.Core;

namespace Velmora.Util;

/// <summary>
/// Makes a scene component a process-wide service found by type. A second copy (brought in by a
/// later scene load) destroys itself when it is created. Subclasses keep their object across
/// loads themselves.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Behaviour
{
    private static T? instance;

    static Singleton() => ProcessState.Register(static () => instance = null);

    /// <summary>The live service, looked up afresh when the cached one is gone; null when none exists.</summary>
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
    }
}
