using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Velmora.Platform.Core;

namespace Velmora.Platform.Physics;

/// <summary>
/// The engine's physics: keeps a Jitter world in step with the rigidbodies and colliders of the
/// scene. Each fixed step pushes changed transforms to bodies, steps the world, pulls the bodies
/// back into their transforms and delivers contacts and triggers to the behaviours.
/// </summary>
public sealed partial class PhysicsWorld : IPhysicsSimulation, IComponentSystem, IDisposable
{
    private readonly Engine engine;
    private readonly World world;
    private readonly List<Rigidbody> bodies = [];
    private readonly List<Collider> colliders = [];
    private readonly Dictionary<ulong, Collider> byShape = [];
    private readonly Action<Arbiter> onBeginCollide;
    private readonly Action<Arbiter> onEndCollide;
    private bool membershipChanged;

    private PhysicsWorld(Engine engine)
    {
        this.engine = engine;
        world = new World
        {
            Gravity = new JVector(0f, -9.81f, 0f),
            AllowDeactivation = false,
            SubstepCount = 1,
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

    /// <summary>Steps taken so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>Attaches a physics world to the engine's physics slot, taking in the bodies and colliders already there.</summary>
    public static PhysicsWorld Install(Engine engine)
    {
        if (engine.Physics is PhysicsWorld existing) return existing;
        var physics = new PhysicsWorld(engine);
        engine.Physics = physics;
        foreach (var obj in engine.Objects)
            foreach (var c in obj.Components)
                physics.OnComponentChanged(c, ComponentChange.Activated);
        return physics;
    }

    /// <summary>The physics world of this engine, or null when none is installed.</summary>
    public static PhysicsWorld? Of(Engine engine) => engine.Physics as PhysicsWorld;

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
        StepCount++;
        PullFromWorld();
        DispatchContacts();
        DispatchTriggers();
    }

    /// <summary>Sets each body's drawn pose between its last two steps; <paramref name="fraction"/> is how far the frame is past the last step (0..1).</summary>
    public void UpdateRenderPoses(float fraction)
    {
        fraction = Math.Clamp(fraction, 0f, 1f);
        foreach (var rb in bodies)
        {
            if (rb.Body == null) continue;
            rb.drawPosition = Vector3.Lerp(rb.previousPosition, rb.currentPosition, fraction);
            rb.drawRotation = Quaternion.Slerp(rb.previousRotation, rb.currentRotation, fraction);
        }
    }

    public void Dispose() => world.Dispose();

    internal static Vector3 ToVector(in JVector v) => new(v.X, v.Y, v.Z);
    internal static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);
    internal static Quaternion ToQuaternion(in JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
    internal static JQuaternion ToJ(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
}
