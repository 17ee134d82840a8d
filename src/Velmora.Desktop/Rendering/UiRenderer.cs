using System.Numerics;
using Raylib_cs;
using Velmora.Platform.Animation;
using Velmora.Platform.Core;
using Velmora.Platform.Render;
using Velmora.Platform.Ui;
using Image = Velmora.Platform.Ui.Image;

namespace Velmora.Desktop.Rendering;

/// <summary>
/// Draws the screen-space canvases bottom to top, fitting the reference frame to the window.
/// Texts are laid out by the platform layer with these fonts' metrics; this only draws the lines.
/// A pressed button is drawn shrunk (by its rectangle) and its own image a shade darker; one under the
/// pointer a little larger and lighter; the focused one (<see cref="FocusRing"/>) with a ring round it.
/// A plain-colour image that fills the whole frame (a dialog's dimming, a video's backdrop) fills the
/// whole window, bars included: on a window of another shape than the frame it would otherwise
/// leave the bars beside or above it undimmed.
/// </summary>
internal sealed class UiRenderer
{
    private readonly TextureCache textures;
    private readonly GameFonts fonts;
    private readonly List<GameObject> elements = [];
    private float scale;
    private Vector2 offset;
    private Vector2 screen;

    public UiRenderer(TextureCache textures, GameFonts fonts)
    {
        this.textures = textures;
        this.fonts = fonts;
    }

    // What the items are drawn with; null while measuring.
    private IDrawing? draw;

    public void Draw(IDrawing draw, RenderRegistry registry, Vector2 screen)
    {
        this.draw = draw;
        Walk(registry, screen);
    }

    private void Walk(RenderRegistry registry, Vector2 screen)
    {
        this.screen = screen;
        (scale, offset) = ReferenceFrame.Fit(screen);
        registry.ScreenElements(elements);
        for (var i = 0; i < elements.Count; i++) DrawElement(elements[i]);
    }

    /// <summary>Walks what <see cref="Draw"/> would draw, drawing nothing: each item's box and look go to <paramref name="changes"/>.</summary>
    public void Measure(RenderRegistry registry, Vector2 screen, OverlayChanges changes)
    {
        measuring = changes;
        try { Walk(registry, screen); }
        finally { measuring = null; }
    }

    // Set while measuring: the items are told to it instead of drawn.
    private OverlayChanges? measuring;
    private int particleSerial;

