using Velmora.Platform.Core;

namespace Velmora.Platform.Audio;

/// <summary>
/// The engine's sound: the music and effects buses with their volumes, mute, one-shots for game code,
/// and the playing <see cref="AudioSource"/>s, kept from the component lifecycle. Once a frame it
/// applies each playing source's volume and pitch (the time scale bends pitches that ask for it) and
/// lets the device feed its streams. While the engine is suspended or an overlay covers it, game sounds
/// hold where they are and new ones are not started; overlay sounds play on, and under the host's menu
/// alone the music plays on at <see cref="MENU_MUSIC_SHARE"/> of its level. Nothing here allocates per frame.
/// </summary>
public sealed class AudioSystem : IFrameSystem, IComponentSystem, IPauseSystem
{
    /// <summary>Pitches stay in a range every device plays.</summary>
    public const float MinPitch = 0.05f, MaxPitch = 8f;

    private const int MaxOneShots = 32;

    // Changes smaller than these are not sent: a twentieth of a semitone in pitch, half a percent in gain.
    private const float PitchStep = 0.003f, GainStep = 0.005f;

    /// <summary>The share of its level the music keeps under the host's menu, where the rest of the game is held.</summary>
    public const float MENU_MUSIC_SHARE = 0.4f;

    // Clips read by the current host, by resource path (null: not there or unreadable).
    private static readonly Hosting.HostLocal<Dictionary<string, AudioClip?>> Read = new(static () => new(StringComparer.Ordinal));

    private static Dictionary<string, AudioClip?> Clips => Read.Value;

    private readonly List<AudioSource> playing = [];
    private readonly HashSet<string> loadedOnDevice = new(StringComparer.Ordinal);
    private readonly OneShot[] oneShots = new OneShot[MaxOneShots];
    private Engine? engine;
    private float musicVolume = 1f, effectsVolume = 1f;
    private bool muted;
    private bool gamePaused;
    private bool musicUnderMenu;
    private long oneShotOrder;

    public AudioSystem(IAudioDevice? device = null)
    {
        Device = device ?? new SilentAudioDevice();
        for (var i = 0; i < oneShots.Length; i++) oneShots[i].Voice = -1;
    }

    public FramePhase Phase => FramePhase.EndOfFrame;

    public IAudioDevice Device { get; private set; }

    /// <summary>The engine's audio system, added with a silent device on first use.</summary>
    public static AudioSystem Of(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.GetOrAddSystem(static e => new AudioSystem { engine = e });
    }

    /// <summary>Volume of the music bus, 0 to 1.</summary>
    public float MusicVolume
    {
        get => musicVolume;
        set => SetMix(ref musicVolume, CheckVolume(value));
    }

    /// <summary>Volume of the effects bus, 0 to 1.</summary>
    public float EffectsVolume
    {
        get => effectsVolume;
        set => SetMix(ref effectsVolume, CheckVolume(value));
    }

    /// <summary>Silences both buses without changing their volumes.</summary>
    public bool Muted
    {
        get => muted;
        set
        {
            if (muted == value) return;
            muted = value;
            ApplyMix();
        }
    }

    public float VolumeOf(AudioBus bus) => bus == AudioBus.Music ? musicVolume : effectsVolume;

    /// <summary>The gain a sound of <paramref name="volume"/> on <paramref name="bus"/> plays at now.</summary>
    public float GainOf(AudioBus bus, float volume) => muted ? 0f : Math.Clamp(volume, 0f, 1f) * VolumeOf(bus);

    /// <summary>
    /// Plays through <paramref name="device"/> from now on: clips are loaded on it again, and looping
    /// sources that were playing start over on it. The caller keeps owning both devices.
    /// </summary>
    public void UseDevice(IAudioDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        for (var i = 0; i < oneShots.Length; i++)
        {
            if (oneShots[i].Voice >= 0) Device.Stop(oneShots[i].Voice);
            oneShots[i].Voice = -1;
        }
        var restart = new List<AudioSource>();
        foreach (var s in playing)
        {
            Device.Stop(s.voice);
            s.voice = -1;
            if (s.Loop) restart.Add(s);
        }
        playing.Clear();
        loadedOnDevice.Clear();
        Device = device;
        foreach (var s in restart) Start(s);
    }

    /// <summary>Reads every clip under "Sounds" and loads it on the device, so no play waits for a file.</summary>
    public void PreloadAll()
    {
        foreach (var name in Resources.List(AudioClip.Folder, "wav")) Clip(name);
    }

    /// <summary>
    /// Plays a clip once from start to end. Nothing plays when it would be silent (muted, a bus at 0),
    /// or when it is a game sound and the game is paused.
    /// </summary>
    public void PlayOneShot(string clip, float volume = 1f, float pitch = 1f, AudioBus bus = AudioBus.Effects, AudioLayer layer = AudioLayer.Game)
    {
        if (layer == AudioLayer.Game && gamePaused) return;
        var gain = GainOf(bus, volume);
        if (gain <= 0f || Clip(clip) is not { } c) return;
        var voice = Device.Play(c, gain, Math.Clamp(pitch, MinPitch, MaxPitch), loop: false);
        if (voice < 0) return;
        // A full table drops its oldest entry: that sound plays on, only a pause will not reach it.
        var slot = 0;
        for (var i = 0; i < oneShots.Length; i++)
        {
            if (oneShots[i].Voice < 0) { slot = i; break; }
            if (oneShots[i].Order < oneShots[slot].Order) slot = i;
        }
        oneShots[slot] = new OneShot { Voice = voice, Layer = layer, Order = ++oneShotOrder };
    }

