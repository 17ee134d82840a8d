namespace Velmora.Platform.Core;

/// <summary>What just happened to a component; engine systems keep their registries from these.</summary>
public enum ComponentChange
{
    /// <summary>Added to its object (its object may still be inactive).</summary>
    Attached,
    /// <summary>Its object became active in the hierarchy (also sent once after attach when active).</summary>
    Activated,
    Deactivated,
    Enabled,
    Disabled,
    /// <summary>Removed at the end of the frame; the last change a component sees.</summary>
    Destroyed,
}

/// <summary>An engine system that wants to hear of every component's lifecycle changes.</summary>
public interface IComponentSystem
{
    void OnComponentChanged(Component component, ComponentChange change);
}
