using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Velmora.Platform.Audio;
using Velmora.Platform.Core;

namespace Velmora.Desktop.Audio;

/// <summary>
/// Plays the game's sounds through Raylib's audio module as one stream that our own mixer fills on
/// the sound card's thread. The game's thread never calls into Raylib's audio while it plays: each
/// such call waits for the lock Raylib's mixer holds while it mixes, and on a device that takes
/// samples as fast as they come that lock is almost never free. Clips are mapped from their files,
/// so a sound costs no decoded copy, and a device with no clock of its own is held to real time.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    /// <summary>The stream's rate: the music's; Raylib converts it to the card's.</summary>
    public const int OutputRate = 44_100;

    // The stream's callback has no argument of its own to find the device by.
    private static volatile RaylibAudioDevice? playing;

    private readonly Dictionary<string, MappedClip> clips = new(StringComparer.Ordinal);
    private readonly VoiceMixer mixer = new(OutputRate);
    private readonly MixerClock clock = new(OutputRate);
    private readonly long opened = Stopwatch.GetTimestamp();
    private AudioStream stream;
    private volatile string? fault;
    private bool toldPaced, toldFault, disposed;

    private RaylibAudioDevice(string name) => Name = name;

    public string Name { get; }

    /// <summary>What the mixer has sent to the sound card so far.</summary>
    public static MixedSignal Mixed { get; } = new();

    /// <summary>Opens the sound card; null, with one line in the log, when there is none.</summary>
    public static RaylibAudioDevice? Open()
    {
        // Raylib's own warning, and ALSA's account of each device it tried, would say the same in many more lines.
        AlsaMessages.Silence();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Warning("no audio device could be opened; the game plays on without sound");
            return null;
        }
        var device = new RaylibAudioDevice("raylib") { stream = Raylib.LoadAudioStream(OutputRate, 32, 1) };
        playing = device;
        Raylib.SetAudioStreamCallback(device.stream, &Fill);
        Raylib.AttachAudioMixedProcessor(Mixed.Hear);
        Raylib.PlayAudioStream(device.stream);
        return device;
    }

    public void Load(AudioClip clip)
    {
        if (clips.ContainsKey(clip.Name)) return;
        try
        {
            clips[clip.Name] = new MappedClip(clip);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"sound {clip.Name} will not play: {e.Message}");
        }
    }

    public int Play(AudioClip clip, float volume, float pitch, bool loop) =>
        clips.TryGetValue(clip.Name, out var samples) ? mixer.Start(samples.Memory, clip.SampleRate, volume, pitch, loop) : -1;

    public void SetVoice(int voice, float volume, float pitch) => mixer.Set(voice, volume, pitch);

    public void SetPaused(int voice, bool paused) => mixer.SetPaused(voice, paused);

    public void Stop(int voice) => mixer.Stop(voice);

    public bool IsPlaying(int voice) => mixer.IsPlaying(voice);

    public void Update(double realSeconds)
    {
        // What the sound card's thread found is told here, once each.
        if (!toldPaced && clock.Waited)
        {
            toldPaced = true;
            Log.Warning("the sound device takes samples faster than they play (it has no clock of its own); the mixer keeps to real time");
        }
        if (!toldFault && fault is { } message)
        {
            toldFault = true;
            Log.Warning($"the sound mixer stopped: {message}");
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Raylib.DetachAudioMixedProcessor(Mixed.Hear);
        // Unloading waits for a mix in progress, after which nothing reads the clips.
        Raylib.UnloadAudioStream(stream);
        if (playing == this) playing = null;
        Raylib.CloseAudioDevice();
        foreach (var c in clips.Values) ((IDisposable)c).Dispose();
        clips.Clear();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames);
        var device = playing;
        if (device == null || device.fault != null)
        {
            output.Clear();
            return;
        }
        try
        {
            device.mixer.Mix(output);
            var wait = device.clock.Mixed(output.Length, Stopwatch.GetElapsedTime(device.opened).TotalSeconds);
            // Only this thread waits: the game's thread takes no lock of Raylib's while it plays.
            if (wait > 0) Thread.Sleep(TimeSpan.FromMilliseconds(Math.Ceiling(wait * 1000)));
        }
        catch (Exception e)
        {
            // Nothing may escape into the sound card's thread; the game plays on silent and says why.
            output.Clear();
            device.fault = e.Message;
        }
    }
}
