/*
 * Pins the order of work inside one engine frame, and the rules for adding and finding systems.
 * Small systems and behaviours append their names to the static Order list as the engine calls
 * them, so after one host step the list is the frame's timeline, compared entry by entry. The list
 * outlives a test, so it has to be cleared after the scene is set up and before the step that is
 * measured. The remaining tests cover system lookup by type, refused additions, and the time left
 * over once the fixed steps of a frame have run.
 */
using System.Collections;
using Velmora.Platform.Core;
using Velmora.Tests.Fixtures;
using Xunit;

namespace Velmora.Tests.Core;

public sealed class FrameOrderTests
{
    private static readonly List<string> Order = [];

    private sealed class PhaseSystem(string name, FramePhase phase) : IFrameSystem
    {
        public FramePhase Phase => phase;
        public void Update(Engine engine) => Order.Add(name);
    }

    /// <summary>
    /// Has no phase of its own: as a fixed-step system it is called from the stepping part of the
    /// frame, after the behaviours' OnPhysicsStep.
    /// </summary>
    private sealed class World(string name) : IFixedStepSystem
    {
        public void Step(float seconds) => Order.Add(name);
    }

    private sealed class Actor : Behaviour
    {
        protected internal override void OnStart()
        {
            Order.Add("start");
            StartSequence(Resume()); // its first run, inside the start, only reaches the first wait
        }

        protected internal override void OnPhysicsStep() => Order.Add("physics-hook");
        protected internal override void OnFrame()
        {
            Order.Add("frame");
            // The victim goes while the frame hooks run, yet "destroyed" is expected after
            // "frame-end", which shows that destruction waits for the end of the frame. Find gives
            // null when no victim is there, hence the null check.
            Engine.Current.Find("victim")?.Destroy();
        }

        protected internal override void OnFrameEnd() => Order.Add("frame-end");

        private static IEnumerator Resume()
        {
            while (true)
            {
                // Waiting comes before recording, so the run inside OnStart adds nothing. The same
                // frame resumes the sequence once in its Sequences phase, which gives exactly one
                // "sequence" entry; recording first would put another right after "start".
                yield return null;
                Order.Add("sequence");
            }
        }
    }

    private sealed class Victim : Behaviour
    {
        protected internal override void OnDestroyed() => Order.Add("destroyed");
    }

    [Fact]
    public void OneFrameRunsEveryPhaseInOrderWhateverOrderTheSystemsWereAddedIn()
    {
        var host = TestGame.NewHost();
        // Added back to front, and two at one phase: phase decides, then the order added.
        host.Engine.AddSystem(new PhaseSystem("end", FramePhase.EndOfFrame));
        host.Engine.AddSystem(new PhaseSystem("tweens", FramePhase.Tweens));
        host.Engine.AddSystem(new PhaseSystem("after-sequences", FramePhase.Sequences));
        host.Engine.AddSystem(new PhaseSystem("animators", FramePhase.Animators));
        host.Engine.AddSystem(new PhaseSystem("after-hooks", FramePhase.FrameHooks));
        host.Engine.AddSystem(new PhaseSystem("pointer-events", FramePhase.PointerEvents));
        host.Engine.AddSystem(new PhaseSystem("after-steps", FramePhase.FixedSteps));
        host.Engine.AddSystem(new World("physics-world"));
        host.Engine.AddSystem(new PhaseSystem("after-starts", FramePhase.PendingStarts));
        host.Engine.AddSystem(new PhaseSystem("sdk-events", FramePhase.StartOfFrame));
        host.Engine.AddSystem(new PhaseSystem("sdk-events-2", FramePhase.StartOfFrame));
        host.FrameTime = GameTime.FixedStep; // exactly one physics step
        new GameObject("actor").AddComponent<Actor>();
        new GameObject("victim").AddComponent<Victim>();
        // Drops whatever the set-up recorded, so the list holds the entries of the one step below.
        Order.Clear();

        host.Step();

        Assert.Equal(["sdk-events", "sdk-events-2", "start", "after-starts", "physics-hook", "physics-world", "after-steps",
            "pointer-events", "frame", "after-hooks", "animators", "sequence", "after-sequences", "tweens", "end", "frame-end", "destroyed"], Order);
    }

    [Fact]
    public void SystemsAreFoundByTypeAndAnObjectThatIsNoSystemIsRefused()
    {
        var host = TestGame.NewHost();
        // Added after the default physics world, so a lookup by the shared interface must still
        // return the default, while a lookup by its own type finds this one.
        var world = new World("w");
        host.Engine.AddSystem(world);

        Assert.Same(world, host.Engine.GetSystem<World>());
        Assert.IsType<Velmora.Platform.Physics.PhysicsWorld>(host.Engine.GetSystem<IFixedStepSystem>()); // the default, added first
        Assert.NotNull(host.Engine.GetSystem<Velmora.Platform.Ui.UiEventSystem>()); // a default
        Assert.Null(host.Engine.GetSystem<PhaseSystem>());
        Assert.Throws<ArgumentException>(() => host.Engine.AddSystem("not a system"));
        // The same instance twice is refused; two instances of one type are fine, as the
        // PhaseSystem pairs above show.
        Assert.Throws<ArgumentException>(() => host.Engine.AddSystem(world));
    }

    [Fact]
    public void FixedStepFractionIsTheLeftoverOfAStep()
    {
        var host = TestGame.NewHost();
        // The first frame runs one step and leaves 0.25 of a step. The second adds 1.25 to that,
        // runs one more step from the 1.5 and leaves 0.5, so the remainder carries over between
        // frames.
        host.FrameTime = GameTime.FixedStep * 1.25f;
        host.Step();
        Assert.Equal(0.25f, host.Engine.Time.FixedStepFraction, 3);
        host.Step();
        Assert.Equal(0.5f, host.Engine.Time.FixedStepFraction, 3);
    }
}
