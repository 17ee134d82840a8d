using Raylib_cs;

namespace Velmora.Desktop.Rendering;

/// <summary>
/// Glyph atlases by font file, size and characters, each loaded once: the regular and bold chains
/// end in the same fallback font with the same characters, and share its atlas. Once an atlas is
/// on the GPU, the per-glyph bitmaps Raylib keeps beside it are freed; drawing reads only the atlas.
/// </summary>
public sealed unsafe class FontAtlases : IDisposable
{
    private readonly Dictionary<string, Font> loaded = new(StringComparer.Ordinal);

    /// <summary>Atlases loaded so far.</summary>
    public int Count => loaded.Count;

    public Font Get(string file, IReadOnlyList<int> codepoints, int size)
    {
        var key = string.Join(',', [file, size, .. codepoints]);
        if (loaded.TryGetValue(key, out var font)) return font;
        // Raylib reads the file itself and frees it after rasterising, so the font file is never held in managed memory.
        var cps = codepoints.ToArray();
        font = Raylib.LoadFontEx(file, size, cps, cps.Length);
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
    }
}
