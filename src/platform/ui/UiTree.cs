using Velmora.Platform.Core;

namespace Velmora.Platform.Ui;

/// <summary>
/// The order inside a canvas: its subtree depth first, parents before children, not entering
/// nested canvases (each is a canvas of its own in <see cref="Render.RenderRegistry.ScreenCanvases"/>).
/// The pointer is offered the same elements in reverse, topmost first.
/// </summary>
public static class UiTree
{
    /// <summary>Adds the active objects of the canvas's own subtree to <paramref name="into"/>, in drawing order, without a delegate: the renderer asks every frame.</summary>
    public static void Append(Canvas canvas, List<GameObject> into)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(into);
        Append(canvas.GameObject, canvas, into);
    }

    private static void Append(GameObject obj, Canvas canvas, List<GameObject> into)
    {
        if (obj.IsDestroyed || !obj.ActiveInHierarchy) return;
        if (obj != canvas.GameObject && obj.GetComponent<Canvas>() is { IsDestroyed: false }) return;
        into.Add(obj);
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++) Append(children[i].GameObject, canvas, into);
    }
}
