/*
 * Runs tweens on a test engine by stepping frames of a chosen length, so results depend on counted
 * time and not on the clock. NewHost has to come first in a test, since it creates the host and
 * installs the TweenSystem on its engine; Frames then advances that engine with empty input. The
 * tests cover where a tween passes and ends, the effect of the time scale, and what stops a tween:
 * its end, a new one of the same kind, or the loss of its object.
 */
using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Input;
using Velmora.Platform.Tweening;
using Velmora.Platform.Ui;
using Velmora.Tests.Fixtures;
using Xunit;
using Velmora.Platform.Hosting;

namespace Velmora.Tests.Tween;

public sealed class TweenTests
{
    private static GameHost NewHost()
    {
        var host = TestGame.NewHost();
        TweenSystem.Install(host.Engine);
        return host;
    }

    private static void Frames(GameHost host, int count, float dt = 1f / 60f)
    {
        for (var i = 0; i < count; i++) host.Engine.Frame(dt, InputSnapshot.Empty);
    }

    [Theory]
    [InlineData(1, 0f)]
    [InlineData(4, 0.5f)]
    [InlineData(10, 1f)]
    public void APunchSwingsAndSettlesExactlyWhereItStarted(int oscillations, float elasticity)
    {
        var host = NewHost();
        var t = new GameObject("coin").Transform;
        var start = new Vector3(0.7f, 1.3f, 0.9f);
        t.LocalScale = start;
        var tween = t.PunchScale(new Vector3(0.4f, 0.4f, 0.4f), 0.5f, oscillations, elasticity);

        var moved = false;
        // 40 frames of 1/70 s are about 0.57 s, past the 0.5 s of the punch.
        for (var i = 0; i < 40; i++)
        {
            Frames(host, 1, 1f / 70f); // frame times that do not divide the duration
            moved |= t.LocalScale != start;
        }
        // Without this, a punch that did nothing would pass the checks below.
        Assert.True(moved);
        Assert.False(tween.IsPlaying);
        Assert.Equal(start, t.LocalScale);
    }

    [Fact]
    public void APunchOnARunningPunchDoesNotDriftTheRestScale()
    {
        var host = NewHost();
        var t = new GameObject("coin").Transform;
        t.PunchScale(Vector3.One, 0.3f);
        // Three frames are 0.05 s, so the next punch starts in mid-swing; taking the scale of that
        // moment as the rest scale would leave the coin off 1 at the end.
        Frames(host, 3);
        t.PunchScale(Vector3.One, 0.3f);
        Frames(host, 3);
        t.PunchScale(Vector3.One, 0.3f);
        Frames(host, 40);
        Assert.Equal(Vector3.One, t.LocalScale);
    }

    [Theory]
    [InlineData(350f, 10f)]
    [InlineData(10f, 350f)]
    [InlineData(170f, 190f)]
    public void RotationTakesTheShortWayRound(float fromYaw, float toYaw)
    {
        var host = NewHost();
        var t = new GameObject("flag").Transform;
        t.LocalEulerAngles = new Vector3(0f, fromYaw, 0f);
        t.RotateTo(new Vector3(0f, toYaw, 0f), 1f, Ease.Linear);

        // Half way, a 20-degree turn is 10 degrees along, not 170.
        Frames(host, 30);
        var mid = (fromYaw + toYaw) / 2f;
        // From 350 to 10 the plain average is 180, on the long way round; adding 180 gives 360,
        // the same heading as 0.
        if (MathF.Abs(toYaw - fromYaw) > 180f) mid += 180f;
        var yaw = t.LocalEulerAngles.Y;
        // The smallest angle between the two, across the 360 seam: yaw 359 against mid 360 gives
        // -1 + 540 = 539, then 179, then 1.
        var off = MathF.Abs(((yaw - mid) % 360f + 540f) % 360f - 180f);
        Assert.True(off < 0.5f, $"half way at yaw {yaw}, expected {EulerMath.Wrap(mid)}");
        Frames(host, 31);
        Assert.Equal(EulerMath.Wrap(toYaw), t.LocalEulerAngles.Y, 2);
    }

    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.OutExpo, 0.96875f)]
    public void MovesFollowTheirEaseOnScaledGameTime(Ease ease, float halfWay)
    {
        var host = NewHost();
        var t = new GameObject("panel").Transform;
        t.MoveLocal(new Vector3(0f, 10f, 0f), 1f, ease);
        host.Engine.Time.TimeScale = 0.5f;
        Frames(host, 60); // one real second = half a second of game time
        // At half the duration OutQuad gives 1 - 0.5 * 0.5 = 0.75 and OutExpo 1 - 1/32 = 0.96875,
        // times the distance of 10.
        Assert.Equal(halfWay * 10f, t.LocalPosition.Y, 3);
        host.Engine.Time.TimeScale = 0f;
        Frames(host, 60);
        Assert.Equal(halfWay * 10f, t.LocalPosition.Y, 3);
    }

    [Fact]
    public void FadeReachesItsAlphaAndCallsBackOnce()
    {
        var host = NewHost();
        var group = new GameObject("dialog").AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        var completed = 0;
        group.Fade(1f, 0.25f).OnComplete(() => completed++);
        // Twice the fade's 0.25 s, so a callback repeated after the end would be counted.
        Frames(host, 30);
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void ATweenEndsWithItsObjectAndANewOneOfTheSameKindReplacesTheOld()
    {
        var host = NewHost();
        var o = new GameObject("toast");
        var first = o.Transform.MoveLocal(new Vector3(5f, 0f, 0f), 1f);
        var second = o.Transform.MoveLocal(new Vector3(0f, 5f, 0f), 1f);
        // Replaced at once, before any frame runs, so the first tween never moves X.
        Assert.False(first.IsPlaying);
        Frames(host, 10);
        Assert.Equal(0f, o.Transform.LocalPosition.X);

        o.Destroy();
        Frames(host, 2);
        Assert.False(second.IsPlaying);
        Assert.Equal(0, TweenSystem.Of(host.Engine).Count);
    }
}
