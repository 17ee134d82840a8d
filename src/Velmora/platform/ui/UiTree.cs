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
        foreach (var c in engine.FindObjectsOfType<Canvas>())
            if (c.RenderMode != CanvasRenderMode.World) list.Add(c);
        // A stable sort keeps creation order among equal keys.
        return [.. list.OrderBy(c => c.RenderMode == CanvasRenderMode.Overlay ? 1 : 0).ThenBy(c => c.SortOrder)];
    }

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
