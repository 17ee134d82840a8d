/*
 * Checks the start-up of the main scene, the vibration button, the result and resume dialogs, and
 * small text and sprite helpers. Screen tests build a ScreenWorld, drive it by clicks, dialog
 * calls or host pauses, and read back texts, sprites or recorded calls. Start-up tests put a
 * recording service in the world, so the order of calls can be compared. Reward and outcome values
 * live in statics such as MoneyManager.blockDestroyMoney and AppUtil.IS_PLAYER_WON, which a test
 * sets before it shows the dialog that reads them.
 */
using Velmora.Dialogs;
using Velmora.Manager;
using Velmora.Platform.Animation;
using Velmora.Platform.Core;
using Velmora.Platform.Sdk;
using Velmora.Platform.Storage;
using Velmora.Platform.Ui;
using Velmora.Tests.Fixtures;
using Velmora.UI;
using Velmora.Util.Constants;
using Xunit;

namespace Velmora.Tests.Screens;

public sealed class BootstrapTests
{
    /// <summary>
    /// One object stands in for both interfaces, so Calls holds a single order across analytics and
    /// social. The two Initialize overloads are told apart by their parameter.
    /// </summary>
    private sealed class Services : IAnalytics, ISocial
    {
        public readonly List<string> Calls = [];
        /// <summary>
        /// Stays false until Complete, which is how a test chooses whether the bootstrap finds the
        /// social service initialised.
        /// </summary>
        public bool Ready;
        public bool IsInitialized => Ready;
        /// <summary>
        /// The entry captures the dialog count and the log switch at the moment of the call, so a
        /// later assertion can tell what had already happened by then.
        /// </summary>
        public void Initialize() => Calls.Add($"analytics.init dialogs={DialogManager.Instance?.GetDialogCount()} log={Log.Enabled}");
        public void ProgressionEvent(ProgressionStatus status, string progression01, string progression02, int score) => Calls.Add("progression");
        public void Initialize(Action? onInitialized) { Calls.Add("social.init"); pending = onInitialized; }
        public void ActivateApp() => Calls.Add("social.activate");
        public void LogAppEvent(string name, float value) => Calls.Add("appEvent");
        /// <summary>
        /// Holds the callback of the latest Initialize only; a second call replaces the first.
        /// </summary>
        private Action? pending;
        /// <summary>
        /// Ready is set before the callback runs, so code in the callback already sees an
        /// initialised service.
        /// </summary>
        public void Complete() { Ready = true; pending?.Invoke(); }
    }

    /// <summary>
    /// The same instance fills both service slots. The caller owns the returned world and must
    /// dispose it, hence the "using var _ = w" in each test.
    /// </summary>
    private static (ScreenWorld, Services) Boot()
    {
        var services = new Services();
        var w = new ScreenWorld(services: o => o with { Analytics = services, Social = services });
        return (w, services);
    }

    [Fact]
    public void CreationInitialisesAnalyticsThenShowsTheTopScreenWithTheDebugLogOffAndTheStartSetsSixtyFrames()
    {
        var (w, s) = Boot();
        using var _ = w;
        // No dialog existed and the debug log was still on when analytics started. With the checks
        // below, this fixes the order: analytics first, then the top screen and the log switch.
        Assert.Equal("analytics.init dialogs=0 log=True", s.Calls[0]);
        Assert.False(Log.Enabled);
        Assert.True(w.Dialogs.isCurrentDialogId(DialogId.TopDialog));
        Assert.Equal(60, w.Engine.Time.TargetFrameRate);
        // Not initialised yet: initialise, and the activation follows the completion.
        Assert.Equal(["social.init"], s.Calls.Skip(1));
        // The callback runs inside Complete, so the activation is in the list without another
        // frame.
        s.Complete();
        Assert.Equal(["social.init", "social.activate"], s.Calls.Skip(1));
    }

    [Fact]
    public void AResumeAsksTheSocialServiceAgainAndAPauseDoesNothing()
    {
        var (w, s) = Boot();
        using var _ = w;
        w.Host.Pause();
        // The two calls are analytics.init and social.init from the start-up; a pause that did
        // anything to either service would add a third.
        Assert.Equal(2, s.Calls.Count);
        w.Host.Resume();
        Assert.Equal("social.init", s.Calls[^1]);
        s.Complete();
        w.Host.Pause();
        w.Host.Resume();
        Assert.Equal("social.activate", s.Calls[^1]);
    }

