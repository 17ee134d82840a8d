/*
 * Checks what a landing decides and what the end of the run then pays, stores and reports.
 * LandTurned makes a perfect jump, sets the body's turn by hand and stops on the landing;
 * FinishRun then plays on to the payout. Tests look at the world between those two calls to tell
 * what happens at touchdown (safe or missed, the new best) from what happens at the end (the
 * reward, the play count, the result dialog).
 */
using System.Numerics;
using Velmora.Controller;
using Velmora.Dialogs;
using Velmora.Manager;
using Velmora.Platform.Physics;
using Velmora.Platform.Storage;
using Velmora.Tests.Fixtures;
using Velmora.Util.Constants;
using Xunit;

namespace Velmora.Tests.Run;

public sealed class LandingTests
{
    /// <summary>A perfect jump left to fly with the body turned by <paramref name="yaw"/> degrees, played to the result dialog.</summary>
    private static RunWorld LandTurned(float yaw, Action<RunWorld>? arrange = null)
    {
        // Returns in the frame the game-over flag is seen, before anything is paid. The caller
        // owns the world and must dispose it.
        var w = ReadyLine.ReleaseIn(46, arrange);
        w.BodyPart.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        w.StepUntil(() => AppUtil.IS_GAMEOVER);
        return w;
    }

    /// <summary>
    /// The y part of a turn about the vertical is sin(yaw / 2), so a limit of 0.3 lies near 34.9
    /// degrees: 30 gives 0.26 and is safe, 40 gives 0.34 and is not. 380 gives -0.17, safe again
    /// after a full turn.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(30f, true)]
    [InlineData(-30f, true)]
    [InlineData(40f, false)]
    [InlineData(180f, false)]
    [InlineData(380f, true)]
    public void TheLandingIsSafeOnlyFacingWithinAbout35DegreesOfTheStart(float yaw, bool safe)
    {
        using var w = LandTurned(yaw);
        Assert.False(AppUtil.IS_PLAYING);
        Assert.Equal(safe, AppUtil.IS_PLAYER_WON);
        Assert.Equal(safe ? "SafeLanding" : "MissLanding", w.Triggers.Last());
        Assert.Equal(RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezeRotation, w.Body.Constraints);
        // Pins the number behind the flags as well as their names.
        Assert.Equal(114, (int)w.Body.Constraints);
        Assert.Equal(Vector3.One, w.BodyPart.GameObject.GetComponent<BoxCollider>()!.Size);
        Assert.Equal(2f, w.Body.Drag);
        Assert.False(w.Engine.Find("textHowToPlay")?.ActiveSelf ?? false);
    }

    [Theory]
    [InlineData(-0.3f, true)]
    [InlineData(0.2999f, true)]
    [InlineData(0.3f, false)]
    [InlineData(-0.3001f, false)]
    public void TheSafeBandIncludesMinusPointThreeAndExcludesPointThree(float y, bool safe) =>
        Assert.Equal(safe, PlayerController.IsSafeLanding(y));

    /// <summary>
    /// The rows fit z * 3 / 10 cut to a whole number, then times 3 and times the turns. For 205
    /// that is 61, then 183; cutting only at the end would give 184.
    /// </summary>
    [Theory]
    [InlineData(1, 205, 183)]
    [InlineData(2, 317, 570)]
    [InlineData(3, 301, 810)]
    [InlineData(1, 250, 225)]
    public void TheRewardIsComputedInWholeNumbersStepByStep(int turns, int z, int reward) =>
        Assert.Equal(reward, PlayerController.ComputeReward(turns, z));

