using System.Numerics;
using Velmora.Platform.Core;

namespace Velmora.Platform.Render;

/// <summary>What a camera paints behind the scene.</summary>
public enum CameraBackground { SolidColor, SkyGradient }

/// <summary>A perspective camera looking along its transform's forward (+Z) axis, with its background and distance fog.</summary>
[TemplateComponent]
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    [TemplateField]
    public float FieldOfView { get; set; } = 60f;
    [TemplateField]
    public float Near { get; set; } = 0.3f;
    [TemplateField]
    public float Far { get; set; } = 1000f;
    public Color ClearColor { get; set; } = new(0.55f, 0.75f, 0.95f);

    [TemplateField]
    public CameraBackground Background { get; set; } = CameraBackground.SolidColor;

    /// <summary>Sky colour at the top of the screen when the background is a gradient.</summary>
    [TemplateField]
    public Color SkyTop { get; set; } = new(0.36f, 0.6f, 0.92f);

    /// <summary>Sky colour at the bottom of the screen when the background is a gradient.</summary>
    [TemplateField]
    public Color SkyBottom { get; set; } = new(0.85f, 0.92f, 1f);

    /// <summary>Linear distance fog: none before <see cref="FogStart"/>, full <see cref="FogColor"/> from <see cref="FogEnd"/>.</summary>
    [TemplateField]
    public bool Fog { get; set; }
    [TemplateField]
    public Color FogColor { get; set; } = new(0.85f, 0.9f, 0.97f);
    [TemplateField]
    public float FogStart { get; set; } = 20f;
    [TemplateField]
    public float FogEnd { get; set; } = 150f;

    /// <summary>
    /// A shift in the camera's own axes added only where the picture is drawn (a shake): the pose
    /// the game moves and tweens stays exactly as it is.
    /// </summary>
    public Vector3 DrawOffset { get; set; }

    /// <summary>The pose the picture is drawn from: the drawn pose of the transform, moved by <see cref="DrawOffset"/>.</summary>
    public Matrix4x4 DrawPose => DrawOffset == Vector3.Zero
        ? Transform.RenderWorldMatrix
        : Matrix4x4.CreateTranslation(DrawOffset) * Transform.RenderWorldMatrix;

    /// <summary>The camera the game and the host draw with: the first active camera tagged "MainCamera".</summary>
    public static Camera? Main => Engine.Current.FindObjectOfType<Camera>(static c => c.Tag == "MainCamera");

    /// <summary>How much fog covers a point <paramref name="distance"/> units away: 0 clear, 1 fully fogged.</summary>
    public float FogAmount(float distance)
    {
        if (!Fog) return 0f;
        if (FogEnd <= FogStart) return distance >= FogEnd ? 1f : 0f;
        return Math.Clamp((distance - FogStart) / (FogEnd - FogStart), 0f, 1f);
    }

    /// <summary>
    /// A screen point (pixels, y down) turned into the world point <paramref name="screen"/>.Z
    /// units in front of the camera, along the ray through that pixel.
    /// </summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen, Vector2 screenSize)
    {
        var aspect = screenSize.X / screenSize.Y;
        var tanHalf = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var ndcX = screen.X / screenSize.X * 2f - 1f;
        var ndcY = 1f - screen.Y / screenSize.Y * 2f;
        var local = new Vector3(ndcX * tanHalf * aspect, ndcY * tanHalf, 1f) * screen.Z;
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    /// <summary>
    /// A world point turned into screen pixels (y down) and its depth in front of the camera;
    /// null when the point is behind the camera.
    /// </summary>
    public Vector3? WorldToScreenPoint(Vector3 world, Vector2 screenSize)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        if (local.Z <= 1e-4f) return null;
        var aspect = screenSize.X / screenSize.Y;
        var tanHalf = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var ndcX = local.X / (local.Z * tanHalf * aspect);
        var ndcY = local.Y / (local.Z * tanHalf);
        return new Vector3((ndcX + 1f) * 0.5f * screenSize.X, (1f - ndcY) * 0.5f * screenSize.Y, local.Z);
    }
}
