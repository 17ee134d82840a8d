/*
 * Converts platform colours to Raylib's byte colour or to a plain float vector.
 */
namespace Velmora.Desktop.Rendering;

internal static class ColorConvert
{
    /// <summary>
    /// The cast truncates, so adding 0.5 rounds to nearest (0.5 becomes 128); clamping first stops
    /// channels outside 0 to 1 from wrapping.
    /// </summary>
    public static Raylib_cs.Color ToRaylib(this Platform.Core.Color c, float alpha = 1f) => new(
        (byte)Math.Clamp(c.R * 255f + 0.5f, 0f, 255f),
        (byte)Math.Clamp(c.G * 255f + 0.5f, 0f, 255f),
        (byte)Math.Clamp(c.B * 255f + 0.5f, 0f, 255f),
        (byte)Math.Clamp(c.A * alpha * 255f + 0.5f, 0f, 255f));

    /// <summary>
    /// Drops alpha and does not clamp, so values above 1 pass through.
    /// </summary>
    public static System.Numerics.Vector3 Rgb(this Platform.Core.Color c) => new(c.R, c.G, c.B);
}
