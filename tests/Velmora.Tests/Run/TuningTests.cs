using Velmora.Tests.Fixtures;
using Xunit;

namespace Velmora.Tests.Run;

/// <summary>
/// The feel of a run on stage 1, as the player sees it: the distance text after the flight, the
/// length of the ready phase, the time from the first release to the result dialog.
/// </summary>
public sealed class TuningTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private sealed record Flight(int Shown, int ReadyFrames, int StartToResultFrames, bool Won);

    /// <summary>Holds down the in-run, lets go in the k-th frame of the ready phase (0: never), lands facing forward.</summary>
    private Flight Fly(int k, int level = 1)
    {
        var release = ReadyLine.Frame + k - 1;
        using var w = new RunWorld();
        ProgressScene.Player.LevelPower = level;
        ProgressScene.Player.LevelSpeed = level;
        if (k > 0) w.Host.At(release, h => h.PointerUp());
        w.Start();
        var started = w.Frame - 1;
        var ready = 0;
        var shown = "";
        while (!w.Player.RunEnded && w.Frame < 6000)
        {
            w.Step();
            if (w.Player.isReadyToJumping) ready++;
            // A finger held through the fail line is lifted at once, so the flight does not turn.
            if (k == 0 && w.Player.isJumping) w.Up();
            if (w.Player.currentDistance!.Content.Length > 0) shown = w.Player.currentDistance.Content;
        }
        output.WriteLine($"level {level}, release in ready frame {k}: shown {shown}, ready frames {ready}, start to result {(w.Frame - started) / 60f:F1} s, won {AppUtil.IS_PLAYER_WON}");
        return new Flight(int.Parse(shown.TrimEnd('m'), System.Globalization.CultureInfo.InvariantCulture), ready, w.Frame - started, AppUtil.IS_PLAYER_WON);
    }

    [Fact]
    public void AFirstPerfectJumpFliesTwentyToSixtyMetresAndAMissedTimingStillAShortFairJump()
    {
        var early = Fly(46);
        var late = Fly(100);
        var missed = Fly(1);
        Assert.InRange(early.Shown, 20, 60);
        Assert.InRange(late.Shown, 20, 60);
        Assert.InRange(missed.Shown, 8, early.Shown - 1);
        Assert.True(missed.Won && early.Won && late.Won);
        // From the release that starts the run to the result dialog: 10 to 25 s at 60 frames a second.
        Assert.InRange(early.StartToResultFrames, 600, 1500);
    }

    [Fact]
    public void HeldThroughTheReadyPhaseLastsOneAndAHalfToTwoAndAHalfSeconds()
    {
        var held = Fly(0);
        Assert.InRange(held.ReadyFrames, 90, 150);
        Assert.True(held.Won, "a failed take-off landing straight is a safe landing");
    }

    [Fact]
    public void EachUpgradeLengthensThePerfectJumpVisiblyAtFirstWithDiminishingReturns()
    {
        var d1 = Fly(60, 1).Shown;
        var d2 = Fly(60, 2).Shown;
        var d10 = Fly(60, 10).Shown;
        var d50 = Fly(60, 50).Shown;
        Assert.True(d1 < d2 && d2 < d10 && d10 < d50, $"{d1} {d2} {d10} {d50}");
        Assert.True(d2 - d1 >= 3, "the first upgrade shows");
        // Per level, the gain from 10 to 50 is far below the first level's.
        Assert.True((d50 - d10) / 40f < (d2 - d1) / 2f, $"{d1} {d2} {d10} {d50}");
    }
}

public sealed class ShippedTableTests
{
    [Fact]
    public void JumpPowerAndRunSpeedRiseWithEveryLevelAndEachStepIsNoBiggerThanTheFirst()
    {
        Velmora.Tests.Fixtures.TestGame.NewHost();
        var firstPower = Velmora.Util.Parameter.Datas.GetPower(2) - Velmora.Util.Parameter.Datas.GetPower(1);
        var firstSpeed = Velmora.Util.Parameter.Datas.GetSpeed(2) - Velmora.Util.Parameter.Datas.GetSpeed(1);
        // Level 998 and 999 read the same last row, so the climb is checked up to 998.
        for (var level = 2; level <= 998; level++)
        {
            var power = Velmora.Util.Parameter.Datas.GetPower(level) - Velmora.Util.Parameter.Datas.GetPower(level - 1);
            var speed = Velmora.Util.Parameter.Datas.GetSpeed(level) - Velmora.Util.Parameter.Datas.GetSpeed(level - 1);
            Assert.True(power > 0 && speed > 0, $"level {level}");
            Assert.True(power <= firstPower && speed <= firstSpeed, $"level {level} climbs more than the first upgrade");
        }
    }
}
