using BenchmarkDotNet.Attributes;
using Velmora.Platform.Hosting;

namespace Velmora.Bench;

/// <summary>One headless frame of the game scene while the top screen waits for a touch: the engine, the screens and the ad network, no drawing.</summary>
[MemoryDiagnoser]
public class TopScreenBench
{
    private GameHost host = null!;
    private string data = "";

    [GlobalSetup]
    public void Setup()
    {
        data = Path.Combine(Path.GetTempPath(), "velmora-bench-top-" + Environment.ProcessId);
        host = GameWorld.Create(GameHostOptions.Headless(seed: 1) with { DataFolder = data, SplashFinished = true });
        host.Engine.LoadScene("MainScene");
        // Warm: starts done, the first video loaded, the log switched off by the scene.
        for (var i = 0; i < 180; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
    }

    [Benchmark]
    public void Frame()
    {
        host.Step();
    }
}
