using System.Text.Json;
using System.Text.Json.Nodes;
using Velmora.Controller;
using Velmora.Manager;
using Velmora.Platform.Core;
using Velmora.Platform.Sdk;
using Velmora.UI;
using Velmora.Util.Constants;

namespace Velmora;

/// <summary>
/// The game's state as it is worth checking from outside, one JSON section each, for the host's state
/// dump; the host reads the game through these and <see cref="PendingRunReward"/> only.
/// </summary>
public static class GameReport
{
    /// <summary>Section name and the function that builds its value (null leaves the field out).</summary>
    public static readonly IReadOnlyList<(string Name, Func<Engine, JsonNode?> Build)> Sections =
    [
        ("runFlags", _ => RunFlags()),
        ("player", _ => PlayerValues()),
        ("bestDistance", _ => JsonValue.Create(ProgressSchema.MaxPosition.Load())),
        ("hills", _ => HillsState()),
        ("records", _ => RecordsState()),
        ("pendingRewards", _ => PendingRewards()),
        ("dialogs", _ => OpenDialogs()),
        ("run", e => CurrentRun(e)),
        ("rivals", e => Rivals(e)),
        ("lastRun", _ => LastRunValues()),
        ("topScreen", e => TopScreen(e)),
        ("adOverlay", _ => AdOverlayState()),
        ("vibration", _ => JsonValue.Create(ButtonVibration.IsVibration())),
        ("lastAdReward", _ => LastAdReward()),
    ];

    /// <summary>The coins the run that just ended won and no collect has credited yet.</summary>
    public static long PendingRunReward => MoneyManager.blockDestroyMoney;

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
            ["openedHill"] = last.OpenedHill,
            ["records"] = new JsonArray([.. last.Beaten.Select(b => (JsonNode)new JsonObject
            {
                ["hill"] = b.Hill,
                ["record"] = Name(b.Kind),
                ["value"] = b.Value,
                ["was"] = b.Was,
            })]),
        };
    }

    // Each hill: whether it is open, whether it is the one chosen, its best (the landing's z and the metres shown).
    private static JsonArray HillsState()
    {
        var hills = new JsonArray();
        var chosen = Model.Hills.Chosen;
        for (var hill = 1; hill <= Model.Hills.COUNT; hill++)
            hills.Add((JsonNode)new JsonObject
            {
                ["hill"] = hill,
                ["open"] = Model.Hills.IsOpen(hill),
                ["chosen"] = hill == chosen,
                ["best"] = Model.Hills.Best(hill),
                ["bestMetres"] = Model.Hills.BestMetres(hill) is { } m ? JsonValue.Create(m) : null,
                ["opensAt"] = Model.Hills.UnlockDistance(hill),
            });
        return hills;
    }

    // The records book: each hill's records and the totals, each with its value and date ("—" for none).
    private static JsonObject RecordsState()
    {
        static JsonObject Entry(Model.RecordEntry e) => new() { ["value"] = e.Value, ["date"] = e.DateText };
        var hills = new JsonArray();
        for (var hill = 1; hill <= Model.Hills.COUNT; hill++)
        {
            var records = new JsonObject { ["hill"] = hill };
            foreach (var kind in Enum.GetValues<Model.HillRecord>()) records[Name(kind)] = Entry(Model.Records.Of(hill, kind));
            hills.Add((JsonNode)records);
        }
        var totals = new JsonObject();
        foreach (var total in Enum.GetValues<Model.TotalRecord>()) totals[Name(total)] = Entry(Model.Records.Of(total));
        return new JsonObject { ["hills"] = hills, ["totals"] = totals };
    }

    // A record's kind as the dump names it: "safeLandings".
    private static string Name(Enum kind) => JsonNamingPolicy.CamelCase.ConvertName(kind.ToString());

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

    private static JsonObject? LastAdReward() =>
        AdManager.LastRoutedReward is not { } r ? null : new JsonObject
        {
            ["tappedVideoButton"] = r.Stored,
            ["target"] = r.Target,
            ["paid"] = r.Paid,
        };
}
