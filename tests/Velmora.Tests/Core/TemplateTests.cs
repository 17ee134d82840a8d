/*
 * Checks how JSON templates become game objects and how bad ones are refused. Each test gets a
 * temporary resources folder and a host rooted in it, writes template files there and instantiates
 * them. The good case follows fields, references and creation order through a small tree of Probe
 * components. The bad cases check that the error names the file, the object and the fault, and
 * that nothing was built. The last theory covers the path rules of Resources.ReadText, which hold
 * below the template layer.
 */
using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Tests.Fixtures;
using Xunit;

namespace Velmora.Tests.Core;

public sealed class TemplateTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the folder exists by the time the
    /// host is given its root. Dispose removes it after each test.
    /// </summary>
    private readonly TempResources res = new();

    public TemplateTests()
    {
        TestGame.NewHost(resourcesRoot: res.Root);
        TestComponents.Register();
        // Created is static and would still hold entries from an earlier test, which would upset
        // the creation order check.
        Probe.Created.Clear();
    }

    public void Dispose() => res.Dispose();

    [Fact]
    public void BuildsTheTreeBindsFieldsAndReferencesThenRunsCreationInTreeOrder()
    {
        // The root refers to Left and Right, which come later in the file, and Left refers to its
        // sibling Right, so references can only be bound once the whole tree is known.
        res.Write("Prefabs/Pair.json", """
        {
          "name": "Pair", "position": [1, 2, 3], "rotation": [0, 90, 0],
          "components": [ { "type": "Probe", "count": 7, "speed": 2.5, "label": "root", "offset": [0, 1, 0],
                            "tint": "#FF000080", "mode": "Single", "target": "@Pair/Right",
                            "partner": "@Pair/Left:Probe", "points": ["@Pair/Left", "@Pair/Right"] } ],
          "children": [
            { "name": "Left", "components": [ { "type": "Probe", "partner": "@Pair/Right:Probe" } ] },
            { "name": "Right", "active": false, "components": [ { "type": "Probe" } ] }
          ]
        }
        """);

        var root = Template.Instantiate("Prefabs/Pair");
        var probe = root.GetComponent<Probe>()!;

        Assert.Equal((7, 2.5f, "root"), (probe.Count, probe.Speed, probe.Label));
        Assert.Equal(new Vector3(0, 1, 0), probe.Offset);
        // The last two hex digits are alpha: 80 is 128, hence 128 / 255.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), probe.Tint);
        // Right is inactive, yet it can still be found by path and be the target of a reference.
        Assert.Same(root.Transform.Find("Right")!.GameObject, probe.Target);
        Assert.Same(root.Transform.Find("Left")!.GameObject.GetComponent<Probe>(), probe.Partner);
        Assert.Equal(["Left", "Right"], probe.Points.Select(p => p.GameObject.Name));
        Assert.Equal(new Vector3(1, 2, 3), root.Transform.Position);
        Assert.Equal(90f, root.Transform.EulerAngles.Y, 3);
        // The inactive child waits for its first activation.
        Assert.Equal(["Pair:Left", "Left:Right"], Probe.Created);
    }

    /// <summary>
    /// Each row holds the template, the object path the error must carry and a fragment of its
    /// message. A nested template without a name is reported under the last segment of its path, so
    /// Prefabs/Missing gives A/Missing, whereas the one named T gives A/T. Text that does not parse
    /// has no object to name, so its path is empty.
    /// </summary>
    public static TheoryData<string, string, string> BadTemplates => new()
    {
        { """{ "name": "A", "children": [ { "name": "B", "components": [ { "type": "Nope" } ] } ] }""", "A/B", "unknown component type \"Nope\" (a type is registered by marking it [TemplateComponent]" },
        { """{ "name": "A", "components": [ { "type": "Probe", "cuont": 1 } ] }""", "A", "no field \"cuont\"" },
        { """{ "name": "A", "components": [ { "type": "Probe", "count": "seven" } ] }""", "A", "Probe.count: malformed value" },
        { """{ "name": "A", "components": [ { "type": "Probe", "offset": [1, 2] } ] }""", "A", "Probe.offset: malformed value" },
        { """{ "name": "A", "components": [ { "type": "Probe", "mode": "Sideways" } ] }""", "A", "Probe.mode: malformed value" },
        { """{ "name": "A", "components": [ { "type": "Probe", "target": "@A/Ghost" } ] }""", "A", "reference \"@A/Ghost\" names no object" },
        { """{ "name": "A", "components": [ { "type": "Probe", "partner": "@A:Recorder" } ] }""", "A", "is a Recorder, not a Probe" },
        { """{ "name": "A", "colour": "red" }""", "A", "unknown object field \"colour\"" },
        { """{ "name": "A", "components": [ """, "", "not valid JSON" },
        { """{ "name": "A", "children": [ { "template": "Prefabs/Missing" } ] }""", "A/Missing", "nested template \"Prefabs/Missing\": resource" },
        { """{ "name": "A", "children": [ { "template": "../Outside" } ] }""", "A/Outside", "leaves the resources folder" },
        { """{ "name": "A", "children": [ { "template": "Scenes/Two", "name": "T" } ] }""", "A/T", "nested template \"Scenes/Two\" holds 2 objects; it must hold one" },
    };

    [Theory]
    [MemberData(nameof(BadTemplates))]
    public void ABadTemplateFailsNamingTheFileTheObjectAndTheOffendingName(string json, string objectPath, string problem)
    {
        res.Write("Prefabs/Bad.json", json);
        // Written for every case, though only the last row refers to it.
        res.Write("Scenes/Two.json", """{ "objects": [ { "name": "X" }, { "name": "Y" } ] }""");
        // Compared again after the failure: a tree abandoned halfway would leave the count higher.
        var countBefore = Engine.Current.Objects.Count;

        var error = Assert.Throws<TemplateException>(() => Template.Instantiate("Prefabs/Bad"));

        Assert.Equal("Prefabs/Bad.json", error.File);
        Assert.Equal(objectPath, error.ObjectPath);
        Assert.Contains(problem, error.Message, StringComparison.Ordinal);
        Assert.Contains("Prefabs/Bad.json", error.Message, StringComparison.Ordinal);
        // Every fault, references included, is found before anything is built.
        Assert.Equal(countBefore, Engine.Current.Objects.Count);
    }

    [Fact]
    public void ATypeThatExistsButIsNotRegisteredIsNeverBuilt()
    {
        // A real type with a parameterless constructor, reachable by its full name, but not in the registry.
        res.Write("Prefabs/Sneaky.json", """{ "name": "S", "components": [ { "type": "Velmora.Manager.SceneManager, Velmora" } ] }""");
        // The message is the one a made-up name gets, so an assembly-qualified type name does not
        // get past the registry.
        var error = Assert.Throws<TemplateException>(() => Template.Instantiate("Prefabs/Sneaky"));
        Assert.Contains("unknown component type", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The third path begins inside the folder: its first .. only returns to the root and the
    /// second leaves it, so looking at the start of the path would not be enough.
    /// </summary>
    [Theory]
    [InlineData("Prefabs/Missing", "was not found")]
    [InlineData("../outside", "leaves the resources folder")]
    [InlineData("Prefabs/../../outside", "leaves the resources folder")]
    [InlineData("/etc/passwd", "not a relative path")]
    public void AResourcePathThatNamesNothingOrLeavesTheFolderFailsNamingIt(string path, string problem)
    {
        var error = Assert.Throws<ResourceException>(() => Resources.ReadText(path, "json"));
        // The message must quote the path as the caller gave it, not a resolved one.
        Assert.Contains(path, error.Message, StringComparison.Ordinal);
        Assert.Contains(problem, error.Message, StringComparison.Ordinal);
    }
}
