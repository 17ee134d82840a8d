/*
 * Lays out the finished sprites in rows on a sheet 1400 wide and returns it as PNG bytes. Sprites
 * pass through Renderer.Render and are decoded again, so the sheet shows the encoded result.
 * Placement comes before drawing, because the sheet's height is known only after the last row.
 */
using SkiaSharp;

namespace Velmora.ArtGen;

/// <summary>Every sprite on one picture, over a mid-tone backdrop, for reviewing the art at a glance.</summary>
internal static class ContactSheet
{
    public static byte[] Render(IReadOnlyList<Sprite> sprites)
    {
        const int width = 1400;
        // ToList keeps one decoded set, the same bitmaps that are placed, drawn and disposed
        // below; a lazy query would decode again on each loop.
        var images = sprites.Select(s => SKBitmap.Decode(Renderer.Render(s))).ToList();
        // Rows left to right, each as tall as its tallest image, big ones scaled to half.
        var placed = new List<(SKBitmap Image, SKRect Where)>();
        float x = 20, y = 20, rowHeight = 0;
        foreach (var image in images)
        {
            // A side over 600 shrinks the image to 0.4, so 900 by 1100 becomes 360 by 440.
            var scale = image.Width > 600 || image.Height > 600 ? 0.4f : 1f;
            float w = image.Width * scale, h = image.Height * scale;
            if (x + w > width - 20) { x = 20; y += rowHeight + 20; rowHeight = 0; }
            placed.Add((image, new SKRect(x, y, x + w, y + h)));
            x += w + 20;
            rowHeight = Math.Max(rowHeight, h);
        }
        // With no sprites this gives an empty sheet of 1400 by 40.
        var info = new SKImageInfo(width, (int)(y + rowHeight + 20), SKColorType.Rgba8888, SKAlphaType.Premul);
        using var sheet = new SKBitmap(info);
        using (var canvas = new SKCanvas(sheet))
        {
            canvas.Clear(new SKColor(120, 160, 200));
            using var paint = new SKPaint { IsAntialias = true };
            foreach (var (image, where) in placed)
            {
                using var sky = SKImage.FromBitmap(image);
                canvas.DrawImage(sky, where, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), paint);
            }
        }
        foreach (var image in images) image.Dispose();
        using var data = sheet.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }
}
