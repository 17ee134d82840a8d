namespace Velmora.Platform.Audio;

/// <summary>
/// What plays the sounds: the window host's sound card, a recorder for tests, or nothing. A voice is
/// one playing clip, named by the number <see cref="Play"/> returns; numbers of finished or stopped
/// voices are simply ignored. Volumes are final gains (0 to 1), pitches are playback-rate factors.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>A short name for the log ("ALSA null", "none").</summary>
    string Name { get; }

    /// <summary>Makes a clip ready to play; called once per clip before its first play.</summary>
    void Load(AudioClip clip);

    /// <summary>Starts a clip; a voice number, or -1 when it could not play.</summary>
    int Play(AudioClip clip, float volume, float pitch, bool loop);

    void SetVoice(int voice, float volume, float pitch);

    void SetPaused(int voice, bool paused);

    void Stop(int voice);

    /// <summary>True while a voice is playing or paused, false once it ended or was stopped.</summary>
    bool IsPlaying(int voice);

    /// <summary>Once a frame the game runs: streams that need feeding are fed. <paramref name="realSeconds"/> is the engine's real time.</summary>
    void Update(double realSeconds);
}

/// <summary>No sound at all: where no device opens, the game plays on silently.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public string Name => "none";
    public void Load(AudioClip clip) { }
    public int Play(AudioClip clip, float volume, float pitch, bool loop) => -1;
    public void SetVoice(int voice, float volume, float pitch) { }
    public void SetPaused(int voice, bool paused) { }
    public void Stop(int voice) { }
    public bool IsPlaying(int voice) => false;
    public void Update(double realSeconds) { }
    public void Dispose() { }
}
