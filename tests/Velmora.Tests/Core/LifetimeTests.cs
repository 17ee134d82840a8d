/*
 * Checks how long things tied to a component last. A subscription added to it lives until the end
 * of the frame in which its object is destroyed, while adding one to a component already marked as
 * destroyed disposes it straight away. The last test covers sequences, whose waits follow either
 * real time or scaled game time.
 */
using System.Collections;
using R3;
using Velmora.Platform.Core;
using Velmora.Tests.Fixtures;
using Xunit;

namespace Velmora.Tests.Core;

public sealed class LifetimeTests
{
    private sealed class Owner : Behaviour { }

    [Fact]
    public void ASubscriptionAddedToAComponentEndsWhenTheComponentIsDestroyed()
    {
        var host = TestGame.NewHost();
        var owner = new GameObject("owner").AddComponent<Owner>();
        var source = new Subject<int>();
        var received = new List<int>();
        source.Subscribe(received.Add).AddTo(owner);
        var fired = 0;
        var completed = false;
        // The second delegate listens for completion, so the test sees both the single value and
        // the end of the stream.
        owner.Destroyed.Subscribe(_ => fired++, _ => completed = true);

        source.OnNext(1);
        owner.GameObject.Destroy();
        source.OnNext(2); // destroyed this frame: removed at its end
        host.Step();
        source.OnNext(3);
        host.Step();

        Assert.Equal([1, 2], received);
        Assert.Equal(1, fired);
        Assert.True(completed);
    }

    [Fact]
    public void AddingToAComponentAlreadyDestroyedDisposesAtOnceAndALateSubscriberStillHearsTheEnd()
    {
        var host = TestGame.NewHost();
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform);
        var owner = child.AddComponent<Owner>();
        // No frame has ended yet when the disposable is added below; being marked for destruction
        // is enough to dispose it at once.
        parent.Destroy(); // the child goes with it
        var disposed = false;
        Disposable.Create(() => disposed = true).AddTo(owner);
        Assert.True(disposed);

        host.Step();
        var late = 0;
        owner.Destroyed.Subscribe(_ => late++);
        // The subscriber arrives after the value was sent and still gets it, so code that
        // subscribes late does not wait forever.
        Assert.Equal(1, late);
    }

    private sealed class Waiter : Behaviour
    {
        public readonly List<string> Done = [];
        public IEnumerator Run(Wait wait, string name)
        {
            yield return wait;
            Done.Add(name);
        }
    }

    [Fact]
    public void RealSecondsIgnoreTheTimeScaleWhileSecondsFollowIt()
    {
        var host = TestGame.NewHost();
        host.FrameTime = 0.1f;
        // Each frame is 0.1 s of real time but 0.01 s of game time, so one second takes 10 frames
        // on the real clock and 100 on the scaled one. Both waits are checked one frame before
        // they are due and again on the frame itself.
        host.Engine.Time.TimeScale = 0.1f;
        var waiter = new GameObject("w").AddComponent<Waiter>();
        waiter.StartSequence(waiter.Run(Wait.RealSeconds(1f), "real"));
        waiter.StartSequence(waiter.Run(Wait.Seconds(1f), "scaled"));

        host.Step(9);
        Assert.Empty(waiter.Done);
        host.Step(1); // one real second
        Assert.Equal(["real"], waiter.Done);
        host.Step(89);
        Assert.Equal(["real"], waiter.Done);
        host.Step(1); // ten real seconds: one game second
        Assert.Equal(["real", "scaled"], waiter.Done);
    }
}
