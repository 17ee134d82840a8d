using System.Numerics;
using Velmora.Controller;
using Velmora.Platform.Core;
using Velmora.Platform.Render;

namespace Velmora.Run;

/// <summary>
/// Shakes the picture once at the landing: a small shake for a safe landing, a larger one for a
/// miss. Only the camera's drawn pose moves (<see cref="Camera.DrawOffset"/>), so the poses the run
/// tweens the camera to are untouched. The shake is a fixed damped wobble, so it draws nothing from
/// the game's random source and a seeded session replays the same.
/// </summary>
[TemplateComponent]
public sealed class CameraShake : Behaviour
{
    public const float SAFE_AMPLITUDE = 0.12f;
    public const float MISS_AMPLITUDE = 0.4f;
    public const float SAFE_SECONDS = 0.35f;
    public const float MISS_SECONDS = 0.6f;

    [TemplateField] public PlayerController? Player { get; set; }

    private Camera? camera;
    private bool started;
    private float amplitude;
    private float seconds;
    private float elapsed;

    protected override void OnCreate() => camera = GetComponent<Camera>();

    protected override void OnFrame()
    {
        if (camera == null) return;
        if (!started && Player is { LandedSafely: { } safe })
        {
            started = true;
            amplitude = safe ? SAFE_AMPLITUDE : MISS_AMPLITUDE;
            seconds = safe ? SAFE_SECONDS : MISS_SECONDS;
        }
        if (!started || elapsed >= seconds) return;
        elapsed += Engine.Time.UnscaledDeltaTime;
        camera.DrawOffset = Offset(amplitude, seconds, elapsed);
    }

    /// <summary>The shake's offset <paramref name="t"/> seconds in: a wobble dying away to exactly zero at its end.</summary>
    public static Vector3 Offset(float amplitude, float seconds, float t)
    {
        if (t >= seconds) return Vector3.Zero;
        var left = 1f - t / seconds;
        var a = amplitude * left * left;
        return new Vector3(a * MathF.Sin(t * 2f * MathF.PI * 13f), a * MathF.Sin(t * 2f * MathF.PI * 17f + 1.3f), 0f);
    }
}
