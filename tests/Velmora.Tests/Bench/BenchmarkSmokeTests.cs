using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Velmora.Tests.Desktop;
using Velmora.Tests.EndToEnd;
using Xunit;

namespace Velmora.Tests.Bench;

/// <summary>
/// The benchmarks' short versions: each runs through once, so none rots between the runs of the
/// full suite. No figure is judged here; the figures come from the benchmarks' own commands.
/// </summary>
public sealed class BenchmarkSmokeTests
{
    [Fact]
    public void Every_headless_benchmark_runs_through_once()
    {
        var artifacts = Path.Combine(Path.GetTempPath(), "velmora-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            // In this process, one iteration each; the tests are built for debugging, so the optimisation check is off.
            var config = ManualConfig.CreateMinimumViable()
                .AddJob(Job.Dry.WithToolchain(InProcessEmitToolchain.Instance))
                .WithOptions(ConfigOptions.DisableOptimizationsValidator)
                .WithArtifactsPath(artifacts);
            var summaries = BenchmarkRunner.Run(typeof(Velmora.Bench.RunBench).Assembly, config);
            Assert.NotEmpty(summaries);
            foreach (var summary in summaries)
            {
                Assert.False(summary.HasCriticalValidationErrors, string.Join("\n", summary.ValidationErrors.Select(e => e.Message)));
                foreach (var report in summary.Reports)
                    Assert.True(report.Success, $"{report.BenchmarkCase.DisplayInfo} failed");
            }
        }
        finally
        {
            try { Directory.Delete(artifacts, recursive: true); } catch (IOException) { }
        }
    }

    [PlayFact]
    [Trait(SlowTrait.Name, SlowTrait.Value)]
    public void The_window_passes_run_against_the_bare_loop_and_report_their_figures()
    {
        var startup = RenderBench(TimeSpan.FromMinutes(2), "startup", "1");
        Assert.Matches(@"start-up, .*: median \d+\.\d+ s over 1 launches", startup);

        var idle = RenderBench(TimeSpan.FromMinutes(3), "top", "MainScene", "1");
        Assert.Matches(@"== MainScene idle, .*fps ours [\d.]+ fps / bare [\d.]+ fps", idle);
        Assert.Matches(@"B allocated/frame", idle);

        var play = RenderBench(TimeSpan.FromMinutes(5), "play", "MainScene", "1");
        Assert.Matches(@"== MainScene run at 540x960, .*p99 frame ours [\d.]+ ms / bare [\d.]+ ms.*peak memory ours [\d.]+ MB / bare [\d.]+ MB", play);
        Assert.Contains("run ended: True", play, StringComparison.Ordinal);

        var session = RenderBench(TimeSpan.FromMinutes(2), "session", "2");
        Assert.Matches(@"session of 2 runs headless \(2 ended, .*longest pause in a frame [\d.]+ ms, \d+ frames paused over 5 ms.*; RSS \d+ MB at start, \d+ MB at the end", session);

        var windowSession = RenderBench(TimeSpan.FromMinutes(3), "session", "1", "window");
        Assert.Matches(@"session of 1 runs in the window .*GC \d+/\d+/\d+ .*longest pause in a frame [\d.]+ ms.*; RSS \d+ MB after the first frame, \d+ MB at the end", windowSession);
    }

    private static string RenderBench(TimeSpan timeout, params string[] args)
    {
        // The idle pass measures a few frames only; the run pass is as long as its two runs.
        var (code, output, error) = HostProcess.RunProgram("Velmora.RenderBench.dll", timeout, new Dictionary<string, string?> { ["RENDERBENCH_FRAMES"] = "60" }, args);
        Assert.True(code == 0, $"render benchmark {string.Join(' ', args)} exited with {code}:\n{output}\n{error}");
        Assert.DoesNotContain("exited with", output, StringComparison.Ordinal);
        return output;
    }
}
