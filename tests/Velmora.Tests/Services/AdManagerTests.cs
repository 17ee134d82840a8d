/*
 * Tests how the ad manager keeps a rewarded video loaded: retries with growing delays after failed
 * loads, reloads after a hide or a failed display, and a single start-up across scene loads. A
 * ScreenWorld runs the real manager against a FakeAds, which records the calls and raises network
 * events on demand. Time moves only when frames are stepped, so a delay is measured as game time
 * up to the next load call.
 */
using Velmora.Manager;
using Velmora.Platform.Sdk;
using Velmora.Tests.Fixtures;
using Xunit;

namespace Velmora.Tests.Services;

public sealed class AdManagerTests
{
    private sealed class World : IDisposable
    {
        public World()
        {
            // The Ads initializer runs before the constructor body, so the factory already has its
            // object, and it returns that same fake on each call.
            Inner = new ScreenWorld(services: o => o with { Ads = () => Ads });
        }

        public ScreenWorld Inner { get; }
        public FakeAds Ads { get; } = new();
        public AdManager Manager => Inner.Engine.FindObjectOfType<AdManager>()!;

        /// <summary>Game seconds until the next load call, stepping frame by frame.</summary>
        public double SecondsToNextLoad()
        {
            // The frame limit keeps a manager that never reloads from hanging the test. Rounding
            // to a tenth removes the fraction of a frame by which a retry overshoots.
            var before = Ads.Loads;
            var start = Inner.Engine.Time.Time;
            for (var i = 0; i < 100_000 && Ads.Loads == before; i++) Inner.Host.Step();
            return Math.Round(Inner.Engine.Time.Time - start, 1);
        }

        public void Dispose() => Inner.Dispose();
    }

    [Fact]
    public void SevenFailedLoadsRetryAfterDoublingDelaysCappedAt64AndASuccessResetsTheCount()
    {
        using var w = new World();
        Assert.Equal(["key", "init", "load"], w.Ads.Calls);
        var delays = new List<double>();
        // Failure n waits 2 to the power of n seconds, with n capped at 6: the first waits 2, the
        // sixth 64, and the seventh 64 again, although retryAttempt goes on to 7.
        for (var i = 0; i < 7; i++)
        {
            w.Ads.RaiseLoadFailed();
            delays.Add(w.SecondsToNextLoad());
        }
        Assert.Equal([2, 4, 8, 16, 32, 64, 64], delays);
        Assert.Equal(7, w.Manager.retryAttempt);
        w.Ads.RaiseLoaded();
        Assert.Equal(0, w.Manager.retryAttempt);
        w.Ads.RaiseLoadFailed();
        Assert.Equal(2, w.SecondsToNextLoad());
    }

    [Fact]
    public void TheBackOffRunsOnTheScaledGameClock()
    {
        using var w = new World();
        w.Inner.Engine.Time.TimeScale = 0.5f;
        w.Ads.RaiseLoadFailed();
        var frames = 0;
        var before = w.Ads.Loads;
        // Frames are counted here because game time would read 2 seconds at any scale; 240 frames
        // for 4 seconds means 60 per second. The limit of 1000 ends the loop if no load comes.
        while (w.Ads.Loads == before && frames < 1000) { w.Inner.Host.Step(); frames++; }
        // 2 s of game time at half speed take 4 s of frames.
        Assert.InRange(frames, 239, 241);
    }

    [Fact]
    public void ADisplayFailureReloadsAtOnceWithoutCountingAndAHideReloads()
    {
        using var w = new World();
        w.Ads.RaiseLoadFailed();
        // Taken after the failure. Its retry is still pending, but no frame is stepped from here
        // on, so the loads counted below come only from the two raised events.
        var loads = w.Ads.Loads;
        w.Ads.RaiseDisplayFailed();
        Assert.Equal(loads + 1, w.Ads.Loads);
        Assert.Equal(1, w.Manager.retryAttempt);
        w.Ads.RaiseHidden();
        Assert.Equal(loads + 2, w.Ads.Loads);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void ASecondSceneLoadNeitherStartsTheSdkNorRegistersTwiceAndLoadsOnlyWithoutAVideo(bool ready, int extraLoads)
    {
        using var w = new World();
        var subscriptions = w.Ads.Subscriptions;
        var first = w.Manager;
        w.Ads.Ready = ready;
        var loads = w.Ads.Loads;
        w.Inner.Engine.LoadScene("MainScene");
        w.Inner.Host.Step();
        Assert.Equal(1, w.Ads.Calls.Count(c => c == "init"));
        Assert.Equal(subscriptions, w.Ads.Subscriptions);
        Assert.Equal(loads + extraLoads, w.Ads.Loads);
        // The manager holding the handlers outlived the scene, with its count.
        Assert.False(first.IsDestroyed);
        // One failure must count once; a second set of handlers from the reload would show up in
        // the count.
        w.Ads.RaiseLoadFailed();
        Assert.Equal(1, first.retryAttempt);
    }

    [Theory]
    [InlineData(ConsentDialogState.DoesNotApply, "no consent dialog needed")]
    [InlineData(ConsentDialogState.Applies, "consent dialog is to be shown")]
    [InlineData(ConsentDialogState.Unknown, "consent dialog state Unknown")]
    public void TheStartUpOnlyLogsTheConsentState(ConsentDialogState state, string line)
    {
        using var w = new World();
        // Logging must be on before the event is raised, or there would be no line to find.
        Velmora.Platform.Core.Log.Enabled = true;
        w.Ads.RaiseInitialized(state);
        Assert.True(w.Inner.Data.Logged(line));
        // The one load dates from start-up, so the consent state triggers none.
        Assert.Equal(1, w.Ads.Loads);
    }
}
