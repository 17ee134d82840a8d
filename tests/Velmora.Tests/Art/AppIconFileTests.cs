/*
 * Parses the Windows and macOS icon containers by hand, without decoding any pixels. Each test
 * follows its container's own offsets or lengths to an image, and PngSize then reads that image's
 * real dimensions to compare with the declared ones.
 */
using System.Buffers.Binary;
using System.Text;
using Xunit;

namespace Velmora.Tests.Art;

/// <summary>The icon files the release archives carry are containers a system can read: every image a PNG of its declared size.</summary>
public sealed class AppIconFileTests
{
    private static readonly string Folder = Path.Combine(Fixtures.Repository.Root, "packaging", "icons");

    /// <summary>
    /// Width and height are big-endian at bytes 16 and 20, after the 8-byte signature and the first
    /// chunk's 4-byte length and 4-byte type.
    /// </summary>
    private static (int Width, int Height) PngSize(ReadOnlySpan<byte> png)
    {
        Assert.True(png[..8].SequenceEqual((byte[])[0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]), "not a PNG");
        return (BinaryPrimitives.ReadInt32BigEndian(png[16..]), BinaryPrimitives.ReadInt32BigEndian(png[20..]));
    }

    [Fact]
    public void The_windows_icon_lists_each_size_once_and_points_at_its_png()
    {
        var ico = File.ReadAllBytes(Path.Combine(Folder, "velmora.ico"));
        var count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        var sizes = new List<int>();
        for (var i = 0; i < count; i++)
        {
            // A 6-byte header precedes the 16-byte entries, so the third entry starts at 6 + 32 =
            // 38.
            var entry = ico.AsSpan(6 + 16 * i);
            // One byte cannot hold 256, so the format stores it as 0.
            var size = entry[0] == 0 ? 256 : entry[0];
            var length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]);
            var offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            Assert.InRange(offset + length, 0, ico.Length);
            Assert.Equal((size, size), PngSize(ico.AsSpan(offset, length)));
            sizes.Add(size);
        }
        Assert.Equal([16, 32, 48, 256], sizes);
    }

    [Fact]
    public void The_macos_icon_is_a_chain_of_typed_pngs_that_ends_with_the_file()
    {
        var icns = File.ReadAllBytes(Path.Combine(Folder, "velmora.icns"));
        Assert.Equal("icns", Encoding.ASCII.GetString(icns, 0, 4));
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var expected = new Dictionary<string, int> { ["ic07"] = 128, ["ic08"] = 256, ["ic09"] = 512, ["ic10"] = 1024 };
        var seen = new List<string>();
        for (var at = 8; at < icns.Length;)
        {
            var type = Encoding.ASCII.GetString(icns, at, 4);
            var length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            // The length counts the chunk's own 8-byte header; requiring at least 9 leaves some
            // payload and guarantees that the loop advances.
            Assert.InRange(at + length, at + 9, icns.Length);
            // A type missing from the table throws here, failing the test.
            var size = expected[type];
            Assert.Equal((size, size), PngSize(icns.AsSpan(at + 8, length - 8)));
            seen.Add(type);
            at += length;
        }
        Assert.Equal(expected.Keys, seen);
    }
}
