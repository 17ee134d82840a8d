using Velmora.Controller;
using Velmora.Platform.Animation;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;
using Velmora.Platform.Tweening;
using Velmora.Tests.Fixtures;

namespace Velmora.Tests.Run;

/// <summary>The run scene played headless with scripted touches: the player model, the dialogs, the skier, its stage.</summary>
internal sealed class RunWorld : IDisposable
{
    public RunWorld(int seed = 1, Action<TempResources>? arrange = null, Action? beforeLoad = null)
    {
        Res = ShippedCopy.Create();
        arrange?.Invoke(Res);
        Host = TestGame.NewHost(seed, Res.Root);
        PhysicsWorld.Install(Host.Engine);
        TweenSystem.Install(Host.Engine);
        Data = new TestData();
        beforeLoad?.Invoke();
        Host.Engine.LoadScene("RunTest");
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public TempResources Res { get; }
    public TestData Data { get; }
    public Engine Engine => Host.Engine;
    public PlayerController Player => Engine.FindObjectOfType<PlayerController>()!;
    public Rigidbody Body => Player.playerRigidBody!;
    public float Z => Player.playerObject!.Transform.Position.Z;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Host.Step();
            AnimatorSystem.Of(Engine).Update(Engine);
        }
    }

    public bool StepUntil(Func<bool> condition, int maxFrames = 20_000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public void Down() => Host.PointerDown(540, 960);
    public void Up() => Host.PointerUp();

    /// <summary>Taps and releases to start the run; with <paramref name="hold"/> presses again at once to crouch.</summary>
    public void Start(bool hold = true)
    {
        Down();
        Step();
        Up();
        Step();
        if (!hold) return;
        Down();
        Step();
    }

    public void Dispose()
    {
        Data.Dispose();
        Res.Dispose();
    }
}
