/*
 * Checks what the engine does when a behaviour hook or a sequence throws. With RethrowHookErrors
 * off, the failure is counted and logged, and the other objects, the frame and a scene load in
 * progress carry on; with it on, the exception leaves Step. The small behaviours here either throw
 * or count their frames, and a sink added to Log collects the lines. The sink is static state, so
 * it is removed in a finally block.
 */
using System.Collections;
using Velmora.Platform.Core;
using Velmora.Tests.Fixtures;
using Xunit;

namespace Velmora.Tests.Core;

public sealed class HookFailureTests
{
    private sealed class Faulty : Behaviour
    {
        protected internal override void OnFrame() => throw new InvalidOperationException("boom");
    }

    private sealed class Counter : Behaviour
    {
        public int Frames;
        /// <summary>
        /// Lets a test act from inside a running frame, where LoadScene is deferred instead of done
        /// at once.
        /// </summary>
        public Action? OnEachFrame;
        protected internal override void OnFrame()
        {
            Frames++;
            OnEachFrame?.Invoke();
        }
    }

    [Fact]
    public void AFailingHookIsLoggedEvenWithLoggingOffAndTheRestOfTheFrameRuns()
    {
        var host = TestGame.NewHost();
        // Test hosts start with rethrowing on, which would end the first Step with an exception.
        host.Engine.RethrowHookErrors = false;
        // Silences Info lines, while the Error lines of failed hooks must still reach the sink.
        Log.Enabled = false;
        var lines = new List<string>();
        void Sink(LogLevel level, string line) => lines.Add($"{level}:{line}");
        Log.AddSink(Sink);
        try
        {
            new GameObject("bad").AddComponent<Faulty>();
            var counter = new GameObject("good").AddComponent<Counter>();
            var owner = new GameObject("seq").AddComponent<Counter>();
            owner.StartSequence(ThrowsLater());
            Log.Info("silenced");
            host.Step(3);

            Assert.Equal(3, counter.Frames);
            Assert.Equal(4, host.Engine.HookErrorCount); // three frames of the faulty hook, one sequence
            Assert.DoesNotContain(lines, l => l.Contains("silenced", StringComparison.Ordinal));
            Assert.Contains(lines, l => l.StartsWith("Error:Faulty.OnFrame on \"bad\" failed", StringComparison.Ordinal));
        }
        finally
        {
            Log.RemoveSink(Sink);
        }

        static IEnumerator ThrowsLater()
        {
            // The yield makes the failure come from a resumed sequence, not from its first step.
            yield return null;
            throw new InvalidOperationException("late");
        }
    }

    private sealed class FailsOnCreate : Behaviour
    {
        protected internal override void OnCreate() => throw new FormatException("bad master data");
    }

    [Fact]
    public void ACreationStepThatThrowsDuringASceneLoadIsLoggedAndTheFrameAndTheSceneGoOn()
    {
        using var res = new TempResources();
        res.Write("Scenes/Dialog.json", """
            { "objects": [
              { "name": "Broken", "components": [ { "type": "FailsOnCreate" } ] },
              { "name": "After", "components": [ { "type": "Counter" } ] } ] }
            """);
        var host = TestGame.NewHost(resourcesRoot: res.Root);
        // Registration has to follow NewHost, because a new host forgets component types that
        // tests registered earlier.
        ComponentRegistry.Register<FailsOnCreate>();
        ComponentRegistry.Register<Counter>();
        host.Engine.RethrowHookErrors = false;
        var lines = new List<string>();
        void Sink(LogLevel level, string line) => lines.Add(line);
        Log.AddSink(Sink);
        try
        {
            var loader = new GameObject("loader").AddComponent<Counter>();
            loader.OnEachFrame = () => host.Engine.LoadScene("Dialog");
            host.Step(); // the load runs at the end of this frame
            // Without this the second frame would ask for the scene again, and FailsOnCreate would
            // fail a second time.
            loader.OnEachFrame = null;
            host.Step();

            Assert.Equal(1, host.Engine.HookErrorCount);
            Assert.Contains(lines, l => l.StartsWith("FailsOnCreate.OnCreate on \"Broken\" failed", StringComparison.Ordinal));
            // The scene arrived at the end of the first frame, so "After" has run in the second
            // one alone.
            Assert.Equal(1, host.Engine.Find("After")!.GetComponent<Counter>()!.Frames);
        }
        finally
        {
            Log.RemoveSink(Sink);
        }
    }

    [Fact]
    public void ARethrownFailureLeavesTheEngineAbleToLoadScenesAtOnce()
    {
        using var res = new TempResources();
        res.Write("Scenes/S.json", """{ "name": "Only" }""");
        var host = TestGame.NewHost(resourcesRoot: res.Root);
        var bad = new GameObject("bad").AddComponent<Faulty>();
        Assert.Throws<InvalidOperationException>(() => host.Step());
        // Removes the faulty object, leaving the aborted frame as the thing under test: if the
        // engine still believed it was inside a frame, the load below would be put off and "Only"
        // would not be found.
        bad.GameObject.Destroy();
        host.Engine.LoadScene("S"); // outside a frame: at once
        Assert.NotNull(host.Engine.Find("Only"));
    }
}
