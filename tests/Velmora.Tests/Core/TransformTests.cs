/*
 * Checks the rotation convention and the parent and child arithmetic of transforms. The Euler
 * tests go through EulerMath alone, turning degrees into a quaternion and back. The hierarchy test
 * places a child under a moved, turned and scaled parent, then detaches it and expects the same
 * world pose.
 */
using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Tests.Fixtures;
using Xunit;

namespace Velmora.Tests.Core;

public sealed class TransformTests
{
    public TransformTests() => TestGame.NewHost();

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 45f, 60f)]
    [InlineData(350f, 10f, 200f)]
    [InlineData(0f, 270f, 0f)]
    [InlineData(89f, 0f, 0f)]
    public void EulerDegreesRoundTrip(float x, float y, float z)
    {
        var back = EulerMath.ToEuler(EulerMath.FromEuler(x, y, z));
        // Compare rotations, not numbers: some triples name the same rotation.
        var a = EulerMath.FromEuler(x, y, z);
        var b = EulerMath.FromEuler(back);
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // dropped; a value near 1 means the two agree.
        Assert.True(MathF.Abs(Quaternion.Dot(a, b)) > 0.9999f, $"{back} is not the rotation ({x}, {y}, {z})");
        Assert.InRange(back.X, 0f, 360f);
    }

    [Fact]
    public void YawComesAfterPitchLikeAHeadTurningThenNodding()
    {
        // Z then X then Y: a 90° pitch then 90° yaw sends forward to straight down.
        var q = EulerMath.FromEuler(90, 90, 0);
        var forward = Vector3.Transform(Vector3.UnitZ, q);
        Assert.Equal(-1f, forward.Y, 4);
    }

    [Fact]
    public void ChildWorldPoseFollowsItsParentAndReparentingKeepsTheWorldPose()
    {
        var parent = new GameObject("parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform, keepWorld: false);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // The offset (0, 0, 1) is doubled to (0, 0, 2), turned by 90° about Y to (2, 0, 0) and
        // added to the parent's (10, 0, 0).
        AssertNear(new Vector3(12, 0, 0), child.Transform.Position);

        child.Transform.SetParent(null, keepWorld: true);
        AssertNear(new Vector3(12, 0, 0), child.Transform.Position);
        Assert.Equal(90f, child.Transform.EulerAngles.Y, 3);

        // The child was just detached, so its Parent is null and the fallback passes the parent's
        // own transform: a transform must refuse to become its own parent.
        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(child.Transform.Parent ?? parent.Transform));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
