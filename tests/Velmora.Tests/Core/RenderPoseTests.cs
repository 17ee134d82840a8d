/*
 * Checks that a render pose changes where a transform is drawn and nothing else. A pose set on a
 * transform shows up in RenderWorldMatrix for itself and its descendants, while Position,
 * LocalToWorld and Version go on describing the simulated state. Where several ancestors have a
 * pose, the nearest one decides.
 */
using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Tests.Fixtures;
using Xunit;

namespace Velmora.Tests.Core;

public sealed class RenderPoseTests
{
    public RenderPoseTests() => TestGame.NewHost();

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void AChildOfAPosedParentIsDrawnWithTheParentsRenderPoseWhileLogicReadsTheSimulatedOne()
    {
        var body = new GameObject("body");
        body.Transform.Position = new Vector3(0, 5, 0);
        body.Transform.LocalScale = new Vector3(2, 2, 2);
        var ski = new GameObject("ski");
        ski.Transform.SetParent(body.Transform, keepWorld: false);
        ski.Transform.LocalPosition = new Vector3(1, 0, 0);
        // Read after the last simulated change, so any later difference could only come from
        // setting the render pose.
        var version = ski.Transform.Version;

        // A quarter turn about Y sends X to -Z. The child's offset of 1, doubled by the parent's
        // scale, becomes (0, 0, -2), and adding the pose position (10, 5, 0) gives (10, 5, -2).
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        body.Transform.SetRenderPose(new Vector3(10, 5, 0), turn);

        // Drawn: the parent's render pose with its scale, the child's local offset turned with it.
        AssertClose(new Vector3(10, 5, -2), Vector3.Transform(Vector3.Zero, ski.Transform.RenderWorldMatrix));
        AssertClose(new Vector3(10, 5, 0), body.Transform.RenderWorldMatrix.Translation);
        AssertClose(new Vector3(0, 0, -2), Vector3.TransformNormal(Vector3.UnitX, body.Transform.RenderWorldMatrix));
        // Simulated: untouched, and nothing tells physics that the transform moved.
        AssertClose(new Vector3(2, 5, 0), ski.Transform.Position);
        Assert.Equal(version, ski.Transform.Version);

        body.Transform.ClearRenderPose();
        Assert.Equal(ski.Transform.LocalToWorld, ski.Transform.RenderWorldMatrix);
    }

    [Fact]
    public void TheNearestPosedAncestorWinsAndUnposedTransformsDrawWhereTheyAre()
    {
        var root = new GameObject("root");
        root.Transform.Position = new Vector3(1, 2, 3);
        var mid = new GameObject("mid");
        mid.Transform.SetParent(root.Transform, keepWorld: false);
        var leaf = new GameObject("leaf");
        leaf.Transform.SetParent(mid.Transform, keepWorld: false);
        leaf.Transform.LocalPosition = new Vector3(0, 1, 0);
        Assert.Equal(leaf.Transform.LocalToWorld, leaf.Transform.RenderWorldMatrix);

        root.Transform.SetRenderPose(new Vector3(100, 0, 0), Quaternion.Identity);
        mid.Transform.SetRenderPose(new Vector3(-5, 0, 0), Quaternion.Identity);
        // Only mid's pose counts: -5 plus the leaf's own offset of (0, 1, 0). Had root's pose been
        // added on top, X would be 95.
        AssertClose(new Vector3(-5, 1, 0), leaf.Transform.RenderWorldMatrix.Translation);
        Assert.True(mid.Transform.HasRenderPose);
        // Being drawn through an ancestor's pose does not give the leaf one of its own.
        Assert.False(leaf.Transform.HasRenderPose);
    }
}
