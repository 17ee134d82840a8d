using Velmora.Platform.Core;
using Velmora.Platform.Hosting;

namespace Velmora.Util;

/// <summary>
/// Makes a scene component a process-wide service found by type. A second copy (brought in by a
/// later scene load) destroys itself when it is created. Subclasses keep their object across
/// loads themselves.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Behaviour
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

    protected override void OnCreate()
    {
        if (!ReferenceEquals(this, Instance)) GameObject.Destroy();
    }
}
