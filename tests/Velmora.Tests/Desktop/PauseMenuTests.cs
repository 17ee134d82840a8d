/*
 * Checks the pause menu by scheduling actions and clicks on numbered frames of a headless session
 * and then running it. Most tests open the menu at frame Open, reach its buttons through
 * MenuClicks, and assert either inside a scheduled action, where state in mid-session matters, or
 * after Run returns. Everything must be scheduled before Run, and the session's frame count must
 * leave room for the last click's release. A few tests need no such session: one loads the
 * settings directly from stored values, one lays out the menu in a ScreenWorld, and one starts the
 * program with a script.
 */
using Velmora.Desktop;
using Velmora.Desktop.Menu;
using Velmora.Manager;
using Velmora.Platform.Core;
using Velmora.Platform.Storage;
using Velmora.Platform.Ui;
using Velmora.Tests.Fixtures;
using Xunit;

namespace Velmora.Tests.Desktop;

/// <summary>
/// The pause menu in a headless session of the real game: what opening it does to the game, its
/// settings page, and Quit. Actions are put on the session's timeline, then the session runs.
/// </summary>
public sealed class PauseMenuTests : IDisposable
{
    // Past the splash and the first top screen's start-up.
    private const int Open = 80;

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every row of a theory gets
    /// its own fixture, which Dispose then ends.
    /// </summary>
    private readonly TestSession fixture = new();

    public void Dispose() => fixture.Dispose();

    private SessionDriver Session(int frames) => fixture.Start(frames);

    private static void At(SessionDriver session, int frame, Action action) => session.Host.At(frame, _ => action());

    /// <summary>
    /// Read from the stored preferences at each call, so it can be compared before, during and
    /// after a run; it is empty while no pause time has been stored.
    /// </summary>
    private static string PauseTime => EncryptedPrefs.LoadString(MoneyManager.PAUSE_TIME_KEY, "");

    /// <summary>
    /// Volumes start at 80 and move by 10 a click: three clicks down give 50, four up would give
    /// 120 and stop at 100, nine down would give -10 and stop at 0. Quality and language are lists
    /// that can be stepped either way from their starting choice.
    /// </summary>
    [Theory]
    [InlineData("settings/music/less", 3, "musicVolume", "50")]
    [InlineData("settings/effects/more", 4, "effectsVolume", "100")]
    [InlineData("settings/effects/less", 9, "effectsVolume", "0")]
    [InlineData("settings/mute/switch", 1, "muted", "true")]
    [InlineData("settings/fullscreen/switch", 1, "fullscreen", "true")]
    [InlineData("settings/fullscreen/switch", 2, "fullscreen", "false")]
    [InlineData("settings/quality/more", 1, "quality", "Low")]
    [InlineData("settings/quality/less", 1, "quality", "High")]
    [InlineData("settings/language/more", 1, "language", "Japanese")]
    [InlineData("settings/language/less", 2, "language", "Spanish")]
    public void EachSettingIsStoredEncryptedAndReadBackByTheNextSession(string control, int clicks, string field, string expected)
    {
        // The last click is pressed at Open + 3 + 3 * clicks, which leaves seven frames for its
        // release and effect. With nine clicks that is frame 110 of 117.
        var session = Session(Open + 10 + 3 * clicks);
        At(session, Open, session.Menu.Open);
        MenuClicks.Click(session, Open + 2, "main/button_settings");
        for (var i = 0; i < clicks; i++) MenuClicks.Click(session, Open + 6 + 3 * i, control);
        session.Run();
        // Still being on the settings page shows that no click closed the menu or went back a
        // page.
        Assert.Equal(MenuPage.Settings, session.Menu.Page);

        // A new process: the file read again from the disk, the language resolved afresh.
        TestGame.NewHost(configure: o => o with { DataFolder = fixture.Data.Folder, Language = "en-US" });
        // The new host asks for en-US, so a Japanese or Spanish result has to come from the stored
        // choice and not from the start options.
        Assert.Equal(expected, StateDump.Build(session.Engine)["settings"]![field]!.ToString());
        var file = File.ReadAllText(fixture.Data.PrefsPath);
        // Neither a setting's key nor its value may be readable in the file; the second check
        // matters for the row that stores Japanese.
        Assert.DoesNotContain("SETTINGS_", file, StringComparison.Ordinal);
        Assert.DoesNotContain("Japanese", file, StringComparison.Ordinal);
    }

