using System.Numerics;
using Velmora.Controller;
using Velmora.Desktop;
using Velmora.Desktop.Menu;
using Velmora.Dialogs;
using Velmora.Localization;
using Velmora.Manager;
using Velmora.Platform.Core;
using Velmora.Platform.Sdk;
using Velmora.Platform.Storage;
using Velmora.Platform.Ui;
using Velmora.Tests.Fixtures;
using Velmora.Util.Constants;
using Xunit;

namespace Velmora.Tests.Ui;

/// <summary>
/// Every screen and dialog, in every language, on windows from the smallest laptop's to a 4K
/// monitor in landscape and from a phone-shaped window to a portrait 4K one, read as a player
/// would: no text's capitals under <see cref="LayoutWalk.MinCapHeight"/> px, nothing overlapping,
/// out of its box or off the screen (see <see cref="LayoutWalk"/>).
/// Within one shape of window the layout is the same at every size and only its scale changes,
/// least on the narrowest and lowest window of the range: so these windows stand for every size between.
/// Saves fail throughout, so the notice that says so is read with every screen.
/// To walk a new screen or text, add a row to <see cref="Screens"/> that brings it up with the
/// longest content a player can meet; texts from the translation table are walked in all seven languages.
/// </summary>
public sealed class LayoutWalkTests(ShippedFonts fonts) : IClassFixture<ShippedFonts>
{
    public static readonly Vector2[] Landscape = [new(1024, 600), new(1024, 1000), new(1280, 720), new(1366, 768), new(1920, 1080), new(2560, 1440), new(3840, 2160)];
    public static readonly Vector2[] Portrait = [new(540, 960), new(600, 1024), new(1080, 1920), new(2160, 3840)];

    /// <summary>How to bring up each screen, in a world made for it.</summary>
    private static readonly Dictionary<string, Action<WalkWorld>> Screens = new(StringComparer.Ordinal)
    {
        ["top screen, first play"] = w => w.Begin(),
        ["top screen, cards at level 1"] = w => w.Cards(1, 1, 1),
        ["top screen, cards mid-way"] = w => w.Cards(57, 318, 640),
        ["top screen, cards one level from the top"] = w => w.Cards(998, 998, 998),
        ["top screen, cards at the top level"] = w => w.Cards(999, 999, 999),
        ["top screen, video cards"] = w => w.VideoCards(),
        ["resume dialog"] = w => w.Resume(),
        ["result dialog, new best"] = w => w.Result(won: true, newBest: true),
        ["result dialog, missed"] = w => w.Result(won: false, newBest: false),
        ["result dialog, missed without a turn"] = w => w.Result(won: false, newBest: false, turns: 0),
        ["result dialog, two turns"] = w => w.Result(won: true, newBest: false, turns: 2),
        ["rewarded video"] = w => w.Video(),
        ["top screen, two hills open"] = w => w.TwoHills(),
        ["records book"] = w => w.RecordsBook(),
        ["result dialog, records set"] = w => w.ResultWithRecords(),
        ["result dialog, a hill opened"] = w => w.ResultWithRecords(openedHill: 3),
        ["toast, photo saved"] = w => w.Toast(SessionDriver.PhotoSavedKey),
        ["toast, photo failed"] = w => w.Toast(SessionDriver.PhotoFailedKey),
        ["pause menu"] = w => w.Menu(settings: false),
        ["pause menu, settings"] = w => w.Menu(settings: true),
        ["pause menu, records"] = w => w.Menu(settings: false, records: true),
        ["run, in-run"] = w => w.Run(RunMoment.InRun),
        ["run, at the ready line with no finger down"] = w => w.Run(RunMoment.ReadyUp),
        ["run, charging"] = w => w.Run(RunMoment.Charging),
        ["run, take-off"] = w => w.Run(RunMoment.TakeOff),
        ["run, a late take-off"] = w => w.Run(RunMoment.LateTakeOff),
        ["run, an early take-off"] = w => w.Run(RunMoment.EarlyTakeOff),
        ["run, spinning"] = w => w.Run(RunMoment.Spinning),
        ["run, in the air"] = w => w.Run(RunMoment.InTheAir),
    };

