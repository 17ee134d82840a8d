/*
 * Pins down which lifecycle messages a component and the engine's systems receive, and when. Body
 * journals what it hears itself, while Registry journals the same changes as a system and keeps a
 * live set from them alone, so the two can be compared. Trigger and Reader form a second pair that
 * tests timing within a frame through a shared static flag. Objects are built after
 * TestGame.NewHost, which supplies the engine they join.
 */
using Velmora.Platform.Core;
using Velmora.Tests.Fixtures;
using Xunit;

namespace Velmora.Tests.Core;

public sealed class ComponentLifecycleTests
{
    /// <summary>A data-only component (no behaviour) that journals its own lifecycle, as a collider would.</summary>
    private sealed class Body : Component
    {
        public readonly List<string> Heard = [];
        protected internal override void OnLifecycle(ComponentChange change) => Heard.Add(change.ToString());
    }

    /// <summary>A registry kept only from lifecycle changes, as a physics or render system keeps its bodies.</summary>
    private sealed class Registry : IComponentSystem
    {
        public readonly List<string> Heard = [];
        public readonly HashSet<Body> Live = [];

        public void OnComponentChanged(Component component, ComponentChange change)
        {
            // Systems hear about other kinds of component too, so anything but a Body is passed
            // over.
            if (component is not Body body) return;
            Heard.Add($"{body.Name}:{change}");
            switch (change)
            {
                case ComponentChange.Activated: Live.Add(body); break;
                // Destroying an active object sends Destroyed with no Deactivated before it, so
                // both must remove the body. Disabled and Enabled leave the set alone, which
                // tracks the object's activity rather than the component's switch.
                case ComponentChange.Deactivated or ComponentChange.Destroyed: Live.Remove(body); break;
            }
        }
    }

    [Fact]
    public void AComponentAndItsSystemsHearAttachActivationDeactivationEnablingAndDestruction()
    {
        var host = TestGame.NewHost();
        var registry = new Registry();
        host.Engine.AddSystem(registry);
        var parent = new GameObject("parent");
        var obj = new GameObject("body");
        obj.Transform.SetParent(parent.Transform);
        var body = obj.AddComponent<Body>();
        // AddComponent on an active object reports Attached and Activated at once, with no step in
        // between.
        Assert.Contains(body, registry.Live);

        parent.SetActive(false); // through an ancestor
        Assert.DoesNotContain(body, registry.Live);
        parent.SetActive(true);
        body.Enabled = false;
        body.Enabled = false; // no change, no message
        body.Enabled = true;
        obj.Destroy();
        // Destruction is carried out by the frame, so the Destroyed message needs this step.
        host.Step();

        // The repeated Enabled = false adds no entry, and the parent's two switches appear as one
        // Deactivated and one Activated.
        string[] expected = ["Attached", "Activated", "Deactivated", "Activated", "Disabled", "Enabled", "Destroyed"];
        Assert.Equal(expected, body.Heard);
        Assert.Equal(expected.Select(e => "body:" + e), registry.Heard);
        Assert.Empty(registry.Live);
    }

    [Fact]
    public void AnObjectBuiltInactiveIsActivatedOnlyWhenItFirstBecomesActiveAndAfterItsCreationStep()
    {
        var host = TestGame.NewHost();
        var obj = new GameObject("late");
        obj.SetActive(false);
        var body = obj.AddComponent<Body>();
        var recorder = obj.AddComponent<Recorder>();
        recorder.Label = "r";
        // The journal is static, so entries left by earlier tests must go before this one is
        // judged.
        Recorder.Journal.Clear();
        host.Step();
        Assert.Equal(["Attached"], body.Heard);

        obj.SetActive(true);
        Assert.Equal(["Attached", "Activated"], body.Heard);
        // The create hook waited through the inactive step and ran with the activation; no further
        // step was needed.
        Assert.Equal(["r.create"], Recorder.Journal);
    }

    [Fact]
    public void ASystemAddedLateHearsTheComponentsThatAlreadyExistAndThenTheirChanges()
    {
        var host = TestGame.NewHost();
        var active = new GameObject("active").AddComponent<Body>();
        var sleeping = new GameObject("sleeping");
        sleeping.SetActive(false);
        sleeping.AddComponent<Body>();
        var gone = new GameObject("gone").AddComponent<Body>();
        gone.GameObject.Destroy(); // reads as absent at once, so it is not reported
        host.Step();

        var registry = new Registry();
        host.Engine.AddSystem(registry);
        // The late system gets a replay in creation order: Attached for both survivors, and
        // Activated just for the one whose object is active.
        Assert.Equal(["active:Attached", "active:Activated", "sleeping:Attached"], registry.Heard);
        Assert.Equal([active], registry.Live);

        sleeping.SetActive(true);
        // The replayed body and the one just woken.
        Assert.Equal(2, registry.Live.Count);
    }

    private sealed class Trigger : Behaviour
    {
        /// <summary>
        /// Static so that Reader can see it without a reference to the component; the test resets
        /// it before use.
        /// </summary>
        public static bool Set;
        protected internal override void OnFrame() => Set = true;
    }

    /// <summary>Reads a flag after every frame hook, as an animator reads its triggers.</summary>
    private sealed class Reader : IFrameSystem
    {
        public readonly List<bool> Seen = [];
        public FramePhase Phase => FramePhase.Animators;
        public void Update(Engine engine)
        {
            Seen.Add(Trigger.Set);
            // Cleared after reading, so a true in the next frame proves that the hook set it
            // again. A system running before the hooks would record false first.
            Trigger.Set = false;
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AFlagSetInAFrameHookIsSeenByAnAnimatorPhaseSystemInThatFrameWhateverTheCreationOrder(bool systemFirst)
    {
        var host = TestGame.NewHost();
        Trigger.Set = false;
        var reader = new Reader();
        if (systemFirst) host.Engine.AddSystem(reader);
        new GameObject("trigger").AddComponent<Trigger>();
        if (!systemFirst) host.Engine.AddSystem(reader);

        host.Step(2);

        Assert.Equal([true, true], reader.Seen);
    }

    private sealed class Drawn : Behaviour { }

    [Fact]
    public void EnabledLivesOnEveryComponentAndIsActiveAndEnabledFollowsItsObject()
    {
        // The host is not kept: creating it is enough for the objects below to have an engine.
        TestGame.NewHost();
        var obj = new GameObject("o");
        var data = obj.AddComponent<Body>();
        var drawn = obj.AddComponent<Drawn>();
        Assert.True(data.IsActiveAndEnabled && drawn.IsActiveAndEnabled);
        // The two components are switched off by different means: this one by its own flag and,
        // with the object, the other by its object alone.
        data.Enabled = false;
        obj.SetActive(false);
        Assert.False(data.IsActiveAndEnabled);
        Assert.False(drawn.IsActiveAndEnabled);
        // Deactivating the object leaves the component's own flag as it was.
        Assert.True(drawn.Enabled);
    }
}
