using System.Numerics;
using Velmora.Platform.Animation;
using Velmora.Platform.Core;

namespace Velmora.Run;

/// <summary>
/// Poses a character built from shapes from its animator's current state: the hips rise and
/// sink (the legs bend to keep the feet on the skis), the torso leans, the arms swing, the skis
/// tip, the whole figure tumbles; an umbrella opens and closes. Each state's pose is reached by
/// a short blend, on game time, so slow motion slows it too.
/// </summary>
[TemplateComponent]
public sealed class CharacterPose : Behaviour
{
    private const float ThighLength = 0.48f;
    private const float ShinLength = 0.45f;
    private const float FootHeight = 0.1f;

    [TemplateField] public Animator? Animator { get; set; }
    [TemplateField] public Animator? UmbrellaAnimator { get; set; }
    [TemplateField] public Transform? Figure { get; set; }
    [TemplateField] public Transform? Hips { get; set; }
    [TemplateField] public Transform? Torso { get; set; }
    [TemplateField] public Transform? ArmLeft { get; set; }
    [TemplateField] public Transform? ArmRight { get; set; }
    [TemplateField] public Transform? LegLeft { get; set; }
    [TemplateField] public Transform? LegRight { get; set; }
    [TemplateField] public Transform? ShinLeft { get; set; }
    [TemplateField] public Transform? ShinRight { get; set; }
    [TemplateField] public Transform? Skis { get; set; }
    [TemplateField] public Transform? Canopy { get; set; }

    /// <summary>The right hand holds an umbrella up whatever the state.</summary>
    [TemplateField] public bool HoldsUmbrella { get; set; }

    /// <summary>How fast a pose is reached: the share of the way covered per second is 1 − e^(−rate).</summary>
    [TemplateField] public float BlendRate { get; set; } = 12f;

    private Pose current = Pose.Of("idle");
    private float canopyOpen = 1f;
    private float clock;

    /// <summary>The pose the figure is blending towards now.</summary>
    public Pose Target => Pose.Of(Animator?.CurrentState ?? "idle");

    /// <summary>The pose the figure shows now.</summary>
    public Pose Current => current;

    protected internal override void OnStart() => Apply(snap: true);

    protected internal override void OnFrame() => Apply(snap: false);

    private void Apply(bool snap)
    {
        var dt = Engine.Current.Time.DeltaTime;
        clock += dt;
        var k = snap ? 1f : 1f - MathF.Exp(-BlendRate * dt);
        current = Pose.Lerp(current, Target, k);
        var openTarget = UmbrellaAnimator == null || UmbrellaAnimator.CurrentState != "closed" ? 1f : 0f;
        canopyOpen = snap ? openTarget : canopyOpen + (openTarget - canopyOpen) * (1f - MathF.Exp(-10f * dt));

        var p = current;
        // A tumbling figure flails its arms.
        var flail = p.Flail * MathF.Sin(clock * 14f) * 35f;
        if (Figure != null) Figure.LocalRotation = Rot(0f, 0f, p.Tumble);
        if (Hips != null) Hips.LocalPosition = new Vector3(0f, p.HipHeight, 0f);
        if (Torso != null) Torso.LocalRotation = Rot(p.Lean, 0f, 0f);
        if (ArmLeft != null) ArmLeft.LocalRotation = Rot(p.ArmSwing + flail, 0f, -p.ArmSpread);
        if (ArmRight != null)
            ArmRight.LocalRotation = HoldsUmbrella ? Rot(175f - p.Lean, 0f, 8f) : Rot(p.ArmSwing - flail, 0f, p.ArmSpread);
        var (thigh, knee) = Legs(p.HipHeight);
        if (LegLeft != null) LegLeft.LocalRotation = Rot(thigh + p.Stride, 0f, 0f);
        if (LegRight != null) LegRight.LocalRotation = Rot(thigh - p.Stride, 0f, 0f);
        if (ShinLeft != null) ShinLeft.LocalRotation = Rot(knee, 0f, 0f);
        if (ShinRight != null) ShinRight.LocalRotation = Rot(knee, 0f, 0f);
        if (Skis != null) Skis.LocalRotation = Rot(-p.SkiTip, 0f, 0f);
        if (Canopy != null) Canopy.LocalScale = new Vector3(0.22f + 1.68f * canopyOpen, 0.95f - 0.45f * canopyOpen, 0.22f + 1.68f * canopyOpen);
    }

    /// <summary>Thigh and knee angles (degrees) that put the feet on the skis with the hips at <paramref name="hipHeight"/>.</summary>
    public static (float Thigh, float Knee) Legs(float hipHeight)
    {
        var d = Math.Clamp(hipHeight - FootHeight, 0.25f, ThighLength + ShinLength - 1e-3f);
        var a = MathF.Acos(Math.Clamp((ThighLength * ThighLength + d * d - ShinLength * ShinLength) / (2f * ThighLength * d), -1f, 1f));
        var b = MathF.Acos(Math.Clamp((ThighLength * ThighLength + ShinLength * ShinLength - d * d) / (2f * ThighLength * ShinLength), -1f, 1f));
        // The knee goes forward (+z): the thigh turns back about x, the shin forward again.
        return (-a * 180f / MathF.PI, (MathF.PI - b) * 180f / MathF.PI);
    }

    private static Quaternion Rot(float x, float y, float z) => EulerMath.FromEuler(new Vector3(x, y, z));
}

/// <summary>
/// One body pose, angles in degrees: hip height above the skis, forward lean of the torso, arms swung
/// back (negative: forward), arms spread sideways, legs' stride, ski tips raised, a sideways tumble, and
/// how hard the arms flail (0 to 1).
/// </summary>
public readonly record struct Pose(float HipHeight, float Lean, float ArmSwing, float ArmSpread, float Stride, float SkiTip, float Tumble, float Flail)
{
    public static Pose Of(string state) => state switch
    {
        "running" => new(0.86f, 28f, 25f, 12f, 0f, 0f, 0f, 0f),
        "crouched" => new(0.5f, 72f, 15f, 6f, 0f, 0f, 0f, 0f),
        "standing" => new(0.92f, 14f, 12f, 14f, 0f, 0f, 0f, 0f),
        "jump" => new(1.02f, 38f, 45f, 10f, 0f, 6f, 0f, 0f),
        "inAir" or "in air" => new(1.02f, 55f, 30f, 28f, 0f, 18f, 0f, 0f),
        "stopped" => new(0.98f, 0f, 0f, 40f, 0f, 0f, 0f, 0f),
        "safeLanding" or "safe landing" => new(0.74f, 18f, -10f, 62f, 14f, 0f, 0f, 0f),
        "missLanding" or "miss landing" => new(0.6f, 35f, -30f, 110f, 20f, -8f, 82f, 1f),
        "clear" => new(0.98f, -4f, 178f, 18f, 0f, 0f, 0f, 0f),
        _ => new(0.98f, 4f, 0f, 8f, 0f, 0f, 0f, 0f),
    };

    public static Pose Lerp(Pose a, Pose b, float t) => new(
        a.HipHeight + (b.HipHeight - a.HipHeight) * t, a.Lean + (b.Lean - a.Lean) * t, a.ArmSwing + (b.ArmSwing - a.ArmSwing) * t,
        a.ArmSpread + (b.ArmSpread - a.ArmSpread) * t, a.Stride + (b.Stride - a.Stride) * t, a.SkiTip + (b.SkiTip - a.SkiTip) * t,
        a.Tumble + (b.Tumble - a.Tumble) * t, a.Flail + (b.Flail - a.Flail) * t);
}
