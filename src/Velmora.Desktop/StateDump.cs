using System.Text.Json;
using System.Text.Json.Nodes;
using Velmora.Platform.Core;
using Velmora.Platform.Storage;
using Velmora.Platform.Ui;

namespace Velmora.Desktop;

/// <summary>
/// The JSON written by --dump-state: one field per section. The game's own come from the game
/// (<see cref="GameReport.Sections"/>); the host adds the texts on screen, its menu and settings,
/// the sound, the save notice and every stored entry.
/// </summary>
public static class StateDump
{
    /// <summary>Section name and the function that builds its value (null leaves the field out).</summary>
    public static readonly IReadOnlyList<(string Name, Func<Engine, JsonNode?> Build)> Sections =
    [
        ("scene", e => JsonValue.Create(e.ActiveScene.Name)),
        ("frame", e => JsonValue.Create(e.Time.FrameCount)),
        .. GameReport.Sections,
        ("texts", e => Texts(e)),
        ("menu", e => MenuPageShown(e)),
        ("settings", _ => SettingsValues()),
        ("audio", e => AudioState(e)),
        ("saveNotice", e => SaveNoticeState(e)),
        ("stored", _ => StoredEntries()),
    ];

    // Texts stay readable in the file: non-ASCII letters are written as themselves.
    private static readonly JsonSerializerOptions Options = new()
    {
        WriteIndented = true,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static JsonObject Build(Engine engine)
    {
        var root = new JsonObject();
        foreach (var (name, build) in Sections)
            if (build(engine) is { } value) root[name] = value;
        return root;
    }

    public static void Write(Engine engine, string path) =>
        AtomicFile.WriteAllText(path, Build(engine).ToJsonString(Options) + "\n");

    /// <summary>
    /// The dump of a run that stopped on an error: only that error, so no reader mistakes the
    /// half-started game for the stored state. A failure to write it is logged, never thrown.
    /// </summary>
    public static void WriteFailed(string path, string error)
    {
        try
        {
            AtomicFile.WriteAllText(path, new JsonObject { ["failed"] = error }.ToJsonString(Options) + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"the state dump {path} could not be written: {e.Message}");
        }
    }

    // The menu's objects exist once it was first opened, and stay hidden while it is closed.
    private static JsonValue MenuPageShown(Engine engine)
    {
        var menu = engine.Find(Menu.PauseMenu.ObjectName);
        if (menu == null) return JsonValue.Create(nameof(Menu.MenuPage.Closed).ToLowerInvariant());
        var settings = menu.Transform.Find("settings");
        return JsonValue.Create(settings is { GameObject.ActiveSelf: true } ? "settings" : "main");
    }

    private static JsonObject SettingsValues()
    {
        var settings = Menu.DesktopSettings.Load();
        return new JsonObject
        {
            ["musicVolume"] = settings.MusicVolume,
            ["effectsVolume"] = settings.EffectsVolume,
            ["muted"] = settings.Muted,
            ["fullscreen"] = settings.Fullscreen,
            ["quality"] = settings.Quality.ToString(),
            ["language"] = Localize.Instance.LanguageName,
        };
    }

    // The mix, what a headless run played, and what a window's mixer has sent to the sound card.
    private static JsonObject AudioState(Engine engine)
    {
        var audio = Platform.Audio.AudioSystem.Of(engine);
        var state = new JsonObject
        {
            ["device"] = audio.Device.Name,
            ["musicVolume"] = audio.MusicVolume,
            ["effectsVolume"] = audio.EffectsVolume,
            ["muted"] = audio.Muted,
        };
        if (audio.Device is Platform.Audio.HeadlessAudioDevice headless)
            state["played"] = new JsonArray([.. headless.Voices.Select(v => JsonValue.Create(v.Clip))]);
        if (audio.Device is Audio.RaylibAudioDevice)
        {
            var (samples, loud, rms, peak) = Audio.RaylibAudioDevice.Mixed.Read();
            state["mixed"] = new JsonObject { ["samples"] = samples, ["loudSamples"] = loud, ["rms"] = rms, ["peak"] = peak };
        }
        return state;
    }

    // Every entry the store declares, as the game reads it now (absent ones as their defaults).
    private static JsonObject StoredEntries()
    {
        var stored = new JsonObject();
        foreach (var entry in StoreSchema.Current.Entries) stored[entry.Key] = entry.ReadJson();
        return stored;
    }

    // Shown while saves fail; the detail is the system's own message of the last failure.
    private static JsonObject? SaveNoticeState(Engine engine) =>
        engine.GetSystem<SaveNotice>() is not { } notice ? null : new JsonObject
        {
            ["shown"] = notice.ShownText != null,
            ["problem"] = notice.Shown.ToString(),
            ["text"] = notice.ShownText,
            ["detail"] = SaveStatus.Detail,
        };

    // By object name; a second object of the same name is listed as "name (2)" rather than lost.
    private static JsonObject Texts(Engine engine)
    {
        var texts = new JsonObject();
        void Add(string name, string content)
        {
            var key = name;
            for (var n = 2; texts.ContainsKey(key); n++) key = $"{name} ({n})";
            texts[key] = content;
        }
        foreach (var t in engine.FindObjectsOfType<Text>())
            if (t.Enabled) Add(t.Name, t.Content);
        foreach (var t in engine.FindObjectsOfType<WorldText>())
            if (t.Enabled) Add(t.Name, t.Content);
        return texts;
    }
}
