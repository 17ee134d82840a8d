using System.Numerics;

namespace Velmora.Platform.Ui;

/// <summary>
/// The 1080 × 1920 portrait frame that layouts are made in, and how it fits a screen of any size:
/// scaled uniformly to the largest size that fits, centred, with bars on the spare sides.
/// </summary>
public static class ReferenceFrame
{
    public const float Width = 1080f;
    public const float Height = 1920f;
    public static Vector2 Size => new(Width, Height);

    /// <summary>The uniform scale and the top-left offset (screen pixels) of the frame on a screen.</summary>
    public static (float Scale, Vector2 Offset) Fit(Vector2 screenSize)
    {
        if (screenSize.X <= 0 || screenSize.Y <= 0) return (1f, Vector2.Zero);
        var scale = MathF.Min(screenSize.X / Width, screenSize.Y / Height);
        var offset = (screenSize - Size * scale) * 0.5f;
        return (scale, offset);
    }

    public static Vector2 ScreenToReference(Vector2 screen, Vector2 screenSize)
    {
        var (scale, offset) = Fit(screenSize);
        return (screen - offset) / scale;
    }

    public static Vector2 ReferenceToScreen(Vector2 reference, Vector2 screenSize)
    {
        var (scale, offset) = Fit(screenSize);
        return reference * scale + offset;
    }
}
