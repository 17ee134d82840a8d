/*
 * Checks picture encoding and saving by round trip: made-up pixels go through PngEncoder or
 * PhotoAlbum, and SkiaSharp, a separate decoder, reads the PNG back. The encoder tests compare
 * pixels or expect a refusal. The album tests queue pictures with Save, wait on Flush, and only
 * then take results with TryTakeSaved, since writing happens on another thread. They pass in the
 * folder and the clock as delegates and work under a uniquely named temp folder, removed at the
 * end.
 */
using SkiaSharp;
using Velmora.Platform.Device;
using Velmora.Platform.Render;
using Xunit;

namespace Velmora.Tests.Render;

/// <summary>Pictures of the screen: the PNG they are written as, and the album that names and writes them off the caller's thread.</summary>
public sealed class PhotoTests
{
    /// <summary>
    /// Four bytes a pixel, rows without padding. The seed fixes the noise, so a failing case fails
    /// the same way on each run; the second half of the array stays noise.
    /// </summary>
    private static byte[] Picture(int width, int height, int seed)
    {
        var rgba = new byte[width * height * 4];
        new Random(seed).NextBytes(rgba);
        // Smooth runs too, as a frame has: the filter's differences must come back exactly.
        for (var i = 0; i < rgba.Length / 2; i++) rgba[i] = (byte)(i / 7);
        return rgba;
    }

    [Theory]
    [InlineData(1, 1, PixelOrder.Rgba, false)]
    [InlineData(37, 23, PixelOrder.Rgba, false)]
    [InlineData(640, 360, PixelOrder.Rgba, false)]
    // As a frame is read back from the renderer: blue first, the bottom row first.
    [InlineData(37, 23, PixelOrder.Bgra, true)]
    [InlineData(2, 3, PixelOrder.Bgra, false)]
    public void APictureReadsBackPixelForPixelFromItsPng(int width, int height, PixelOrder order, bool bottomRowFirst)
    {
        var rgba = Picture(width, height, width);
        // The clone only supplies a buffer of the right size: the loop overwrites each pixel with
        // its reordered form, while rgba stays the expected top-down RGBA picture.
        var given = (byte[])rgba.Clone();
        for (var i = 0; i < given.Length; i += 4)
        {
            // Flips rows but keeps columns. At 37 by 23, i = 0 is row 0, column 0 and lands at (22
            // * 37 + 0) * 4 = 3256, the start of the last row.
            var at = bottomRowFirst ? ((height - 1 - i / 4 / width) * width + i / 4 % width) * 4 : i;
            given[at] = rgba[i + (order == PixelOrder.Bgra ? 2 : 0)];
            given[at + 1] = rgba[i + 1];
            given[at + 2] = rgba[i + (order == PixelOrder.Bgra ? 0 : 2)];
            given[at + 3] = rgba[i + 3];
        }
        using var bitmap = SKBitmap.Decode(PngEncoder.Encode(given, width, height, order, bottomRowFirst));
        Assert.Equal((width, height), (bitmap.Width, bitmap.Height));
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var p = bitmap.GetPixel(x, y);
                var i = (y * width + x) * 4;
                // Alpha is expected to be 255 although the input's alpha bytes vary: the PNG comes
                // out opaque.
                Assert.Equal((rgba[i], rgba[i + 1], rgba[i + 2], (byte)255), (p.Red, p.Green, p.Blue, p.Alpha));
            }
    }

    /// <summary>
    /// A 2 by 2 picture needs 2 * 2 * 4 = 16 bytes, so 15 is one short.
    /// </summary>
    [Fact]
    public void APictureWithTooFewBytesIsRefused() =>
        Assert.Throws<ArgumentException>(() => PngEncoder.Encode(new byte[15], 2, 2));

    [Fact]
    public void TheAlbumWritesEachPictureUnderANameOfItsMomentAndSaysWhereInTheOrderTaken()
    {
        var pictures = Path.Combine(Path.GetTempPath(), "velmora-pictures-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The clock stands still, so both pictures want the same name and the second must get
            // " (2)".
            var album = new PhotoAlbum(() => pictures, () => new DateTime(2027, 1, 3, 15, 42, 7));
            album.Save(Picture(8, 4, 1), 8, 4);
            album.Save(Picture(5, 9, 2), 5, 9);
            album.Flush();
            Assert.Equal(0, album.Pending);
            var folder = Path.Combine(pictures, "Velmora");
            Assert.True(album.TryTakeSaved(out var first));
            Assert.True(album.TryTakeSaved(out var second));
            Assert.False(album.TryTakeSaved(out _));
            Assert.Equal(Path.Combine(folder, "Velmora 2027-01-03 15-42-07.png"), first.Path);
            Assert.Equal(Path.Combine(folder, "Velmora 2027-01-03 15-42-07 (2).png"), second.Path);
            using var b = SKBitmap.Decode(second.Path);
            Assert.Equal((5, 9), (b.Width, b.Height));
            // Written atomically: nothing else is left in the folder.
            Assert.Equal(2, Directory.GetFiles(folder, "*", SearchOption.AllDirectories).Length);
        }
        finally
        {
            if (Directory.Exists(pictures)) Directory.Delete(pictures, recursive: true);
        }
    }

    [Fact]
    public void APicturesFolderThatCannotTakeTheFileSaysWhyAndTheNextPictureStillGoes()
    {
        var root = Path.Combine(Path.GetTempPath(), "velmora-pictures-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        // A plain file stands where the pictures folder should be, so no folder can be made
        // beneath it.
        var blocked = Path.Combine(root, "file");
        File.WriteAllText(blocked, "not a folder");
        var folder = blocked;
        try
        {
            var album = new PhotoAlbum(() => folder, () => new DateTime(2027, 1, 3));
            album.Save(Picture(2, 2, 1), 2, 2);
            album.Flush();
            Assert.True(album.TryTakeSaved(out var failed));
            Assert.Null(failed.Path);
            Assert.False(string.IsNullOrEmpty(failed.Failure));

            // The lambda captured the variable, not its value, so the same album sees the usable
            // folder on its next save.
            folder = root;
            album.Save(Picture(2, 2, 1), 2, 2);
            album.Flush();
            Assert.True(album.TryTakeSaved(out var saved));
            Assert.True(File.Exists(saved.Path));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
