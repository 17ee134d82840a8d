using System.Numerics;
using Velmora.Platform.Render;
using Xunit;

namespace Velmora.Tests.Render;

public sealed class ViewFrustumTests
{
    [Theory]
    // Camera at the origin looking down +Z, 60° up and down, square picture, 0.3 to 100.
    [InlineData(0, 0, 10, 0.1, true)]
    [InlineData(0, 0, -5, 1, false)]       // behind
    [InlineData(0, 0, -0.5, 1, true)]      // behind, but reaching past the near plane
    [InlineData(20, 0, 10, 1, false)]      // far off to the right
    [InlineData(-20, 0, 10, 1, false)]     // and to the left
    [InlineData(6, 0, 10, 1, true)]        // just outside the right edge by its centre, inside by its radius
    [InlineData(0, 7, 10, 1, false)]       // above
    [InlineData(0, -6.2, 10, 1, true)]     // below by its centre, reaching into the view
    [InlineData(0, 0, 105, 4, false)]      // beyond the far plane
    [InlineData(0, 0, 102, 4, true)]       // straddling it
    public void ASphereIsSeenUnlessWhollyOutside(float x, float y, float z, float r, bool seen)
    {
        var f = new ViewFrustum(Matrix4x4.Identity, 60f, 1f, 0.3f, 100f);
        Assert.Equal(seen, f.Sees(new BoundingSphere(new Vector3(x, y, z), r)));
    }

    [Theory]
    [InlineData(10, 0, 0, true)]    // ahead of a camera turned to +X and moved
    [InlineData(0, 0, 10, false)]   // where it looked before turning
    public void TheViewFollowsTheCamerasPoseAndIgnoresItsScale(float x, float y, float z, bool seen)
    {
        var pose = Matrix4x4.CreateScale(3f) * Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0, 2);
        var f = new ViewFrustum(pose, 60f, 0.5625f, 0.3f, 100f);
        Assert.Equal(seen, f.Sees(new BoundingSphere(new Vector3(x, y, z), 0.5f)));
    }

    [Fact]
    public void AWidePictureSeesFurtherToTheSideThanATallOne()
    {
        var point = new BoundingSphere(new Vector3(8, 0, 10), 0.1f);
        Assert.True(new ViewFrustum(Matrix4x4.Identity, 60f, 16f / 9f, 0.3f, 100f).Sees(point));
        Assert.False(new ViewFrustum(Matrix4x4.Identity, 60f, 9f / 16f, 0.3f, 100f).Sees(point));
    }

    [Fact]
    public void AMeshsSphereHoldsEveryVertexAfterAStretchingMove()
    {
        var mesh = MeshLibrary.TryGet(MeshLibrary.Box, out var box) ? box : throw new InvalidOperationException();
        var world = Matrix4x4.CreateScale(1f, 4f, 0.5f) * Matrix4x4.CreateFromYawPitchRoll(0.4f, 0.2f, 0.9f) * Matrix4x4.CreateTranslation(5, -2, 30);
        var sphere = mesh.Bounds.Transformed(world);
        foreach (var p in mesh.Positions)
            Assert.True(Vector3.Distance(Vector3.Transform(p, world), sphere.Centre) <= sphere.Radius + 1e-4f);
    }
}
