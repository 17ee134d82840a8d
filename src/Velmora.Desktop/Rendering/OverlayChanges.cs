using Raylib_cs;
using Velmora.Platform.Render;

namespace Velmora.Desktop.Rendering;

/// <summary>What decides an overlay item's pixels besides its box: its colour, its sprite or text, its layout and size.</summary>
internal readonly record struct DrawnLook(uint Tint, string? Name, object? Layout, int Builds, float Size, int Serial)
{
    // Held packed: the window library's colour has no equality of its own, and comparing it would box it every frame.
    public static uint Rgba(Color c) => (uint)(c.R << 24 | c.G << 16 | c.B << 8 | c.A);
}

/// <summary>
/// The things drawn over the scene (images, texts, interface particles, world labels), each as it
/// looked this frame, against the frame before: the window's pixels that changed are the boxes of the
/// items that differ, where they were and where they are. Items are compared in drawing order; a
/// frame that draws more or fewer of them counts every box of both frames as changed.
/// </summary>
internal sealed class OverlayChanges
{
    private readonly record struct Item(object Source, ScreenBox Box, DrawnLook Look);

    private List<Item> last = [];
    private List<Item> now = [];

    /// <summary>Starts this frame's list.</summary>
    public void Begin() => now.Clear();

    public void Add(object source, ScreenBox box, in DrawnLook look)
    {
        if (!box.IsEmpty) now.Add(new Item(source, box, look));
    }

    /// <summary>Ends this frame's list: the window pixels whose overlay changed since the last, in one box.</summary>
    public ScreenBox End()
    {
        var box = ScreenBox.Empty;
        if (now.Count != last.Count)
        {
            foreach (var item in now) box = box.Union(item.Box);
            foreach (var item in last) box = box.Union(item.Box);
        }
        else
        {
            for (var i = 0; i < now.Count; i++)
                if (!now[i].Equals(last[i])) box = box.Union(now[i].Box).Union(last[i].Box);
        }
        (last, now) = (now, last);
        return box;
    }
}
