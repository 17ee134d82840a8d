using System.Numerics;
using Raylib_cs;
using Velmora.Platform.Animation;
using Velmora.Platform.Core;
using Velmora.Platform.Ui;
using Image = Velmora.Platform.Ui.Image;

namespace Velmora.Desktop.Rendering;

/// <summary>Draws the screen-space canvases bottom to top, fitting the reference frame to the window.</summary>
internal sealed class UiRenderer(TextureCache textures, GameFonts fonts)
{
    public void Draw(Engine engine, Vector2 screen)
    {
        var (scale, offset) = ReferenceFrame.Fit(screen);
        foreach (var canvas in UiTree.ScreenCanvases(engine))
            UiTree.Walk(canvas, obj => DrawElement(obj, scale, offset));
    }

    private void DrawElement(GameObject obj, float scale, Vector2 offset)
    {
        var rect = obj.GetComponent<RectTransform>();
        if (rect == null) return;
        Image? image = null;
        Text? text = null;
        ParticleEmitter? particles = null;
        foreach (var c in obj.Components)
        {
            if (c is Image { Enabled: true } i) image = i;
            else if (c is Text { Enabled: true } t) text = t;
            else if (c is ParticleEmitter { Enabled: true } p) particles = p;
        }
        if (particles != null) DrawParticles(particles, rect, scale, offset);
        if (image == null && text == null) return;
        var r = rect.Rect;
        var box = new Rectangle(offset.X + r.X * scale, offset.Y + r.Y * scale, r.Width * scale, r.Height * scale);
        var alpha = CanvasGroup.EffectiveAlpha(obj.Transform);
        if (alpha <= 0f) return;
        if (image != null) DrawImage(image, box, alpha);
        if (text != null) fonts.Draw(text.Content, text.Bold, box, text.FontSize * scale * obj.Transform.LocalScale.Y, text.LineSpacing, text.Alignment, text.Color.ToRaylib(alpha));
    }

    // Particles of a UI emitter move in reference-frame pixels from the centre of its rectangle, y up.
    private static void DrawParticles(ParticleEmitter emitter, RectTransform rect, float scale, Vector2 offset)
    {
        var list = emitter.Particles;
        if (list.Count == 0) return;
        var centre = offset + rect.Rect.Center * scale;
        var origin = emitter.Transform.Position;
        var alpha = CanvasGroup.EffectiveAlpha(emitter.Transform);
        for (var i = 0; i < list.Count; i++)
        {
            var p = list[i];
            var d = p.Position - origin;
            Raylib.DrawCircleV(centre + new Vector2(d.X, -d.Y) * scale, emitter.SizeOf(p) * 0.5f * scale, emitter.ColorOf(p).ToRaylib(alpha));
        }
    }

    private void DrawImage(Image image, Rectangle box, float alpha)
    {
        var tint = image.Color.ToRaylib(alpha);
        if (tint.A == 0) return;
        if (textures.Get(image.Sprite) is not { } tex)
        {
            Raylib.DrawRectangleRec(box, tint);
            return;
        }
        var dest = box;
        if (image.PreserveAspect && tex.Height > 0 && box.Height > 0)
        {
            var aspect = (float)tex.Width / tex.Height;
            if (box.Width / box.Height > aspect) { var w = box.Height * aspect; dest = new Rectangle(box.X + (box.Width - w) / 2, box.Y, w, box.Height); }
            else { var h = box.Width / aspect; dest = new Rectangle(box.X, box.Y + (box.Height - h) / 2, box.Width, h); }
        }
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), dest, Vector2.Zero, 0f, tint);
    }
}
