/*
 * Checks how JSON templates are turned into objects: nesting one template in another, overriding
 * parts of an instance, resolving "@" references, binding structured values and reporting errors.
 * The tests write files into a temporary resource folder, then call Template.Instantiate or
 * Template.Validate on a host rooted there. Failures must raise a TemplateException that names the
 * file, the object path or the field, and must leave no objects behind. Plan supplies the fields
 * for binding and refusal, and Probe the references and a record of created components.
 */
using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Tests.Fixtures;
using Xunit;
using Velmora.Platform.Hosting;

namespace Velmora.Tests.Core;

/// <summary>A step of a plan: a record a template writes as {"name": ..., "next": ...}.</summary>
public sealed record PlanStep(string Name, string Next, float Seconds = 1f);

/// <summary>Structured fields, a field whose setter can refuse a value, and members no template may set.</summary>
public sealed class Plan : Component
{
    /// <summary>
    /// Counts calls of the Danger setter. It is static so that it can be read when no Plan was
    /// built, and the fixture's constructor resets it for each test.
    /// </summary>
    public static int DangerRuns { get; set; }

    [TemplateField] public List<PlanStep> Steps { get; set; } = [];
    [TemplateField] public List<Vector2> Profile { get; set; } = [];
    [TemplateField] public PlanStep? First { get; set; }
    /// <summary>
    /// An array, to show that registering the list reader for PlanStep serves arrays of it as well.
    /// </summary>
    [TemplateField] public PlanStep[] Order { get; set; } = [];
    // A list type nobody taught the reader.
    [TemplateField] public List<DateTime> Stamps { get; set; } = [];

    [TemplateField]
    public int Limit
    {
        get;
        // The check runs when the value is assigned, so a template with limit -1 gets past parsing
        // and fails in the middle of building, when there are objects to clean up.
        set => field = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "a limit cannot be negative");
    }

    /// <summary>
    /// Public and writable but without TemplateField, so a template that names it must be refused.
    /// </summary>
    public int Secret { get; set; }

    /// <summary>A setter with a side effect, not meant for files.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "Templates only see instance members; this one must be one to be refused.")]
    public string Danger
    {
        get => "";
        // Any call raises the count, so a count of zero proves that the template was refused
        // before assignment.
        set => DangerRuns++;
    }
}

public sealed class NestedTemplateTests : IDisposable
{
    /// <summary>
    /// The partner reference starts with the card's own name. It has to keep working when an
    /// instance is given another name, such as "Second".
    /// </summary>
    private const string Card = """
    { "name": "Card", "components": [ { "type": "Probe", "label": "card", "partner": "@Card/Label:Probe" } ],
      "children": [
        { "name": "Label", "components": [ { "type": "Probe", "label": "default" } ] },
        { "name": "Icon", "position": [0,1,0], "components": [ { "type": "Probe" } ] } ] }
    """;

    private readonly TempResources res = new();
    private readonly GameHost host;

    /// <summary>
    /// xUnit builds a new instance for each test, so each one gets its own folder and host. The
    /// types are registered after the host is created, because a new host drops component types
    /// registered by tests. No reader is added for List&lt;DateTime&gt;, which the "stamps" case
    /// relies on.
    /// </summary>
    public NestedTemplateTests()
    {
        host = TestGame.NewHost(resourcesRoot: res.Root);
        TestComponents.Register();
        ComponentRegistry.Register<Plan>();
        ValueReader.AddRecord<PlanStep>();
        ValueReader.AddList<PlanStep>();
        ValueReader.AddList<Vector2>();
        Probe.Created.Clear();
        Plan.DangerRuns = 0;
    }

    public void Dispose() => res.Dispose();

