using System.Numerics;

namespace Velmora.Platform.Physics;

/// <summary>Two colliders that touch: <see cref="Collider"/> is the receiver's own, <see cref="Other"/> the one it touched.</summary>
public readonly record struct Contact(Collider Collider, Collider Other, Vector3 Point, Vector3 Normal)
{
    public Core.GameObject GameObject => Other.GameObject;
}
