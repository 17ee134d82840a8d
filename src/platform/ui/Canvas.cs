using Velmora.Platform.Core;
using Velmora.Platform.Render;

namespace Velmora.Platform.Ui;

public enum CanvasRenderMode
{
    /// <summary>Drawn over everything, in screen space.</summary>
    Overlay,
    /// <summary>Drawn in screen space for a camera, beneath every overlay canvas.</summary>
    Camera,
    /// <summary>Placed in the 3D world by its transform.</summary>
    World,
}

/// <summary>The root of a UI tree. Its subtree (down to any nested canvas) is laid out in the reference frame.</summary>
[TemplateComponent]
public sealed class Canvas : Component
{
    [TemplateField]
    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.Overlay;
    [TemplateField]
    public Camera? WorldCamera { get; set; }

    /// <summary>Distance in front of the camera at which a camera-mode canvas stands.</summary>
    [TemplateField]
    public float PlaneDistance { get; set; } = 100f;

    /// <summary>Higher orders draw later, on top, and receive the pointer first.</summary>
    [TemplateField]
    public int SortOrder { get; set; }

    /// <summary>
    /// While an active modal canvas is up, only its raycast targets get the pointer, and the game
    /// sees neither the stage pointer nor Space (see <see cref="UiEventSystem"/>).
    /// </summary>
    [TemplateField]
    public bool Modal { get; set; }

    /// <summary>
    /// The one order of the screen-space UI, for drawing and for the pointer alike: camera-mode
    /// canvases beneath overlay canvases, then lower sort orders beneath higher ones.
    /// </summary>
    public static bool DrawsBelow(Canvas a, Canvas b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        var layer = Layer(a).CompareTo(Layer(b));
        return layer != 0 ? layer < 0 : a.SortOrder < b.SortOrder;
    }

    private static int Layer(Canvas c) => c.RenderMode == CanvasRenderMode.Overlay ? 1 : 0;

    /// <summary>A canvas added or removed changes the frame the elements below are laid out in.</summary>
    protected internal override void OnLifecycle(ComponentChange change)
    {
        if (change is ComponentChange.Attached or ComponentChange.Destroyed) Transform.Touch();
    }

    /// <summary>The nearest canvas at or above <paramref name="transform"/>, or null.</summary>
    public static Canvas? Of(Transform transform)
    {
        for (var t = transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { IsDestroyed: false } c) return c;
        return null;
    }
}
