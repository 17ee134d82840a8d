using System.Globalization;
using System.Text.Json.Nodes;

namespace Velmora.Release;

/// <summary>
/// Compares the state dumps of a smoke-played first jump with a reference build's. Builds on the same
/// instruction set must write the same bytes (line endings aside); elsewhere the last bits of a float
/// sum may differ and move the landing by a frame, so the run's turns, outcome, reward and whether it
/// set a new best must agree, and its distance and the best distance within <see cref="DistanceTolerance"/>.
/// </summary>
public static class DumpComparison
{
    /// <summary>Metres a distance may differ by across instruction sets: a landing a frame apart, shown rounded.</summary>
    public const double DistanceTolerance = 1;

    /// <summary>The dumps the scripted first jump writes: in flight, and on the result screen.</summary>
    public static readonly string[] Dumps = ["flight.json", "state.json"];

    /// <summary>What differs between the two folders' dumps; empty when they agree.</summary>
    public static List<string> Differences(string referenceFolder, string candidateFolder, bool sameInstructionSet)
    {
        var differences = new List<string>();
        foreach (var dump in Dumps)
        {
            var a = Path.Combine(referenceFolder, dump);
            var b = Path.Combine(candidateFolder, dump);
            if (!File.Exists(a) || !File.Exists(b))
            {
                differences.Add($"{dump}: missing from {(File.Exists(a) ? candidateFolder : referenceFolder)}");
                continue;
            }
            var (left, right) = (Text(a), Text(b));
            if (sameInstructionSet && left != right) differences.Add($"{dump}: not byte-equal on the same instruction set");
        }
        if (differences.Count == 0) differences.AddRange(RunDifferences(Text(Path.Combine(referenceFolder, "state.json")), Text(Path.Combine(candidateFolder, "state.json"))));
        return differences;
    }

    /// <summary>What differs between two result-screen dumps in the fields every system must agree on.</summary>
    public static List<string> RunDifferences(string referenceJson, string candidateJson)
    {
        var (a, b) = (JsonNode.Parse(referenceJson)!, JsonNode.Parse(candidateJson)!);
        var differences = new List<string>();
        foreach (var field in new[] { "turns", "outcome", "reward", "newBest" })
        {
            var (x, y) = (a["lastRun"]?[field]?.ToJsonString(), b["lastRun"]?[field]?.ToJsonString());
            if (x == null) differences.Add($"lastRun.{field}: missing from the reference");
            else if (x != y) differences.Add($"lastRun.{field}: {y ?? "missing"}, the reference has {x}");
        }
        Near(a["lastRun"]?["distance"], b["lastRun"]?["distance"], "lastRun.distance", differences);
        Near(a["bestDistance"], b["bestDistance"], "bestDistance", differences);
        return differences;
    }

    private static void Near(JsonNode? reference, JsonNode? candidate, string name, List<string> differences)
    {
        if (reference == null || candidate == null)
        {
            differences.Add($"{name}: missing");
            return;
        }
        var (x, y) = (reference.GetValue<double>(), candidate.GetValue<double>());
        if (Math.Abs(x - y) > DistanceTolerance)
            differences.Add(string.Create(CultureInfo.InvariantCulture, $"{name}: {y}, the reference has {x} (tolerance {DistanceTolerance} m)"));
    }

    // A dump written on Windows ends its lines with CR LF.
    private static string Text(string path) => File.ReadAllText(path).Replace("\r\n", "\n", StringComparison.Ordinal);
}
