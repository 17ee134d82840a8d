using System.Globalization;
using System.Numerics;
using Velmora.Desktop.Rendering;
using Velmora.Dialogs;
using Velmora.Platform.Core;
using Velmora.Platform.Render;
using Velmora.Platform.Ui;

namespace Velmora.Tests.Ui;

/// <summary>
/// Checks what the window would draw of the interface at one moment, as a player would read it on
/// a window of a given size: every text's capitals tall enough, inside its own box, on the screen,
/// clear of every other text and never half over a plate it is drawn on; buttons clear of each
/// other; the plates and panels standing on their own clear of each other; nothing off the screen.
/// It walks the elements the renderer walks, in its order, laid out with the shipped fonts.
/// What lies under a dialog's dimming is not read with the dialog (it was read on its own), but it
/// still shows dimmed: a see-through plate over it would let its texts through.
/// </summary>
internal sealed class LayoutWalk(IFontMetrics fonts)
{
    /// <summary>The least height of a capital, in screen pixels, of any text drawn.</summary>
    public const float MinCapHeight = 11f;

    // Touching edges are no overlap; a box may sit on its plate's very edge.
    private const float Slack = 0.5f;

    private readonly List<GameObject> elements = [];

    private sealed record Item(string Path, UiRect Box, Text? Text, TextLayout? Layout, bool Image, bool Button, bool Block, bool Decoration = false);

    /// <summary>One problem: what is wrong, and for a size that depends on the window, the measure on this one.</summary>
    public readonly record struct Problem(string Text, string? Measure = null);

    /// <summary>The problems of what <paramref name="engine"/> shows now on a screen of <paramref name="screen"/> pixels.</summary>
    public IEnumerable<Problem> Problems(Engine engine, Vector2 screen)
    {
        var problems = new List<Problem>();
        var items = Collect(engine, problems);
        var (scale, _) = ReferenceFrame.Fit(screen);
        var frame = new UiRect(0, 0, ReferenceFrame.Width, ReferenceFrame.Height);
        foreach (var item in items)
        {
            if (item.Decoration) continue;
            // Inside the frame is on the screen: the frame always fits the window whole.
            if (!Inside(item.Box, frame)) problems.Add(new($"{item.Path} {Show(item.Box)} lies off the screen {Show(frame)}"));
            if (item.Text == null) continue;
            var cap = fonts.CapHeight(item.Layout!.FontSize, item.Text.Bold) * scale;
            if (cap < MinCapHeight - 1e-3f) problems.Add(new($"{item.Path} \"{Excerpt(item.Layout)}\": capitals under {MinCapHeight} px", cap.ToString("0.0", CultureInfo.InvariantCulture) + " px"));
            var own = item.Text.GetComponent<RectTransform>()!.VisualRect;
            if (!Inside(item.Box, own)) problems.Add(new($"{item.Path} \"{Excerpt(item.Layout)}\" runs out of its box {Show(own)}: {Show(item.Box)}"));
        }
        for (var i = 0; i < items.Count; i++)
            for (var j = i + 1; j < items.Count; j++)
            {
                var (a, b) = (items[i], items[j]);
                if (!Overlap(a.Box, b.Box)) continue;
                // Confetti falls anywhere, but never over a text.
                if (a.Decoration || b.Decoration)
                {
                    if (a.Text != null) problems.Add(new($"{b.Path} is drawn over {a.Path} \"{Excerpt(a.Layout!)}\""));
                    continue;
                }
                if (a.Text != null && b.Text != null) problems.Add(new($"texts overlap: {a.Path} \"{Excerpt(a.Layout!)}\" and {b.Path} \"{Excerpt(b.Layout!)}\""));
                else if (a.Button && b.Button) problems.Add(new($"buttons overlap: {a.Path} {Show(a.Box)} and {b.Path} {Show(b.Box)}"));
                else if (a.Block && b.Block) problems.Add(new($"panels overlap: {a.Path} {Show(a.Box)} and {b.Path} {Show(b.Box)}"));
                // A text drawn over a plate lies on it or beside it, never half over its edge, unless
                // a plate drawn over that one holds it whole (a ribbon across a card's top).
                else if (a.Image && b.Text != null && !Inside(b.Box, a.Box) && !HeldBetween(items, i, j)) problems.Add(new($"{b.Path} \"{Excerpt(b.Layout!)}\" runs over the edge of {a.Path} {Show(a.Box)}"));
                // A button lies on the panel it belongs to or beside it, never over its edge.
                else if (a.Image && b.Button && Under(b.Path, a.Path) && !Inside(b.Box, a.Box)) problems.Add(new($"the button {b.Path} {Show(b.Box)} runs over the edge of {a.Path} {Show(a.Box)}"));
                // Nothing is drawn over a text.
                else if (a.Text != null && b.Image) problems.Add(new($"{b.Path} {Show(b.Box)} is drawn over {a.Path} \"{Excerpt(a.Layout!)}\""));
            }
        return problems;
    }

