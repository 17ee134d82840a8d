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
[TemplateComponent]
public sealed class RectTransform : Component
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100f, 100f);

    [TemplateField]
    public Vector2 AnchorMin { get => anchorMin; set => Set(ref anchorMin, value); }
    [TemplateField]
    public Vector2 AnchorMax { get => anchorMax; set => Set(ref anchorMax, value); }
    [TemplateField]
    public Vector2 Pivot { get => pivot; set => Set(ref pivot, value); }
    [TemplateField]
    public Vector2 AnchoredPosition { get => anchoredPosition; set => Set(ref anchoredPosition, value); }
    [TemplateField]
    public Vector2 SizeDelta { get => sizeDelta; set => Set(ref sizeDelta, value); }

    /// <summary>The element's rectangle in the reference frame (y down), after its ancestors' layout and scale. Presses are tested against it.</summary>
    public UiRect Rect => Compute(visual: false).Rect;

    /// <summary>
    /// The rectangle as drawn: <see cref="Rect"/>, also scaled around the centre of every button at or
    /// above it by its look (<see cref="Button.LookScale"/>: pressed, under the pointer), so a button and its label move together.
    /// </summary>
    public UiRect VisualRect => Compute(visual: true).Rect;

    /// <summary>The product of the scales at and above this element as drawn (local scales and the buttons' looks); texts scale their glyphs by it.</summary>
    public Vector2 VisualScale => Compute(visual: true).Scale;

    internal (UiRect Rect, Vector2 Scale) Visual => Compute(visual: true);

    // A changed rectangle moves every element laid out inside it: their transforms say so.
    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        field = value;
        Transform.Touch();
    }

    /// <summary>A rectangle added or removed changes what the elements below are laid out in.</summary>
    protected internal override void OnLifecycle(ComponentChange change)
    {
        if (change is ComponentChange.Attached or ComponentChange.Destroyed) Transform.Touch();
    }

    private (UiRect Rect, Vector2 Scale) Compute(bool visual)
    {
        var (min, max, _) = Unscaled();
        var total = Vector2.One;
        // Each scale acts around its element's pivot, innermost first, as a parent's scale carries its children.
        for (var r = this; r != null; r = r.ParentRect())
        {
            var s = new Vector2(r.Transform.LocalScale.X, r.Transform.LocalScale.Y);
            var press = visual && r.GameObject.GetComponent<Button>() is { } b ? b.LookScale : 1f;
            if (s == Vector2.One && press == 1f) continue;
            var (rMin, rMax, pivot) = r.Unscaled();
            if (s != Vector2.One)
            {
                min = pivot + (min - pivot) * s;
                max = pivot + (max - pivot) * s;
            }
            if (press != 1f)
            {
                // Around the button's own centre as it stands after its scale.
                var centre = pivot + ((rMin + rMax) * 0.5f - pivot) * s;
                min = centre + (min - centre) * press;
                max = centre + (max - centre) * press;
            }
            total *= s * press;
        }
        var rect = new UiRect(MathF.Min(min.X, max.X), ReferenceFrame.Height - MathF.Max(min.Y, max.Y), MathF.Abs(max.X - min.X), MathF.Abs(max.Y - min.Y));
        return (rect, new Vector2(MathF.Abs(total.X), MathF.Abs(total.Y)));
    }

    // Corners and pivot point in the reference frame with y up, ignoring every scale.
    private (Vector2 Min, Vector2 Max, Vector2 Pivot) Unscaled()
    {
        var parent = ParentRect();
        var (pMin, pMax) = parent == null ? (Vector2.Zero, ReferenceFrame.Size) : Corners(parent.Unscaled());
        var pSize = pMax - pMin;
        var aMin = pMin + pSize * AnchorMin;
        var aMax = pMin + pSize * AnchorMax;
        var size = aMax - aMin + SizeDelta;
        var pivotPoint = aMin + (aMax - aMin) * Pivot + AnchoredPosition;
        var min = pivotPoint - size * Pivot;
        return (min, min + size, pivotPoint);
    }

    private static (Vector2, Vector2) Corners((Vector2 Min, Vector2 Max, Vector2 Pivot) r) => (r.Min, r.Max);

    // The rectangle this one is laid out in; null for the whole frame. A canvas fills the frame,
    // and an object between without a rectangle is passed over.
    private RectTransform? ParentRect()
    {
        if (GameObject.GetComponent<Canvas>() is { IsDestroyed: false }) return null;
        for (var t = Transform.Parent; t != null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Canvas>() is { IsDestroyed: false }) return null;
            if (t.GameObject.GetComponent<RectTransform>() is { IsDestroyed: false } r) return r;
        }
        return null;
    }
}
