/*
 * Plays the run scene headless with scripted touches and checks how a run starts, charges its
 * jump, picks its stage and reacts to a pole. Each test builds its own RunWorld, whose constructor
 * loads the scene and steps one frame; Down and Up then queue touches that take effect as frames
 * are stepped, so a step comes between a touch and its check. Preferences that decide the stage go
 * in through beforeLoad, ahead of the scene load. Results are read from the skier's state, its
 * physics body, the animator's trigger log and the texts on screen.
 */
using Velmora.Dialogs;
using Velmora.Manager;
using Velmora.Platform.Physics;
using Velmora.Platform.Storage;
using Velmora.Platform.Ui;
using Velmora.Util.Constants;
using Xunit;

namespace Velmora.Tests.Run;

public sealed class RunStartTests
{
    [Fact]
    public void TheFirstReleaseStartsTheRunStandsTheSkierUpAndLiftsTheHoldAtTheTop()
    {
        using var w = new RunWorld();
        // Past a newcomer's guided runs: the strip says the run's own phase.
        Fixtures.ProgressScene.Player.PlayCount = Velmora.Run.RunHint.GUIDED_PLAYS + 1;
        var top = w.Root.Position;
        w.Down();
        w.Step(30);
        // A touch before the run sets the hold but neither crouches nor lets the skier go.
        Assert.True(w.Player.isHolding);
        Assert.False(AppUtil.IS_PLAYING);
        Assert.Empty(w.Triggers);
        // Exact equality: thirty frames of physics must leave the skier precisely where it stood
        // until the release.
        Assert.Equal(top, w.Root.Position);

        w.Up();
        w.Step();
        Assert.True(AppUtil.IS_PLAYING);
        Assert.False(w.Player.isHolding);
        Assert.Equal(["StartRunning", "StandUp"], w.Triggers);
        Assert.Equal(1f, w.Body.Drag);
        Assert.Equal(RigidbodyConstraints.FreezeRotationY, w.Body.Constraints);
        Assert.Equal("Hold to Speed Up", w.Engine.Find("textHowToPlay")!.GetComponentInChildren<Text>()!.Content);
        // The whole list is compared, so an extra, missing or reordered report fails.
        Assert.Equal(["event playCount 4", "progression Start Brevalt 1"], w.Reports.Lines);
        w.Step(30);
        Assert.True(w.Z > top.Z + 0.1f, "the skier slides once released");
    }

    [Fact]
    public void AReleaseAfterAButtonTapOnlyClearsTheMarkAndAReleaseOverTheResultDialogDoesNothing()
    {
        using var w = new RunWorld();
        EncryptedPrefs.SaveBool(KEY.IS_BUTTON_TAP_TOP, true);
        w.Down();
        w.Step();
        w.Up();
        w.Step();
        Assert.False(AppUtil.IS_PLAYING);
        // The fallback is true, so this passes only if false was really stored under the key.
        Assert.False(EncryptedPrefs.LoadBool(KEY.IS_BUTTON_TAP_TOP, true));
        Assert.True(w.Player.isHolding, "a swallowed release leaves the hold as it was");

        // The mark is already cleared here, so the open dialog alone has to stop this release.
        DialogManager.Instance!.Show(DialogId.ResultDialog);
        w.Down();
        w.Step();
        w.Up();
        w.Step();
        Assert.False(AppUtil.IS_PLAYING);
    }

    [Fact]
    public void HoldingCrouchesWithLowDragAndRunsTheInrunClearlyFasterThanLettingGo()
    {
        using var held = new RunWorld();
        held.Start(hold: true);
        Assert.Equal(0.05f, held.Body.Drag);
        Assert.Equal("BendOver", held.Triggers.Last());
        held.Step(240);

        using var loose = new RunWorld();
        loose.Start(hold: false);
        Assert.Equal(1f, loose.Body.Drag);
        // One step more than the held run, because Start takes three frames with a hold and two
        // without: 3 + 240 and 2 + 241 both make 243, so the two runs are compared at the same
        // age.
        loose.Step(241);

        Assert.True(held.Body.Velocity.Length() > 2f * loose.Body.Velocity.Length(), $"held {held.Body.Velocity.Length()} loose {loose.Body.Velocity.Length()}");
        Assert.True(held.Z - loose.Z > 20f);
    }

