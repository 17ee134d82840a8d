using Velmora.Platform.Core;

namespace Velmora.Platform.Audio;

/// <summary>
/// A sound file of the resources ("Sounds/coin" is Sounds/coin.wav). Only its header is read here:
/// a device that plays it reads the samples from the file itself, so no copy of them is held for
/// a device that plays nothing.
/// </summary>
public sealed class AudioClip
{
    public const string Folder = "Sounds";

    // Our files' header is 44 bytes; this leaves room for a few small chunks before the samples.
    private const int HeadBytes = 4096;

    public AudioClip(string name, string path, int sampleRate, int samples, int dataOffset)
    {
        Name = name;
        Path = path;
        SampleRate = sampleRate;
        Samples = samples;
        DataOffset = dataOffset;
    }

    /// <summary>The resource path, "Sounds/&lt;name&gt;".</summary>
    public string Name { get; }

    /// <summary>The WAV file's full name.</summary>
    public string Path { get; }

    public int SampleRate { get; }
    public int Samples { get; }

    /// <summary>Where the 16-bit little-endian samples start in the file.</summary>
    public int DataOffset { get; }

    public double Seconds => (double)Samples / SampleRate;

    /// <summary>Reads a shipped clip's header; a clear error names a missing or malformed file.</summary>
    public static AudioClip Load(string name)
    {
        var path = Resources.Resolve(name, "wav");
        using var file = File.OpenRead(path);
        var head = new byte[(int)Math.Min(HeadBytes, file.Length)];
        file.ReadExactly(head);
        var (rate, samples, offset) = WavFormat.ReadLayout(head, file.Length, name);
        return new AudioClip(name, path, rate, samples, offset);
    }
}
