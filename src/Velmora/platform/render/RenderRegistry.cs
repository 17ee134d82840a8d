using Velmora.Platform.Animation;
using Velmora.Platform.Core;
using Velmora.Platform.Ui;

namespace Velmora.Platform.Render;

/// <summary>
/// Everything a frame draws — shapes, particle emitters, world texts, canvases, cameras, lights —
/// kept as lists, so that drawing never walks every object's components. Lists hold the live
/// components in creation order, active or not; drawing checks the flags, which are cheap.
/// The lists follow the component lifecycle when the engine reports it; until then
/// <see cref="Sync"/> rebuilds them when the set of objects changed.
/// </summary>
public sealed class RenderRegistry : IComponentSystem
{
    private readonly List<ShapeRenderer> shapes = [];
    private readonly List<ParticleEmitter> emitters = [];
    private readonly List<WorldText> worldTexts = [];
    private readonly List<Canvas> canvases = [];
    private readonly List<Camera> cameras = [];
    private readonly List<DirectionalLight> lights = [];
    private bool hearsLifecycle;
    private Engine? syncedEngine;
    private int syncedCount = -1;
    private GameObject? syncedLast;
    private bool stale;

    public IReadOnlyList<ShapeRenderer> Shapes => shapes;
    public IReadOnlyList<ParticleEmitter> Emitters => emitters;
    public IReadOnlyList<WorldText> WorldTexts => worldTexts;
    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>Times the lists were rebuilt from the engine's objects (lifecycle-driven lists never are).</summary>
    public int Rebuilds { get; private set; }

    public void OnComponentChanged(Component component, ComponentChange change)
    {
        if (!hearsLifecycle)
        {
            // From now on the lifecycle says everything, including the components that existed before.
            hearsLifecycle = true;
            Clear();
        }
        if (change == ComponentChange.Attached) Add(component);
        else if (change == ComponentChange.Destroyed) Remove(component);
    }

    /// <summary>Rebuilds the lists on the next <see cref="Sync"/> (a component was added to an existing object).</summary>
    public void Invalidate() => stale = true;

    /// <summary>
    /// Brings the lists up to date with <paramref name="engine"/> when no lifecycle reaches them:
    /// objects are only ever appended, and removed at the end of a frame, so the object count and
    /// the last object tell whether the set changed. Costs nothing when it did not.
    /// </summary>
    public void Sync(Engine engine)
    {
        if (hearsLifecycle) return;
        var objects = engine.Objects;
        var count = objects.Count;
        var last = count > 0 ? objects[count - 1] : null;
        if (!stale && engine == syncedEngine && count == syncedCount && last == syncedLast) return;
        Clear();
        for (var i = 0; i < count; i++)
        {
            var components = objects[i].Components;
            for (var j = 0; j < components.Count; j++)
                if (!components[j].IsDestroyed) Add(components[j]);
        }
        syncedEngine = engine;
        syncedCount = count;
        syncedLast = last;
        stale = false;
        Rebuilds++;
    }

    /// <summary>The first live, active camera tagged "MainCamera", as <see cref="Camera.Main"/> finds it.</summary>
    public Camera? MainCamera()
    {
        for (var i = 0; i < cameras.Count; i++)
            if (IsShown(cameras[i]) && cameras[i].Tag == "MainCamera") return cameras[i];
        return null;
    }

    /// <summary>The first live, active, enabled light, as <see cref="DirectionalLight.Main"/> finds it.</summary>
    public DirectionalLight? MainLight()
    {
        for (var i = 0; i < lights.Count; i++)
            if (IsShown(lights[i]) && lights[i].Enabled) return lights[i];
        return null;
    }

    /// <summary>
    /// Fills <paramref name="into"/> with the active screen-space canvases, bottom first: camera-mode
    /// beneath overlay, then by sort order, then by creation order. Insertion sort: stable, in place,
    /// and quick for the handful of canvases a screen has.
    /// </summary>
    public void ScreenCanvases(List<Canvas> into)
    {
        into.Clear();
        for (var i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!IsShown(c) || c.RenderMode == CanvasRenderMode.World) continue;
            var at = into.Count;
            while (at > 0 && Below(c, into[at - 1])) at--;
            into.Insert(at, c);
        }
    }

    /// <summary>True when the component is live and its object active: the engine's notion of "in the scene".</summary>
    public static bool IsShown(Component c) => !c.IsDestroyed && c.GameObject.ActiveInHierarchy;

    private static bool Below(Canvas a, Canvas b)
    {
        int layerA = a.RenderMode == CanvasRenderMode.Overlay ? 1 : 0, layerB = b.RenderMode == CanvasRenderMode.Overlay ? 1 : 0;
        return layerA != layerB ? layerA < layerB : a.SortOrder < b.SortOrder;
    }

    private void Add(Component c)
    {
        switch (c)
        {
            case ShapeRenderer s: AddOnce(shapes, s); break;
            case ParticleEmitter e: AddOnce(emitters, e); break;
            case WorldText t: AddOnce(worldTexts, t); break;
            case Canvas k: AddOnce(canvases, k); break;
            case Camera m: AddOnce(cameras, m); break;
            case DirectionalLight l: AddOnce(lights, l); break;
        }
    }

    private void Remove(Component c)
    {
        switch (c)
        {
            case ShapeRenderer s: shapes.Remove(s); break;
            case ParticleEmitter e: emitters.Remove(e); break;
            case WorldText t: worldTexts.Remove(t); break;
            case Canvas k: canvases.Remove(k); break;
            case Camera m: cameras.Remove(m); break;
            case DirectionalLight l: lights.Remove(l); break;
        }
    }

    private static void AddOnce<T>(List<T> list, T item) where T : class
    {
        if (!list.Contains(item)) list.Add(item);
    }

    private void Clear()
    {
        shapes.Clear();
        emitters.Clear();
        worldTexts.Clear();
        canvases.Clear();
        cameras.Clear();
        lights.Clear();
    }
}
