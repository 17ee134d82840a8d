using System.Numerics;
using Velmora.Platform.Core;

namespace Velmora.Platform.Tweening;

/// <summary>Advances the running tweens of one engine once a frame, on scaled game time.</summary>
public sealed class TweenSystem : IFrameSystem
{
    private readonly List<Tween> running = [];

    public FramePhase Phase => FramePhase.Tweens;

    public int Count => running.Count;

    /// <summary>Adds a tween system to the engine (once).</summary>
    public static TweenSystem Install(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.GetOrAddSystem(static _ => new TweenSystem());
    }

    /// <summary>The engine's tween system, installed on first use.</summary>
    public static TweenSystem Of(Engine engine) => Install(engine);

    public void Update(Engine engine)
    {
        var dt = engine.Time.DeltaTime;
        var write = 0;
        // Tweens started by a completion callback join the list and advance from next frame.
        var count = running.Count;
        for (var i = 0; i < count; i++)
        {
            var tween = running[i];
            if (tween.Advance(dt)) running[write++] = tween;
        }
        for (var i = count; i < running.Count; i++) running[write++] = running[i];
        running.RemoveRange(write, running.Count - write);
    }

    /// <summary>Ends every tween of this transform (and, with it, any punch returns to its rest scale).</summary>
    public void KillAll(Transform transform)
    {
        foreach (var t in running)
            if (t.Transform == transform) t.Kill();
    }

    internal Tween Add(Tween tween)
    {
        foreach (var other in running)
            if (other.IsPlaying && other.SameTarget(tween)) other.Kill();
        running.Add(tween);
        if (tween.Duration <= 0f) tween.Complete();
        return tween;
    }

    internal Vector3? RunningPunchRest(Transform transform)
    {
        foreach (var t in running)
            if (t.IsPlaying && t.What == Tween.Kind.Punch && t.Transform == transform) return t.FromVector;
        return null;
    }
}
