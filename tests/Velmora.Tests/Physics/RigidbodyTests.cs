/*
 * Checks the motion of a single rigid body against hand-computed mechanics, and the split between
 * its simulated and its drawn pose. Tests set velocity, force, drag or constraints, advance the
 * world, then read the body back. They mostly step the world directly; those about forces across
 * frames and slow motion go through Engine.Frame, which runs a fixed step once enough scaled time
 * has gathered. The expected numbers rest on a fixed step of 0.02 s.
 */
using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;
using Xunit;

namespace Velmora.Tests.Physics;

public sealed class RigidbodyTests
{
    [Theory]
    [InlineData(10f)]
    [InlineData(20f)]
    [InlineData(35f)]
    public void ABoxOnAFrictionlessSlopeAcceleratesAsGravityTimesTheSineOfTheSlope(float degrees)
    {
        var scene = new PhysicsScene();
        // A long slab tilted about x: positive tilt lowers +z.
        PhysicsScene.Floor(Vector3.Zero, new Vector3(4f, 1f, 400f), degrees);
        // down and up are the slab's own axes, so velocity can be split into a part along the
        // surface and a part off it.
        var down = Vector3.Transform(Vector3.UnitZ, EulerMath.FromEuler(degrees, 0f, 0f));
        var up = Vector3.Transform(Vector3.UnitY, EulerMath.FromEuler(degrees, 0f, 0f));
        // Half the slab plus half the box is 0.5 + 0.5 = 1.0 along the normal, so the box starts
        // just touching.
        var rb = PhysicsScene.Body(up * 1.0f, size: Vector3.One);
        rb.Transform.Rotation = EulerMath.FromEuler(degrees, 0f, 0f);
        rb.Constraints = RigidbodyConstraints.FreezeRotation;

        scene.Step(25); // settle onto the slab
        var v0 = Vector3.Dot(rb.Velocity, down);
        scene.Step(50);
        var v1 = Vector3.Dot(rb.Velocity, down);

        var expected = 9.81f * MathF.Sin(degrees * MathF.PI / 180f);
        // 50 steps last 1.0 s, hence the divisor. At 10 degrees the expected value is about 1.70
        // m/s², with 2 percent allowed.
        Assert.Equal(expected, (v1 - v0) / 1.0f, expected * 0.02f);
        // Still on the slab, not bouncing off it.
        Assert.True(MathF.Abs(Vector3.Dot(rb.Velocity, up)) < 0.05f, $"normal speed {Vector3.Dot(rb.Velocity, up)}");
    }

