/*
 * Exercises KillTrials with real worker processes, and SaveCheck alone on states made in memory.
 * Plan gives a repeatable list of saves and After replays the first of them into the state a load
 * should give. The theory then alters that state in one way per case and compares what SaveCheck
 * reports.
 */
using Velmora.Reliability;
using Velmora.Tests.Fixtures;
using Velmora.Util.Constants;
using Xunit;

namespace Velmora.Tests.Reliability;

/// <summary>A few kill trials, so the harness itself is exercised; the long run is its own command.</summary>
public sealed class KillTrialTests
{
    /// <summary>
    /// Self starts the workers from the harness dll beside the tests, because the process running
    /// here is the test runner and not the harness.
    /// </summary>
    private static KillOptions Options(int trials) => new()
    {
        Trials = trials,
        Seed = 7,
        // Every kill among the progress saves, however slowly this machine starts a process.
        AfterLoad = true,
        MaxDelayMs = 400,
        Self = ("dotnet", [Path.Combine(AppContext.BaseDirectory, "Velmora.Reliability.dll")]),
    };

    [Fact]
    public void Killed_workers_leave_saves_that_load_with_every_acknowledged_value()
    {
        TestGame.NewHost();
        var output = new StringWriter();
        var summary = KillTrials.Run(Options(5), output);
        Assert.True(summary.Failed == 0, output.ToString());
        // All five kills must land among the saves; one that came too early or too late would
        // lower this count even if its trial passed.
        Assert.Equal(5, summary.KillsMidStream);
        Assert.Contains("5 passed, 0 failed", output.ToString(), StringComparison.Ordinal);
    }

    private static List<SaveStep> Plan(int count)
    {
        // The plan's purchases read the shipped master table.
        TestGame.NewHost();
        return [.. SavePlan.Steps(3).Take(count)];
    }

    /// <summary>The state after the first <paramref name="saves"/> saves of the plan.</summary>
    private static Dictionary<string, string> After(IReadOnlyList<SaveStep> plan, int saves)
    {
        // Keys start at their defaults and the steps are applied in plan order, so a key saved
        // several times ends with its latest value.
        var state = SavePlan.Keys.ToDictionary(k => k.Key, k => k.Default);
        foreach (var s in plan.Take(saves)) state[s.Key] = s.Value;
        return state;
    }

    /// <summary>
    /// Each change edits the state left by 40 acknowledged saves. Step 40, counted from 0, is the
    /// 41st save and stands for the one in flight, so its value may be there or not. Going back to
    /// the money of save 20 loses an acknowledged value.
    /// </summary>
    public static TheoryData<string, Action<Dictionary<string, string>, IReadOnlyList<SaveStep>>, string?> Loads => new()
    {
        { "the acknowledged state", (_, _) => { }, null },
        { "the save in flight landed too", (state, plan) => state[plan[40].Key] = plan[40].Value, null },
        { "an acknowledged value lost", (state, plan) => state[KEY.CURRENT_MONEY] = After(plan, 20)[KEY.CURRENT_MONEY], "CURRENT_MONEY lost its acknowledged value" },
        { "a value never written", (state, _) => state[KEY.POWER_LEVEL] = "77777", "POWER_LEVEL loaded as 77777, which was never written" },
        { "a key missing", (state, _) => state.Remove(KEY.IS_SECOND_PLAY), "IS_SECOND_PLAY was not reported" },
    };

    [Theory]
    [MemberData(nameof(Loads))]
    public void The_check_passes_only_states_a_whole_number_of_saves_left(string name, Action<Dictionary<string, string>, IReadOnlyList<SaveStep>> change, string? failure)
    {
        _ = name;
        // One step more than the 40 acknowledged below, so that a save in flight exists.
        var plan = Plan(41);
        var loaded = After(plan, 40);
        change(loaded, plan);
        var failures = SaveCheck.Check(plan, 40, loaded);
        if (failure == null) Assert.Empty(failures);
        else Assert.Contains(failures, f => f.Contains(failure, StringComparison.Ordinal));
    }
}
