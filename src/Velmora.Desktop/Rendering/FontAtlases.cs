using System.Collections.Concurrent;
using Raylib_cs;

namespace Velmora.Desktop.Rendering;

/// <summary>
/// Glyph atlases by font file, size and characters, each loaded once: the regular and bold chains
/// end in the same fallback font with the same characters, and share its atlas. Rasterising the
/// glyphs needs no window and may run on another thread ahead of time (<see cref="Rasterize"/>);
/// packing them into an atlas and uploading it happens on the window's thread (<see cref="Get"/>).
/// Once an atlas is on the GPU, the per-glyph bitmaps Raylib keeps beside it are freed; drawing
/// reads only the atlas. The steps and their arguments are Raylib's own font loading, split in two.
/// </summary>
public sealed unsafe class FontAtlases : IDisposable
{
    // Raylib's padding around each glyph of a TrueType atlas.
    private const int Padding = 4;

    private readonly Dictionary<string, Font> loaded = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, (IntPtr Glyphs, int Count)> rasterised = new(StringComparer.Ordinal);

    /// <summary>Atlases loaded so far.</summary>
    public int Count => loaded.Count;

    private static string Key(string file, IReadOnlyList<int> codepoints, int size) => string.Join(',', [file, size, .. codepoints]);

    /// <summary>Rasterises the glyphs of an atlas ahead of <see cref="Get"/>; safe on any thread, needs no window.</summary>
    public void Rasterize(string file, IReadOnlyList<int> codepoints, int size) => Rasterised(Key(file, codepoints, size), file, codepoints, size);

    // The glyphs rasterised for an atlas not loaded yet; when two threads race, the first one's stay.
    private GlyphInfo* Rasterised(string key, string file, IReadOnlyList<int> codepoints, int size)
    {
        if (rasterised.TryGetValue(key, out var ready)) return (GlyphInfo*)ready.Glyphs;
        var glyphs = LoadGlyphs(file, codepoints, size);
        if (rasterised.TryAdd(key, ((IntPtr)glyphs, codepoints.Count))) return glyphs;
        Raylib.UnloadFontData(glyphs, codepoints.Count);
        return (GlyphInfo*)rasterised[key].Glyphs;
    }

    /// <summary>
    /// How far each character steps the pen at a size of one, in the order given, as drawing steps
    /// it: the rasteriser's whole-pixel advance at the atlas size, or the glyph's width where it gives
    /// none. Needs no window, so text is laid out with the same numbers with or without one.
    /// </summary>
    public float[] Advances(string file, IReadOnlyList<int> codepoints, int size)
    {
        var key = Key(file, codepoints, size);
        var advances = new float[codepoints.Count];
        if (loaded.TryGetValue(key, out var font))
        {
            for (var i = 0; i < advances.Length; i++)
                advances[i] = (font.Glyphs[i].AdvanceX != 0 ? font.Glyphs[i].AdvanceX : font.Recs[i].Width) / size;
            return advances;
        }
        var glyphs = Rasterised(key, file, codepoints, size);
        for (var i = 0; i < advances.Length; i++)
            advances[i] = (glyphs[i].AdvanceX != 0 ? glyphs[i].AdvanceX : glyphs[i].Image.Width) / (float)size;
        return advances;
    }

    // The file is read into native memory and freed after rasterising, so it is never held in managed memory.
    private static GlyphInfo* LoadGlyphs(string file, IReadOnlyList<int> codepoints, int size)
    {
        byte* data;
        int dataSize;
        try
        {
            data = FileBytes.ReadNative(file, out dataSize);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"font {file} could not be read: {e.Message}", e);
        }
        try
        {
            var cps = codepoints.ToArray();
            fixed (int* c = cps) return Raylib.LoadFontData(data, dataSize, size, c, cps.Length, FontType.Default);
        }
        finally
        {
            FileBytes.Free(data);
        }
    }

    public Font Get(string file, IReadOnlyList<int> codepoints, int size)
    {
        var key = Key(file, codepoints, size);
        if (loaded.TryGetValue(key, out var font)) return font;
        var glyphs = rasterised.TryRemove(key, out var ready) ? (GlyphInfo*)ready.Glyphs : LoadGlyphs(file, codepoints, size);
        font = new Font { BaseSize = size, GlyphCount = codepoints.Count, GlyphPadding = Padding, Glyphs = glyphs };
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Count, size, Padding, 0);
        font.Recs = recs;
        font.Texture = Raylib.LoadTextureFromImage(atlas);
        Raylib.UnloadImage(atlas);
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        for (var i = 0; i < font.GlyphCount; i++)
        {
            Raylib.UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = default;
        }
        loaded[key] = font;
        return font;
    }

    public void Dispose()
    {
        foreach (var f in loaded.Values)
            if (f.GlyphCount > 0) Raylib.UnloadFont(f);
        loaded.Clear();
        foreach (var (glyphs, count) in rasterised.Values)
            Raylib.UnloadFontData((GlyphInfo*)glyphs, count);
        rasterised.Clear();
    }
}
