/*
 * Checks that flying through the goal ends a run exactly once, with the full reward for a win and
 * a quarter when a rival was there first. FlyIntoTheGoal moves the stage's goal closer, schedules
 * the release, and steps until the run has ended. An optional hook changes the world while the
 * skier is in the air.
 */
using System.Numerics;
using Velmora.Controller;
using Velmora.Dialogs;
using Velmora.Manager;
using Velmora.Tests.Fixtures;
using Xunit;

namespace Velmora.Tests.Run;

public sealed class GoalTests
{
    // Stage 1 with its goal just past the lip, where every perfect jump flies through it.
    private static void NearGoal(TempResources res)
    {
        var path = Path.Combine(res.Root, "Stage", "Stage_1.json");
        var text = File.ReadAllText(path);
        // Replace returns the text unchanged when nothing matches, so this check stops the test
        // early if the stage file's wording has changed.
        Assert.Contains("\"template\": \"Prefabs/Run/Goal\", \"position\": [0, 0, 360]", text, StringComparison.Ordinal);
        File.WriteAllText(path, text.Replace("\"template\": \"Prefabs/Run/Goal\", \"position\": [0, 0, 360]", "\"template\": \"Prefabs/Run/Goal\", \"position\": [0, 0, 210]", StringComparison.Ordinal));
    }

    /// <summary>
    /// The caller owns the returned world and disposes it.
    /// </summary>
    private static RunWorld FlyIntoTheGoal(Action<RunWorld>? beforeGoal = null)
    {
        // Measured before this world is made: measuring starts a world of its own.
        var release = ReadyLine.Frame + 45;
        var w = new RunWorld(arrange: NearGoal);
        w.Host.At(release, h => h.PointerUp());
        w.Start();
        w.StepUntil(() => w.Player.isJumping);
        // The hook runs once the skier is airborne and before the goal is reached, so it can still
        // change who wins.
        beforeGoal?.Invoke(w);
        // The wait gives up after 600 frames and its result is not looked at here, so each caller
        // asserts RunEnded itself.
        w.StepUntil(() => w.Player.RunEnded, 600);
        return w;
    }

    [Fact]
    public void TheGoalEndsTheRunOnceInMidFlightAndALaterLandingNeitherPaysNorCountsAgain()
    {
        using var w = FlyIntoTheGoal();
        Assert.True(w.Player.RunEnded);
        // The goal stands at 210. The window leaves room for touching it a little before its
        // centre and for the distance covered within a frame.
        Assert.True(w.Z >= 206f && w.Z < 212f, $"ended at the goal, z {w.Z}");
        Assert.True(AppUtil.IS_PLAYER_WON);
        var reward = w.Player.Reward;
        Assert.Equal(PlayerController.ComputeReward(1, (int)w.Z), reward);
        Assert.Equal(reward, MoneyManager.blockDestroyMoney);
        Assert.Equal(2, ProgressScene.Player.PlayCount);
        // Tidied as a landing tidies: no hint, no speed effect, the standing collider.
        Assert.False(w.Player.textHowToPlay!.ActiveSelf);
        Assert.False(w.Player.SpeedEfect!.IsEmitting);
        Assert.Equal(Vector3.One, w.Player.playerBodyObject!.GetComponent<Velmora.Platform.Physics.BoxCollider>()!.Size);
        // The run is closed: nothing below reacts any more.
        Assert.False(AppUtil.IS_PLAYING);
        Assert.True(AppUtil.IS_GAMEOVER);

        // Long enough for the body to fly on and come down, which is when a second payment or
        // count would show.
        w.Step(600);
        Assert.Equal(reward, MoneyManager.blockDestroyMoney);
        Assert.Equal(2, ProgressScene.Player.PlayCount);
        Assert.Single(w.Reports.Lines, l => l.StartsWith("progression Complete", StringComparison.Ordinal));
        Assert.DoesNotContain("SafeLanding", w.Triggers);
        Assert.Equal([DialogId.ResultDialog], DialogManager.Instance!.GetOpenDialogIds());
    }

    [Fact]
    public void ARivalThatReachesTheGoalFirstMakesTheSkiersGoalALostRunPayingAQuarter()
    {
        using var w = FlyIntoTheGoal(world =>
        {
            // The right-hand rival has got there first.
            var rival = world.Engine.Find("RivalRight")!;
            rival.Transform.Position = new Vector3(4f, rival.Transform.Position.Y, 210f);
            // Without its speed the rival stays at the goal for the two steps in which its arrival
            // has to be noticed.
            rival.GetComponent<Velmora.Platform.Physics.Rigidbody>()!.Velocity = Vector3.Zero;
            world.Step(2);
            Assert.False(AppUtil.IS_PLAYER_WON);
        });
        Assert.True(w.Player.RunEnded, $"z {w.Z} playing {AppUtil.IS_PLAYING} over {AppUtil.IS_GAMEOVER} jumping {w.Player.isJumping} {string.Join(",", w.Triggers)}");
        Assert.False(AppUtil.IS_PLAYER_WON);
        // Reward keeps the full sum even for a lost run; only the money paid out is cut.
        Assert.Equal(w.Player.Reward / 4, MoneyManager.blockDestroyMoney);
        Assert.Equal("progression Fail Tarnwick 1", w.Reports.Lines.Last());
    }
}
