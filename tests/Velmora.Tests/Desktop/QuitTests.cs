using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Velmora.Desktop;
using Velmora.Desktop.Input;
using Velmora.Desktop.Scripting;
using Velmora.Manager;
using Velmora.Platform.Storage;
using Velmora.Tests.Fixtures;
using Velmora.Util.Constants;
using Xunit;

namespace Velmora.Tests.Desktop;

/// <summary>
/// A session that ends keeps what the player earned up to that moment: a new best at its landing,
/// and the reward a result or resume dialog still shows when the player chooses to quit (the
/// window closed, Quit in the menu, a signal), credited as its plain collect does. A kill loses it.
/// </summary>
public sealed class QuitTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(90);

    // The first jump of tools/scripts with --seed 1: a safe landing about frame 535, its result about frame 711.
    private static readonly string[] FirstJump = ["70 down 540 1300", "72 up", "74 key space down", "455 key space up"];
    private const int OnTheResult = 800;
    private const int OnTheOffer = 100;

    /// <summary>The first jump, ended at <paramref name="quitFrame"/>; the state dump of its last frame.</summary>
    private static JsonNode FirstJumpEndedAt(string dir, int quitFrame)
    {
        var script = Path.Combine(dir, "script.txt");
        File.WriteAllLines(script, [.. FirstJump, $"{quitFrame} quit"]);
        var dump = Path.Combine(dir, "state.json");
        Assert.Equal(0, TestGame.Run(new HostOptions { Headless = true, Seed = 1, Script = script, DataDir = Path.Combine(dir, "data"), DumpState = dump }));
        return JsonNode.Parse(File.ReadAllText(dump))!;
    }

    [Fact]
    public void AQuitDuringTheLandingKeepsTheNewBestItLandedAt()
    {
        var dir = HostProcess.TempDir();
        var state = FirstJumpEndedAt(dir, 600);
        // Landed, the result not yet open.
        Assert.False((bool)state["run"]!["ended"]!);
        using (TestGame.OnFolder(Path.Combine(dir, "data")))
        {
            Assert.True(EncryptedPrefs.LoadInt(KEY.MAX_POSITION, 0) > 200);
            Assert.Equal(1, EncryptedPrefs.LoadInt(KEY.PLAY_COUNT, 1));
        }
    }

    /// <summary>A headless frontend whose window is closed in frame <paramref name="closeAt"/>.</summary>
    private sealed class ClosingFrontend(int closeAt) : IFrontend
    {
        private readonly HeadlessFrontend inner = new();
        private int polls;
        public bool HasWindow => false;
        public System.Numerics.Vector2 ScreenSize => inner.ScreenSize;
        public Platform.Audio.IAudioDevice Audio => inner.Audio;
        public DeviceFrame Poll()
        {
            var frame = inner.Poll();
            frame.CloseRequested = ++polls >= closeAt;
            return frame;
        }
        public void Configure(DisplaySettings settings) => inner.Configure(settings);
        public void Draw(in FrameToDraw frame) => inner.Draw(frame);
        public void Dispose() => inner.Dispose();
    }

    /// <summary>Stored before the session: a player past the first play who left the game an hour ago.</summary>
    private static void LeftAnHourAgo(string data)
    {
        using var _ = TestGame.OnFolder(data);
        ScreenWorld.Veteran(playCount: 3, money: 100);
        EncryptedPrefs.SaveString(MoneyManager.PAUSE_TIME_KEY, DateTime.Now.AddMinutes(-60).ToString(MoneyManager.PAUSE_TIME_FORMAT, CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// A session on the result (the first jump) or on the offer (an hour away), ended by <paramref name="way"/> at
    /// <paramref name="at"/>, with more script lines when given; the coins the dialog's plain collect showed, and the
    /// coins and first-play mark saved.
    /// </summary>
    private static (long Shown, long Money, bool FirstPlay) QuitOn(string dialog, string way, int? at = null, params string[] more)
    {
        var data = HostProcess.TempDir();
        var onOffer = dialog == "offer";
        if (onOffer) LeftAnHourAgo(data);
        var end = at ?? (onOffer ? OnTheOffer : OnTheResult);
        var options = new HostOptions { Headless = true, Seed = 1, DataDir = data, Frames = end + 60, Ads = new Platform.Sdk.AdNetworkSettings(0f, 1f, 0f, 1f) };
        var session = new SessionDriver(GameWorld.Create(options.GameHost()), options, way == "the window's close" ? new ClosingFrontend(end) : new HeadlessFrontend());
        session.Schedule(InputScript.Parse(string.Join('\n', onOffer ? more : [.. FirstJump, .. more])));
        long shown = -1;
        var shownAt = onOffer ? OnTheOffer - 10 : OnTheResult - 10;
        session.Host.At(shownAt, _ => shown = session.Engine.FindObjectsOfType<UI.CollectButtonBase>().Single(b => b is UI.ButtonCollect or UI.ButtonResumeCollect).coin);
        switch (way)
        {
            case "Quit in the menu":
                session.Host.At(end - 4, _ => session.Menu.Open());
                MenuClicks.Click(session, end - 2, "main/button_quit");
                break;
            case "a quit request":
                session.Host.At(end, _ => session.RequestQuit());
                break;
        }
        session.Run();
        using var after = TestGame.OnFolder(data);
        return (shown, ProgressSchema.Money.Load(), ProgressSchema.IsFirstPlay.Load());
    }

    [Theory]
    [InlineData("result", "the window's close")]
    [InlineData("result", "Quit in the menu")]
    [InlineData("result", "a quit request")]
    [InlineData("offer", "the window's close")]
    [InlineData("offer", "Quit in the menu")]
    public void ADeliberateQuitCreditsTheOpenDialogOnceAsItsPlainCollectDoes(string dialog, string way)
    {
        var (shown, money, firstPlay) = QuitOn(dialog, way);
        Assert.True(shown > 0);
        Assert.Equal(dialog == "offer" ? 100 + shown : shown, money);
        Assert.False(firstPlay);
    }

    [Theory]
    // The video asked for and still playing: not paid yet, so the quit pays the plain amount.
    [InlineData("result", "740 click button_video", null, 1)]
    [InlineData("offer", "90 click button_video", null, 1)]
    // The video paid: the dialog is gone and the quit adds nothing.
    [InlineData("result", "740 click button_video\n850 click ad_close", 950, 5)]
    [InlineData("offer", "90 click button_video\n200 click ad_close", 300, 3)]
    public void AQuitAfterTheDialogsVideoPaidAddsNothing(string dialog, string script, int? at, long times)
    {
        var (shown, money, _) = QuitOn(dialog, "a quit request", at, script.Split('\n'));
        Assert.Equal((dialog == "offer" ? 100 : 0) + times * shown, money);
    }


    /// <summary>The game program on the first jump's result, sent <paramref name="signal"/> once it is there; the coins it showed and saved.</summary>
    private static (long Shown, long Money, int ExitCode) Signalled(string signal)
    {
        var dir = HostProcess.TempDir();
        var data = Path.Combine(dir, "data");
        var script = Path.Combine(dir, "script.txt");
        var there = Path.Combine(dir, "on-the-result.json");
        File.WriteAllLines(script, [.. FirstJump, $"{OnTheResult} dump {there}"]);
        using var p = Process.Start(HostProcess.StartInfo(HostProcess.HostDll, ["--headless", "--seed", "1", "--data-dir", data, "--script", script]))!;
        _ = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        var clock = Stopwatch.StartNew();
        while (!File.Exists(there) && !p.HasExited && clock.Elapsed < Limit) Thread.Sleep(20);
        // The dump is written whole before the file is there to read: a moment more.
        Thread.Sleep(200);
        LeavingTests.Send(p.Id, signal);
        if (!p.WaitForExit(Limit))
        {
            p.Kill();
            Assert.Fail($"the game did not end after SIG{signal}");
        }
        var shown = (long)JsonNode.Parse(File.ReadAllText(there))!["pendingRewards"]!["blockDestroyMoney"]!;
        using var after = TestGame.OnFolder(data);
        return (shown, ProgressSchema.Money.Load(), p.ExitCode);
    }

    [Theory]
    [SignalData("TERM")]
    [SignalData("INT")]
    [SignalData("HUP")]
    public void ASignalOnTheResultCreditsItBeforeTheGameEnds(string signal)
    {
        var (shown, money, code) = Signalled(signal);
        Assert.Equal(0, code);
        Assert.True(shown > 0);
        Assert.Equal(shown, money);
    }

    // A killed process hears nothing: the reward only shown is lost, as it always was.
    [Fact]
    public void AKillOnTheResultLosesItsReward()
    {
        var (shown, money, _) = Signalled("KILL");
        Assert.True(shown > 0);
        Assert.Equal(0, money);
    }
}
