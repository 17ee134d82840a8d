/*
 * Checks where a RectTransform ends up in the reference frame and how canvas group alpha combines
 * along the ancestors. The rectangle tests build a small tree under a canvas, read Rect and
 * compare it through AssertRect. Anchors, pivots and anchored positions are given with y up, while
 * the resulting UiRect counts y down from the top, so the expected values carry that flip. Each
 * test makes its own UiScene, so none depends on another's objects.
 */
using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Ui;
using Xunit;

namespace Velmora.Tests.Ui;

public sealed class LayoutTests
{
    /// <summary>
    /// The frame is 1080 × 1920. A side's length is the anchor span plus sizeDelta: the margin row
    /// gives 1080 - 100 = 980 by 1920 - 200 = 1720. In the bottom-centre row the lower edge lies
    /// 300 above the bottom, at 1620, so the top is 1620 - 180 = 1440.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, UiRect> Rects => new()
    {
        // name, anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta, expected rect (y down)
        { "centred fixed size", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 100), new(440, 910, 200, 100) },
        { "top-left corner, pivot top-left", new(0, 1), new(0, 1), new(0, 1), new(10, -20), new(100, 50), new(10, 20, 100, 50) },
        { "bottom-centre, moved up", new(0.5f, 0), new(0.5f, 0), new(0.5f, 0), new(0, 300), new(600, 180), new(240, 1440, 600, 180) },
        { "stretched with a margin", new(0, 0), new(1, 1), new(0.5f, 0.5f), Vector2.Zero, new(-100, -200), new(50, 100, 980, 1720) },
        { "stretched across the top band", new(0, 0.9f), new(1, 1), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new(0, 0, 1080, 192) },
    };

    [Theory]
    [MemberData(nameof(Rects))]
    public void RectangleFollowsAnchorsPivotAndSizeInTheReferenceFrame(string _, Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 size, UiRect expected)
    {
        var ui = new UiScene();
        var o = new GameObject("e");
        o.Transform.SetParent(ui.Canvas("c").Transform, keepWorld: false);
        var r = o.AddComponent<RectTransform>();
        (r.AnchorMin, r.AnchorMax, r.Pivot, r.AnchoredPosition, r.SizeDelta) = (aMin, aMax, pivot, pos, size);
        AssertRect(expected, r.Rect);
    }

    [Fact]
    public void ChildIsPlacedInItsParentsRectangleAndScalesAroundItsPivot()
    {
        var ui = new UiScene();
        var panel = UiScene.Rect("panel", ui.Canvas("c"), 100, 200, 400, 400);
        var child = UiScene.Rect("child", panel, 50, 50, 100, 100);
        AssertRect(new UiRect(150, 250, 100, 100), child.GetComponent<RectTransform>()!.Rect);

        // Scaling the panel around its top-left pivot doubles the child's offset and size too.
        panel.Transform.LocalScale = new Vector3(2, 2, 1);
        AssertRect(new UiRect(100, 200, 800, 800), panel.GetComponent<RectTransform>()!.Rect);
        AssertRect(new UiRect(200, 300, 200, 200), child.GetComponent<RectTransform>()!.Rect);
    }

    [Fact]
    public void ObjectWithoutARectangleBetweenIsPassedOver()
    {
        var ui = new UiScene();
        var panel = UiScene.Rect("panel", ui.Canvas("c"), 100, 200, 400, 400);
        // The group gets no RectTransform, so the child is measured from the panel: 100 + 10 and
        // 200 + 10.
        var group = new GameObject("group");
        group.Transform.SetParent(panel.Transform, keepWorld: false);
        var child = UiScene.Rect("child", group, 10, 10, 20, 20);
        AssertRect(new UiRect(110, 210, 20, 20), child.GetComponent<RectTransform>()!.Rect);
    }

    [Fact]
    public void CanvasGroupAlphasMultiplyDownTheTree()
    {
        var ui = new UiScene();
        var canvas = ui.Canvas("c");
        canvas.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var panel = UiScene.Rect("panel", canvas, 0, 0, 10, 10);
        panel.AddComponent<CanvasGroup>().Alpha = 0.4f;
        var leaf = UiScene.Rect("leaf", panel, 0, 0, 10, 10);
        var outside = UiScene.Rect("outside", ui.Canvas("other"), 0, 0, 10, 10);

        // The leaf has no group of its own and still takes 0.5 × 0.4 from its ancestors. Nothing
        // above the outside object has a group, which leaves the neutral 1.
        Assert.Equal(0.2f, CanvasGroup.EffectiveAlpha(leaf.Transform), 5);
        Assert.Equal(1f, CanvasGroup.EffectiveAlpha(outside.Transform), 5);
    }

    /// <summary>
    /// Compares field by field to three decimals, so float rounding in the anchor arithmetic does
    /// not fail a row.
    /// </summary>
    private static void AssertRect(UiRect expected, UiRect actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Width, actual.Width, 3);
        Assert.Equal(expected.Height, actual.Height, 3);
    }
}
