/*
 * Checks that creating a host resets process-wide static state, that the window, headless and test
 * presets set up different clocks, error handling and services, and how the data folder is chosen.
 * The statics read here, such as Device, GameRandom, Log and DataFolder, describe the most
 * recently created host, so an assertion about one host has to come before the next is created.
 * The theory takes its cases as pairs of delegates: one dirties a piece of state, the other tells
 * whether it is back at its start.
 */
using Velmora.Dialogs;
using Velmora.Manager;
using Velmora.Platform.Core;
using Velmora.Platform.Device;
using Velmora.Platform.Hosting;
using Velmora.Platform.Render;
using Velmora.Platform.Sdk;
using Velmora.Tests.Fixtures;
using Xunit;

namespace Velmora.Tests.Core;

public sealed class GameHostTests
{
    /// <summary>
    /// Its case also requires "Text" to be registered afterwards, so a registry that was merely
    /// emptied would fail.
    /// </summary>
    private sealed class ForeignProbe : Component;

    /// <summary>Something one host changes, and whether a later host sees it as at the start.</summary>
    public static TheoryData<string, Action, Func<bool>> WorldState => new()
    {
        { "the seed", () => GameRandom.Reseed(9), () => GameRandom.Seed == 1 },
        { "the debug switch", () => Log.Enabled = false, () => Log.Enabled },
        { "the splash", () => Device.SplashFinished = true, () => !Device.SplashFinished },
        { "a game mesh", () => MeshLibrary.Register("hill", Primitives.Box()), () => !MeshLibrary.TryGet("hill", out _) },
        { "a test's component type", () => ComponentRegistry.Register<ForeignProbe>(), () => !ComponentRegistry.IsRegistered(nameof(ForeignProbe)) && ComponentRegistry.IsRegistered("Text") },
        { "the run flags", () => AppUtil.IS_PLAYING = AppUtil.IS_GAMEOVER = true, () => !AppUtil.IS_PLAYING && !AppUtil.IS_GAMEOVER },
        { "the pending amounts", () => MoneyManager.offlineRewardMoney = MoneyManager.blockDestroyMoney = 5, () => MoneyManager.offlineRewardMoney == 0 && MoneyManager.blockDestroyMoney == 0 },
        { "the video button mark", () => TopDialog.isVideoButton = true, () => !TopDialog.isVideoButton },
        { "the ad start-up flags", () => AdManager.isInitializeSdk = AdManager.isInitializeRewardedAds = true, () => !AdManager.isInitializeSdk && !AdManager.isInitializeRewardedAds },
    };

    [Theory]
    [MemberData(nameof(WorldState))]
    public void ANewHostIsAFreshWorld(string what, Action change, Func<bool> asAtStart)
    {
        // The first host gives a known start whatever ran earlier; the second must undo the change
        // made between them.
        TestGame.NewHost();
        change();
        TestGame.NewHost();
        Assert.True(asAtStart(), what);
    }

    [Fact]
    public void EachPresetComposesItsClockFaultsAndServices()
    {
        var window = GameWorld.Create(GameHostOptions.Window(clockOffset: TimeSpan.FromMinutes(90)));
        var clock = Assert.IsType<SystemClock>(Device.Clock);
        Assert.Equal(TimeSpan.FromMinutes(90), clock.Offset);
        Assert.False(window.Engine.RethrowHookErrors);
        Assert.IsType<LocalAnalytics>(SdkServices.Analytics);
        Assert.Same(window.Services.Ads, window.Engine.GetSystem<LocalAdNetwork>());

        // Read before the host exists, so it is a true lower bound for the clock, which runs one
        // day behind.
        var before = DateTime.Now;
        var headless = GameWorld.Create(GameHostOptions.Headless(seed: 4, clockOffset: TimeSpan.FromDays(-1)));
        Assert.InRange(Device.Clock.Now, before.AddDays(-1), DateTime.Now.AddDays(-1));
        headless.Step(60);
        // Sixty steps must move the clock on by about one second, with 0.01 s of slack at both
        // ends. The upper bound reads the real time after the clock has been read, so a slow run
        // cannot push the value past it.
        Assert.InRange(Device.Clock.Now, before.AddDays(-1).AddSeconds(0.99), DateTime.Now.AddDays(-1).AddSeconds(1.01));
        Assert.Equal(4, GameRandom.Seed);
        Assert.False(headless.Engine.RethrowHookErrors);

        var test = TestGame.NewHost();
        Assert.Equal(GameHostOptions.FixedClockStart, Device.Clock.Now);
        Assert.True(test.Engine.RethrowHookErrors);
        Assert.Null(EventLog.Path);
        Assert.Null(test.Engine.GetSystem<LocalAdNetwork>());
    }

    [Fact]
    public void TheDataFolderComesFromTheOptionsElseFromTheEnvironmentOfEachNewHost()
    {
        var folder = Path.Combine(Path.GetTempPath(), "velmora-host-" + Guid.NewGuid().ToString("N"));
        // The variable belongs to the whole process, so its value is kept and put back in the
        // finally block.
        var before = Environment.GetEnvironmentVariable(DataFolder.EnvironmentVariable);
        try
        {
            TestGame.OnFolder(folder);
            Assert.Equal(Path.GetFullPath(folder), DataFolder.Path);
            // Setting the variable changes nothing by itself; the host created next picks it up.
            Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, folder + "-env");
            TestGame.NewHost();
            Assert.Equal(Path.GetFullPath(folder + "-env"), DataFolder.Path);
        }
        finally
        {
            Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, before);
            // Runs after the variable is restored and before the deletion, so DataFolder no longer
            // points at a folder about to be removed.
            TestGame.NewHost();
            foreach (var d in new[] { folder, folder + "-env" })
                if (Directory.Exists(d)) Directory.Delete(d, recursive: true);
        }
    }
}