    [Fact]
    public void StoredValuesOutOfRangeReadAsTheNearestValidOnes()
    {
        // Written straight to the store, past the menu's own limits, so that Load alone has to
        // bring them into range: 250 becomes 100, -5 becomes 0 and the unknown quality name
        // becomes Auto.
        EncryptedPrefs.SaveInt(DesktopSettings.MUSIC_VOLUME_KEY, 250);
        EncryptedPrefs.SaveInt(DesktopSettings.EFFECTS_VOLUME_KEY, -5);
        EncryptedPrefs.SaveString(DesktopSettings.QUALITY_KEY, "Ultra");
        var settings = DesktopSettings.Load();
        Assert.Equal((100, 0, Velmora.Desktop.Rendering.RenderQuality.Auto), (settings.MusicVolume, settings.EffectsVolume, settings.Quality));
    }

    [Fact]
    public void TheAudioBusesAndMuteFollowTheSettingsFromTheStartAndOnEveryChange()
    {
        EncryptedPrefs.SaveInt(DesktopSettings.MUSIC_VOLUME_KEY, 30);
        var session = Session(Open + 20);
        var audio = Velmora.Platform.Audio.AudioSystem.Of(session.Engine);
        // Checked before Run, so the stored 30 and the default 80 must already have reached the
        // buses when the session starts, as 0.3 and 0.8.
        Assert.Equal((0.3f, 0.8f, false), (audio.MusicVolume, audio.EffectsVolume, audio.Muted));
        At(session, Open, session.Menu.Open);
        MenuClicks.Click(session, Open + 2, "main/button_settings");
        MenuClicks.Click(session, Open + 5, "settings/effects/less");
        MenuClicks.Click(session, Open + 8, "settings/mute/switch");
        session.Run();
        // One click takes effects from 0.8 to 0.7. Muting is a flag of its own and leaves both
        // volumes as they were, so unmuting can return to them.
        Assert.Equal((0.3f, 0.7f, true), (audio.MusicVolume, audio.EffectsVolume, audio.Muted));
    }

    [Fact]
    public void TheMenuStandsTheGameStillAndTimeInItIsNotTimeAway()
    {
        var session = Session(Open + 200);
        // Filled by the scheduled actions and compared as a whole after the run, so the test also
        // fails if one of them did not run or they ran out of order.
        var seen = new List<string>();
        var gameTime = 0.0;
        At(session, Open, session.Menu.Open);
        // Taken one frame after opening, when the game should already stand still; the same value
        // is expected 59 frames later.
        At(session, Open + 1, () => gameTime = session.Engine.Time.Time);
        // Half an hour in the menu, by the clock the game reads.
        At(session, Open + 30, () => session.Host.ManualClock.Advance(TimeSpan.FromMinutes(30)));
        At(session, Open + 60, () =>
        {
            Assert.True(session.Engine.IsSuspended);
            Assert.Equal(gameTime, session.Engine.Time.Time);
            seen.Add("pause time in the menu: " + PauseTime);
            session.Menu.Back();
        });
        // Ninety frames after the menu closes, long enough for game time to move on and for a
        // resume dialog to show if the half hour had counted as time away.
        At(session, Open + 150, () =>
        {
            Assert.False(session.Engine.IsSuspended);
            Assert.True(session.Engine.Time.Time > gameTime);
            seen.Add("dialogs after: " + string.Join(",", DialogManager.Instance!.GetOpenDialogIds()));
        });
        session.Run();

        Assert.Equal(["pause time in the menu: ", "dialogs after: TopDialog"], seen);
        Assert.Equal(0, MoneyManager.offlineRewardMoney);
    }

