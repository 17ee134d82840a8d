using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Velmora.Platform.Physics;

namespace Velmora.Platform.Core;

/// <summary>The base of every component with logic. Override the hooks the component needs.</summary>
/// <remarks>The engine looks up which hooks a subclass overrides; the annotation keeps them for that look-up in a trimmed build.</remarks>
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.NonPublicMethods)]
public abstract class Behaviour : Component
{
    internal bool createRan;
    internal bool startRan;
    internal bool startQueued;

    /// <summary>The creation step: the whole tree exists and its references are set.</summary>
    protected internal virtual void OnCreate() { }

    /// <summary>Once, before the first frame or physics step of this behaviour.</summary>
    protected internal virtual void OnStart() { }

    protected internal virtual void OnFrame() { }

    /// <summary>
    /// At the end of every frame, after the tweens and the end-of-frame systems: the poses are those
    /// the frame will draw (physics bodies' drawn poses included), for a reader of what was shown.
    /// </summary>
    protected internal virtual void OnFrameEnd() { }
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnContactBegin(Contact contact) { }
    protected internal virtual void OnContactEnd(Contact contact) { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnApplicationPause(bool paused) { }

    /// <summary>
    /// The player left the game (<paramref name="away"/> true: focus lost, minimised, quitting) or came back. Unlike a
    /// pause, neither an overlay of the game's own (a video) nor the host's menu is heard here: this is time spent away.
    /// </summary>
    protected internal virtual void OnApplicationAway(bool away) { }

    /// <summary>
    /// The player chose to end the game (the window closed, Quit, a signal): heard once, as the quit begins and
    /// before its pause, so what it must settle is saved before the process goes. A killed process hears nothing.
    /// </summary>
    protected internal virtual void OnApplicationQuit() { }
    protected internal virtual void OnDestroyed() { }

    /// <summary>Starts a sequence owned by this behaviour; it runs to its first wait at once.</summary>
    public Sequence StartSequence(IEnumerator routine) => Engine.Sequences.Start(this, routine);

    public void StopSequence(Sequence? sequence) => sequence?.Stop();

    public void StopAllSequences() => Engine.Sequences.StopAll(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of scaled game time, unless this behaviour is gone.</summary>
    public void Invoke(Action action, float seconds) => Engine.Sequences.Delay(this, action, seconds);

    internal override void RunCreate()
    {
        if (createRan) return;
        createRan = true;
        GameObject.Engine.Guarded(this, default(Hooks.Create));
    }

    internal override void RunDestroyed()
    {
        if (createRan) GameObject.Engine.Guarded(this, default(Hooks.Destroyed));
    }
}