    [Fact]
    public void ANestedTemplateBuildsInPlaceWithItsOverridesAndReferencesReachIntoIt()
    {
        res.Write("Prefabs/Card.json", Card);
        // Override keys are paths inside the card: ":Probe" is the component on its root,
        // "Label:Probe" one on a child, and "Icon" the object itself. The shop's own references go
        // through the instance name "Second", and "Badge" is added beside the card's children.
        res.Write("Prefabs/Shop.json", """
        { "name": "Shop", "components": [ { "type": "Probe", "target": "@Shop/Second/Icon", "partner": "@Shop/Second/Label:Probe" } ],
          "children": [
            { "template": "Prefabs/Card", "name": "First", "position": [-1,0,0] },
            { "template": "Prefabs/Card", "name": "Second", "tag": "Pick", "position": [1,0,0], "rotation": [0,90,0], "scale": [2,2,2],
              "overrides": { ":Probe": { "count": 3 }, "Label:Probe": { "label": "x" }, "Icon": { "active": false, "position": [0,2,0] } },
              "children": [ { "name": "Badge" } ] } ] }
        """);

        var shop = Template.Instantiate("Prefabs/Shop");
        var first = shop.Transform.Find("First")!.GameObject;
        var second = shop.Transform.Find("Second")!.GameObject;
        Probe LabelOf(GameObject card) => card.Transform.Find("Label")!.GameObject.GetComponent<Probe>()!;

        // Both instances are compared, the overridden one first, to show that overrides on
        // "Second" do not leak into "First".
        Assert.Equal(("x", "default"), (LabelOf(second).Label, LabelOf(first).Label));
        Assert.Equal((3, 0), (second.GetComponent<Probe>()!.Count, first.GetComponent<Probe>()!.Count));
        Assert.Equal(("Pick", "Untagged"), (second.Tag, first.Tag));
        Assert.Equal(new Vector3(1, 0, 0), second.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), second.Transform.LocalScale);
        // The angle comes back from a stored rotation, so it is compared to three decimals.
        Assert.Equal(90f, second.Transform.LocalEulerAngles.Y, 3);
        var icon = second.Transform.Find("Icon")!.GameObject;
        Assert.False(icon.ActiveSelf);
        Assert.Equal(new Vector3(0, 2, 0), icon.Transform.LocalPosition);
        Assert.True(first.Transform.Find("Icon")!.GameObject.ActiveSelf);
        Assert.NotNull(second.Transform.Find("Badge"));
        // A reference written in the card names the instance's own label, whatever the instance is called.
        Assert.Same(LabelOf(second), second.GetComponent<Probe>()!.Partner);
        Assert.Same(LabelOf(first), first.GetComponent<Probe>()!.Partner);
        // The shop's root is listed before its children, yet its reference finds an object deep
        // inside a nested instance.
        Assert.Same(icon, shop.GetComponent<Probe>()!.Target);
        Assert.Same(LabelOf(second), shop.GetComponent<Probe>()!.Partner);

