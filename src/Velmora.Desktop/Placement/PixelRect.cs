namespace Velmora.Desktop.Placement;

/// <summary>A rectangle of whole pixels on the desktop, from its top-left corner.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;
    public bool IsLandscape => Width >= Height;

    /// <summary>The part both rectangles cover; empty (0 × 0) where they do not meet.</summary>
    public PixelRect Intersect(PixelRect other)
    {
        int left = Math.Max(X, other.X), top = Math.Max(Y, other.Y);
        int right = Math.Min(Right, other.Right), bottom = Math.Min(Bottom, other.Bottom);
        return right > left && bottom > top ? new PixelRect(left, top, right - left, bottom - top) : default;
    }

    public PixelRect Offset(int dx, int dy) => this with { X = X + dx, Y = Y + dy };

    public override string ToString() => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{Width}x{Height} at {X},{Y}");
}

/// <summary>One screen as the window system reports it: its name, the desktop it covers, and the part windows may take (without panels and docks).</summary>
public readonly record struct Screen(string Name, PixelRect Bounds, PixelRect WorkArea);
