using System.Numerics;
using R3;
using Velmora.Platform.Core;
using Velmora.Platform.Ui;
using Velmora.Tests.Fixtures;
using Velmora.Platform.Hosting;

namespace Velmora.Tests.Ui;

/// <summary>A headless game with the UI event system installed, and helpers to lay out canvases and buttons by top-left rectangles.</summary>
public sealed class UiScene
{
    public UiScene(string? resourcesRoot = null)
    {
        Host = TestGame.NewHost(resourcesRoot: resourcesRoot);
        UiEventSystem.Install(Host.Engine);
    }

    public GameHost Host { get; }
    public List<string> Log { get; } = [];

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "Part of the fixture's helpers, called on the scene it builds.")]
    public GameObject Canvas(string name, int sortOrder = 0, CanvasRenderMode mode = CanvasRenderMode.Overlay)
    {
        var o = new GameObject(name);
        var c = o.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        c.RenderMode = mode;
        return o;
    }

    /// <summary>An object whose rectangle is (x, y, w, h) in its parent's rectangle, y down from the parent's top-left.</summary>
    public static GameObject Rect(string name, GameObject parent, float x, float y, float w, float h)
    {
        var o = new GameObject(name);
        o.Transform.SetParent(parent.Transform, keepWorld: false);
        var r = o.AddComponent<RectTransform>();
        r.AnchorMin = r.AnchorMax = new Vector2(0f, 1f);
        r.Pivot = new Vector2(0f, 1f);
        r.AnchoredPosition = new Vector2(x, -y);
        r.SizeDelta = new Vector2(w, h);
        return o;
    }

    public Button Button(string name, GameObject parent, float x, float y, float w, float h)
    {
        var b = Rect(name, parent, x, y, w, h).AddComponent<Button>();
        b.PointerDown.Subscribe(_ => Log.Add(name + ".down"));
        b.PointerUp.Subscribe(_ => Log.Add(name + ".up"));
        b.Click.Subscribe(_ => Log.Add(name + ".click"));
        return b;
    }

    /// <summary>Presses at <paramref name="down"/> for one frame, then releases at <paramref name="up"/>.</summary>
    public void Tap(Vector2 down, Vector2 up)
    {
        Host.PointerDown(down.X, down.Y);
        Host.Step();
        Host.PointerDown(up.X, up.Y);
        Host.PointerUp();
        Host.Step();
    }
}
