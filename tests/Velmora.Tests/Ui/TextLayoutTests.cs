/*
 * Checks how a text is broken into lines, sized and aligned in its box, then holds the shipped
 * translations to the same rules. The small tests build a fresh UiScene, put one text on a canvas
 * through Label, call Layout with the shared fixed-advance metrics and compare the lines, sizes or
 * positions that come back. The translation test joins two sources: the keys of Localize.tsv, each
 * given a box by role, and the texts that OnBackings rebuilds from the template JSON. It then runs
 * both sets through every language and gathers most misfits into one list, so that a single run
 * reports them together.
 */
using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Ui;
using Xunit;

namespace Velmora.Tests.Ui;

/// <summary>
/// The expected numbers rest on the metrics' advance of 0.6 of the font size for a Latin glyph, so
/// a change to FixedAdvanceMetrics moves the wraps, sizes and offsets below.
/// </summary>
public sealed class TextLayoutTests
{
    private static readonly IFontMetrics Metrics = FixedAdvanceMetrics.Instance;

    /// <summary>A text in a (w × h) rectangle at the top-left of a canvas.</summary>
    private static Text Label(UiScene ui, string content, float w, float h, Action<Text>? setup = null, GameObject? parent = null)
    {
        // Without a parent the text gets a canvas of its own. Setup runs after the content is set
        // and before anything is laid out, so the first Layout already sees every setting.
        var t = UiScene.Rect("label", parent ?? ui.Canvas("c"), 0, 0, w, h).AddComponent<Text>();
        t.Content = content;
        setup?.Invoke(t);
        return t;
    }

    /// <summary>Every line inside the box, horizontally and vertically.</summary>
    private static void AssertInside(TextLayout layout, string what)
    {
        var box = layout.Box;
        // An empty layout would pass the loop below without a single check, so at least one line
        // is demanded first.
        Assert.NotEmpty(layout.Lines);
        foreach (var line in layout.Lines)
        {
            // The 0.01 px of slack absorbs float rounding. A line's height is taken as the font
            // size, measured down from its Y.
            Assert.True(line.X >= box.X - 0.01f && line.X + line.Width <= box.X + box.Width + 0.01f, $"{what}: line \"{layout.TextOf(line)}\" ({line.Width:0.#} wide) leaves the {box.Width:0.#} box");
            Assert.True(line.Y >= box.Y - 0.01f && line.Y + layout.FontSize <= box.Y + box.Height + 0.01f, $"{what}: line \"{layout.TextOf(line)}\" leaves the box vertically");
        }
    }

    /// <summary>
    /// "Tap to" is 6 characters and "Tap to start" 12, over the 10 that fit, so the first line ends
    /// after "to". The Japanese and Korean glyphs must be wider than 28.8 px: six Japanese ones
    /// fill a line, which agrees with 48 px each (288 of 300). In the bracket case 「 would still
    /// fit as the sixth character, but it moves down to stay with かき.
    /// </summary>
    public static TheoryData<string, string, float, float, string> Wraps => new()
    {
        // 48 px glyphs advance 28.8 px each, so 300 px holds 10 characters.
        { "breaks at spaces", "Tap to start the jump", 300, 400, "Tap to\nstart the\njump" },
        { "keeps line feeds", "Nice\nJump!", 300, 400, "Nice\nJump!" },
        { "fits on one line", "Tap", 300, 400, "Tap" },
        { "breaks Japanese between characters, never before 。 or ！", "留守の間にコインを獲得しました！", 300, 400, "留守の間にコ\nインを獲得し\nました！" },
        { "keeps an opening mark with what follows it", "あいうえお「かき」", 300, 400, "あいうえお\n「かき」" },
        { "breaks Korean at spaces", "자리를 비운 동안 코인을", 300, 400, "자리를 비운\n동안 코인을" },
    };

