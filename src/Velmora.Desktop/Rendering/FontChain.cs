using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Velmora.Desktop.Rendering;

/// <summary>A font file of the chain, and the characters it is allowed to draw (null: any it has).</summary>
public sealed record FontFace(string File, Func<int, bool>? Only = null);

/// <summary>
/// Several fonts used as one: each character is drawn by the first font of the chain that has it,
/// each font loaded with only the characters it draws. Characters no font has draw as "?".
/// </summary>
public sealed class FontChain : IDisposable
{
    private readonly Font[] fonts;
    private readonly string[] files;
    private readonly Dictionary<int, int> fontOf = [];
    private readonly Dictionary<int, float> advanceOf = [];
    private readonly HashSet<int> reportedMissing = [];

    private readonly FontAtlases? owned;

    /// <summary>Loads each face's atlas through <paramref name="atlases"/> when given (shared with other chains), else through its own.</summary>
    public FontChain(IReadOnlyList<FontFace> faces, IEnumerable<int> codepoints, int baseSize, FontAtlases? atlases = null)
    {
        BaseSize = baseSize;
        if (atlases == null) atlases = owned = new FontAtlases();
        var coverage = faces.Select(f => TrueTypeCoverage.ReadFile(f.File)).ToArray();
        var perFont = faces.Select(_ => new List<int>()).ToArray();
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
        files = [.. faces.Select(f => f.File)];
        for (var i = 0; i < faces.Count; i++)
        {
            var list = perFont[i];
            // A font that draws nothing is not loaded: Raylib's atlas packing misbehaves on a near-empty set.
            if (list.Count == 0) continue;
            fonts[i] = atlases.Get(faces[i].File, list, baseSize);
        }
        // Raylib finds a glyph by a linear search; look each advance up once here instead of per character drawn.
        foreach (var (cp, f) in fontOf)
        {
            var font = fonts[f];
            var info = Raylib.GetGlyphInfo(font, cp);
            advanceOf[cp] = (info.AdvanceX != 0 ? info.AdvanceX : Raylib.GetGlyphAtlasRec(font, cp).Width) / (float)font.BaseSize;
        }
        Missing = [.. codepoints.Where(cp => !fontOf.ContainsKey(cp))];
    }

    public int BaseSize { get; }

    /// <summary>Hears each glyph drawn when set (a benchmark's replay); null in play.</summary>
    public IDrawRecorder? Recorder { get; set; }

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

    /// <summary>Draws one line with its top-left corner at <paramref name="at"/>.</summary>
    public void DrawLine(ReadOnlySpan<char> line, Vector2 at, float size, Color color)
    {
        var x = at.X;
        foreach (var rune in line.EnumerateRunes())
        {
            var (font, cp) = Resolve(rune.Value);
            if (cp != ' ')
            {
                Raylib.DrawTextCodepoint(fonts[font], cp, new Vector2(x, at.Y), size, color);
                Recorder?.Glyph(files[font], cp, new Vector2(x, at.Y), size, color);
            }
            x += Advance((font, cp), size);
        }
    }

    private (int Font, int Codepoint) Resolve(int cp)
    {
        if (fontOf.TryGetValue(cp, out var f)) return (f, cp);
        if (reportedMissing.Add(cp)) Platform.Core.Log.Warning($"no font has a glyph for U+{cp:X4} ({new Rune(cp)}); drawn as \"?\"");
        return (fontOf['?'], '?');
    }

    private float Advance((int Font, int Codepoint) g, float size) => advanceOf[g.Codepoint] * size;

    /// <summary>Frees the atlases only when this chain loaded them itself; shared ones go with their owner.</summary>
    public void Dispose() => owned?.Dispose();
}
