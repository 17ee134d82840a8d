/*
 * Builds a ramp mesh from two-triangle quads, slides a rotation-locked box down it, and compares
 * its gain in speed with that of a plain incline. The mesh is registered under a name before a
 * MeshCollider is stepped with it. Speed is sampled after the landing and again 50 steps, or one
 * second, later.
 */
using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;
using Xunit;
namespace Velmora.Tests.Physics;
/// <summary>A hill cut into many triangles must ride like one smooth slope: no bump at a seam.</summary>
public sealed class MeshSlopeTests
{
    [Theory]
    [InlineData(20f, 2f)]
    [InlineData(35f, 1f)]
    [InlineData(35f, 50f)]
    public void ABoxSlidingOverMeshSeamsAcceleratesAsGravityTimesTheSineOfTheSlope(float degrees, float quad)
    {
        var scene = new PhysicsScene();
        var positions = new List<Vector3>(); var indices = new List<int>();
        for (var i = 0; i <= 400 / (int)quad; i++)
        {
            var z = i * quad; var y = -z * MathF.Tan(degrees * MathF.PI / 180f);
            positions.Add(new Vector3(-3f, y, z)); positions.Add(new Vector3(3f, y, z));
            if (i == 0) continue;
            // a is the first vertex of the previous row, at two vertices a row, and the winding
            // turns both triangles upwards. For i = 1 they are 0, 2, 1 and 1, 2, 3.
            var a = (i - 1) * 2; indices.AddRange([a, a + 2, a + 1, a + 1, a + 2, a + 3]);
        }
        PhysicsMeshes.Register("strip", [.. positions], [.. indices]);
        new GameObject("hill").AddComponent<MeshCollider>().Mesh = "strip";
        var rot = EulerMath.FromEuler(degrees, 0f, 0f);
        var down = Vector3.Transform(Vector3.UnitZ, rot);
        var rb = PhysicsScene.Body(new Vector3(0f, 0.6f, 1f), size: new Vector3(0.5f, 0.2f, 1.5f));
        rb.Transform.Rotation = rot;
        rb.Constraints = RigidbodyConstraints.FreezeRotation;
        scene.Step(25);
        var v0 = Vector3.Dot(rb.Velocity, down);
        scene.Step(50);
        var v1 = Vector3.Dot(rb.Velocity, down);
        var expected = 9.81f * MathF.Sin(degrees * MathF.PI / 180f);
        Assert.Equal(expected, v1 - v0, expected * 0.01f);
        // With 50 m quads the box stays on its first one, so that case is a seam-free reference
        // and skips the distance check.
        if (quad < 10f) Assert.True(rb.Transform.Position.Z > 2f * quad, $"crossed only to z {rb.Transform.Position.Z}");
    }
}
