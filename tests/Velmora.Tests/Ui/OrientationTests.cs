using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Hosting;
using Velmora.Platform.Ui;
using Velmora.Tests.Fixtures;
using Xunit;

namespace Velmora.Tests.Ui;

/// <summary>
/// A screen wider than tall takes the landscape frame, and the objects built from templates take
/// their landscape values; when it turns back they take their own again, and texts are laid out anew.
/// </summary>
public sealed class OrientationTests : IDisposable
{
    // A card whose badge moves to its corner in landscape; the shop nests it and moves it, and
    // turns its label's text up there, over the card's own landscape block.
    private const string Card = """
    { "name": "Card", "components": [ { "type": "RectTransform", "sizeDelta": [300, 400] } ],
      "landscape": { ":RectTransform": { "sizeDelta": [500, 200] }, "Badge:RectTransform": { "anchorMin": [1, 1], "anchorMax": [1, 1] } },
      "children": [
        { "name": "Badge", "components": [ { "type": "RectTransform", "sizeDelta": [40, 40] } ] },
        { "name": "Label", "components": [
          { "type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 0.25], "sizeDelta": [0, 0] },
          { "type": "Text", "content": "Card", "fontSize": 30 } ] } ] }
    """;

    private const string Shop = """
    { "name": "Shop", "components": [ { "type": "Canvas" } ],
      "children": [ { "template": "Prefabs/Card", "name": "Slot", "overrides": { ":RectTransform": { "anchoredPosition": [0, -500] } },
        "landscape": { ":RectTransform": { "anchoredPosition": [600, 0] }, "Label:Text": { "fontSize": 44 } } } ] }
    """;

    private readonly TempResources res = new();
    private readonly GameHost host;

    public OrientationTests()
    {
        host = TestGame.NewHost(resourcesRoot: res.Root);
        res.Write("Prefabs/Card.json", Card).Write("Prefabs/Shop.json", Shop);
    }

    public void Dispose() => res.Dispose();

    private static RectTransform Rect(GameObject root, string path) => root.Transform.FindPath(path)!.GameObject.GetComponent<RectTransform>()!;

    [Fact]
    public void ATemplateTakesItsLandscapeValuesOnAWideScreenAndItsOwnAgainWhenItTurns()
    {
        var shop = Template.Instantiate("Prefabs/Shop");
        var slot = Rect(shop, "Slot");
        var badge = Rect(shop, "Slot/Badge");
        var label = Rect(shop, "Slot/Label").GameObject.GetComponent<Text>()!;
        Assert.Equal((new Vector2(0, -500), new Vector2(300, 400), new Vector2(0.5f, 0.5f), 30f), (slot.AnchoredPosition, slot.SizeDelta, badge.AnchorMin, label.FontSize));
        var portraitLines = label.Layout(FixedAdvanceMetrics.Instance).Box;

        host.Input.ScreenSize = new Vector2(1280, 720);
        Assert.True(ReferenceFrame.IsLandscape);
        Assert.Equal(new Vector2(1920, 1080), ReferenceFrame.Size);
        // The instance's landscape place over the card's own landscape size; the card's badge to its corner; the shop's bigger label.
        Assert.Equal((new Vector2(600, 0), new Vector2(500, 200), Vector2.One, 44f), (slot.AnchoredPosition, slot.SizeDelta, badge.AnchorMin, label.FontSize));
        Assert.Equal(new UiRect(960 + 600 - 250, 540 - 100, 500, 200), slot.Rect);
        var wide = label.Layout(FixedAdvanceMetrics.Instance);
        Assert.NotEqual(portraitLines, wide.Box);
        Assert.Equal(44f, wide.FontSize, 3);

        // Turned back, each member has the value it had: written in a file or the component's own default.
        host.Input.ScreenSize = new Vector2(540, 960);
        Assert.Equal((new Vector2(0, -500), new Vector2(300, 400), new Vector2(0.5f, 0.5f), 30f), (slot.AnchoredPosition, slot.SizeDelta, badge.AnchorMin, label.FontSize));
        Assert.Equal(portraitLines, label.Layout(FixedAdvanceMetrics.Instance).Box);
    }

