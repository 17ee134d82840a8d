/*
 * Tests GameTrials at two levels: whole sessions of the game run with a fixed seed, and its two
 * checks called directly on short, hand-made save histories. Save builds one entry of such a
 * history and Session lines up four that balance. The tests then feed Judge a state from the
 * history, or none, and give CheckBalance histories whose coins do not add up.
 */
using Velmora.Reliability;
using Velmora.Tests.Fixtures;
using Velmora.Util.Constants;
using Xunit;

namespace Velmora.Tests.Reliability;

/// <summary>A few trials against the game program itself, and the judge of what a trial left.</summary>
public sealed class GameTrialTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Sessions_of_the_game_program_ended_at_random_leave_whole_saves(bool signals)
    {
        TestGame.NewHost();
        var output = new StringWriter();
        try
        {
            // Results are checked before the count, so a failing trial shows its captured output
            // as the assertion message.
            var (results, _) = GameTrials.Run(new GameTrialOptions { Trials = 3, Seed = 11, Runs = 2 }, signals, output);
            Assert.True(results.All(r => r.Passed), output.ToString());
            Assert.Equal(3, results.Count);
        }
        finally
        {
            TestGame.NewHost();
        }
    }

    /// <summary>
    /// Money and level are written as invariant text, the form the saved entries have. In the
    /// histories below, pendingRun is a reward still waiting at that save and pendingBefore the one
    /// that the save clears.
    /// </summary>
    private static GameTrials.TracedSave Save(int n, long money, int power, long pendingRun = 0, long pendingBefore = 0) =>
        new(n, n * 10, new Dictionary<string, string>
        {
            [KEY.CURRENT_MONEY] = money.ToString(System.Globalization.CultureInfo.InvariantCulture),
            [KEY.POWER_LEVEL] = power.ToString(System.Globalization.CultureInfo.InvariantCulture),
        }, pendingRun, pendingBefore);

    // A session: the load, a run paying 100 collected, one purchase of level 2 (50 coins).
    private static List<GameTrials.TracedSave> Session() =>
        [Save(1, 0, 1), Save(2, 0, 1, pendingRun: 100), Save(3, 100, 1, pendingBefore: 100), Save(4, 50, 2)];

    /// <summary>
    /// The numbers are lastDone, then the save whose entries are on the disk, counted from 1, or
    /// null for no file. With save 3 returned, states 3 and 4 pass and 2 is too old; a missing file
    /// passes while lastDone is 0.
    /// </summary>
    public static TheoryData<string, int, int?, string?> Loads => new()
    {
        { "the last save that returned", 3, 3, null },
        { "the save in flight", 3, 4, null },
        { "nothing yet, before any save returned", 0, null, null },
        { "an earlier state", 3, 2, "earlier than save 3" },
        { "no file though saves returned", 2, null, "no save on the disk" },
    };

    [Theory]
    [MemberData(nameof(Loads))]
    public void The_judge_takes_only_the_last_returned_state_or_the_one_in_flight(string name, int lastDone, int? onDisk, string? failure)
    {
        _ = name;
        TestGame.NewHost();
        var begun = Session();
        // Saves count from 1 and the list from 0, so save n sits at n - 1.
        var saved = onDisk is { } n ? new Dictionary<string, string>(begun[n - 1].Entries) : null;
        var (_, failures) = GameTrials.Judge(begun, lastDone, saved);
        if (failure == null) Assert.Empty(failures);
        else Assert.Contains(failures, f => f.Contains(failure, StringComparison.Ordinal));
    }

    [Fact]
    public void A_save_with_the_price_paid_and_the_level_not_raised_does_not_balance()
    {
        TestGame.NewHost();
        Assert.Empty(GameTrials.CheckBalance(Session()));
        var torn = Session();
        // Placed between the collect and the finished purchase, this save has coins down from 100
        // to 50 with the level still 1, so 50 coins + 0 for levels leaves 50 of the 100 credited
        // unaccounted for.
        torn.Insert(3, Save(4, 50, 1));
        Assert.Contains(GameTrials.CheckBalance(torn), f => f.Contains("coins 50 + levels bought 0 = 50, but 100 was credited", StringComparison.Ordinal));
        // A collect that credits more than the reward it clears.
        Assert.Contains(GameTrials.CheckBalance([Save(1, 0, 1), Save(2, 700, 1, pendingBefore: 100)]), f => f.Contains("credited 700 for a run reward of 100", StringComparison.Ordinal));
    }
}
