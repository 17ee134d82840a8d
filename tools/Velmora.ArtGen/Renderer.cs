/*
 * Turns a sprite's paint callback into PNG bytes. Render draws on a premultiplied bitmap, takes
 * its pixel bytes, edits that array in place in two steps and copies it into a second bitmap
 * marked as straight alpha for encoding. The order matters: Unpremultiply restores the colours
 * first, and BleedIntoTransparent then averages them, where premultiplied values would come out
 * darkened by their alpha.
 */
using System.Runtime.InteropServices;
using SkiaSharp;

namespace Velmora.ArtGen;

/// <summary>
/// Draws a sprite anti-aliased and encodes it as a PNG with straight (not premultiplied) alpha, as
/// the window loads it. Fully transparent pixels take the colour of their nearest visible
/// neighbours, so filtering and mipmaps do not pull a dark fringe into the edges.
/// </summary>
internal static class Renderer
{
    public static byte[] Render(Sprite sprite)
    {
        var premul = new SKImageInfo(sprite.Width, sprite.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var drawn = new SKBitmap(premul);
        using (var canvas = new SKCanvas(drawn))
        {
            canvas.Clear(SKColors.Transparent);
            sprite.Paint(canvas);
        }
        var pixels = drawn.Bytes;
        Unpremultiply(pixels);
        BleedIntoTransparent(pixels, sprite.Width, sprite.Height);

        using var straight = new SKBitmap(premul.WithAlphaType(SKAlphaType.Unpremul));
        // The array fits because both bitmaps have the same size and four bytes per pixel.
        Marshal.Copy(pixels, 0, straight.GetPixels(), pixels.Length);
        using var data = straight.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    private static void Unpremultiply(byte[] p)
    {
        for (var i = 0; i < p.Length; i += 4)
        {
            var a = p[i + 3];
            // Alpha 0 has no colour to restore and would divide by zero; at 255 the value is
            // already straight.
            if (a is 0 or 255) continue;
            // Adding a / 2 rounds to nearest: 64 at alpha 128 gives (16320 + 64) / 128 = 128.
            for (var c = 0; c < 3; c++) p[i + c] = (byte)Math.Min(255, (p[i + c] * 255 + a / 2) / a);
        }
    }

    private static void BleedIntoTransparent(byte[] p, int w, int h)
    {
        var known = new bool[w * h];
        var any = false;
        for (var i = 0; i < known.Length; i++) any |= known[i] = p[i * 4 + 3] != 0;
        // A wholly transparent image has no colour to spread.
        if (!any) return;
        var next = new List<(int Index, byte R, byte G, byte B)>();
        // A pass widens the coloured area by one pixel, diagonals included, so up to 24 pixels
        // around a shape get a colour while their alpha stays 0.
        for (var pass = 0; pass < 24; pass++)
        {
            next.Clear();
            for (var y = 0; y < h; y++)
                for (var x = 0; x < w; x++)
                {
                    var i = y * w + x;
                    if (known[i]) continue;
                    int r = 0, g = 0, b = 0, n = 0;
                    for (var dy = -1; dy <= 1; dy++)
                        for (var dx = -1; dx <= 1; dx++)
                        {
                            int nx = x + dx, ny = y + dy;
                            if (nx < 0 || ny < 0 || nx >= w || ny >= h || !known[ny * w + nx]) continue;
                            var j = (ny * w + nx) * 4;
                            r += p[j]; g += p[j + 1]; b += p[j + 2]; n++;
                        }
                    // Collected here and applied after the scan, so a pixel filled in this pass
                    // can't feed its neighbours in the same one and the scan order doesn't affect
                    // the result.
                    if (n > 0) next.Add((i, (byte)(r / n), (byte)(g / n), (byte)(b / n)));
                }
            if (next.Count == 0) return;
            foreach (var (i, r, g, b) in next)
            {
                p[i * 4] = r; p[i * 4 + 1] = g; p[i * 4 + 2] = b;
                known[i] = true;
            }
        }
    }
}
