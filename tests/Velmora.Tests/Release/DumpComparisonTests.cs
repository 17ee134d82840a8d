/*
 * Checks DumpComparison, which holds a run's dumps against a reference and returns one message per
 * difference, none when they agree. RunDifferences compares two state texts; Differences compares
 * two folders and, depending on sameInstructionSet, asks for equal text or for the looser
 * agreement on the run. The expected messages are written out in full, so a change of wording has
 * to be made here too.
 */
using Velmora.Release;
using Xunit;

namespace Velmora.Tests.Release;

/// <summary>A build smoke-played on another system agrees with the reference's first jump in what every system must agree on.</summary>
public sealed class DumpComparisonTests
{
    /// <summary>
    /// The candidates below leave out stage, and the first two agree all the same, so it is not
    /// part of the comparison.
    /// </summary>
    private const string Reference = """{"scene":"MainScene","bestDistance":230,"lastRun":{"stage":1,"distance":30,"turns":0,"reward":222,"outcome":"won","newBest":true}}""";

    /// <summary>
    /// Distances may be off by one metre either way: 231 against 230 and 29 against 30 pass, while
    /// 32 against 30 is reported. Turns, reward, outcome and newBest must match exactly. Both lists
    /// are sorted before they are compared, so the order of messages is free.
    /// </summary>
    [Theory]
    [InlineData("""{"bestDistance":230,"lastRun":{"distance":30,"turns":0,"reward":222,"outcome":"won","newBest":true}}""", new string[0])]
    [InlineData("""{"bestDistance":231,"lastRun":{"distance":29,"turns":0,"reward":222,"outcome":"won","newBest":true}}""", new string[0])]
    [InlineData("""{"bestDistance":230,"lastRun":{"distance":32,"turns":0,"reward":222,"outcome":"won","newBest":true}}""", new[] { "lastRun.distance: 32, the reference has 30 (tolerance 1 m)" })]
    [InlineData("""{"bestDistance":230,"lastRun":{"distance":30,"turns":1,"reward":240,"outcome":"won","newBest":true}}""", new[] { "lastRun.turns: 1, the reference has 0", "lastRun.reward: 240, the reference has 222" })]
    [InlineData("""{"bestDistance":230,"lastRun":{"distance":30,"turns":0,"reward":55,"outcome":"tumbled","newBest":false}}""", new[] { "lastRun.outcome: \"tumbled\", the reference has \"won\"", "lastRun.reward: 55, the reference has 222", "lastRun.newBest: false, the reference has true" })]
    [InlineData("""{"scene":"MainScene"}""", new[] { "lastRun.turns: missing, the reference has 0", "lastRun.outcome: missing, the reference has \"won\"", "lastRun.reward: missing, the reference has 222", "lastRun.newBest: missing, the reference has true", "lastRun.distance: missing", "bestDistance: missing" })]
    public void Another_instruction_set_must_agree_on_the_run_and_come_within_a_metre(string candidate, string[] expected) =>
        Assert.Equal(expected.Order(StringComparer.Ordinal), DumpComparison.RunDifferences(Reference, candidate).Order(StringComparer.Ordinal));

    [Fact]
    public void The_same_instruction_set_must_write_the_same_bytes_whatever_the_line_endings()
    {
        var root = Directory.CreateTempSubdirectory("velmora-dumps-").FullName;
        try
        {
            // Each folder gets the same flight.json, so at first just state.json can differ.
            string Folder(string name, string state)
            {
                var dir = Directory.CreateDirectory(Path.Combine(root, name)).FullName;
                File.WriteAllText(Path.Combine(dir, "flight.json"), "{\n  \"frame\": 520\n}\n");
                File.WriteAllText(Path.Combine(dir, "state.json"), state);
                return dir;
            }
            // The pattern "30," occurs twice in the reference, so both distances change: 230
            // becomes 230.0 and 30 becomes 30.0. This text and the next differ in the line ending
            // alone.
            var linux = Folder("linux", Reference.Replace("30,", "30.0,", StringComparison.Ordinal) + "\n");
            var windows = Folder("windows", Reference.Replace("30,", "30.0,", StringComparison.Ordinal) + "\r\n");
            // Here the distances become 230.4 and 30.4: other bytes, but within the metre allowed
            // between instruction sets.
            var nearly = Folder("nearly", Reference.Replace("30,", "30.4,", StringComparison.Ordinal) + "\n");

            Assert.Empty(DumpComparison.Differences(linux, windows, sameInstructionSet: true));
            Assert.Equal(["state.json: not byte-equal on the same instruction set"], DumpComparison.Differences(linux, nearly, sameInstructionSet: true));
            Assert.Empty(DumpComparison.Differences(linux, nearly, sameInstructionSet: false));
            // A missing file is a difference even under the looser comparison, and the message
            // names the folder that lacks it.
            File.Delete(Path.Combine(nearly, "flight.json"));
            Assert.Equal([$"flight.json: missing from {nearly}"], DumpComparison.Differences(linux, nearly, sameInstructionSet: false));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
