using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Hosting;

namespace Velmora.Platform.Ui;

/// <summary>
/// The frame layouts are made in, and how it fits a screen of any size: 1080 × 1920 on a screen
/// taller than wide (or square), 1920 × 1080 on one wider than tall, scaled uniformly to the largest
/// size that fits, centred, with bars on the spare sides. The frame follows the host's screen
/// (<see cref="Follow"/>, which <see cref="Input.InputState.ScreenSize"/> calls): when the screen
/// turns from one shape to the other, every template's landscape values are applied or taken back
/// (<see cref="OrientationValues"/>) and every text is laid out again.
/// </summary>
public static class ReferenceFrame
{
    /// <summary>The frame's short side: a portrait frame's width, a landscape one's height.</summary>
    public const float ShortSide = 1080f;

    /// <summary>The frame's long side.</summary>
    public const float LongSide = 1920f;

    private sealed class State
    {
        public bool Landscape;
        public int Version;
    }

    private static readonly HostLocal<State> Current = new(static () => new State());

    /// <summary>True while the host's screen is wider than tall.</summary>
    public static bool IsLandscape => Current.Value.Landscape;

    public static float Width => IsLandscape ? LongSide : ShortSide;
    public static float Height => IsLandscape ? ShortSide : LongSide;
    public static Vector2 Size => new(Width, Height);

    /// <summary>Counts the frame's changes of shape; whatever is laid out in the frame compares it with the one it was laid out at.</summary>
    public static int Version => Current.Value.Version;

    /// <summary>True for a screen wider than it is tall: the shape that takes the landscape frame.</summary>
    public static bool IsLandscapeScreen(Vector2 screenSize) => screenSize.X > screenSize.Y && screenSize.Y > 0;

    /// <summary>
    /// Takes the frame of <paramref name="screenSize"/>'s shape. A change of shape applies (or takes
    /// back) the landscape values of every object built from a template, before anything reads the new frame.
    /// </summary>
    public static void Follow(Vector2 screenSize)
    {
        if (screenSize.X <= 0 || screenSize.Y <= 0) return;
        var state = Current.Value;
        var landscape = IsLandscapeScreen(screenSize);
        if (landscape == state.Landscape) return;
        state.Landscape = landscape;
        state.Version++;
        OrientationValues.Apply(landscape);
    }

    /// <summary>The uniform scale and the top-left offset (screen pixels) of the current frame on a screen.</summary>
    public static (float Scale, Vector2 Offset) Fit(Vector2 screenSize)
    {
        if (screenSize.X <= 0 || screenSize.Y <= 0) return (1f, Vector2.Zero);
        var size = Size;
        var scale = MathF.Min(screenSize.X / size.X, screenSize.Y / size.Y);
        var offset = (screenSize - size * scale) * 0.5f;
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

    /// <summary>The whole screen in frame coordinates (y down): the frame itself and the bars beside it, for what must cover the window.</summary>
    public static UiRect Visible(Vector2 screenSize)
    {
        var (scale, offset) = Fit(screenSize);
        return new UiRect(-offset.X / scale, -offset.Y / scale, screenSize.X / scale, screenSize.Y / scale);
    }
}
