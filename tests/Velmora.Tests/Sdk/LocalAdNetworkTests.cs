/*
 * Tests the local ad network, from load to show, countdown and close, together with the parsing of
 * its settings and its event log. Calls such as LoadRewardedAd only start something; the outcome
 * arrives as an event at the start of a later frame, so the tests step the world before they read
 * the recorded events. A rewarded video must be loaded before it is shown, and showing uses it up.
 * While its overlay is open the game is paused and presses do not reach what lies beneath.
 */
using System.Text.Json.Nodes;
using R3;
using Velmora.Platform.Sdk;
using Velmora.Tests.Fixtures;
using Xunit;

namespace Velmora.Tests.Sdk;

public sealed class LocalAdNetworkTests
{
    private const string Unit = "0123456789abcdef";

    /// <summary>
    /// Handlers are attached before any ad call is made, so the list holds each event in order of
    /// arrival, with the error code where there is one. The caller owns the returned world and must
    /// dispose it.
    /// </summary>
    private static (ScreenWorld World, List<string> Events) Network(AdNetworkSettings settings)
    {
        // The bare network over an empty scene: only its own events are heard.
        var world = new ScreenWorld(settings, start: false);
        var events = new List<string>();
        var ads = world.Ads;
        ads.RewardedAdLoaded += u => events.Add("loaded");
        ads.RewardedAdLoadFailed += (u, code) => events.Add($"loadFailed:{code}");
        ads.RewardedAdDisplayed += u => events.Add("displayed");
        ads.RewardedAdDisplayFailed += (u, code) => events.Add($"displayFailed:{code}");
        ads.RewardedAdHidden += u => events.Add("hidden");
        ads.RewardedAdReceivedReward += (u, r) => events.Add("reward");
        return (world, events);
    }

    [Fact]
    public void ALoadTakesItsDelayAndItsEventArrivesAtTheStartOfAFrameNotInsideTheCall()
    {
        var (w, events) = Network(new AdNetworkSettings(1f, 1f, 0f, 5f));
        using var _ = w;
        w.Ads.LoadRewardedAd(Unit);
        Assert.False(w.Ads.IsRewardedAdReady(Unit));
        // The delay is 1 second: 0.9 falls short of it, and the further 0.2 passes it. The empty
        // list also proves that nothing was raised inside the load call.
        w.StepSeconds(0.9f);
        Assert.Empty(events);
        w.StepSeconds(0.2f);
        Assert.True(w.Ads.IsRewardedAdReady(Unit));
        Assert.Equal(["loaded"], events);
    }

    [Fact]
    public void AnUnfilledLoadFailsWithTheNoFillCodeAndLeavesNothingReady()
    {
        // A fill rate of 0 makes the load fail. The delay is 0 as well, yet frames must still be
        // stepped, since the event waits for the start of one.
        var (w, events) = Network(new AdNetworkSettings(0f, 0f, 0f, 5f));
        using var _ = w;
        w.Ads.LoadRewardedAd(Unit);
        w.Step(2);
        Assert.Equal([$"loadFailed:{LocalAdNetwork.NoFill}"], events);
        Assert.False(w.Ads.IsRewardedAdReady(Unit));
    }

    /// <summary>
    /// The first row shows a video that was never loaded, the second a loaded one whose display
    /// fails because the failure rate is 1. Both end in the same code.
    /// </summary>
    [Theory]
    [InlineData(false, "displayFailed:-23")]
    [InlineData(true, "displayFailed:-23")]
    public void AShowThatCannotDisplayOpensNoOverlayAndUsesTheVideoUp(bool loaded, string expected)
    {
        var (w, events) = Network(new AdNetworkSettings(0f, 1f, 1f, 5f));
        using var _ = w;
        if (loaded)
        {
            w.Ads.LoadRewardedAd(Unit);
            w.Step(2);
            // Drops the "loaded" event, so that both rows can be compared with one expected event.
            events.Clear();
        }
        w.Ads.ShowRewardedAd(Unit);
        w.Step();
        Assert.Equal([expected], events);
        Assert.Null(w.Ads.Overlay);
        Assert.Null(w.Engine.Find("ad_overlay"));
        // In the loaded case this shows that a failed display still consumes the video; another
        // show needs a new load.
        Assert.False(w.Ads.IsRewardedAdReady(Unit));
    }

