/*
 * Checks which objects the physics world takes in, drops, lets sleep or refuses. The tests install
 * the world after its objects, deactivate a body, move sleeping static colliders, and register or
 * name meshes badly. The resting checks share one geometry: a one-metre box on a surface at y = 0
 * settles with its centre at 0.5.
 */
using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;
using Velmora.Tests.Fixtures;
using Xunit;

namespace Velmora.Tests.Physics;

public sealed class PhysicsWorldTests
{
    [Fact]
    public void AWorldInstalledLaterTakesInTheBodiesAndCollidersAlreadyThere()
    {
        var host = TestGame.NewHost();
        PhysicsScene.Floor(new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f));
        var rb = PhysicsScene.Body(new Vector3(0f, 2f, 0f), size: Vector3.One);
        var world = PhysicsWorld.Install(host.Engine);
        // Installing again on the same engine returns the existing world, so callers need not
        // check for one.
        Assert.Same(world, PhysicsWorld.Install(host.Engine));
        for (var i = 0; i < 100; i++) world.Step(GameTime.FixedStep);
        Assert.Equal(0.5f, rb.Transform.Position.Y, 1);
    }

    [Fact]
    public void ADeactivatedBodyLeavesTheWorldAndComesBackWithItsVelocity()
    {
        var scene = new PhysicsScene();
        var rb = PhysicsScene.Body(Vector3.Zero, gravity: false, size: Vector3.One);
        rb.Velocity = new Vector3(0f, 0f, 3f);
        scene.Step(10);
        var z = rb.Transform.Position.Z;
        rb.GameObject.SetActive(false);
        scene.Step(10);
        // The comparison is exact because an inactive body must not move at all.
        Assert.Equal(z, rb.Transform.Position.Z);
        rb.GameObject.SetActive(true);
        scene.Step(10);
        // Ten more steps at 3 m/s cover 10 × 0.02 × 3 = 0.6, which shows that the velocity
        // outlived the inactive time.
        Assert.Equal(z + 0.6f, rb.Transform.Position.Z, 3);
    }

    [Fact]
    public void StaticCollidersSleepYetAreStillMetWhereGameCodeMovesThem()
    {
        var scene = new PhysicsScene();
        PhysicsMeshes.Register("ramp", [new(-5f, 0f, -5f), new(5f, 0f, -5f), new(-5f, 0f, 5f), new(5f, 0f, 5f)], [0, 2, 1, 1, 2, 3]);
        new GameObject("ramp").AddComponent<MeshCollider>().Mesh = "ramp";
        // At z = 20 the gate is well clear of the falling box until the test moves it.
        var gate = PhysicsScene.Floor(new Vector3(0f, 0.5f, 20f), new Vector3(4f, 4f, 1f), name: "gate");
        gate.GetComponent<BoxCollider>()!.IsTrigger = true;
        var rb = PhysicsScene.Body(new Vector3(0f, 1f, 0f), size: Vector3.One);
        var log = rb.GameObject.AddComponent<ContactLog>();
        scene.Step(50);

        // Only the body is simulated: the ramp and the gate cost nothing while they stand still.
        Assert.Equal(1, scene.World.AwakeBodyCount);
        Assert.Equal(0.5f, rb.Transform.Position.Y, 1);
        Assert.Equal(1, log.Count("begin:ramp"));

        // A sleeping trigger moved onto a resting body is met there at once.
        gate.Transform.Position = new Vector3(0f, 0.5f, 0f);
        // The moved gate spans y -1.5 to 2.5 and z -0.5 to 0.5, so it overlaps the resting box
        // although neither object approached the other by velocity.
        scene.Step(2);
        Assert.Equal(1, log.Count("enter:gate"));
        gate.Transform.Position = new Vector3(0f, 0.5f, 20f);
        scene.Step(3);
        Assert.Equal(1, log.Count("exit:gate"));
        Assert.Equal(1, scene.World.AwakeBodyCount);
    }

    /// <summary>
    /// Three vertices are registered, so index 5 is out of range. An empty list is refused with the
    /// same message as an incomplete triangle, although zero is divisible by three.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1 }, "multiple of three")]
    [InlineData(new[] { 0, 1, 5 }, "index 5")]
    [InlineData(new int[0], "multiple of three")]
    public void BadTriangleDataIsRefusedWithWhatIsWrong(int[] indices, string message)
    {
        var e = Assert.Throws<ArgumentException>(() => PhysicsMeshes.Register("hill", [Vector3.Zero, Vector3.UnitX, Vector3.UnitZ], indices));
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
        Assert.Contains("\"hill\"", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AMeshColliderNamingAnUnknownMeshIsReportedOnceWithTheNameAndTheWorldGoesOn()
    {
        var scene = new PhysicsScene();
        var hill = new GameObject("hill").AddComponent<MeshCollider>();
        hill.Mesh = "Stage/Nowhere";
        // The bad name surfaces in the step, not in the assignment, and is thrown here because the
        // scene rethrows hook errors.
        var e = Assert.Throws<KeyNotFoundException>(() => scene.Step());
        Assert.Contains("\"Stage/Nowhere\"", e.Message, StringComparison.Ordinal);

        scene.Host.Engine.RethrowHookErrors = false;
        // With rethrowing off, errors are counted, so an unchanged count over five steps shows
        // that the missing mesh is not reported again.
        var errors = scene.Host.Engine.HookErrorCount;
        scene.Step(5);
        Assert.Equal(errors, scene.Host.Engine.HookErrorCount);

        // Named again once the mesh exists, it is built.
        PhysicsMeshes.Register("Stage/Somewhere", [new(-5f, 0f, -5f), new(5f, 0f, -5f), new(0f, 0f, 5f)], [0, 2, 1]);
        hill.Mesh = "Stage/Somewhere";
        var rb = PhysicsScene.Body(new Vector3(0f, 1f, 0f), size: Vector3.One);
        scene.Step(60);
        Assert.Equal(0.5f, rb.Transform.Position.Y, 1);
    }
}
