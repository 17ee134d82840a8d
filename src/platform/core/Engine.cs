using Velmora.Platform.Hosting;
using Velmora.Platform.Input;

namespace Velmora.Platform.Core;

/// <summary>
/// One world of objects and its frame loop. A <see cref="GameHost"/> creates it, feeds it input and
/// calls <see cref="Frame"/>. Game code reaches it through <see cref="Current"/>.
/// </summary>
public sealed class Engine
{
    private readonly GameHost host;

    static Engine() => SubscriberFaults.Install();

    private readonly List<GameObject> roots = [];
    private readonly List<GameObject> objects = [];
    private readonly List<Behaviour> pendingStarts = [];
    // Behaviours listed only for the hooks their type overrides, each list in creation order.
    private readonly List<Behaviour> frameHooks = [];
    private readonly List<Behaviour> frameEndHooks = [];
    private readonly List<Behaviour> physicsHooks = [];
    private readonly List<Behaviour> pauseHooks = [];
    private readonly List<GameObject> destroyQueue = [];
    private readonly List<object> systems = [];
    private readonly List<IFrameSystem>[] phases;
    private readonly List<IFixedStepSystem> fixedStepSystems = [];
    private readonly List<IComponentSystem> componentSystems = [];
    private readonly List<IPauseSystem> pauseSystems = [];
    private readonly HashSet<PauseReason> pauseReasons = [];
    private string? pendingScene;
    private float physicsAccumulator;
    private bool inFrame;

    internal Engine(GameHost host)
    {
        this.host = host;
        Sequences = new SequenceRunner(this);
        phases = new List<IFrameSystem>[Enum.GetValues<FramePhase>().Length];
        for (var i = 0; i < phases.Length; i++) phases[i] = [];
    }

    /// <summary>The engine game code talks to: the current host's.</summary>
    public static Engine Current => GameHost.Active?.Engine ?? throw new InvalidOperationException("no engine is running");

    public static bool HasCurrent => GameHost.Active?.Engine != null;

    public GameTime Time { get; } = new();
    public InputSnapshot Input { get; private set; } = InputSnapshot.Empty;
    public SequenceRunner Sequences { get; }

    /// <summary>
    /// When true, an exception thrown by a hook propagates out of <see cref="Frame"/> (tests want
    /// to see it). When false, it is logged and only that hook's work is abandoned, so one faulty
    /// component cannot stop the game.
    /// </summary>
    public bool RethrowHookErrors { get; set; }

    /// <summary>Hook failures logged so far.</summary>
    public int HookErrorCount { get; private set; }

    /// <summary>
    /// True while any pause reason is held. The game hears one <see cref="Behaviour.OnApplicationPause"/>(true)
    /// when the first reason other than <see cref="PauseReason.Menu"/> appears and one (false) when the last
    /// such one goes (the host's menu stands the game still without telling it); offline earnings are measured on
    /// the wall clock between those two calls, so they stay right however many reasons overlap.
    /// What a paused engine still runs depends on why it is paused: see <see cref="IsSuspended"/>.
    /// </summary>
    public bool IsPaused => pauseReasons.Count > 0;

    // What the game hears as the application's pause: every reason but the host's menu.
    private bool ApplicationPaused
    {
        get
        {
            foreach (var reason in pauseReasons)
                if (reason != PauseReason.Menu) return true;
            return false;
        }
    }

    /// <summary>
    /// True while the player has left the game: focus lost, minimised or quitting. The game hears it begin and end
    /// through <see cref="Behaviour.OnApplicationAway"/>, after the pause and before the resume; an overlay (the
    /// game's own video) and the host's menu are not time away.
    /// </summary>
    public bool IsAway
    {
        get
        {
            foreach (var reason in pauseReasons)
                if (reason is not (PauseReason.Overlay or PauseReason.Menu)) return true;
            return false;
        }
    }

