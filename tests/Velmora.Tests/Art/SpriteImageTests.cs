/*
 * Checks each sprite in the test's output folder by its PNG header alone: signature, first chunk,
 * dimensions and pixel format. Pixels are never decoded, so damage further into a file goes
 * unnoticed here.
 */
using System.Buffers.Binary;
using Xunit;

namespace Velmora.Tests.Art;

/// <summary>The generated sprites the layouts name ship, as PNGs of the sizes the layouts are drawn for.</summary>
public sealed class SpriteImageTests
{
    [Theory]
    [InlineData("button_positive", 480, 160)]
    [InlineData("button_negative", 480, 160)]
    [InlineData("upgrade", 300, 440)]
    [InlineData("upgrade_off", 300, 440)]
    [InlineData("vivelation_on", 160, 160)]
    [InlineData("vivelation_off", 160, 160)]
    [InlineData("coin", 128, 128)]
    [InlineData("icon_power", 160, 160)]
    [InlineData("icon_speed", 160, 160)]
    [InlineData("icon_earnings", 160, 160)]
    [InlineData("icon_play", 96, 96)]
    [InlineData("panel", 900, 1100)]
    [InlineData("ribbon", 800, 180)]
    [InlineData("hint_hand", 200, 200)]
    [InlineData("close", 120, 120)]
    [InlineData("dim", 4, 4)]
    [InlineData("snow", 256, 256)]
    [InlineData("sky", 64, 512)]
    public void A_sprite_ships_as_an_rgba_png_of_its_size(string name, int width, int height)
    {
        var file = Path.Combine(AppContext.BaseDirectory, "resources", "Images", name + ".png");
        Assert.True(File.Exists(file), $"{file} is missing; run: dotnet run --project tools/Velmora.ArtGen");
        // 26 bytes reach just through the colour type: signature 8, chunk length 4, chunk type 4,
        // width 4, height 4, bit depth 1, colour type 1.
        var head = new byte[26];
        // A file shorter than the header throws here instead of leaving zeros to be compared.
        using (var stream = File.OpenRead(file)) stream.ReadExactly(head);
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A], head[..8]);
        Assert.Equal("IHDR", System.Text.Encoding.ASCII.GetString(head, 12, 4));
        // The casts make both tuples pairs of int, matching the theory's parameters.
        Assert.Equal((width, height), ((int)BinaryPrimitives.ReadUInt32BigEndian(head.AsSpan(16)), (int)BinaryPrimitives.ReadUInt32BigEndian(head.AsSpan(20))));
        // Colour type 6, 8 bits: straight RGBA, as the window loads sprites.
        Assert.Equal((8, 6), (head[24], head[25]));
    }
}
