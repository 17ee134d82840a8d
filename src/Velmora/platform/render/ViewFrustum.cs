using System.Numerics;

namespace Velmora.Platform.Render;

/// <summary>
/// What a perspective camera sees: the space between its near and far planes and inside its four
/// sides, in the engine's left-handed space (the camera looks down its +Z). <see cref="Sees"/> is
/// conservative: a sphere it rejects is wholly outside; one it keeps may still be just outside a corner.
/// </summary>
public readonly struct ViewFrustum
{
    private readonly Matrix4x4 toCamera;
    private readonly Vector2 side;   // the outward normal of the right plane, in (x, z); the left mirrors it
    private readonly Vector2 top;    // the outward normal of the top plane, in (y, z); the bottom mirrors it
    private readonly float near, far;

    /// <param name="cameraPose">The camera's world matrix (its scale, if any, is ignored).</param>
    /// <param name="fieldOfView">The vertical field of view in degrees.</param>
    /// <param name="aspect">Width over height of the picture.</param>
    /// <param name="near">Distance of the near clipping plane.</param>
    /// <param name="far">Distance of the far clipping plane.</param>
    public ViewFrustum(Matrix4x4 cameraPose, float fieldOfView, float aspect, float near, float far)
    {
        Matrix4x4.Decompose(cameraPose, out _, out var rotation, out var position);
        toCamera = Matrix4x4.CreateTranslation(-position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(rotation));
        var tanY = MathF.Tan(fieldOfView * MathF.PI / 360f);
        var tanX = tanY * aspect;
        side = Vector2.Normalize(new Vector2(1f, -tanX));
        top = Vector2.Normalize(new Vector2(1f, -tanY));
        this.near = near;
        this.far = far;
    }

    /// <summary>False only when the world-space sphere lies wholly outside the view.</summary>
    public bool Sees(BoundingSphere sphere)
    {
        var c = Vector3.Transform(sphere.Centre, toCamera);
        var r = sphere.Radius;
        if (c.Z < near - r || c.Z > far + r) return false;
        if (side.X * MathF.Abs(c.X) + side.Y * c.Z > r) return false;
        if (top.X * MathF.Abs(c.Y) + top.Y * c.Z > r) return false;
        return true;
    }
}
