/*
 * Checks the timing and lifetime of sequences and delayed calls that a Behaviour starts. Each test
 * makes a fresh host, adds the empty Host behaviour as owner, starts work on it and steps the host
 * by a fixed number of frames. Callbacks note the frame count in captured locals, which are
 * compared afterwards. A frame lasts 1/60 s of real time, and scaled waits see that multiplied by
 * TimeScale.
 */
using System.Collections;
using Velmora.Platform.Core;
using Velmora.Tests.Fixtures;
using Xunit;

namespace Velmora.Tests.Core;

public sealed class SequenceTests
{
    private sealed class Host : Behaviour { }

    [Theory]
    [InlineData(1f, 60)]   // one game second = 60 frames of 1/60 s
    [InlineData(0.2f, 300)] // slow motion: five times as many frames
    public void ScaledWaitsAndDelayedCallsFollowTheTimeScale(float scale, int expectedFrame)
    {
        var host = TestGame.NewHost();
        host.Engine.Time.TimeScale = scale;
        var owner = new GameObject("owner").AddComponent<Host>();
        int? sequenceDone = null, delayedDone = null;
        owner.StartSequence(WaitThen(() => sequenceDone = host.Engine.Time.FrameCount));
        owner.Invoke(() => delayedDone = host.Engine.Time.FrameCount, 1f);

        // Five frames more than needed, so a wait that ends late is reported as a frame out of
        // range.
        host.Step(expectedFrame + 5);

        // One frame early is accepted, so 59 or 60 passes at full speed and 299 or 300 at 0.2. If
        // the callback never ran, Value throws and the test fails.
        Assert.InRange(sequenceDone!.Value, expectedFrame - 1, expectedFrame);
        Assert.InRange(delayedDone!.Value, expectedFrame - 1, expectedFrame);

        static IEnumerator WaitThen(Action done)
        {
            yield return Wait.Seconds(1f);
            done();
        }
    }

    [Fact]
    public void RunsToItsFirstWaitAtOnceThenOneStepPerFrameAndNestedIteratorsFinishFirst()
    {
        var host = TestGame.NewHost();
        var owner = new GameObject("owner").AddComponent<Host>();
        var log = new List<string>();
        owner.StartSequence(Outer());
        log.Add("started");
        host.Step(3);

        // Outer and Inner run up to the first null inside StartSequence, hence before "started".
        // In frame 1 Inner ends and Outer goes on within that same frame to its own null; frame 2
        // runs the rest, and the third step adds nothing.
        Assert.Equal(["outer-begin", "inner-1", "started", "inner-2@1", "outer-end@1", "after-null@2"], log);

        IEnumerator Outer()
        {
            log.Add("outer-begin");
            yield return Inner();
            log.Add($"outer-end@{host.Engine.Time.FrameCount}");
            yield return null;
            log.Add($"after-null@{host.Engine.Time.FrameCount}");
        }

        IEnumerator Inner()
        {
            log.Add("inner-1");
            yield return null;
            log.Add($"inner-2@{host.Engine.Time.FrameCount}");
        }
    }

    [Fact]
    public void WaitUntilResumesInTheFrameTheConditionHolds()
    {
        var host = TestGame.NewHost();
        var owner = new GameObject("owner").AddComponent<Host>();
        var flag = false;
        int? resumed = null;
        owner.StartSequence(Until());
        // The flag is set during frame 5 itself, so resuming in 5 rather than 6 requires the
        // condition to be polled after this action.
        host.At(5, _ => flag = true);
        host.Step(8);
        Assert.Equal(5, resumed);

        IEnumerator Until()
        {
            yield return Wait.Until(() => flag);
            resumed = host.Engine.Time.FrameCount;
        }
    }

    [Fact]
    public void SequencesAndDelayedCallsStopWithTheirOwner()
    {
        var host = TestGame.NewHost();
        var owner = new GameObject("owner").AddComponent<Host>();
        var ticks = 0;
        var delayedRan = false;
        var seq = owner.StartSequence(Forever());
        // Half a second is about 30 frames, so the call is still pending at the destroy in frame 3
        // and would fall due within the 60 frames that follow.
        owner.Invoke(() => delayedRan = true, 0.5f);
        host.Step(3);
        owner.GameObject.Destroy();
        // Taken after Destroy, so a single tick in any later frame breaks the equality.
        var before = ticks;
        host.Step(60);

        Assert.Equal(before, ticks);
        Assert.False(delayedRan);
        Assert.False(seq.IsRunning);

        IEnumerator Forever()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
    }

    [Fact]
    public void TimeScaleZeroFreezesScaledWaitsButNotFrames()
    {
        var host = TestGame.NewHost();
        host.Engine.Time.TimeScale = 0f;
        var owner = new GameObject("owner").AddComponent<Host>();
        var fired = false;
        owner.Invoke(() => fired = true, 0.1f);
        host.Step(120);
        Assert.False(fired);
        Assert.Equal(120, host.Engine.Time.FrameCount);
        // 120 frames of 1/60 s make 2.0 s: real time runs on although scaled time stands still.
        Assert.Equal(2.0, host.Engine.Time.RealTime, 3);
    }
}