    private static bool HeldBetween(List<Item> items, int below, int text)
    {
        for (var k = below + 1; k < text; k++)
            if (items[k].Image && Inside(items[text].Box, items[k].Box)) return true;
        return false;
    }

    // Also names each see-through plate of a dialog that lies over a text under its dimming.
    private List<Item> Collect(Engine engine, List<Problem> problems)
    {
        var registry = engine.GetSystem<RenderRegistry>()!;
        registry.ScreenElements(elements);
        var items = new List<Item>();
        var dimmed = new List<Item>();
        foreach (var obj in elements)
        {
            if (obj.GetComponent<RectTransform>() is not { } rect) continue;
            var image = obj.GetComponent<Image>() is { Enabled: true } im && im.Color.A > 0 ? im : null;
            var text = obj.GetComponent<Text>() is { Enabled: true } t && t.Color.A > 0 && t.Content.Length > 0 ? t : null;
            if (image == null && text == null) continue;
            if (CanvasGroup.EffectiveAlpha(obj.Transform) <= 0f) continue;
            var box = rect.VisualRect;
            var full = image != null && FillsFrame(box);
            // A sprite is seen where it is opaque: a panel's shadow and rounded margin are not the panel.
            if (image != null && !full) box = Opaque(image, box);
            // A dimming over the whole frame covers what was drawn before it, on other canvases too.
            if (full && image!.Sprite == null)
            {
                dimmed.AddRange(items.Where(i => i.Text != null));
                items.Clear();
                continue;
            }
            var path = PathOf(obj.Transform);
            if (Decoration(obj.Transform))
            {
                if (image != null) items.Add(new Item(path, box, null, null, true, false, false, Decoration: true));
                continue;
            }
            if (image != null && !full)
            {
                var item = new Item(path, box, null, null, true, obj.GetComponent<Button>() != null, Block(obj.Transform));
                if (item.Block && image.Color.A < 1f && dimmed.FirstOrDefault(d => Overlap(d.Box, box)) is { } under)
                    problems.Add(new($"{path} is see-through (alpha {image.Color.A:0.00}) over {under.Path} \"{Excerpt(under.Layout!)}\" under the dimming"));
                items.Add(item);
            }
            if (text != null)
            {
                var layout = text.Layout(fonts);
                if (layout.Lines.Count > 0) items.Add(new Item(path, Ink(layout), text, layout, false, false, false));
            }
        }
        return items;
    }

    // Pieces that fall through the whole window by design: confetti, anywhere but over a text.
    private static bool Decoration(Transform t)
    {
        for (var p = t; p != null; p = p.Parent)
            if (p.GameObject.GetComponent<Confetti>() != null) return true;
        return false;
    }

    // A plate that stands on its own and holds something (a button, or other elements on it): no image
    // above it on its canvas. Lone icons and the dots of a dial may touch.
    private static bool Block(Transform t)
    {
        if (t.Children.Count == 0 && t.GameObject.GetComponent<Button>() == null) return false;
        for (var p = t.Parent; p != null && p.GameObject.GetComponent<Canvas>() == null; p = p.Parent)
            if (p.GameObject.GetComponent<Image>() is { Enabled: true } im && !FillsFrame(p.GameObject.GetComponent<RectTransform>()?.VisualRect ?? default) && im.Color.A > 0) return false;
        return true;
    }

