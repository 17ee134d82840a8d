using BenchmarkDotNet.Attributes;
using Velmora.Platform.Core;
using Velmora.Platform.Device;
using Velmora.Platform.Sdk;
using Velmora.Platform.Ui;

namespace Velmora.Bench;

/// <summary>One headless frame of the game scene while the top screen waits for a touch: the engine, the screens and the ad network, no drawing.</summary>
[MemoryDiagnoser]
public class TopScreenBench
{
    private HeadlessHost host = null!;
    private LocalAdNetwork ads = null!;
    private string data = "";

    [GlobalSetup]
    public void Setup()
    {
        ProcessState.Reset();
        ComponentTypes.RegisterAll();
        data = Path.Combine(Path.GetTempPath(), "velmora-bench-top-" + Environment.ProcessId);
        DataFolder.Use(data);
        host = new HeadlessHost(seed: 1);
        UiEventSystem.Install(host.Engine);
        ads = new LocalAdNetwork(AdNetworkSettings.Default);
        AdMediation.Current = ads;
        host.Engine.LoadScene("MainScene");
        Device.SplashFinished = true;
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
        ads.Update(host.Engine);
        host.Step();
    }
}
