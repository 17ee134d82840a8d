using System.Buffers.Binary;
using System.IO.Compression;

namespace Velmora.Platform.Render;

/// <summary>The order of a picture's 4 bytes a pixel.</summary>
public enum PixelOrder
{
    Rgba,
    /// <summary>Blue, green, red, alpha: how a GPU or a software renderer often keeps a frame.</summary>
    Bgra,
}

/// <summary>
/// Writes a picture as PNG: 8-bit RGB, each row filtered by its difference from the pixel to its
/// left, compressed for speed rather than size. The pixels may come in either byte order and either
/// row order, as the frame was read, so the reader of a frame converts nothing. Pure computation on
/// the caller's buffer, so it can run on any thread.
/// </summary>
public static class PngEncoder
{
    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
    private static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>
    /// The PNG of a <paramref name="width"/> × <paramref name="height"/> picture of 4-byte pixels in
    /// <paramref name="order"/>, top row first unless <paramref name="bottomRowFirst"/>; alpha is left out.
    /// </summary>
    public static byte[] Encode(ReadOnlySpan<byte> rgba, int width, int height, PixelOrder order = PixelOrder.Rgba, bool bottomRowFirst = false)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a picture has at least one pixel");
        if (rgba.Length < (long)width * height * 4) throw new ArgumentException($"{rgba.Length} bytes are fewer than {width} x {height} pixels of 4 bytes", nameof(rgba));

        var rows = new byte[height * (1 + width * 3)];
        for (var y = 0; y < height; y++)
        {
            var src = rgba.Slice((bottomRowFirst ? height - 1 - y : y) * width * 4, width * 4);
            var (ri, bi) = order == PixelOrder.Bgra ? (2, 0) : (0, 2);
            var dst = rows.AsSpan(y * (1 + width * 3), 1 + width * 3);
            dst[0] = 1; // Sub: each byte less the same byte of the pixel to its left
            byte pr = 0, pg = 0, pb = 0;
            for (int x = 0, o = 1; x < width; x++, o += 3)
            {
                var r = src[x * 4 + ri];
                var g = src[x * 4 + 1];
                var b = src[x * 4 + bi];
                dst[o] = (byte)(r - pr);
                dst[o + 1] = (byte)(g - pg);
                dst[o + 2] = (byte)(b - pb);
                (pr, pg, pb) = (r, g, b);
            }
        }

        using var compressed = new MemoryStream();
        using (var z = new ZLibStream(compressed, CompressionLevel.Fastest, leaveOpen: true)) z.Write(rows);

        using var png = new MemoryStream((int)compressed.Length + 64);
        png.Write(Signature);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8;  // bits a channel
        header[9] = 2;  // RGB
        header[10] = 0; // deflate
        header[11] = 0; // adaptive filters
        header[12] = 0; // no interlace
        Chunk(png, "IHDR"u8, header);
        Chunk(png, "IDAT"u8, compressed.GetBuffer().AsSpan(0, (int)compressed.Length));
        Chunk(png, "IEND"u8, []);
        return png.ToArray();
    }

    private static void Chunk(Stream png, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(four, data.Length);
        png.Write(four);
        png.Write(type);
        png.Write(data);
        var crc = Crc(Crc(0xFFFFFFFFu, type), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(four, crc);
        png.Write(four);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
