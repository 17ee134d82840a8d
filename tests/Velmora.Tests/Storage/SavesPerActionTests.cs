using Velmora.Dialogs;
using Velmora.Platform.Sdk;
using Velmora.Platform.Storage;
using Velmora.Tests.Fixtures;
using Velmora.UI;
using Velmora.Util.Constants;
using Xunit;
using Xunit.Abstractions;

namespace Velmora.Tests.Storage;

/// <summary>
/// Each of the player's actions reaches the disk in the saves it should, and only those: counted
/// from the store's own save event through the game scene, with the entries each save changed. A
/// save that slips out of its action into another, or a new one, changes the table; an entry a save
/// changes must name the action among those that write it.
/// </summary>
public sealed class SavesPerActionTests(ITestOutputHelper output)
{
    /// <summary>The saves a session made, each as the entries it changed, grouped by the step of the session that made them.</summary>
    private sealed class SaveLog : IDisposable
    {
        private readonly Action onSaved;
        private Dictionary<string, string?> last;
        private readonly List<(string Step, string[] Actions, List<string[]> Saves)> steps = [];

        public SaveLog()
        {
            last = Stored();
            onSaved = () =>
            {
                var now = Stored();
                var changed = now.Where(kv => last[kv.Key] != kv.Value).Select(kv => kv.Key).Order(StringComparer.Ordinal).ToArray();
                last = now;
                if (steps.Count > 0) steps[^1].Saves.Add(changed);
            };
            SaveStatus.Saved += onSaved;
        }

        /// <summary>From now on saves belong to <paramref name="step"/>, whose entries may be written by <paramref name="actions"/>.</summary>
        public void Begin(string step, params string[] actions) => steps.Add((step, actions, []));

        public IEnumerable<string> Table => steps.Select(s => $"{s.Step}: {s.Saves.Count} saves" + string.Concat(s.Saves.Select(keys => " [" + string.Join(" ", keys) + "]")));

        /// <summary>Every entry a step's save changed, whose declaration does not name one of the step's actions.</summary>
        public IEnumerable<string> Undeclared => steps.SelectMany(s => s.Saves.SelectMany(keys => keys)
            .Where(k => !StoreSchema.Current.Find(k)!.SavedBy.Intersect(s.Actions).Any())
            .Select(k => $"{s.Step} wrote {k}, which names only {string.Join(", ", StoreSchema.Current.Find(k)!.SavedBy)}"));

        public void Dispose() => SaveStatus.Saved -= onSaved;

        // Every declared entry as this build last wrote it; null while it has written none.
        private static Dictionary<string, string?> Stored() => StoreSchema.Current.Entries.ToDictionary(e => e.Key, e => e.StoredText);
    }

    /// <summary>A session through the game scene from a fresh save, one step after another: the rows of the table.</summary>
    private static SaveLog Session(Action<ScreenWorld, string>? meddle = null)
    {
        var w = new ScreenWorld(new AdNetworkSettings(0f, 1f, 0f, 1f), start: false);
        var log = new SaveLog();
        void Step(string name, Action act, params string[] actions)
        {
            log.Begin(name, actions);
            act();
            meddle?.Invoke(w, name);
        }
        try
        {
            Step("the load", w.Start, SaveAction.LOAD);
            Platform.Device.Device.SplashFinished = true;
            w.Step();
            PlayRun(w, Step);
            Step("a plain collect", () => w.Click(ButtonCollect.OBJECT_NAME), SaveAction.COLLECT, SaveAction.STAGE_RELEASE);
            w.StepSeconds(0.5f);
            // After two plays a video card stands in for one coin card, when a video is ready.
            var card = w.Engine.FindObjectsOfType<VideoUpgradeButton>().Single(b => b.GameObject.ActiveInHierarchy);
            Step("a video upgrade", () => w.WatchVideo(card.Name), SaveAction.VIDEO_TAP, SaveAction.TAP_MARK_UNUSED, SaveAction.VIDEO_UPGRADE);
            var coins = w.Engine.FindObjectsOfType<CoinUpgradeButton>().First(b => b.GameObject.ActiveInHierarchy && b.IsAffordable);
            Step("a coin purchase", () => w.Click(coins.Name), SaveAction.COIN_PURCHASE, SaveAction.STAGE_RELEASE);
            PlayRun(w, Step);
            Step("a video collect", () => w.WatchVideo(ButtonVideoCollect.OBJECT_NAME), SaveAction.VIDEO_TAP, SaveAction.TAP_MARK_UNUSED, SaveAction.COLLECT);
            w.StepSeconds(0.5f);
            Step("a return after 30 minutes", () => w.Away(30), SaveAction.LEAVE, SaveAction.RETURN, SaveAction.OFFLINE_OFFER);
            Step("a resume collect", () => w.Click(ButtonResumeCollect.OBJECT_NAME), SaveAction.COLLECT, SaveAction.STAGE_RELEASE);
            Step("a return after 40 minutes", () => w.Away(40), SaveAction.LEAVE, SaveAction.RETURN, SaveAction.OFFLINE_OFFER);
            Step("a resume video collect", () => w.WatchVideo(ButtonVideResumeCollect.OBJECT_NAME), SaveAction.VIDEO_TAP, SaveAction.TAP_MARK_UNUSED, SaveAction.COLLECT);
            // A best that opens hill 2, set by hand rather than flown, then the top screen again with its arrows.
            Step("(arranged: a best that opens hill 2)", () => ProgressSchema.MaxPosition.Save(280), SaveAction.LANDING);
            w.Engine.LoadScene("MainScene");
            w.StepSeconds(0.5f);
            Step("a choice of hill", () =>
            {
                w.Click(HillChoice.NEXT_NAME);
                w.StepSeconds(0.5f);
            }, SaveAction.HILL_CHOICE, SaveAction.BUTTON_TAP, SaveAction.STAGE_RELEASE);
            return log;
        }
        finally
        {
            w.Dispose();
        }
    }

