using System.Numerics;
using Velmora.Platform.Core;

namespace Velmora.Platform.Physics;

/// <summary>
/// Makes its object a simulated body. Colliders on the object and its children move with it.
/// Game logic reads the simulated pose from the transform; <see cref="RenderPosition"/> and
/// <see cref="RenderRotation"/> hold the pose interpolated between the last two steps for drawing.
/// </summary>
[TemplateComponent]
public sealed class Rigidbody : Component
{
    private float mass = 1f;
    private float drag;
    private float angularDrag = 0.05f;
    private Vector3 velocity;
    private Vector3 angularVelocity;

    [TemplateField]
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "mass must be a positive number");
            mass = value;
            Dirty = true;
        }
    }

    /// <summary>Linear drag d: each step keeps 1 − min(1, d × step) of the velocity.</summary>
    [TemplateField]
    public float Drag
    {
        get => drag;
        set { drag = NonNegative(value, "drag"); Dirty = true; }
    }

    [TemplateField]
    public float AngularDrag
    {
        get => angularDrag;
        set { angularDrag = NonNegative(value, "angular drag"); Dirty = true; }
    }

    [TemplateField] public bool UseGravity { get => gravityOn; set { gravityOn = value; Dirty = true; } }

    /// <summary>A kinematic body is moved by its transform only and pushes dynamic bodies without being pushed.</summary>
    [TemplateField] public bool IsKinematic { get => kinematic; set { kinematic = value; Dirty = true; } }

    [TemplateField] public RigidbodyConstraints Constraints { get => frozen; set { frozen = value; Dirty = true; velocity = Mask(velocity, false); angularVelocity = Mask(angularVelocity, true); } }

    public Vector3 Velocity
    {
        get => Body != null ? PhysicsWorld.ToVector(Body.Velocity) : velocity;
        set
        {
            velocity = Mask(value, false);
            if (Body != null) Body.Velocity = PhysicsWorld.ToJ(velocity);
        }
    }

    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 AngularVelocity
    {
        get => Body != null ? PhysicsWorld.ToVector(Body.AngularVelocity) : angularVelocity;
        set
        {
            angularVelocity = Mask(value, true);
            if (Body != null) Body.AngularVelocity = PhysicsWorld.ToJ(angularVelocity);
        }
    }

    /// <summary>The pose to draw: between the last two steps, or the transform's pose when not simulated.</summary>
    public Vector3 RenderPosition
    {
        get
        {
            if (Body == null) return Transform.Position;
            World!.EnsureRenderPoses();
            return drawPosition;
        }
    }

    public Quaternion RenderRotation
    {
        get
        {
            if (Body == null) return Transform.Rotation;
            World!.EnsureRenderPoses();
            return drawRotation;
        }
    }

    /// <summary>
    /// Forces add up until the next step, which applies and clears them; impulses change the
    /// velocity now. A kinematic body ignores both.
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!float.IsFinite(force.X + force.Y + force.Z)) throw new ArgumentOutOfRangeException(nameof(force), force, "force must be finite");
        if (kinematic) return;
        if (mode == ForceMode.Impulse) Velocity += force / mass;
        else PendingForce += force;
    }

    internal bool gravityOn = true;
    internal bool kinematic;
    internal RigidbodyConstraints frozen;
    internal PhysicsWorld? World;
    internal Jitter2.Dynamics.RigidBody? Body;
    internal Vector3 PendingForce;
    internal bool Dirty = true;
    internal int SyncedVersion = -1;
    internal int ColliderCount;
    internal Vector3 previousPosition, currentPosition, drawPosition;
    internal Quaternion previousRotation = Quaternion.Identity, currentRotation = Quaternion.Identity, drawRotation = Quaternion.Identity;

    internal Vector3 StoredVelocity => velocity;
    internal Vector3 StoredAngularVelocity => angularVelocity;

    internal Vector3 Mask(Vector3 v, bool angular)
    {
        var shift = angular ? 4 : 1;
        var c = (int)frozen >> shift;
        if ((c & 1) != 0) v.X = 0f;
        if ((c & 2) != 0) v.Y = 0f;
        if ((c & 4) != 0) v.Z = 0f;
        return v;
    }

    internal override void RunCreate() => PhysicsWorld.Of(GameObject.Engine)?.Register(this);

    internal override void RunDestroyed() => World?.Unregister(this);

    private static float NonNegative(float value, string what) =>
        value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, what + " must be a number of at least 0");
}
