/*
 * Validates each scene and prefab JSON file in the resources folder beside the test binaries, one
 * test case per file found by walking the template folders.
 */
using Velmora.Platform.Core;
using Velmora.Tests.Fixtures;
using Xunit;

namespace Velmora.Tests.Core;

public sealed class ShippedTemplateTests
{
    private static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, "resources");

    /// <summary>Every template file that ships, found by walking the folders, so a new one is covered without listing it.</summary>
    private static readonly string[] TemplateFolders = ["Scenes", "Prefabs"];

    /// <summary>
    /// Turns files into the paths Template takes: relative to the resources folder, with forward
    /// slashes and no extension, so Prefabs/Dialogs/TopDialog.json gives Prefabs/Dialogs/TopDialog.
    /// </summary>
    private static IEnumerable<string> TemplatePaths() =>
        TemplateFolders
            .SelectMany(folder => Directory.EnumerateFiles(Path.Combine(Shipped, folder), "*.json", SearchOption.AllDirectories))
            .Select(file => Path.GetRelativePath(Shipped, file).Replace('\\', '/')[..^".json".Length])
            .Order(StringComparer.Ordinal);

    public static TheoryData<string> ShippedTemplates() => [.. TemplatePaths()];

    [Theory]
    [MemberData(nameof(ShippedTemplates))]
    public void AShippedTemplateParsesWithEveryFieldTypeAndReferenceResolved(string path)
    {
        TestGame.NewHost();

        Template.Validate(path);
    }

    [Fact]
    public void TheWalkFindsTheShippedScenesAndPrefabs()
    {
        // A walk that missed files would only shrink the theory's case list, so two known paths,
        // one of them in a subfolder, are looked for by name.
        var found = TemplatePaths().ToList();
        Assert.Contains("Scenes/Sample", found);
        Assert.Contains("Prefabs/Dialogs/TopDialog", found);
    }
}
