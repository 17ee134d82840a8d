/*
 * Takes the balance simulator from its policy text to its output. A policy is parsed, played
 * through a GameSession on a folder set made from the shipped resources, and the resulting records
 * are checked against each other, then written as CSV and chart. Two further tests read the
 * parameter table, once as shipped and once with a price too large. Spent works out the cost of
 * purchases from the level changes, independently of the money in the records.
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
    /// Resources lie beside the test binaries; tests that need a changed table write it to a
    /// temporary file.
    /// </summary>
    private static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, "resources");

    /// <summary>
    /// Blanks around keys and values are ignored, and an empty text gives the full default: release
    /// 46, one turn, cheapest, no videos.
    /// </summary>
    [Theory]
    [InlineData("release=46,turns=1,buy=cheapest,videos=no", 46, 1, BuyRule.Cheapest, false)]
    [InlineData("buy=power-first", 46, 1, BuyRule.PowerFirst, false)]
    [InlineData(" release = 0 , turns=3, buy=round-robin, videos=yes", 0, 3, BuyRule.RoundRobin, true)]
    [InlineData("", 46, 1, BuyRule.Cheapest, false)]
    public void APolicyReadsItsKeysAndKeepsTheDefaultsForTheRest(string text, int release, int turns, BuyRule buy, bool videos) =>
        Assert.Equal(new Policy(release, turns, buy, videos), Policy.Parse(text));

    /// <summary>
    /// Messages must quote the offending text, so that a user can find it in a longer policy.
    /// </summary>
    [Theory]
    [InlineData("release=46,turns", "\"turns\" is not KEY=VALUE")]
    [InlineData("speed=3", "key \"speed\" is unknown")]
    [InlineData("buy=dearest", "buy \"dearest\" is unknown")]
    [InlineData("release=-1", "release \"-1\" must be a whole number from 0 to 600")]
    [InlineData("videos=maybe", "videos \"maybe\" must be yes or no")]
    public void ABadPolicyIsRefusedNamingTheItem(string text, string message)
    {
        var e = Assert.Throws<FormatException>(() => Policy.Parse(text));
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void RunsFromAFreshSaveBuyWhatTheScreenOffersAndAreWrittenAsCsvAndChart()
    {
        // Declared outside the try, so the finally block releases the host first and the folders
        // are disposed after it.
        using var folders = GameFolders.Create(Shipped);
        try
        {
            var game = new GameSession(folders.Resources, folders.Data, seed: 3, folders.Scene);
            var (records, _) = Simulation.Run(game, Policy.Parse("buy=cheapest"), runs: 4);

            Assert.Equal([1, 2, 3, 4], records.Select(r => r.Run));
            Assert.All(records, r => Assert.True(r.Distance > 0 && r.Credited > 0 && r.Money >= 0, r.ToString()));
            // From the second top screen on, the cheapest affordable upgrade is bought until none is.
            Assert.True(records.Sum(r => r.Bought) > 0);
            Assert.Equal(game.Player.Money, records[^1].Money);
            // The three levels start at 1 each, so five purchases in all would end at a sum of 8.
            Assert.Equal(3 + records.Sum(r => r.Bought), records[^1].Power + records[^1].Speed + records[^1].Earning);
            // Coins must balance from one record to the next: 100 held, 50 credited and 30 spent
            // leaves 120. The loop starts at 1 because the first record has no predecessor.
            for (var i = 1; i < records.Count; i++)
                Assert.Equal(records[i - 1].Money + records[i].Credited - Spent(records[i - 1], records[i]), records[i].Money);

            var csv = RunCsv.Format(records).Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Equal(RunCsv.Header, csv[0]);
            // One header and four runs; empty pieces after a final line break were dropped by the
            // split.
            Assert.Equal(5, csv.Length);
            Assert.StartsWith("4,", csv[4], StringComparison.Ordinal);

            // Decoding the bytes proves that they form a readable image, not just that something
            // was returned.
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
        // On failure the listed problems become the assertion message, which names the bad rows.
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
            // The cast to long comes before the addition, since int.MaxValue + 1 would overflow as
            // an int. The result, 2147483648, is the smallest value that no longer fits.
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
        // A level that went from 2 to 4 costs GetCost(2) + GetCost(3); an unchanged level adds
        // nothing. The sum is a long so that several int prices cannot overflow it.
        foreach (var (from, to) in new[] { (before.Power, after.Power), (before.Speed, after.Speed), (before.Earning, after.Earning) })
            for (var level = from; level < to; level++) spent += Velmora.Util.Parameter.Datas.GetCost(level);
        return spent;
    }
}
