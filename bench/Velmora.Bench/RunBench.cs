using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using BenchmarkDotNet.Attributes;
using Velmora.Controller;
using Velmora.Platform.Storage;
using Velmora.Platform.Hosting;

namespace Velmora.Bench;

/// <summary>
/// A run of stage 1 played headless with scripted touches: the whole of it from the release that
/// starts it to the result dialog, and one second of the in-run in the middle of it (50 physics
/// steps with contacts), whose allocations show what a physics step costs once warm.
/// </summary>
/// <remarks>
/// The runtime compiles the run's code at its final tier only after some seconds of runs (3 s on a
/// quiet machine here, 6 s under load: a promotion waits for a pause in new compilation, and every
/// iteration's new scene compiles more). The iterations' own warm-up stops once a few of them
/// agree, and often stopped on the way, at about twice the final time: one launch measured twice
/// the next. The setup therefore plays whole runs for a fixed time first, and three launches show
/// what is left of the spread.
/// </remarks>
[MemoryDiagnoser]
[MedianColumn, MinColumn, MaxColumn]
[ProcessCount(3)]
[MinWarmupCount(1), MaxWarmupCount(6)]
[MinIterationCount(15), MaxIterationCount(30)]
public class RunBench
{
    private static readonly TimeSpan WarmUpTime = TimeSpan.FromSeconds(10);

    private GameHost host = null!;
    private string folder = "";
    private int release;

    [GlobalSetup]
    public void Measure()
    {
        // The frame of the ready line, so that every run lets go at the same moment of its ready phase.
        NewRun();
        StartRun();
        while (!Player.isReadyToJumping) Step();
        release = host.Engine.Time.FrameCount + 59;
        WarmUp();
    }

    private void WarmUp()
    {
        // Code built for debugging is never recompiled, so it has nothing to warm (the suite's smoke test runs it).
        if (typeof(RunBench).Assembly.GetCustomAttribute<DebuggableAttribute>()?.IsJITOptimizerDisabled == true) return;
        var clock = Stopwatch.StartNew();
        var runs = 0;
        for (; clock.Elapsed < WarmUpTime; runs++)
        {
            BeforeWholeRun();
            WholeRun();
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"// warm-up: {runs} whole runs in {clock.Elapsed.TotalSeconds:F1} s"));
    }

    [IterationSetup(Target = nameof(WholeRun))]
    public void BeforeWholeRun()
    {
        NewRun();
        // The first frames of a scene build its stage; the run itself starts at the release.
        host.Step(2);
    }

    [Benchmark]
    public int WholeRun()
    {
        // Found once: a look-up by type walks every object, a cost of the benchmark and not of the game.
        var player = Player;
        StartRun();
        while (!player.RunEnded) Step();
        return host.Engine.Time.FrameCount;
    }

    [IterationSetup(Target = nameof(InrunSecond))]
    public void BeforeInrunSecond()
    {
        NewRun();
        StartRun();
        // Warm: a second of sliding has sized every list and pool the steps use.
        for (var i = 0; i < 120; i++) Step();
    }

    [Benchmark]
    public float InrunSecond()
    {
        for (var i = 0; i < 60; i++) Step();
        return Player.playerRigidBody!.Velocity.Z;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    private PlayerController Player => host.Engine.FindObjectOfType<PlayerController>()!;

    private void NewRun()
    {
        if (folder.Length == 0) folder = Path.Combine(AppContext.BaseDirectory, "bench-run-" + Guid.NewGuid().ToString("N"));
        if (File.Exists(Path.Combine(folder, Preferences.FileName))) File.Delete(Path.Combine(folder, Preferences.FileName));
        host = GameWorld.Create(GameHostOptions.Headless(seed: 1) with { DataFolder = folder, LogEnabled = false, SplashFinished = true });
        host.Engine.LoadScene("RunTest");
    }

    private void StartRun()
    {
        host.PointerDown(540, 960);
        Step();
        host.PointerUp();
        Step();
        host.PointerDown(540, 960);
        Step();
        if (release > 0) host.At(release, h => h.PointerUp());
    }

    private void Step() => host.Step();
}
