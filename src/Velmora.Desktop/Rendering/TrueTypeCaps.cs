using System.Buffers.Binary;

namespace Velmora.Desktop.Rendering;

/// <summary>
/// How tall a font's capitals stand against the size it is drawn at: the top of its "H" outline
/// (the glyph table's own bounds), over the ascent-to-descent height the rasteriser scales to the size.
/// </summary>
public static class TrueTypeCaps
{
    /// <summary>The cap height of the .ttf at <paramref name="path"/> as a share of the drawn size.</summary>
    public static float Share(string path)
    {
        var name = Path.GetFileName(path);
        var ttf = File.ReadAllBytes(path);
        var glyph = TrueTypeCoverage.Read(ttf, name).GlyphIndex('H');
        if (glyph == 0) throw new InvalidDataException($"font {name} has no \"H\" to measure its capitals by");
        int head = Table(ttf, "head", name), hhea = Table(ttf, "hhea", name), loca = Table(ttf, "loca", name), glyf = Table(ttf, "glyf", name);
        var longOffsets = S16(ttf, head + 50) != 0;
        var at = glyf + (longOffsets ? (int)BinaryPrimitives.ReadUInt32BigEndian(ttf.AsSpan(loca + glyph * 4)) : U16(ttf, loca + glyph * 2) * 2);
        var height = S16(ttf, hhea + 4) - S16(ttf, hhea + 6);
        if (height <= 0 || at + 10 > ttf.Length) throw new InvalidDataException($"font {name}: its line height or its \"H\" cannot be read");
        return S16(ttf, at + 8) / (float)height;
    }

    private static int Table(byte[] ttf, string tag, string name)
    {
        var count = U16(ttf, 4);
        for (var i = 0; i < count; i++)
        {
            var rec = 12 + i * 16;
            if (rec + 16 > ttf.Length) break;
            if (ttf[rec] == tag[0] && ttf[rec + 1] == tag[1] && ttf[rec + 2] == tag[2] && ttf[rec + 3] == tag[3])
                return (int)BinaryPrimitives.ReadUInt32BigEndian(ttf.AsSpan(rec + 8));
        }
        throw new InvalidDataException($"font {name} has no {tag} table");
    }

    private static int U16(byte[] b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b.AsSpan(at));
    private static short S16(byte[] b, int at) => BinaryPrimitives.ReadInt16BigEndian(b.AsSpan(at));
}
