using Velmora.Platform.Input;

namespace Velmora.Platform.Core;

/// <summary>
/// One world of objects and its frame loop. Hosts create it, feed it input and call <see cref="Frame"/>.
/// Game code reaches it through <see cref="Current"/>.
/// </summary>
public sealed class Engine
{
    private static Engine? current;

    private readonly List<GameObject> roots = [];
    private readonly List<GameObject> objects = [];
    private readonly List<Behaviour> behaviours = [];
    private readonly List<Behaviour> pendingStarts = [];
    private readonly List<GameObject> destroyQueue = [];
    private string? pendingScene;
    private float physicsAccumulator;
    private bool inFrame;

    public Engine()
    {
        current = this;
        Sequences = new SequenceRunner(this);
    }

    /// <summary>The engine game code talks to: the one created last.</summary>
    public static Engine Current => current ?? throw new InvalidOperationException("no engine is running");

    public static bool HasCurrent => current != null;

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

    /// <summary>Stepped at every fixed step; null until a physics world is attached.</summary>
    public IPhysicsSimulation? Physics { get; set; }

    /// <summary>Delivers pointer presses and clicks before the frame hooks.</summary>
    public IFrameSystem? PointerEvents { get; set; }

    /// <summary>Advances tweens after sequences.</summary>
    public IFrameSystem? Tweens { get; set; }

    /// <summary>The scene loaded last, or an empty name before the first load.</summary>
    public Scene ActiveScene { get; private set; } = new("");

    /// <summary>Raised after a scene's template has been instantiated.</summary>
    public event Action<Scene, LoadSceneMode>? SceneLoaded;

    /// <summary>Live root objects, in creation order.</summary>
    public IReadOnlyList<GameObject> Roots => roots;

    /// <summary>Every live object, in creation order.</summary>
    public IReadOnlyList<GameObject> Objects => objects;

    /// <summary>Runs one frame in the fixed order: starts, physics, pointer events, frame hooks, sequences, tweens, end of frame.</summary>
    public void Frame(float realDeltaSeconds, InputSnapshot input)
    {
        current = this;
        inFrame = true;
        Input = input;
        Time.BeginFrame(realDeltaSeconds);

        try
        {
            RunPendingStarts();
            RunPhysics(realDeltaSeconds);
            PointerEvents?.Update(this);
            RunFrameHooks();
            Sequences.Advance();
            Tweens?.Update(this);
            EndOfFrame();
        }
        finally
        {
            inFrame = false;
        }
    }

    /// <summary>Sends the application's pause (true) or resume (false) to every active behaviour.</summary>
    public void SendApplicationPause(bool paused)
    {
        current = this;
        var count = behaviours.Count;
        for (var i = 0; i < count; i++)
        {
            var b = behaviours[i];
            if (!b.createRan || !b.IsActiveAndEnabled) continue;
            try { b.OnApplicationPause(paused); }
            catch (Exception e) { HookFailed(b, nameof(Behaviour.OnApplicationPause), e); }
        }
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
            foreach (var c in o.Components)
                if (c is T t && !c.IsDestroyed) return t;
        }
        return null;
    }

    /// <summary>The first component of this type on a live, active object that satisfies <paramref name="match"/>.</summary>
    public T? FindObjectOfType<T>(Func<T, bool> match) where T : class
    {
        foreach (var o in objects)
        {
            if (o.IsDestroyed || !o.ActiveInHierarchy) continue;
            foreach (var c in o.Components)
                if (c is T t && !c.IsDestroyed && match(t)) return t;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>() where T : class
    {
        var list = new List<T>();
        foreach (var o in objects)
        {
            if (o.IsDestroyed || !o.ActiveInHierarchy) continue;
            foreach (var c in o.Components)
                if (c is T t && !c.IsDestroyed) list.Add(t);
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

    internal void Register(GameObject obj)
    {
        objects.Add(obj);
        if (obj.Transform.Parent == null) roots.Add(obj);
    }

    internal void Register(Component component)
    {
        if (component is not Behaviour b) return;
        behaviours.Add(b);
        if (!b.startQueued)
        {
            b.startQueued = true;
            pendingStarts.Add(b);
        }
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
            b.startRan = true;
            try { b.OnStart(); }
            catch (Exception e) { HookFailed(b, nameof(Behaviour.OnStart), e); }
        }
    }

    private void RunPhysics(float realDelta)
    {
        physicsAccumulator += realDelta * Time.TimeScale;
        var steps = 0;
        while (physicsAccumulator >= GameTime.FixedStep && steps < GameTime.MaxStepsPerFrame)
        {
            physicsAccumulator -= GameTime.FixedStep;
            steps++;
            var count = behaviours.Count;
            for (var i = 0; i < count; i++)
            {
                var b = behaviours[i];
                if (!b.startRan || !b.IsActiveAndEnabled) continue;
                try { b.OnPhysicsStep(); }
                catch (Exception e) { HookFailed(b, nameof(Behaviour.OnPhysicsStep), e); }
            }
            Physics?.Step(GameTime.FixedStep);
        }
        // Drop what the step cap left over rather than carrying a backlog into later frames.
        if (steps == GameTime.MaxStepsPerFrame && physicsAccumulator > GameTime.FixedStep) physicsAccumulator = 0f;
    }

    private void RunFrameHooks()
    {
        var count = behaviours.Count;
        for (var i = 0; i < count; i++)
        {
            var b = behaviours[i];
            if (!b.startRan || !b.Enabled || b.IsDestroyed || !b.GameObject.ActiveInHierarchy) continue;
            try { b.OnFrame(); }
            catch (Exception e) { HookFailed(b, nameof(Behaviour.OnFrame), e); }
        }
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
        behaviours.RemoveAll(static b => b.IsDestroyed);
        pendingStarts.RemoveAll(static b => b.IsDestroyed);
        Sequences.DropDestroyed();
    }

    private void DestroyTree(GameObject obj)
    {
        foreach (var c in obj.Components)
        {
            try { c.RunDestroyed(); }
            catch (Exception e) { HookFailed(c, nameof(Behaviour.OnDestroyed), e); }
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