    /// <summary>
    /// The video lasts 5 seconds. Closing after 2 leaves "Reward in 3 s" and pays nothing; 5.2
    /// passes the end, and the reward event comes before the hidden one.
    /// </summary>
    [Theory]
    [InlineData(2.0f, "displayed hidden", false)]
    [InlineData(5.2f, "displayed reward hidden", true)]
    public void TheVideoPaysOnlyWhenItsCountdownRanOutBeforeTheClose(float watched, string expected, bool earned)
    {
        var (w, events) = Network(new AdNetworkSettings(0f, 1f, 0f, 5f));
        using var _ = w;
        w.Ads.LoadRewardedAd(Unit);
        w.Step(2);
        events.Clear();
        w.Ads.ShowRewardedAd(Unit);
        w.Step();
        Assert.NotNull(w.Engine.Find("ad_overlay"));
        Assert.Equal("Rewarded video", w.TextOf("ad_title"));
        Assert.Equal("Reward in 5 s", w.TextOf("ad_countdown"));
        w.StepSeconds(watched);
        // Must be read before the close, which takes the overlay away.
        Assert.Equal(earned, w.Ads.Overlay!.RewardEarned);
        Assert.Equal(earned ? "Reward earned" : "Reward in 3 s", w.TextOf("ad_countdown"));
        w.Click("ad_close");
        // The events raised by the close are delivered at the next frame, so the list is complete
        // only after this step.
        w.Step();
        Assert.Equal(expected, string.Join(' ', events));
        Assert.Null(w.Engine.Find("ad_overlay"));
    }

