using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Velmora.Desktop.Menu;
using Velmora.Dialogs;
using Velmora.Manager;
using Velmora.Platform.Core;
using Velmora.Platform.Ui;
using Velmora.Tests.Fixtures;
using Xunit;
using static Velmora.Tests.EndToEnd.GameWindow;

namespace Velmora.Tests.EndToEnd;

/// <summary>
/// A run played as a player plays it: the real pointer and the Space bar, sent through the X server
/// by xdotool to the game's window, read by the host's own input path on the real clock. The host
/// runs a watch-only script (state dumps and screenshots, no input), so the mouse and keys stay
/// live; the test reads the latest dump to know when to act.
/// </summary>
public sealed class RealInputTests
{
    private static readonly TimeSpan Step = TimeSpan.FromSeconds(20);
    private static readonly Vector2 Window = new(540, 960);

    // A point of the slope below the first top screen's hint, in the 1080 x 1920 layout frame.
    private static readonly Vector2 Slope = new(540, 1300);

    // Each dump is a flushed file: often enough to react within a fifth of a second, rarely enough not to slow the frames.
    private const int DumpEvery = 6;
    // The press guard of a dialog and a little more, in the game's ticks of 1/60 s.
    private const int GuardTicks = (int)(DialogManager.PRESS_GUARD_SECONDS * 60) + 18;
    private const int ShotEvery = 30;
    private const int LastFrame = 6000;

