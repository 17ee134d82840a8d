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
    private readonly float tanX, tanY;

    /// <param name="cameraPose">The camera's world matrix (its scale, if any, is ignored).</param>
    /// <param name="fieldOfView">The vertical field of view in degrees.</param>
    /// <param name="aspect">Width over height of the picture.</param>
    /// <param name="near">Distance of the near clipping plane.</param>
    /// <param name="far">Distance of the far clipping plane.</param>
    public ViewFrustum(Matrix4x4 cameraPose, float fieldOfView, float aspect, float near, float far)
    {
        Matrix4x4.Decompose(cameraPose, out _, out var rotation, out var position);
        toCamera = Matrix4x4.CreateTranslation(-position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(rotation));
        tanY = MathF.Tan(fieldOfView * MathF.PI / 360f);
        tanX = tanY * aspect;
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

    /// <summary>
    /// The box of a picture of <paramref name="width"/> × <paramref name="height"/> pixels that holds
    /// the sphere's image: the image of the cube around it, which holds the sphere's. Empty when
    /// <see cref="Sees"/> would reject it; false when the sphere reaches to the camera's plane, where
    /// its image has no bound.
    /// </summary>
    public bool TryScreenBox(BoundingSphere sphere, float width, float height, out ScreenBox box)
    {
        box = ScreenBox.Empty;
        if (!Sees(sphere)) return true;
        var c = Vector3.Transform(sphere.Centre, toCamera);
        var r = sphere.Radius;
        if (c.Z - r <= near * 0.5f) return false;
        float minX = float.PositiveInfinity, minY = float.PositiveInfinity, maxX = float.NegativeInfinity, maxY = float.NegativeInfinity;
        for (var i = 0; i < 8; i++)
        {
            var p = c + new Vector3((i & 1) == 0 ? -r : r, (i & 2) == 0 ? -r : r, (i & 4) == 0 ? -r : r);
            var x = (p.X / (p.Z * tanX) + 1f) * 0.5f * width;
            var y = (1f - p.Y / (p.Z * tanY)) * 0.5f * height;
            minX = MathF.Min(minX, x);
            maxX = MathF.Max(maxX, x);
            minY = MathF.Min(minY, y);
            maxY = MathF.Max(maxY, y);
        }
        box = new ScreenBox(minX, minY, maxX, maxY);
        return true;
    }
}