    private void DrawElement(GameObject obj)
    {
        RectTransform? rect = null;
        Image? image = null;
        Text? text = null;
        Button? button = null;
        ParticleEmitter? particles = null;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            if (c is RectTransform r) rect = r;
            else if (c is Image { Enabled: true } im) image = im;
            else if (c is Text { Enabled: true } t) text = t;
            else if (c is Button b) button = b;
            else if (c is ParticleEmitter { Enabled: true } p) particles = p;
        }
        if (particles != null && rect != null) DrawParticles(particles, rect);
        if (rect == null) return;
        var alpha = CanvasGroup.EffectiveAlpha(obj.Transform);
        if (alpha <= 0f) return;
        if (image != null)
        {
            var r = rect.VisualRect;
            var box = new Rectangle(offset.X + r.X * scale, offset.Y + r.Y * scale, r.Width * scale, r.Height * scale);
            DrawImage(image, box, alpha, button is { IsPressed: true } ? Button.PressedShade : button is { IsHovered: true } ? Button.HoverShade : 1f);
        }
        if (button != null && button == FocusRing) DrawRing(button, rect.VisualRect);
        if (text != null) DrawText(text, alpha);
    }

    /// <summary>The button the keyboard's focus is on, drawn with a ring round it; null draws none.</summary>
    public Button? FocusRing { get; set; }

    // The ring: a light band with a dark line inside it, so it shows on light and dark alike, a little outside the button.
    private static readonly Raylib_cs.Color RingLight = new(255, 210, 74, 255);
    private static readonly Raylib_cs.Color RingDark = new(27, 42, 74, 255);
    private const float RingGap = 10f, RingBand = 8f, RingLine = 3f;

    private void DrawRing(Button button, UiRect r)
    {
        var outer = new Rectangle(offset.X + (r.X - RingGap - RingBand) * scale, offset.Y + (r.Y - RingGap - RingBand) * scale,
            (r.Width + 2f * (RingGap + RingBand)) * scale, (r.Height + 2f * (RingGap + RingBand)) * scale);
        if (measuring != null)
        {
            measuring.Add(button, Around(outer), new DrawnLook(DrawnLook.Rgba(RingLight), "focus", null, 0, 0f, 0));
            return;
        }
        var band = MathF.Max(2f, RingBand * scale);
        Frame(outer, band, RingLight);
        var line = MathF.Max(1f, RingLine * scale);
        Frame(new Rectangle(outer.X + band, outer.Y + band, outer.Width - 2f * band, outer.Height - 2f * band), line, RingDark);
    }

    // Four bars along the inside of a rectangle.
    private void Frame(Rectangle box, float width, Raylib_cs.Color color)
    {
        Span<Rectangle> bars =
        [
            new(box.X, box.Y, box.Width, width), new(box.X, box.Y + box.Height - width, box.Width, width),
            new(box.X, box.Y + width, width, box.Height - 2f * width), new(box.X + box.Width - width, box.Y + width, width, box.Height - 2f * width),
        ];
        foreach (var bar in bars) draw!.Rectangle(bar, color);
    }

    // Particles of a UI emitter move in reference-frame pixels from the centre of its rectangle, y up.
    private void DrawParticles(ParticleEmitter emitter, RectTransform rect)
    {
        var list = emitter.Particles;
        if (list.Count == 0) return;
        var centre = offset + rect.Rect.Center * scale;
        var origin = emitter.Transform.Position;
        var alpha = CanvasGroup.EffectiveAlpha(emitter.Transform);
        if (measuring != null)
        {
            // Live particles move every frame: their cloud always counts as changed.
            var cloud = ScreenBox.Empty;
            for (var i = 0; i < list.Count; i++)
            {
                var d = list[i].Position - origin;
                var c = centre + new Vector2(d.X, -d.Y) * scale;
                var r = emitter.SizeOf(list[i]) * 0.5f * scale + 1f;
                cloud = cloud.Union(new ScreenBox(c.X - r, c.Y - r, c.X + r, c.Y + r));
            }
            measuring.Add(emitter, cloud, new DrawnLook(0, null, null, 0, 0f, ++particleSerial));
            return;
        }
        for (var i = 0; i < list.Count; i++)
        {
            var p = list[i];
            var d = p.Position - origin;
            draw!.Circle(centre + new Vector2(d.X, -d.Y) * scale, emitter.SizeOf(p) * 0.5f * scale, emitter.ColorOf(p).ToRaylib(alpha));
        }
    }

    private void DrawText(Text text, float alpha)
    {
        var color = text.Color.ToRaylib(alpha);
        if (color.A == 0) return;
        var layout = text.Layout(fonts);
        var size = layout.FontSize * scale;
        if (size <= 0.5f) return;
        var lines = layout.Lines;
        if (measuring != null)
        {
            // Glyphs may reach a little past a line's advance and height: half the size around it.
            var box = ScreenBox.Empty;
            for (var i = 0; i < lines.Count; i++)
            {
                var x = offset.X + lines[i].X * scale;
                var y = offset.Y + lines[i].Y * scale;
                box = box.Union(new ScreenBox(x, y, x + lines[i].Width * scale, y + size * 1.25f));
            }
            measuring.Add(text, box.Expanded(size * 0.5f + 1f), new DrawnLook(DrawnLook.Rgba(color), text.Bold ? "bold" : null, layout, layout.Builds, size, 0));
            return;
        }
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            fonts.DrawLine(draw!, layout.TextOf(line), text.Bold, new Vector2(offset.X + line.X * scale, offset.Y + line.Y * scale), size, color);
        }
    }

    private static byte Shaded(byte channel, float shade) => (byte)Math.Min(255f, channel * shade);

    // The pixels a rectangle touches, and one more each way for the filtering at its edges.
    private static ScreenBox Around(Rectangle r) => new ScreenBox(r.X, r.Y, r.X + r.Width, r.Y + r.Height).Expanded(1f);

    // Within half a pixel of the frame on screen: the layout's full-frame backdrop.
    private bool FillsFrame(Rectangle box)
    {
        var frame = ReferenceFrame.Size * scale;
        return MathF.Abs(box.X - offset.X) < 0.5f && MathF.Abs(box.Y - offset.Y) < 0.5f
            && MathF.Abs(box.Width - frame.X) < 0.5f && MathF.Abs(box.Height - frame.Y) < 0.5f;
    }

    private void DrawImage(Image image, Rectangle box, float alpha, float shade)
    {
        var tint = image.Color.ToRaylib(alpha);
        if (tint.A == 0) return;
        if (shade != 1f) tint = new Raylib_cs.Color(Shaded(tint.R, shade), Shaded(tint.G, shade), Shaded(tint.B, shade), tint.A);
        if (textures.Get(image.Sprite) is not { } tex)
        {
            if (FillsFrame(box)) box = new Rectangle(0, 0, screen.X, screen.Y);
            if (measuring != null)
            {
                measuring.Add(image, Around(box), new DrawnLook(DrawnLook.Rgba(tint), null, null, 0, 0f, 0));
                return;
            }
            draw!.Rectangle(box, tint);
            return;
        }
        var dest = box;
        if (image.PreserveAspect && tex.Height > 0 && box.Height > 0)
        {
            var aspect = (float)tex.Width / tex.Height;
            if (box.Width / box.Height > aspect) { var w = box.Height * aspect; dest = new Rectangle(box.X + (box.Width - w) / 2, box.Y, w, box.Height); }
            else { var h = box.Width / aspect; dest = new Rectangle(box.X, box.Y + (box.Height - h) / 2, box.Width, h); }
        }
        if (measuring != null)
        {
            measuring.Add(image, Around(dest), new DrawnLook(DrawnLook.Rgba(tint), image.Sprite, null, 0, 0f, 0));
            return;
        }
        draw!.Sprite(new DrawnTexture(image.Sprite!, tex), new Rectangle(0, 0, tex.Width, tex.Height), dest, tint);
    }
}