    [RealInputFact]
    public void AMouseClickOnTheSlopeTheSpaceBarAndAClickOnCollectPlayARunAndQuitInTheMenuEndsIt()
    {
        var collect = CentreOf(DialogId.ResultDialog, "button_collect");
        var quitButton = MenuCentreOf("main/button_quit");
        using var folder = new PlayFolder(nameof(RealInputTests));
        var live = folder.PathOf("live.json");
        var watch = new PlayScript(folder);
        for (var f = DumpEvery; f <= LastFrame; f += DumpEvery) watch.At(f, "dump " + live);
        for (var f = ShotEvery; f <= LastFrame; f += ShotEvery) watch.At(f, "screenshot " + folder.PathOf(Shot(f)));
        var moments = new List<(string Name, int Frame)>();

        try
        {
            using var running = new RunningGame(folder, "real-input", "--script", watch.Save("watch"));
            var (game, window) = (running.Process, running.Window);
            AssertWholeWindowOnScreen(window);
            WaitFor(game, live, s => Names(s["dialogs"]).SequenceEqual(["TopDialog"]), "the first top screen");
            // Past the splash, which covers the first second of real time.
            Thread.Sleep(1500);
            var top = WaitFor(game, live, _ => true, "a state dump");
            Assert.Empty(Names(top["topScreen"]!["upgradeButtons"]));
            moments.Add(("01-first-top-screen", Frame(top)));

            Click(window, Slope);
            var started = WaitFor(game, live, s => (bool)s["runFlags"]!["IS_PLAYING"]!, "the run started by the release on the slope");
            Assert.Empty(Names(started["dialogs"]));

            Xdotool.Run(Step, "keydown", "space");
            var crouching = WaitFor(game, live, s => (bool)s["run"]!["holding"]!, "Space held reaching the game");
            moments.Add(("02-space-held", Frame(crouching)));

            var ready = WaitFor(game, live, s => (bool)s["run"]!["readyToJump"]!, "the ready line");
            moments.Add(("03-ready-phase", Frame(ready)));
            // The ready phase lasts 1.5 to 2.5 s of real time; let go well inside it.
            Thread.Sleep(900);
            Xdotool.Run(Step, "keyup", "space");
            var jumped = WaitFor(game, live, s => (bool)s["run"]!["jumping"]!, "the jump on letting go of Space");
            moments.Add(("04-jumped", Frame(jumped)));
            // The release jumped, with the rate it had charged: a fresh install's first run is taught, and after a
            // release the guide asks for a turn, or says the release came early; a held-through take-off says it was late.
            Assert.Contains(jumped["texts"]!.AsObject(),
                t => (string?)t.Value is "Hold in the air to turn" or "You let go early: wait for a full meter (Perfect!)");
            Assert.True((double)jumped["run"]!["jumpPowerRate"]! > (double)ready["run"]!["jumpPowerRate"]!);

            var result = WaitFor(game, live, s => Names(s["dialogs"]).Contains("ResultDialog"), "the result dialog");
            moments.Add(("05-result", Frame(result)));
            // Collecting reloads the scene at once: let the screenshot of the dialog be taken first.
            AwaitShot(game, live, Frame(result));
            var pending = (long)result["pendingRewards"]!["blockDestroyMoney"]!;
            Assert.True(pending > 0, "the run earned nothing");

            // A dialog takes no press in its first moments (a tap meant for the slope is not its own); a player's
            // hand takes longer than that to reach the button, and so does this one.
            Thread.Sleep(TimeSpan.FromSeconds(DialogManager.PRESS_GUARD_SECONDS + 0.2));
            Click(window, collect);
            var back = WaitFor(game, live, s => Names(s["dialogs"]).SequenceEqual(["TopDialog"]) && Money(s) > 0, "the top screen after collecting");
            moments.Add(("06-collected", Frame(back)));
            Assert.Equal(pending, Money(back));
            AwaitShot(game, live, Frame(back));

            // Esc opens the pause menu (a held key, as a finger presses it); its Quit ends the game.
            Xdotool.Run(Step, "keydown", "Escape");
            Thread.Sleep(150);
            Xdotool.Run(Step, "keyup", "Escape");
            var menu = WaitFor(game, live, s => (string?)s["menu"] == "main", "the pause menu opened by Esc");
            moments.Add(("07-pause-menu", Frame(menu)));
            AwaitShot(game, live, Frame(menu));
            Assert.False(game.HasExited, "Esc ended the game");
            Click(window, quitButton);
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)), "Quit in the menu did not end the game");
            Assert.Equal(0, game.ExitCode);
        }
        finally
        {
            KeepShots(folder, moments);
        }

        var quit = folder.ReadDump("real-input");
        Assert.Equal(["TopDialog"], Names(quit["dialogs"]));
        Assert.Equal(2, Player(quit, "playCount"));
        Assert.True(Money(quit) > 0);
        Assert.Equal(0, (long)quit["pendingRewards"]!["blockDestroyMoney"]!);
        var lastRun = quit["lastRun"]!;
        Assert.Equal((string)lastRun["outcome"]! == "won" ? (long)lastRun["reward"]! : (long)lastRun["reward"]! / 4, Money(quit));
        foreach (var (name, _) in moments) folder.AssertScreenshot(name);
    }

    /// <summary>
    /// A touchpad's tap-to-click and a quick key press send the press and the release together, so both
    /// reach the window between two frames (xdotool's click, and its key with no delay): the frame must still see the tap.
    /// </summary>
    [RealInputFact]
    public void ATapWithNoHoldOnTheSlopeStartsTheRunAndATapOfEscOpensTheMenu()
    {
        var quitButton = MenuCentreOf("main/button_quit");
        foreach (var (name, tap) in new (string, string[])[] { ("left-button", ["click", "1"]), ("space", ["key", "--delay", "0", "space"]) })
        {
            using var folder = new PlayFolder(nameof(RealInputTests) + "-tap-" + name);
            var live = folder.PathOf("live.json");
            var watch = new PlayScript(folder);
            for (var f = DumpEvery; f <= LastFrame; f += DumpEvery) watch.At(f, "dump " + live);
            using (var running = new RunningGame(folder, "tap", "--script", watch.Save("watch")))
            {
                var (game, window) = (running.Process, running.Window);
                WaitFor(game, live, s => Names(s["dialogs"]).SequenceEqual(["TopDialog"]), "the first top screen");
                Thread.Sleep(1500);
                MoveTo(window, Slope);
                Xdotool.Run(Step, tap);
                var started = WaitFor(game, live, s => (bool)s["runFlags"]!["IS_PLAYING"]!, $"run started by a tap of {name}");
                Assert.Empty(Names(started["dialogs"]));

                Xdotool.Run(Step, "key", "--delay", "0", "Escape");
                var menu = WaitFor(game, live, s => (string?)s["menu"] == "main", "the pause menu opened by a tap of Esc");
                // The run stands still under the menu, however many frames are drawn.
                Thread.Sleep(1000);
                var still = WaitFor(game, live, s => Frame(s) > Frame(menu) + 30, "frames drawn under the menu");
                Assert.Equal(menu["run"]!.ToJsonString(), still["run"]!.ToJsonString());
                Click(window, quitButton);
                Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)), "Quit in the menu did not end the game");
                Assert.Equal(0, game.ExitCode);
            }
            Assert.True((bool)folder.ReadDump("tap")["runFlags"]!["IS_PLAYING"]!, $"the run started by a tap of {name} was not playing at the exit");
        }
    }

    /// <summary>
    /// A hand that clicks as it arrives on a card (a quick flick of the mouse, a touch screen's tap, which
    /// moves and presses at once) buys the card. The press is heard before the window library has read
    /// the move that brought the pointer there; placed where the window last saw the pointer, on the
    /// slope, it missed the card and started a run.
    /// </summary>
    [RealInputFact]
    public void AClickMadeAsThePointerArrivesOnACardBuysItAndStartsNoRun()
    {
        const string card = "button_upgrade_speed";
        var cardCentre = TopScreenCentreOf(card);
        var quitButton = MenuCentreOf("main/button_quit");
        using var folder = new PlayFolder(nameof(RealInputTests) + "-arriving-click");
        // Saved by a host that then lets go of the folder, so the game's process can claim it.
        using (TestGame.OnFolder(folder.Data)) ScreenWorld.Veteran(playCount: 3, money: 1000);
        var live = folder.PathOf("live.json");
        var watch = new PlayScript(folder);
        for (var f = DumpEvery; f <= LastFrame; f += DumpEvery) watch.At(f, "dump " + live);
        using (var running = new RunningGame(folder, "arriving", "--script", watch.Save("watch")))
        {
            var (game, window) = (running.Process, running.Window);
            WaitFor(game, live, s => Names(s["topScreen"]?["upgradeButtons"]).Contains(card), "the top screen with its cards");
            Thread.Sleep(1500);
            var p = ReferenceFrame.ReferenceToScreen(cardCentre, Window);
            var (x, y) = (((int)MathF.Round(p.X)).ToString(CultureInfo.InvariantCulture), ((int)MathF.Round(p.Y)).ToString(CultureInfo.InvariantCulture));
            // Whether the click comes before the window's next look at its events is down to the moment: several tries each.
            for (var level = 2; level <= 7; level++)
            {
                MoveTo(window, Slope);
                // Long enough for the window to have read the pointer on the slope.
                Thread.Sleep(300);
                Xdotool.Run(Step, "mousemove", "--window", window, x, y, "click", "1");
                var bought = WaitFor(game, live, s => Player(s, "levelSpeed") == level || (bool)s["runFlags"]!["IS_PLAYING"]!, $"the click's purchase of level {level}");
                Assert.False((bool)bought["runFlags"]!["IS_PLAYING"]!, $"the click on the card for level {level} started a run");
                Assert.Equal(["TopDialog"], Names(bought["dialogs"]));
            }

            Xdotool.Run(Step, "key", "--delay", "0", "Escape");
            WaitFor(game, live, s => (string?)s["menu"] == "main", "the pause menu opened by Esc");
            Click(window, quitButton);
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)), "Quit in the menu did not end the game");
        }
    }

    /// <summary>
    /// The window losing its focus in the middle of a run holds the run where it stands, however long the
    /// focus is elsewhere, and the run plays on to its result once the window has the focus again.
    /// </summary>
    [RealInputFact]
    public void LosingTheFocusInTheMiddleOfARunHoldsItUntilTheWindowHasTheFocusAgain()
    {
        var quitButton = MenuCentreOf("main/button_quit");
        using var folder = new PlayFolder(nameof(RealInputTests) + "-focus");
        var live = folder.PathOf("live.json");
        var watch = new PlayScript(folder);
        for (var f = DumpEvery; f <= LastFrame; f += DumpEvery) watch.At(f, "dump " + live);
        using (var running = new RunningGame(folder, "focus", "--script", watch.Save("watch")))
        {
            var (game, window) = (running.Process, running.Window);
            var root = Xdotool.Run(Step, "search", "--maxdepth", "0", "--name", "").Split('\n')[0].Trim();
            Xdotool.Run(Step, "windowfocus", window);
            WaitFor(game, live, s => Names(s["dialogs"]).SequenceEqual(["TopDialog"]), "the first top screen");
            Thread.Sleep(1500);
            Click(window, Slope);
            WaitFor(game, live, s => (bool)s["runFlags"]!["IS_PLAYING"]!, "the run started by the release on the slope");
            Xdotool.Run(Step, "keydown", "space");
            WaitFor(game, live, s => (bool)s["run"]!["holding"]!, "Space held reaching the game");

            // The window lets go of Space as it loses the focus; the game reads that only once it is back.
            Xdotool.Run(Step, "windowfocus", root);
            var away = WaitFor(game, live, _ => true, "a state dump");
            // Longer than a held run takes to the ready line and off the jump; frames go on being drawn meanwhile.
            Thread.Sleep(12_000);
            var still = WaitFor(game, live, s => Frame(s) > Frame(away) + 60, "frames drawn while the focus is elsewhere");
            Assert.Equal(away["run"]!.ToJsonString(), still["run"]!.ToJsonString());
            Assert.True((bool)still["runFlags"]!["IS_PLAYING"]!, "the run ended while the focus was elsewhere");
            Xdotool.Run(Step, "keyup", "space");

            Xdotool.Run(Step, "windowfocus", window);
            WaitFor(game, live, s => !(bool)s["run"]!["holding"]!, "the let-go of Space read once the window is back");
            Xdotool.Run(Step, "keydown", "space");
            WaitFor(game, live, s => (bool)s["run"]!["readyToJump"]!, "the ready line of the run played on");
            Thread.Sleep(900);
            Xdotool.Run(Step, "keyup", "space");
            WaitFor(game, live, s => Names(s["dialogs"]).Contains("ResultDialog"), "the result dialog of the run played on");
            Xdotool.Run(Step, "key", "--delay", "0", "Escape");
            WaitFor(game, live, s => (string?)s["menu"] == "main", "the pause menu opened by Esc");
            Click(window, quitButton);
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)), "Quit in the menu did not end the game");
        }
        Assert.Equal(2, Player(folder.ReadDump("focus"), "playCount"));
    }

    /// <summary>
    /// A session played from the keyboard alone through the X server, as a player with no mouse plays it:
    /// ten runs with Space, the result collected with Return or, twice, with Down and Return for the video
    /// (closed with Return once watched), the cards bought with 1 to 3, and every setting changed in the
    /// pause menu with the arrows, Return and Esc; Quit there ends it. Taps are sent press and release
    /// together (xdotool's key with no delay), so each must be seen although both reach the window between two frames.
    /// </summary>
    [RealInputFact]
    public void TenRunsUpgradesBothCollectsAndEverySettingWithTheRealKeysAlone()
    {
        using var folder = new PlayFolder(nameof(RealInputTests) + "-keys");
        var live = folder.PathOf("live.json");
        var watch = new PlayScript(folder);
        for (var f = DumpEvery; f <= 60 * 600; f += DumpEvery) watch.At(f, "dump " + live);
        using (var running = new RunningGame(folder, "keys", "--script", watch.Save("watch")))
        {
            var (game, window) = (running.Process, running.Window);
            Xdotool.Run(Step, "windowfocus", window);
            void Tap(string key) => Xdotool.Run(Step, "key", "--delay", "0", key);
            JsonNode AtTop(string what) => WaitFor(game, live, s => Names(s["dialogs"]).SequenceEqual(["TopDialog"]) && !(bool)s["adOverlay"]!["open"]!, what);
            // A dialog's buttons take no press in its first moments, counted in the game's ticks: a loaded machine draws fewer of them than the clock's seconds.
            void PastGuard(JsonNode seen, string what) => WaitFor(game, live, s => Frame(s) >= Frame(seen) + GuardTicks, what);
            // A video's close leaves one slope touch to be swallowed by its mark: a second tap then starts the run.
            void StartRun()
            {
                Tap("space");
                if (TryWaitFor(game, live, s => (bool)s["runFlags"]!["IS_PLAYING"]!, TimeSpan.FromSeconds(1)) != null) return;
                Tap("space");
                WaitFor(game, live, s => (bool)s["runFlags"]!["IS_PLAYING"]!, "the run started by Space");
            }
            void WatchAndClose()
            {
                WaitFor(game, live, s => (bool?)s["adOverlay"]!["rewardEarned"] == true, "the video watched to its end");
                Tap("Return");
            }

            AtTop("the first top screen");
            Thread.Sleep(1500);
            for (var run = 0; run < 10; run++)
            {
                StartRun();
                Xdotool.Run(Step, "keydown", "space");
                WaitFor(game, live, s => (bool)s["run"]!["readyToJump"]!, $"the ready line of run {run + 1}");
                Thread.Sleep(700);
                Xdotool.Run(Step, "keyup", "space");
                WaitFor(game, live, s => (bool)s["run"]!["jumping"]! || (bool)s["runFlags"]!["IS_GAMEOVER"]!, $"the jump of run {run + 1}");
                Xdotool.Run(Step, "keydown", "space");
                Thread.Sleep(1000);
                Xdotool.Run(Step, "keyup", "space");
                var result = WaitFor(game, live, s => Names(s["dialogs"]).Contains("ResultDialog"), $"the result of run {run + 1}");
                PastGuard(result, $"the result of run {run + 1} taking presses");
                var video = run is 3 or 7;
                if (video)
                {
                    Tap("Down");
                    Tap("Return");
                    WatchAndClose();
                }
                else Tap("Return");
                var pending = (long)result["pendingRewards"]!["blockDestroyMoney"]!;
                var top = AtTop($"the top screen after collecting run {run + 1}");
                Assert.True(Money(top) - Money(result) == pending * (video ? 5 : 1), $"run {run + 1} paid {Money(top) - Money(result)} of {pending}");
                PastGuard(top, $"the top screen after run {run + 1} taking presses");
                foreach (var card in new[] { "1", "2", "3" })
                {
                    Tap(card);
                    Thread.Sleep(150);
                    // A card that was a video offer plays its video.
                    if (TryWaitFor(game, live, s => (bool)s["adOverlay"]!["open"]!, TimeSpan.FromMilliseconds(400)) != null) WatchAndClose();
                }
                AtTop($"the top screen after buying on run {run + 1}");
                Thread.Sleep(500);
            }
            foreach (var key in new[] { "Escape", "Down", "Return", "Right", "Down", "Left", "Down", "Return", "Down", "Return", "Down", "Return", "Down", "Right", "Down", "Right", "Down", "Return" })
            {
                Tap(key);
                Thread.Sleep(120);
            }
            var settings = WaitFor(game, live, s => (string?)s["menu"] == "main", "the main page again after the settings")["settings"]!;
            Assert.Equal((90, 70, true, true, "Japanese", "Low"),
                ((int)settings["musicVolume"]!, (int)settings["effectsVolume"]!, (bool)settings["muted"]!, (bool)settings["fullscreen"]!, (string)settings["language"]!, (string)settings["quality"]!));
            Assert.False((bool)WaitFor(game, live, _ => true, "a state dump")["stored"]!["SETTINGS_GHOST"]!);
            // Quit is the main page's last row, one step up from the first.
            Tap("Up");
            Tap("Return");
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)), "Quit in the menu did not end the game");
            Assert.Equal(0, game.ExitCode);
        }
        var end = folder.ReadDump("keys");
        Assert.Equal(11, Player(end, "playCount"));
        var levels = (Player(end, "levelPower"), Player(end, "levelSpeed"), Player(end, "levelEarning"));
        Assert.True(levels is ( > 3, > 3, > 3), $"levels bought: {levels}");
    }

    /// <summary>A script with input owns the session: the window's focus going elsewhere does not hold its replay.</summary>
    [RealInputFact]
    public void AScriptWithInputPlaysOnWhereverTheFocusGoes()
    {
        using var folder = new PlayFolder(nameof(RealInputTests) + "-scripted-focus");
        // Dumped in the session's last frames: the quit that ends it collects the result and closes its dialog.
        var script = new PlayScript(folder).At(RunTiming.Press, "down 540 1300").At(RunTiming.Press + 2, "up").At(RunTiming.Hold, "key space down")
            .DumpOnly(999, "scripted-result");
        using (var running = new RunningGame(folder, "scripted", "--fixed-frame-time", "--frames", "1000", "--script", script.Save("play")))
        {
            var (game, window) = (running.Process, running.Window);
            var root = Xdotool.Run(Step, "search", "--maxdepth", "0", "--name", "").Split('\n')[0].Trim();
            Xdotool.Run(Step, "windowfocus", window);
            Thread.Sleep(500);
            Xdotool.Run(Step, "windowfocus", root);
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(120)), "the scripted session did not end");
        }
        // The run held from the start is over by then, as in a headless replay.
        var end = folder.ReadDump("scripted-result");
        Assert.True((bool)end["run"]!["ended"]!, $"the run did not end: {end["run"]!.ToJsonString()}");
        Assert.Equal(["ResultDialog"], Names(end["dialogs"]));
    }

    private const string WindowTitle = "Velmora";

    /// <summary>The game started on a folder, its window found; a game still running when the test ends is killed.</summary>
    private sealed class RunningGame : IDisposable
    {
        public RunningGame(PlayFolder folder, string launch, params string[] extra)
        {
            Process = GameWindow.Start(folder, launch, extra);
            try
            {
                Window = Xdotool.FindWindow(WindowTitle, TimeSpan.FromSeconds(60));
            }
            catch
            {
                Dispose();
                throw;
            }
        }

        public System.Diagnostics.Process Process { get; }
        public string Window { get; } = "";

        public void Dispose()
        {
            if (!Process.HasExited) Process.Kill(entireProcessTree: true);
            Process.Dispose();
        }
    }

    // Points are sent inside the window; a screen smaller than 540 x 960 would clip the buttons off it.
    private static void AssertWholeWindowOnScreen(string window)
    {
        var geometry = Xdotool.Run(Step, "getwindowgeometry", "--shell", window).Split('\n')
            .Select(l => l.Split('=', 2)).Where(kv => kv.Length == 2).ToDictionary(kv => kv[0].Trim(), kv => int.Parse(kv[1], CultureInfo.InvariantCulture));
        var screen = Xdotool.Run(Step, "getdisplaygeometry").Split(' ').Select(v => int.Parse(v, CultureInfo.InvariantCulture)).ToArray();
        Assert.True(geometry["WIDTH"] == (int)Window.X && geometry["HEIGHT"] == (int)Window.Y, $"the window is {geometry["WIDTH"]}x{geometry["HEIGHT"]}");
        Assert.True(geometry["X"] >= 0 && geometry["Y"] >= 0 && geometry["X"] + geometry["WIDTH"] <= screen[0] && geometry["Y"] + geometry["HEIGHT"] <= screen[1],
            $"the window at {geometry["X"]},{geometry["Y"]} does not fit the {screen[0]}x{screen[1]} screen");
    }

    private static int Frame(JsonNode state) => (int)state["frame"]!;

    private static string Shot(int frame) => "shot-" + frame.ToString("D5", CultureInfo.InvariantCulture) + ".png";

    /// <summary>Presses and releases the left button at a point of the layout frame, as a finger's tap.</summary>
    private static void Click(string window, Vector2 layoutPoint)
    {
        MoveTo(window, layoutPoint);
        // A hand comes to rest before it presses (one that presses as it arrives has a test of its own).
        Thread.Sleep(100);
        Xdotool.Run(Step, "mousedown", "1");
        Thread.Sleep(100);
        Xdotool.Run(Step, "mouseup", "1");
    }

    private static void MoveTo(string window, Vector2 layoutPoint)
    {
        var p = ReferenceFrame.ReferenceToScreen(layoutPoint, Window);
        Xdotool.Run(Step, "mousemove", "--window", window,
            ((int)MathF.Round(p.X)).ToString(CultureInfo.InvariantCulture), ((int)MathF.Round(p.Y)).ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The centre of a dialog's button in the layout frame, laid out by the game's own code.</summary>
    private static Vector2 CentreOf(DialogId dialog, string button)
    {
        using var world = new ScreenWorld();
        world.Dialogs.Show(dialog);
        world.Step();
        return world.Component<RectTransform>(button).Rect.Center;
    }

    /// <summary>The centre of a top screen's button in the layout frame, for a player past the first play, laid out by the game's own code.</summary>
    private static Vector2 TopScreenCentreOf(string button)
    {
        using var world = new ScreenWorld(arrangeStore: _ => ScreenWorld.Veteran(playCount: 3, money: 1000));
        world.Step();
        return world.Component<RectTransform>(button).Rect.Center;
    }

    /// <summary>The centre of a part of the pause menu in the layout frame, laid out by the game's own code.</summary>
    private static Vector2 MenuCentreOf(string path)
    {
        using var world = new ScreenWorld();
        var menu = Template.Instantiate(PauseMenu.TemplatePath);
        world.Step();
        return menu.Transform.FindPath(path)!.GameObject.GetComponent<RectTransform>()!.Rect.Center;
    }

    /// <summary>Reads the latest dump until the condition holds; fails naming what never came.</summary>
    private static JsonNode WaitFor(System.Diagnostics.Process game, string dump, Func<JsonNode, bool> condition, string what)
    {
        var until = DateTime.UtcNow + Step;
        JsonNode? last = null;
        while (DateTime.UtcNow < until)
        {
            Assert.False(game.HasExited, $"the game ended while waiting for {what}");
            try
            {
                if (File.Exists(dump)) last = JsonNode.Parse(File.ReadAllText(dump));
            }
            catch (Exception e) when (e is IOException or JsonException)
            {
                // Replaced while being read: the next read sees the new file.
            }
            if (last != null && condition(last)) return last;
            Thread.Sleep(20);
        }
        throw new Xunit.Sdk.XunitException($"no {what} within {Step.TotalSeconds} s; last state: {last?.ToJsonString()}");
    }

    /// <summary>Reads the latest dump until the condition holds, for at most <paramref name="within"/>; null when it never did.</summary>
    private static JsonNode? TryWaitFor(System.Diagnostics.Process game, string dump, Func<JsonNode, bool> condition, TimeSpan within)
    {
        var until = DateTime.UtcNow + within;
        while (DateTime.UtcNow < until)
        {
            Assert.False(game.HasExited, "the game ended");
            try
            {
                if (File.Exists(dump) && JsonNode.Parse(File.ReadAllText(dump)) is { } last && condition(last)) return last;
            }
            catch (Exception e) when (e is IOException or JsonException)
            {
                // Replaced while being read: the next read sees the new file.
            }
            Thread.Sleep(20);
        }
        return null;
    }

    private static void AwaitShot(System.Diagnostics.Process game, string live, int frame)
    {
        var shot = ShotFrame(frame);
        WaitFor(game, live, s => Frame(s) > shot, $"the screenshot of frame {shot}");
    }

    private static int ShotFrame(int frame) => (frame + ShotEvery - 1) / ShotEvery * ShotEvery;

    /// <summary>Keeps the first screenshot taken at or after each moment, under the moment's name; drops the rest.</summary>
    private static void KeepShots(PlayFolder folder, List<(string Name, int Frame)> moments)
    {
        foreach (var (name, frame) in moments)
        {
            var shot = folder.PathOf(Shot(ShotFrame(frame)));
            if (File.Exists(shot)) File.Copy(shot, folder.PathOf(name + ".png"), overwrite: true);
        }
        foreach (var file in Directory.GetFiles(folder.Root, "shot-*.png")) File.Delete(file);
    }
}
