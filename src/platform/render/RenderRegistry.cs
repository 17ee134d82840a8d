using Velmora.Platform.Animation;
using Velmora.Platform.Core;
using Velmora.Platform.Ui;

namespace Velmora.Platform.Render;

/// <summary>
/// Everything a frame draws — shapes, particle emitters, world texts, canvases, cameras, lights —
/// kept as lists from the component lifecycle, so that neither drawing nor the pointer walks every
/// object's components. Lists hold the live components in creation order, active or not; drawing
/// checks the flags, which are cheap. An engine has one, installed with its default systems.
/// </summary>
public sealed class RenderRegistry : IComponentSystem
{
    private readonly List<ShapeRenderer> shapes = [];
    private readonly List<ParticleEmitter> emitters = [];
    private readonly List<WorldText> worldTexts = [];
    private readonly List<Canvas> canvases = [];
    private readonly List<Camera> cameras = [];
    private readonly List<DirectionalLight> lights = [];
    private readonly List<Canvas> screenCanvases = [];

    public IReadOnlyList<ShapeRenderer> Shapes => shapes;
    public IReadOnlyList<ParticleEmitter> Emitters => emitters;
    public IReadOnlyList<WorldText> WorldTexts => worldTexts;
    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>The engine's registry, installed now if it has none; installed late, it still hears the components already there.</summary>
    public static RenderRegistry Install(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.GetOrAddSystem(static _ => new RenderRegistry());
    }

    public void OnComponentChanged(Component component, ComponentChange change)
    {
        if (change == ComponentChange.Attached) Add(component);
        else if (change == ComponentChange.Destroyed) Remove(component);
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
    /// Fills <paramref name="into"/> with the active screen-space canvases, bottom first, in the
    /// order <see cref="Canvas.DrawsBelow"/> gives; equal ones keep their creation order. Insertion
    /// sort: stable, in place, and quick for the handful of canvases a screen has. Drawing draws
    /// them in this order and the pointer is offered them in reverse, topmost first.
    /// </summary>
    public void ScreenCanvases(List<Canvas> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        for (var i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!IsShown(c) || c.RenderMode == CanvasRenderMode.World) continue;
            var at = into.Count;
            while (at > 0 && Canvas.DrawsBelow(c, into[at - 1])) at--;
            into.Insert(at, c);
        }
    }

    /// <summary>
    /// Fills <paramref name="into"/> with every element of the screen-space UI in drawing order,
    /// bottom first: canvas by canvas, each canvas's own subtree parents before children.
    /// </summary>
    public void ScreenElements(List<GameObject> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        ScreenCanvases(screenCanvases);
        for (var i = 0; i < screenCanvases.Count; i++) UiTree.Append(screenCanvases[i], into);
    }

    /// <summary>True when the component is live and its object active: the engine's notion of "in the scene".</summary>
    public static bool IsShown(Component c) => !c.IsDestroyed && c.GameObject.ActiveInHierarchy;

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
}
