/*
 * Keeps a list of animators, filled as they are created, attached or activated, and once a frame
 * has the active ones apply their pending triggers and advance their time in state.
 */
using Velmora.Platform.Core;

namespace Velmora.Platform.Animation;

/// <summary>Applies every live animator's triggers once a frame, after the behaviours' frame hooks.</summary>
public sealed class AnimatorSystem : IFrameSystem, IComponentSystem
{
    private readonly List<Animator> animators = [];

    public FramePhase Phase => FramePhase.Animators;

    /// <summary>The engine's animator system, added on first use.</summary>
    public static AnimatorSystem Of(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.GetOrAddSystem(static _ => new AnimatorSystem());
    }

    /// <summary>
    /// Looks up without adding, so an animator's teardown does not create a system.
    /// </summary>
    internal static AnimatorSystem? Find(Engine engine) => engine.GetSystem<AnimatorSystem>();

    public void Update(Engine engine)
    {
        var frame = engine.Time.FrameCount;
        var dt = engine.Time.DeltaTime;
        for (var i = 0; i < animators.Count; i++)
        {
            var a = animators[i];
            // An inactive animator stays listed, its pending triggers and time in state frozen
            // until its object is active again.
            if (a.IsDestroyed || !a.GameObject.ActiveInHierarchy) continue;
            a.Apply(frame, dt);
        }
    }

    public void OnComponentChanged(Component component, ComponentChange change)
    {
        if (component is not Animator a) return;
        if (change == ComponentChange.Destroyed) Unregister(a);
        else if (change is ComponentChange.Attached or ComponentChange.Activated) Register(a);
    }

    internal void Register(Animator a)
    {
        // Creation and lifecycle changes can both register one animator; a second entry would
        // advance its time twice a frame.
        if (!animators.Contains(a)) animators.Add(a);
    }

    internal void Unregister(Animator a) => animators.Remove(a);
}
