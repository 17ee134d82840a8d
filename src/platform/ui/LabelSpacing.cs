using System.Numerics;

namespace Velmora.Platform.Ui;

/// <summary>
/// Keeps screen labels apart: each label claims its box, nearest first, and one whose box overlaps
/// a box already claimed is left out, so labels seen edge-on along a slope never run together.
/// Reused frame after frame without allocating.
/// </summary>
public sealed class LabelSpacing
{
    private readonly List<UiRect> claimed = [];

    public void Clear() => claimed.Clear();

    /// <summary>Claims <paramref name="box"/> and returns true when it overlaps no box claimed since the last <see cref="Clear"/>.</summary>
    public bool TryClaim(UiRect box)
    {
        foreach (var other in claimed)
            if (box.X < other.X + other.Width && other.X < box.X + box.Width && box.Y < other.Y + other.Height && other.Y < box.Y + box.Height)
                return false;
        claimed.Add(box);
        return true;
    }

    /// <summary>The box of a one-line label of <paramref name="size"/> drawn at <paramref name="anchor"/> (y down) with <paramref name="alignment"/> around it.</summary>
    public static UiRect Box(Vector2 anchor, Vector2 size, TextAlignment alignment)
    {
        var column = (int)alignment % 3;
        var row = (int)alignment / 3;
        var x = anchor.X - size.X * column * 0.5f;
        var y = anchor.Y - size.Y * row * 0.5f;
        return new UiRect(x, y, size.X, size.Y);
    }
}