    [Fact]
    public void EverySceneStartRunsTheBootstrapAgainWithAFreshTopScreen()
    {
        var (w, s) = Boot();
        using var _ = w;
        // Completing first makes the second start meet an initialised service, so it activates at
        // once instead of initialising.
        s.Complete();
        var firstTop = w.Dialogs.GetDialog(DialogId.TopDialog);
        w.Dialogs.Hide(DialogId.TopDialog);
        w.Engine.LoadScene("MainScene");
        w.Step();
        Assert.Equal(2, s.Calls.Count(c => c.StartsWith("analytics.init", StringComparison.Ordinal)));
        Assert.NotSame(firstTop, w.Dialogs.GetDialog(DialogId.TopDialog));
        // The reload added a second analytics.init to the list, so an activation in last place
        // belongs to the second start and is not the one left by Complete.
        Assert.Equal("social.activate", s.Calls[^1]);
    }

    [Fact]
    public void TheDebugSwitchSilencesDebugLinesOnlyWarningsAndFaultsStillArrive()
    {
        // Building the world runs the bootstrap, which turns the debug log off; without that start
        // the first line would be logged too.
        using var w = new ScreenWorld();
        Log.Info("quiet debug line");
        Log.Warning("loud warning line");
        Log.Fault("loud fault line");
        Assert.False(w.Data.Logged("quiet debug line"));
        Assert.True(w.Data.Logged("loud warning line"));
        Assert.True(w.Data.Logged("loud fault line"));
    }

    [Fact]
    public void TheEventLogRecordsTheStartUpCalls()
    {
        using var w = new ScreenWorld();
        // Each line of the event log is one JSON object, reduced here to "service.event". The
        // first seven are compared in exact order, and whatever follows them is ignored.
        var events = File.ReadAllLines(EventLog.Path!).Select(l => System.Text.Json.Nodes.JsonNode.Parse(l)!).Select(n => $"{n["service"]}.{n["event"]}").ToList();
        Assert.Equal(["analytics.initialize", "ads.setSdkKey", "ads.initializeSdk", "ads.loadRewardedAd", "ads.sdkInitialized", "social.initialize", "social.activateApp"], events.Take(7));
    }
}

public sealed class VibrationTests
{
    /// <summary>
    /// Joins icon and background into one text, so a test fails if only one of the two was redrawn.
    /// </summary>
    private static string Look(ScreenWorld w) =>
        $"{w.Component<Image>("vibration_icon").Sprite} on {w.Component<Image>("button_vibration").Sprite}";

    [Theory]
    [InlineData(null, "Images/vivelation_on on Images/button_positive")]
    [InlineData(false, "Images/vivelation_off on Images/button_negative")]
    public void TheButtonShowsTheStoredSetting(bool? stored, string look)
    {
        // With null nothing is written, so that row shows the default of a fresh store: vibration
        // on.
        using var w = new ScreenWorld(arrangeStore: _ => { if (stored is { } v) EncryptedPrefs.SaveBool(KEY.IS_VIBRATION, v); });
        Assert.Equal(look, Look(w));
    }

    [Fact]
    public void AClickFlipsStoresAndRedrawsTheSettingAndItSurvivesARestart()
    {
        // The copy lies outside the first world's data, because it has to outlast that world's
        // disposal.
        var kept = Path.Combine(Path.GetTempPath(), "velmora-prefs-" + Guid.NewGuid().ToString("N"));
        using (var w = new ScreenWorld())
        {
            w.Click("button_vibration");
            Assert.Equal("Images/vivelation_off on Images/button_negative", Look(w));
            Assert.False(ButtonVibration.IsVibration());
            Assert.True(w.TapMarkStored);
            Assert.False(AppUtil.IS_PLAYING);
            File.Copy(w.Data.PrefsPath, kept);
        }
        // The second world is held back so that the kept file is in place and reopened before the
        // scene reads the setting. Starting first would draw the button from the fresh store.
        using var again = new ScreenWorld(start: false);
        File.Move(kept, again.Data.PrefsPath, overwrite: true);
        again.Data.Reopen();
        again.Start();
        Assert.Equal("Images/vivelation_off on Images/button_negative", Look(again));
        again.Click("button_vibration");
        Assert.True(ButtonVibration.IsVibration());
        Assert.Equal("Images/vivelation_on on Images/button_positive", Look(again));
    }
}

public sealed class RewardDialogTests
{
    private static ScreenWorld World() => new(arrangeStore: _ => ScreenWorld.Veteran());

    /// <summary>
    /// Zero is shown as "0" and not left blank; larger amounts get a comma after every three
    /// digits.
    /// </summary>
    [Theory]
    [InlineData(1234567L, "1,234,567")]
    [InlineData(0L, "0")]
    public void TheResultLineCarriesThePendingRewardFormatted(long pending, string shown)
    {
        using var w = World();
        MoneyManager.blockDestroyMoney = pending;
        w.Dialogs.Show(DialogId.ResultDialog);
        Assert.Equal($"You earned {shown} coins!", w.TextOf("got_rewards"));
    }

    [Fact]
    public void APlaceholderTwiceGetsTheAmountTwice() =>
        Assert.Equal("5 and 5", EarnedCoin.Fill("{earned-coin} and {earned-coin}", 5));

