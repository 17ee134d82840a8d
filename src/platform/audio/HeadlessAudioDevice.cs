namespace Velmora.Platform.Audio;

/// <summary>
/// A device that plays nothing and remembers everything: each voice's clip, when it started (real
/// seconds and frame), and its volume, pitch and pause as they are now. Tests read it to hear what the
/// game played; clips end when their length at their pitch has passed.
/// </summary>
public sealed class HeadlessAudioDevice : IAudioDevice
{
    private readonly List<HeadlessVoice> voices = [];
    // Only the voices still playing are advanced, so a long session's record costs nothing per frame.
    private readonly List<HeadlessVoice> playing = [];
    private readonly HashSet<string> loaded = new(StringComparer.Ordinal);
    private double now;
    private int frame;

    public string Name => "headless";

    /// <summary>Every voice started, in order.</summary>
    public IReadOnlyList<HeadlessVoice> Voices => voices;

    /// <summary>Clips loaded so far.</summary>
    public IReadOnlyCollection<string> Loaded => loaded;

    public void Load(AudioClip clip) => loaded.Add(clip.Name);

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        if (!loaded.Contains(clip.Name)) throw new InvalidOperationException($"{clip.Name} played before it was loaded");
        var voice = new HeadlessVoice(clip.Name, clip.Seconds, loop, now, frame) { Volume = volume, Pitch = pitch };
        voices.Add(voice);
        playing.Add(voice);
        return voices.Count - 1;
    }

    public void SetVoice(int voice, float volume, float pitch)
    {
        if (Find(voice) is not { } v) return;
        v.Volume = volume;
        v.Pitch = pitch;
    }

    public void SetPaused(int voice, bool paused)
    {
        if (Find(voice) is { } v) v.Paused = paused;
    }

    public void Stop(int voice)
    {
        if (Find(voice) is { } v) v.Playing = false;
    }

    public bool IsPlaying(int voice) => Find(voice) is { } v && v.Playing;

    public void Update(double realSeconds)
    {
        var dt = Math.Max(0, realSeconds - now);
        now = realSeconds;
        frame++;
        for (var i = playing.Count - 1; i >= 0; i--)
        {
            var v = playing[i];
            if (!v.Playing) { playing.RemoveAt(i); continue; }
            if (v.Paused) continue;
            v.Position += dt * v.Pitch;
            if (!v.Loop && v.Position >= v.Seconds) v.Playing = false;
        }
    }

    /// <summary>The voices of one clip (a path such as "Sounds/coin"), in order.</summary>
    public IEnumerable<HeadlessVoice> Of(string clip) => voices.Where(v => v.Clip == clip);

    /// <summary>Clips started since voice number <paramref name="from"/>, in order.</summary>
    public IEnumerable<string> ClipsSince(int from) => voices.Skip(from).Select(static v => v.Clip);

    public void Dispose() { }

    private HeadlessVoice? Find(int voice) => voice >= 0 && voice < voices.Count ? voices[voice] : null;
}

/// <summary>One voice the headless device was asked to play, with its state now.</summary>
public sealed class HeadlessVoice(string clip, double seconds, bool loop, double startedAt, int startedFrame)
{
    public string Clip { get; } = clip;
    public double Seconds { get; } = seconds;
    public bool Loop { get; } = loop;

    /// <summary>Real seconds of the device's clock when it started.</summary>
    public double StartedAt { get; } = startedAt;

    /// <summary>Device updates (game frames) before it started.</summary>
    public int StartedFrame { get; } = startedFrame;

    public float Volume { get; internal set; }
    public float Pitch { get; internal set; }
    public bool Paused { get; internal set; }
    public bool Playing { get; internal set; } = true;

    /// <summary>Seconds of the clip played so far.</summary>
    public double Position { get; internal set; }

    /// <summary>Playing, not paused, and loud enough to hear.</summary>
    public bool Audible => Playing && !Paused && Volume > 0f;
}