    public void Update(Engine engine)
    {
        this.engine = engine;
        Device.Update(engine.Time.RealTime);
        var scale = engine.Time.TimeScale;
        for (var i = playing.Count - 1; i >= 0; i--)
        {
            var s = playing[i];
            if (!Device.IsPlaying(s.voice))
            {
                s.voice = -1;
                playing.RemoveAt(i);
                continue;
            }
            Send(s, scale);
        }
        for (var i = 0; i < oneShots.Length; i++)
            if (oneShots[i].Voice >= 0 && !Device.IsPlaying(oneShots[i].Voice)) oneShots[i].Voice = -1;
    }

    public void OnComponentChanged(Component component, ComponentChange change)
    {
        if (component is not AudioSource s) return;
        if (change == ComponentChange.Attached && s.Clip.Length > 0) Clip(s.Clip);
        else if (change == ComponentChange.Destroyed) Halt(s);
    }

    public void OnPauseChanged(Engine engine)
    {
        this.engine = engine;
        // Away, under a menu, or under a full-screen video: the game is not to be heard; under the menu
        // alone its music plays on, lower, so a player changing its volume there hears the change.
        var paused = engine.IsSuspended || engine.IsPausedFor(PauseReason.Overlay);
        var underMenu = paused && engine.IsPausedFor(PauseReason.Menu) && !engine.IsAway && !engine.IsPausedFor(PauseReason.Overlay);
        if (paused == gamePaused && underMenu == musicUnderMenu) return;
        gamePaused = paused;
        musicUnderMenu = underMenu;
        foreach (var s in playing)
        {
            Device.SetPaused(s.voice, Held(s));
            Send(s, engine.Time.TimeScale);
        }
        for (var i = 0; i < oneShots.Length; i++)
            if (oneShots[i].Voice >= 0 && oneShots[i].Layer == AudioLayer.Game) Device.SetPaused(oneShots[i].Voice, paused);
    }

    // Whether a playing source is held now: every one while the game is held, but the music under the menu.
    private bool Held(AudioSource s) => gamePaused && !(musicUnderMenu && s.Bus == AudioBus.Music);

    /// <summary>True when the game's sounds are held: the engine is suspended or a full-screen overlay is up.</summary>
    public bool GamePaused => gamePaused;

    internal void Start(AudioSource s)
    {
        if (s.voice >= 0) Halt(s);
        if (Clip(s.Clip) is not { } c) return;
        var (gain, pitch) = Target(s, engine?.Time.TimeScale ?? 1f);
        s.voice = Device.Play(c, gain, pitch, s.Loop);
        if (s.voice < 0) return;
        s.sentVolume = gain;
        s.sentPitch = pitch;
        // A source started while the game is away waits, paused, for it to come back.
        if (Held(s)) Device.SetPaused(s.voice, true);
        playing.Add(s);
    }

    internal void Halt(AudioSource s)
    {
        if (s.voice < 0) return;
        Device.Stop(s.voice);
        s.voice = -1;
        playing.Remove(s);
    }

    private (float Gain, float Pitch) Target(AudioSource s, float timeScale)
    {
        var pitch = s.Pitch;
        if (s.TimeScalePitch > 0f && timeScale != 1f) pitch *= MathF.Pow(timeScale, s.TimeScalePitch);
        var gain = GainOf(s.Bus, s.Volume) * (musicUnderMenu && s.Bus == AudioBus.Music ? MENU_MUSIC_SHARE : 1f);
        return (gain, float.IsFinite(pitch) ? Math.Clamp(pitch, MinPitch, MaxPitch) : 1f);
    }

    private void Send(AudioSource s, float timeScale)
    {
        var (gain, pitch) = Target(s, timeScale);
        // A change too small to hear is not sent: each call reaches into the mixer. Silence always is.
        if (Math.Abs(gain - s.sentVolume) < GainStep && Math.Abs(pitch - s.sentPitch) < PitchStep * s.sentPitch && (gain > 0f || s.sentVolume == 0f)) return;
        s.sentVolume = gain;
        s.sentPitch = pitch;
        Device.SetVoice(s.voice, gain, pitch);
    }

    private void ApplyMix()
    {
        var scale = engine?.Time.TimeScale ?? 1f;
        foreach (var s in playing) Send(s, scale);
    }

    private void SetMix(ref float field, float value)
    {
        if (field == value) return;
        field = value;
        ApplyMix();
    }

    private static float CheckVolume(float value) =>
        value is >= 0f and <= 1f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "a volume runs from 0 to 1");

    /// <summary>The clip, read once per process and loaded once per device; null (logged once) when it cannot be read.</summary>
    private AudioClip? Clip(string name)
    {
        AudioClip? clip;
        lock (Clips)
        {
            if (!Clips.TryGetValue(name, out clip))
            {
                try
                {
                    clip = AudioClip.Load(name);
                }
                catch (Exception e) when (e is ResourceException or FormatException or IOException or UnauthorizedAccessException)
                {
                    Log.Warning($"sound {name} will not play: {e.Message}");
                    clip = null;
                }
                Clips[name] = clip;
            }
        }
        if (clip != null && loadedOnDevice.Add(name)) Device.Load(clip);
        return clip;
    }

    private struct OneShot
    {
        public int Voice;
        public AudioLayer Layer;
        public long Order;
    }
}
