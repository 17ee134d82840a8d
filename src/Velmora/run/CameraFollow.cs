using Velmora.Platform.Core;

namespace Velmora.Run;

/// <summary>
/// Keeps a camera rig on its target's position (never its rotation), so the camera under it can
/// be moved and turned in the rig's space while the skier tumbles and spins. Follows where the
/// target is drawn, so slow motion stays smooth. Past the lip the rig leans with the landing hill
/// under the target: the camera's pose in the rig then stands above the slope and looks along it,
/// so a camera behind the skier never sinks under a steep landing hill and the ground stays in view.
/// </summary>
[TemplateComponent]
public sealed class CameraFollow : Behaviour
{
    /// <summary>How fast the rig's lean catches up with the slope: about 1/e of the gap is left after 1/this seconds.</summary>
    public const float LEAN_RATE = 4f;

    [TemplateField] public Transform? Target { get; set; }

    /// <summary>The rig's lean now, in degrees below the horizontal.</summary>
    public float LeanDegrees { get; private set; }

    private SkiHill? hill;

    protected override void OnStart() => Follow();

    protected override void OnFrame()
    {
        Follow();
        Lean(Engine.Time.DeltaTime);
    }

    public void Follow()
    {
        if (Target == null || Target.GameObject.IsDestroyed) return;
        var at = Target.HasRenderPose ? Target.RenderWorldMatrix.Translation : Target.Position;
        if (Transform.Position != at) Transform.Position = at;
    }

    private void Lean(float seconds)
    {
        if (Target == null || Target.GameObject.IsDestroyed) return;
        if (hill == null || hill.IsDestroyed) hill = SkiHill.Current;
        var slope = hill?.LandingAngleAt(Transform.Position.Z) ?? 0f;
        LeanDegrees += (slope - LeanDegrees) * (1f - MathF.Exp(-LEAN_RATE * seconds));
        var lean = EulerMath.FromEuler(LeanDegrees, 0f, 0f);
        if (Transform.Rotation != lean) Transform.Rotation = lean;
    }
}
