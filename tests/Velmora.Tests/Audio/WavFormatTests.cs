/*
 * Checks WavFormat by writing small files in memory and reading them back whole, with single bytes
 * damaged, or from their opening bytes alone. The offsets and lengths expected here rest on a
 * 44-byte header followed by 16-bit mono samples.
 */
using Velmora.Platform.Audio;
using Xunit;

namespace Velmora.Tests.Audio;

public sealed class WavFormatTests
{
    [Fact]
    public void AWrittenFileReadsBackWithItsRateAndLength()
    {
        var file = WavFormat.Write(new short[] { 0, 1000, -1000, short.MaxValue, short.MinValue }, 44100);
        Assert.Equal((44100, 5), WavFormat.ReadHeader(file, "t"));
        // A 44-byte header and five samples of two bytes.
        Assert.Equal(44 + 10, file.Length);
    }

    [Theory]
    // byte to change, its new value, what the message names
    [InlineData(0, (byte)'X', "not a RIFF WAVE")]
    [InlineData(20, (byte)3, "not PCM")]
    [InlineData(22, (byte)2, "2 channels")]
    [InlineData(34, (byte)8, "8-bit")]
    [InlineData(36, (byte)'x', "no data chunk")]
    [InlineData(40, (byte)0xff, "runs past the end")]
    public void AFileOfAnotherFormatIsRefusedNamingWhatIsWrong(int at, byte value, string named)
    {
        var file = WavFormat.Write(new short[8], 22050);
        file[at] = value;
        // Bytes 40 to 43 hold the data length, lowest byte first; with both ends changed it reads
        // 0x7F0000FF, still positive as a signed int.
        if (at == 40) file[43] = 0x7f;
        var e = Assert.Throws<FormatException>(() => WavFormat.ReadHeader(file, "Sounds/x"));
        Assert.Contains(named, e.Message, StringComparison.Ordinal);
        Assert.Contains("Sounds/x", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void TheOpeningBytesAloneGiveTheLayoutAndWhereTheSamplesStart()
    {
        // A chunk of another kind before the samples, as other tools write them.
        var plain = WavFormat.Write(new short[1000], 22050);
        // The extra chunk takes 4 + 4 + 6 = 14 bytes, which moves the samples from 44 to 58.
        var file = plain[..36].Concat("LIST"u8.ToArray()).Concat(new byte[] { 6, 0, 0, 0, 1, 2, 3, 4, 5, 6 }).Concat(plain[36..]).ToArray();
        Assert.Equal((22050, 1000, 58), WavFormat.ReadLayout(file.AsSpan(0, 64), file.Length, "t"));
        Assert.Equal(58, file.Length - 2000);
        // Forty bytes end inside the extra chunk's own header, before the data chunk is reached.
        var e = Assert.Throws<FormatException>(() => WavFormat.ReadLayout(file.AsSpan(0, 40), file.Length, "Sounds/t"));
        Assert.Contains("run past the first 40 bytes", e.Message, StringComparison.Ordinal);
        // The samples need 58 + 2000 bytes, so a stated length one byte shorter must be refused.
        Assert.Throws<FormatException>(() => WavFormat.ReadLayout(file.AsSpan(0, 64), file.Length - 1, "Sounds/t"));
    }
}