    public static TheoryData<string, bool> Cases()
    {
        var data = new TheoryData<string, bool>();
        foreach (var name in Screens.Keys)
        {
            data.Add(name, false);
            data.Add(name, true);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void EveryTextIsReadableAndNothingOverlapsOrLeavesTheScreen(string screen, bool landscape)
    {
        var windows = landscape ? Landscape : Portrait;
        using var w = new WalkWorld(windows[0]);
        Screens[screen](w);
        var walk = new LayoutWalk(fonts.Fonts);
        // Each problem once, with where it shows: the same text is too small on several windows.
        var problems = new SortedDictionary<string, SortedSet<string>>(StringComparer.Ordinal);
        foreach (var language in Localize.LanguageNames)
        {
            Localize.Instance.ChooseLanguage(language);
            foreach (var window in windows)
            {
                w.Host.Input.ScreenSize = window;
                foreach (var p in walk.Problems(w.Engine, window))
                {
                    if (!problems.TryGetValue(p.Text, out var where)) problems[p.Text] = where = new(StringComparer.Ordinal);
                    where.Add(p.Measure == null ? language : $"{language} {window.X}x{window.Y} ({p.Measure})");
                }
            }
        }
        Assert.True(problems.Count == 0, $"{screen}, {(landscape ? "landscape" : "portrait")}: {problems.Count} problems\n"
            + string.Join('\n', problems.Take(40).Select(p => $"{p.Key}\n    in {string.Join(", ", p.Value.Take(12))}{(p.Value.Count > 12 ? ", ..." : "")}")));
    }
}

internal enum RunMoment { InRun, ReadyUp, Charging, TakeOff, LateTakeOff, EarlyTakeOff, Spinning, InTheAir }

/// <summary>Shows its toast again whenever the language changes, as the walk changes it.</summary>
internal sealed class ToastInLanguage : Component, ILocalized
{
    public Action? Show { get; set; }
    public void OnLocalize() => Show?.Invoke();
}

/// <summary>The shipped game scene on a window of one shape, with what each screen of the walk needs.</summary>
internal sealed class WalkWorld : IDisposable
{
    private readonly ScreenWorld world;

    public WalkWorld(Vector2 window)
    {
        world = new ScreenWorld(new AdNetworkSettings(0f, 1f, 0f, 5f), start: false);
        Host.Input.ScreenSize = window;
    }

    /// <summary>Starts the game scene: a first play, or a veteran's with these levels and more coins than anyone earns.</summary>
    public void Begin(int? power = null, int speed = 1, int earning = 1)
    {
        if (power is { } p)
        {
            ScreenWorld.Veteran(3, 999_999_999_999);
            EncryptedPrefs.SaveInt(KEY.POWER_LEVEL, p);
            EncryptedPrefs.SaveInt(KEY.SPEED_LEVEL, speed);
            EncryptedPrefs.SaveInt(KEY.EARNING_LEVEL, earning);
        }
        world.Start();
        SaveNotice();
        world.Step();
    }

    public Platform.Hosting.GameHost Host => world.Host;
    public Engine Engine => world.Engine;

    public void Dispose() => world.Dispose();

    private void Veteran(int power, int speed, int earning) => Begin(power, speed, earning);

    public void Cards(int power, int speed, int earning) => Veteran(power, speed, earning);

    /// <summary>All three video twins in their coin cards' places (a visit shows one of them).</summary>
    public void VideoCards()
    {
        Veteran(12, 12, 12);
        foreach (var kind in new[] { "power", "speed", "earning" })
        {
            world.Object("button_upgrade_" + kind).SetActive(false);
            world.Engine.FindObjectsOfType<TopDialog>()[0].Transform.FindPath($"upgrades/upgrade_{kind}/button_upgrade_video_{kind}")!.GameObject.SetActive(true);
        }
    }

    // Saves failing from here on (a folder in the file's place), the notice with the longest of its texts in each language.
    private void SaveNotice()
    {
        static string Longest(SaveProblem _) =>
            new[] { SaveNoticeTexts.DiskFull, SaveNoticeTexts.NoAccess, SaveNoticeTexts.Other }.Select(Localize.Instance.Get).MaxBy(t => t.Length)!;
        world.Engine.AddSystem(new SaveNotice(Longest, SaveNoticeTexts.Template));
        File.Delete(world.Data.PrefsPath);
        Directory.CreateDirectory(Path.Combine(world.Data.PrefsPath, "blocker"));
        SaveStatus.Failed("a test save", new UnauthorizedAccessException("denied"));
    }

    public void Resume()
    {
        Veteran(12, 12, 999);
        MoneyManager.offlineRewardMoney = 2_856_000;
        world.Dialogs.Show(DialogId.ResumeDialog);
        world.Step();
    }

    public void Result(bool won, bool newBest, int turns = 12)
    {
        Veteran(12, 12, 12);
        world.Dialogs.Hide(DialogId.TopDialog);
        MoneyManager.blockDestroyMoney = 9_999_999;
        (AppUtil.IS_PLAYER_WON, AppUtil.IS_FIRED) = (won, newBest);
        EncryptedPrefs.SaveInt(KEY.MAX_POSITION, 288);
        LastRun.Record(1, 288, turns, 9_999_999, won, newBest);
        world.Dialogs.Show(DialogId.ResultDialog);
        world.Step();
    }

    /// <summary>The video a result's video button plays, halfway through.</summary>
    public void Video()
    {
        Result(won: true, newBest: false);
        world.StepSeconds(1f);
        Click(world.Component<RectTransform>("button_video"));
        world.StepSeconds(2f);
        if (world.Ads.Overlay == null) throw new Xunit.Sdk.XunitException("the video did not start");
    }

    /// <summary>The top screen once hill 2 is open, the best of a long jump, the arrows up.</summary>
    public void TwoHills()
    {
        EncryptedPrefs.SaveInt(KEY.MAX_POSITION, 488);
        EncryptedPrefs.SaveInt(KEY.MAX_POSITION_2, 288);
        EncryptedPrefs.SaveInt(KEY.CHOSEN_HILL, 2);
        Veteran(12, 12, 12);
    }

    /// <summary>The records book of a long-time player: every hill open, records as large as a player reaches.</summary>
    public void RecordsBook()
    {
        EncryptedPrefs.SaveInt(KEY.MAX_POSITION, 488);
        EncryptedPrefs.SaveInt(KEY.MAX_POSITION_2, 488);
        for (var h = 0; h < 3; h++)
        {
            ProgressSchema.RecordTurns[h].Save(12);
            ProgressSchema.RecordTurnsDate[h].Save(20271231);
            ProgressSchema.RecordReward[h].Save(9_999_999);
            ProgressSchema.RecordRewardDate[h].Save(20271231);
            ProgressSchema.RecordDistanceDate[h].Save(20271231);
        }
        ProgressSchema.RecordSafeLandings.Save(99_999);
        ProgressSchema.RecordPerfectReleases.Save(99_999);
        ProgressSchema.RecordCoinsEarned.Save(999_999_999_999);
        Veteran(12, 12, 12);
        EncryptedPrefs.SaveInt(KEY.PLAY_COUNT, 100_000);
        world.Dialogs.Show(DialogId.RecordsDialog);
        world.Step();
    }

    /// <summary>A result whose run set the longest of the record lines: a best reward that beat another; first the hill it opened, if given.</summary>
    public void ResultWithRecords(int? openedHill = null)
    {
        Veteran(12, 12, 12);
        world.Dialogs.Hide(DialogId.TopDialog);
        MoneyManager.blockDestroyMoney = 9_999_999;
        (AppUtil.IS_PLAYER_WON, AppUtil.IS_FIRED) = (true, true);
        LastRun.Record(3, 288, 12, 9_999_999, true, true, [new Model.BeatenRecord(3, Model.HillRecord.Reward, 9_999_999, 8_888_888)], openedHill);
        world.Dialogs.Show(DialogId.ResultDialog);
        world.Step();
    }

    /// <summary>The top screen with a toast of the table's <paramref name="key"/>, a photo's longest name in it, written again in each language.</summary>
    public void Toast(string key)
    {
        Veteran(12, 12, 12);
        var toast = new Toast(SessionDriver.PhotoToastTemplate);
        var probe = new GameObject("toast_probe").AddComponent<ToastInLanguage>();
        probe.Show = () => toast.Show(Localize.Instance.Get(key).Replace("{file}", "Velmora 2027-12-31 23-59-59 (12).png", StringComparison.Ordinal));
        probe.OnLocalize();
        world.Step();
    }

    public void Menu(bool settings, bool records = false)
    {
        Veteran(12, 12, 12);
        var menu = new PauseMenu(world.Engine, Host.Input, DesktopSettings.Load(), () => { });
        menu.Open();
        if (!settings && !records) return;
        // Pressed through the menu's own pointer, as the session hands it the device's.
        var at = OnScreen(menu.Root!.Transform.FindPath(records ? "main/button_records" : "main/button_settings")!.GameObject.GetComponent<RectTransform>()!);
        (Host.Input.PointerPosition, Host.Input.PointerHeld) = (at, true);
        menu.Step();
        Host.Input.PointerHeld = false;
        menu.Step();
        if (menu.Page != (records ? MenuPage.Records : MenuPage.Settings)) throw new Xunit.Sdk.XunitException("the page did not open");
    }

    private Vector2 OnScreen(RectTransform rect) => ReferenceFrame.ReferenceToScreen(rect.Rect.Center, Host.Input.ScreenSize);

    // A tap on the window where the element is drawn.
    private void Click(RectTransform rect)
    {
        var at = OnScreen(rect);
        Host.PointerDown(at.X, at.Y);
        world.Step(3);
        Host.PointerUp();
        world.Step();
    }

    /// <summary>A first run, played to <paramref name="moment"/>, with the longest distance and turn count a flight shows.</summary>
    public void Run(RunMoment moment)
    {
        Begin();
        var player = world.Engine.FindObjectOfType<PlayerController>()!;
        var stage = ReferenceFrame.ReferenceToScreen(new Vector2(ReferenceFrame.Width * 0.5f, ReferenceFrame.Height * 0.7f), Host.Input.ScreenSize);
        Host.PointerDown(stage.X, stage.Y);
        world.Step();
        Host.PointerUp();
        world.Step();
        // A newcomer's first run is taught: the strip says what to do then, and with no finger down at the ready line, to touch first.
        if (moment == RunMoment.ReadyUp)
        {
            world.StepUntil(() => player.IsCharging, 3000);
            world.StepSeconds(0.3f);
            ShowsGuideLine("guide-ready-up");
            return;
        }
        Host.PointerDown(stage.X, stage.Y);
        world.StepSeconds(0.5f);
        if (moment == RunMoment.InRun) return;
        world.StepUntil(() => player.IsCharging, 3000);
        world.StepSeconds(0.3f);
        if (moment == RunMoment.Charging) return;
        // The guide's lines for a take-off gone wrong: held on off the jump, or let go in "Good!".
        if (moment == RunMoment.LateTakeOff)
        {
            world.StepUntil(() => player.isJumping, 3000);
            world.Step(3);
            ShowsGuideLine("guide-late");
            return;
        }
        world.StepUntil(() => moment == RunMoment.EarlyTakeOff
            ? PlayerController.QualityOf(player.JumpPowerRate) == JumpQuality.Good || !player.IsCharging
            : player.JumpPowerRate > 0.95f || !player.IsCharging, 600);
        Host.PointerUp();
        world.Step(3);
        if (moment == RunMoment.EarlyTakeOff) ShowsGuideLine("guide-early");
        if (moment is RunMoment.TakeOff or RunMoment.EarlyTakeOff) return;
        // Spinning while the take-off's word fades; past the first full turn the counter shows, the word gone.
        Host.PointerDown(stage.X, stage.Y);
        world.StepSeconds(0.5f);
        if (moment == RunMoment.Spinning) return;
        world.StepSeconds(0.8f);
        player.SpinCountText!.SetActive(true);
        player.SpinCountText.GetComponent<Text>()!.Content = "x12!";
        player.currentDistance!.Content = PlayerController.MetresText(288);
    }

    private void ShowsGuideLine(string key) => Assert.Equal(key, world.Engine.FindObjectOfType<Velmora.Run.RunHint>()!.ShownKey);
}
