/*
 * Checks the contact and trigger messages that physics sends to components, and that colliders
 * follow changes to their transform, size and active state. Each test builds its own PhysicsScene,
 * places floors and bodies in it, and attaches a ContactLog that records messages as "kind:other
 * object". It then advances a fixed number of steps and compares the log or the resting position.
 * A step lasts 0.02 s, so the step counts and distances in a test belong together and must be
 * changed together.
 */
using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;
using Xunit;

namespace Velmora.Tests.Physics;

public sealed class ContactTests
{
    /// <summary>
    /// Half of this edge, 0.5, is the height at which such a box rests on a floor whose top is at y
    /// 0.
    /// </summary>
    private static readonly Vector3 Unit = Vector3.One;

    [Fact]
    public void ContactBeginAndEndFireOncePerTouchOnBothSides()
    {
        var scene = new PhysicsScene();
        var floor = PhysicsScene.Floor(new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f));
        var floorLog = floor.AddComponent<ContactLog>();
        var rb = PhysicsScene.Body(new Vector3(0f, 1.5f, 0f), size: Unit);
        var log = rb.GameObject.AddComponent<ContactLog>();

        scene.Step(120); // falls, lands, rests
        Assert.Equal(["begin:floor"], log.Events);
        Assert.Equal(["begin:body"], floorLog.Events);
        // Compared to one decimal, which leaves room for the small overlap or gap a resting
        // contact may have.
        Assert.Equal(0.5f, rb.Transform.Position.Y, 1);
        // Each side's normal points from the other collider towards its own.
        Assert.True(log.LastBegin.Normal.Y > 0.99f, $"body's normal {log.LastBegin.Normal}");
        Assert.True(floorLog.LastBegin.Normal.Y < -0.99f, $"floor's normal {floorLog.LastBegin.Normal}");
        // The collider reported is the receiver's own, not the one it touched.
        Assert.Same(rb.GetComponent<BoxCollider>(), log.LastBegin.Collider);
        Assert.Equal(0f, log.LastBegin.Point.Y, 1);

        // Without gravity and speed the lifted body stays at y 5, so the touch ends and cannot
        // begin again during these ten steps.
        rb.UseGravity = false;
        rb.Velocity = Vector3.Zero;
        rb.Transform.Position = new Vector3(0f, 5f, 0f);
        scene.Step(10);
        Assert.Equal(["begin:floor", "end:floor"], log.Events);

