/*
 * Reads dialog templates and the translation table from the resources folder, rebuilds a ribbon
 * and its text in a bare UiScene, and measures each translation against the ribbon's panel. Find
 * locates the text node and its parent, Component and Vec pull values out of the JSON, and
 * Text.Layout with fixed-advance metrics supplies the lines. The text's own box is asserted first;
 * then the languages are walked by setting Localize.Instance, and misfits are gathered into one
 * list that must end up empty.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Velmora.Platform.Core;
using Velmora.Platform.Ui;
using Xunit;

namespace Velmora.Tests.Ui;

/// <summary>
/// Every hint and title on a ribbon lies inside the ribbon's stitched panel in all seven languages:
/// the shipped dialogs' ribbon texts are laid out, as the templates place them, with every
/// translation they can show.
/// </summary>
public sealed class RibbonTextTests
{
    // The stitched panel of the ribbon art, in the art's own 800 × 180 pixels (y down).
    private static readonly UiRect Panel = new(122, 32, 556, 86);
    private const float ArtWidth = 800, ArtHeight = 180;

    // The files as shipped beside the tests: other tests point the resource root at folders of their own.
    private static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, "resources");

    /// <summary>
    /// The last column is a comma-separated list, because one text object can show different keys:
    /// the result title is either won or lost.
    /// </summary>
    public static TheoryData<string, string, string> RibbonTexts => new()
    {
        // dialog, ribbon text object, the translation keys it shows
        { "TopDialog", "hint_text", "hint-touch-release" },
        { "ResumeDialog", "welcome", "welcome-back" },
        { "ResultDialog", "result", "result-won,result-lost" },
    };

    [Theory]
    [MemberData(nameof(RibbonTexts))]
    public void EveryTranslationLiesInsideTheRibbonsStitchedPanel(string dialog, string textName, string keys)
    {
        var root = JsonNode.Parse(File.ReadAllText(Path.Combine(Shipped, "Prefabs", "Dialogs", dialog + ".json")))!;
        // The ribbon is the text's direct parent in the template. The sprite check below makes
        // sure the panel measurements are applied to that art only.
        var (ribbonNode, textNode) = Find(root, textName, null) ?? throw new Xunit.Sdk.XunitException($"no {textName} in {dialog}");
        Assert.Equal("Images/ribbon", (string?)Component(ribbonNode, "Image")["sprite"]);

        var ui = new UiScene();
        var ribbonSize = Vec(Component(ribbonNode, "RectTransform")["sizeDelta"]);
        // The ribbon is put at the canvas corner rather than where the dialog has it; only the
        // text's place relative to the ribbon matters here.
        var ribbon = UiScene.Rect("ribbon", ui.Canvas("c"), 0, 0, ribbonSize.X, ribbonSize.Y);
        var o = new GameObject(textName);
        o.Transform.SetParent(ribbon.Transform, keepWorld: false);
        var rect = o.AddComponent<RectTransform>();
        var r = Component(textNode, "RectTransform");
        // Fields the template leaves out fall back to centred anchors and a zero offset; sizeDelta
        // has no fallback and must be present.
        rect.AnchorMin = r["anchorMin"] is { } amin ? Vec(amin) : new Vector2(0.5f, 0.5f);
        rect.AnchorMax = r["anchorMax"] is { } amax ? Vec(amax) : new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = r["anchoredPosition"] is { } pos ? Vec(pos) : Vector2.Zero;
        rect.SizeDelta = Vec(r["sizeDelta"]);
        var t = Component(textNode, "Text");
        var text = o.AddComponent<Text>();
        (text.Bold, text.BestFit, text.MinSize, text.MaxSize, text.Wrap) =
            ((bool?)t["bold"] ?? false, (bool?)t["bestFit"] ?? false, (float?)t["minSize"] ?? 24f, (float?)t["maxSize"] ?? 96f, (bool?)t["wrap"] ?? true);
        text.FontSize = (float?)t["fontSize"] ?? 48f;

        // The art is stretched to the ribbon's size, so the panel is scaled on each axis. A 400 ×
        // 90 ribbon would give 0.5 on both and a panel of (61, 16, 278, 43).
        var scale = new Vector2(ribbonSize.X / ArtWidth, ribbonSize.Y / ArtHeight);
        var ribbonRect = ribbon.GetComponent<RectTransform>()!.Rect;
        var panel = new UiRect(ribbonRect.X + Panel.X * scale.X, ribbonRect.Y + Panel.Y * scale.Y, Panel.Width * scale.X, Panel.Height * scale.Y);
        var box = rect.Rect;
        Assert.True(box.X >= panel.X - 0.5f && box.Y >= panel.Y - 0.5f && box.X + box.Width <= panel.X + panel.Width + 0.5f && box.Y + box.Height <= panel.Y + panel.Height + 0.5f,
            $"{dialog}/{textName}: its box {box} leaves the stitched panel {panel}");

        var table = File.ReadAllLines(Path.Combine(Shipped, "Localize.tsv"));
        var failures = new List<string>();
        // The header row holds the languages after its first column, which heads the keys.
        foreach (var language in table[0].Split('\t')[1..])
        {
            // Get answers in the current language, so this must be set before the keys are looked
            // up.
            Localize.Instance.Language = language;
            foreach (var key in keys.Split(','))
            {
                text.Content = Localize.Instance.Get(key);
                var layout = text.Layout(FixedAdvanceMetrics.Instance);
                foreach (var line in layout.Lines)
                    if (line.X < panel.X || line.X + line.Width > panel.X + panel.Width || line.Y < panel.Y || line.Y + layout.FontSize > panel.Y + panel.Height)
                        failures.Add($"{key} in {language}: \"{layout.TextOf(line)}\" leaves the panel");
                // Layout may go below MinSize to make a text fit, so a text inside the panel can
                // still be too small and is checked separately.
                if (layout.FontSize < text.MinSize - 0.01f) failures.Add($"{key} in {language} shrinks to {layout.FontSize:0.#} px");
            }
        }
        Assert.Empty(failures);
    }

    /// <summary>
    /// Searches depth first and returns the first node of that name together with its parent. A
    /// match at the root has no parent, so it is passed over and the search goes on into its
    /// children.
    /// </summary>
    private static (JsonNode Ribbon, JsonNode Text)? Find(JsonNode node, string name, JsonNode? parent)
    {
        if ((string?)node["name"] == name && parent != null) return (parent, node);
        if (node["children"] is JsonArray children)
            foreach (var child in children)
                if (Find(child!, name, node) is { } hit) return hit;
        return null;
    }

    /// <summary>
    /// Throws when the node has no such component, which fails the test for a template that lacks
    /// it.
    /// </summary>
    private static JsonObject Component(JsonNode node, string type) =>
        node["components"]!.AsArray().First(c => (string?)c!["type"] == type)!.AsObject();

    private static Vector2 Vec(JsonNode? n) => new((float)n![0]!, (float)n[1]!);
}
