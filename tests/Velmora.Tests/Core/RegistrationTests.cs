/*
 * Checks that the component registry holds just the types marked [TemplateComponent], from two
 * sides. The first tests compare, by reflection, the marked types of the built engine and game
 * assemblies with what the registry holds after start-up, and check which assemblies the engine
 * refers to. The others pass small sources to Generate, which runs TemplateComponentGenerator in
 * memory and returns both the extended compilation and the generator's own messages. Refused
 * sources must give one error and no generated file; a good source must give a file that compiles
 * without warnings.
 */
using System.Reflection;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Velmora.Generators;
using Velmora.Platform.Core;
using Velmora.Tests.Fixtures;
using Xunit;

namespace Velmora.Tests.Core;

/// <summary>Component types are registered where they are declared: the build collects the marked types.</summary>
public sealed class RegistrationTests
{
    /// <summary>
    /// Simple assembly names, matched exactly by the test below; a name that is neither the
    /// engine's nor the game's makes its Single call throw.
    /// </summary>
    public static TheoryData<string> Shipped => ["Velmora.Platform", "Velmora"];

    [Theory]
    [MemberData(nameof(Shipped))]
    public void EveryMarkedTypeOfTheEngineAndTheGameIsRegisteredAndNothingElseIs(string assemblyName)
    {
        // The registry is shared by the whole process and is read further down, so registration
        // has to come first.
        ComponentTypes.RegisterAll();
        TestGame.NewHost();
        var assembly = new[] { typeof(Component).Assembly, typeof(ComponentTypes).Assembly }.Single(a => a.GetName().Name == assemblyName);

        // Simple names, without namespace, because the registry is keyed that way. Both lists are
        // sorted ordinally, so Assert.Equal compares them pairwise and a missing, extra or doubled
        // name fails.
        var marked = assembly.GetTypes().Where(t => t.GetCustomAttribute<TemplateComponentAttribute>() != null).Select(t => t.Name).Order(StringComparer.Ordinal);
        // Other tests register types of their own in the same registry, such as RunProbe; the
        // assembly filter keeps those out of the comparison.
        var registered = ComponentRegistry.Names.Where(n => ComponentRegistry.FindType(n)!.Assembly == assembly).Order(StringComparer.Ordinal);

        Assert.Equal(marked, registered);
        // Two empty lists would be equal too, so one known component of each assembly must be
        // present.
        Assert.Contains(assemblyName == "Velmora" ? "AdManager" : "Canvas", registered);
    }

    [Fact]
    public void TheEngineReferencesNeitherTheGameNorTheWindowHost()
    {
        // The compiler records only the references that code really uses, so this reads the
        // dependencies of the built engine, not those of its project file.
        var references = typeof(Component).Assembly.GetReferencedAssemblies().Select(a => a.Name);

        Assert.DoesNotContain("Velmora", references);
        Assert.DoesNotContain("Velmora.Desktop", references);
        Assert.DoesNotContain(references, n => n!.StartsWith("Raylib", StringComparison.Ordinal));
    }

    /// <summary>
    /// Put before each sample source, since using directives must precede the namespace
    /// declaration.
    /// </summary>
    private const string Usings = "using Velmora.Platform.Core;\n";

    /// <summary>
    /// Each source breaks one rule and is paired with a fragment of the message it must cause. The
    /// Twin pair is legal C#, but both types share one simple name and would claim the same
    /// registry key.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        { "namespace A; [TemplateComponent] public sealed class Plain { }", "A.Plain is marked [TemplateComponent] but is not a component" },
        { "namespace A; [TemplateComponent] public abstract class Base : Behaviour { }", "is abstract" },
        { "namespace A; [TemplateComponent] public sealed class Needs : Behaviour { public Needs(int n) { } }", "has no public parameterless constructor" },
        { "namespace A; public sealed class Outer { [TemplateComponent] private sealed class Hidden : Behaviour { } }", "is not visible" },
        { "namespace A; public sealed class Outer<T> { [TemplateComponent] public sealed class Inner : Behaviour { } }", "is generic" },
        { "namespace A { [TemplateComponent] public sealed class Twin : Behaviour { } } namespace B { [TemplateComponent] public sealed class Twin : Behaviour { } }", "both marked [TemplateComponent]" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void AMarkedTypeTheGeneratedCodeCannotRegisterFailsTheBuildSayingWhy(string source, string problem)
    {
        var (output, diagnostics) = Generate(Usings + source);

        // Exactly one error is allowed, so a single mistake may not set off a second report;
        // lesser severities are not counted here.
        var error = Assert.Single(diagnostics, d => d.Severity == DiagnosticSeverity.Error);
        Assert.StartsWith("VEL", error.Id, StringComparison.Ordinal);
        Assert.Contains(problem, error.GetMessage(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
        Assert.DoesNotContain(output.SyntaxTrees, t => t.FilePath.EndsWith("MarkedComponents.g.cs", StringComparison.Ordinal));
    }

    [Fact]
    public void TheGeneratedRegistrationsNameEveryMarkedTypeAndCompile()
    {
        var (output, diagnostics) = Generate(Usings + """
            namespace A;
            [TemplateComponent] public sealed class Shown : Behaviour { }
            public sealed class Unmarked : Behaviour { }
            internal static class Holder { [TemplateComponent] internal sealed class Nested : Component { } }
            """);

        Assert.Empty(diagnostics);
        // The generator's messages say nothing about whether its code compiles; this compiles
        // sample and generated code together and fails on warnings as well as errors.
        Assert.DoesNotContain(output.GetDiagnostics(), d => d.Severity >= DiagnosticSeverity.Warning);
        var generated = output.SyntaxTrees.Single(t => t.FilePath.EndsWith("MarkedComponents.g.cs", StringComparison.Ordinal)).ToString();
        // An internal type nested in an internal class is accepted, because the generated code
        // belongs to the same assembly; the private Hidden above is out of its reach.
        Assert.Contains("RegisterMarked<global::A.Holder.Nested>()", generated, StringComparison.Ordinal);
        Assert.Contains("RegisterMarked<global::A.Shown>()", generated, StringComparison.Ordinal);
        Assert.DoesNotContain("Unmarked", generated, StringComparison.Ordinal);
    }

    /// <summary>Compiles a source against the game's assembly with the generator running, as the build does.</summary>
    private static (Compilation Output, IReadOnlyList<Diagnostic> Diagnostics) Generate(string source)
    {
        // The .NET host lists here the paths of the assemblies the running process may load, which
        // gives the sample the framework references it needs to compile.
        var platform = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator);
        var references = platform.Append(typeof(Component).Assembly.Location).Select(p => MetadataReference.CreateFromFile(p));
        var compilation = CSharpCompilation.Create("Sample",
            [CSharpSyntaxTree.ParseText(source, new CSharpParseOptions(LanguageVersion.Latest))],
            references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));
        // The driver leaves the compilation passed in unchanged; the one with the generated trees
        // comes back through output, and diagnostics holds only what the generator reported.
        CSharpGeneratorDriver.Create(new TemplateComponentGenerator())
            .RunGeneratorsAndUpdateCompilation(compilation, out var output, out var diagnostics);
        return (output, diagnostics);
    }
}