    /// <summary>
    /// The headline depends on won alone. The shower and the best_distance object need both won and
    /// fired: a win without fired keeps "Great Jump!" but has neither.
    /// </summary>
    [Theory]
    [InlineData(true, true, "Great Jump!", true)]
    [InlineData(true, false, "Great Jump!", false)]
    [InlineData(false, true, "Failed", false)]
    public void TheHeadlineAndTheShowerFollowTheRun(bool won, bool fired, string headline, bool shower)
    {
        using var w = World();
        // The skier carries the scene's own shower.
        var stage = w.Component<ParticleEmitter>(ResultDialog.PARTICLE_SHOWER_NAME);
        AppUtil.IS_PLAYER_WON = won;
        AppUtil.IS_FIRED = fired;
        w.Dialogs.Show(DialogId.ResultDialog);
        Assert.Equal(headline, w.TextOf("result"));
        Assert.Equal(shower, stage.IsAlive);
        Assert.Equal(shower, w.Engine.Find("best_distance") != null);
    }

    // The headline is the player's language's, as every other text; English keeps "Great Jump!" and "Failed".
    [Theory]
    [InlineData(true, "Japanese", "すばらしいジャンプ！")]
    [InlineData(false, "Spanish", "Fallido")]
    [InlineData(false, "Korean", "실패")]
    public void TheHeadlineIsWrittenAgainInALanguageChosenWhileItShows(bool won, string language, string headline)
    {
        using var w = World();
        AppUtil.IS_PLAYER_WON = won;
        w.Dialogs.Show(DialogId.ResultDialog);
        Assert.Equal(won ? "Great Jump!" : "Failed", w.TextOf("result"));
        // The dialog is neither shown again nor stepped here, so the headline has to be rewritten
        // by the language change itself.
        Localize.Instance.ChooseLanguage(language);
        Assert.Equal(headline, w.TextOf("result"));
    }

    /// <summary>
    /// The first two values are the flags before the dialog, the last two after it. Only a second
    /// play that was true changes, to false; a first play stays true.
    /// </summary>
    [Theory]
    [InlineData(true, false, true, false)]
    [InlineData(false, true, false, false)]
    [InlineData(false, false, false, false)]
    public void TheResultDialogEndsTheSecondPlayOnly(bool firstPlay, bool secondPlay, bool firstAfter, bool secondAfter)
    {
        using var w = World();
        EncryptedPrefs.SaveBool(KEY.IS_FIRST_PLAY, firstPlay);
        EncryptedPrefs.SaveBool(KEY.IS_SECOND_PLAY, secondPlay);
        w.Dialogs.Show(DialogId.ResultDialog);
        Assert.Equal(firstAfter, TutorialManager.IsFirstPlay());
        Assert.Equal(secondAfter, TutorialManager.IsSecondPlay());
    }

    [Fact]
    public void TheResumeLineCarriesTheOfflineReward()
    {
        using var w = World();
        MoneyManager.offlineRewardMoney = 1500;
        w.Dialogs.Show(DialogId.ResumeDialog);
        Assert.Equal("While you were away,\nyou earned 1,500 coins!", w.TextOf("got_rewards"));
    }
}

public sealed class UiHelperTests
{
    /// <summary>
    /// The four channels start with different values, so a swapped or reset colour channel would
    /// show up beside the new alpha.
    /// </summary>
    [Theory]
    [InlineData(0.6f)]
    [InlineData(1.0f)]
    public void SetTextAlphaReplacesOnlyTheAlpha(float alpha)
    {
        TestGame.NewHost();
        var text = new GameObject("t").AddComponent<Text>();
        text.Color = new Color(1f, 0.5f, 0.25f, 0.3f);
        Velmora.Util.TextEx.SetTextAlpha(text, alpha);
        Assert.Equal(new Color(1f, 0.5f, 0.25f, alpha), text.Color);
    }

    /// <summary>
    /// The match is case-sensitive: "b" is found and "B" is not. A missing sheet and a missing
    /// sprite both give null, and a hit is the path without its extension.
    /// </summary>
    [Theory]
    [InlineData("Sheet", "b", "Sheet/b")]
    [InlineData("Sheet", "B", null)]
    [InlineData("Missing", "b", null)]
    [InlineData("Sheet", "c", null)]
    public void GetSpriteFindsASpriteOfASheetByItsExactName(string sheet, string name, string? expected)
    {
        using var res = new TempResources().Write("Sheet/a.png", "x").Write("Sheet/b.png", "x");
        // The host is pointed at the temporary folder before the lookup, and the folder must live
        // until the lookup is done.
        TestGame.NewHost(resourcesRoot: res.Root);
        Assert.Equal(expected, Velmora.Util.Sprites.GetSprite(sheet, name));
    }
}