    /// <summary>
    /// True while the game is away (focus lost, minimised, quitting) or under the host's menu: frames are still counted and the
    /// window still draws them, but nothing of the game runs and no time passes for it, game or real, as
    /// for an app in a phone's background; a run stands where it was and plays on when the game comes back.
    /// An overlay alone (a full-screen ad) does not suspend: its countdown and the game keep running.
    /// </summary>
    public bool IsSuspended
    {
        get
        {
            foreach (var reason in pauseReasons)
                if (reason != PauseReason.Overlay) return true;
            return false;
        }
    }

    /// <summary>Holds <paramref name="reason"/>; the first reason the game hears sends the pause. <see cref="PauseReason.Quitting"/> sends the quit first.</summary>
    public void Pause(PauseReason reason)
    {
        var (wasPaused, wasAway) = (ApplicationPaused, IsAway);
        if (!pauseReasons.Add(reason)) return;
        NotifyPauseSystems();
        if (reason == PauseReason.Quitting) Dispatch(pauseHooks, default(Hooks.Quit));
        if (!wasPaused && ApplicationPaused) SendApplicationPause(true);
        if (!wasAway && IsAway) SendApplicationAway(true);
    }

    /// <summary>Releases <paramref name="reason"/>; releasing the last one the game hears sends the resume.</summary>
    public void Resume(PauseReason reason)
    {
        var (wasPaused, wasAway) = (ApplicationPaused, IsAway);
        if (!pauseReasons.Remove(reason)) return;
        NotifyPauseSystems();
        // Back first, then resumed: what the return measured is there for what the resume does.
        if (wasAway && !IsAway) SendApplicationAway(false);
        if (wasPaused && !ApplicationPaused) SendApplicationPause(false);
    }

    /// <summary>Whether <paramref name="reason"/> is held now.</summary>
    public bool IsPausedFor(PauseReason reason) => pauseReasons.Contains(reason);

    /// <summary>
    /// Installs a system by the interfaces it implements: <see cref="IFrameSystem"/> runs at its phase
    /// (after the systems added before it at that phase), <see cref="IFixedStepSystem"/> at every fixed
    /// step, <see cref="IComponentSystem"/> hears every component change, starting with an attach (and an
    /// activation, for live ones) for each component that exists already, <see cref="IPauseSystem"/> every
    /// change of the pause reasons (at once, when some are held already).
    /// </summary>
    public void AddSystem(object system)
    {
        ArgumentNullException.ThrowIfNull(system);
        if (system is not (IFrameSystem or IFixedStepSystem or IComponentSystem or IPauseSystem))
            throw new ArgumentException($"{system.GetType().Name} is not an engine system (IFrameSystem, IFixedStepSystem, IComponentSystem or IPauseSystem)", nameof(system));
        if (systems.Contains(system)) throw new ArgumentException($"{system.GetType().Name} is already installed", nameof(system));
        systems.Add(system);
        if (system is IFrameSystem frame) phases[(int)frame.Phase].Add(frame);
        if (system is IFixedStepSystem step) fixedStepSystems.Add(step);
        if (system is IPauseSystem pausing)
        {
            pauseSystems.Add(pausing);
            if (IsPaused) pausing.OnPauseChanged(this);
        }
        if (system is IComponentSystem listener)
        {
            componentSystems.Add(listener);
            for (var i = 0; i < objects.Count; i++)
            {
                var components = objects[i].Components;
                for (var j = 0; j < components.Count; j++)
                {
                    var c = components[j];
                    if (c.IsDestroyed) continue;
                    listener.OnComponentChanged(c, ComponentChange.Attached);
                    if (c.activated) listener.OnComponentChanged(c, ComponentChange.Activated);
                }
            }
        }
    }

    /// <summary>The installed system of type <typeparamref name="T"/> (the first one added), or null.</summary>
    public T? GetSystem<T>() where T : class
    {
        foreach (var s in systems)
            if (s is T t) return t;
        return null;
    }

