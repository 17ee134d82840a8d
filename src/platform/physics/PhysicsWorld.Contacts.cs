using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Velmora.Platform.Core;

namespace Velmora.Platform.Physics;

/// <summary>Two colliders in a fixed order (by creation), so a pair is found whichever way round it was met.</summary>
internal readonly struct ColliderPair(Collider a, Collider b) : IEquatable<ColliderPair>
{
    public readonly Collider A = a.Id < b.Id ? a : b;
    public readonly Collider B = a.Id < b.Id ? b : a;

    public bool Involves(Collider c) => A == c || B == c;
    public bool Equals(ColliderPair other) => A == other.A && B == other.B;
    public override bool Equals(object? obj) => obj is ColliderPair p && Equals(p);
    public override int GetHashCode() => HashCode.Combine(A.Id, B.Id);
}

public sealed partial class PhysicsWorld
{
    private enum Message { ContactBegin, ContactEnd, TriggerEnter, TriggerStay, TriggerExit }

    private readonly record struct PendingContact(ColliderPair Pair, bool Begin, Vector3 Point, Vector3 Normal);

    /// <summary>An arbiter's begin or end as Jitter raised it in a step, with what the begin reports read at that moment.</summary>
    private readonly record struct ArbiterEvent(ArbiterKey Key, Arbiter Arbiter, bool Begin, ColliderPair Pair, Vector3 Point, Vector3 Normal);

    // A hill is many triangle shapes on one body: every arbiter of a collider pair counts towards one touch.
    private readonly Dictionary<Arbiter, ColliderPair> arbiters = [];
    private readonly Dictionary<ColliderPair, int> touching = [];
    private readonly List<PendingContact> pendingContacts = [];
    // Jitter meets the pairs of a step in the order of its pair table, whose hash is seeded anew in
    // every process, and raises arbiter begins and ends in that order: the same replay would report
    // a touch from a different first triangle, and touches and overlaps in another order, from one
    // launch to the next. They wait here until the step is over and are then taken in shape order.
    private readonly List<ArbiterEvent> arbiterEvents = [];
    private readonly HashSet<ColliderPair> overlapping = [];
    // Overlapping pairs, each with the steps in a row it has gone unreported.
    private readonly Dictionary<ColliderPair, int> inside = [];
    private readonly List<ColliderPair> scratch = [];

    private void OnBeginCollide(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        if (!byShape.TryGetValue(data.Key.Key1, out var a) || !byShape.TryGetValue(data.Key.Key2, out var b)) return;
        var pair = new ColliderPair(a, b);
        ref var contact = ref data.Contact0;
        var point = ToVector(arbiter.Body1.Position) + ToVector(contact.RelativePosition1);
        var normal = ToVector(contact.Normal);
        // Jitter's normal pushes the arbiter's second body along it; keep the direction that pushes the pair's A.
        if (arbiter.Body2 != ((Collider)pair.A).Attachment?.Carrier) normal = -normal;
        arbiterEvents.Add(new ArbiterEvent(data.Key, arbiter, true, pair, point, normal));
    }

    // Raised before the arbiter goes back to Jitter's pool, so its key is still its own.
    private void OnEndCollide(Arbiter arbiter) =>
        arbiterEvents.Add(new ArbiterEvent(arbiter.Handle.Data.Key, arbiter, false, default, default, default));

    /// <summary>
    /// The step's arbiter begins and ends, in a fixed order: begins before ends, as Jitter raises
    /// them within a step, each by its shape ids; both bodies of an arbiter raise it, and the second is a no-op.
    /// </summary>
    private void TakeArbiterEvents()
    {
        arbiterEvents.Sort(ShapeOrder);
        foreach (var e in arbiterEvents)
        {
            if (!e.Begin)
            {
                if (arbiters.Remove(e.Arbiter, out var ended)) EndTouch(ended);
                continue;
            }
            if (!arbiters.TryAdd(e.Arbiter, e.Pair)) continue;
            var count = touching.GetValueOrDefault(e.Pair) + 1;
            touching[e.Pair] = count;
            if (count == 1) pendingContacts.Add(new PendingContact(e.Pair, true, e.Point, e.Normal));
        }
        arbiterEvents.Clear();
    }

    private void EndTouch(ColliderPair pair)
    {
        var count = touching.GetValueOrDefault(pair) - 1;
        if (count > 0) { touching[pair] = count; return; }
        touching.Remove(pair);
        pendingContacts.Add(new PendingContact(pair, false, default, default));
    }

    /// <summary>A collider left the world: its touches end for the other side, and nothing more arrives for it.</summary>
    private void ForgetCollider(Collider c)
    {
        foreach (var (arbiter, pair) in arbiters)
            if (pair.Involves(c)) arbiters.Remove(arbiter);
        scratch.Clear();
        foreach (var (pair, _) in touching)
            if (pair.Involves(c)) scratch.Add(pair);
        foreach (var pair in scratch)
        {
            touching.Remove(pair);
            pendingContacts.Add(new PendingContact(pair, false, default, default));
        }
    }

