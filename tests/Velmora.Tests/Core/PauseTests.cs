/*
 * Checks how the engine combines several reasons for pausing, and which of them the game is told
 * about. A Recorder behaviour labelled "x" writes the hooks it receives to the static
 * Recorder.Journal, and the tests compare that journal after holding and releasing reasons in
 * different orders. Three states are kept apart: paused, suspended (no hooks run and no time
 * passes) and away (the player has left the game). Overlay pauses without suspending, Menu
 * suspends without a pause being heard, and losing focus, minimising or quitting also counts as
 * being away.
 */
using Velmora.Platform.Core;
using Velmora.Tests.Fixtures;
using Xunit;
using Velmora.Platform.Hosting;

namespace Velmora.Tests.Core;

public sealed class PauseTests
{
    /// <summary>
    /// The journal is static and xUnit builds a new instance of the class for each test, so this
    /// keeps one test's entries out of the next.
    /// </summary>
    public PauseTests() => Recorder.Journal.Clear();

    private static GameHost HostWithListener()
    {
        var host = TestGame.NewHost();
        new GameObject("x").AddComponent<Recorder>().Label = "x";
        // Entries written while the component was being set up are dropped; the journal starts
        // empty, with the host not yet stepped.
        Recorder.Journal.Clear();
        return host;
    }

    /// <summary>
    /// Keeps the pause entries in the order heard and leaves out the frame and "away" ones, which
    /// losing focus also writes.
    /// </summary>
    private static IEnumerable<string> Pauses() => Recorder.Journal.Where(j => j.Contains("pause", StringComparison.Ordinal));

    [Fact]
    public void FocusComingBackWhileAnOverlayIsUpDoesNotResume()
    {
        var host = HostWithListener();
        var engine = host.Engine;
        engine.Pause(PauseReason.Overlay);
        engine.Pause(PauseReason.FocusLost);
        // Overlay is still held, so the game stays paused and hears nothing; the second hold sent
        // no second pause either.
        engine.Resume(PauseReason.FocusLost);
        Assert.True(engine.IsPaused);
        Assert.Equal(["x.pause:True"], Pauses());

        engine.Resume(PauseReason.Overlay);
        Assert.False(engine.IsPaused);
        Assert.Equal(["x.pause:True", "x.pause:False"], Pauses());
    }

    /// <summary>
    /// The rows release in another order than held, hold one reason twice, and release a reason
    /// that was never held. In the last, letting go of Overlay changes nothing and the resume comes
    /// from FocusLost.
    /// </summary>
    [Theory]
    [InlineData(new[] { PauseReason.FocusLost, PauseReason.Minimised, PauseReason.Quitting }, new[] { PauseReason.Quitting, PauseReason.FocusLost, PauseReason.Minimised })]
    [InlineData(new[] { PauseReason.Minimised, PauseReason.Minimised }, new[] { PauseReason.Minimised, PauseReason.Minimised })]
    [InlineData(new[] { PauseReason.FocusLost }, new[] { PauseReason.Overlay, PauseReason.FocusLost })]
    public void OverlappingReasonsSendOnePauseAndOneResume(PauseReason[] held, PauseReason[] released)
    {
        var host = HostWithListener();
        foreach (var r in held) host.Engine.Pause(r);
        foreach (var r in released) host.Engine.Resume(r);
        Assert.Equal(["x.pause:True", "x.pause:False"], Pauses());
    }

    [Fact]
    public void AResumeWithoutAPauseSendsNothingAndFramesRunWhilePaused()
    {
        var host = HostWithListener();
        host.Engine.Resume(PauseReason.Overlay);
        Assert.Empty(Pauses());

        host.Engine.Pause(PauseReason.Overlay);
        host.Step(3);
        // An overlay pause only tells the game; its frame hook still runs, so three steps reach
        // frame 3.
        Assert.Contains("x.frame3", Recorder.Journal);
        Assert.True(host.Engine.Time.Time > 0, "game time flows while paused");
    }

    [Theory]
    [InlineData(new[] { PauseReason.FocusLost }, true)]
    [InlineData(new[] { PauseReason.Minimised }, true)]
    [InlineData(new[] { PauseReason.Overlay, PauseReason.FocusLost }, true)]
    [InlineData(new[] { PauseReason.Overlay }, false)]
    public void AwayFromTheGameFramesAreCountedButNoHookRunsAndNoTimePasses(PauseReason[] held, bool suspended)
    {
        var host = HostWithListener();
        host.Step(2);
        var (game, real) = (host.Engine.Time.Time, host.Engine.Time.RealTime);
        foreach (var r in held) host.Engine.Pause(r);
        Assert.Equal(suspended, host.Engine.IsSuspended);
        host.Step(3);

        // Two steps before the hold and three during it make 5 in every row, since the frame count
        // goes on while the engine is suspended.
        Assert.Equal(5, host.Engine.Time.FrameCount);
        Assert.Equal(!suspended, Recorder.Journal.Contains("x.frame3"));
        // A suspended engine must leave both clocks untouched. For the Overlay row the expected
        // value is false, which one moving clock is enough to give.
        Assert.Equal(suspended, host.Engine.Time.Time == game && host.Engine.Time.RealTime == real);
        foreach (var r in held) host.Engine.Resume(r);
        host.Step();
        // The first hook after coming back carries number 6, not 3: the frames spent away were
        // counted though the behaviour never saw them.
        Assert.Contains("x.frame6", Recorder.Journal);
    }

