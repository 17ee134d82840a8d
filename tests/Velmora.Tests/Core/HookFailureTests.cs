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
        protected internal override void OnFrame() => Frames++;
    }

    [Fact]
    public void AFailingHookIsLoggedEvenWithLoggingOffAndTheRestOfTheFrameRuns()
    {
        var host = TestGame.NewHost();
        host.Engine.RethrowHookErrors = false;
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
            yield return null;
            throw new InvalidOperationException("late");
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
        bad.GameObject.Destroy();
        host.Engine.LoadScene("S"); // outside a frame: at once
        Assert.NotNull(host.Engine.Find("Only"));
    }
}
