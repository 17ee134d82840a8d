using System.Buffers.Binary;

namespace Velmora.Platform.Audio;

/// <summary>
/// The one sound file format the game ships: RIFF WAVE, 16-bit PCM, mono. Reading checks every
/// field it relies on and names the first that is wrong.
/// </summary>
public static class WavFormat
{
    private const int HeaderBytes = 44;

    /// <summary>The format and sample count of a WAV file's bytes.</summary>
    public static (int SampleRate, int Samples) ReadHeader(ReadOnlySpan<byte> file, string name)
    {
        var (rate, samples, _) = ReadLayout(file, file.Length, name);
        return (rate, samples);
    }

    /// <summary>
    /// The format, sample count and where the samples start, from the file's opening bytes
    /// (<paramref name="file"/>, at least up to the data chunk's header) and its whole length: the
    /// samples themselves need not be read.
    /// </summary>
    public static (int SampleRate, int Samples, int DataOffset) ReadLayout(ReadOnlySpan<byte> file, long fileLength, string name)
    {
        if (file.Length < 12 || !file[..4].SequenceEqual("RIFF"u8) || !file[8..12].SequenceEqual("WAVE"u8))
            throw new FormatException($"sound {name}: not a RIFF WAVE file");
        int sampleRate = 0, dataBytes = -1;
        var at = 12;
        var sawFormat = false;
        while (at + 8 <= file.Length)
        {
            var id = file.Slice(at, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(file.Slice(at + 4, 4));
            if (size < 0 || at + 8 + (long)size > fileLength) throw new FormatException($"sound {name}: chunk at byte {at} runs past the end of the file");
            if (id.SequenceEqual("data"u8))
            {
                dataBytes = size;
                break;
            }
            if (at + 8 + size > file.Length) throw new FormatException($"sound {name}: the chunks before the samples run past the first {file.Length} bytes");
            var body = file.Slice(at + 8, size);
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16) throw new FormatException($"sound {name}: format chunk too short");
                var format = BinaryPrimitives.ReadUInt16LittleEndian(body);
                var channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
                sampleRate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                var bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);
                if (format != 1) throw new FormatException($"sound {name}: format {format} is not PCM (1)");
                if (channels != 1) throw new FormatException($"sound {name}: {channels} channels, expected mono");
                if (bits != 16) throw new FormatException($"sound {name}: {bits}-bit samples, expected 16-bit");
                if (sampleRate <= 0) throw new FormatException($"sound {name}: sample rate {sampleRate}");
                sawFormat = true;
            }
            at += 8 + size + (size & 1);
        }
        if (dataBytes < 0 && file.Length < fileLength) throw new FormatException($"sound {name}: the chunks before the samples run past the first {file.Length} bytes");
        if (!sawFormat) throw new FormatException($"sound {name}: no format chunk before the samples");
        if (dataBytes < 0) throw new FormatException($"sound {name}: no data chunk");
        return (sampleRate, dataBytes / 2, at + 8);
    }

    /// <summary>A complete 16-bit mono PCM WAV file holding <paramref name="samples"/>.</summary>
    public static byte[] Write(ReadOnlySpan<short> samples, int sampleRate)
    {
        var data = samples.Length * 2;
        var file = new byte[HeaderBytes + data];
        var s = file.AsSpan();
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + data);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(s[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], sampleRate * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteUInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], data);
        for (var i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(s[(HeaderBytes + i * 2)..], samples[i]);
        return file;
    }
}
