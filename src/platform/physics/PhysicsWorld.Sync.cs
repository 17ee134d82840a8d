/*
 * Keeps game objects and the Jitter world in agreement around a physics step. PushToWorld makes or
 * removes Jitter bodies, attaches colliders to them or to static carriers, then writes changed
 * properties, poses, forces and shapes; PullFromWorld copies the resulting poses back to the
 * transforms. Both rely on transform version numbers: a version that differs from the one last
 * synced means something else moved the object. Detaching a collider is the common way to handle a
 * lost owner, a new mesh or a new mesh scale, because a later push attaches it again from its
 * current settings.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Velmora.Platform.Physics;

/// <summary>Where a collider lives in the Jitter world: on its rigidbody's body, or on a static body of its own.</summary>
internal sealed class ColliderAttachment
{
    /// <summary>
    /// Null for a collider on a static body; Carrier is then a body made for this collider alone
    /// and removed with it.
    /// </summary>
    public Rigidbody? Body;
    public RigidBody Carrier = null!;
    public readonly List<RigidBodyShape> Shapes = [];
    public BoxShape? Box;
    /// <summary>
    /// Set only for a box on a rigidbody, where the box needs a pose relative to the body. A static
    /// box moves its carrier instead.
    /// </summary>
    public TransformedShape? Placed;
    /// <summary>
    /// Size, Offset and Orientation hold what was last written to the shape, so UpdateShape can
    /// tell a real change from a new version number.
    /// </summary>
    public Vector3 Size;
    public Vector3 Offset;
    public Quaternion Orientation = Quaternion.Identity;
    /// <summary>
    /// The world scale baked into a mesh's vertices; unused for boxes.
    /// </summary>
    public Vector3 Scale;
    public int SyncedVersion = -1;
}

public sealed partial class PhysicsWorld
{
    private const float Epsilon = 1e-6f;

    private void PushToWorld(float seconds)
    {
        // Copied and cleared before any work, so that a change flagged during this push, as
        // RemoveBody does, is still seen by the next one.
        var recheckOwners = membershipChanged;
        membershipChanged = false;

        // Bodies come first because OwnerOf accepts only a rigidbody that already has its Jitter
        // body; colliders attached before this would end up static.
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var live = !rb.IsDestroyed && rb.GameObject.ActiveInHierarchy;
            if (live && rb.Body == null) { CreateBody(rb); recheckOwners = true; }
            else if (!live && rb.Body != null) { RemoveBody(rb); recheckOwners = true; }
        }

        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var live = !c.IsDestroyed && c.GameObject.ActiveInHierarchy;
            var att = c.Attachment;
            if (!live)
            {
                if (att != null) Detach(c);
                continue;
            }
            // Finding the owner walks up the parents, so it is done only when bodies or membership
            // changed or the transform moved, which includes a possible new parent. A collider
            // detached here is attached to its new owner on the next line.
            if (att != null && (recheckOwners || att.SyncedVersion != c.Transform.Version) && OwnerOf(c) != att.Body) Detach(c);
            if (c.Attachment == null && !c.Unusable) TryAttach(c);
        }

        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var body = rb.Body;
            if (body == null) continue;
            if (rb.Dirty) ApplyProperties(rb);
            // Moved by game code: place the body there, with no smear from the old pose.
            if (rb.SyncedVersion != rb.Transform.Version) PlaceAtTransform(rb, body);
            if (rb.PendingForce != Vector3.Zero)
            {
                // Velocity gains force * seconds / mass: 10 N on 2 kg over 0.02 s adds 0.1 m/s. A
                // kinematic body drops the force, which is cleared either way so it acts for one
                // step only.
                if (!rb.kinematic)
                    body.Velocity = ToJ(rb.Mask(ToVector(body.Velocity) + rb.PendingForce * (seconds / rb.Mass), false));
                rb.PendingForce = Vector3.Zero;
            }
        }

        // Runs last, once owners are settled. A mesh whose scale changed is detached in here and
        // stays out until the next push attaches it.
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.Attachment != null) UpdateShape(c, c.Attachment);
        }
    }

    private void PullFromWorld()
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var body = rb.Body;
            if (body == null) continue;
            // The old current pose must be saved before it is overwritten; the pair spans the last
            // step.
            rb.previousPosition = rb.currentPosition;
            rb.previousRotation = rb.currentRotation;
            // Kinematic bodies too: one given a velocity moves by it, and its transform follows.
            var pos = ToVector(body.Position);
            var rot = Quaternion.Normalize(ToQuaternion(body.Orientation));
            rb.Transform.Position = pos;
            rb.Transform.Rotation = rot;
            // Read after the writes above, so the next push does not mistake them for a move by
            // game code and reset the remembered poses.
            rb.SyncedVersion = rb.Transform.Version;
            rb.currentPosition = pos;
            rb.currentRotation = rot;
        }
    }

    private Rigidbody? OwnerOf(Collider c)
    {
        // A mesh is static even when it sits below a rigidbody.
        if (c.IsMesh) return null;
        var rb = c.FindOwnerBody();
        return rb != null && rb.Body != null && rb.World == this ? rb : null;
    }

    private void CreateBody(Rigidbody rb)
    {
        var body = world.CreateRigidBody();
        body.Tag = rb;
        body.Friction = 0f;
        body.Restitution = 0f;
        body.BeginCollide += onBeginCollide;
        body.EndCollide += onEndCollide;
        rb.Body = body;
        PlaceAtTransform(rb, body);
        // ApplyProperties runs here with no colliders attached, so friction comes out as 0; Attach
        // calls it again for each collider the body gains.
        rb.Dirty = true;
        ApplyProperties(rb);
        body.Velocity = ToJ(rb.StoredVelocity);
        body.AngularVelocity = ToJ(rb.StoredAngularVelocity);
    }

    private void RemoveBody(Rigidbody rb)
    {
        var body = rb.Body;
        if (body == null) return;
        // Colliders it carried become static or wait for it to come back.
        for (var i = 0; i < colliders.Count; i++)
            if (colliders[i].Attachment?.Body == rb) Detach(colliders[i]);
        // The velocities are kept on the component so that CreateBody can restore them when the
        // object becomes active again.
        rb.Velocity = ToVector(body.Velocity);
        rb.AngularVelocity = ToVector(body.AngularVelocity);
        rb.Body = null;
        // Ends the touches still counted for this body while its arbiters can be matched to it.
        ForgetBody(body);
        world.Remove(body);
        membershipChanged = true;
    }

    private void ApplyProperties(Rigidbody rb)
    {
        var body = rb.Body!;
        rb.Dirty = false;
        body.MotionType = rb.kinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = rb.gravityOn;
        // Drag is per second and damping per step, capped at 1 so that it can at most stop the
        // body: drag 0.5 with a 0.02 s step gives 0.01.
        body.Damping = (Math.Min(1f, rb.Drag * Core.GameTime.FixedStep), Math.Min(1f, rb.AngularDrag * Core.GameTime.FixedStep));
        body.AllowedMotion = Allowed(rb.frozen);
        body.SetMassInertia(rb.Mass);
        // A Jitter body has one friction value, so the highest among its colliders wins: 0.1 and
        // 0.4 give 0.4.
        var friction = 0f;
        for (var i = 0; i < colliders.Count; i++)
            if (colliders[i].Attachment?.Body == rb) friction = Math.Max(friction, colliders[i].Friction);
        body.Friction = friction;
        // An axis may have just been frozen, so speed already held along it is masked too; false
        // selects the linear axes, true the angular ones.
        body.Velocity = ToJ(rb.Mask(ToVector(body.Velocity), false));
        body.AngularVelocity = ToJ(rb.Mask(ToVector(body.AngularVelocity), true));
    }

    private static MotionAxes Allowed(RigidbodyConstraints c)
    {
        // Starts from full freedom and removes each frozen axis: FreezeRotationX with
        // FreezeRotationZ leaves all movement and turning about Y.
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }

    /// <summary>A collider whose mesh cannot be found is reported once and left out, rather than failing every step.</summary>
    private void TryAttach(Collider c)
    {
        try { Attach(c); }
        catch (KeyNotFoundException e)
        {
            // Stops PushToWorld from trying again each step; giving the collider a different mesh
            // name clears it.
            c.Unusable = true;
            engine.HookFailed(c, "attach", e);
        }
    }

    private void Attach(Collider c)
    {
        // Looked up before anything is created, so a missing mesh throws without leaving a carrier
        // or a half-made attachment behind.
        var mesh = c is MeshCollider named ? PhysicsMeshes.Get(named.Mesh) : default;
        var owner = OwnerOf(c);
        var att = new ColliderAttachment { Body = owner };
        if (owner != null) att.Carrier = owner.Body!;
        else
        {
            var carrier = world.CreateRigidBody();
            carrier.MotionType = MotionType.Static;
            carrier.Friction = c.Friction;
            carrier.Restitution = 0f;
            carrier.BeginCollide += onBeginCollide;
            carrier.EndCollide += onEndCollide;
            att.Carrier = carrier;
        }
        c.Attachment = att;

        if (c is MeshCollider)
        {
            att.Scale = c.Transform.LossyScale;
            var (positions, indices) = mesh;
            var vertices = new JVector[positions.Length];
            // A body has position and rotation but no scale, so scale goes into the vertices, and
            // a later scale change needs a rebuild.
            for (var i = 0; i < positions.Length; i++) vertices[i] = ToJ(positions[i] * att.Scale);
            var triangles = new TriangleMesh(vertices, indices, true);
            foreach (var shape in TriangleShape.CreateAllShapes(triangles)) att.Shapes.Add(shape);
        }
        else
        {
            var box = (BoxCollider)c;
            att.Box = new BoxShape(ToJ(box.Size));
            att.Size = box.Size;
            if (owner != null)
            {
                att.Placed = new TransformedShape(att.Box, JVector.Zero, JMatrix.Identity);
                att.Shapes.Add(att.Placed);
            }
            else att.Shapes.Add(att.Box);
        }
        // Contact callbacks and the trigger filter find colliders through this map and ignore
        // shapes missing from it.
        foreach (var shape in att.Shapes) byShape[shape.ShapeId] = c;
        att.Carrier.AddShapes(att.Shapes, MassInertiaUpdateMode.Preserve);
        att.SyncedVersion = -1;
        UpdateShape(c, att);
        // A static carrier asks to sleep, but with deactivation off that request is never granted:
        // put it to sleep now, or every step refits and re-tests each of its shapes (a hill is hundreds).
        if (owner == null) world.ForceSleepIsland(att.Carrier.Island);
        // Now that the attachment is set, this takes in the new collider's friction and works out
        // inertia with its shape; AddShapes was told to leave mass alone.
        if (owner != null) ApplyProperties(owner);
    }

    private void Detach(Collider c)
    {
        var att = c.Attachment;
        if (att == null) return;
        c.Attachment = null;
        // Queues the end of each touch; delivery happens later, in DispatchContacts.
        ForgetCollider(c);
        foreach (var shape in att.Shapes) byShape.Remove(shape.ShapeId);
        if (att.Body == null) world.Remove(att.Carrier);
        else if (att.Body.Body == att.Carrier)
        {
            // The body lives on with its other colliders, so only these shapes go, and Dirty makes
            // a push recompute friction and inertia without them.
            att.Carrier.RemoveShapes(att.Shapes, MassInertiaUpdateMode.Preserve);
            att.Body.Dirty = true;
        }
    }

    /// <summary>Brings a collider's shape up to its transform, size and centre; cheap when nothing moved.</summary>
    private static void UpdateShape(Collider c, ColliderAttachment att)
    {
        var t = c.Transform;
        if (c is MeshCollider)
        {
            if (att.SyncedVersion == t.Version) return;
            att.SyncedVersion = t.Version;
            att.Carrier.Position = ToJ(t.Position);
            att.Carrier.Orientation = ToJ(t.Rotation);
            if (Vector3.DistanceSquared(t.LossyScale, att.Scale) > Epsilon) { c.World?.Rebuild(c); }
            return;
        }

        var box = (BoxCollider)c;
        // A mirrored scale still gives a positive box: size 2 at scale -3 becomes 6.
        var size = Vector3.Abs(box.Size * t.LossyScale);
        if (att.SyncedVersion == t.Version && size == att.Size) return;
        att.SyncedVersion = t.Version;
        var worldCenter = Vector3.Transform(box.Center, t.LocalToWorld);
        var worldRotation = t.Rotation;
        var sizeChanged = Vector3.DistanceSquared(size, att.Size) > Epsilon * Epsilon || att.Box!.Size.X <= 0f;
        if (sizeChanged || att.Size != size)
        {
            att.Size = size;
            att.Box!.Size = ToJ(size);
        }

        if (att.Body == null)
        {
            att.Carrier.Position = ToJ(worldCenter);
            att.Carrier.Orientation = ToJ(worldRotation);
            return;
        }

        var bodyT = att.Body.Transform;
        // The box's pose in the body's frame. With the body at (10, 0, 0) turned 90 degrees about
        // Y, a world centre of (10, 0, 2) gives the offset (-2, 0, 0).
        var inverse = Quaternion.Inverse(bodyT.Rotation);
        var offset = Vector3.Transform(worldCenter - bodyT.Position, inverse);
        var orientation = Quaternion.Normalize(inverse * worldRotation);
        // A box carried along by its body gets a new version each step but keeps its relative
        // pose, and stops here without recomputing inertia. The absolute dot product treats q and
        // -q as the same rotation; the limit is about 0.16 degrees.
        var moved = Vector3.DistanceSquared(offset, att.Offset) > Epsilon * Epsilon
                    || MathF.Abs(Quaternion.Dot(orientation, att.Orientation)) < 1f - Epsilon;
        if (!moved && !sizeChanged) return;
        att.Offset = offset;
        att.Orientation = orientation;
        att.Placed!.Translation = ToJ(offset);
        att.Placed.Transformation = JMatrix.CreateFromQuaternion(ToJ(orientation));
        // Same mass, but inertia depends on where the shapes sit and how large they are.
        att.Carrier.SetMassInertia(att.Body.Mass);
    }

    /// <summary>Takes the collider out; the next step builds it again from its current settings.</summary>
    internal void Rebuild(Collider c) => Detach(c);

    /// <summary>Puts the body where its transform is, with every remembered pose there too, so nothing is drawn in between.</summary>
    private static void PlaceAtTransform(Rigidbody rb, RigidBody body)
    {
        var pos = rb.Transform.Position;
        var rot = rb.Transform.Rotation;
        body.Position = ToJ(pos);
        body.Orientation = ToJ(rot);
        // Velocity is left alone, so a body moved by game code keeps its speed.
        rb.SyncedVersion = rb.Transform.Version;
        rb.previousPosition = rb.currentPosition = rb.drawPosition = pos;
        rb.previousRotation = rb.currentRotation = rb.drawRotation = rot;
    }
}
