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
        if (at == 40) file[43] = 0x7f;
        var e = Assert.Throws<FormatException>(() => WavFormat.ReadHeader(file, "Sounds/x"));
        Assert.Contains(named, e.Message, StringComparison.Ordinal);
        Assert.Contains("Sounds/x", e.Message, StringComparison.Ordinal);
    }
}
