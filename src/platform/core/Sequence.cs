/*
 * Runs iterator routines in slices on behalf of behaviours, along with one-shot delayed calls.
 * Starting a routine steps it at once, and it joins the runner's list only if it is still waiting.
 * Each later Advance steps the listed sequences through the engine's guarded dispatch, then fires
 * the delayed calls that are due. A step resumes the innermost iterator until it yields something
 * unfinished: null, a wait or another running sequence. Stopping only clears a flag, and the list
 * is cleaned afterwards.
 */
using System.Collections;

namespace Velmora.Platform.Core;

/// <summary>Waits a sequence can yield. Yielding null waits for the next frame.</summary>
public abstract class Wait
{
    /// <summary>Waits this many seconds of scaled game time.</summary>
    public static Wait Seconds(float seconds) => new WaitSeconds(seconds);

    /// <summary>Waits this many real seconds, whatever the time scale (an overlay's countdown, a pause menu).</summary>
    public static Wait RealSeconds(float seconds) => new WaitRealSeconds(seconds);

    /// <summary>Waits until the condition holds, checked once a frame.</summary>
    public static Wait Until(Func<bool> condition) => new WaitUntil(condition);

    /// <summary>
    /// Called once per yield, before Done, to fix the starting point. The deadline is kept in the
    /// wait itself, so sequences waiting at the same time need separate instances.
    /// </summary>
    internal abstract void Begin(GameTime time);
    internal abstract bool Done(GameTime time);
}

internal sealed class WaitSeconds(float seconds) : Wait
{
    private double until;
    internal override void Begin(GameTime time) => until = time.Time + seconds;
    /// <summary>
    /// A clock up to a microsecond short counts as reached: begun at 10 with 0.5 seconds, the wait
    /// ends from 10.499999.
    /// </summary>
    internal override bool Done(GameTime time) => time.Time >= until - 1e-6;
}

internal sealed class WaitRealSeconds(float seconds) : Wait
{
    private double until;
    internal override void Begin(GameTime time) => until = time.RealTime + seconds;
    internal override bool Done(GameTime time) => time.RealTime >= until - 1e-6;
}

internal sealed class WaitUntil(Func<bool> condition) : Wait
{
    internal override void Begin(GameTime time) { }
    internal override bool Done(GameTime time) => condition();
}

/// <summary>A running iterator owned by a behaviour. Nested iterators run to their end before the outer one resumes.</summary>
public sealed class Sequence
{
    /// <summary>
    /// Innermost iterator on top; only the top one is advanced.
    /// </summary>
    private readonly Stack<IEnumerator> stack = new();
    private Wait? wait;
    private Sequence? awaited;

    internal Sequence(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        stack.Push(routine);
    }

    public Behaviour Owner { get; }
    public bool IsRunning { get; private set; } = true;

    public void Stop() => IsRunning = false;

    /// <summary>Runs until the next wait; returns false once finished.</summary>
    internal bool Step(GameTime time)
    {
        if (!IsRunning) return false;
        if (wait != null)
        {
            if (!wait.Done(time)) return true;
            wait = null;
        }
        if (awaited != null)
        {
            if (awaited.IsRunning) return true;
            awaited = null;
        }
        while (stack.Count > 0)
        {
            var top = stack.Peek();
            if (!top.MoveNext())
            {
                // The outer iterator resumes in this same step, without losing a frame.
                stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    return true;
                case Wait w:
                    w.Begin(time);
                    // A wait that is already over, such as Seconds(0), costs no frame.
                    if (w.Done(time)) continue;
                    wait = w;
                    return true;
                case IEnumerator nested:
                    stack.Push(nested);
                    continue;
                case Sequence other:
                    // The awaited sequence counts as over whether it finished or was stopped, so
                    // stopping it releases the waiter.
                    if (!other.IsRunning) continue;
                    awaited = other;
                    return true;
                default:
                    throw new InvalidOperationException($"sequence of {Owner.GetType().Name} yielded {top.Current.GetType().Name}; yield null, a Wait, an iterator or a Sequence");
            }
        }
        IsRunning = false;
        return false;
    }
}

/// <summary>Runs the sequences and delayed calls of one engine, in start order.</summary>
public sealed class SequenceRunner
{
    private readonly Engine engine;
    private readonly List<Sequence> running = [];
    private readonly List<DelayedCall> delayed = [];

    internal SequenceRunner(Engine engine) => this.engine = engine;

    public int Count => running.Count;

    internal Sequence Start(Behaviour owner, IEnumerator routine)
    {
        var seq = new Sequence(owner, routine);
        // The code up to the first wait runs inside this call, unguarded, so an exception there
        // reaches the caller and nothing is listed.
        if (seq.Step(engine.Time)) running.Add(seq);
        return seq;
    }

    internal void StopAll(Behaviour owner)
    {
        // Only marks them, leaving the list intact because a sequence may call this while Advance
        // is walking it.
        foreach (var s in running)
            if (s.Owner == owner) s.Stop();
    }

    /// <summary>
    /// A negative delay counts as zero, and even then the action waits for Advance to reach it.
    /// </summary>
    internal void Delay(Behaviour owner, Action action, float seconds) =>
        delayed.Add(new DelayedCall(owner, action, engine.Time.Time + Math.Max(0f, seconds)));

    internal void Advance()
    {
        var time = engine.Time;
        // Fixed before the loop: sequences started during the pass are appended and already ran
        // their first part, so they wait for the next pass.
        var count = running.Count;
        for (var i = 0; i < count; i++)
        {
            var s = running[i];
            if (!s.IsRunning || s.Owner.IsDestroyed) { s.Stop(); continue; }
            // A sequence of an inactive behaviour is held, not lost.
            if (!s.Owner.IsActiveAndEnabled) continue;
            engine.Guarded(s.Owner, new Hooks.SequenceStep(s, time));
        }
        if (count > 0) running.RemoveAll(static s => !s.IsRunning);

        if (delayed.Count == 0) return;
        for (var i = 0; i < delayed.Count; i++)
        {
            var call = delayed[i];
            if (call.Owner.IsDestroyed) { delayed.RemoveAt(i--); continue; }
            if (time.Time < call.Due - 1e-6) continue;
            // Removed before the call, so a failing action is not repeated; stepping i back keeps
            // the following entry from being skipped. Count is reread, so calls added by an action
            // are examined in this pass.
            delayed.RemoveAt(i--);
            engine.Guarded(call.Owner, new Hooks.DelayedCall(call.Action));
        }
    }

    /// <summary>
    /// Must not run inside Advance's sequence loop, which relies on the list not shrinking.
    /// </summary>
    internal void DropDestroyed()
    {
        running.RemoveAll(static s => s.Owner.IsDestroyed);
        delayed.RemoveAll(static d => d.Owner.IsDestroyed);
    }

    private readonly record struct DelayedCall(Behaviour Owner, Action Action, double Due);
}
