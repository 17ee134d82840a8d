using Velmora.Platform.Core;

namespace Velmora.Platform.Physics;

/// <summary>The base of every collider shape.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports overlaps instead of pushing bodies apart.</summary>
    public bool IsTrigger { get; set; }
}
