/*
 * Pins down the order in which the engine calls behaviour hooks: creation, start, frames, physics
 * steps, pause and destruction. Recorder writes an entry for each hook it receives into one static
 * Journal, prefixed with its label, and the tests compare filtered views of that list. Since the
 * Journal outlives a test, the constructor empties it, and a test that measures several phases
 * clears it between them.
 */
using Velmora.Platform.Core;
using Velmora.Tests.Fixtures;
using Xunit;

namespace Velmora.Tests.Core;

public sealed class LifecycleTests
{
    public LifecycleTests()
    {
        Recorder.Journal.Clear();
    }

    [Fact]
    public void CreationComesAtOnceThenStartBeforeTheFirstFrameThenFramesInCreationOrder()
    {
        var host = TestGame.NewHost();
        var a = new GameObject("a").AddComponent<Recorder>();
        a.Label = "a";
        Recorder.Journal.Add("after-add");
        new GameObject("b").AddComponent<Recorder>().Label = "b";
        host.Step(2);

        // Labels are set after the creation step, so it shows as "." for both.
        Assert.Equal([".create", "after-add", ".create", "a.start", "b.start", "a.frame1", "b.frame1", "a.frame2", "b.frame2"],
            Recorder.Journal.Where(j => !j.EndsWith(".step", StringComparison.Ordinal)));
    }

    [Fact]
    public void DestroyedObjectIsAbsentAtOnceButItsHookRunsAtTheEndOfTheFrame()
    {
        var host = TestGame.NewHost();
        var target = new GameObject("target");
        // Added before the killer, so it still runs its frame before being destroyed: t.frame1,
        // then k.frame1.
        target.AddComponent<Recorder>().Label = "t";
        var killer = new GameObject("killer").AddComponent<Recorder>();
        killer.Label = "k";
        killer.OnFrameAction = () =>
        {
            // The action runs on each of the killer's frames, so the guard keeps it from
            // destroying the target twice.
            if (!GameObject.Alive(target)) return;
            target.Destroy();
            // Find is asked in the same frame as Destroy, so "absent" ahead of "t.destroyed" shows
            // that lookup stops at once while the hook waits.
            Recorder.Journal.Add(host.Engine.Find("target") == null ? "absent" : "present");
        };
        host.Step(1);

        Assert.Equal(["t.frame1", "k.frame1", "absent", "t.destroyed"],
            Recorder.Journal.Where(j => j.Contains("frame") || j is "absent" or "present" || j.EndsWith("destroyed", StringComparison.Ordinal)));
        Assert.DoesNotContain(target, host.Engine.Objects);
    }

    [Fact]
    public void InactiveObjectWaitsForItsFirstActivationToBeCreatedAndStarted()
    {
        var host = TestGame.NewHost();
        var obj = new GameObject("sleeper");
        obj.SetActive(false);
        // The label is set while creation is still pending, which is why the entry reads
        // "s.create" and not ".create".
        obj.AddComponent<Recorder>().Label = "s";
        host.Step(2);
        Assert.Empty(Recorder.Journal);

        obj.SetActive(true);
        host.Step(1);
        // The number is the engine's frame count, not the behaviour's own: two frames passed while
        // the object slept, so its first is frame 3.
        Assert.Equal(["s.create", "s.start", "s.frame3"], Recorder.Journal.Where(j => !j.EndsWith(".step", StringComparison.Ordinal)));
    }

    [Fact]
    public void ChildOfInactiveParentIsNeitherFoundNorRun()
    {
        var host = TestGame.NewHost();
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform);
        child.AddComponent<Recorder>().Label = "c";
        parent.SetActive(false);
        host.Step(1);

        Assert.False(child.ActiveInHierarchy);
        Assert.Null(host.Engine.Find("child"));
        // The child itself was not switched off; the inactive parent alone hides it from both
        // searches.
        Assert.Null(host.Engine.FindObjectOfType<Recorder>());
        Assert.DoesNotContain("c.frame1", Recorder.Journal);
    }

    [Fact]
    public void PhysicsStepsFollowScaledTimeWithAtMostFivePerFrame()
    {
        var host = TestGame.NewHost();
        new GameObject("p").AddComponent<Recorder>().Label = "p";
        host.Step(60); // one second at scale 1: 50 steps of 0.02 s
        var normal = Recorder.Journal.Count(j => j == "p.step");
        Recorder.Journal.Clear();

        host.Engine.Time.TimeScale = 0.2f;
        // One real second at scale 0.2 is 0.2 s of game time, or 10 steps of 0.02 s.
        host.Step(60);
        var slow = Recorder.Journal.Count(j => j == "p.step");
        Recorder.Journal.Clear();

        host.Engine.Time.TimeScale = 1f;
        // One second in a single frame would need 50 steps, so the cap has to cut it short.
        host.FrameTime = 1f; // a stalled frame
        host.Step(1);
        var capped = Recorder.Journal.Count(j => j == "p.step");

        // One step fewer is accepted because summed frame times may end just under a step
        // boundary.
        Assert.InRange(normal, 49, 50);
        Assert.InRange(slow, 9, 10);
        Assert.Equal(GameTime.MaxStepsPerFrame, capped);
    }

    [Fact]
    public void PauseAndResumeReachActiveBehaviours()
    {
        var host = TestGame.NewHost();
        new GameObject("x").AddComponent<Recorder>().Label = "x";
        var off = new GameObject("off");
        off.AddComponent<Recorder>().Label = "off";
        off.SetActive(false);
        host.Pause();
        host.Resume();
        Assert.Equal(["x.pause:True", "x.pause:False"], Recorder.Journal.Where(j => j.Contains("pause")));
    }
}
