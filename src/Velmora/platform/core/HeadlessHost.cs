using Velmora.Platform.Device;
using Velmora.Platform.Input;

namespace Velmora.Platform.Core;

/// <summary>
/// Runs the frame loop without a window: a fixed frame time, input from code or a timeline of
/// per-frame actions, and a manual clock that moves with the frames. Tests, benchmarks and
/// scripted play drive the game through it.
/// </summary>
public sealed class HeadlessHost
{
    private readonly SortedDictionary<int, List<Action<HeadlessHost>>> timeline = [];

    /// <param name="seed">Seeds the game's random source, so the same seed and input replay a session.</param>
    /// <param name="clockStart">Local time the manual clock starts at.</param>
    /// <param name="installDefaults">Installs <see cref="EngineDefaults"/>' standard systems; only a test of the bare loop turns it off.</param>
    public HeadlessHost(int? seed = null, DateTime? clockStart = null, bool installDefaults = true)
    {
        if (seed is { } s) GameRandom.Reseed(s);
        Clock = new ManualClock(clockStart ?? new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local));
        Device.Device.Clock = Clock;
        // Scripted and tested runs want a faulty hook to surface, not to be logged and skipped.
        Engine = new Engine { RethrowHookErrors = true };
        if (installDefaults) EngineDefaults.InstallDefaults(Engine);
    }

    public Engine Engine { get; }
    public InputState Input { get; } = new();
    public ManualClock Clock { get; }
    public float FrameTime { get; set; } = 1f / 60f;

    /// <summary>The number of the frame that the next <see cref="Step"/> runs.</summary>
    public int NextFrame => Engine.Time.FrameCount + 1;

    /// <summary>Runs <paramref name="action"/> just before frame <paramref name="frame"/> reads its input.</summary>
    public void At(int frame, Action<HeadlessHost> action)
    {
        if (!timeline.TryGetValue(frame, out var list)) timeline[frame] = list = [];
        list.Add(action);
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            if (timeline.Remove(NextFrame, out var actions))
                foreach (var a in actions) a(this);
            Clock.Advance(TimeSpan.FromSeconds(FrameTime));
            // Away from the game, input is left unread: what changed meanwhile shows in the first frame back.
            Engine.Frame(FrameTime, Engine.IsSuspended ? InputSnapshot.Empty : Input.Next());
        }
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; false when it never did within the limit.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public void PointerDown(float x, float y)
    {
        Input.PointerPosition = new(x, y);
        Input.PointerHeld = true;
    }

    public void PointerUp() => Input.PointerHeld = false;

    public void Key(Key key, bool held) => Input.SetKey(key, held);

    public void Pause(PauseReason reason = PauseReason.FocusLost) => Engine.Pause(reason);
    public void Resume(PauseReason reason = PauseReason.FocusLost) => Engine.Resume(reason);
}