    /// <summary>The installed system of this type, or the one <paramref name="create"/> makes, added now: one of each kind per engine.</summary>
    public T GetOrAddSystem<T>(Func<Engine, T> create) where T : class
    {
        ArgumentNullException.ThrowIfNull(create);
        if (GetSystem<T>() is { } installed) return installed;
        var system = create(this);
        AddSystem(system);
        return system;
    }

    /// <summary>The scene loaded last, or an empty name before the first load.</summary>
    public Scene ActiveScene { get; private set; } = new("");

    /// <summary>Raised after a scene's template has been instantiated.</summary>
    public event Action<Scene, LoadSceneMode>? SceneLoaded;

    /// <summary>Live root objects, in creation order.</summary>
    public IReadOnlyList<GameObject> Roots => roots;

    /// <summary>Every live object, in creation order.</summary>
    public IReadOnlyList<GameObject> Objects => objects;

    /// <summary>
    /// Runs one frame, phase by phase (<see cref="FramePhase"/>): the engine's own work of a phase
    /// (starts, fixed steps, frame hooks, sequences) comes first, then that phase's systems in the order added;
    /// destruction and scene loads close the frame after the end-of-frame systems. A suspended engine
    /// (<see cref="IsSuspended"/>) only counts the frame and closes it (queued destruction, a requested load):
    /// no phase runs and its input is not read.
    /// </summary>
    public void Frame(float realDeltaSeconds, InputSnapshot input)
    {
        // The game reaches its services through the host made last; an older host's frame would reach the newer one's.
        if (!host.IsCurrent) throw new InvalidOperationException("a frame of a game host that a newer one has replaced: one host runs at a time");
        inFrame = true;
        if (IsSuspended)
        {
            Input = InputSnapshot.Empty;
            Time.BeginSuspendedFrame();
            try { EndOfFrame(); }
            finally { inFrame = false; }
            return;
        }
        Input = input;
        Time.BeginFrame(realDeltaSeconds);

        try
        {
            RunSystems(FramePhase.StartOfFrame);
            RunPendingStarts();
            RunSystems(FramePhase.PendingStarts);
            RunFixedSteps(realDeltaSeconds);
            RunSystems(FramePhase.FixedSteps);
            RunSystems(FramePhase.PointerEvents);
            Dispatch(frameHooks, default(Hooks.Frame));
            RunSystems(FramePhase.FrameHooks);
            RunSystems(FramePhase.Animators);
            Sequences.Advance();
            RunSystems(FramePhase.Sequences);
            RunSystems(FramePhase.Tweens);
            RunSystems(FramePhase.EndOfFrame);
            Dispatch(frameEndHooks, default(Hooks.FrameEnd));
            EndOfFrame();
        }
        finally
        {
            inFrame = false;
        }
    }

    private void NotifyPauseSystems()
    {
        for (var i = 0; i < pauseSystems.Count; i++) pauseSystems[i].OnPauseChanged(this);
    }

    private void SendApplicationPause(bool paused)
    {
        Dispatch(pauseHooks, new Hooks.Pause(paused));
    }

    private void SendApplicationAway(bool away)
    {
        Dispatch(pauseHooks, new Hooks.Away(away));
    }

