using Velmora.Desktop.Placement;
using Velmora.Desktop.Rendering;
using Velmora.Platform.Audio;
using Velmora.Platform.Storage;

namespace Velmora.Desktop.Menu;

/// <summary>
/// The player's settings of the desktop game: the two volumes, mute, fullscreen, the anti-aliasing
/// quality and where the window was left, kept in the encrypted store under keys of the host's own and written through on every change,
/// as the game's progress is. The language is the game's own setting (<see cref="Localize.ChooseLanguage"/>).
/// </summary>
public sealed class DesktopSettings
{
    public const string MUSIC_VOLUME_KEY = "SETTINGS_MUSIC_VOLUME";
    public const string EFFECTS_VOLUME_KEY = "SETTINGS_EFFECTS_VOLUME";
    public const string MUTED_KEY = "SETTINGS_MUTED";
    public const string FULLSCREEN_KEY = "SETTINGS_FULLSCREEN";
    public const string QUALITY_KEY = "SETTINGS_QUALITY";
    public const string WINDOW_MONITOR_KEY = "SETTINGS_WINDOW_MONITOR";
    public const string WINDOW_X_KEY = "SETTINGS_WINDOW_X";
    public const string WINDOW_Y_KEY = "SETTINGS_WINDOW_Y";
    public const string WINDOW_WIDTH_KEY = "SETTINGS_WINDOW_WIDTH";
    public const string WINDOW_HEIGHT_KEY = "SETTINGS_WINDOW_HEIGHT";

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

    /// <summary>The action that writes the window's place.</summary>
    public const string WINDOW_LEFT = "a move or resize of the window once it settles, or its close";

    // Where the player left the window: the screen's name ("" for none stored), and the place on it.
    public static readonly StoredText WindowMonitorEntry = new(WINDOW_MONITOR_KEY, "", StoredRole.Setting, WINDOW_LEFT);
    public static readonly StoredInt WindowXEntry = WindowEdge(WINDOW_X_KEY);
    public static readonly StoredInt WindowYEntry = WindowEdge(WINDOW_Y_KEY);
    public static readonly StoredInt WindowWidthEntry = WindowSide(WINDOW_WIDTH_KEY);
    public static readonly StoredInt WindowHeightEntry = WindowSide(WINDOW_HEIGHT_KEY);

    /// <summary>The host's entries in the store, beside the game's (<see cref="HostOptions.GameHost"/> declares them).</summary>
    public static readonly IReadOnlyList<StoredEntry> Entries =
        [MusicVolumeEntry, EffectsVolumeEntry, MutedEntry, FullscreenEntry, QualityEntry,
         WindowMonitorEntry, WindowXEntry, WindowYEntry, WindowWidthEntry, WindowHeightEntry];

    private int musicVolume;
    private int effectsVolume;
    private bool muted;
    private bool fullscreen;
    private RenderQuality quality;
    private StoredWindow? window;

    private DesktopSettings() { }

    /// <summary>Reads what is stored; a value out of range or unknown reads as the nearest valid one, or the default.</summary>
    public static DesktopSettings Load() => new()
    {
        musicVolume = ClampVolume(MusicVolumeEntry.Load()),
        effectsVolume = ClampVolume(EffectsVolumeEntry.Load()),
        muted = MutedEntry.Load(),
        fullscreen = FullscreenEntry.Load(),
        quality = Enum.Parse<RenderQuality>(QualityEntry.Load()),
        window = LoadWindow(),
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

    /// <summary>Where the player left the window (in one save for all its parts); null when nothing is stored.</summary>
    public StoredWindow? Window
    {
        get => window;
        set => Set(ref window, value, SaveWindow);
    }

    private static StoredWindow? LoadWindow()
    {
        var monitor = WindowMonitorEntry.Load();
        var width = WindowWidthEntry.Load();
        var height = WindowHeightEntry.Load();
        // A place with no screen, or smaller than a window can be, was never a window's.
        if (monitor.Length == 0 || width < StoredWindow.MinWidth || height < StoredWindow.MinHeight) return null;
        return new StoredWindow(monitor, WindowXEntry.Load(), WindowYEntry.Load(), width, height);
    }

    private static void SaveWindow(StoredWindow? place)
    {
        using var batch = EncryptedPrefs.Batch();
        WindowMonitorEntry.Save(place?.Monitor ?? "");
        WindowXEntry.Save(place?.X ?? 0);
        WindowYEntry.Save(place?.Y ?? 0);
        WindowWidthEntry.Save(place?.Width ?? 0);
        WindowHeightEntry.Save(place?.Height ?? 0);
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

    // A window's corner lies within a desktop of many screens; its sides are no longer than the largest texture.
    private static StoredInt WindowEdge(string key) => new(key, 0, -StoredWindow.MaxOffset, StoredWindow.MaxOffset, StoredRole.Setting, WINDOW_LEFT);
    private static StoredInt WindowSide(string key) => new(key, 0, 0, StoredWindow.MaxSide, StoredRole.Setting, WINDOW_LEFT);

    private void Set<T>(ref T field, T value, Action<T> store)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        store(value);
        Changed?.Invoke();
    }
}
