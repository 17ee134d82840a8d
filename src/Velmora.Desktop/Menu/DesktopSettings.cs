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

    private int musicVolume;
    private int effectsVolume;
    private bool muted;
    private bool fullscreen;
    private RenderQuality quality;

    private DesktopSettings() { }

    /// <summary>Reads what is stored; a value out of range or unknown reads as the nearest valid one, or the default.</summary>
    public static DesktopSettings Load() => new()
    {
        musicVolume = ClampVolume(EncryptedPrefs.LoadInt(MUSIC_VOLUME_KEY, DefaultVolume)),
        effectsVolume = ClampVolume(EncryptedPrefs.LoadInt(EFFECTS_VOLUME_KEY, DefaultVolume)),
        muted = EncryptedPrefs.LoadBool(MUTED_KEY, false),
        fullscreen = EncryptedPrefs.LoadBool(FULLSCREEN_KEY, false),
        quality = Enum.TryParse<RenderQuality>(EncryptedPrefs.LoadString(QUALITY_KEY, nameof(RenderQuality.Auto)), out var q) && Enum.IsDefined(q)
            ? q : RenderQuality.Auto,
    };

    /// <summary>Raised after any setting changed (and was stored).</summary>
    public event Action? Changed;

    public int MusicVolume
    {
        get => musicVolume;
        set => Set(ref musicVolume, ClampVolume(value), v => EncryptedPrefs.SaveInt(MUSIC_VOLUME_KEY, v));
    }

    public int EffectsVolume
    {
        get => effectsVolume;
        set => Set(ref effectsVolume, ClampVolume(value), v => EncryptedPrefs.SaveInt(EFFECTS_VOLUME_KEY, v));
    }

    public bool Muted
    {
        get => muted;
        set => Set(ref muted, value, v => EncryptedPrefs.SaveBool(MUTED_KEY, v));
    }

    public bool Fullscreen
    {
        get => fullscreen;
        set => Set(ref fullscreen, value, v => EncryptedPrefs.SaveBool(FULLSCREEN_KEY, v));
    }

    public RenderQuality Quality
    {
        get => quality;
        set
        {
            if (!Enum.IsDefined(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "not a rendering quality");
            Set(ref quality, value, v => EncryptedPrefs.SaveString(QUALITY_KEY, v.ToString()));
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

    private void Set<T>(ref T field, T value, Action<T> store)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        store(value);
        Changed?.Invoke();
    }
}
