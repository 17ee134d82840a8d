using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velmora.Platform.Core;
using Velmora.Platform.Input;
using Velmora.Platform.Tweening;
using Velmora.Platform.Ui;
using Velmora.Platform.Hosting;

namespace Velmora.Bench;

/// <summary>
/// One frame of the tween system with 60 running tweens (rotations, moves, fades and punches,
/// long enough never to finish). Allocated bytes per frame should read 0.
/// </summary>
[MemoryDiagnoser]
public class TweenBench
{
    private Engine engine = null!;
    private TweenSystem system = null!;

    [GlobalSetup]
    public void Setup()
    {
        engine = GameWorld.Create(GameHostOptions.Headless(seed: 1)).Engine;
        system = TweenSystem.Install(engine);
        for (var i = 0; i < 15; i++)
        {
            new GameObject("r").Transform.RotateTo(new Vector3(0f, 170f, 0f), 1e6f);
            new GameObject("m").Transform.MoveLocal(new Vector3(0f, 10f, 0f), 1e6f, Ease.OutExpo);
            new GameObject("f").AddComponent<CanvasGroup>().Fade(0f, 1e6f, Ease.Linear);
            new GameObject("p").Transform.PunchScale(Vector3.One, 1e6f, 10, 0.5f);
        }
        engine.Frame(1f / 60f, InputSnapshot.Empty);
    }

    [Benchmark]
    public void Frame() => system.Update(engine);
}
