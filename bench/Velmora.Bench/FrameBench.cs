using BenchmarkDotNet.Attributes;
using Velmora.Platform.Core;
using Velmora.Platform.Hosting;

namespace Velmora.Bench;

/// <summary>The cost of one headless frame over 500 objects that each carry a behaviour with an empty frame hook.</summary>
[MemoryDiagnoser]
public class FrameBench
{
    private GameHost host = null!;

    [Params(500)]
    public int Objects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = GameWorld.Create(GameHostOptions.Headless(seed: 1));
        for (var i = 0; i < Objects; i++) new GameObject("o" + i).AddComponent<Idle>();
        host.Step(120); // warm: starts done, lists sized
    }

    [Benchmark]
    public void Frame() => host.Step();

    private sealed class Idle : Behaviour
    {
        protected internal override void OnFrame() { }
    }
}
