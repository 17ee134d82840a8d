/*
 * Checks the take-off and the flight: how long the rate charges, what impulse it gives, and how
 * turns and distance are counted. ReadyLine.ReleaseIn(k) plays a run up to a release in the k-th
 * frame of the ready phase and hands back the world just after it, and the tests read the player
 * from there. The impulse test stops short of the release and calls Jump itself.
 */
using System.Numerics;
using Velmora.Platform.Ui;
using Velmora.Run;
using Velmora.Util.Parameter;
using Xunit;

namespace Velmora.Tests.Run;

public sealed class JumpTests
{
    /// <summary>
    /// Each frame charges 0.02, so frame 24 gives 0.48 and no label, 25 gives 0.5 and "good", 45
    /// gives 0.9 and still "good", and 46 gives 0.92 and "perfect".
    /// </summary>
    [Theory]
    [InlineData(1, 0.02f, "none")]
    [InlineData(24, 0.48f, "none")]
    [InlineData(25, 0.5f, "good")]
    [InlineData(45, 0.9f, "good")]
    [InlineData(46, 0.92f, "perfect")]
    public void AReleaseInTheKthFrameOfTheReadyPhaseJumpsWithTheRateChargedSoFar(int k, float rate, string label)
    {
        // Past a newcomer's guided runs: the strip says the run's own phase.
        using var w = ReadyLine.ReleaseIn(k, _ => Fixtures.ProgressScene.Player.PlayCount = RunHint.GUIDED_PLAYS + 1);
        // The jump consumed the rate; it stops charging once airborne.
        var rateAtJump = w.Player.JumpPowerRate;
        Assert.True(w.Player.isJumping);
        Assert.False(w.Player.isReadyToJumping);
        Assert.Equal(1f, w.Engine.Time.TimeScale);
        Assert.Equal(rate, rateAtJump, 4);
        var good = w.Player.TextGood!.Alpha;
        var perfect = w.Player.TextPerfect!.Alpha;
        Assert.Equal(label == "good" ? 1f : 0f, good);
        Assert.Equal(label == "perfect" ? 1f : 0f, perfect);
        Assert.Equal("Hold to Rotate", w.Engine.Find("textHowToPlay")!.GetComponentInChildren<Text>()!.Content);
        if (label != "none")
        {
            // Shown for a second of game time, then faded out over 0.8 s.
            w.Step(55);
            // 55 frames are about 0.92 s, just inside the full second; the 60 after them reach
            // about 1.92 s, past the end of the fade at 1.8 s.
            Assert.Equal(1f, label == "good" ? w.Player.TextGood.Alpha : w.Player.TextPerfect.Alpha);
            w.Step(60);
            Assert.Equal(0f, w.Player.TextGood.Alpha);
            Assert.Equal(0f, w.Player.TextPerfect.Alpha);
        }
    }

    [Fact]
    public void TheJumpImpulseIsPowerAndSpeedTimesTheRateOverTheMassAndTheColliderStretches()
    {
        using var w = new RunWorld();
        w.HoldToReadyLine();
        w.Step(20);
        var p = w.Player;
        var r = p.JumpPowerRate;
        // No step runs between the two readings of the velocity, so the difference is the impulse
        // alone, without gravity or drag.
        var before = w.Body.Velocity;
        p.Jump();
        var dv = w.Body.Velocity - before;
        Assert.Equal(0f, dv.X, 4);
        Assert.Equal(Datas.GetPowerRate() * r / w.Body.Mass, dv.Y, 3);
        Assert.Equal(Datas.GetSpeedRate() * r / w.Body.Mass, dv.Z, 3);
        Assert.Equal(new Vector3(0.5f, 1f, 3.5f), p.playerBodyObject!.GetComponent<Velmora.Platform.Physics.BoxCollider>()!.Size);
        Assert.Equal(0.05f, w.Body.Drag);
        // A second call in the air changes nothing.
        var after = w.Body.Velocity;
        p.Jump();
        Assert.Equal(after, w.Body.Velocity);
    }

    [Fact]
    public void HoldingInTheAirCountsTheFirstTurnAfter71FramesAndEachNextAfter72()
    {
        // Upgraded enough for a long flight; released in the 46th frame and pressed again at once.
        using var w = ReadyLine.ReleaseIn(46, _ =>
        {
            Velmora.Tests.Fixtures.ProgressScene.Player.LevelPower = 50;
            Velmora.Tests.Fixtures.ProgressScene.Player.LevelSpeed = 50;
        });
        w.Down();
        w.Step();
        // Taken after the first held step, which is why 1 is added when a turn is counted: a turn
        // seen at start + 70 is the 71st held frame.
        var start = w.Frame;
        var counted = new List<int>();
        var last = 0;
        while (w.Frame < start + 300 && !AppUtil.IS_GAMEOVER)
        {
            w.Step();
            if (w.Player.spinCount != last)
            {
                last = w.Player.spinCount;
                counted.Add(w.Frame - start + 1);
            }
        }
        Assert.True(counted.Count >= 2, $"turns counted at {string.Join(",", counted)}");
        Assert.Equal(71, counted[0]);
        // The second turn is measured from the first, so it comes in held frame 143.
        Assert.Equal(72, counted[1] - counted[0]);
        var label = w.Player.SpinCountText!;
        Assert.True(label.ActiveSelf);
        // The label shows the total, which equals the number of changes seen only if turns are
        // counted one at a time.
        Assert.Equal($"x{counted.Count}!", label.GetComponent<Text>()!.Content);
    }

    [Fact]
    public void TheDistanceTextShowsWholeMetresPastTheLipWhileAirborne()
    {
        // The lip is at 200 and the result is rounded down: 317.9 gives 117, and 199.5 gives -1,
        // not 0.
        Assert.Equal("117m", Velmora.Controller.PlayerController.DistanceText(317.9f));
        Assert.Equal("-1m", Velmora.Controller.PlayerController.DistanceText(199.5f));
        using var w = ReadyLine.ReleaseIn(46);
        w.Step(20);
        Assert.Equal(Velmora.Controller.PlayerController.DistanceText(w.Z), w.Player.currentDistance!.Content);
    }
}