    /// <summary>
    /// The share lost is drag × 0.02: 1 gives 0.02 and 0.05 gives 0.001. 80 would give 1.6, and
    /// without the cap the body would turn back.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.02f)]
    [InlineData(0.05f, 0.001f)]
    [InlineData(80f, 1f)] // d × step capped at 1: the body stops
    public void DragTakesItsShareOfTheVelocityEachStep(float drag, float lossPerStep)
    {
        var scene = new PhysicsScene();
        var rb = PhysicsScene.Body(Vector3.Zero, gravity: false, size: Vector3.One);
        rb.Drag = drag;
        rb.Velocity = new Vector3(0f, 0f, 10f);

        scene.Step();
        Assert.Equal(10f * (1f - lossPerStep), rb.Velocity.Z, 4);
        scene.Step();
        // The loss compounds on what is left: with drag 1 the speed goes from 10 to 9.8 and then
        // to 9.604.
        Assert.Equal(10f * (1f - lossPerStep) * (1f - lossPerStep), rb.Velocity.Z, 4);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2.5f)]
    [InlineData(70f)]
    public void AnImpulseChangesTheVelocityByImpulseOverMass(float mass)
    {
        var scene = new PhysicsScene();
        var rb = PhysicsScene.Body(Vector3.Zero, mass, gravity: false, size: Vector3.One);
        rb.Velocity = new Vector3(1f, 0f, 0f);
        var impulse = new Vector3(0f, 7f, 14f);

        rb.AddForce(impulse, ForceMode.Impulse);
        // Read before any step, because an impulse acts on the velocity at once. A mass of 70
        // gives y = 0.1 and z = 0.2, and the x speed is kept.
        Assert.Equal(new Vector3(1f, 7f / mass, 14f / mass), rb.Velocity);
        scene.Step();
        var v = rb.Velocity;
        Assert.Equal(7f / mass, v.Y, 4);
        Assert.Equal(14f / mass, v.Z, 4);
        // Moved by that velocity over the step.
        Assert.Equal(14f / mass * GameTime.FixedStep, rb.Transform.Position.Z, 4);
    }

    [Fact]
    public void ForcesAddedInTwoFramesBeforeOneStepBothCountAndNoneLeaksIntoTheNextStep()
    {
        var scene = new PhysicsScene();
        var rb = PhysicsScene.Body(Vector3.Zero, mass: 2f, gravity: false, size: Vector3.One);
        var host = scene.Host;
        // Two frames of 1/100 s each: the second completes the first fixed step.
        rb.AddForce(new Vector3(0f, 0f, 10f));
        // 0.01 s is half a fixed step, so this frame runs none and the first force has to wait for
        // the next frame.
        host.Engine.Frame(0.01f, Velmora.Platform.Input.InputSnapshot.Empty);
        rb.AddForce(new Vector3(0f, 0f, 30f));
        host.Engine.Frame(0.01f, Velmora.Platform.Input.InputSnapshot.Empty);
        Assert.Equal(1, scene.World.StepCount);

        // (10 + 30) N on 2 kg for one 0.02 s step.
        Assert.Equal(40f / 2f * GameTime.FixedStep, rb.Velocity.Z, 5);
        // With no drag or gravity, a step without new force must leave the speed at 0.4; a force
        // that was kept would double it.
        scene.Step();
        Assert.Equal(40f / 2f * GameTime.FixedStep, rb.Velocity.Z, 5);
    }

    [Fact]
    public void FrozenAxesStayFrozenUnderForcesImpulsesAndHits()
    {
        var scene = new PhysicsScene();
        // The tilted floor makes the contact push the long box sideways and try to turn it, which
        // tests the constraints against hits as well as forces.
        PhysicsScene.Floor(new Vector3(0f, -1f, 0f), new Vector3(20f, 1f, 20f), 15f);
        var rb = PhysicsScene.Body(new Vector3(0.3f, 0.5f, 0f), size: new Vector3(0.5f, 1f, 2f));
        // The cast checks that the plain number 114 equals the named flags, as data may carry it.
        rb.Constraints = (RigidbodyConstraints)114;
        Assert.Equal(RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezeRotation, rb.Constraints);
        var startRotation = rb.Transform.Rotation;

        rb.AddForce(new Vector3(5f, 3f, 2f), ForceMode.Impulse);
        rb.AngularVelocity = new Vector3(1f, 2f, 3f);
        for (var i = 0; i < 60; i++)
        {
            rb.AddForce(new Vector3(40f, 0f, 10f));
            scene.Step();
            // Exact zeros: the frozen parts must be cleared in the step itself, even though force
            // along x is added before each one.
            Assert.Equal(0f, rb.Velocity.X);
            Assert.Equal(Vector3.Zero, rb.AngularVelocity);
        }
        Assert.Equal(0.3f, rb.Transform.Position.X, 5);
        // A dot product near 1 means the two rotations are practically the same.
        Assert.True(Quaternion.Dot(startRotation, rb.Transform.Rotation) > 0.99999f);
        Assert.True(rb.Transform.Position.Z > 0.5f, "free axes still move");
    }

    [Fact]
    public void GameCodeReadsTheSimulatedPoseAndDrawingGetsThePoseBetweenTheLastTwoSteps()
    {
        var scene = new PhysicsScene();
        var rb = PhysicsScene.Body(Vector3.Zero, gravity: false, size: Vector3.One);
        rb.Velocity = new Vector3(0f, 0f, 5f);
        scene.Step();
        scene.Step();
        Assert.Equal(0.2f, rb.Transform.Position.Z, 4);

        scene.World.UpdateRenderPoses(0.25f);
        // The last two steps ended at z = 0.1 and 0.2, and a quarter of the way between them is
        // 0.125.
        Assert.Equal(0.125f, rb.RenderPosition.Z, 4);
        Assert.Equal(0.2f, rb.Transform.Position.Z, 4);

        // A body placed by game code is drawn where it was placed, not smeared from its old pose.
        rb.Transform.Position = new Vector3(0f, 0f, 50f);
        scene.Step();
        // A factor of 0 draws the older of the two poses. That must be the placed 50, not the 0.2
        // from before the move; the step itself has gone on to 50.1.
        scene.World.UpdateRenderPoses(0f);
        Assert.Equal(50f, rb.RenderPosition.Z, 3);
    }

    [Fact]
    public void InSlowMotionTheDrawnPoseMovesEveryFrameWhileTheSimulatedOneStepsEveryFewFrames()
    {
        var scene = new PhysicsScene();
        var rb = PhysicsScene.Body(Vector3.Zero, gravity: false, size: Vector3.One);
        rb.Velocity = new Vector3(0f, 0f, 6f);
        var engine = scene.Host.Engine;
        engine.Time.TimeScale = 0.2f;
        var drawn = new List<float>();
        // A set keeps distinct values, so its size tells how many different poses game code saw.
        var simulated = new HashSet<float>();
        for (var i = 0; i < 60; i++)
        {
            engine.Frame(1f / 60f, Velmora.Platform.Input.InputSnapshot.Empty);
            drawn.Add(rb.RenderPosition.Z);
            simulated.Add(rb.Transform.Position.Z);
        }
        // 60 frames of 1/60 s at 0.2 are 0.2 s of game time: 10 steps, one every 6 frames.
        Assert.Equal(10, scene.World.StepCount);
        // Ten steps give ten new poses, and the start pose makes eleven if a frame shows it before
        // the first step.
        Assert.InRange(simulated.Count, 10, 11);
        // The first step comes around the sixth frame, and until then there are no two differing
        // poses to blend, so the check skips the opening frames.
        for (var i = 7; i < drawn.Count; i++)
            Assert.True(drawn[i] > drawn[i - 1], $"drawn pose stood still at frame {i}: {drawn[i]}");
        // Never ahead of the simulation, at most one step behind it.
        Assert.True(drawn[^1] <= rb.Transform.Position.Z + 1e-5f);
        // One step at 6 m/s is 0.12 m, the furthest the drawn pose may trail.
        Assert.True(drawn[^1] >= rb.Transform.Position.Z - 6f * GameTime.FixedStep - 1e-5f);
    }

    [Fact]
    public void ATurnGivenByGameCodeBetweenStepsIsDrawnAtOnce()
    {
        var scene = new PhysicsScene();
        var rb = PhysicsScene.Body(Vector3.Zero, gravity: false, size: Vector3.One);
        rb.Velocity = new Vector3(0f, 0f, 5f);
        scene.Step(2);
        rb.Transform.Rotation = EulerMath.FromEuler(0f, 90f, 0f);
        scene.World.UpdateRenderPoses(0.5f);
        // Blending halfway from the old rotation would give a dot product of about 0.92, so this
        // bound proves that the turn is not blended.
        Assert.True(Quaternion.Dot(rb.RenderRotation, rb.Transform.Rotation) > 0.9999f);
        // The position is still blended after the turn: halfway between 0.1 and 0.2.
        Assert.Equal(0.15f, rb.RenderPosition.Z, 4);
    }

    [Fact]
    public void AKinematicBodyFollowsItsTransformAndIgnoresGravity()
    {
        var scene = new PhysicsScene();
        var rb = PhysicsScene.Body(new Vector3(0f, 3f, 0f), size: Vector3.One);
        rb.IsKinematic = true;
        scene.Step(10);
        Assert.Equal(3f, rb.Transform.Position.Y, 5);
        rb.Transform.Position = new Vector3(1f, 2f, 3f);
        scene.Step();
        Assert.Equal(new Vector3(1f, 2f, 3f), rb.Transform.Position);

        // It pushes a dynamic body out of its way without being pushed itself.
        var ball = PhysicsScene.Body(new Vector3(1f, 2f, 3.9f), gravity: false, size: new Vector3(0.5f, 0.5f, 0.5f), name: "ball");
        // A kinematic body moves by its set velocity: 25 steps at 2 m/s take it from z = 3 to 4.
        rb.Velocity = new Vector3(0f, 0f, 2f);
        scene.Step(25);
        Assert.Equal(4f, rb.Transform.Position.Z, 2);
        // The body's front face ends at 4.5 and the ball is 0.25 deep behind its centre, so clean
        // contact is 4.75; the bound allows 0.05 of overlap.
        Assert.True(ball.Transform.Position.Z >= 4.7f, $"ball at {ball.Transform.Position.Z}");
    }

    /// <summary>
    /// NaN needs its own case because a test for mass &lt;= 0 is false for it.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void AMassThatIsNotPositiveIsRefusedWithItsName(float mass)
    {
        _ = new PhysicsScene();
        var rb = new GameObject("b").AddComponent<Rigidbody>();
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => rb.Mass = mass);
        Assert.Contains("mass", e.Message, StringComparison.Ordinal);
    }
}
