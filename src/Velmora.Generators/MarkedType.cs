using System.Linq;
using Microsoft.CodeAnalysis;

namespace Velmora.Generators;

/// <summary>
/// What the generator needs of one type marked as a template component: the name templates use,
/// the name the generated code uses, and why it cannot be registered, if it cannot.
/// </summary>
internal sealed class MarkedType(string name, string fullName, string? problem, Location? location)
{
    public string Name { get; } = name;
    public string FullName { get; } = fullName;
    public string? Problem { get; } = problem;
    public Location? Location { get; } = location;

    public const string ComponentBase = "Velmora.Platform.Core.Component";

    public static MarkedType Describe(INamedTypeSymbol type)
    {
        var fullName = type.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);
        return new MarkedType(type.Name, fullName, ProblemOf(type), type.Locations.FirstOrDefault());
    }

    /// <summary>The generated registration must compile: a concrete, reachable component that templates can create.</summary>
    private static string? ProblemOf(INamedTypeSymbol type)
    {
        if (!DerivesFromComponent(type)) return "is not a component";
        if (type.IsAbstract) return "is abstract, so no template can create it";
        if (type.IsGenericType) return "is generic, so a template cannot name one type of it";
        if (!type.InstanceConstructors.Any(c => c.Parameters.Length == 0 && c.DeclaredAccessibility == Accessibility.Public))
            return "has no public parameterless constructor for a template to create it with";
        for (var t = type; t != null; t = t.ContainingType)
            if (t.DeclaredAccessibility is not (Accessibility.Public or Accessibility.Internal))
                return "is not visible to the rest of its assembly";
        return null;
    }

    private static bool DerivesFromComponent(INamedTypeSymbol type)
    {
        for (var t = type.BaseType; t != null; t = t.BaseType)
            if (t.ToDisplayString() == ComponentBase) return true;
        return false;
    }
}