    // The menu stands the game still without telling it: only the reasons of leaving the game are heard.
    [Theory]
    [InlineData(new[] { PauseReason.Menu }, new[] { PauseReason.Menu }, new string[0])]
    [InlineData(new[] { PauseReason.Menu, PauseReason.FocusLost }, new[] { PauseReason.FocusLost, PauseReason.Menu }, new[] { "x.pause:True", "x.pause:False" })]
    [InlineData(new[] { PauseReason.FocusLost, PauseReason.Menu }, new[] { PauseReason.Menu, PauseReason.FocusLost }, new[] { "x.pause:True", "x.pause:False" })]
    [InlineData(new[] { PauseReason.Menu, PauseReason.Quitting }, new PauseReason[0], new[] { "x.pause:True" })]
    public void TheMenuSuspendsTheGameWithoutAnApplicationPause(PauseReason[] held, PauseReason[] released, string[] heard)
    {
        var host = HostWithListener();
        // Frame 1 runs before the hold, so frame 2 is the first that the suspension must swallow.
        host.Step();
        foreach (var r in held) host.Engine.Pause(r);
        Assert.True(host.Engine.IsSuspended);
        // IsPaused is true for Menu as well, although the game hears no pause for it, so this flag
        // does not tell whether a pause was sent.
        Assert.True(host.Engine.IsPaused);
        host.Step(2);
        Assert.DoesNotContain("x.frame2", Recorder.Journal);
        // The last row releases nothing, so its pause is never followed by a resume.
        foreach (var r in released) host.Engine.Resume(r);
        Assert.Equal(heard, Pauses());
    }

    // Time away is what the player spent outside the game: the game's own video and the host's menu are not it.
    [Theory]
    [InlineData(new[] { PauseReason.FocusLost }, new[] { PauseReason.FocusLost }, new[] { "pause:True", "away:True", "away:False", "pause:False" })]
    [InlineData(new[] { PauseReason.Overlay }, new[] { PauseReason.Overlay }, new[] { "pause:True", "pause:False" })]
    [InlineData(new[] { PauseReason.Menu }, new[] { PauseReason.Menu }, new string[0])]
    [InlineData(new[] { PauseReason.Overlay, PauseReason.Quitting }, new PauseReason[0], new[] { "pause:True", "away:True" })]
    [InlineData(new[] { PauseReason.Overlay, PauseReason.FocusLost }, new[] { PauseReason.FocusLost, PauseReason.Overlay }, new[] { "pause:True", "away:True", "away:False", "pause:False" })]
    [InlineData(new[] { PauseReason.FocusLost, PauseReason.Overlay }, new[] { PauseReason.FocusLost, PauseReason.Overlay }, new[] { "pause:True", "away:True", "away:False", "pause:False" })]
    [InlineData(new[] { PauseReason.Menu, PauseReason.Minimised, PauseReason.FocusLost }, new[] { PauseReason.Minimised, PauseReason.Menu, PauseReason.FocusLost }, new[] { "pause:True", "away:True", "away:False", "pause:False" })]
    public void TheGameHearsWhenThePlayerLeavesAndComesBackApartFromItsPause(PauseReason[] held, PauseReason[] released, string[] heard)
    {
        var host = HostWithListener();
        foreach (var r in held) host.Engine.Pause(r);
        // Overlay and Menu are the two reasons that do not count as leaving; one other reason
        // among those held is enough.
        Assert.Equal(held.Any(r => r is not (PauseReason.Overlay or PauseReason.Menu)), host.Engine.IsAway);
        foreach (var r in released) host.Engine.Resume(r);
        // The away entries sit inside the pause: away:True follows pause:True, and away:False
        // comes before pause:False even when a single release ends both. With Overlay held first,
        // pause:True comes from Overlay and away:True from the later FocusLost.
        Assert.Equal(heard.Select(h => "x." + h), Recorder.Journal.Where(j => j.Contains("pause", StringComparison.Ordinal) || j.Contains("away", StringComparison.Ordinal)));
    }

    // The quit is heard once, before its pause, whatever else holds the game already; never for other reasons.
    [Theory]
    [InlineData(new[] { PauseReason.Quitting }, new[] { "quit", "pause:True", "away:True" })]
    [InlineData(new[] { PauseReason.FocusLost, PauseReason.Quitting }, new[] { "pause:True", "away:True", "quit" })]
    [InlineData(new[] { PauseReason.Overlay, PauseReason.Menu, PauseReason.Quitting, PauseReason.Quitting }, new[] { "pause:True", "quit", "away:True" })]
    [InlineData(new[] { PauseReason.FocusLost, PauseReason.Minimised, PauseReason.Overlay }, new[] { "pause:True", "away:True" })]
    public void AQuitIsHeardOnceBeforeItsPause(PauseReason[] held, string[] heard)
    {
        var host = HostWithListener();
        // Quitting after Overlay and Menu adds "quit" and then away:True, as the pause was already
        // sent; the repeated Quitting adds nothing. After FocusLost the game is both paused and
        // away, so "quit" is the one new entry.
        foreach (var r in held) host.Engine.Pause(r);
        Assert.Equal(heard.Select(h => "x." + h), Recorder.Journal.Where(j => j.Contains("pause", StringComparison.Ordinal) || j.Contains("away", StringComparison.Ordinal) || j.Contains("quit", StringComparison.Ordinal)));
    }
}
