using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Velmora.Platform.Core;

namespace Velmora.Platform.Physics;

/// <summary>
/// The engine's physics: keeps a Jitter world in step with the rigidbodies and colliders of the
/// scene. Each fixed step pushes changed transforms to bodies, steps the world, pulls the bodies
/// back into their transforms and delivers contacts and triggers to the behaviours.
/// </summary>
public sealed partial class PhysicsWorld : IFixedStepSystem, IFrameSystem, IComponentSystem, IDisposable
{
    private readonly Engine engine;
    private readonly World world;
    private readonly List<Rigidbody> bodies = [];
    private readonly List<Collider> colliders = [];
    private readonly Dictionary<ulong, Collider> byShape = [];
    private readonly Action<Arbiter> onBeginCollide;
    private readonly Action<Arbiter> onEndCollide;
    private bool membershipChanged;
    private double simulatedTime;
    private int posesFrame = -1;

    private PhysicsWorld(Engine engine)
    {
        this.engine = engine;
        world = new World
        {
            Gravity = new JVector(0f, -9.81f, 0f),
            AllowDeactivation = false,
            SubstepCount = 1,
            // One or two bodies on static ground: fewer iterations than the default (6, 4) hold them
            // just as well and cut the step by about a third.
            SolverIterations = (4, 2),
            // The regular solver takes contacts in the order they were made, which follows a pair
            // table hashed with a seed new to every process: the last bits of each pose, and so a
            // landing a metre off, changed from one launch of a replay to the next. This one sorts
            // them by shape first, which for the few contacts of a step costs no measurable time.
            SolveMode = SolveMode.Deterministic
        };
        world.NarrowPhaseFilter = new TriggerFilter(this, world.NarrowPhaseFilter);
        onBeginCollide = OnBeginCollide;
        onEndCollide = OnEndCollide;
    }

    /// <summary>Gravity of every body with <see cref="Rigidbody.UseGravity"/>.</summary>
    public Vector3 Gravity
    {
        get => ToVector(world.Gravity);
        set => world.Gravity = ToJ(value);
    }

    /// <summary>The registered rigidbodies (live or waiting for their object to become active).</summary>
    public IReadOnlyList<Rigidbody> Bodies => bodies;

    /// <summary>Bodies the world simulates each step: static colliders sleep, so this counts the moving ones.</summary>
    internal int AwakeBodyCount => world.RigidBodies.Active.Length - (world.NullBody.IsActive ? 1 : 0);

    /// <summary>Steps taken so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>Adds a physics world to the engine (once); the engine hands it the bodies and colliders already there.</summary>
    public static PhysicsWorld Install(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.GetOrAddSystem(static e => new PhysicsWorld(e) { simulatedTime = e.Time.Time });
    }

    /// <summary>The physics world of this engine, or null when none is installed.</summary>
    public static PhysicsWorld? Of(Engine engine) => engine.GetSystem<PhysicsWorld>();

    /// <summary>Drawn poses are set last in the frame, after game code has had its say about the bodies.</summary>
    public FramePhase Phase => FramePhase.EndOfFrame;

    public void Update(Engine engine)
    {
        UpdateRenderPoses();
        foreach (var rb in bodies)
        {
            if (rb.Body == null || rb.IsDestroyed) rb.Transform.ClearRenderPose();
            else rb.Transform.SetRenderPose(rb.drawPosition, rb.drawRotation);
        }
    }

    public void OnComponentChanged(Component component, ComponentChange change)
    {
        switch (component)
        {
            case Rigidbody rb when change == ComponentChange.Destroyed: Unregister(rb); break;
            case Collider c when change == ComponentChange.Destroyed: Unregister(c); break;
            case Rigidbody rb: Register(rb); break;
            case Collider c: Register(c); break;
        }
        // Activation and deactivation are read from the objects at the next step.
        membershipChanged = true;
    }

    internal void Register(Rigidbody rb)
    {
        if (rb.World == this || rb.IsDestroyed) return;
        rb.World = this;
        bodies.Add(rb);
        membershipChanged = true;
    }

    internal void Register(Collider c)
    {
        if (c.World == this || c.IsDestroyed) return;
        c.World = this;
        colliders.Add(c);
        membershipChanged = true;
    }

    internal void Unregister(Rigidbody rb)
    {
        if (rb.World != this) return;
        RemoveBody(rb);
        bodies.Remove(rb);
        rb.World = null;
        membershipChanged = true;
    }

    internal void Unregister(Collider c)
    {
        if (c.World != this) return;
        Detach(c);
        colliders.Remove(c);
        c.World = null;
        membershipChanged = true;
    }

    public void Step(float seconds)
    {
        PushToWorld(seconds);
        world.Step(seconds, multiThread: false);
        TakeArbiterEvents();
        StepCount++;
        simulatedTime += seconds;
        PullFromWorld();
        DispatchContacts();
        DispatchTriggers();
    }

    /// <summary>
    /// How far this frame's game time lies past the last step, in steps (0..1): the game time the
    /// engine has not yet stepped. A backlog the engine dropped is dropped here too.
    /// </summary>
    public float FrameFraction
    {
        get
        {
            var ahead = engine.Time.Time - simulatedTime;
            if (ahead > GameTime.FixedStep) simulatedTime = engine.Time.Time - GameTime.FixedStep;
            return (float)Math.Clamp(ahead / GameTime.FixedStep, 0.0, 1.0);
        }
    }

    /// <summary>Sets the drawn poses for this frame from <see cref="FrameFraction"/>.</summary>
    public void UpdateRenderPoses() => UpdateRenderPoses(FrameFraction);

    /// <summary>Sets each body's drawn pose between its last two steps; <paramref name="fraction"/> is how far the frame is past the last step (0..1).</summary>
    public void UpdateRenderPoses(float fraction)
    {
        posesFrame = engine.Time.FrameCount;
        fraction = Math.Clamp(fraction, 0f, 1f);
        foreach (var rb in bodies)
        {
            if (rb.Body == null) continue;
            var position = Vector3.Lerp(rb.previousPosition, rb.currentPosition, fraction);
            var rotation = Quaternion.Slerp(rb.previousRotation, rb.currentRotation, fraction);
            var t = rb.Transform;
            if (t.Version != rb.SyncedVersion)
            {
                // Game code moved or turned the body since the last step: show that change at once,
                // on top of the in-between pose, instead of only from the next step.
                position += t.Position - rb.currentPosition;
                rotation = Quaternion.Normalize(t.Rotation * Quaternion.Inverse(rb.currentRotation) * rotation);
            }
            rb.drawPosition = position;
            rb.drawRotation = rotation;
        }
    }

    public void Dispose() => world.Dispose();

    /// <summary>Drawn poses are brought up to the frame on first read in it, so readers need no frame hook of their own.</summary>
    internal void EnsureRenderPoses()
    {
        if (posesFrame != engine.Time.FrameCount) UpdateRenderPoses();
    }

    internal static Vector3 ToVector(in JVector v) => new(v.X, v.Y, v.Z);
    internal static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);
    internal static Quaternion ToQuaternion(in JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
    internal static JQuaternion ToJ(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
}