    private static void PlayRun(ScreenWorld w, Action<string, Action, string[]> step)
    {
        step("a run to its landing", () => w.RunToLanding(), [SaveAction.STAGE_RELEASE, SaveAction.LANDING]);
        step("the landing to the result", () => w.StepUntil(() => w.Dialogs.isCurrentDialogId(DialogId.ResultDialog), 600), [SaveAction.RUN_END, SaveAction.RESULT_SHOWN]);
    }

    private static readonly string[] Expected =
    [
        "the load: 1 saves [CURRENT_MONEY EARNING_LEVEL LEVEL_COUNT PLAY_COUNT POWER_LEVEL SPEED_LEVEL]",
        "a run to its landing: 1 saves [MAX_POSITION RECORD_DISTANCE_DATE_1]",
        "the landing to the result: 1 saves [PLAY_COUNT RECORD_PERFECT_RELEASES RECORD_PERFECT_RELEASES_DATE RECORD_REWARD_1 RECORD_REWARD_DATE_1 RECORD_RUNS_DATE RECORD_SAFE_LANDINGS RECORD_SAFE_LANDINGS_DATE]",
        "a plain collect: 1 saves [CURRENT_MONEY IS_FIRST_PLAY IS_SECOND_PLAY RECORD_COINS_EARNED RECORD_COINS_EARNED_DATE]",
        "a video upgrade: 3 saves [IS_BUTTON_TAP_TOP TAPPED_VIDEO_BUTTON] [IS_BUTTON_TAP_TOP] [POWER_LEVEL]",
        "a coin purchase: 2 saves [CURRENT_MONEY IS_BUTTON_TAP_TOP POWER_LEVEL] [IS_BUTTON_TAP_TOP]",
        "a run to its landing: 1 saves [MAX_POSITION]",
        "the landing to the result: 2 saves [PLAY_COUNT RECORD_PERFECT_RELEASES RECORD_REWARD_1 RECORD_SAFE_LANDINGS] [IS_SECOND_PLAY]",
        "a video collect: 3 saves [IS_BUTTON_TAP_TOP TAPPED_VIDEO_BUTTON] [IS_BUTTON_TAP_TOP] [CURRENT_MONEY RECORD_COINS_EARNED]",
        // The clock's latest moment moves on with each leave and return (when the second it holds changes).
        "a return after 30 minutes: 3 saves [CLOCK_MARK PAUSE_TIME] [AWAY_MINUTES CLOCK_MARK PAUSE_TIME] [AWAY_MINUTES]",
        "a resume collect: 2 saves [CURRENT_MONEY IS_BUTTON_TAP_TOP RECORD_COINS_EARNED] [IS_BUTTON_TAP_TOP]",
        "a return after 40 minutes: 3 saves [PAUSE_TIME] [AWAY_MINUTES CLOCK_MARK PAUSE_TIME] [AWAY_MINUTES]",
        "a resume video collect: 3 saves [IS_BUTTON_TAP_TOP TAPPED_VIDEO_BUTTON] [IS_BUTTON_TAP_TOP] [CURRENT_MONEY RECORD_COINS_EARNED]",
        "(arranged: a best that opens hill 2): 1 saves [MAX_POSITION]",
        "a choice of hill: 2 saves [CHOSEN_HILL IS_BUTTON_TAP_TOP] [IS_BUTTON_TAP_TOP]",
    ];

    [Fact]
    public void EachActionSavesWhatItDeclaresInOneSave()
    {
        using var log = Session();
        foreach (var row in log.Table) output.WriteLine(row);
        Assert.Empty(log.Undeclared);
        Assert.Equal(Expected, log.Table);
    }

    // Planted: the best distance stored again when the run ends, outside the landing that owns it.
    [Fact]
    public void ABestDistanceSavedOutsideItsActionIsNamed()
    {
        using var log = Session((w, step) =>
        {
            if (step == "the landing to the result") ProgressSchema.MaxPosition.Save(ProgressSchema.MaxPosition.Load() + 1);
        });
        Assert.Contains(log.Undeclared, u => u.StartsWith("the landing to the result wrote MAX_POSITION", StringComparison.Ordinal));
        Assert.NotEqual(Expected, log.Table);
    }
}