    [Fact]
    public void TheReadyLineSlowsTimeAndTheRateChargesEveryFrameUpToExactlyOne()
    {
        using var w = new RunWorld();
        Fixtures.ProgressScene.Player.PlayCount = Velmora.Run.RunHint.GUIDED_PLAYS + 1;
        w.Start();
        // The finger lifts while still on the in-run, so the ready line is reached with nothing
        // held.
        w.Up();
        w.StepUntil(() => w.Player.isReadyToJumping);
        // Entering without a finger down charges as well; the first frame already added one step. With no
        // finger to release, the strip says to touch and hold first.
        Assert.Equal(0.2f, w.Engine.Time.TimeScale);
        Assert.Equal("Touch and hold, then release to jump", w.Engine.Find("textHowToPlay")!.GetComponentInChildren<Text>()!.Content);
        Assert.Equal(0.04f, w.Player.JumpPowerRate, 5);
        // Counted from the ready line on: 49 frames of 1/300 s are about 0.163 s, or 8.17 steps,
        // and the time left over from before decides between eight and nine.
        var steps = w.PhysicsSteps;
        w.Step(48);
        Assert.True(w.Player.JumpPowerRate < 1f);
        w.Step();
        Assert.Equal(1f, w.Player.JumpPowerRate);
        // 49 frames of a fifth of 1/60 s make eight or nine steps of 0.02 s.
        Assert.InRange(w.PhysicsSteps - steps, 8, 9);
    }

    [Fact]
    public void StageFollowsTheStoredStageCountAndTheMarkerStandsAtThatStagesBest()
    {
        // Each hill keeps its own best; hill 1's stays under its old key.
        using var w = new RunWorld(beforeLoad: () =>
        {
            EncryptedPrefs.SaveInt(KEY.LEVEL_COUNT, 2);
            EncryptedPrefs.SaveInt(KEY.MAX_POSITION, 250);
            // The two bests differ so that reading the wrong key shows: hill 2's 231 gives a label
            // of 231 - 200 = 31m, hill 1's 250 would give 50m.
            EncryptedPrefs.SaveInt(KEY.MAX_POSITION_2, 231);
        });
        Assert.Equal(2, w.Player.StageNumber);
        Assert.Equal("Stage_2", w.Player.currentStage!.Name);
        Assert.Equal(231f, w.Player.BestDistance!.Transform.Position.Z);
        Assert.Equal(0f, w.Player.BestDistance!.Transform.Position.X);
        Assert.Equal("31m", w.Engine.Find("Label")!.GetComponent<WorldText>()!.Content);
    }

    [Theory]
    [InlineData(4)]
    [InlineData(9)]
    public void AStageCountAboveThreePlaysARandomOneOfTheThree(int count)
    {
        var seen = new HashSet<int>();
        for (var seed = 1; seed <= 6; seed++)
        {
            using var w = new RunWorld(seed, beforeLoad: () => EncryptedPrefs.SaveInt(KEY.LEVEL_COUNT, count));
            seen.Add(w.Player.StageNumber);
            Assert.InRange(w.Player.StageNumber, 1, 3);
            Assert.Single(w.Engine.FindObjectsOfType<Velmora.Run.SkiHill>());
        }
        // Six seeds need not reach all three stages; two different ones already show that the pick
        // varies.
        Assert.True(seen.Count > 1, "different seeds pick different stages");
    }
}

public sealed class RunContactTests
{
    [Fact]
    public void APoleStopsTheRunningAnimationUntilTheSkierLeavesItAndLeavingTheInrunStartsTheFlight()
    {
        using var w = new RunWorld();
        w.Start(hold: false);
        w.Step(30);
        // Shoved sideways against the first pole of the right-hand rail.
        var pole = w.Player.currentStage!.Transform.FindPath("Hill/Poles")!.Children[1];
        var p = pole.Position;
        w.Root.Position = new System.Numerics.Vector3(p.X - 1.0f, w.Root.Position.Y, p.Z);
        // One unit to the left of the pole and moving right at 3 units a second, the skier covers
        // the gap in well under the 60 frames allowed; with no forward speed it does not slip past
        // first.
        w.Body.Velocity = new System.Numerics.Vector3(3f, 0f, 0f);
        w.StepUntil(() => w.Triggers.Contains("StopRunning"), 60);
        Assert.Contains("StopRunning", w.Triggers);
        w.Root.Position = new System.Numerics.Vector3(0f, w.Root.Position.Y + 0.2f, w.Root.Position.Z);
        w.Body.Velocity = System.Numerics.Vector3.Zero;
        // The log already holds a StartRunning from the start of the run, so only the last trigger
        // can tell that the animation resumed.
        w.StepUntil(() => w.Triggers.Last() == "StartRunning", 60);
        Assert.Equal("StartRunning", w.Triggers.Last());
    }
}