    [Theory]
    [MemberData(nameof(Wraps))]
    public void LongLinesWrapInsideTheRectangle(string what, string content, float w, float h, string expected)
    {
        // ToString joins the laid-out lines with line feeds, so one string comparison checks both
        // the words and where they break.
        var ui = new UiScene();
        var layout = Label(ui, content, w, h).Layout(Metrics);
        Assert.Equal(expected, layout.ToString());
        AssertInside(layout, what);
    }

    /// <summary>
    /// An upper bound just under the configured size, such as 49.9 for 50, proves that the text
    /// shrank without fixing the exact result of the size search. For the unwrapped case, 21
    /// characters at 48 px need 21 × 28.8 = 604.8 px, so a 300 px box allows about 23.8 px.
    /// </summary>
    public static TheoryData<string, string, float, float, Action<Text>, float, float> Sizes => new()
    {
        // name, content, box, setup, smallest and largest size expected
        { "best fit grows to the maximum when it fits", "Go", 600, 200, t => (t.BestFit, t.MinSize, t.MaxSize) = (true, 20, 80), 80, 80 },
        { "best fit shrinks a long text but stays in range", "While you were away, you earned 1,234,567 coins!", 600, 160, t => (t.BestFit, t.MinSize, t.MaxSize) = (true, 20, 80), 20, 79.9f },
        { "a fixed size keeps its size when it fits", "Collect", 600, 200, t => t.FontSize = 50, 50, 50 },
        { "a fixed size shrinks rather than overflow", "Coins coins coins coins coins coins coins", 300, 60, t => t.FontSize = 50, 1, 49.9f },
        { "a word wider than the box shrinks rather than break", "$1,234,567,890", 200, 200, t => t.FontSize = 60, 1, 59.9f },
        { "below the minimum only when nothing in range fits", "Mejora gratis para siempre en la tienda", 200, 50, t => (t.BestFit, t.MinSize, t.MaxSize) = (true, 30, 60), 1, 29.9f },
        { "no wrap: one long line shrinks to the width", "Tap to start the jump", 300, 400, t => (t.Wrap, t.FontSize) = (false, 48), 1, 47.9f },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void TextTooLongForItsBoxShrinksAndNeverOverflows(string what, string content, float w, float h, Action<Text> setup, float min, float max)
    {
        var ui = new UiScene();
        var text = Label(ui, content, w, h, setup);
        var layout = text.Layout(Metrics);
        // The size and the fit are checked together: a layout could keep its size by overflowing,
        // or fit by shrinking further than it may.
        Assert.InRange(layout.FontSize, min, max);
        AssertInside(layout, what);
        if (!text.Wrap) Assert.Single(layout.Lines);
    }

    [Fact]
    public void AncestorScaleScalesTheGlyphsAndKeepsTheLineBreaks()
    {
        var ui = new UiScene();
        var card = UiScene.Rect("card", ui.Canvas("c"), 0, 0, 600, 600);
        var text = Label(ui, "Tap to start the jump", 300, 400, parent: card);
        var before = text.Layout(Metrics);
        // The values are copied out before the scale changes, so the comparison holds even if
        // Layout hands back the same object again.
        var (breaks, size, width) = (before.ToString(), before.FontSize, before.Lines[0].Width);
        card.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        var after = text.Layout(Metrics);
        Assert.Equal(breaks, after.ToString());
        // The layout reports sizes as drawn, with the ancestor's scale applied. Breaks must not
        // depend on that scale, or a card that grows or shrinks in an animation would rewrap its
        // text on the way.
        Assert.Equal(size * 0.5f, after.FontSize, 3);
        Assert.Equal(width * 0.5f, after.Lines[0].Width, 3);
        AssertInside(after, "scaled");
    }

    [Fact]
    public void AStillTextIsLaidOutOnceAndAgainWhenItsContentChanges()
    {
        var ui = new UiScene();
        var text = Label(ui, "Coins", 300, 100);
        // Builds counts how often the lines were really computed. Three calls here and a fourth in
        // the assertion must still add up to one build.
        for (var i = 0; i < 3; i++) text.Layout(Metrics);
        Assert.Equal(1, text.Layout(Metrics).Builds);
        text.Content = "Monedas";
        Assert.Equal(2, text.Layout(Metrics).Builds);
        Assert.Equal("Monedas", text.Layout(Metrics).ToString());
        // Concat makes a new string object with equal characters, so the count stays at 2 only if
        // content is compared by value and not by reference.
        text.Content = string.Concat("Mone", "das"); // the same words rebuilt each frame by a label
        Assert.Equal(2, text.Layout(Metrics).Builds);
    }

    [Theory]
    [InlineData(TextAlignment.UpperLeft, 0, 0)]
    [InlineData(TextAlignment.MiddleCenter, 106.8f, 26)]
    [InlineData(TextAlignment.LowerRight, 213.6f, 52)]
    public void AlignmentPlacesTheLinesInTheBox(TextAlignment align, float x, float y)
    {
        var ui = new UiScene();
        // "Tap" is 86.4 px wide at 48 px; the box is 300 × 100.
        var layout = Label(ui, "Tap", 300, 100, t => t.Alignment = align).Layout(Metrics);
        // Centred, the line starts at (300 - 86.4) / 2 = 106.8 and (100 - 48) / 2 = 26; at the
        // lower right the whole remainder lies before it, 213.6 and 52.
        Assert.Equal(x, layout.Lines[0].X, 2);
        Assert.Equal(y, layout.Lines[0].Y, 2);
    }

    [Fact]
    public void APressedButtonShrinksWithItsLabelAsDrawnButNotForThePointer()
    {
        var ui = new UiScene();
        var b = ui.Button("b", ui.Canvas("c"), 100, 100, 400, 200);
        var label = Label(ui, "Collect", 400, 200, parent: b.GameObject);
        var rect = b.GameObject.GetComponent<RectTransform>()!;
        var size = label.Layout(Metrics).FontSize;
        // (300, 200) is the centre of the button, which spans 100 to 500 across and 100 to 300
        // down. The press takes effect in the Step that follows.
        ui.Host.PointerDown(300, 200);
        ui.Host.Step();
        Assert.True(b.IsPressed);
        // Rect is the laid-out area and must not move with the press, or a pointer near the edge
        // would fall outside the button it is holding. VisualRect carries the scale, about the
        // centre, and the label's glyphs follow it.
        Assert.Equal(new UiRect(100, 100, 400, 200), rect.Rect);
        var drawn = rect.VisualRect;
        Assert.Equal(400 * Button.PressedScale, drawn.Width, 3);
        Assert.Equal(new Vector2(300, 200), drawn.Center);
        Assert.Equal(size * Button.PressedScale, label.Layout(Metrics).FontSize, 3);
        ui.Host.PointerUp();
        ui.Host.Step();
        // Let go with the pointer still on it, it stands lifted; once the pointer leaves, as laid out.
        Assert.Equal(400 * Button.HoverScale, rect.VisualRect.Width, 3);
        // The point lies outside the button, and the next Step lets the button notice that the
        // pointer has gone. Only then do the drawn and the laid-out rectangles agree again.
        ui.Host.Input.PointerPosition = new Vector2(900, 900);
        ui.Host.Step();
        Assert.Equal(rect.Rect, rect.VisualRect);
    }

    // The boxes the game's labels are made in, by role: a dialog's message, a headline, a card's
    // name, a button's label (any key not listed).
    private static readonly Dictionary<string, (float W, float H, float Min, float Max)> Boxes = new()
    {
        ["message"] = (900, 260, 32, 72),
        ["headline"] = (900, 160, 48, 110),
        ["card"] = (300, 90, 24, 48),
        ["button"] = (520, 120, 28, 64),
        // The save notice's strip, less its margins.
        ["notice"] = (920, 80, 22, 42),
        // The result's line of how its coins were counted.
        ["sum"] = (800, 80, 32, 40),
    };

    /// <summary>
    /// Each role named here must be an entry of Boxes, which is indexed directly. A key added to
    /// the table but not here is held to the button box.
    /// </summary>
    private static readonly Dictionary<string, string> RoleOf = new()
    {
        ["earned-rewards-play"] = "message",
        ["earned-rewards-offline"] = "message",
        ["welcome-back"] = "headline",
        ["result-won"] = "headline",
        ["result-lost"] = "headline",
        ["new-record"] = "headline",
        ["coins"] = "card",
        ["upgrade-power"] = "card",
        ["upgrade-speed"] = "card",
        ["upgrade-earning"] = "card",
        ["best-distance"] = "card",
        ["save-failed-disk-full"] = "notice",
        ["save-failed-no-access"] = "notice",
        ["save-failed"] = "notice",
        ["result-sum-one-turn"] = "sum",
        ["result-sum-turns"] = "sum",
        ["result-sum-no-turn"] = "sum",
        ["result-sum-many-turns"] = "sum",
        ["result-sum-missed"] = "sum",
    };

    // The stitched panel of the ribbon art, in the art's own 800 × 180 pixels (y down).
    private static readonly UiRect RibbonPanel = new(122, 32, 556, 86);
    private const float RibbonArtWidth = 800, RibbonArtHeight = 180;

    // The keys of texts on a backing that code writes (the others name theirs in the template);
    // by template and text object.
    private static readonly Dictionary<string, string[]> WrittenByCode = new()
    {
        ["Dialogs/ResultDialog/result"] = ["result-won", "result-lost"],
        ["Run/Hud/Label"] = ["hold-to-speed-up", "release-to-jump", "hold-to-rotate", "ready-hold", "guide-inrun-hold", "guide-inrun-keep",
            "guide-ready-wait", "guide-ready-now", "guide-ready-up", "guide-air-hold", "guide-air-wait", "guide-air-now", "guide-late", "guide-early"],
    };

    // The run's hint strip: a backing that is not a ribbon, its text filling it.
    private static readonly string[] HintStrips = ["Run/Hud/Label"];

    /// <summary>
    /// Every translation of every key fits its box in all seven languages: in the box of the role
    /// it plays, and, for the titles and hints that the shipped templates lay on a backing (every
    /// ribbon's, the run's hint strip), laid out as the template places them within the backing's
    /// inner panel: the ribbon art's stitched panel, the strip itself.
    /// </summary>
    [Fact]
    public void EveryTranslationFitsItsBoxInAllSevenLanguages()
    {
        var ui = new UiScene();
        var table = File.ReadAllLines(Path.Combine(Resources.Root, "Localize.tsv"));
        // The header's first cell heads the key column, so the languages start at the second.
        var languages = table[0].Split('\t')[1..];
        Assert.Equal(7, languages.Length);
        var canvas = ui.Canvas("c");
        var failures = new List<string>();
        var roles = new List<(string Key, Text Text, float Min, string Where)>();
        foreach (var row in table[1..])
        {
            var key = row.Split('\t')[0];
            if (key.Length == 0) continue;
            var role = RoleOf.GetValueOrDefault(key, "button");
            var (w, h, min, max) = Boxes[role];
            // One text per key is made here, empty, and refilled for each language. Bold and best
            // fit are on, with the role's range as limits.
            var text = Label(ui, "", w, h, t => (t.BestFit, t.MinSize, t.MaxSize, t.Bold) = (true, min, max, true), canvas);
            roles.Add((key, text, min, $"the {role} box"));
        }
        // Backings are built once, before the language loop. The two assertions after it guard the
        // scan itself: if it stopped finding ribbons or hint strips, the panel checks would pass
        // with nothing to check.
        var placed = OnBackings(canvas, failures);
        Assert.Contains(placed, p => p.Where.StartsWith("Dialogs/TopDialog/", StringComparison.Ordinal));
        Assert.Contains(placed, p => p.Where.StartsWith("Run/Hud/", StringComparison.Ordinal));

        foreach (var language in languages)
        {
            // The language has to be set before the texts are fetched, since Get answers in the
            // current one.
            Localize.Instance.Language = language;
            foreach (var (key, text, min, where) in roles)
            {
                // Placeholders take the longest amounts the game shows.
                text.Content = System.Text.RegularExpressions.Regex.Replace(Localize.Instance.Get(key), "\\{[^}]*\\}", "999,999,999");
                var layout = text.Layout(Metrics);
                AssertInside(layout, $"{key} in {language}");
                // Being inside the box is not enough: a text that fits nowhere in its range is
                // shrunk below its minimum rather than allowed to overflow, so the size is checked
                // separately.
                if (layout.FontSize < min - 0.01f) failures.Add($"{key} in {language} needs {layout.FontSize:0.#} px in {where} (smallest {min})");
            }
            foreach (var (key, text, panel, where) in placed)
            {
                text.Content = Localize.Instance.Get(key);
                var layout = text.Layout(Metrics);
                // The panel can be smaller than the backing, so lines are held to the panel and
                // not to the text's own box. Half a pixel of overhang is tolerated.
                foreach (var line in layout.Lines)
                    if (line.X < panel.X - 0.5f || line.X + line.Width > panel.X + panel.Width + 0.5f || line.Y < panel.Y - 0.5f || line.Y + layout.FontSize > panel.Y + panel.Height + 0.5f)
                        failures.Add($"{key} in {language}: \"{layout.TextOf(line)}\" leaves the panel of {where}");
                if (layout.FontSize < text.MinSize - 0.01f) failures.Add($"{key} in {language} shrinks to {layout.FontSize:0.#} px in {where} (smallest {text.MinSize})");
            }
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    // Every text that a shipped template lays on a ribbon or a hint strip, built in a copy of its
    // backing as the template places it, with the keys it can show and the backing's inner panel.
    private static List<(string Key, Text Text, UiRect Panel, string Where)> OnBackings(GameObject canvas, List<string> failures)
    {
        var prefabs = Path.Combine(Resources.Root, "Prefabs");
        var placed = new List<(string, Text, UiRect, string)>();
        foreach (var file in Directory.EnumerateFiles(prefabs, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            // Forward slashes on every platform make the name match the keys of WrittenByCode and
            // HintStrips: Run/Hud.json with a text object "Label" gives "Run/Hud/Label". Objects
            // between the template and the text are left out of the name.
            var template = Path.ChangeExtension(Path.GetRelativePath(prefabs, file), null).Replace('\\', '/');
            foreach (var (backing, node) in TextsOnBackings(System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(file))!, null))
            {
                var where = template + "/" + (string?)node["name"];
                var ribbon = (string?)Component(backing, "Image")?["sprite"] == "Images/ribbon";
                // Other images under a text, such as a plain card, are passed over: only the
                // ribbon sprite or a listed strip has a panel to check.
                if (!ribbon && !HintStrips.Contains(where)) continue;
                // Keys listed as written by code take precedence over the key in the template.
                // With neither, the text is reported below, so a new title on a ribbon cannot go
                // unchecked.
                var keys = WrittenByCode.GetValueOrDefault(where)
                    ?? ((string?)Component(node, "LocalizeText")?["key"] is { Length: > 0 } k ? [k] : []);
                if (keys.Length == 0)
                {
                    failures.Add($"{where}: a text on a backing with no key this test knows");
                    continue;
                }

                var size = Vec(Component(backing, "RectTransform")!["sizeDelta"]);
                // The copy sits at the canvas's corner wherever the template puts the backing.
                // Only its size matters, because the panel and the text's box are both measured
                // from the copy.
                var copy = UiScene.Rect("backing", canvas, 0, 0, size.X, size.Y);
                var o = new GameObject((string?)node["name"] ?? "text");
                o.Transform.SetParent(copy.Transform, keepWorld: false);
                var rect = o.AddComponent<RectTransform>();
                var r = Component(node, "RectTransform")!;
                // Members the template omits take the fallbacks here and in the text settings
                // below. They need to agree with the components' own defaults, or the copy is laid
                // out differently from the game's object.
                rect.AnchorMin = r["anchorMin"] is { } amin ? Vec(amin) : new Vector2(0.5f, 0.5f);
                rect.AnchorMax = r["anchorMax"] is { } amax ? Vec(amax) : new Vector2(0.5f, 0.5f);
                rect.AnchoredPosition = r["anchoredPosition"] is { } pos ? Vec(pos) : Vector2.Zero;
                rect.SizeDelta = r["sizeDelta"] is { } sd ? Vec(sd) : Vector2.Zero;
                var t = Component(node, "Text")!;
                var text = o.AddComponent<Text>();
                (text.Bold, text.BestFit, text.MinSize, text.MaxSize, text.Wrap) =
                    ((bool?)t["bold"] ?? false, (bool?)t["bestFit"] ?? false, (float?)t["minSize"] ?? 24f, (float?)t["maxSize"] ?? 96f, (bool?)t["wrap"] ?? true);
                text.FontSize = (float?)t["fontSize"] ?? 48f;

                var backingRect = copy.GetComponent<RectTransform>()!.Rect;
                var panel = backingRect;
                if (ribbon)
                {
                    // The art is stretched separately across and down to the backing's size. A 400
                    // × 90 ribbon gives a scale of 0.5 each way, so its panel starts 61 and 16 px
                    // in and measures 278 × 43.
                    var scale = new Vector2(size.X / RibbonArtWidth, size.Y / RibbonArtHeight);
                    panel = new UiRect(backingRect.X + RibbonPanel.X * scale.X, backingRect.Y + RibbonPanel.Y * scale.Y, RibbonPanel.Width * scale.X, RibbonPanel.Height * scale.Y);
                }
                var box = rect.Rect;
                // Checked once per text, whatever the language: a box that reaches past the panel
                // is a mistake in the template, even if today's words happen to stay inside.
                if (box.X < panel.X - 0.5f || box.Y < panel.Y - 0.5f || box.X + box.Width > panel.X + panel.Width + 0.5f || box.Y + box.Height > panel.Y + panel.Height + 0.5f)
                    failures.Add($"{where}: its box {box} leaves the panel {panel}");
                // All keys of one object share a single Text, so the caller must set the content
                // and lay it out anew for each entry.
                foreach (var key in keys) placed.Add((key, text, panel, where));
            }
        }
        return placed;
    }

    // Each text node with the node it stands on, where that one has an image.
    private static IEnumerable<(System.Text.Json.Nodes.JsonNode Backing, System.Text.Json.Nodes.JsonNode Text)> TextsOnBackings(System.Text.Json.Nodes.JsonNode node, System.Text.Json.Nodes.JsonNode? parent)
    {
        // Only the direct parent counts as a backing; an image further up is not considered. The
        // search goes on into the children after a hit.
        if (parent != null && Component(node, "Text") != null && Component(parent, "Image") != null) yield return (parent, node);
        if (node["children"] is System.Text.Json.Nodes.JsonArray children)
            foreach (var child in children)
                foreach (var hit in TextsOnBackings(child!, node)) yield return hit;
        // Entries of "objects" are roots, so they are visited without a parent and cannot
        // themselves stand on a backing.
        if (node["objects"] is System.Text.Json.Nodes.JsonArray objects)
            foreach (var child in objects)
                foreach (var hit in TextsOnBackings(child!, null)) yield return hit;
    }

    /// <summary>
    /// Gives the first component of the type, or null when the node has no component list or no
    /// match, which lets callers use it as a test for presence.
    /// </summary>
    private static System.Text.Json.Nodes.JsonObject? Component(System.Text.Json.Nodes.JsonNode node, string type) =>
        node["components"]?.AsArray().FirstOrDefault(c => (string?)c!["type"] == type)?.AsObject();

    /// <summary>
    /// Needs an array of at least two numbers; a missing node throws, so optional members are
    /// tested before the call.
    /// </summary>
    private static Vector2 Vec(System.Text.Json.Nodes.JsonNode? n) => new((float)n![0]!, (float)n[1]!);
}
