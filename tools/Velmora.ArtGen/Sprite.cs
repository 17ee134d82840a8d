using SkiaSharp;

namespace Velmora.ArtGen;

/// <summary>One generated image: its resource name (under Images/), its size in pixels and how it is drawn.</summary>
internal sealed record Sprite(string Name, int Width, int Height, Action<SKCanvas> Paint);

internal static class SpriteTable
{
    public static IReadOnlyList<Sprite> All { get; } =
    [
        .. Buttons.All,
        .. Cards.All,
        .. Icons.All,
        .. HintHand.All,
        .. Backdrops.All,
        .. Splash.All,
    ];
}
