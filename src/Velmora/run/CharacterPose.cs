using System.Numerics;
using Velmora.Platform.Animation;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;
using Velmora.Platform.Render;

namespace Velmora.Run;

/// <summary>
/// Poses a character built from shapes from its animator's current state: the hips rise and
/// sink (the legs bend to keep the feet on the skis), the torso leans, the arms swing, the skis
/// tip, the whole figure tumbles; an umbrella opens and closes. Each state's pose is reached by
/// a short blend, on game time, so slow motion slows it too. A figure kept on the hill lies with
/// the slope once it has landed, and is raised where a drawn part would sink into the snow.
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

    /// <summary>
    /// Draws the figure on the stage's hill: the body's collider after a landing is a small level
    /// box, while the drawn body tips, sprawls and flails well beyond it.
    /// </summary>
    [TemplateField] public bool KeepOnHill { get; set; }

    // Beyond this height over the snow no drawn part can reach it: the figure is under 2 m tall.
    private const float Reach = 2.5f;

    // How fast a lift that is no longer needed settles back, per second (as BlendRate).
    private const float LiftSettleRate = 4f;

    private Pose current = Pose.Of("idle");
    private float canopyOpen = 1f;
    private float clock;
    private Vector3? figureRest;
    private float withSlope;
    private float lift;
    private SkiHill? hill;
    private bool hillSought;
    private ShapeRenderer[]? drawn;
    private Vector3[][]? points;
    private (Vector3 Min, Vector3 Max)[]? bounds;
    private Matrix4x4[]? matrices;
    private (float Deepest, int Shape)[]? order;
    private Rigidbody? body;
    private bool bodySought;

    /// <summary>A state to show in place of the animator's: a figure that replays recorded states has none of its own.</summary>
    public string? ShownState { get; set; }

    /// <summary>The pose the figure is blending towards now.</summary>
    public Pose Target => Pose.Of(ShownState ?? Animator?.CurrentState ?? "idle");

    /// <summary>The pose the figure shows now.</summary>
    public Pose Current => current;

    protected override void OnStart() => Apply(snap: true);

    protected override void OnFrame() => Apply(snap: false);

    private void Apply(bool snap)
    {
        var dt = Engine.Time.DeltaTime;
        clock += dt;
        var k = snap ? 1f : 1f - MathF.Exp(-BlendRate * dt);
        current = Pose.Lerp(current, Target, k);
        var openTarget = UmbrellaAnimator == null || UmbrellaAnimator.CurrentState != "closed" ? 1f : 0f;
        canopyOpen = snap ? openTarget : canopyOpen + (openTarget - canopyOpen) * (1f - MathF.Exp(-10f * dt));

        var p = current;
        // A tumbling figure flails its arms.
        var flail = p.Flail * MathF.Sin(clock * 14f) * 35f;
        Turn(Figure, Rot(0f, 0f, p.Tumble));
        Move(Hips, new Vector3(0f, p.HipHeight, 0f));
        Turn(Torso, Rot(p.Lean, 0f, 0f));
        Turn(ArmLeft, Rot(p.ArmSwing + flail, 0f, -p.ArmSpread));
        Turn(ArmRight, HoldsUmbrella ? Rot(175f - p.Lean, 0f, 8f) : Rot(p.ArmSwing - flail, 0f, p.ArmSpread));
        var (thigh, knee) = Legs(p.HipHeight);
        Turn(LegLeft, Rot(thigh + p.Stride, 0f, 0f));
        Turn(LegRight, Rot(thigh - p.Stride, 0f, 0f));
        Turn(ShinLeft, Rot(knee, 0f, 0f));
        Turn(ShinRight, Rot(knee, 0f, 0f));
        Turn(Skis, Rot(-p.SkiTip, 0f, 0f));
        if (Canopy != null)
        {
            var scale = new Vector3(0.22f + 1.68f * canopyOpen, 0.95f - 0.45f * canopyOpen, 0.22f + 1.68f * canopyOpen);
            if (!Same(Canopy.LocalScale, scale)) Canopy.LocalScale = scale;
        }
        if (KeepOnHill && Figure != null) KeepFigureOnHill(Figure, dt, snap);
    }

    // A part set to where it already is would still count as changed, with every part below it, for
    // each reader of the figure that frame; a settled pose is most of a run. Compared bit for bit,
    // so a part is left alone only when setting it would store the very same numbers.
    private static void Turn(Transform? part, Quaternion rotation)
    {
        if (part != null && !Same(part.LocalRotation, Quaternion.Normalize(rotation))) part.LocalRotation = rotation;
    }

    private static void Move(Transform? part, Vector3 position)
    {
        if (part != null && !Same(part.LocalPosition, position)) part.LocalPosition = position;
    }

    private static bool Same(Quaternion a, Quaternion b) => Same(new Vector3(a.X, a.Y, a.Z), new Vector3(b.X, b.Y, b.Z)) && Bits(a.W) == Bits(b.W);

    private static bool Same(Vector3 a, Vector3 b) => Bits(a.X) == Bits(b.X) && Bits(a.Y) == Bits(b.Y) && Bits(a.Z) == Bits(b.Z);

    private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);

    /// <summary>The states of a figure in flight, off the in-run.</summary>
    public static bool IsAirborne(string? state) => state is "jump" or "inAir" or "in air";

    /// <summary>The states of a figure that has come down on the landing hill and stands or lies on it.</summary>
    public static bool IsLanded(string? state) =>
        state is "safeLanding" or "safe landing" or "missLanding" or "miss landing" or "clear";

    // The figure's own pose is set about its feet on a level root; this turns it about the feet to
    // the slope under them once landed, then raises it as far as its lowest drawn point sank.
    private void KeepFigureOnHill(Transform figure, float dt, bool snap)
    {
        figureRest ??= figure.LocalPosition;
        var parent = figure.Parent;
        if (parent == null) return;
        if (hill == null || hill.IsDestroyed)
        {
            // Sought once, in the first frame: the stage is made as the run starts, and a scene without one stays so.
            if (snap || (hillSought && hill == null)) return;
            hillSought = true;
            hill = SkiHill.Current;
            if (hill == null) return;
        }

        var state = Animator?.CurrentState;
        var landed = IsLanded(state);
        var k = snap ? 1f : 1f - MathF.Exp(-BlendRate * dt);
        withSlope += ((landed ? 1f : 0f) - withSlope) * k;
        // On the in-run (and the top screen) the body's collider tilts with the slope and holds the
        // figure on it: the pose stands as set.
        if (!landed && !IsAirborne(state) && withSlope == 0f && lift == 0f)
        {
            if (figure.LocalPosition != figureRest.Value) figure.LocalPosition = figureRest.Value;
            return;
        }
        var parentWorld = DrawnMatrix(parent);
        var world = Matrix4x4.CreateFromQuaternion(figure.LocalRotation) * Matrix4x4.CreateTranslation(figureRest.Value) * parentWorld;
        var feet = world.Translation;
        world *= Matrix4x4.CreateRotationX(hill.LandingAngleAt(feet.Z) * withSlope * MathF.PI / 180f, feet);

        // How far the lowest drawn point lies under the snow (negative: over it).
        var sunk = float.MinValue;
        var origin = hill.Transform.Position;
        if (feet.Y - (origin.Y + hill.Profile.HeightAt(feet.Z - origin.Z)) < Reach)
        {
            if (drawn == null) GatherDrawn(figure);
            sunk = DeepestPoint(figure, world, hill.Profile, origin);
        }
        // A landed figure is brought down onto the snow too (its level collider stands off a slope);
        // one in the air is only kept out of it.
        var need = landed && sunk > float.MinValue ? sunk : MathF.Max(0f, sunk);
        // Up at once, down slowly: a flailing arm that touches the snow props the body rather than bouncing it.
        lift = need >= lift || snap ? need : lift + (need - lift) * (1f - MathF.Exp(-LiftSettleRate * dt));
        Place(figure, lift != 0f ? world * Matrix4x4.CreateTranslation(0f, lift, 0f) : world, parentWorld);
    }

    // How far the figure's lowest drawn point lies under the snow: the most any vertex sinks. A shape
    // whose bounding box cannot sink as far as a shape already counted is passed over, and the
    // shapes are taken deepest box first, so of a figure standing on its skis only the skis are read.
    private float DeepestPoint(Transform figure, in Matrix4x4 world, HillProfile profile, Vector3 origin)
    {
        var count = 0;
        for (var i = 0; i < drawn!.Length; i++)
        {
            if (!drawn[i].IsActiveAndEnabled) continue;
            var m = Chain(drawn[i].Transform, figure) * world;
            matrices![i] = m;
            var (low, near, far) = WorldBounds(bounds![i], m);
            var deepest = origin.Y + profile.HighestBetween(near - origin.Z, far - origin.Z) - low;
            // Kept in order, deepest first: a figure has a few dozen shapes.
            var at = count++;
            for (; at > 0 && order![at - 1].Deepest < deepest; at--) order[at] = order[at - 1];
            order![at] = (deepest, i);
        }

        var sunk = float.MinValue;
        var cursor = default(HillProfile.Cursor);
        for (var k = 0; k < count; k++)
        {
            var (deepest, i) = order![k];
            // The box's bound and the vertices' own heights round differently; a centimetre covers that many times over.
            if (deepest + BoundSlack < sunk) break;
            var m = matrices![i];
            foreach (var v in points![i])
            {
                var p = Vector3.Transform(v, m);
                sunk = MathF.Max(sunk, origin.Y + profile.HeightAt(p.Z - origin.Z, ref cursor) - p.Y);
            }
        }
        return sunk;
    }

    private const float BoundSlack = 0.01f;

    // The lowest height and the z range that a mesh's box spans under a matrix.
    private static (float Low, float Near, float Far) WorldBounds(in (Vector3 Min, Vector3 Max) box, in Matrix4x4 m)
    {
        float low = float.MaxValue, near = float.MaxValue, far = float.MinValue;
        for (var c = 0; c < 8; c++)
        {
            var corner = new Vector3((c & 1) == 0 ? box.Min.X : box.Max.X, (c & 2) == 0 ? box.Min.Y : box.Max.Y, (c & 4) == 0 ? box.Min.Z : box.Max.Z);
            var p = Vector3.Transform(corner, m);
            low = MathF.Min(low, p.Y);
            near = MathF.Min(near, p.Z);
            far = MathF.Max(far, p.Z);
        }
        return (low, near, far);
    }

    // The figure's drawn shapes (merged by their groups by now), their meshes' vertices and the box around each.
    private void GatherDrawn(Transform figure)
    {
        var shapes = new List<ShapeRenderer>();
        var vertices = new List<Vector3[]>();
        foreach (var shape in figure.GameObject.GetComponentsInChildren<ShapeRenderer>(includeInactive: true))
        {
            if (!MeshLibrary.TryGet(shape.Mesh, out var mesh) || mesh.Positions.Length == 0) continue;
            shapes.Add(shape);
            vertices.Add(mesh.Positions);
        }
        drawn = [.. shapes];
        points = [.. vertices];
        bounds = new (Vector3, Vector3)[points.Length];
        for (var i = 0; i < points.Length; i++)
        {
            var (min, max) = (points[i][0], points[i][0]);
            foreach (var v in points[i]) (min, max) = (Vector3.Min(min, v), Vector3.Max(max, v));
            bounds[i] = (min, max);
        }
        matrices = new Matrix4x4[points.Length];
        order = new (float, int)[points.Length];
    }

    // The local matrices from a transform up to (not including) an ancestor, multiplied together.
    private static Matrix4x4 Chain(Transform t, Transform ancestor)
    {
        var m = Matrix4x4.Identity;
        for (var p = t; p != null && p != ancestor; p = p.Parent) m *= p.LocalMatrix;
        return m;
    }

    // Where a transform is drawn this frame. The physics sets the drawn poses of bodies last in the
    // frame, so a frame hook asks the body for this frame's pose rather than reading last frame's.
    private Matrix4x4 DrawnMatrix(Transform t)
    {
        if (!bodySought)
        {
            bodySought = true;
            for (var p = t; p != null && body == null; p = p.Parent) body = p.GameObject.GetComponent<Rigidbody>();
        }
        if (body == null || body.IsDestroyed) return t.RenderWorldMatrix;
        var b = body.Transform;
        return Chain(t, b) * Matrix4x4.CreateScale(b.LossyScale) * Matrix4x4.CreateFromQuaternion(body.RenderRotation) * Matrix4x4.CreateTranslation(body.RenderPosition);
    }

    private static void Place(Transform t, in Matrix4x4 world, in Matrix4x4 parentWorld)
    {
        if (!Matrix4x4.Invert(parentWorld, out var toParent)) return;
        if (!Matrix4x4.Decompose(world * toParent, out _, out var rotation, out var position)) return;
        t.LocalRotation = rotation;
        t.LocalPosition = position;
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