    // A player past the guided runs asks for it again: the menu gives the game back, and the next run is taught.
    [Fact]
    public void HowToPlayInTheMenuClosesItAndTheNextRunIsGuided()
    {
        ScreenWorld.Veteran(playCount: 8);
        var session = Session(Open + 40);
        At(session, Open, session.Menu.Open);
        MenuClicks.Click(session, Open + 2, "main/button_howto");
        At(session, Open + 6, () => Assert.False(session.Menu.IsOpen));
        // The slope is given in reference coordinates while the pointer works in screen pixels, so
        // the point is converted for this session's screen size.
        var slope = Platform.Ui.ReferenceFrame.ReferenceToScreen(ScreenWorld.Slope, session.Host.Input.ScreenSize);
        session.Host.At(Open + 8, h => h.PointerDown(slope.X, slope.Y));
        session.Host.At(Open + 9, h => h.PointerUp());
        session.Run();

        Assert.True(AppUtil.IS_PLAYING);
        var hint = session.Engine.FindObjectOfType<Velmora.Run.RunHint>()!;
        Assert.True(hint.Guiding);
        Assert.Equal("guide-inrun-hold", hint.ShownKey);
    }

    [Fact]
    public void QuitInTheMenuEndsTheSessionAndSendsThePauseAsEveryWayOutDoes()
    {
        // The limit is far beyond the click, so ending at frame 86 can only be the work of Quit
        // and not of the frames running out.
        var session = Session(2000);
        At(session, Open, session.Menu.Open);
        // Opening the menu must not store a pause time; otherwise the check after the run would
        // pass without Quit having done anything.
        At(session, Open + 2, () => Assert.Equal("", PauseTime));
        MenuClicks.Click(session, Open + 5, "main/button_quit");
        session.Run();

        // The click lands on the release, a frame after the press; the session ends after that frame.
        Assert.Equal(Open + 6, session.Engine.Time.FrameCount);
        Assert.NotEqual("", PauseTime);
        Assert.True(session.Engine.IsPausedFor(PauseReason.Quitting));
    }

    [Fact]
    public void ClicksInTheMenuNeverReachTheStage()
    {
        // A click on Resume over the open slope: its release must not start a run.
        var session = Session(Open + 60);
        At(session, Open, session.Menu.Open);
        MenuClicks.Click(session, Open + 5, "main/button_resume");
        At(session, Open + 7, () => Assert.False(session.Menu.IsOpen));
        session.Run();
        Assert.False(AppUtil.IS_PLAYING);
        Assert.Equal([Velmora.Dialogs.DialogId.TopDialog], DialogManager.Instance!.GetOpenDialogIds());
    }

    /// <summary>
    /// The menu starts closed, so the first press of either key opens it. Traced for the third row:
    /// back opens Main, the click goes to Settings, back returns to Main.
    /// </summary>
    [Theory]
    [InlineData(new[] { "back" }, MenuPage.Main)]
    [InlineData(new[] { "back", "back" }, MenuPage.Closed)]
    [InlineData(new[] { "back", "settings", "back" }, MenuPage.Main)]
    [InlineData(new[] { "toggle", "settings", "toggle" }, MenuPage.Closed)]
    [InlineData(new[] { "toggle", "settings", "back", "back" }, MenuPage.Closed)]
    public void EscGoesBackAPageAndThePauseKeyClosesFromAnyPage(string[] presses, MenuPage expected)
    {
        // Presses are four frames apart, so a click on the settings button has been released and
        // has changed the page before the next key comes.
        var session = Session(Open + 10 + 4 * presses.Length);
        for (var i = 0; i < presses.Length; i++)
        {
            var press = presses[i];
            if (press == "settings") MenuClicks.Click(session, Open + 4 * i, "main/button_settings");
            else At(session, Open + 4 * i, press == "back" ? session.Menu.Back : session.Menu.Toggle);
        }
        session.Run();
        Assert.Equal(expected, session.Menu.Page);
        // The game is held for the menu exactly as long as a page is showing, so a closed menu
        // must also have given up its pause.
        Assert.Equal(expected != MenuPage.Closed, session.Engine.IsPausedFor(PauseReason.Menu));
    }

