using System.Collections;
using Velmora.Platform.Core;
using Velmora.Tests.Fixtures;
using Xunit;

namespace Velmora.Tests.Core;

public sealed class FrameOrderTests
{
    private static readonly List<string> Order = [];

    private sealed class Slot(string name) : IFrameSystem, IPhysicsSimulation
    {
        public void Update(Engine engine) => Order.Add(name);
        public void Step(float seconds) => Order.Add(name);
    }

    private sealed class Actor : Behaviour
    {
        protected internal override void OnStart()
        {
            Order.Add("start");
            StartSequence(Resume());
            Order.Clear(); // the sequence's first run happens inside the start, not in the sequence slot
            Order.Add("start");
        }

        protected internal override void OnPhysicsStep() => Order.Add("physics-hook");
        protected internal override void OnFrame()
        {
            Order.Add("frame");
            Engine.Current.Find("victim")?.Destroy();
        }

        private static IEnumerator Resume()
        {
            while (true)
            {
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
    public void OneFrameRunsStartsPhysicsPointerEventsFrameHooksSequencesTweensThenDestruction()
    {
        var host = TestGame.NewHost();
        host.Engine.Physics = new Slot("physics-world");
        host.Engine.PointerEvents = new Slot("pointer-events");
        host.Engine.Tweens = new Slot("tweens");
        host.FrameTime = GameTime.FixedStep; // exactly one physics step
        Order.Clear();
        new GameObject("actor").AddComponent<Actor>();
        new GameObject("victim").AddComponent<Victim>();

        host.Step();

        Assert.Equal(["start", "physics-hook", "physics-world", "pointer-events", "frame", "sequence", "tweens", "destroyed"], Order);
    }
}
