using System.Numerics;
using Velmora.Platform.Core;

namespace Velmora.Platform.Render;

/// <summary>A perspective camera looking along its transform's forward (+Z) axis.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float Near { get; set; } = 0.3f;
    public float Far { get; set; } = 1000f;
    public Color ClearColor { get; set; } = new(0.55f, 0.75f, 0.95f);

    /// <summary>The camera the game and the host draw with: the first active camera tagged "MainCamera".</summary>
    public static Camera? Main
    {
        get
        {
            foreach (var cam in Engine.Current.FindObjectsOfType<Camera>())
                if (cam.Tag == "MainCamera") return cam;
            return null;
        }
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
}
