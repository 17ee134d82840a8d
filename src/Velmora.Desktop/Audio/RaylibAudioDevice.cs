using System.Runtime.InteropServices;
using Raylib_cs;
using Velmora.Platform.Audio;
using Velmora.Platform.Core;

namespace Velmora.Desktop.Audio;

/// <summary>
/// Plays the game's sounds through Raylib's audio module. A one-shot plays on one of a few copies
/// (aliases) of its clip's sound, so the same clip can overlap itself; a loop plays as a music stream
/// fed once a frame, which repeats without a gap. Everything a play needs is made the first time it is
/// needed and kept, so playing allocates nothing after the first use of each clip.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    private const int MaxVoices = 64;
    private const int CopiesPerClip = 4;
    // Frames of each of a stream's two buffers: enough to cover a slow frame between two feeds.
    private const int StreamBufferFrames = 8192;

    private readonly Dictionary<string, ClipSounds> clips = new(StringComparer.Ordinal);
    private readonly Voice[] voices = new Voice[MaxVoices];
    private const int FeedEvery = 3;

    private int generation;
    private long updates;
    private bool disposed;

    private RaylibAudioDevice(string name)
    {
        Name = name;
        Raylib.SetAudioStreamBufferSizeDefault(StreamBufferFrames);
    }

    public string Name { get; }

    /// <summary>What the mixer has sent to the sound card so far.</summary>
    public static MixedSignal Mixed { get; } = new();

    /// <summary>Opens the sound card; null, with one line in the log, when there is none.</summary>
    public static RaylibAudioDevice? Open()
    {
        // Raylib's own warning would be a second line saying the same.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Warning("no audio device could be opened; the game plays on without sound");
            return null;
        }
        Raylib.AttachAudioMixedProcessor(Mixed.Hear);
        return new RaylibAudioDevice("raylib");
    }

    /// <summary>
    /// Clips longer than this are decoded for one-shots only when first played as one: the mixer keeps
    /// a sound in its own format (float, stereo, its rate), nine times the file, and a long clip is a
    /// loop, which streams from the file instead.
    /// </summary>
    public const double DecodeAtLoadSeconds = 5;

    public void Load(AudioClip clip)
    {
        if (clips.ContainsKey(clip.Name)) return;
        var sounds = new ClipSounds(clip);
        if (clip.Seconds <= DecodeAtLoadSeconds) sounds.Decode();
        clips[clip.Name] = sounds;
    }

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        if (!clips.TryGetValue(clip.Name, out var sounds)) return -1;
        var slot = FreeVoice();
        if (slot < 0) return -1;
        ref var v = ref voices[slot];
        v = new Voice { Clip = sounds, Loop = loop, Generation = ++generation & 0xFFFF, Active = true };
        if (loop)
        {
            v.Music = sounds.TakeMusic();
            Raylib.SetMusicVolume(v.Music, volume);
            Raylib.SetMusicPitch(v.Music, pitch);
            Raylib.PlayMusicStream(v.Music);
            Raylib.UpdateMusicStream(v.Music);
        }
        else
        {
            sounds.Decode();
            v.Copy = sounds.FreeCopy(voices);
            var sound = sounds.Copies[v.Copy];
            Raylib.SetSoundVolume(sound, volume);
            Raylib.SetSoundPitch(sound, pitch);
            Raylib.PlaySound(sound);
        }
        return slot | (v.Generation << 8);
    }

    public void SetVoice(int voice, float volume, float pitch)
    {
        if (!Find(voice, out var slot)) return;
        ref var v = ref voices[slot];
        if (v.Loop)
        {
            Raylib.SetMusicVolume(v.Music, volume);
            Raylib.SetMusicPitch(v.Music, pitch);
        }
        else
        {
            Raylib.SetSoundVolume(v.Clip!.Copies[v.Copy], volume);
            Raylib.SetSoundPitch(v.Clip.Copies[v.Copy], pitch);
        }
    }

    public void SetPaused(int voice, bool paused)
    {
        if (!Find(voice, out var slot) || voices[slot].Paused == paused) return;
        ref var v = ref voices[slot];
        v.Paused = paused;
        if (v.Loop)
        {
            if (paused) Raylib.PauseMusicStream(v.Music);
            else Raylib.ResumeMusicStream(v.Music);
        }
        else if (paused) Raylib.PauseSound(v.Clip!.Copies[v.Copy]);
        else Raylib.ResumeSound(v.Clip!.Copies[v.Copy]);
    }

    public void Stop(int voice)
    {
        if (Find(voice, out var slot)) Release(slot);
    }

    public bool IsPlaying(int voice) => Find(voice, out _);

    public void Update(double realSeconds)
    {
        updates++;
        for (var i = 0; i < voices.Length; i++)
        {
            ref var v = ref voices[i];
            if (!v.Active) continue;
            if (v.Loop)
            {
                // Each call waits for the mixer's lock; a stream's two buffers hold far more than a few
                // frames, so each is fed every third frame, the streams in turn.
                if (!v.Paused && (updates + i) % FeedEvery == 0) Raylib.UpdateMusicStream(v.Music);
            }
            // A paused sound reports itself as not playing; only a running one that stopped has ended.
            else if (!v.Paused && !Raylib.IsSoundPlaying(v.Clip!.Copies[v.Copy])) v.Active = false;
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        for (var i = 0; i < voices.Length; i++)
            if (voices[i].Active) Release(i);
        foreach (var c in clips.Values) c.Dispose();
        clips.Clear();
        Raylib.DetachAudioMixedProcessor(Mixed.Hear);
        Raylib.CloseAudioDevice();
    }

    private bool Find(int voice, out int slot)
    {
        slot = voice & 0xFF;
        return voice >= 0 && slot < voices.Length && voices[slot].Active && voices[slot].Generation == voice >> 8;
    }

    private int FreeVoice()
    {
        for (var i = 0; i < voices.Length; i++)
            if (!voices[i].Active) return i;
        return -1;
    }

    private void Release(int slot)
    {
        ref var v = ref voices[slot];
        if (v.Loop)
        {
            Raylib.StopMusicStream(v.Music);
            v.Clip!.ReturnMusic(v.Music);
        }
        else Raylib.StopSound(v.Clip!.Copies[v.Copy]);
        v.Active = false;
    }

    private struct Voice
    {
        public ClipSounds? Clip;
        public bool Loop, Active, Paused;
        public int Generation, Copy;
        public Music Music;
    }

    /// <summary>One clip's sound and its copies for overlapping plays, and its music streams for loops.</summary>
    private sealed class ClipSounds(AudioClip clip) : IDisposable
    {
        private readonly Stack<Music> idleMusic = new();
        private readonly List<Music> allMusic = [];
        private byte* file;

        /// <summary>The decoded sound first, then its aliases; empty until <see cref="Decode"/>.</summary>
        public List<Sound> Copies { get; } = [];

        public void Decode()
        {
            if (Copies.Count > 0) return;
            var wave = Raylib.LoadWaveFromMemory(".wav", clip.File);
            Copies.Add(Raylib.LoadSoundFromWave(wave));
            Raylib.UnloadWave(wave);
        }

        /// <summary>A copy no voice holds, made when all are busy, up to a few; past that the oldest is cut short.</summary>
        public int FreeCopy(Voice[] voices)
        {
            for (var c = 0; c < Copies.Count; c++)
                if (!Held(voices, c)) return c;
            if (Copies.Count < CopiesPerClip)
            {
                Copies.Add(Raylib.LoadSoundAlias(Copies[0]));
                return Copies.Count - 1;
            }
            var oldest = 0;
            var oldestGeneration = int.MaxValue;
            for (var i = 0; i < voices.Length; i++)
                if (voices[i].Active && voices[i].Clip == this && !voices[i].Loop && voices[i].Generation < oldestGeneration)
                {
                    oldestGeneration = voices[i].Generation;
                    oldest = i;
                }
            var copy = voices[oldest].Copy;
            voices[oldest].Active = false;
            Raylib.StopSound(Copies[copy]);
            return copy;
        }

        public Music TakeMusic()
        {
            if (idleMusic.TryPop(out var music)) return music;
            if (file == null)
            {
                // The stream decodes from this memory while it plays, so it lives as long as the device.
                file = (byte*)NativeMemory.Alloc((nuint)clip.File.Length);
                clip.File.CopyTo(new Span<byte>(file, clip.File.Length));
            }
            fixed (byte* type = ".wav\0"u8)
                music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, file, clip.File.Length);
            music.Looping = true;
            allMusic.Add(music);
            return music;
        }

        public void ReturnMusic(Music music) => idleMusic.Push(music);

        public void Dispose()
        {
            foreach (var m in allMusic) Raylib.UnloadMusicStream(m);
            for (var c = Copies.Count - 1; c > 0; c--) Raylib.UnloadSoundAlias(Copies[c]);
            if (Copies.Count > 0) Raylib.UnloadSound(Copies[0]);
            if (file != null) NativeMemory.Free(file);
            file = null;
        }

        private bool Held(Voice[] voices, int copy)
        {
            foreach (var v in voices)
                if (v.Active && !v.Loop && v.Clip == this && v.Copy == copy) return true;
            return false;
        }
    }
}

/// <summary>
/// Counts what the mixer hands to the sound card, on the audio thread: frames, the loudest sample,
/// the sum of squares and the frames that were not silent. Read from the main thread for checks.
/// </summary>
public sealed class MixedSignal
{
    /// <summary>A sample below this is silence: the dither of a quiet mix, not a sound.</summary>
    public const float Silence = 1e-4f;

    private readonly object gate = new();
    private long samples, loud;
    private double squares;
    private float peak;

    internal void Hear(Span<float> buffer)
    {
        double sum = 0;
        float max = 0;
        long count = 0;
        foreach (var s in buffer)
        {
            var a = Math.Abs(s);
            sum += (double)s * s;
            if (a > max) max = a;
            if (a > Silence) count++;
        }
        lock (gate)
        {
            samples += buffer.Length;
            squares += sum;
            loud += count;
            if (max > peak) peak = max;
        }
    }

    public (long Samples, long Loud, double Rms, float Peak) Read()
    {
        lock (gate) return (samples, loud, samples == 0 ? 0 : Math.Sqrt(squares / samples), peak);
    }
}