        // The card on its own is untouched by the overrides of its instances.
        var alone = Template.Instantiate("Prefabs/Card");
        Assert.Equal("default", LabelOf(alone).Label);
        Assert.True(alone.Transform.Find("Icon")!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Each row holds the card's JSON, text to splice into the outer file after the slot's name,
    /// the file to be blamed and part of the message. A mistake in the card is blamed on Card.json,
    /// and a mistake in an override on Outer.json, where the override is written.
    /// </summary>
    public static TheoryData<string, string, string, string> BrokenNestings => new()
    {
        // A reference inside the nested file that names nothing there.
        { """{ "name": "Card", "children": [ { "name": "Label", "components": [ { "type": "Probe", "target": "@Card/Ghost" } ] } ] }""",
          "", "Prefabs/Card.json", "reference \"@Card/Ghost\" names no object" },
        { Card, """, "overrides": { "Label:Probe": { "target": "@Outer/Nope" } }""", "Prefabs/Outer.json", "reference \"@Outer/Nope\" names no object" },
        { Card, """, "overrides": { "Shadow": { "active": false } }""", "Prefabs/Outer.json", "template \"Prefabs/Card\" has no object \"Shadow\"" },
        { Card, """, "overrides": { "Label:Recorder": { "label": "x" } }""", "Prefabs/Outer.json", "has no Recorder component" },
        { Card, """, "overrides": { "Label:Probe": { "cuont": 1 } }""", "Prefabs/Outer.json", "no field \"cuont\"" },
        { Card, """, "overrides": { "Icon": { "colour": "red" } }""", "Prefabs/Outer.json", "override \"Icon\": unknown object field \"colour\"" },
        { Card, """, "overrides": { "Label:Probe": { "label": "x" } }, "offset": [1,2,3]""", "Prefabs/Outer.json", "unknown field of a nested template \"offset\"" },
        // A setter that refuses its value at build time, after objects exist.
        { """{ "name": "Card", "components": [ { "type": "Probe" } ], "children": [ { "name": "Rule", "components": [ { "type": "Plan", "limit": -1 } ] } ] }""",
          "", "Prefabs/Card.json", "field Plan.limit: a limit cannot be negative" },
    };

    [Theory]
    [MemberData(nameof(BrokenNestings))]
    public void ABrokenNestedTemplateBuildsNothingAndNamesWhereItFailed(string card, string overrides, string file, string problem)
    {
        res.Write("Prefabs/Card.json", card);
        // With two dollar signs, single braces are plain JSON and the doubled ones insert the
        // row's text. That text begins with its own comma, or is empty when the card itself is
        // broken. "Before" comes ahead of the slot, so a build that stopped halfway would leave it
        // behind.
        res.Write("Prefabs/Outer.json", $$"""
        { "name": "Outer", "components": [ { "type": "Probe" } ],
          "children": [ { "name": "Before", "components": [ { "type": "Probe" } ] }, { "template": "Prefabs/Card", "name": "Slot"{{overrides}} } ] }
        """);
        var objectsBefore = host.Engine.Objects.Count;
        var rootsBefore = host.Engine.Roots.Count;

        var error = Assert.Throws<TemplateException>(() => Template.Instantiate("Prefabs/Outer"));
        // Objects are removed at the end of a frame, so one frame has to pass before the counts
        // are compared.
        host.Step();

        Assert.Contains(problem, error.Message, StringComparison.Ordinal);
        Assert.Equal(file, error.File);
        Assert.Equal((objectsBefore, rootsBefore), (host.Engine.Objects.Count, host.Engine.Roots.Count));
        Assert.Null(host.Engine.Find("Outer"));
        Assert.Null(host.Engine.FindObjectOfType<Probe>());
        // No Probe may have gone through creation, not even "Before" or the outer root, whose own
        // definitions are valid.
        Assert.Empty(Probe.Created);
    }

    [Theory]
    [InlineData("""{ "name": "A", "components": [ { "type": "Plan", "danger": "x" } ] }""", "A", "Plan.danger is not a template field")]
    [InlineData("""{ "name": "A", "children": [ { "name": "B", "components": [ { "type": "Plan", "secret": 1 } ] } ] }""", "A/B", "Plan.secret is not a template field")]
    [InlineData("""{ "name": "A", "children": [ { "template": "Prefabs/Holder", "overrides": { ":Plan": { "danger": "x" } } } ] }""", "A/Holder", "Plan.danger is not a template field")]
    public void AMemberNotMarkedAsATemplateFieldCannotBeSet(string json, string objectPath, string problem)
    {
        // Used by the third row alone. There the override sits in Bad.json, so that file is
        // blamed, and the unnamed instance appears in the path under the template's own name,
        // "A/Holder".
        res.Write("Prefabs/Holder.json", """{ "name": "Holder", "components": [ { "type": "Plan" } ] }""");
        res.Write("Prefabs/Bad.json", json);

        var error = Assert.Throws<TemplateException>(() => Template.Instantiate("Prefabs/Bad"));

        Assert.Equal(("Prefabs/Bad.json", objectPath), (error.File, error.ObjectPath));
        Assert.Contains(problem, error.Message, StringComparison.Ordinal);
        // The exception alone would not prove this: the setter must not have run before the
        // refusal.
        Assert.Equal(0, Plan.DangerRuns);
    }

    /// <summary>
    /// The chain begins with the template asked for and ends where it comes round again, so the
    /// same three-file loop reads differently from A and from B.
    /// </summary>
    [Theory]
    [InlineData("Prefabs/Self", "Prefabs/Self -> Prefabs/Self")]
    [InlineData("Prefabs/A", "Prefabs/A -> Prefabs/B -> Prefabs/C -> Prefabs/A")]
    [InlineData("Prefabs/B", "Prefabs/B -> Prefabs/C -> Prefabs/A -> Prefabs/B")]
    public void ATemplateThatNestsItselfIsReportedWithTheChain(string start, string chain)
    {
        res.Write("Prefabs/Self.json", """{ "name": "Self", "children": [ { "template": "Prefabs/Self" } ] }""");
        res.Write("Prefabs/A.json", """{ "name": "A", "children": [ { "template": "Prefabs/B" } ] }""");
        res.Write("Prefabs/B.json", """{ "name": "B", "children": [ { "template": "Prefabs/C" } ] }""");
        res.Write("Prefabs/C.json", """{ "name": "C", "children": [ { "template": "Prefabs/A" } ] }""");

        // Validate has to find the loop by reading the files, without building anything.
        var error = Assert.Throws<TemplateException>(() => Template.Validate(start));

        Assert.Contains("template cycle: " + chain, error.Message, StringComparison.Ordinal);
        Assert.Empty(host.Engine.Objects);
    }

    [Fact]
    public void StructuredValuesBindRecordsListsOfRecordsAndPoints()
    {
        res.Write("Prefabs/Plan.json", """
        { "name": "P", "components": [ { "type": "Plan",
            "steps": [ {"name":"Idle","next":"Run"}, {"name":"Run","next":"Idle","seconds":0.5} ],
            "profile": [[0,0],[10,-4.5],[20,-6]], "first": {"name":"Idle","next":"Run"}, "order": [{"name":"Run","next":"Idle"}] } ] }
        """);

        var plan = Template.Instantiate("Prefabs/Plan").GetComponent<Plan>()!;

        // Records compare by value, so this checks all three members. The first step leaves out
        // "seconds" and must get the constructor's default of 1.
        Assert.Equal([new PlanStep("Idle", "Run"), new PlanStep("Run", "Idle", 0.5f)], plan.Steps);
        Assert.Equal([new Vector2(0, 0), new Vector2(10, -4.5f), new Vector2(20, -6)], plan.Profile);
        Assert.Equal(new PlanStep("Idle", "Run"), plan.First);
        Assert.Equal([new PlanStep("Run", "Idle")], plan.Order);
    }

    /// <summary>
    /// Messages point at the exact entry: the index for a list element, then the member when one
    /// value inside a record is wrong, as in "steps[0].next". "seconds" has a default and may be
    /// missing; "name" and "next" may not. The "stamps" row fails even though its array is empty,
    /// because the element type has no reader.
    /// </summary>
    [Theory]
    [InlineData("\"steps\": [ {\"name\":\"Idle\",\"next\":\"Run\"}, {\"name\":\"Run\"} ]", "field Plan.steps[1]: missing \"next\"")]
    [InlineData("\"steps\": [ {\"name\":\"Idle\",\"next\":3} ]", "field Plan.steps[0].next: malformed value, expected a text")]
    [InlineData("\"steps\": [ {\"name\":\"A\",\"next\":\"B\"}, {\"name\":\"A\",\"next\":\"B\",\"nxt\":1} ]", "field Plan.steps[1]: PlanStep has no field \"nxt\"")]
    [InlineData("\"steps\": [ \"Idle\" ]", "field Plan.steps[0]: malformed value, expected an object with \"name\", \"next\", \"seconds\"")]
    [InlineData("\"steps\": {\"name\":\"Idle\"}", "field Plan.steps: malformed value, expected an array")]
    [InlineData("\"profile\": [[0,0],[1,2],[3]]", "field Plan.profile[2]: malformed value, expected an array of 2 numbers")]
    [InlineData("\"first\": {\"name\":\"Idle\",\"next\":\"Run\",\"seconds\":\"long\"}", "field Plan.first.seconds: malformed value, expected a number")]
    [InlineData("\"order\": [ {\"name\":\"A\"} ]", "field Plan.order[0]: missing \"next\"")]
    [InlineData("\"stamps\": []", "field Plan.stamps: type List<DateTime> cannot be set from a template")]
    public void AMalformedStructuredValueNamesTheEntryAndWhatWasExpected(string field, string problem)
    {
        // Plan sits on the child "Q", so the reported path must be "P/Q" and not just the root.
        res.Write("Prefabs/Plan.json", $$"""{ "name": "P", "children": [ { "name": "Q", "components": [ { "type": "Plan", {{field}} } ] } ] }""");

        var error = Assert.Throws<TemplateException>(() => Template.Instantiate("Prefabs/Plan"));

        Assert.Equal(("Prefabs/Plan.json", "P/Q"), (error.File, error.ObjectPath));
        Assert.Contains(problem, error.Message, StringComparison.Ordinal);
        // No frame is stepped first, so the failed build must leave nothing in the engine's list
        // right away.
        Assert.Empty(host.Engine.Objects);
    }
}