    private static bool Under(string path, string parent) => path.StartsWith(parent + "/", StringComparison.Ordinal);

    // Each sprite's opaque part, as shares of its width and height.
    private static readonly Dictionary<string, (float X, float Y, float W, float H, float Aspect)> Sprites = new(StringComparer.Ordinal);

    // Where an image is seen: its sprite's opaque part, fitted as the renderer fits it (kept in proportion when asked).
    private static UiRect Opaque(Image image, UiRect box)
    {
        if (image.Sprite is not { } sprite) return box;
        if (!Sprites.TryGetValue(sprite, out var part))
        {
            var file = Path.Combine(AppContext.BaseDirectory, "resources", sprite + ".png");
            if (!File.Exists(file)) return box;
            var img = Raylib_cs.Raylib.LoadImage(file);
            try
            {
                var r = Raylib_cs.Raylib.GetImageAlphaBorder(img, 0.5f);
                Sprites[sprite] = part = (r.X / img.Width, r.Y / img.Height, r.Width / img.Width, r.Height / img.Height, (float)img.Width / img.Height);
            }
            finally
            {
                Raylib_cs.Raylib.UnloadImage(img);
            }
        }
        if (image.PreserveAspect && box.Height > 0)
        {
            if (box.Width / box.Height > part.Aspect) { var w = box.Height * part.Aspect; box = box with { X = box.X + (box.Width - w) / 2, Width = w }; }
            else { var h = box.Width / part.Aspect; box = box with { Y = box.Y + (box.Height - h) / 2, Height = h }; }
        }
        return new UiRect(box.X + part.X * box.Width, box.Y + part.Y * box.Height, part.W * box.Width, part.H * box.Height);
    }

    private static UiRect Ink(TextLayout layout)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var line in layout.Lines)
        {
            x0 = MathF.Min(x0, line.X);
            y0 = MathF.Min(y0, line.Y);
            x1 = MathF.Max(x1, line.X + line.Width);
            y1 = MathF.Max(y1, line.Y + layout.FontSize);
        }
        return new UiRect(x0, y0, x1 - x0, y1 - y0);
    }

    private static bool FillsFrame(UiRect r) =>
        r.X <= Slack && r.Y <= Slack && r.X + r.Width >= ReferenceFrame.Width - Slack && r.Y + r.Height >= ReferenceFrame.Height - Slack;

    private static bool Inside(UiRect inner, UiRect outer) =>
        inner.X >= outer.X - Slack && inner.Y >= outer.Y - Slack && inner.X + inner.Width <= outer.X + outer.Width + Slack && inner.Y + inner.Height <= outer.Y + outer.Height + Slack;

    private static bool Overlap(UiRect a, UiRect b) =>
        a.X < b.X + b.Width - Slack && b.X < a.X + a.Width - Slack && a.Y < b.Y + b.Height - Slack && b.Y < a.Y + a.Height - Slack;

    private static string PathOf(Transform t)
    {
        var names = new List<string>();
        for (var p = t; p != null; p = p.Parent) names.Add(p.GameObject.Name);
        names.Reverse();
        return string.Join('/', names);
    }

    private static string Excerpt(TextLayout layout)
    {
        var s = layout.ToString().Replace('\n', ' ');
        return s.Length <= 40 ? s : s[..40] + "…";
    }

    private static string Show(UiRect r) => string.Create(CultureInfo.InvariantCulture, $"({r.X:0},{r.Y:0} {r.Width:0}x{r.Height:0})");
}

/// <summary>The shipped fonts, measured without a window, shared by the walk's cases.</summary>
public sealed class ShippedFonts : IDisposable
{
    private static readonly string Resources = Path.Combine(AppContext.BaseDirectory, "resources");

    public GameFonts Fonts { get; } = new(Resources, GlyphSet.Gather(Resources));

    public void Dispose() => Fonts.Dispose();
}
