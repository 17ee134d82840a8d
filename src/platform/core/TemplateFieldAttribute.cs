namespace Velmora.Platform.Core;

/// <summary>Marks a component field or property that a template may set. Nothing else is settable from JSON.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class TemplateFieldAttribute : Attribute;