    /// <summary>
    /// The arrow keys walk a page's rows in an order a player reads in each layout: line by line, left
    /// to right, or column by column, top to bottom (the wide settings page has two columns), never
    /// back and forth between the two.
    /// </summary>
    [Theory]
    [InlineData(MenuPage.Main, false)]
    [InlineData(MenuPage.Main, true)]
    [InlineData(MenuPage.Settings, false)]
    [InlineData(MenuPage.Settings, true)]
    public void TheArrowsWalkAPageInReadingOrder(MenuPage page, bool landscape)
    {
        using var world = new ScreenWorld();
        // Set before the menu is created and stepped, so that the rows' places are read from the
        // layout for this shape of screen.
        world.Host.Input.ScreenSize = landscape ? new(1920, 1080) : new(1080, 1920);
        var menu = Template.Instantiate(PauseMenu.TemplatePath);
        world.Step();
        var rows = PauseMenu.RowsOf(page);
        var centres = rows.ToDictionary(r => r, r => menu.Transform.FindPath(r)!.GameObject.GetComponent<RectTransform>()!.Rect.Center);
        // Rows of one line or one column share their centre's height or place across.
        static double Step(float v) => Math.Round(v / 20f);
        // Rounding to steps of 20 makes small offsets count as one line: centres at 196 and 204
        // both give 10, and the order then falls to the other axis.
        var byLines = rows.OrderBy(r => Step(centres[r].Y)).ThenBy(r => centres[r].X);
        var byColumns = rows.OrderBy(r => Step(centres[r].X)).ThenBy(r => centres[r].Y);
        Assert.True(rows.SequenceEqual(byLines) || rows.SequenceEqual(byColumns),
            $"the keys walk {string.Join(", ", rows)}; by lines that is {string.Join(", ", byLines)}, by columns {string.Join(", ", byColumns)}");
    }

    [Fact]
    public void TheMenuSurvivesASceneLoadAndComesBackOnItsMainPage()
    {
        var session = Session(Open + 40);
        At(session, Open, session.Menu.Open);
        MenuClicks.Click(session, Open + 2, "main/button_settings");
        // Closed from the settings page on purpose: reopening after the load must start at Main
        // and not at the page last shown.
        At(session, Open + 6, session.Menu.Toggle);
        At(session, Open + 7, () => SceneManager.Instance!.LoadScene("MainScene"));
        At(session, Open + 20, session.Menu.Toggle);
        session.Run();
        Assert.Equal(MenuPage.Main, session.Menu.Page);
        Assert.False(session.Menu.Root!.IsDestroyed);
        // Exactly one object may carry the menu's name; a load that built a second menu beside the
        // surviving one would fail here.
        Assert.Single(session.Engine.Objects, o => o.Name == PauseMenu.ObjectName);
    }

    [Fact]
    public void AScriptsMenuStepOpensTheMenuAndTheStateDumpShowsItsPageAndTheSettings()
    {
        var dir = HostProcess.TempDir();
        var script = Path.Combine(dir, "menu.txt");
        var (atMain, atSettings) = (Path.Combine(dir, "main.json"), Path.Combine(dir, "settings.json"));
        // The first dump comes two frames after the menu step and the second three frames after
        // the click is pressed, so each sees its page already settled.
        File.WriteAllText(script, $"{Open} menu\n{Open + 2} dump {atMain}\n{Open + 3} click button_settings\n{Open + 6} dump {atSettings}\n");
        Assert.Equal(0, Program.Run(new HostOptions { Headless = true, Script = script, Frames = Open + 8, DataDir = dir }));

        var main = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(atMain))!;
        Assert.Equal("main", (string)main["menu"]!);
        // The menu is no dialog of the game.
        Assert.Equal(["TopDialog"], main["dialogs"]!.AsArray().Select(n => (string)n!));
        var settings = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(atSettings))!;
        Assert.Equal("settings", (string)settings["menu"]!);
        Assert.Equal(80, (int)settings["settings"]!["musicVolume"]!);
        Assert.Equal("English", (string)settings["settings"]!["language"]!);
    }
}
