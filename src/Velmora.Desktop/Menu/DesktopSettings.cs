using Velmora.Desktop.Rendering;
using Velmora.Platform.Audio;
using Velmora.Platform.Storage;

namespace Velmora.Desktop.Menu;

/// <summary>
/// The player's settings of the desktop game: the two volumes, mute, fullscreen and the anti-aliasing
/// quality, kept in the encrypted store under keys of the host's own and written through on every change,
/// as the game's progress is. The language is the game's own setting (<see cref="Localize.ChooseLanguage"/>).
/// </summary>
public sealed class DesktopSettings
{
    public const string MUSIC_VOLUME_KEY = "SETTINGS_MUSIC_VOLUME";
    public const string EFFECTS_VOLUME_KEY = "SETTINGS_EFFECTS_VOLUME";
    public const string MUTED_KEY = "SETTINGS_MUTED";
    public const string FULLSCREEN_KEY = "SETTINGS_FULLSCREEN";
    public const string QUALITY_KEY = "SETTINGS_QUALITY";

    /// <summary>Volumes are whole percents, changed by this much a step.</summary>
    public const int VolumeStep = 10;
    public const int DefaultVolume = 80;

    /// <summary>The action that writes every setting.</summary>
    public const string SETTINGS_CHANGE = "a change in the settings menu";

    public static readonly StoredInt MusicVolumeEntry = Volume(MUSIC_VOLUME_KEY);
    public static readonly StoredInt EffectsVolumeEntry = Volume(EFFECTS_VOLUME_KEY);
    public static readonly StoredBool MutedEntry = new(MUTED_KEY, false, StoredRole.Setting, SETTINGS_CHANGE);
    public static readonly StoredBool FullscreenEntry = new(FULLSCREEN_KEY, false, StoredRole.Setting, SETTINGS_CHANGE);
    public static readonly StoredText QualityEntry = new(QUALITY_KEY, static () => nameof(RenderQuality.Auto), Enum.GetNames<RenderQuality>(), StoredRole.Setting, SETTINGS_CHANGE);

    /// <summary>The host's entries in the store, beside the game's (<see cref="HostOptions.GameHost"/> declares them).</summary>
    public static readonly IReadOnlyList<StoredEntry> Entries = [MusicVolumeEntry, EffectsVolumeEntry, MutedEntry, FullscreenEntry, QualityEntry];

    private int musicVolume;
    private int effectsVolume;
    private bool muted;
    private bool fullscreen;
    private RenderQuality quality;

    private DesktopSettings() { }

    /// <summary>Reads what is stored; a value out of range or unknown reads as the nearest valid one, or the default.</summary>
    public static DesktopSettings Load() => new()
    {
        musicVolume = ClampVolume(MusicVolumeEntry.Load()),
        effectsVolume = ClampVolume(EffectsVolumeEntry.Load()),
        muted = MutedEntry.Load(),
        fullscreen = FullscreenEntry.Load(),
        quality = Enum.Parse<RenderQuality>(QualityEntry.Load()),
    };

    /// <summary>Raised after any setting changed (and was stored).</summary>
    public event Action? Changed;

    public int MusicVolume
    {
        get => musicVolume;
        set => Set(ref musicVolume, ClampVolume(value), MusicVolumeEntry.Save);
    }

    public int EffectsVolume
    {
        get => effectsVolume;
        set => Set(ref effectsVolume, ClampVolume(value), EffectsVolumeEntry.Save);
    }

    public bool Muted
    {
        get => muted;
        set => Set(ref muted, value, MutedEntry.Save);
    }

    public bool Fullscreen
    {
        get => fullscreen;
        set => Set(ref fullscreen, value, FullscreenEntry.Save);
    }

    public RenderQuality Quality
    {
        get => quality;
        set
        {
            if (!Enum.IsDefined(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "not a rendering quality");
            Set(ref quality, value, v => QualityEntry.Save(v.ToString()));
        }
    }

    /// <summary>Sets the audio system's two buses and its mute to these settings.</summary>
    public void ApplyTo(AudioSystem audio)
    {
        ArgumentNullException.ThrowIfNull(audio);
        audio.MusicVolume = musicVolume / 100f;
        audio.EffectsVolume = effectsVolume / 100f;
        audio.Muted = muted;
    }

    private static int ClampVolume(int percent) => Math.Clamp(percent, 0, 100);

    private static StoredInt Volume(string key) => new(key, DefaultVolume, 0, 100, StoredRole.Setting, SETTINGS_CHANGE);

    private void Set<T>(ref T field, T value, Action<T> store)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        store(value);
        Changed?.Invoke();
    }
}
