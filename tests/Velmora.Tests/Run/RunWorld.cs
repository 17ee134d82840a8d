using Velmora.Controller;
using Velmora.Platform.Animation;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;
using Velmora.Platform.Sdk;
using Velmora.Tests.Fixtures;
using Velmora.Platform.Hosting;

namespace Velmora.Tests.Run;

/// <summary>Notes the run's analytics and social reports in order; start-up calls are only counted.</summary>
internal sealed class ReportLog : IAnalytics, ISocial
{
    public List<string> Lines { get; } = [];
    public int StartUps { get; private set; }
    public bool IsInitialized => true;
    public void Initialize() => StartUps++;
    public void Initialize(Action onInitialized) => onInitialized();
    public void ActivateApp() => StartUps++;
    public void LogAppEvent(string name, float value) => Lines.Add($"event {name} {value}");
    public void ProgressionEvent(ProgressionStatus status, string progression01, string progression02, int score) =>
        Lines.Add($"progression {status} {progression01} {score}");
}

/// <summary>The run scene played headless with scripted touches: the player model, the dialogs, the skier, its stage.</summary>
internal sealed class RunWorld : IDisposable
{
    public const int FirstTouchFrame = 2;

    // frameTime: drawn frames of this length, the game in fixed ticks as a player's is; null steps one 1/60 s frame at a time.
    public RunWorld(int seed = 1, Action<TempResources>? arrange = null, Action? beforeLoad = null, float? frameTime = null)
    {
        Res = ShippedCopy.Create();
        arrange?.Invoke(Res);
        Host = TestGame.NewHost(seed, Res.Root, configure: o => o with { Analytics = Reports, Social = Reports, FixedTicks = frameTime != null });
        if (frameTime is { } drawn) Host.FrameTime = drawn;
        Data = new TestData();
        beforeLoad?.Invoke();
        Host.Engine.LoadScene("RunTest");
        Step();
    }

    public GameHost Host { get; }
    public TempResources Res { get; }
    public TestData Data { get; }
    public ReportLog Reports { get; } = new();
    public Engine Engine => Host.Engine;
    public int Frame => Engine.Time.FrameCount;
    public PlayerController Player => Engine.FindObjectOfType<PlayerController>()!;
    public Rigidbody Body => Player.playerRigidBody!;
    public Transform Root => Player.playerObject!.Transform;
    public Transform BodyPart => Player.playerBodyObject!.Transform;
    public float Z => Root.Position.Z;
    public Animator Animator => Player.PlayerAnimator!;
    public IEnumerable<string> Triggers => Animator.Log.Select(e => e.Trigger);
    public long PhysicsSteps => PhysicsWorld.Of(Engine)!.StepCount;

    public void Step(int frames = 1) => Host.Step(frames);

    public bool StepUntil(Func<bool> condition, int maxFrames = 6000)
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

    /// <summary>A touch down in frame 2 and its release in frame 3 start the run; with <paramref name="hold"/> a touch in frame 4 crouches.</summary>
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

    /// <summary>Holds down the in-run until the frame whose physics crossed the ready line; returns that frame.</summary>
    public int HoldToReadyLine()
    {
        Start();
        if (!StepUntil(() => Player.isReadyToJumping)) throw new InvalidOperationException("the ready line was never reached");
        return Frame;
    }

    /// <summary>Plays on until the result dialog is open.</summary>
    public void FinishRun(int maxFrames = 6000)
    {
        if (!StepUntil(() => Player.RunEnded, maxFrames)) throw new InvalidOperationException("the run never ended");
    }

    public void Dispose()
    {
        Data.Dispose();
        Res.Dispose();
    }
}

/// <summary>The frame in which a held run first reaches the ready line, measured once: every held run of the shipped stage 1 repeats it.</summary>
internal static class ReadyLine
{
    private static int? frame;

    public static int Frame
    {
        get
        {
            if (frame is { } f) return f;
            using var w = new RunWorld();
            frame = w.HoldToReadyLine();
            return frame.Value;
        }
    }

    /// <summary>A held run that lets go so that the release is read in the <paramref name="k"/>-th frame of the ready phase.</summary>
    public static RunWorld ReleaseIn(int k, Action<RunWorld>? arrange = null)
    {
        var at = Frame + k - 1;
        var w = new RunWorld();
        arrange?.Invoke(w);
        w.Host.At(at, h => h.PointerUp());
        w.Start();
        w.StepUntil(() => w.Frame >= at);
        return w;
    }
}
