using Velmora.Platform.Core;

namespace Velmora.Platform.Audio;

/// <summary>
/// A sound file of the resources ("Sounds/coin" is Sounds/coin.wav), read whole: the bytes are what a
/// device decodes, the header gives its length.
/// </summary>
public sealed class AudioClip
{
    public const string Folder = "Sounds";

    public AudioClip(string name, byte[] file)
    {
        ArgumentNullException.ThrowIfNull(file);
        Name = name;
        File = file;
        (SampleRate, Samples) = WavFormat.ReadHeader(file, name);
    }

    /// <summary>The resource path, "Sounds/&lt;name&gt;".</summary>
    public string Name { get; }

    /// <summary>The whole WAV file.</summary>
    public byte[] File { get; }

    public int SampleRate { get; }
    public int Samples { get; }
    public double Seconds => (double)Samples / SampleRate;

    /// <summary>Reads a shipped clip; a clear error names a missing or malformed file.</summary>
    public static AudioClip Load(string name) => new(name, Resources.ReadBytes(name, "wav"));
}
