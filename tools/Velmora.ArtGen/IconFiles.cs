using System.Buffers.Binary;
using System.Text;

namespace Velmora.ArtGen;

/// <summary>
/// The icon files the release archives carry, each a container of PNG images: a Windows .ico (PNG
/// entries, read by every Windows since Vista) and a macOS .icns (the PNG types ic07–ic10).
/// </summary>
internal static class IconFiles
{
    public static readonly int[] IcoSizes = [16, 32, 48, 256];
    public static readonly (string Type, int Size)[] IcnsTypes = [("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024)];

    public static byte[] Ico(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        using var output = new MemoryStream();
        using var w = new BinaryWriter(output);
        w.Write((ushort)0);
        w.Write((ushort)1);
        w.Write((ushort)images.Count);
        var offset = 6 + 16 * images.Count;
        foreach (var (size, png) in images)
        {
            // A width or height of 256 is written as 0.
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)0);
            w.Write((byte)0);
            w.Write((ushort)1);
            w.Write((ushort)32);
            w.Write(png.Length);
            w.Write(offset);
            offset += png.Length;
        }
        foreach (var (_, png) in images) w.Write(png);
        return output.ToArray();
    }

    public static byte[] Icns(IReadOnlyList<(string Type, byte[] Png)> images)
    {
        var length = 8 + images.Sum(i => 8 + i.Png.Length);
        var bytes = new byte[length];
        Header("icns", length, bytes.AsSpan(0));
        var at = 8;
        foreach (var (type, png) in images)
        {
            Header(type, 8 + png.Length, bytes.AsSpan(at));
            png.CopyTo(bytes, at + 8);
            at += 8 + png.Length;
        }
        return bytes;
    }

    // A four-letter type and a big-endian length that counts the header itself.
    private static void Header(string type, int length, Span<byte> at)
    {
        Encoding.ASCII.GetBytes(type, at);
        BinaryPrimitives.WriteInt32BigEndian(at[4..], length);
    }
}
