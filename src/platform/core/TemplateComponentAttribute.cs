namespace Velmora.Platform.Core;

/// <summary>
/// Marks a component type that templates may name. The build collects the marked types and
/// registers each in code (<c>MarkedComponents.RegisterAll</c>), so a trimmed build keeps them.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class TemplateComponentAttribute : Attribute;