    [Fact]
    public void TheOverlayTakesPressesThatWouldReachAButtonUnderIt()
    {
        var (w, _) = Network(new AdNetworkSettings(0f, 1f, 0f, 5f));
        using var __ = w;
        var clicks = 0;
        // The button fills the screen, so a press that the overlay lets through anywhere would be
        // counted.
        var under = GameObjectBuilder.FullScreenButton("under");
        using var sub = under.Click.Subscribe(_ => clicks++);
        w.Ads.LoadRewardedAd(Unit);
        w.Step(2);
        w.Ads.ShowRewardedAd(Unit);
        w.Step();
        w.Press("ad_screen");
        Assert.Equal(0, clicks);
        w.Click("ad_close");
        w.Step();
        // The control: the same button answers once the overlay is gone, so the earlier 0 was the
        // overlay's doing and not that of a dead button.
        w.Click("under");
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void TheGameIsPausedWhileTheVideoShowsAndSeesNoStageTouchUnderIt()
    {
        var (w, _) = Network(new AdNetworkSettings(0f, 1f, 0f, 5f));
        using var __ = w;
        var pauses = new List<bool>();
        var touches = new List<TouchInfo>();
        var probe = new Velmora.Platform.Core.GameObject("probe").AddComponent<Probe>();
        probe.Paused = pauses.Add;
        probe.Touched = touches.Add;
        w.Ads.LoadRewardedAd(Unit);
        w.Step(2);
        w.Ads.ShowRewardedAd(Unit);
        // The pause takes effect within the show call itself, with no frame stepped in between.
        Assert.True(w.Engine.IsPaused);
        w.Press("ad_screen", 0.3f);
        // Only the start and end of a touch are ruled out; the probe may still record other
        // values.
        Assert.DoesNotContain(TouchInfo.Began, touches);
        Assert.DoesNotContain(TouchInfo.Ended, touches);
        w.Click("ad_close");
        Assert.False(w.Engine.IsPaused);
        // One pause and one resume, in that order; a repeated notification would lengthen the
        // list.
        Assert.Equal([true, false], pauses);
    }

    /// <summary>
    /// Hands the engine's callbacks to delegates that are set after the component is added; until
    /// then they are null and the calls do nothing.
    /// </summary>
    private sealed class Probe : Velmora.Platform.Core.Behaviour
    {
        public Action<bool>? Paused;
        public Action<TouchInfo>? Touched;
        protected internal override void OnApplicationPause(bool paused) => Paused?.Invoke(paused);
        protected internal override void OnFrame() => Touched?.Invoke(AppUtil.GetTouch());
    }

    /// <summary>
    /// The second row shows that spaces around a number are accepted.
    /// </summary>
    [Theory]
    [InlineData("1,1,0,5", 1f, 1f, 0f, 5f)]
    [InlineData(" 0.5, 0.8 ,0.1,3", 0.5f, 0.8f, 0.1f, 3f)]
    public void SettingsReadFourNumbers(string text, float delay, float fill, float failure, float length) =>
        Assert.Equal(new AdNetworkSettings(delay, fill, failure, length), AdNetworkSettings.Parse(text));

    /// <summary>
    /// NaN needs a refusal of its own: it parses as a float, and a comparison such as NaN &lt; 0 is
    /// false, so a plain range check would let it through. Unreadable and out-of-range values both
    /// end in a FormatException.
    /// </summary>
    [Theory]
    [InlineData("1,1,0", "must be four numbers")]
    [InlineData("1,x,0,5", "FILL \"x\" is not a number")]
    [InlineData("-1,1,0,5", "load delay -1 must be 0 seconds or more")]
    [InlineData("1,1.5,0,5", "fill rate 1.5 must be between 0 and 1")]
    [InlineData("1,1,2,5", "display-failure rate 2 must be between 0 and 1")]
    [InlineData("1,1,0,-5", "video length -5 must be 0 seconds or more")]
    [InlineData("1,1,0,NaN", "LENGTH \"NaN\" is not a number")]
    public void BadSettingsAreRefusedNamingTheValue(string text, string expected)
    {
        var e = Assert.Throws<FormatException>(() => AdNetworkSettings.Parse(text));
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AHostWithoutTheLocalServicesRecordsNothing()
    {
        // This host is made without the local services, so the log has no path, and the ad and
        // analytics calls below must leave no file behind.
        TestGame.NewHost();
        using var data = new TestData();
        Assert.Null(EventLog.Path);
        AdMediation.Current.LoadRewardedAd(Unit);
        new LocalAnalytics().Initialize();
        Assert.False(File.Exists(Path.Combine(data.Folder, EventLog.FileName)));
    }

    [Fact]
    public void EveryCallAndEventIsOneJsonLineWithAUtcTimeAndNeverTheKey()
    {
        // With a length of 0 the reward is earned without waiting, so one short visit produces the
        // full chain of events.
        var (w, _) = Network(new AdNetworkSettings(0f, 1f, 0f, 0f));
        using var __ = w;
        const string secret = "SECRET-KEY-VALUE-1234567890";
        w.Ads.SetSdkKey(secret);
        w.Ads.InitializeSdk();
        w.Ads.LoadRewardedAd(Unit);
        w.Step(2);
        w.Ads.ShowRewardedAd(Unit);
        w.Step();
        w.Click("ad_close");
        w.Step();
        var text = File.ReadAllText(EventLog.Path!);
        Assert.DoesNotContain(secret, text, StringComparison.Ordinal);
        // Each line is parsed by itself, so an entry that is broken or spread over several lines
        // would throw here.
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonNode.Parse(l)!).ToList();
        Assert.All(lines, l => Assert.EndsWith("Z", (string)l["time"]!, StringComparison.Ordinal));
        // Calls are logged when made and events when delivered, which is why sdkInitialized comes
        // after loadRewardedAd although InitializeSdk was called first.
        Assert.Equal(
            ["setSdkKey", "initializeSdk", "loadRewardedAd", "sdkInitialized", "rewardedAdLoaded", "showRewardedAd", "rewardedAdDisplayed", "rewardedAdReceivedReward", "rewardedAdHidden"],
            lines.Select(l => (string)l["event"]!));
    }
}

/// <summary>A full-screen button on its own canvas, beneath every other canvas.</summary>
internal static class GameObjectBuilder
{
    public static Velmora.Platform.Ui.Button FullScreenButton(string name)
    {
        var canvas = new Velmora.Platform.Core.GameObject("canvas_" + name);
        canvas.AddComponent<Velmora.Platform.Ui.Canvas>();
        var o = new Velmora.Platform.Core.GameObject(name);
        o.Transform.SetParent(canvas.Transform, keepWorld: false);
        var r = o.AddComponent<Velmora.Platform.Ui.RectTransform>();
        // Anchors from (0,0) to (1,1) with a zero SizeDelta make the rectangle exactly as large as
        // its parent canvas.
        r.AnchorMin = System.Numerics.Vector2.Zero;
        r.AnchorMax = System.Numerics.Vector2.One;
        r.SizeDelta = System.Numerics.Vector2.Zero;
        return o.AddComponent<Velmora.Platform.Ui.Button>();
    }
}
