using System.Numerics;
using Raylib_cs;
using Velmora.Platform.Core;
using Velmora.Platform.Render;
using Velmora.Platform.Ui;
using Image = Velmora.Platform.Ui.Image;

namespace Velmora.Desktop.Rendering;

/// <summary>Draws the screen-space canvases bottom to top, fitting the reference frame to the window.</summary>
internal sealed class UiRenderer(TextureCache textures, GameFonts fonts)
{
    private readonly List<Canvas> canvases = [];

    public void Draw(RenderRegistry registry, Vector2 screen)
    {
        var (scale, offset) = ReferenceFrame.Fit(screen);
        registry.ScreenCanvases(canvases);
        for (var i = 0; i < canvases.Count; i++) Walk(canvases[i].GameObject, canvases[i], scale, offset);
    }

    // The order of UiTree.Walk (parents first, nested canvases left to their own turn), without a delegate a frame.
    private void Walk(GameObject obj, Canvas canvas, float scale, Vector2 offset)
    {
        if (obj.IsDestroyed || !obj.ActiveInHierarchy) return;
        if (obj != canvas.GameObject && obj.GetComponent<Canvas>() is { IsDestroyed: false }) return;
        DrawElement(obj, scale, offset);
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++) Walk(children[i].GameObject, canvas, scale, offset);
    }

    private void DrawElement(GameObject obj, float scale, Vector2 offset)
    {
        var rect = obj.GetComponent<RectTransform>();
        if (rect == null) return;
        Image? image = null;
        Text? text = null;
        var components = obj.Components;
        for (var k = 0; k < components.Count; k++)
        {
            if (components[k] is Image { Enabled: true } i) image = i;
            else if (components[k] is Text { Enabled: true } t) text = t;
        }
        if (image == null && text == null) return;
        var r = rect.Rect;
        var box = new Rectangle(offset.X + r.X * scale, offset.Y + r.Y * scale, r.Width * scale, r.Height * scale);
        var alpha = CanvasGroup.EffectiveAlpha(obj.Transform);
        if (alpha <= 0f) return;
        if (image != null) DrawImage(image, box, alpha);
        if (text != null) fonts.Draw(text.Content, text.Bold, box, text.FontSize * scale * obj.Transform.LocalScale.Y, text.LineSpacing, text.Alignment, text.Color.ToRaylib(alpha));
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
