using Velmora.Platform.Core;

namespace Velmora.Platform.Ui;

/// <summary>
/// The order in which the UI is drawn: camera-mode canvases beneath overlay canvases, each group
/// by sort order (then creation order), and inside a canvas its subtree depth first, parents
/// before children. The pointer is offered the same elements in reverse, topmost first.
/// </summary>
public static class UiTree
{
    /// <summary>The active screen-space canvases, bottom first.</summary>
    public static List<Canvas> ScreenCanvases(Engine engine)
    {
        var list = new List<Canvas>();
        ScreenCanvases(engine, list);
        return list;
    }

    /// <summary>Fills <paramref name="into"/> with the active screen-space canvases, bottom first, without allocating.</summary>
    public static void ScreenCanvases(Engine engine, List<Canvas> into)
    {
        into.Clear();
        var objects = engine.Objects;
        for (var o = 0; o < objects.Count; o++)
        {
            var obj = objects[o];
            if (obj.IsDestroyed || !obj.ActiveInHierarchy) continue;
            var components = obj.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is Canvas { IsDestroyed: false } c && c.RenderMode != CanvasRenderMode.World) Insert(into, c);
        }
    }

    // Insertion keeps creation order among equal keys (a stable sort) and needs no comparer object.
    private static void Insert(List<Canvas> list, Canvas c)
    {
        var at = list.Count;
        while (at > 0 && Compare(list[at - 1], c) > 0) at--;
        list.Insert(at, c);
    }

    private static int Compare(Canvas a, Canvas b)
    {
        var layer = Layer(a).CompareTo(Layer(b));
        return layer != 0 ? layer : a.SortOrder.CompareTo(b.SortOrder);
    }

    private static int Layer(Canvas c) => c.RenderMode == CanvasRenderMode.Overlay ? 1 : 0;

    /// <summary>Calls <paramref name="visit"/> for every active object of the canvas's own subtree, parents first, not entering nested canvases.</summary>
    public static void Walk(Canvas canvas, Action<GameObject> visit) => Walk(canvas.GameObject, canvas, visit);

    /// <summary>Fills <paramref name="into"/> with what <see cref="Walk(Canvas, Action{GameObject})"/> visits, in its order, without a delegate: the renderer asks every frame.</summary>
    public static void Collect(Canvas canvas, List<GameObject> into)
    {
        into.Clear();
        Collect(canvas.GameObject, canvas, into);
    }

    private static void Collect(GameObject obj, Canvas canvas, List<GameObject> into)
    {
        if (obj.IsDestroyed || !obj.ActiveInHierarchy) return;
        if (obj != canvas.GameObject && obj.GetComponent<Canvas>() is { IsDestroyed: false }) return;
        into.Add(obj);
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++) Collect(children[i].GameObject, canvas, into);
    }

    private static void Walk(GameObject obj, Canvas canvas, Action<GameObject> visit)
    {
        if (obj.IsDestroyed || !obj.ActiveInHierarchy) return;
        if (obj != canvas.GameObject && obj.GetComponent<Canvas>() is { IsDestroyed: false }) return;
        visit(obj);
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++) Walk(children[i].GameObject, canvas, visit);
    }
}
