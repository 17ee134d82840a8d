using Velmora.Platform.Core;
using Xunit;

namespace Velmora.Tests.Run;

/// <summary>
/// Leaving the game in the middle of a run (focus lost, the window minimised) holds the run where it
/// was, whatever its phase, and coming back plays on from there with the input as it is then.
/// </summary>
public sealed class BackgroundPauseTests
{
    private const int Away = 600;

    private static (float Z, float Rate, float Scale, int Turns, bool Ready, bool Jumping, bool Over, long Steps) Snapshot(RunWorld w) =>
        (w.Z, w.Player.JumpPowerRate, w.Engine.Time.TimeScale, w.Player.spinCount, w.Player.isReadyToJumping, w.Player.isJumping, AppUtil.IS_GAMEOVER, w.PhysicsSteps);

    [Theory]
    [InlineData(PauseReason.FocusLost, "in-run")]
    [InlineData(PauseReason.Minimised, "in-run")]
    [InlineData(PauseReason.FocusLost, "ready")]
    [InlineData(PauseReason.Minimised, "ready")]
    [InlineData(PauseReason.FocusLost, "air")]
    [InlineData(PauseReason.FocusLost, "landing")]
    public void TheRunStandsStillWhileTheGameIsAwayAndPlaysOnAfter(PauseReason reason, string phase)
    {
        using var w = new RunWorld();
        w.Start();
        switch (phase)
        {
            case "in-run": w.Step(60); break;
            case "ready": Assert.True(w.StepUntil(() => w.Player.isReadyToJumping)); w.Step(10); break;
            case "air":
                Assert.True(w.StepUntil(() => w.Player.isReadyToJumping));
                w.Step(20);
                w.Up();
                w.Step();
                w.Down();
                w.Step(30);
                Assert.True(w.Player.isJumping);
                break;
            case "landing": Assert.True(w.StepUntil(() => AppUtil.IS_GAMEOVER)); w.Step(); break;
        }
        var before = Snapshot(w);
        var plays = Fixtures.ProgressScene.Player.PlayCount;

        w.Host.Pause(reason);
        w.Step(Away);
        Assert.Equal(before, Snapshot(w));
        Assert.False(w.Player.RunEnded);
        w.Host.Resume(reason);

        // Back in the game the run goes on to its one end, paid and counted once.
        w.Step(5);
        Assert.NotEqual(before.Steps, w.PhysicsSteps);
        if (phase == "ready") Assert.Equal(0.2f, w.Engine.Time.TimeScale);
        w.FinishRun();
        Assert.Equal(plays + 1, Fixtures.ProgressScene.Player.PlayCount);
        Assert.Equal(1f, w.Engine.Time.TimeScale);
    }

    [Fact]
    public void ALetGoWhileAwayIsReadWhenTheGameComesBackAndJumpsWithTheRateChargedBeforeLeaving()
    {
        using var w = new RunWorld();
        w.Start();
        Assert.True(w.StepUntil(() => w.Player.isReadyToJumping));
        w.Step(30);
        var rate = w.Player.JumpPowerRate;

        w.Host.Pause();
        w.Step();
        // The window lets go of every button when it loses focus.
        w.Up();
        w.Step(120);
        Assert.False(w.Player.isJumping);
        w.Host.Resume();
        w.Step();

        Assert.True(w.Player.isJumping);
        Assert.False(w.Player.isHolding);
        Assert.Equal(rate, w.Player.JumpPowerRate);
    }

    [Fact]
    public void AVideoOverlayPauseKeepsTheGameRunning()
    {
        using var w = new RunWorld();
        w.Start();
        w.Step(10);
        var z = w.Z;
        w.Host.Pause(PauseReason.Overlay);
        w.Step(60);
        Assert.NotEqual(z, w.Z);
        w.Host.Resume(PauseReason.Overlay);
    }
}
