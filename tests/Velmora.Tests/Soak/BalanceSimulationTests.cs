/*
 * Feeds the balance simulator small inputs with known answers. Policy texts are parsed or refused,
 * HillFindings summarises five hand-made runs, and TableFacts reads the shipped price table and a
 * spoiled copy. One test plays four real runs through GameSession and Simulation.Run, then checks
 * that the records agree with each other, with the player's money and with the CSV and chart made
 * from them. Spent supports that check by pricing the levels gained between two records.
 */
using System.Globalization;
using SkiaSharp;
using Velmora.Balance;
using Velmora.Tests.Fixtures;
using Xunit;

namespace Velmora.Tests.Soak;

/// <summary>The balance simulator: its policy text, a few runs through the game scene, the CSV and the chart, the table check.</summary>
public sealed class BalanceSimulationTests
{
    /// <summary>
    /// The resources folder beside the test assembly; the tests that use it need it copied into the
    /// build output.
    /// </summary>
    private static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, "resources");

    /// <summary>
    /// Blanks around keys, values and commas are ignored, and an empty text gives the defaults:
    /// release 46, one turn, cheapest, no videos.
    /// </summary>
    [Theory]
    [InlineData("release=46,turns=1,buy=cheapest,videos=no", 46, 1, BuyRule.Cheapest, false)]
    [InlineData("buy=power-first", 46, 1, BuyRule.PowerFirst, false)]
    [InlineData(" release = 0 , turns=3, buy=round-robin, videos=yes", 0, 3, BuyRule.RoundRobin, true)]
    [InlineData("", 46, 1, BuyRule.Cheapest, false)]
    public void APolicyReadsItsKeysAndKeepsTheDefaultsForTheRest(string text, int release, int turns, BuyRule buy, bool videos) =>
        Assert.Equal(new Policy(release, turns, buy, videos), Policy.Parse(text));

    [Fact]
    public void AProfileIsNamedFirstAndKeysAfterItChangeOnlyThemselves()
    {
        var average = Policy.Profile("average")!;
        // Profile names are matched without regard to case.
        Assert.Equal(average, Policy.Parse("Average"));
        Assert.Equal(average with { Videos = true, Spread = 4 }, Policy.Parse("average,videos=yes,spread=4"));
        Assert.Equal(["beginner", "average", "keen"], Policy.Profiles.Select(p => p.Name));
        Assert.Equal("release=40,spread=10,turns=1,buy=cheapest,videos=no", average.ToString());
    }

    [Fact]
    public void ASpreadReleaseFallsWithinItsFramesEitherWayAndNeverBeforeTheFirst()
    {
        // The seed is fixed, so the 400 draws are the same on each run and reach both ends of the
        // range.
        var hands = new Random(5);
        var spread = new Policy(4, 1, BuyRule.None, false, Spread: 6);
        var drawn = Enumerable.Range(0, 400).Select(_ => spread.ReleaseFrom(hands)).ToList();
        // Release 4 with spread 6 would reach from -2 to 10; the low end is held at frame 1,
        // because 0 means no release at all.
        Assert.Equal(1, drawn.Min());
        Assert.Equal(10, drawn.Max());
        // A release of 0 stays 0 whatever the spread, so a policy that never lets go is not turned
        // into one that does.
        Assert.Equal(0, (spread with { Release = 0 }).ReleaseFrom(hands));
        Assert.Equal(46, Policy.Default.ReleaseFrom(hands));
    }

    [Fact]
    public void TheHillFindingsTellWhenEachHillOpenedWhatARunPaidThereAndHowSoonItsBestGrew()
    {
        // Runs 1-3 on hill 1, 4-5 on hill 2; run 2 lost; hill 3 never reached.
        RunRecord Run(int run, int stage, int distance, bool won, long credited) =>
            new(run, stage, distance, 1, won, credited, credited, 0, 1, 1, 1, 10, false, 0, 0, false, 0);
        var f = HillFindings.Of([Run(1, 1, 38, true, 200), Run(2, 1, 90, false, 50), Run(3, 1, 71, true, 250), Run(4, 2, 60, true, 300), Run(5, 2, 82, true, 320)]);
        // The lists are indexed by hill number, so entry 0 is unused. Hill 2 opened after three
        // runs; hill 1 was open from the start and hill 3 was not reached, so both are null.
        Assert.Equal([null, null, 3, null], f.OpenedAfter);
        // The lost run counts in the average: (200 + 50 + 250) / 3 on hill 1, and (300 + 320) / 2
        // = 310 on hill 2.
        Assert.Equal([null, 500 / 3.0, 310.0, null], f.CoinsPerRun);
        Assert.Equal((500 / 3.0, 310.0), f.AroundOpening[2]);
        Assert.Equal([null, 71, 82, null], f.Best);
        // Gives the number of runs on that hill until its best reached the mark, or null if it did
        // not. The metres must be one of HillFindings.Marks, otherwise the index is -1 and the
        // lookup throws.
        int? Mark(int hill, int metres) => f.RunsToMark[hill][Array.IndexOf(HillFindings.Marks, metres)];
        // A lost run's distance is no best: 90 m never counted on hill 1.
        Assert.Equal((3, null), (Mark(1, 70), Mark(1, 75)));
        // Runs are counted from the hill's own first: run 4 is number 1 there and its 60 m just
        // meets the mark, run 5 with 82 m passes 80, and 85 is not reached.
        Assert.Equal((1, 2, null), (Mark(2, 60), Mark(2, 80), Mark(2, 85)));
        Assert.Null(f.RunsToMark[3]);
    }

    [Theory]
    [InlineData("release=46,turns", "\"turns\" is not KEY=VALUE")]
    [InlineData("speed=3", "key \"speed\" is unknown")]
    [InlineData("buy=dearest", "buy \"dearest\" is unknown")]
    [InlineData("release=-1", "release \"-1\" must be a whole number from 0 to 600")]
    [InlineData("videos=maybe", "videos \"maybe\" must be yes or no")]
    public void ABadPolicyIsRefusedNamingTheItem(string text, string message)
    {
        var e = Assert.Throws<FormatException>(() => Policy.Parse(text));
        // Only a part of the message is compared, so its wording around the named item may change
        // freely.
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void RunsFromAFreshSaveBuyWhatTheScreenOffersAndAreWrittenAsCsvAndChart()
    {
        using var folders = GameFolders.Create(Shipped);
        try
        {
            var game = new GameSession(folders.Resources, folders.Data, seed: 3, folders.Scene);
            var (records, _) = Simulation.Run(game, Policy.Parse("buy=cheapest"), runs: 4);

            Assert.Equal([1, 2, 3, 4], records.Select(r => r.Run));
            Assert.All(records, r => Assert.True(r.Distance > 0 && r.Credited > 0 && r.Money >= 0, r.ToString()));
            // From the second top screen on, the cheapest affordable upgrade is bought until none is.
            Assert.True(records.Sum(r => r.Bought) > 0);
            // The last record holds the money after its run was credited, with nothing bought
            // since.
            Assert.Equal(game.Player.Money, records[^1].Money);
            // The three upgrades start at level 1, which makes 3, and each purchase raises one of
            // them by one level.
            Assert.Equal(3 + records.Sum(r => r.Bought), records[^1].Power + records[^1].Speed + records[^1].Earning);
            for (var i = 1; i < records.Count; i++)
                Assert.Equal(records[i - 1].Money + records[i].Credited - Spent(records[i - 1], records[i]), records[i].Money);

            var csv = RunCsv.Format(records).Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Equal(RunCsv.Header, csv[0]);
            // One header line and four runs.
            Assert.Equal(5, csv.Length);
            Assert.StartsWith("4,", csv[4], StringComparison.Ordinal);

            using var chart = SKBitmap.Decode(BalanceChart.Render(records, "test"));
            Assert.Equal((1400, 900), (chart.Width, chart.Height));
        }
        finally
        {
            // The session's host lets go of the data folder.
            TestGame.NewHost();
        }
    }

    [Fact]
    public void TheShippedTableKeepsEveryPriceUpToLevel999ASigned32BitValue()
    {
        var facts = TableFacts.Read(Path.Combine(Shipped, "MasterData", "parameter.csv"));
        Assert.True(facts.Reachable, string.Join("; ", facts.Problems));
        Assert.Equal(1000, facts.Rows);
    }

    [Fact]
    public void APriceBeyondSigned32BitsIsNamedWithItsRow()
    {
        var file = Path.GetTempFileName();
        try
        {
            var lines = File.ReadAllLines(Path.Combine(Shipped, "MasterData", "parameter.csv"));
            // The addition is done as long, since int.MaxValue + 1 does not fit an int. The
            // result, 2147483648, is the smallest value over the limit, and the spoiled table is a
            // temporary copy.
            lines[500] = "500," + ((long)int.MaxValue + 1).ToString(CultureInfo.InvariantCulture) + ",1,1,1,1";
            File.WriteAllLines(file, lines);
            var facts = TableFacts.Read(file);
            Assert.False(facts.Reachable);
            Assert.Contains(facts.Problems, p => p.Contains("row 500 REQUIRED_MONEY \"2147483648\" is not a signed 32-bit integer", StringComparison.Ordinal));
        }
        finally
        {
            File.Delete(file);
        }
    }

    // The coins spent between two visits: each level bought cost the price of the level it left.
    private static long Spent(RunRecord before, RunRecord after)
    {
        long spent = 0;
        // A rise from level 1 to 3 adds GetCost(1) and GetCost(2); an unchanged level adds
        // nothing.
        foreach (var (from, to) in new[] { (before.Power, after.Power), (before.Speed, after.Speed), (before.Earning, after.Earning) })
            for (var level = from; level < to; level++) spent += Velmora.Util.Parameter.Datas.GetCost(level);
        return spent;
    }
}
