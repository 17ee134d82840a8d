using Velmora.Platform.Audio;

namespace Velmora.Tests.Audio;

/// <summary>
/// A device that mixes what the game plays as the window's sound card hears it, through the same
/// mixer, into a recording held in memory: one sample a 44,100th of the engine's real time.
/// </summary>
internal sealed class MixingAudioDevice : IAudioDevice
{
    public const int Rate = 44_100;

    private readonly VoiceMixer mixer = new(Rate);
    private readonly Dictionary<string, short[]> clips = [];
    private readonly List<float> recording = [];
    private readonly List<(string Clip, int At)> starts = [];
    private double startedAt = double.NaN;

    public string Name => "mixing";

    /// <summary>Every sample mixed so far.</summary>
    public IReadOnlyList<float> Recording => recording;

    /// <summary>Where each clip started, in samples of the recording.</summary>
    public IReadOnlyList<(string Clip, int At)> Starts => starts;

    public void Load(AudioClip clip)
    {
        if (clips.ContainsKey(clip.Name)) return;
        var bytes = File.ReadAllBytes(clip.Path);
        var samples = new short[clip.Samples];
        Buffer.BlockCopy(bytes, clip.DataOffset, samples, 0, clip.Samples * 2);
        clips[clip.Name] = samples;
    }

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        Load(clip);
        starts.Add((clip.Name, recording.Count));
        return mixer.Start(clips[clip.Name], clip.SampleRate, volume, pitch, loop);
    }

    public void SetVoice(int voice, float volume, float pitch) => mixer.Set(voice, volume, pitch);
    public void SetPaused(int voice, bool paused) => mixer.SetPaused(voice, paused);
    public void Stop(int voice) => mixer.Stop(voice);
    public bool IsPlaying(int voice) => mixer.IsPlaying(voice);

    public void Update(double realSeconds)
    {
        if (double.IsNaN(startedAt)) startedAt = realSeconds;
        var due = (int)Math.Round((realSeconds - startedAt) * Rate) - recording.Count;
        if (due <= 0) return;
        var buffer = new float[due];
        mixer.Mix(buffer);
        recording.AddRange(buffer);
    }

    /// <summary>The RMS of the recording over <paramref name="seconds"/> from sample <paramref name="from"/>.</summary>
    public double Rms(int from, double seconds)
    {
        var count = (int)(seconds * Rate);
        var start = Math.Max(0, from);
        var end = Math.Min(recording.Count, from + count);
        double sum = 0;
        for (var i = start; i < end; i++) sum += recording[i] * recording[i];
        return end > start ? Math.Sqrt(sum / (end - start)) : 0;
    }

    public void Dispose() { }
}