    [Fact]
    public void ASafeLandingWaitsThreeSecondsThenPaysCountsStoresTheBestAndOpensTheResult()
    {
        using var w = LandTurned(0f);
        var landedAt = w.Frame;
        var landedZ = (int)w.Z;
        Assert.True(AppUtil.IS_FIRED);
        Assert.False(w.Player.RunEnded);
        // The best is stored at the landing, before the run ends: a session lost meanwhile keeps it; the play is counted at the end.
        Assert.Equal(landedZ, EncryptedPrefs.LoadInt(KEY.MAX_POSITION, 0));
        Assert.Equal(1, ProgressScene.Player.PlayCount);
        w.FinishRun();
        // Three seconds at 60 frames a second.
        Assert.Equal(180, w.Frame - landedAt);
        Assert.Equal(landedZ, EncryptedPrefs.LoadInt(KEY.MAX_POSITION, 0));

        // Read again, because the reward goes by where the player is when the run ends, while the
        // best keeps the place of the landing.
        var z = (int)w.Z;
        // No turn was counted in this flight, yet it pays as one turn, so the reward is not
        // multiplied by zero.
        Assert.Equal(PlayerController.ComputeReward(1, z), w.Player.Reward);
        Assert.Equal(w.Player.Reward, MoneyManager.blockDestroyMoney);
        Assert.Equal(2, ProgressScene.Player.PlayCount);
        Assert.Equal(15f, w.Body.Drag);
        // Set from the landing sequence, the trigger reaches the animator in the next frame.
        w.Step();
        Assert.Equal("Clear", w.Triggers.Last());
        Assert.Equal([DialogId.ResultDialog], DialogManager.Instance!.GetOpenDialogIds());
        // The whole list is compared, so an extra, missing or reordered report fails the test.
        Assert.Equal(["event playCount 1", "progression Start Brevalt 1", "event ClearCount 1", "progression Complete Tarnwick 1"], w.Reports.Lines);

        var last = LastRun.Current!;
        Assert.Equal((1, 0, true, true), (last.Stage, last.Turns, last.Won, last.NewBest));
        Assert.Equal(int.Parse(w.Player.currentDistance!.Content.TrimEnd('m'), System.Globalization.CultureInfo.InvariantCulture), last.ShownDistance);
    }

    [Fact]
    public void AMissLostRunPaysAQuarterAndNeverTouchesTheBest()
    {
        // A stored best of 150 lies short of the lip at 200, so this landing would beat it if a
        // missed one counted.
        using var w = LandTurned(90f, _ => EncryptedPrefs.SaveInt(KEY.MAX_POSITION, 150));
        Assert.False(AppUtil.IS_FIRED);
        w.FinishRun();
        Assert.Equal(150, EncryptedPrefs.LoadInt(KEY.MAX_POSITION, 0));
        // Whole-number division drops the remainder: a reward of 183 would pay 45.
        Assert.Equal(w.Player.Reward / 4, MoneyManager.blockDestroyMoney);
        Assert.Equal("progression Fail Tarnwick 1", w.Reports.Lines.Last());
        Assert.Equal("lost", LastRun.Current!.Won ? "won" : "lost");
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void ALandingExactlyAtTheStoredBestIsANewBestAndOneShortIsNot(int beyond, bool fired)
    {
        // Measured once: where this scripted landing comes down.
        int landing;
        // The probe world is disposed before the second one is made. The test relies on the same
        // script coming down at the same whole metre both times.
        using (var probe = LandTurned(0f)) landing = (int)probe.Z;
        using var w = LandTurned(0f, _ => EncryptedPrefs.SaveInt(KEY.MAX_POSITION, landing + beyond));
        Assert.Equal(fired, AppUtil.IS_FIRED);
        // Holds in both cases: an equal landing leaves the same number, and a shorter one must not
        // lower it.
        Assert.Equal(landing + beyond, EncryptedPrefs.LoadInt(KEY.MAX_POSITION, 0));
    }

    [Fact]
    public void AFailedTakeOffFliesWithoutImpulseAndLandingFacingForwardIsASafeWin()
    {
        using var w = new RunWorld();
        w.HoldToReadyLine();
        // The button is never let go, so the player leaves the ready phase without a release.
        w.StepUntil(() => w.Player.isJumping);
        Assert.False(w.Player.isReadyToJumping);
        Assert.Equal(1f, w.Engine.Time.TimeScale);
        // A released jump sets the drag to 0.05; this take-off has 0.7 and sets no Jump trigger.
        Assert.Equal(0.7f, w.Body.Drag);
        Assert.DoesNotContain("Jump", w.Triggers);
        // Let go at once, so the few degrees turned keep it facing forward.
        w.Up();
        w.FinishRun();
        Assert.True(AppUtil.IS_PLAYER_WON);
        Assert.True(w.Player.Reward > 0);
        // A safe landing pays in full, however poor the take-off.
        Assert.Equal(w.Player.Reward, MoneyManager.blockDestroyMoney);
    }
}
