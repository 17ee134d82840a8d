/*
 * Checks the rival skier: how fans and rain push it, when it takes the win from the player, how
 * its umbrella opens and closes, and that it waits for the run to start. Rig builds one rival
 * without a stage, and most cases call its trigger handlers directly with a tagged volume, so no
 * real contact is needed. The last class loads the main scene instead and watches the placed
 * rivals before and after the starting tap.
 */
using System.Numerics;
using Velmora.Controller;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;
using Velmora.Tests.Fixtures;
using Xunit;
using Velmora.Platform.Hosting;

namespace Velmora.Tests.Run;

public sealed class RivalTests
{
    /// <summary>
    /// Owns a host with one rival in it. The run flags are static and set by hand here, since no
    /// player is there to start a run.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        private readonly TestData data;

        /// <summary>With <paramref name="racing"/> the run's first frames have passed: the rival has been let go and its body stepped since.</summary>
        public Rig(bool racing = true)
        {
            Host = TestGame.NewHost();
            data = new TestData();
            Rival = Template.Instantiate("Prefabs/Run/Rival");
            Enemy = Rival.GetComponent<EnemyController>()!;
            Body = Rival.GetComponent<Rigidbody>()!;
            Host.Step();
            AppUtil.IS_PLAYING = true;
            // Starts as won, because a rival at the goal shows itself only by turning this to
            // false.
            AppUtil.IS_PLAYER_WON = true;
            if (racing) Host.Step(2);
        }

        public GameHost Host { get; }
        public GameObject Rival { get; }
        public EnemyController Enemy { get; }
        public Rigidbody Body { get; }

        public static BoxCollider Volume(string tag)
        {
            var o = new GameObject(tag) { Tag = tag };
            // Parked 500 units up, out of the rival's way, so that the handler runs only when a
            // test calls it.
            o.Transform.Position = new Vector3(0f, 500f, 0f);
            var box = o.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            return box;
        }

