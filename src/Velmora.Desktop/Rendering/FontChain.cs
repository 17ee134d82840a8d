using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Velmora.Desktop.Rendering;

/// <summary>A font file of the chain, and the characters it is allowed to draw (null: any it has).</summary>
/// <param name="File">The TrueType file.</param>
/// <param name="Only">The characters it may draw; null for any it has.</param>
/// <param name="Embolden">
/// How far its glyphs' strokes are spread when drawn, as a share of the size (0: drawn as they are):
/// a face with no bold cut, or a lighter one, is thickened to weigh as the bold faces beside it.
/// </param>
public sealed record FontFace(string File, Func<int, bool>? Only = null, float Embolden = 0f);

/// <summary>
/// Several fonts used as one: each character is drawn by the first font of the chain that has it,
/// each font loaded with only the characters it draws. Characters no font has draw as "?".
/// </summary>
public sealed class FontChain : IDisposable
{
    private readonly Font[] fonts;
    private readonly string[] files;
    private readonly float[] embolden;
    private readonly Dictionary<int, int> fontOf = [];
    private readonly Dictionary<int, float> advanceOf = [];
    private readonly HashSet<int> reportedMissing = [];

    private readonly FontAtlases? owned;
    private readonly FontAtlases atlases;
    private readonly List<int>[] perFont;
    private readonly bool[] measured;
    private readonly bool[] loaded;

    /// <summary>
    /// Loads each face's atlas through <paramref name="atlases"/> when given (shared with other chains),
    /// else through its own. Needs no window: each face's glyphs are rasterised the first time one of
    /// its characters is measured, and its atlas is uploaded the first time one is drawn, so a game
    /// played in a Latin language never rasterises the Hangul and Han fonts, and text is measured
    /// headless with the numbers the window draws with.
    /// </summary>
    public FontChain(IReadOnlyList<FontFace> faces, IEnumerable<int> codepoints, int baseSize, FontAtlases? atlases = null)
    {
        BaseSize = baseSize;
        this.atlases = atlases ?? (owned = new FontAtlases());
        var coverage = faces.Select(f => TrueTypeCoverage.ReadFile(f.File)).ToArray();
        perFont = faces.Select(_ => new List<int>()).ToArray();
        foreach (var cp in codepoints)
            for (var i = 0; i < faces.Count; i++)
            {
                if (faces[i].Only is { } only && !only(cp)) continue;
                if (!coverage[i].Has(cp)) continue;
                fontOf[cp] = i;
                perFont[i].Add(cp);
                break;
            }
        if (!fontOf.ContainsKey('?')) { fontOf['?'] = 0; perFont[0].Add('?'); }
        fonts = new Font[faces.Count];
        measured = new bool[faces.Count];
        loaded = new bool[faces.Count];
        files = [.. faces.Select(f => f.File)];
        embolden = [.. faces.Select(f => f.Embolden)];
        Missing = [.. codepoints.Where(cp => !fontOf.ContainsKey(cp))];
    }

    /// <summary>Rasterises the first face's glyphs ahead of their first use; any thread, no window needed.</summary>
    public void Prefetch()
    {
        if (perFont[0].Count > 0) atlases.Rasterize(files[0], perFont[0], BaseSize);
    }

    /// <summary>Faces whose atlas is uploaded so far (each the first time one of its characters is drawn).</summary>
    public int LoadedFaces => loaded.Count(l => l);

    /// <summary>Faces whose glyphs are measured so far (each the first time one of its characters is measured or drawn).</summary>
    public int MeasuredFaces => measured.Count(m => m);

    // Raylib finds a glyph by a linear search; each advance is looked up once here instead of per character drawn.
    private void Measure(int face)
    {
        if (measured[face]) return;
        measured[face] = true;
        var list = perFont[face];
        if (list.Count == 0) return;
        var advances = atlases.Advances(files[face], list, BaseSize);
        for (var i = 0; i < list.Count; i++) advanceOf[list[i]] = advances[i];
    }

    private void Load(int face)
    {
        if (loaded[face]) return;
        loaded[face] = true;
        var list = perFont[face];
        // A font that draws nothing is not loaded: Raylib's atlas packing misbehaves on a near-empty set.
        if (list.Count == 0) return;
        fonts[face] = atlases.Get(files[face], list, BaseSize);
    }

    public int BaseSize { get; }

    /// <summary>The characters the atlas of font <paramref name="file"/> holds (a replay builds the same atlas); empty for a file not in the chain.</summary>
    public IReadOnlyList<int> AtlasCodepoints(string file)
    {
        var i = Array.IndexOf(files, file);
        return i >= 0 ? perFont[i] : [];
    }

    /// <summary>Characters asked for that no font of the chain has.</summary>
    public IReadOnlyList<int> Missing { get; }

    /// <summary>True when <paramref name="codepoint"/> is drawn by a font of the chain, not as "?".</summary>
    public bool Covers(int codepoint) => fontOf.ContainsKey(codepoint);

    public float MeasureLine(ReadOnlySpan<char> line, float size)
    {
        var width = 0f;
        foreach (var rune in line.EnumerateRunes()) width += Advance(Resolve(rune.Value), size);
        return width;
    }

    /// <summary>How tall the first face's capitals stand at a size of one (its digits stand as tall): the one every script's digits and Latin capitals come from.</summary>
    public float CapShare => capShare ??= TrueTypeCaps.Share(files[0]);

    private float? capShare;

    /// <summary>Draws one line with its top-left corner at <paramref name="at"/>.</summary>
    public void DrawLine(IDrawing draw, ReadOnlySpan<char> line, Vector2 at, float size, Color color)
    {
        var x = at.X;
        foreach (var rune in line.EnumerateRunes())
        {
            var (font, cp) = Resolve(rune.Value);
            if (!loaded[font]) Load(font);
            if (cp != ' ')
            {
                var face = new DrawnFont(files[font], fonts[font]);
                draw.Glyph(face, cp, new Vector2(x, at.Y), size, color);
                // Twice more a little to its right: stems thicken as a bold cut's do, while the bars,
                // stacked close in dense Han characters, keep their gaps open.
                if (embolden[font] > 0f)
                {
                    var spread = size * embolden[font];
                    draw.Glyph(face, cp, new Vector2(x + spread * 0.5f, at.Y), size, color);
                    draw.Glyph(face, cp, new Vector2(x + spread, at.Y), size, color);
                }
            }
            x += Advance((font, cp), size);
        }
    }

    private (int Font, int Codepoint) Resolve(int cp)
    {
        if (fontOf.TryGetValue(cp, out var f))
        {
            if (!measured[f]) Measure(f);
            return (f, cp);
        }
        if (reportedMissing.Add(cp)) Platform.Core.Log.Warning($"no font has a glyph for U+{cp:X4} ({new Rune(cp)}); drawn as \"?\"");
        var q = fontOf['?'];
        if (!measured[q]) Measure(q);
        return (q, '?');
    }

    private float Advance((int Font, int Codepoint) g, float size) => advanceOf[g.Codepoint] * size;

    /// <summary>Frees the atlases only when this chain loaded them itself; shared ones go with their owner.</summary>
    public void Dispose() => owned?.Dispose();
}
