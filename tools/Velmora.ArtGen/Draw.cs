using System.Globalization;
using SkiaSharp;

namespace Velmora.ArtGen;

/// <summary>The few drawing moves every sprite is made of: soft shadows, glossy fills, outlines.</summary>
internal static class Draw
{
    public static SKColor Hex(string rgb, byte alpha = 255) =>
        new(byte.Parse(rgb.AsSpan(1, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture),
            byte.Parse(rgb.AsSpan(3, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture),
            byte.Parse(rgb.AsSpan(5, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture), alpha);

    public static SKPaint Fill(SKColor color) => new() { IsAntialias = true, Style = SKPaintStyle.Fill, Color = color };

    public static SKPaint Stroke(SKColor color, float width) => new()
    {
        IsAntialias = true, Style = SKPaintStyle.Stroke, Color = color, StrokeWidth = width,
        StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round,
    };

    /// <summary>A top-to-bottom gradient over <paramref name="area"/>.</summary>
    public static SKPaint Vertical(SKRect area, SKColor top, SKColor bottom) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateLinearGradient(new SKPoint(area.MidX, area.Top), new SKPoint(area.MidX, area.Bottom), [top, bottom], SKShaderTileMode.Clamp),
    };

    /// <summary>A radial gradient from a light point, for discs that should look rounded.</summary>
    public static SKPaint Radial(SKPoint centre, float radius, SKColor inner, SKColor outer) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateRadialGradient(centre, radius, [inner, outer], SKShaderTileMode.Clamp),
    };

    /// <summary>A blurred dark copy of <paramref name="path"/>, moved down: the soft shadow under a raised shape.</summary>
    public static void Shadow(SKCanvas canvas, SKPath path, float down, float blur, byte alpha)
    {
        using var paint = Fill(new SKColor(20, 40, 70, alpha));
        paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur);
        canvas.Save();
        canvas.Translate(0, down);
        canvas.DrawPath(path, paint);
        canvas.Restore();
    }

    /// <summary>A light sheen over the upper part of a shape, clipped to it.</summary>
    public static void Gloss(SKCanvas canvas, SKPath shape, SKRect area, float share = 0.5f, byte alpha = 90)
    {
        canvas.Save();
        canvas.ClipPath(shape, antialias: true);
        var top = new SKRect(area.Left, area.Top, area.Right, area.Top + area.Height * share);
        using var paint = Vertical(top, new SKColor(255, 255, 255, alpha), new SKColor(255, 255, 255, 0));
        canvas.DrawRect(top, paint);
        canvas.Restore();
    }

    public static SKPath RoundRect(SKRect r, float radius)
    {
        using var path = new SKPathBuilder();
        path.AddRoundRect(r, radius, radius);
        return path.Detach();
    }

    public static SKPath Circle(float x, float y, float radius)
    {
        using var path = new SKPathBuilder();
        path.AddCircle(x, y, radius);
        return path.Detach();
    }

    /// <summary>Shadow, vertical gradient, gloss and outline: the look of every raised button and card.</summary>
    public static void Raised(SKCanvas canvas, SKPath shape, SKRect area, SKColor top, SKColor bottom, SKColor outline, float outlineWidth, float shadowDown = 6, float shadowBlur = 6, byte shadowAlpha = 80, byte gloss = 90)
    {
        Shadow(canvas, shape, shadowDown, shadowBlur, shadowAlpha);
        using (var fill = Vertical(area, top, bottom)) canvas.DrawPath(shape, fill);
        if (gloss > 0) Gloss(canvas, shape, area, 0.5f, gloss);
        using var line = Stroke(outline, outlineWidth);
        canvas.DrawPath(shape, line);
    }

    /// <summary>A "$" sign as strokes, centred on (x, y) with the given height; no font needed.</summary>
    public static SKPath Dollar(float x, float y, float height)
    {
        var h = height / 2;
        var w = height * 0.32f;
        using var path = new SKPathBuilder();
        // The S: upper bowl from the top right round to the middle, lower bowl from the middle round to the bottom left.
        path.MoveTo(x + w, y - h * 0.62f);
        path.CubicTo(x + w * 0.6f, y - h * 0.9f, x - w * 1.1f, y - h * 0.95f, x - w, y - h * 0.38f);
        path.CubicTo(x - w * 0.9f, y - h * 0.02f, x + w * 0.9f, y - h * 0.05f, x + w, y + h * 0.38f);
        path.CubicTo(x + w * 1.1f, y + h * 0.95f, x - w * 0.6f, y + h * 0.9f, x - w, y + h * 0.62f);
        path.MoveTo(x, y - h);
        path.LineTo(x, y + h);
        return path.Detach();
    }
}
