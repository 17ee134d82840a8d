using System.Numerics;

namespace Velmora.Platform.Core;

/// <summary>Position, rotation and scale of an object, local to its parent, with world views.</summary>
public sealed class Transform
{
    private readonly List<Transform> children = [];
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private bool hasRenderPose;
    private Vector3 renderPosition;
    private Quaternion renderRotation = Quaternion.Identity;

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }
    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => children;
    public int ChildCount => children.Count;

    /// <summary>
    /// Bumped on every change of this transform or an ancestor (and of a UI element's rectangle or
    /// pressed look at or above it); lets physics, renderers and text layout skip unchanged ones.
    /// </summary>
    public int Version { get; private set; }

    public Vector3 LocalPosition { get => localPosition; set { localPosition = value; Touch(); } }
    public Quaternion LocalRotation { get => localRotation; set { localRotation = Quaternion.Normalize(value); Touch(); } }
    public Vector3 LocalScale { get => localScale; set { localScale = value; Touch(); } }

    public Vector3 LocalEulerAngles
    {
        get => EulerMath.ToEuler(localRotation);
        set => LocalRotation = EulerMath.FromEuler(value);
    }

    public Vector3 Position
    {
        get => Parent == null ? localPosition : Vector3.Transform(localPosition, Parent.LocalToWorld);
        set => LocalPosition = Parent == null ? value : Vector3.Transform(value, Parent.WorldToLocal);
    }

    public Quaternion Rotation
    {
        get => Parent == null ? localRotation : Quaternion.Normalize(Parent.Rotation * localRotation);
        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => EulerMath.ToEuler(Rotation);
        set => Rotation = EulerMath.FromEuler(value);
    }

    /// <summary>The product of the scales from the root down to this transform (ignores skew).</summary>
    public Vector3 LossyScale => Parent == null ? localScale : Parent.LossyScale * localScale;

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);

    public Matrix4x4 LocalToWorld => Parent == null ? LocalMatrix : LocalMatrix * Parent.LocalToWorld;

    /// <summary>True while a render pose stands in for this transform's simulated pose when drawn.</summary>
    public bool HasRenderPose => hasRenderPose;

    /// <summary>
    /// Where this transform is drawn this frame, in world space, when that differs from its simulated
    /// pose (a body interpolated between physics steps). Game logic keeps reading <see cref="Position"/>
    /// and <see cref="Rotation"/>; only drawing follows the render pose. It does not bump <see cref="Version"/>:
    /// nothing simulated moved.
    /// </summary>
    public void SetRenderPose(Vector3 worldPosition, Quaternion worldRotation)
    {
        hasRenderPose = true;
        renderPosition = worldPosition;
        renderRotation = Quaternion.Normalize(worldRotation);
    }

    public void ClearRenderPose() => hasRenderPose = false;

    /// <summary>
    /// The world matrix to draw with: like <see cref="LocalToWorld"/>, except that the nearest
    /// ancestor-or-self with a render pose is placed at that pose (keeping its scale), and its
    /// descendants follow it.
    /// </summary>
    public Matrix4x4 RenderWorldMatrix
    {
        get
        {
            if (hasRenderPose)
                return Matrix4x4.CreateScale(LossyScale) * Matrix4x4.CreateFromQuaternion(renderRotation) * Matrix4x4.CreateTranslation(renderPosition);
            return Parent == null ? LocalMatrix : LocalMatrix * Parent.RenderWorldMatrix;
        }
    }

    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out var inverse) ? inverse : Matrix4x4.Identity;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>Re-parents this transform; with <paramref name="keepWorld"/> the world pose stays where it was.</summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"cannot make \"{GameObject.Name}\" a child of its own descendant");
        var worldPos = Position;
        var worldRot = Rotation;
        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);
        if (keepWorld)
        {
            Position = worldPos;
            Rotation = worldRot;
        }
        GameObject.ParentChanged();
        Touch();
    }

    public Transform? Find(string name)
    {
        foreach (var child in children)
            if (child.GameObject.Name == name) return child;
        return null;
    }

    /// <summary>A descendant by a "/"-separated path of names.</summary>
    public Transform? FindPath(string path)
    {
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            current = current.Find(part);
            if (current == null) return null;
        }
        return current;
    }

    public string PathFromRoot => Parent == null ? GameObject.Name : Parent.PathFromRoot + "/" + GameObject.Name;

    internal void DetachFromParentForDestroy()
    {
        Parent?.children.Remove(this);
        Parent = null;
    }

    /// <summary>Marks this transform and its descendants changed.</summary>
    internal void Touch()
    {
        Version++;
        foreach (var child in children) child.Touch();
    }
}
