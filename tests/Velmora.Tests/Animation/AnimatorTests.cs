/*
 * Checks the Animator through a real host stepped one frame at a time: when triggers take effect,
 * in what order, what the log records, and that a transition to an unknown state is refused. Skier
 * builds the shared state graph, and Frame advances the engine by a sixtieth of a second with no
 * input.
 */
using Velmora.Platform.Animation;
using Velmora.Platform.Core;
using Velmora.Platform.Input;
using Velmora.Tests.Fixtures;
using Xunit;
using Velmora.Platform.Hosting;

namespace Velmora.Tests.Animation;

public sealed class AnimatorTests
{
    private static (GameHost Host, Animator Animator) Skier()
    {
        var host = TestGame.NewHost();
        var a = new GameObject("skier").AddComponent<Animator>();
        a.States = ["Idle", "Running", "Crouched", "Jump", "InAir", "Clear"];
        a.Transitions =
        [
            new("Idle", "Run", "Running"),
            new("Running", "Crouch", "Crouched"),
            new("Crouched", "Jump", "Jump"),
            new("Running", "Jump", "Jump"),
            new("Jump", "Air", "InAir"),
            new("*", "Clear", "Clear"),
        ];
        return (host, a);
    }

    private static void Frame(GameHost host) => host.Engine.Frame(1f / 60f, InputSnapshot.Empty);

    [Fact]
    public void ATriggerTakesItsTransitionInTheAnimatorPhaseOfThatFrame()
    {
        var (host, a) = Skier();
        Frame(host);
        Assert.Equal("Idle", a.CurrentState);

        a.SetTrigger("Run");
        // Setting a trigger only queues it; the state must not move until the next frame runs.
        Assert.Equal("Idle", a.CurrentState);
        Frame(host);
        Assert.Equal("Running", a.CurrentState);
        Assert.Equal("Idle", a.PreviousState);
        Assert.Equal(0f, a.NormalizedTime);
        // Twelve frames of 1/60 s make 0.2 s, by which time the state must read as fully played.
        for (var i = 0; i < 12; i++) Frame(host);
        Assert.Equal(1f, a.NormalizedTime);
    }

    [Fact]
    public void TriggersApplyInOrderAndTheLogReadsWhatEachDid()
    {
        var (host, a) = Skier();
        Frame(host);
        a.SetTrigger("Jump");   // not from Idle
        a.SetTrigger("Run");
        a.SetTrigger("Crouch");
        // One frame works through all three: Jump has no transition from Idle and is dropped, Run
        // reaches Running, and only then can Crouch apply.
        Frame(host);
        a.SetTrigger("Clear");  // from any state
        Frame(host);

        Assert.Equal("Clear", a.CurrentState);
        Assert.Equal(
            "2: Jump ignored in Idle\n2: Run Idle -> Running\n2: Crouch Running -> Crouched\n3: Clear Crouched -> Clear",
            a.LogText);
    }

    [Fact]
    public void ATransitionToAStateThatIsNotListedIsRefusedWithTheStateName()
    {
        var host = TestGame.NewHost();
        var o = new GameObject("umbrella");
        // Kept inactive so the states and transitions are in place before activation, the step
        // expected to throw.
        o.SetActive(false);
        var a = o.AddComponent<Animator>();
        a.States = ["Open", "Closed"];
        a.Transitions = [new("Open", "Close", "Shut")];
        var e = Assert.Throws<InvalidOperationException>(() => o.SetActive(true));
        Assert.Contains("\"Shut\"", e.Message, StringComparison.Ordinal);
        _ = host;
    }
}