    [Fact]
    public void WhatIsBuiltOnAWideScreenIsBuiltLandscapeAndOnlyAChangeOfShapeSwitchesValues()
    {
        host.Input.ScreenSize = new Vector2(1920, 1080);
        var shop = Template.Instantiate("Prefabs/Shop");
        var slot = Rect(shop, "Slot");
        Assert.Equal(new Vector2(600, 0), slot.AnchoredPosition);

        // A value code set stays while the screen keeps its shape, whatever its size.
        slot.AnchoredPosition = new Vector2(1, 2);
        host.Input.ScreenSize = new Vector2(3840, 2160);
        Assert.Equal(new Vector2(1, 2), slot.AnchoredPosition);
        host.Input.ScreenSize = new Vector2(1080, 1920);
        Assert.Equal(new Vector2(0, -500), slot.AnchoredPosition);

        // A square screen is no wider than tall: it keeps the portrait frame.
        host.Input.ScreenSize = new Vector2(1000, 1000);
        Assert.False(ReferenceFrame.IsLandscape);
    }

    [Theory]
    [InlineData(1280, 720, 1280f / 1920f, 0, 0)]
    [InlineData(1920, 1200, 1f, 0, 60)]     // 16:10: bars above and below
    [InlineData(2560, 1080, 1f, 320, 0)]    // ultra-wide: bars left and right
    [InlineData(1024, 600, 1024f / 1920f, 0, 12)]
    [InlineData(600, 1024, 1024f / 1920f, 12, 0)]
    public void TheFrameFitsEveryShapeOfScreenWhole(int w, int h, float scale, float barX, float barY)
    {
        host.Input.ScreenSize = new Vector2(w, h);
        var (s, offset) = ReferenceFrame.Fit(new Vector2(w, h));
        Assert.Equal(scale, s, 4);
        Assert.Equal(barX, offset.X, 2);
        Assert.Equal(barY, offset.Y, 2);
        // What must cover the window reaches past the frame into the bars.
        var visible = ReferenceFrame.Visible(new Vector2(w, h));
        Assert.Equal(new Vector2(w, h) / s, new Vector2(visible.Width, visible.Height));
        Assert.Equal(-offset / s, new Vector2(visible.X, visible.Y));
    }

    public static TheoryData<string, string> BrokenBlocks => new()
    {
        { """ "landscape": { "Badge": { "sizeDelta": [1, 1] } } """, "landscape \"Badge\": name the component, as \"Badge:RectTransform\"" },
        { """ "landscape": { "Ghost:RectTransform": { "sizeDelta": [1, 1] } } """, "landscape \"Ghost:RectTransform\": object \"Odd\" has no object \"Ghost\"" },
        { """ "landscape": { "Badge:Text": { "fontSize": 1 } } """, "landscape \"Badge:Text\": object \"Badge\" has no Text component" },
        { """ "landscape": { "Badge:RectTransform": { "sise": [1, 1] } } """, "component RectTransform has no field \"sise\"" },
        { """ "landscape": [] """, "\"landscape\" must be an object" },
    };

    [Theory]
    [MemberData(nameof(BrokenBlocks))]
    public void ABrokenLandscapeBlockFailsNamingWhatWasWrong(string block, string problem)
    {
        res.Write("Prefabs/Odd.json", $$"""
        { "name": "Odd", "components": [ { "type": "Canvas" } ], {{block}},
          "children": [ { "name": "Badge", "components": [ { "type": "RectTransform" } ] } ] }
        """);
        var error = Assert.Throws<TemplateException>(() => Template.Instantiate("Prefabs/Odd"));
        Assert.Contains(problem, error.Message, StringComparison.Ordinal);
        Assert.Contains("Prefabs/Odd.json", error.Message, StringComparison.Ordinal);
    }
}
