using System.Text.Json;
using System.Text.Json.Nodes;
using Velmora.Controller;
using Velmora.Manager;
using Velmora.Platform.Core;
using Velmora.Platform.Sdk;
using Velmora.Platform.Storage;
using Velmora.UI;
using Velmora.Platform.Ui;
using Velmora.Util.Constants;

namespace Velmora.Desktop;

/// <summary>
/// The JSON written by --dump-state: one field per section. Each part of the game that has state
/// worth checking from outside adds its section in <see cref="Sections"/>; a part that has not
/// landed simply has no section.
/// </summary>
public static class StateDump
{
    /// <summary>Section name and the function that builds its value (null leaves the field out).</summary>
    public static readonly IReadOnlyList<(string Name, Func<Engine, JsonNode?> Build)> Sections =
    [
        ("scene", e => JsonValue.Create(e.ActiveScene.Name)),
        ("frame", e => JsonValue.Create(e.Time.FrameCount)),
        ("runFlags", _ => RunFlags()),
        ("player", _ => PlayerValues()),
        ("bestDistance", _ => JsonValue.Create(ProgressSchema.MaxPosition.Load())),
        ("pendingRewards", _ => PendingRewards()),
        ("dialogs", _ => OpenDialogs()),
        ("run", e => CurrentRun(e)),
        ("rivals", e => Rivals(e)),
        ("lastRun", _ => LastRunValues()),
        ("texts", e => Texts(e)),
        ("topScreen", e => TopScreen(e)),
        ("adOverlay", _ => AdOverlayState()),
        ("vibration", _ => JsonValue.Create(ButtonVibration.IsVibration())),
        ("lastAdReward", _ => LastAdReward()),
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

    private static JsonObject RunFlags() => new()
    {
        ["IS_PLAYING"] = AppUtil.IS_PLAYING,
        ["IS_GAMEOVER"] = AppUtil.IS_GAMEOVER,
        ["IS_PLAYER_WON"] = AppUtil.IS_PLAYER_WON,
        ["IS_FIRED"] = AppUtil.IS_FIRED,
        ["IS_WAITING_SIGNAL"] = AppUtil.IS_WAITING_SIGNAL,
        ["IS_FIRE_SIGNALED"] = AppUtil.IS_FIRE_SIGNALED,
    };

    private static JsonObject? PlayerValues()
    {
        if (PlayerDataManager.Instance is not { } manager) return null;
        var p = manager.Player;
        return new JsonObject
        {
            ["money"] = p.Money,
            ["levelPower"] = p.LevelPower,
            ["levelSpeed"] = p.LevelSpeed,
            ["levelEarning"] = p.LevelEarning,
            ["playCount"] = p.PlayCount,
            ["levelCount"] = p.LevelCount,
        };
    }

    private static JsonObject PendingRewards() => new()
    {
        ["blockDestroyMoney"] = MoneyManager.blockDestroyMoney,
        ["offlineRewardMoney"] = MoneyManager.offlineRewardMoney,
    };

    // The run on stage now: which stage it plays, and its phase.
    private static JsonObject? CurrentRun(Engine engine)
    {
        if (engine.FindObjectOfType<PlayerController>() is not { } run) return null;
        return new JsonObject
        {
            ["stage"] = run.StageNumber,
            ["holding"] = run.isHolding,
            ["readyToJump"] = run.isReadyToJumping,
            ["jumping"] = run.isJumping,
            ["jumpPowerRate"] = run.JumpPowerRate,
            ["turns"] = run.spinCount,
            ["ended"] = run.RunEnded,
        };
    }

    // Each rival's world position, in scene order: before the run they stand where the stage put them.
    private static JsonArray? Rivals(Engine engine)
    {
        var rivals = engine.FindObjectsOfType<EnemyController>().ToList();
        if (rivals.Count == 0) return null;
        return [.. rivals.Select(r => (JsonNode)new JsonArray(
            Math.Round(r.Transform.Position.X, 3), Math.Round(r.Transform.Position.Y, 3), Math.Round(r.Transform.Position.Z, 3)))];
    }

    // The last run that reached its end, kept across the scene reload that follows it.
    private static JsonObject? LastRunValues()
    {
        if (LastRun.Current is not { } last) return null;
        return new JsonObject
        {
            ["stage"] = last.Stage,
            ["distance"] = last.ShownDistance,
            ["turns"] = last.Turns,
            ["reward"] = last.Reward,
            ["outcome"] = last.Won ? "won" : "lost",
            ["newBest"] = last.NewBest,
        };
    }

    private static JsonArray? OpenDialogs() =>
        DialogManager.Instance is { } dialogs ? [.. dialogs.GetOpenDialogIds().Select(id => (JsonNode)id.ToString())] : null;

    // The upgrade and video buttons a player can see now, by object name; absent while the top screen is not open.
    private static JsonObject? TopScreen(Engine engine)
    {
        if (DialogManager.Instance?.GetDialog(Dialogs.DialogId.TopDialog) is null) return null;
        JsonArray Visible<T>() where T : class =>
            [.. engine.FindObjectsOfType<T>().OfType<Component>().Select(c => (JsonNode)c.Name)];
        return new JsonObject
        {
            ["upgradeButtons"] = Visible<CoinUpgradeButton>(),
            ["videoButtons"] = Visible<VideoUpgradeButton>(),
        };
    }

    private static JsonObject AdOverlayState()
    {
        var overlay = (AdMediation.Current as LocalAdNetwork)?.Overlay;
        return new JsonObject
        {
            ["open"] = overlay != null,
            ["secondsLeft"] = overlay == null ? null : Math.Round(overlay.SecondsLeft, 2),
            ["rewardEarned"] = overlay?.RewardEarned,
            ["videoReady"] = AdManager.IsRewardedVideoReady(),
        };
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

    private static JsonObject? LastAdReward() =>
        AdManager.LastRoutedReward is not { } r ? null : new JsonObject
        {
            ["tappedVideoButton"] = r.Stored,
            ["target"] = r.Target,
            ["paid"] = r.Paid,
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