    /// <summary>Asks for a single-mode load of "Scenes/<paramref name="name"/>" at the end of this frame.</summary>
    public void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        _ = mode;
        if (!Resources.Exists("Scenes/" + name, "json"))
            throw new ResourceException($"scene \"{name}\" does not exist (no Scenes/{name}.json)");
        pendingScene = name;
        if (!inFrame) FlushSceneLoad();
    }

    public void Destroy(GameObject obj)
    {
        if (obj.IsDestroyed) return;
        obj.MarkDestroyed();
        destroyQueue.Add(obj);
    }

    /// <summary>The first active, live object with this name.</summary>
    public GameObject? Find(string name)
    {
        foreach (var o in objects)
            if (!o.IsDestroyed && o.ActiveInHierarchy && o.Name == name) return o;
        return null;
    }

    /// <summary>The first active, enabled-or-not component of this type on a live, active object.</summary>
    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var o in objects)
        {
            if (o.IsDestroyed || !o.ActiveInHierarchy) continue;
            // By index: a foreach over the read-only list would box its enumerator for every object passed.
            var components = o.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is T t && !components[i].IsDestroyed) return t;
        }
        return null;
    }

    /// <summary>The first component of this type on a live, active object that satisfies <paramref name="match"/>.</summary>
    public T? FindObjectOfType<T>(Func<T, bool> match) where T : class
    {
        foreach (var o in objects)
        {
            if (o.IsDestroyed || !o.ActiveInHierarchy) continue;
            var components = o.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is T t && !components[i].IsDestroyed && match(t)) return t;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>() where T : class
    {
        var list = new List<T>();
        foreach (var o in objects)
        {
            if (o.IsDestroyed || !o.ActiveInHierarchy) continue;
            var components = o.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is T t && !components[i].IsDestroyed) list.Add(t);
        }
        return list;
    }

    internal void HookFailed(Component component, string hook, Exception error)
    {
        HookErrorCount++;
        var name = component.IsDestroyed ? "(destroyed)" : component.Name;
        Log.Fault($"{component.GetType().Name}.{hook} on \"{name}\" failed: {error}");
        if (RethrowHookErrors) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(error).Throw();
    }

    /// <summary>An exception thrown in a reactive subscriber: logged and counted like a failed hook.</summary>
    internal void SubscriberFailed(Exception error)
    {
        HookErrorCount++;
        Log.Fault($"a subscriber failed: {error}");
        if (RethrowHookErrors) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(error).Throw();
    }

    /// <summary>The one guard around every component hook: a failure is logged (or rethrown) and the caller goes on.</summary>
    internal void Guarded<T, THook>(T target, THook hook) where T : Component where THook : struct, IHook<T>
    {
        try { hook.Call(target); }
        catch (Exception e) { HookFailed(target, hook.Name, e); }
    }

    /// <summary>Calls a hook on the listed behaviours ready for it; those added meanwhile wait for the next round.</summary>
    private void Dispatch<THook>(List<Behaviour> list, THook hook) where THook : struct, IHook<Behaviour>
    {
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var b = list[i];
            if (hook.Ready(b)) Guarded(b, hook);
        }
    }

    /// <summary>Tells the component, then every component system, of a change.</summary>
    internal void Notify(Component component, ComponentChange change)
    {
        Guarded(component, new Hooks.Lifecycle(change));
        for (var i = 0; i < componentSystems.Count; i++) componentSystems[i].OnComponentChanged(component, change);
    }

    /// <summary>The component's object is live: run its creation step once, then report it activated.</summary>
    internal void Activate(Component component)
    {
        component.RunCreate();
        if (component.activated || component.IsDestroyed || !component.GameObject.ActiveInHierarchy) return;
        component.activated = true;
        Notify(component, ComponentChange.Activated);
    }

    internal void Deactivate(Component component)
    {
        if (!component.activated) return;
        component.activated = false;
        if (!component.IsDestroyed) Notify(component, ComponentChange.Deactivated);
    }

    internal void Register(GameObject obj)
    {
        objects.Add(obj);
        if (obj.Transform.Parent == null) roots.Add(obj);
    }

    internal void Register(Component component)
    {
        if (component is Behaviour b)
        {
            var hooks = HookOverrides.Of(b);
            if ((hooks & HookMask.Frame) != 0) frameHooks.Add(b);
            if ((hooks & HookMask.FrameEnd) != 0) frameEndHooks.Add(b);
            if ((hooks & HookMask.PhysicsStep) != 0) physicsHooks.Add(b);
            if ((hooks & HookMask.Pause) != 0) pauseHooks.Add(b);
            if (!b.startQueued)
            {
                b.startQueued = true;
                pendingStarts.Add(b);
            }
        }
        Notify(component, ComponentChange.Attached);
    }

    internal void RootChanged(GameObject obj)
    {
        var isRoot = obj.Transform.Parent == null;
        var listed = roots.Contains(obj);
        if (isRoot && !listed) roots.Add(obj);
        else if (!isRoot && listed) roots.Remove(obj);
    }

    internal void RunPendingStarts()
    {
        // A start may create objects whose starts also belong before this frame's hooks.
        for (var i = 0; i < pendingStarts.Count; i++)
        {
            var b = pendingStarts[i];
            if (b.IsDestroyed) { pendingStarts.RemoveAt(i--); continue; }
            if (!b.createRan || !b.IsActiveAndEnabled) continue;
            pendingStarts.RemoveAt(i--);
            Guarded(b, default(Hooks.Start));
        }
    }

    private void RunSystems(FramePhase phase)
    {
        var list = phases[(int)phase];
        for (var i = 0; i < list.Count; i++) list[i].Update(this);
    }

    private void RunFixedSteps(float realDelta)
    {
        physicsAccumulator += realDelta * Time.TimeScale;
        var steps = 0;
        while (physicsAccumulator >= GameTime.FixedStep && steps < GameTime.MaxStepsPerFrame)
        {
            physicsAccumulator -= GameTime.FixedStep;
            steps++;
            Dispatch(physicsHooks, default(Hooks.PhysicsStep));
            for (var i = 0; i < fixedStepSystems.Count; i++) fixedStepSystems[i].Step(GameTime.FixedStep);
        }
        // Drop what the step cap left over rather than carrying a backlog into later frames.
        if (steps == GameTime.MaxStepsPerFrame && physicsAccumulator > GameTime.FixedStep) physicsAccumulator = 0f;
        Time.FixedStepFraction = Math.Clamp(physicsAccumulator / GameTime.FixedStep, 0f, 1f);
    }

    private void EndOfFrame()
    {
        FlushDestroyed();
        FlushSceneLoad();
    }

    private void FlushDestroyed()
    {
        if (destroyQueue.Count == 0) return;
        // Destruction hooks may destroy more objects; they join this same flush.
        for (var i = 0; i < destroyQueue.Count; i++) DestroyTree(destroyQueue[i]);
        destroyQueue.Clear();
        objects.RemoveAll(static o => o.IsDestroyed);
        roots.RemoveAll(static o => o.IsDestroyed);
        frameHooks.RemoveAll(static b => b.IsDestroyed);
        frameEndHooks.RemoveAll(static b => b.IsDestroyed);
        physicsHooks.RemoveAll(static b => b.IsDestroyed);
        pauseHooks.RemoveAll(static b => b.IsDestroyed);
        pendingStarts.RemoveAll(static b => b.IsDestroyed);
        Sequences.DropDestroyed();
    }

    private void DestroyTree(GameObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.destroyedSent) continue;
            c.RunDestroyed();
            Notify(c, ComponentChange.Destroyed);
            try { c.SignalDestroyed(); }
            catch (Exception e) { HookFailed(c, nameof(Component.Destroyed), e); }
        }
        for (var i = obj.Transform.Children.Count - 1; i >= 0; i--) DestroyTree(obj.Transform.Children[i].GameObject);
        obj.Transform.DetachFromParentForDestroy();
    }

    private void FlushSceneLoad()
    {
        if (pendingScene == null) return;
        var name = pendingScene;
        pendingScene = null;
        foreach (var root in roots)
            if (!root.KeepAcrossLoads) Destroy(root);
        FlushDestroyed();
        Template.Instantiate("Scenes/" + name);
        ActiveScene = new Scene(name);
        SceneLoaded?.Invoke(ActiveScene, LoadSceneMode.Single);
    }
}
