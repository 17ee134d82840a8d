using System.Numerics;
using Velmora.Platform.Core;

namespace Velmora.Platform.Ui;

/// <summary>An axis-aligned rectangle in the reference frame, y down (top-left origin).</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
}

/// <summary>
/// Places a UI element inside its parent's rectangle. Anchors and pivot are fractions of the
/// parent with (0, 0) at the bottom left and (1, 1) at the top right; positions and sizes are
/// reference-frame pixels with y up. With both anchors equal the element has a fixed size
/// (<see cref="SizeDelta"/>); with anchors apart it stretches, and the size delta is added to the stretch.
/// The object's local scale scales the rectangle around its pivot.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>The element's rectangle in the reference frame (y down), after its ancestors' layout and scale.</summary>
    public UiRect Rect
    {
        get
        {
            var (min, max) = LayoutYUp();
            return new UiRect(min.X, ReferenceFrame.Height - max.Y, max.X - min.X, max.Y - min.Y);
        }
    }

    // Bottom-left and top-right corners in the reference frame with y up.
    private (Vector2 Min, Vector2 Max) LayoutYUp()
    {
        var (pMin, pMax) = ParentRect();
        var pSize = pMax - pMin;
        var aMin = pMin + pSize * AnchorMin;
        var aMax = pMin + pSize * AnchorMax;
        var size = aMax - aMin + SizeDelta;
        var pivotPoint = aMin + (aMax - aMin) * Pivot + AnchoredPosition;
        var scale = new Vector2(Transform.LocalScale.X, Transform.LocalScale.Y);
        var min = pivotPoint - size * Pivot * scale;
        var max = min + size * scale;
        return (min, max);
    }

    private (Vector2 Min, Vector2 Max) ParentRect()
    {
        // A canvas fills the whole frame; any object between without a rectangle is passed over.
        if (GameObject.GetComponent<Canvas>() is { IsDestroyed: false }) return (Vector2.Zero, ReferenceFrame.Size);
        for (var t = Transform.Parent; t != null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<RectTransform>() is { IsDestroyed: false } r) return r.LayoutYUp();
            if (t.GameObject.GetComponent<Canvas>() is { IsDestroyed: false }) break;
        }
        return (Vector2.Zero, ReferenceFrame.Size);
    }
}
