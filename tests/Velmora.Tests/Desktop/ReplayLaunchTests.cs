using System.Text.Json.Nodes;
using Xunit;

namespace Velmora.Tests.Desktop;

/// <summary>
/// A seed and a script replay a run exactly, launch after launch. Each launch is a new process with
/// its own hash seeds, which a test within one process can never vary.
/// </summary>
public sealed class ReplayLaunchTests
{
    private const int Launches = 4;

    [Fact]
    public void LaunchesOfOneSeedAndScriptWriteTheSameDumpInFlightAndOnTheResultScreen()
    {
        var dirs = Enumerable.Range(0, Launches).Select(_ => HostProcess.TempDir()).ToList();
        try
        {
            var dumps = dirs.Select(Launch).ToList();
            var result = JsonNode.Parse(dumps[0].Result)!;
            Assert.True((int)result["lastRun"]!["distance"]! > 0, $"the run did not land: {result["lastRun"]}");
            for (var i = 1; i < Launches; i++)
            {
                Assert.Equal(dumps[0].Flight, dumps[i].Flight);
                Assert.Equal(dumps[0].Result, dumps[i].Result);
            }
        }
        finally
        {
            foreach (var dir in dirs)
                try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>A first run on a fresh install: crouch down the in-run, let go near the end of the charge, land.</summary>
    private static (string Flight, string Result) Launch(string dir)
    {
        var flight = Path.Combine(dir, "flight.json");
        var result = Path.Combine(dir, "result.json");
        var script = Path.Combine(dir, "play.txt");
        File.WriteAllText(script, $"70 down 540 1300\n72 up\n74 key space down\n455 key space up\n520 dump {flight}\n900 dump {result}\n901 quit\n");
        var (code, _, error) = HostProcess.Run(TimeSpan.FromMinutes(2),
            "--headless", "--seed", "1", "--data-dir", Path.Combine(dir, "data"), "--script", script);
        Assert.True(code == 0, $"exit {code}: {error}");
        return (File.ReadAllText(flight), File.ReadAllText(result));
    }
}