    private void ForgetBody(RigidBody body)
    {
        foreach (var (arbiter, pair) in arbiters)
            if (arbiter.Body1 == body || arbiter.Body2 == body)
            {
                arbiters.Remove(arbiter);
                EndTouch(pair);
            }
    }

    private void DispatchContacts()
    {
        // Hooks may add forces or move objects; the next step picks those up.
        for (var i = 0; i < pendingContacts.Count; i++)
        {
            var e = pendingContacts[i];
            var a = e.Pair.A;
            var b = e.Pair.B;
            var message = e.Begin ? Message.ContactBegin : Message.ContactEnd;
            // The receiver's normal points from the other collider towards it.
            Deliver(a, message, new Contact(a, b, e.Point, e.Normal));
            Deliver(b, message, new Contact(b, a, e.Point, -e.Normal));
        }
        pendingContacts.Clear();
    }

    private void DispatchTriggers()
    {
        // The narrow phase can skip a pair for one step (as when a new contact forms on the same
        // body), so an overlap counts as ended only when it is missing two steps running, or when
        // one of its colliders has left the world.
        scratch.Clear();
        foreach (var pair in inside.Keys) scratch.Add(pair);
        foreach (var pair in scratch)
        {
            if (overlapping.Contains(pair)) inside[pair] = 0;
            else if (inside[pair] >= 1 || pair.A.Attachment == null || pair.B.Attachment == null)
            {
                inside.Remove(pair);
                Deliver(pair.A, Message.TriggerExit, new Contact(pair.A, pair.B, default, default));
                Deliver(pair.B, Message.TriggerExit, new Contact(pair.B, pair.A, default, default));
                continue;
            }
            else inside[pair] = 1;
            Deliver(pair.A, Message.TriggerStay, new Contact(pair.A, pair.B, default, default));
            Deliver(pair.B, Message.TriggerStay, new Contact(pair.B, pair.A, default, default));
        }
        // New overlaps in collider order, not in the order the narrow phase met them.
        scratch.Clear();
        foreach (var pair in overlapping)
            if (!inside.ContainsKey(pair)) scratch.Add(pair);
        scratch.Sort(ColliderOrder);
        foreach (var pair in scratch)
        {
            inside[pair] = 0;
            Deliver(pair.A, Message.TriggerEnter, new Contact(pair.A, pair.B, default, default));
            Deliver(pair.B, Message.TriggerEnter, new Contact(pair.B, pair.A, default, default));
        }
        overlapping.Clear();
    }

    /// <summary>To the behaviours on the collider's object and, when it is another object, on its rigidbody's.</summary>
    private void Deliver(Collider receiver, Message message, Contact contact)
    {
        if (receiver.IsDestroyed) return;
        var own = receiver.GameObject;
        DeliverTo(own, message, contact);
        var rb = receiver.Attachment?.Body ?? receiver.FindOwnerBody();
        if (rb != null && rb.GameObject != own) DeliverTo(rb.GameObject, message, contact);
    }

    private void DeliverTo(GameObject target, Message message, Contact contact)
    {
        if (target.IsDestroyed || !target.ActiveInHierarchy) return;
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || !b.IsActiveAndEnabled || !b.createRan) continue;
            try
            {
                switch (message)
                {
                    case Message.ContactBegin: b.OnContactBegin(contact); break;
                    case Message.ContactEnd: b.OnContactEnd(contact); break;
                    case Message.TriggerEnter: b.OnTriggerEnter(contact.Other); break;
                    case Message.TriggerStay: b.OnTriggerStay(contact.Other); break;
                    case Message.TriggerExit: b.OnTriggerExit(contact.Other); break;
                }
            }
            catch (Exception e) { engine.HookFailed(b, message.ToString(), e); }
        }
    }

    // Kept as delegates: sorting through an IComparer makes a new delegate at every call.
    private static readonly Comparison<ArbiterEvent> ShapeOrder = static (x, y) =>
    {
        if (x.Begin != y.Begin) return x.Begin ? -1 : 1;
        var first = x.Key.Key1.CompareTo(y.Key.Key1);
        return first != 0 ? first : x.Key.Key2.CompareTo(y.Key.Key2);
    };

    private static readonly Comparison<ColliderPair> ColliderOrder = static (x, y) =>
        x.A.Id != y.A.Id ? x.A.Id.CompareTo(y.A.Id) : x.B.Id.CompareTo(y.B.Id);

    /// <summary>
    /// Notes overlaps that involve a trigger and drops them, so triggers never push; other contacts
    /// go through the world's edge filter, which keeps bodies from snagging on a mesh's inner seams.
    /// </summary>
    private sealed class TriggerFilter(PhysicsWorld physics, INarrowPhaseFilter? next) : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (!physics.byShape.TryGetValue(shapeA.ShapeId, out var a) || !physics.byShape.TryGetValue(shapeB.ShapeId, out var b)) return true;
            if (!a.IsTrigger && !b.IsTrigger)
                return next == null || next.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
            if (penetration >= 0f) physics.overlapping.Add(new ColliderPair(a, b));
            return false;
        }
    }
}
