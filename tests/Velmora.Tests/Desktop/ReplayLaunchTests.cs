using System.Text.Json.Nodes;
using Velmora.Tests.EndToEnd;
using Xunit;

namespace Velmora.Tests.Desktop;

/// <summary>
/// A seed and a script replay a run exactly, launch after launch. Each launch is a new process with
/// its own hash seeds, which a test within one process can never vary.
/// </summary>
public sealed class ReplayLaunchTests
{
    [Fact]
    public void LaunchesOfOneSeedAndScriptWriteTheSameDumpInFlightAndOnTheResultScreen()
    {
        using var launches = new Launches();
        var dumps = Enumerable.Range(0, 4).Select(_ => launches.Play("--headless")).ToList();
        var result = JsonNode.Parse(dumps[0].Result)!;
        Assert.True((int)result["lastRun"]!["distance"]! > 0, $"the run did not land: {result["lastRun"]}");
        foreach (var dump in dumps.Skip(1))
        {
            Assert.Equal(dumps[0].Flight, dump.Flight);
            Assert.Equal(dumps[0].Result, dump.Result);
        }
    }

    /// <summary>The window adds real frame timing, real input events, the render scale and sound; on fixed steps none of them may reach the run.</summary>
    [PlayFact]
    [Trait(SlowTrait.Name, SlowTrait.Value)]
    public void WindowLaunchesOnFixedFrameTimeReplayTheRunAsHeadlessDoes()
    {
        using var launches = new Launches();
        var headless = launches.Play("--headless");
        foreach (var window in new[] { launches.Play("--fixed-frame-time"), launches.Play("--fixed-frame-time") })
        {
            // Headless sound goes to a recording device, the window's to none here: all else must agree.
            Assert.Equal(WithoutSound(headless.Flight), WithoutSound(window.Flight));
            Assert.Equal(WithoutSound(headless.Result), WithoutSound(window.Result));
        }
    }

    private static string WithoutSound(string dump)
    {
        var state = JsonNode.Parse(dump)!.AsObject();
        state.Remove("audio");
        return state.ToJsonString();
    }

    /// <summary>First runs on fresh installs: crouch down the in-run, let go near the end of the charge, land.</summary>
    private sealed class Launches : IDisposable
    {
        private readonly List<string> dirs = [];

        public (string Flight, string Result) Play(string mode)
        {
            var dir = HostProcess.TempDir();
            dirs.Add(dir);
            var flight = Path.Combine(dir, "flight.json");
            var result = Path.Combine(dir, "result.json");
            var script = Path.Combine(dir, "play.txt");
            File.WriteAllText(script, $"70 down 540 1300\n72 up\n74 key space down\n455 key space up\n520 dump {flight}\n900 dump {result}\n901 quit\n");
            var (code, _, error) = HostProcess.Run(TimeSpan.FromMinutes(3),
                mode, "--seed", "1", "--data-dir", Path.Combine(dir, "data"), "--script", script);
            Assert.True(code == 0, $"{mode}: exit {code}: {error}");
            return (File.ReadAllText(flight), File.ReadAllText(result));
        }

        public void Dispose()
        {
            foreach (var dir in dirs)
                try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
