using Velmora.Platform.Core;
using Velmora.Platform.Device;
using Velmora.Platform.Input;
using Velmora.Platform.Sdk;

namespace Velmora.Platform.Hosting;

/// <summary>
/// One running game: the engine and its frame loop, the clock, the input and a timeline of per-frame
/// actions, the seed, the fault policy and the engine's services, all composed here from
/// <see cref="GameHostOptions"/>. The window, headless runs, tests, tools and benchmarks each make one
/// with <see cref="Create"/> and a preset. The host made last is the current one; making a new one
/// starts a fresh world (the previous host lets go of its data folder).
/// </summary>
public sealed class GameHost : IDisposable
{
    // Set when a host is made and only then: the static call sites reach the services through it.
    private static GameHost? active;
    private object? world;

    private readonly SortedDictionary<int, List<Action<GameHost>>> timeline = [];
    private readonly ManualClock? manualClock;
    // Cuts drawn frames into the game's ticks; null steps one engine frame per drawn frame.
    private readonly TickCounter? ticks;

    private GameHost(GameHostOptions options)
    {
        Options = options;
        manualClock = options.ManualClockStart is { } start ? new ManualClock(start) : null;
        ticks = options.FixedTicks ? new TickCounter(GameHostOptions.DefaultFrameTime, GameHostOptions.MaxTicksPerFrame) : null;
        Services = new HostServices(options, manualClock ?? (IClock)new SystemClock(options.ClockOffset));
    }

    /// <summary>The host made last, or null before the first.</summary>
    internal static GameHost? Active => active;

    /// <summary>The running host.</summary>
    public static GameHost Current => active ?? throw new InvalidOperationException("no game host is running");

    public static bool HasCurrent => active != null;

    /// <summary>Composes a host from <paramref name="options"/> and makes it the current one.</summary>
    public static GameHost Create(GameHostOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        active?.Services.Release();
        var host = new GameHost(options);
        active = host;
        // Types a test registered by hand belong to that test's world; the engine's own are always there.
        ComponentRegistry.ForgetUnmarkedTypes();
        MarkedComponents.RegisterAll();
        options.RegisterTypes?.Invoke();
        if (options.Seed is { } seed) GameRandom.Reseed(seed);
        host.Engine = new Engine(host) { RethrowHookErrors = options.Faults == FaultPolicy.Rethrow };
        if (options.InstallDefaults) EngineDefaults.InstallDefaults(host.Engine);
        // The local ad network hands its events to the game at the start of each frame.
        if (options.LocalServices && host.Services.Ads is LocalAdNetwork network) host.Engine.AddSystem(network);
        return host;
    }

    public GameHostOptions Options { get; }
    public HostServices Services { get; }
    public Engine Engine { get; private set; } = null!;
    public InputState Input { get; } = new();

    /// <summary>The clock the game reads: manual in headless runs and tests, the machine's in a window.</summary>
    public IClock Clock => Services.Clock;

    /// <summary>The manual clock of a headless run or a test, which a test may move by hand.</summary>
    public ManualClock ManualClock => manualClock ?? throw new InvalidOperationException("this host runs on the machine's clock");

    /// <summary>Seconds of real time each <see cref="Step"/> advances; a window sets it from its own frame time.</summary>
    public float FrameTime { get; set; } = GameHostOptions.DefaultFrameTime;

    /// <summary>The number of the engine frame (with fixed ticks, the tick) that runs next.</summary>
    public int NextFrame => Engine.Time.FrameCount + 1;

    /// <summary>The current host's <see cref="World"/>, or null before the first host: one read for the views of the game's state.</summary>
    public static object? CurrentWorld => active?.world;

    /// <summary>Whether this is the host made last, the one the static call sites reach.</summary>
    public bool IsCurrent => ReferenceEquals(active, this);

    /// <summary>
    /// The state of the game this host runs, made with the host by the game's own start and living as
    /// long as it does; set once.
    /// </summary>
    public object? World
    {
        get => world;
        set
        {
            if (world != null) throw new InvalidOperationException("this host already holds a game's state");
            world = value;
        }
    }

    /// <summary>Runs <paramref name="action"/> just before engine frame <paramref name="frame"/> (with fixed ticks, tick <paramref name="frame"/>) reads its input.</summary>
    public void At(int frame, Action<GameHost> action)
    {
        if (!timeline.TryGetValue(frame, out var list)) timeline[frame] = list = [];
        list.Add(action);
    }

    /// <summary>
    /// Advances <paramref name="frames"/> drawn frames of <see cref="FrameTime"/> each. With
    /// <see cref="GameHostOptions.FixedTicks"/> a frame runs one engine frame per whole tick it completed
    /// (none in a frame shorter than what is left of a tick), each with the timeline's actions for it;
    /// only the first of them sees the input's changes, since the levels stay as they are between them.
    /// </summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            if (ticks == null)
            {
                RunFrame(FrameTime);
                continue;
            }
            for (var n = ticks.Advance(FrameTime); n > 0; n--) RunFrame(GameHostOptions.DefaultFrameTime);
        }
    }

    private void RunFrame(float seconds)
    {
        if (timeline.Remove(NextFrame, out var actions))
            foreach (var a in actions) a(this);
        manualClock?.Advance(TimeSpan.FromSeconds(seconds));
        // Away from the game, input is left unread: what changed meanwhile shows in the first frame back.
        Engine.Frame(seconds, Engine.IsSuspended ? Input.Unread() : Input.Next());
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

    /// <summary>Lets go of the data folder; the host's objects stay readable.</summary>
    public void Dispose() => Services.Release();
}
