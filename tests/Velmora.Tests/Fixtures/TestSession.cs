using Velmora.Desktop;
using Velmora.Platform.Hosting;

namespace Velmora.Tests.Fixtures;

/// <summary>
/// The host's own session driver around the real game, headless, on the Test preset (faults rethrown,
/// the fixed clock) and a data folder of its own. Until <see cref="Start"/>, a host on the folder is
/// current, for a test to arrange the store; each start is a new launch of the game on the folder.
/// </summary>
internal sealed class TestSession : IDisposable
{
    private readonly string language;

    public TestSession(string language = "en-US")
    {
        this.language = language;
        TestGame.NewHost(configure: o => o with { Language = language });
        Data = new TestData();
    }

    public TestData Data { get; }

    /// <summary>
    /// A new session on the folder, as the command line would compose it, stopping after <paramref name="frames"/> when given;
    /// <paramref name="configure"/> changes the host's preset (a window's fixed ticks).
    /// </summary>
    public SessionDriver Start(int? frames = null, int seed = 3, Func<GameHostOptions, GameHostOptions>? configure = null)
    {
        var options = new HostOptions { Headless = true, Frames = frames, Seed = seed, DataDir = Data.Folder, Language = language };
        var preset = GameHostOptions.Test(seed);
        return new SessionDriver(GameWorld.Create(options.GameHost(configure?.Invoke(preset) ?? preset)), options, new HeadlessFrontend());
    }

    public void Dispose() => Data.Dispose();
}