        public void Dispose() => data.Dispose();
    }

    [Theory]
    [InlineData("Fan", true, 8f)]
    [InlineData("Fan", false, 0f)]
    [InlineData("FanDown", true, -12f)]
    [InlineData("FanDown", false, 0f)]
    public void AFanGustKicksTheRivalOncePerEntryOnlyUnderAnOpenUmbrella(string tag, bool open, float impulse)
    {
        using var rig = new Rig();
        rig.Enemy.isOpenUmbrella = open;
        rig.Body.Velocity = Vector3.Zero;
        rig.Enemy.OnTriggerEnter(Rig.Volume(tag));
        // An impulse changes the velocity at once by impulse / mass, so no physics step is needed
        // before reading it.
        Assert.Equal(impulse / rig.Body.Mass, rig.Body.Velocity.Y, 4);
    }

    /// <summary>
    /// The limits belong to the band: FanToward still pushes at 20 and FanAgainst at -8, both only
    /// under an open umbrella. Rain works the other way round, braking a closed rival from a speed
    /// of 2 upwards.
    /// </summary>
    [Theory]
    [InlineData("FanToward", true, 15f, 12f)]
    [InlineData("FanToward", true, 20f, 12f)]
    [InlineData("FanToward", true, 20.5f, 0f)]
    [InlineData("FanToward", false, 15f, 0f)]
    [InlineData("FanAgainst", true, -8f, -12f)]
    [InlineData("FanAgainst", true, -8.5f, 0f)]
    [InlineData("FanAgainst", false, 5f, 0f)]
    [InlineData("RainArea", false, 2f, -20f)]
    [InlineData("RainArea", false, 1.9f, 0f)]
    [InlineData("RainArea", true, 10f, 0f)]
    public void WindAndRainPushAlongTheRaceEveryStepWithinTheirSpeeds(string tag, bool open, float speed, float force)
    {
        using var rig = new Rig();
        rig.Enemy.isOpenUmbrella = open;
        rig.Body.Velocity = new Vector3(0f, 0f, speed);
        // The rival's own pushes from earlier frames may already be waiting here, so only the
        // difference belongs to the volume.
        var before = rig.Body.PendingForce;
        rig.Enemy.OnTriggerStay(Rig.Volume(tag));
        Assert.Equal(new Vector3(0f, 0f, force), rig.Body.PendingForce - before);
    }

    [Fact]
    public void NothingBlowsOrRainsBeforeTheRunOrAfterItsLanding()
    {
        using var rig = new Rig();
        AppUtil.IS_PLAYING = false;
        rig.Body.Velocity = new Vector3(0f, 0f, 10f);
        var pending = rig.Body.PendingForce;
        rig.Enemy.OnTriggerStay(Rig.Volume("FanToward"));
        rig.Enemy.OnTriggerEnter(Rig.Volume("Fan"));
        Assert.Equal(pending, rig.Body.PendingForce);
        Assert.Equal(new Vector3(0f, 0f, 10f), rig.Body.Velocity);
    }

    [Fact]
    public void TheFirstRivalAtTheGoalLosesTheRunOnlyWhileItIsStillOn()
    {
        using var rig = new Rig();
        // With the run already over the goal must change nothing; the same call after the flag is
        // cleared loses it.
        AppUtil.IS_GAMEOVER = true;
        rig.Enemy.OnTriggerEnter(Rig.Volume("Goal"));
        Assert.True(AppUtil.IS_PLAYER_WON);
        AppUtil.IS_GAMEOVER = false;
        rig.Enemy.OnTriggerEnter(Rig.Volume("Goal"));
        Assert.False(AppUtil.IS_PLAYER_WON);
    }

    [Fact]
    public void SpeedKeepingAndLiftArePushedOncePerRenderedFrameSoSlowMotionStacksThemIntoOneStep()
    {
        using var rig = new Rig(racing: false);
        rig.Body.UseGravity = false;
        rig.Body.Velocity = Vector3.Zero;
        rig.Host.Step();
        // At full speed a frame of pushes reaches the next step: (0, 40, 9) for a slow, open rival.
        Assert.Equal(new Vector3(0f, 40f, 9f), rig.Body.PendingForce);
        rig.Host.Engine.Time.TimeScale = 0.2f;
        var sum = Vector3.Zero;
        // Waits for a physics step to pass so that the count starts just after one. At a fifth of
        // the speed a frame is 1/300 s and a step of 0.02 s takes six frames, so the next three
        // frames fall between two steps and their pushes add up to at least 120.
        var steps = PhysicsWorld.Of(rig.Host.Engine)!.StepCount;
        while (PhysicsWorld.Of(rig.Host.Engine)!.StepCount == steps) rig.Host.Step();
        rig.Host.Step(3);
        Assert.True(rig.Body.PendingForce.Y >= 3 * 40f, "several frames' pushes wait for one slow-motion step");
    }

    [Fact]
    public void TheUmbrellaClosesFourGameSecondsAfterTheStartAndOpensFourLaterEvenInSlowMotion()
    {
        using var rig = new Rig(racing: false);
        // A kinematic body is not moved by forces, which leaves the umbrella's clock as the thing
        // under test.
        rig.Body.IsKinematic = true;
        var umbrella = rig.Enemy.PlayerUmbrellaAnimator!;
        Assert.Equal("open", umbrella.CurrentState);
        rig.Host.Step();
        Assert.True(rig.Enemy.startGame);
        // The open umbrella widens the collider to 1.9; closing it brings the width back to 1.
        Assert.Equal(new Vector3(1.9f, 1f, 1f), rig.Rival.GetComponent<BoxCollider>()!.Size);
        rig.Host.Engine.Time.TimeScale = 0.2f;
        var frames = 0;
        while (rig.Enemy.isOpenUmbrella && frames < 3000) { rig.Host.Step(); frames++; }
        // Four seconds of game time at a fifth of the speed: twenty seconds, 1200 frames.
        Assert.InRange(frames, 1198, 1201);
        Assert.Equal(Vector3.One, rig.Rival.GetComponent<BoxCollider>()!.Size);
        rig.Host.Engine.Time.TimeScale = 1f;
        frames = 0;
        while (!rig.Enemy.isOpenUmbrella && frames < 3000) { rig.Host.Step(); frames++; }
        // At normal speed four seconds are 240 frames, with one frame of tolerance either way.
        Assert.InRange(frames, 239, 241);
        // Triggers set by a sequence reach the animator in the next frame's animator phase.
        rig.Host.Step();
        Assert.Equal(["CloseUmbrella", "OpenUmbrella"], umbrella.Log.Select(e => e.Trigger));
    }
}

public sealed class RivalsBeforeTheRunTests
{
    [Fact]
    public void RivalsStandWhereTheStagePutThemThroughALongTopScreenAndRaceOnlyOnceTheRunStarts()
    {
        var host = TestGame.NewHost();
        using var data = new TestData();
        host.Engine.LoadScene("MainScene");
        host.Step(10);
        var rivals = host.Engine.FindObjectsOfType<EnemyController>();
        Assert.NotEmpty(rivals);
        // ToArray fixes the positions now; a lazy query would read the current ones later and
        // compare them with themselves.
        var placed = rivals.Select(r => r.Transform.Position).ToArray();

        host.Step(600);
        Assert.Equal(placed, rivals.Select(r => r.Transform.Position));
        Assert.True(Velmora.Manager.DialogManager.Instance!.isCurrentDialogId(Velmora.Dialogs.DialogId.TopDialog));

        // Above the upgrade buttons, on the open slope: the release starts the run.
        host.PointerDown(540, 800);
        host.Step();
        host.PointerUp();
        host.Step(120);
        Assert.True(AppUtil.IS_PLAYING);
        Assert.True(AppUtil.IS_PLAYER_WON, "no rival can be at the goal two seconds into a run");
        Assert.All(rivals.Zip(placed), p => Assert.True(p.First.Transform.Position.Z > p.Second.Z + 1f, $"{p.First.Name} races"));
    }
}
