/*
 * Adds the rigidbody and the box and mesh colliders to the component registry in one call.
 */
using Velmora.Platform.Core;

namespace Velmora.Platform.Physics;

public static class PhysicsComponents
{
    public static void Register()
    {
        ComponentRegistry.Register<Rigidbody>();
        ComponentRegistry.Register<BoxCollider>();
        ComponentRegistry.Register<MeshCollider>();
    }
}
