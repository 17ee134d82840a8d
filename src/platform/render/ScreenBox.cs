namespace Velmora.Platform.Render;

/// <summary>
/// An axis-aligned box of picture pixels, top-left origin, y down, from (<see cref="MinX"/>, <see cref="MinY"/>)
/// to (<see cref="MaxX"/>, <see cref="MaxY"/>); <see cref="Empty"/> holds nothing and is the start of a union.
/// </summary>
public readonly record struct ScreenBox(float MinX, float MinY, float MaxX, float MaxY)
{
    public static readonly ScreenBox Empty = new(float.PositiveInfinity, float.PositiveInfinity, float.NegativeInfinity, float.NegativeInfinity);

    public bool IsEmpty => !(MaxX > MinX && MaxY > MinY);
    public float Width => IsEmpty ? 0 : MaxX - MinX;
    public float Height => IsEmpty ? 0 : MaxY - MinY;

    public ScreenBox Union(ScreenBox other) =>
        other.IsEmpty ? this : IsEmpty ? other
        : new(MathF.Min(MinX, other.MinX), MathF.Min(MinY, other.MinY), MathF.Max(MaxX, other.MaxX), MathF.Max(MaxY, other.MaxY));

    public bool Overlaps(ScreenBox other) =>
        !IsEmpty && !other.IsEmpty && MinX < other.MaxX && other.MinX < MaxX && MinY < other.MaxY && other.MinY < MaxY;

    /// <summary>Grown by <paramref name="margin"/> on every side; empty stays empty.</summary>
    public ScreenBox Expanded(float margin) => IsEmpty ? this : new(MinX - margin, MinY - margin, MaxX + margin, MaxY + margin);

    /// <summary>The whole pixels this box touches inside a picture of <paramref name="width"/> × <paramref name="height"/>: x, y, width, height; all zero when none.</summary>
    public (int X, int Y, int Width, int Height) Pixels(int width, int height)
    {
        if (IsEmpty) return default;
        var x0 = (int)Math.Clamp(MathF.Floor(MinX), 0, width);
        var y0 = (int)Math.Clamp(MathF.Floor(MinY), 0, height);
        var x1 = (int)Math.Clamp(MathF.Ceiling(MaxX), 0, width);
        var y1 = (int)Math.Clamp(MathF.Ceiling(MaxY), 0, height);
        return x1 > x0 && y1 > y0 ? (x0, y0, x1 - x0, y1 - y0) : default;
    }
}
