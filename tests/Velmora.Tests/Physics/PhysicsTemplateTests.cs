/*
 * Loads prefabs from JSON written to a temporary resource folder and checks what the template
 * system builds from them. One test drops a templated player through a trigger onto a floor and
 * reads the messages from a ContactLog; the other feeds several JSON forms of the constraints
 * property. Both write the prefab and point a host at the folder before instantiating.
 */
using Velmora.Platform.Core;
using Velmora.Platform.Physics;
using Velmora.Tests.Fixtures;
using Xunit;

namespace Velmora.Tests.Physics;

public sealed class PhysicsTemplateTests
{
    [Fact]
    public void ATemplateBuildsABodyOnATriggerAndAFloorThatThePhysicsWorldPicksUp()
    {
        using var res = new TempResources();
        res.Write("Prefabs/Slope.json", """
        { "name": "Slope", "children": [
          { "name": "Floor", "tag": "Floor", "position": [0, -0.5, 0],
            "components": [ { "type": "BoxCollider", "size": [10, 1, 10], "friction": 0.1 } ] },
          { "name": "Line", "position": [0, 0.95, 0],
            "components": [ { "type": "BoxCollider", "size": [10, 0.2, 10], "isTrigger": true } ] },
          { "name": "Player", "position": [0, 3, 0],
            "components": [ { "type": "Rigidbody", "mass": 60, "drag": 0.5, "useGravity": true, "constraints": "FreezeRotation" },
                            { "type": "BoxCollider", "size": [0.5, 1, 0.5], "center": [0, 0.5, 0] } ] }
        ] }
        """);
        var host = TestGame.NewHost(resourcesRoot: res.Root);
        var world = PhysicsWorld.Install(host.Engine);
        var root = Template.Instantiate("Prefabs/Slope");
        var player = root.Transform.Find("Player")!.GameObject;
        // Added before the first step, so the log is in place for the whole fall.
        var log = player.AddComponent<ContactLog>();
        var rb = player.GetComponent<Rigidbody>()!;
        Assert.Equal((60f, 0.5f, RigidbodyConstraints.FreezeRotation), (rb.Mass, rb.Drag, rb.Constraints));

        // 150 steps are three seconds, enough for the 3 m fall under a drag of 0.5.
        for (var i = 0; i < 150; i++) world.Step(GameTime.FixedStep);
        // The trigger spans y 0.85 to 1.05 and the box at rest spans 0 to 1, so the two still
        // overlap after the landing.
        Assert.Equal(1, log.Count("enter:Line"));
        // It lands inside the line and stays there, through the step its floor contact begins.
        Assert.Equal(0, log.Count("exit:Line"));
        Assert.Equal(["begin:Floor"], log.Events.Where(e => e.StartsWith("begin", StringComparison.Ordinal)));
        // The box hangs from its centre offset: its bottom rests on the floor top at y = 0.
        Assert.Equal(0f, player.Transform.Position.Y, 1);
        Assert.Equal("Floor", log.LastBegin.Other.Tag);
    }

    /// <summary>
    /// 114 is 64 + 32 + 16 + 2: one position axis and three rotation axes. A null expectation means
    /// the template must be refused, since neither bit 1 nor the name FreezePositionW belongs to a
    /// flag.
    /// </summary>
    [Theory]
    [InlineData("114", RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezeRotation)]
    [InlineData("\"FreezeRotation\"", RigidbodyConstraints.FreezeRotation)]
    [InlineData("[\"FreezePositionX\", \"FreezeRotationZ\"]", RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezeRotationZ)]
    [InlineData("1", null)]
    [InlineData("[\"FreezePositionW\"]", null)]
    public void ConstraintsBindAsFlagNumbersOrNamesAndAnUndefinedBitFails(string json, RigidbodyConstraints? expected)
    {
        using var res = new TempResources();
        // json is spliced in as it stands, so a case that gives a name has to bring its own
        // quotes.
        res.Write("Prefabs/Body.json", "{ \"name\": \"Body\", \"components\": [ { \"type\": \"Rigidbody\", \"constraints\": " + json + " } ] }");
        TestGame.NewHost(resourcesRoot: res.Root);
        if (expected is { } flags)
            Assert.Equal(flags, Template.Instantiate("Prefabs/Body").GetComponent<Rigidbody>()!.Constraints);
        else
            Assert.Contains("constraints", Assert.Throws<TemplateException>(() => Template.Instantiate("Prefabs/Body")).Message, StringComparison.OrdinalIgnoreCase);
    }
}
