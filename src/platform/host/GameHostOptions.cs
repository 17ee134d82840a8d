using Velmora.Platform.Device;
using Velmora.Platform.Sdk;

namespace Velmora.Platform.Hosting;

/// <summary>
/// Everything a <see cref="GameHost"/> is composed from. Start from a preset (<see cref="Window"/>,
/// <see cref="Headless"/>, <see cref="Test"/>) and change what differs with <c>with</c>. A property left
/// at its default gives what a process without a host would see: the machine's clock and language, the
/// resources beside the binaries, a data folder from the environment, services that report nowhere.
/// </summary>
public sealed record GameHostOptions
{
    /// <summary>Frame time of a headless frame, and the default of every loop: 1/60 s.</summary>
    public const float DefaultFrameTime = 1f / 60f;

    /// <summary>The local time tests and the tools start at, so stamps and offline periods are the same on every run.</summary>
    public static readonly DateTime FixedClockStart = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Local);

    /// <summary>Seeds the game's random source, so the same seed and input replay a session; null seeds from the tick count.</summary>
    public int? Seed { get; init; }

    /// <summary>Start of a manual clock that moves only with the frames; null runs on the machine's clock.</summary>
    public DateTime? ManualClockStart { get; init; }

    /// <summary>Shifts the machine's clock (trying time away without waiting); a manual clock is shifted by its caller.</summary>
    public TimeSpan ClockOffset { get; init; }

    public FaultPolicy Faults { get; init; } = FaultPolicy.LogAndContinue;

    /// <summary>The resources folder; null is the one copied beside the binaries.</summary>
    public string? ResourcesRoot { get; init; }

    /// <summary>The data folder; null resolves it from the environment on first use (<see cref="Device.DataFolder.Resolve"/>).</summary>
    public string? DataFolder { get; init; }

    /// <summary>The interface culture the game sees; null is the machine's.</summary>
    public string? Language { get; init; }

    /// <summary>
    /// The local services, as a player's game has them: every report recorded in events.jsonl in the data
    /// folder, and a local ad network (<see cref="AdSettings"/>) whose events reach the game at the start of
    /// each frame. Off, reports go nowhere and the ad network only answers calls.
    /// </summary>
    public bool LocalServices { get; init; }

    /// <summary>How the local ad network behaves; null keeps its defaults.</summary>
    public AdNetworkSettings? AdSettings { get; init; }

    /// <summary>An ad network of the caller's (a test's double) in place of the local one.</summary>
    public Func<IAdMediation>? Ads { get; init; }

    public IAnalytics? Analytics { get; init; }
    public ISocial? Social { get; init; }

    /// <summary>The device's Java bridge; null where there is no Java runtime (the desktop).</summary>
    public IJavaBridge? JavaBridge { get; init; }

    /// <summary>True on hosts where the mouse stands in for the first finger; false on a touch build.</summary>
    public bool MouseIsFirstFinger { get; init; } = true;

    /// <summary>The application version the game reports; null is the one the build stamped.</summary>
    public string? Version { get; init; }

    /// <summary>The build configuration; null reads the resource and the environment's overrides on first use.</summary>
    public BuildConfig? BuildConfig { get; init; }

    /// <summary>The game's debug lines (<see cref="Core.Log.Enabled"/>) at start; the game may switch them off.</summary>
    public bool LogEnabled { get; init; } = true;

    /// <summary>True when the start-up splash is already over (a host without one).</summary>
    public bool SplashFinished { get; init; }

    /// <summary>Registers component types of the caller's own (a test's), once the new host has forgotten those of the last.</summary>
    public Action? RegisterTypes { get; init; }

    /// <summary>The entries the store holds, in the order the game's load mends them (<see cref="Storage.StoreSchema"/>).</summary>
    public IReadOnlyList<Storage.StoredEntry> Stored { get; init; } = [];

    /// <summary>
    /// The game advances in ticks of <see cref="DefaultFrameTime"/> of real time, as many as each drawn
    /// frame completed (at most <see cref="MaxTicksPerFrame"/>), the rest carried to the next: every engine
    /// frame is one tick, so what the game counts per frame keeps its pace at any drawing rate, and the
    /// timeline's frames are ticks. Off, each step is one engine frame of the step's own length (tests of the
    /// loop itself).
    /// </summary>
    public bool FixedTicks { get; init; }

    /// <summary>The most ticks one drawn frame runs, a tenth of a second as for the physics steps; a longer stall is dropped.</summary>
    public const int MaxTicksPerFrame = 6;

    /// <summary>Installs the standard systems; only a test of the bare loop turns it off.</summary>
    public bool InstallDefaults { get; init; } = true;

    /// <summary>
    /// The window host: the machine's clock (shifted by <paramref name="clockOffset"/>), faults logged and
    /// skipped, the local services recording into the data folder, the game in fixed ticks.
    /// </summary>
    public static GameHostOptions Window(int? seed = null, TimeSpan clockOffset = default) => new()
    {
        Seed = seed,
        ClockOffset = clockOffset,
        LocalServices = true,
        FixedTicks = true,
    };

    /// <summary>
    /// A run without a window (scripted play, the tools, benchmarks): as <see cref="Window"/>, but on a
    /// manual clock that starts at the machine's time (shifted by <paramref name="clockOffset"/>) and moves
    /// with the frames, so a run is the same however fast it goes.
    /// </summary>
    public static GameHostOptions Headless(int? seed = null, TimeSpan clockOffset = default) => new()
    {
        Seed = seed,
        ManualClockStart = DateTime.Now + clockOffset,
        LocalServices = true,
        FixedTicks = true,
    };

    /// <summary>
    /// A test: seeded, on a manual clock from <see cref="FixedClockStart"/> (or <paramref name="clockStart"/>),
    /// with faults rethrown; services report nowhere unless the test asks for the local ones.
    /// </summary>
    public static GameHostOptions Test(int seed = 1, DateTime? clockStart = null) => new()
    {
        Seed = seed,
        ManualClockStart = clockStart ?? FixedClockStart,
        Faults = FaultPolicy.Rethrow,
    };
}
