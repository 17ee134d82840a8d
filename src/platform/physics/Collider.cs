using System.Numerics;
using Velmora.Platform.Core;

namespace Velmora.Platform.Physics;

/// <summary>The base of every collider shape. With no <see cref="Rigidbody"/> on it or above it, the collider is static.</summary>
public abstract class Collider : Component
{
    private static int nextId;

    /// <summary>A trigger reports overlaps instead of pushing bodies apart.</summary>
    [TemplateField] public bool IsTrigger { get; set; }

    /// <summary>Sliding friction of the surface (0 = frictionless, which suits skis on snow).</summary>
    [TemplateField] public float Friction { get; set; }

    /// <summary>The rigidbody that carries this collider, or null while it is static or not in a physics world.</summary>
    public Rigidbody? AttachedRigidbody => Attachment?.Body;

    internal readonly int Id = Interlocked.Increment(ref nextId);
    internal PhysicsWorld? World;
    internal ColliderAttachment? Attachment;
    internal bool Unusable;

    internal abstract bool IsMesh { get; }

    internal override void RunCreate() => PhysicsWorld.Of(GameObject.Engine)?.Register(this);

    internal override void RunDestroyed() => World?.Unregister(this);

    /// <summary>The nearest active, live rigidbody on this object or an ancestor.</summary>
    internal Rigidbody? FindOwnerBody()
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb != null) return rb;
        }
        return null;
    }
}

/// <summary>A box of <see cref="Size"/> centred at <see cref="Center"/> in its object's local space.</summary>
[TemplateComponent]
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    /// <summary>Full extents in local units; may change at run time (the next step uses the new size).</summary>
    [TemplateField]
    public Vector3 Size
    {
        get => size;
        set => size = value.X > 0f && value.Y > 0f && value.Z > 0f && float.IsFinite(value.X + value.Y + value.Z)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "box collider size must be positive on every axis");
    }

    [TemplateField] public Vector3 Center { get; set; }

    internal override bool IsMesh => false;
}

/// <summary>A static triangle mesh, named by <see cref="Mesh"/> in <see cref="PhysicsMeshes"/>.</summary>
[TemplateComponent]
public sealed class MeshCollider : Collider
{
    private string mesh = "";

    /// <summary>Changing the name rebuilds the collider at the next step.</summary>
    [TemplateField]
    public string Mesh
    {
        get => mesh;
        set
        {
            if (mesh == value) return;
            mesh = value;
            Unusable = false;
            World?.Rebuild(this);
        }
    }

    internal override bool IsMesh => true;
}
