using System.Buffers.Binary;

namespace Velmora.Desktop.Rendering;

/// <summary>
/// Which characters a TrueType font has glyphs for, read from its character map (formats 4 and 12).
/// The host needs this to give each character to the first font of the fallback chain that draws it.
/// </summary>
public sealed class TrueTypeCoverage
{
    private readonly byte[] data;
    /// <summary>
    /// Byte position within data, which is the whole font after Read but only the map after
    /// ReadFile.
    /// </summary>
    private readonly int subtable;
    private readonly int format;

    private TrueTypeCoverage(byte[] data, int subtable, int format)
    {
        this.data = data;
        this.subtable = subtable;
        this.format = format;
    }

    /// <summary>Reads the character map of a .ttf; fails with a message for collections and unreadable files.</summary>
    public static TrueTypeCoverage Read(byte[] ttf, string name)
    {
        if (ttf.Length < 12) throw new InvalidDataException($"font {name} is too short to be a TrueType file");
        if (ttf[0] == 't' && ttf[1] == 't' && ttf[2] == 'c' && ttf[3] == 'f')
            throw new InvalidDataException($"font {name} is a font collection (.ttc); ship a single .ttf");
        var numTables = U16(ttf, 4);
        var cmap = -1;
        for (var i = 0; i < numTables; i++)
        {
            // Records of 16 bytes follow the 12-byte header, with the table's file offset 8 bytes
            // in: record 2 starts at 44 and its offset is at 52.
            var rec = 12 + i * 16;
            if (rec + 16 > ttf.Length) break;
            if (ttf[rec] == 'c' && ttf[rec + 1] == 'm' && ttf[rec + 2] == 'a' && ttf[rec + 3] == 'p') { cmap = (int)U32(ttf, rec + 8); break; }
        }
        if (cmap < 0) throw new InvalidDataException($"font {name} has no character map");
        return FromMap(ttf, cmap, name);
    }

    /// <summary>
    /// Reads the character map of a .ttf file from disk, holding only its table directory and the map
    /// itself: CJK fonts run to megabytes, and their outlines are not needed to know what they cover.
    /// </summary>
    public static TrueTypeCoverage ReadFile(string path)
    {
        var name = Path.GetFileName(path);
        using var file = File.OpenRead(path);
        var header = new byte[12];
        if (file.ReadAtLeast(header, 12, throwOnEndOfStream: false) < 12) throw new InvalidDataException($"font {name} is too short to be a TrueType file");
        if (header[0] == 't' && header[1] == 't' && header[2] == 'c' && header[3] == 'f')
            throw new InvalidDataException($"font {name} is a font collection (.ttc); ship a single .ttf");
        var directory = new byte[U16(header, 4) * 16];
        // A short read is accepted here; the loop below visits only records that arrived whole.
        var read = file.ReadAtLeast(directory, directory.Length, throwOnEndOfStream: false);
        for (var rec = 0; rec + 16 <= read; rec += 16)
        {
            if (directory[rec] != 'c' || directory[rec + 1] != 'm' || directory[rec + 2] != 'a' || directory[rec + 3] != 'p') continue;
            long offset = U32(directory, rec + 8), length = U32(directory, rec + 12);
            // The sum is taken in long so that two large 32-bit values cannot wrap. A map reaching
            // past the end of the file is reported as no map.
            if (offset + length > file.Length || length > int.MaxValue) break;
            var map = new byte[length];
            file.Position = offset;
            file.ReadExactly(map);
            return FromMap(map, 0, name);
        }
        throw new InvalidDataException($"font {name} has no character map");
    }

    private static TrueTypeCoverage FromMap(byte[] ttf, int cmap, string name)
    {
        int best = -1, bestFormat = 0;
        var count = U16(ttf, cmap + 2);
        for (var i = 0; i < count; i++)
        {
            // Subtable offsets count from the start of the map, so the same arithmetic serves both
            // kinds of buffer.
            var rec = cmap + 4 + i * 8;
            int platform = U16(ttf, rec), encoding = U16(ttf, rec + 2);
            var offset = cmap + (int)U32(ttf, rec + 4);
            var fmt = U16(ttf, offset);
            // Platform 0 is Unicode; platform 3 is Windows, where encoding 1 covers 16-bit
            // characters and 10 the full range.
            var unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            // A full-range map (format 12) wins over the 16-bit one.
            if (fmt == 12 && bestFormat != 12) { best = offset; bestFormat = 12; }
            else if (fmt == 4 && bestFormat == 0) { best = offset; bestFormat = 4; }
        }
        if (best < 0) throw new InvalidDataException($"font {name} has no Unicode character map");
        return new TrueTypeCoverage(ttf, best, bestFormat);
    }

    public bool Has(int codepoint) => GlyphIndex(codepoint) != 0;

    /// <summary>The glyph the map gives <paramref name="codepoint"/>; 0, the missing glyph, when it has none.</summary>
    public int GlyphIndex(int codepoint) => format == 12 ? Glyph12(codepoint) : Glyph4(codepoint);

    private int Glyph12(int cp)
    {
        var groups = (int)U32(data, subtable + 12);
        int lo = 0, hi = groups - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            var g = subtable + 16 + mid * 12;
            long start = U32(data, g), end = U32(data, g + 4);
            if (cp < start) hi = mid - 1;
            else if (cp > end) lo = mid + 1;
            else return (int)(U32(data, g + 8) + (cp - start));
        }
        return 0;
    }

    private int Glyph4(int cp)
    {
        if (cp > 0xFFFF) return 0;
        var segCount = U16(data, subtable + 6) / 2;
        var ends = subtable + 14;
        var starts = ends + segCount * 2 + 2;
        var deltas = starts + segCount * 2;
        var rangeOffsets = deltas + segCount * 2;
        for (var i = 0; i < segCount; i++)
        {
            if (cp > U16(data, ends + i * 2)) continue;
            var start = U16(data, starts + i * 2);
            if (cp < start) return 0;
            var delta = (short)U16(data, deltas + i * 2);
            var roAt = rangeOffsets + i * 2;
            var ro = U16(data, roAt);
            if (ro == 0) return (cp + delta) & 0xFFFF;
            var glyphAt = roAt + ro + (cp - start) * 2;
            if (glyphAt + 2 > data.Length) return 0;
            var glyph = U16(data, glyphAt);
            return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
        }
        return 0;
    }

    /// <summary>
    /// A read past the end of the buffer gives 0, so a truncated count means no entries.
    /// </summary>
    private static int U16(byte[] b, int at) => at + 2 <= b.Length ? BinaryPrimitives.ReadUInt16BigEndian(b.AsSpan(at)) : 0;
    private static long U32(byte[] b, int at) => at + 4 <= b.Length ? BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(at)) : 0;
}