        // A second touch is a second pair of messages.
        rb.UseGravity = true;
        scene.Step(120);
        Assert.Equal(["begin:floor", "end:floor", "begin:floor"], log.Events);
    }

    [Fact]
    public void SlidingAcrossTheTrianglesOfAMeshIsOneTouch()
    {
        var scene = new PhysicsScene();
        // A strip of 40 quads along +z, tilted down by 20 degrees.
        var positions = new List<Vector3>();
        var indices = new List<int>();
        for (var i = 0; i <= 40; i++)
        {
            var z = i * 2f;
            var y = -z * MathF.Tan(20f * MathF.PI / 180f);
            positions.Add(new Vector3(-3f, y, z));
            positions.Add(new Vector3(3f, y, z));
            if (i == 0) continue;
            var a = (i - 1) * 2;
            // Row i adds vertices 2i on the left and 2i + 1 on the right. For the first quad this
            // gives triangles 0, 2, 1 and 1, 2, 3, both wound the same way so that they face up.
            indices.AddRange([a, a + 2, a + 1, a + 1, a + 2, a + 3]);
        }
        PhysicsMeshes.Register("strip", [.. positions], [.. indices]);
        var hill = new GameObject("hill");
        hill.AddComponent<MeshCollider>().Mesh = "strip";
        var rb = PhysicsScene.Body(new Vector3(0f, 0.6f, 1f), size: new Vector3(0.5f, 0.2f, 1.5f));
        // Tilted like the slope and kept from turning, so the box slides flat on its underside and
        // does not tip over an edge.
        rb.Transform.Rotation = EulerMath.FromEuler(20f, 0f, 0f);
        rb.Constraints = RigidbodyConstraints.FreezeRotation;
        var log = rb.GameObject.AddComponent<ContactLog>();

        scene.Step(150);
        // Across seven seams without snagging on one.
        Assert.True(rb.Transform.Position.Z > 14f, $"slid to z {rb.Transform.Position.Z}");
        // The log holds no end and no second begin: passing from triangle to triangle stays within
        // one touch of the whole mesh.
        Assert.Equal(["begin:hill"], log.Events);
    }

    [Fact]
    public void ATriggerEntersOnceStaysEveryStepAndExitsOnce()
    {
        var scene = new PhysicsScene();
        var gate = PhysicsScene.Floor(new Vector3(0f, 0f, 10f), new Vector3(4f, 4f, 2f), name: "gate");
        gate.GetComponent<BoxCollider>()!.IsTrigger = true;
        var gateLog = gate.AddComponent<ContactLog>();
        var rb = PhysicsScene.Body(new Vector3(0f, 0f, 7f), gravity: false, size: Unit);
        var log = rb.GameObject.AddComponent<ContactLog>();
        rb.Velocity = new Vector3(0f, 0f, 5f);

        scene.Step(10); // 1 m: still short of the gate (front face at 7.5, gate from 9)
        Assert.Empty(log.Events);
        // The body moves 0.1 m a step, so its front face is now at 9.5, half a metre inside the
        // gate.
        scene.Step(10);
        Assert.Equal(1, log.Count("enter:gate"));
        // The count so far depends on the exact step of entry, so only the increase over the next
        // five steps is checked, while the body is still inside.
        var stays = log.Count("stay:gate");
        scene.Step(5);
        Assert.Equal(stays + 5, log.Count("stay:gate"));
        // The back face leaves the gate at z 11 once the centre reaches 11.5, which is 45 steps
        // from the start; by now 65 have run.
        scene.Step(40);
        Assert.Equal(1, log.Count("enter:gate"));
        Assert.Equal(1, log.Count("exit:gate"));
        // The gate gets the same messages in the same order, differing only in the name of the
        // other object.
        Assert.Equal(log.Events.Select(e => e.Replace("gate", "body")), gateLog.Events);
        // The trigger never pushed: the body kept its speed.
        Assert.Equal(5f, rb.Velocity.Z, 4);
        Assert.DoesNotContain(log.Events, e => e.StartsWith("begin", StringComparison.Ordinal));
    }

    [Fact]
    public void MessagesOfAChildColliderReachTheChildAndItsRigidbodysObject()
    {
        var scene = new PhysicsScene();
        PhysicsScene.Floor(new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f));
        var rb = PhysicsScene.Body(new Vector3(0f, 1f, 0f));
        var feet = new GameObject("feet");
        feet.Transform.SetParent(rb.Transform, keepWorld: false);
        // The box is 0.5 m tall and centred 0.25 m below the origin, so its underside is at -0.5.
        feet.Transform.LocalPosition = new Vector3(0f, -0.25f, 0f);
        feet.AddComponent<BoxCollider>().Size = new Vector3(1f, 0.5f, 1f);
        var parentLog = rb.GameObject.AddComponent<ContactLog>();
        var childLog = feet.AddComponent<ContactLog>();

        scene.Step(100);
        Assert.Equal(["begin:floor"], parentLog.Events);
        Assert.Equal(["begin:floor"], childLog.Events);
        // Resting on the child box, which hangs 0.5 m below the body's origin.
        Assert.Equal(0.5f, rb.Transform.Position.Y, 1);
    }

    [Fact]
    public void ASpinningChildColliderFollowsItsTransform()
    {
        var scene = new PhysicsScene();
        // A long arm along x on a hub; a trigger probe sits at +z, out of the arm's reach until it turns.
        var rb = PhysicsScene.Body(Vector3.Zero, gravity: false);
        var arm = new GameObject("arm");
        arm.Transform.SetParent(rb.Transform, keepWorld: false);
        arm.AddComponent<BoxCollider>().Size = new Vector3(6f, 0.2f, 0.2f);
        var probe = PhysicsScene.Floor(new Vector3(0f, 0f, 2.5f), new Vector3(0.5f, 0.5f, 0.5f), name: "probe");
        probe.GetComponent<BoxCollider>()!.IsTrigger = true;
        var log = arm.AddComponent<ContactLog>();

        scene.Step(3);
        Assert.Empty(log.Events);
        // The arm reaches 3 m from the hub and the probe spans 2.25 to 2.75 m along z. At 80
        // degrees the arm still passes just beside it, so the sweep has to go on to 90.
        for (var i = 1; i <= 9; i++)
        {
            arm.Transform.LocalRotation = EulerMath.FromEuler(0f, i * 10f, 0f);
            scene.Step();
        }
        Assert.Equal(1, log.Count("enter:probe"));

        // A static arm on a turning parent follows too.
        var hub = new GameObject("hub");
        var staticArm = new GameObject("staticArm");
        staticArm.Transform.SetParent(hub.Transform, keepWorld: false);
        staticArm.Transform.LocalPosition = new Vector3(0f, 0f, -2f);
        staticArm.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 0.2f, 2f);
        var ball = PhysicsScene.Body(new Vector3(2f, 0f, 0f), gravity: false, size: new Vector3(0.3f, 0.3f, 0.3f), name: "ball");
        var ballLog = ball.GameObject.AddComponent<ContactLog>();
        // A trigger, so the ball gets an enter message and is not pushed away.
        staticArm.GetComponent<BoxCollider>()!.IsTrigger = true;
        scene.Step(2);
        Assert.Equal(0, ballLog.Count("enter:staticArm"));
        // Only the parent turns; the arm's local values stay the same. Its centre swings from (0,
        // 0, -2) to (2, 0, 0), right onto the ball.
        hub.Transform.Rotation = EulerMath.FromEuler(0f, -90f, 0f);
        scene.Step();
        Assert.Equal(1, ballLog.Count("enter:staticArm"));
    }

    [Fact]
    public void AResizedColliderCollidesAtItsNewSize()
    {
        var scene = new PhysicsScene();
        var floor = PhysicsScene.Floor(new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f));
        var rb = PhysicsScene.Body(new Vector3(0f, 0.5f, 0f), size: Unit);
        scene.Step(50);
        Assert.Equal(0.5f, rb.Transform.Position.Y, 1);
        // The box grows about its centre, so its underside is suddenly 1 m inside the floor and
        // the solver has to lift the body to 1.5.
        rb.GetComponent<BoxCollider>()!.Size = new Vector3(1f, 3f, 1f);
        scene.Step(100);
        Assert.Equal(1.5f, rb.Transform.Position.Y, 1);
        // The floor also grows about its centre at -0.5, which raises its top from 0 to 1 and the
        // resting body by the same amount.
        floor.GetComponent<BoxCollider>()!.Size = new Vector3(10f, 3f, 10f);
        scene.Step(100);
        Assert.Equal(2.5f, rb.Transform.Position.Y, 1);
    }

    [Fact]
    public void ADeactivatedOrDestroyedColliderLeavesTheWorldAndEndsItsTouches()
    {
        var scene = new PhysicsScene();
        var floor = PhysicsScene.Floor(new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f));
        var rb = PhysicsScene.Body(new Vector3(0f, 0.6f, 0f), size: Unit);
        var log = rb.GameObject.AddComponent<ContactLog>();
        scene.Step(30);
        Assert.Equal(["begin:floor"], log.Events);

        floor.SetActive(false);
        scene.Step(30);
        Assert.Equal(["begin:floor", "end:floor"], log.Events);
        Assert.True(rb.Transform.Position.Y < 0f, "falls once the floor is gone");

        floor.SetActive(true);
        // The body has fallen below the floor's top, so it is put back above and stopped before a
        // new touch can be expected.
        rb.Transform.Position = new Vector3(0f, 0.6f, 0f);
        rb.Velocity = Vector3.Zero;
        scene.Step(30);
        Assert.Equal(["begin:floor", "end:floor", "begin:floor"], log.Events);

        floor.Destroy();
        // A host frame runs between the destroy and the physics steps. The last entry was a begin
        // until now, so finding an end there proves that the destroyed floor closed its touch.
        scene.Host.Step();
        scene.Step(2);
        Assert.Equal("end:floor", log.Events[^1]);
    }
}
