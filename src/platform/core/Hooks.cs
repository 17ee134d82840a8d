using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Velmora.Platform.Core;

/// <summary>
/// One hook of a component, as a struct so that the engine's single guarded dispatch is specialised
/// per hook and calls it without a delegate.
/// </summary>
internal interface IHook<in T> where T : Component
{
    string Name { get; }

    /// <summary>Whether <paramref name="target"/> takes this hook now.</summary>
    bool Ready(T target);

    void Call(T target);
}

internal static class Hooks
{
    public readonly struct Create : IHook<Behaviour>
    {
        public string Name => nameof(Behaviour.OnCreate);
        public bool Ready(Behaviour b) => true;
        public void Call(Behaviour b) => b.OnCreate();
    }

    public readonly struct Start : IHook<Behaviour>
    {
        public string Name => nameof(Behaviour.OnStart);
        public bool Ready(Behaviour b) => true;
        public void Call(Behaviour b)
        {
            b.startRan = true;
            b.OnStart();
        }
    }

    public readonly struct Frame : IHook<Behaviour>
    {
        public string Name => nameof(Behaviour.OnFrame);
        public bool Ready(Behaviour b) => b.startRan && b.IsActiveAndEnabled;
        public void Call(Behaviour b) => b.OnFrame();
    }

    public readonly struct FrameEnd : IHook<Behaviour>
    {
        public string Name => nameof(Behaviour.OnFrameEnd);
        public bool Ready(Behaviour b) => b.startRan && b.IsActiveAndEnabled;
        public void Call(Behaviour b) => b.OnFrameEnd();
    }

    public readonly struct PhysicsStep : IHook<Behaviour>
    {
        public string Name => nameof(Behaviour.OnPhysicsStep);
        public bool Ready(Behaviour b) => b.startRan && b.IsActiveAndEnabled;
        public void Call(Behaviour b) => b.OnPhysicsStep();
    }

    public readonly struct Pause(bool paused) : IHook<Behaviour>
    {
        public string Name => nameof(Behaviour.OnApplicationPause);
        public bool Ready(Behaviour b) => b.createRan && b.IsActiveAndEnabled;
        public void Call(Behaviour b) => b.OnApplicationPause(paused);
    }

    public readonly struct Away(bool away) : IHook<Behaviour>
    {
        public string Name => nameof(Behaviour.OnApplicationAway);
        public bool Ready(Behaviour b) => b.createRan && b.IsActiveAndEnabled;
        public void Call(Behaviour b) => b.OnApplicationAway(away);
    }

    public readonly struct Quit : IHook<Behaviour>
    {
        public string Name => nameof(Behaviour.OnApplicationQuit);
        public bool Ready(Behaviour b) => b.createRan && b.IsActiveAndEnabled;
        public void Call(Behaviour b) => b.OnApplicationQuit();
    }

    public readonly struct Destroyed : IHook<Behaviour>
    {
        public string Name => nameof(Behaviour.OnDestroyed);
        public bool Ready(Behaviour b) => true;
        public void Call(Behaviour b) => b.OnDestroyed();
    }

    /// <summary>Runs a sequence to its next wait; a sequence that fails is stopped.</summary>
    public readonly struct SequenceStep(Sequence sequence, GameTime time) : IHook<Behaviour>
    {
        public string Name => "sequence";
        public bool Ready(Behaviour b) => true;
        public void Call(Behaviour b)
        {
            try { sequence.Step(time); }
            catch
            {
                sequence.Stop();
                throw;
            }
        }
    }

    public readonly struct DelayedCall(Action action) : IHook<Behaviour>
    {
        public string Name => "delayed call";
        public bool Ready(Behaviour b) => true;
        public void Call(Behaviour b) => action();
    }

    public readonly struct Lifecycle(ComponentChange change) : IHook<Component>
    {
        public string Name => nameof(Component.OnLifecycle);
        public bool Ready(Component c) => true;
        public void Call(Component c) => c.OnLifecycle(change);
    }
}

/// <summary>Which per-frame hooks a behaviour type overrides; the engine lists only those behaviours for them.</summary>
[Flags]
internal enum HookMask
{
    None = 0,
    Frame = 1,
    PhysicsStep = 2,
    /// <summary>The application's pause, its away or its quit, which the engine sends in turn to one list.</summary>
    Pause = 4,
    FrameEnd = 8,
}

internal static class HookOverrides
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, HookMask> Cache = new();

    /// <summary>
    /// The hooks are protected, so their overrides are non-public methods; <see cref="Behaviour"/>
    /// keeps those of every subclass, which the trimmer honours for a value typed as one.
    /// </summary>
    public static HookMask Of(Behaviour behaviour) => Of(behaviour.GetType());

    private static HookMask Of([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.NonPublicMethods)] Type type)
    {
        if (Cache.TryGetValue(type, out var known)) return known;
        var mask = (Overrides(type, nameof(Behaviour.OnFrame)) ? HookMask.Frame : 0)
            | (Overrides(type, nameof(Behaviour.OnPhysicsStep)) ? HookMask.PhysicsStep : 0)
            | (Overrides(type, nameof(Behaviour.OnApplicationPause)) || Overrides(type, nameof(Behaviour.OnApplicationAway))
                || Overrides(type, nameof(Behaviour.OnApplicationQuit)) ? HookMask.Pause : 0)
            | (Overrides(type, nameof(Behaviour.OnFrameEnd)) ? HookMask.FrameEnd : 0);
        return Cache.GetOrAdd(type, mask);
    }

    private static bool Overrides([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.NonPublicMethods)] Type type, string method)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.NonPublic;
        return type.GetMethod(method, flags, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour);
    }
}
