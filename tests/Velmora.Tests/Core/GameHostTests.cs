/*
 * Checks what creating a game host does to process-wide state, and how a host turns drawn frames
 * into engine frames. Much of the game's state is static, so a new host has to put it back, and
 * the host it replaces may not step again. The tests therefore read statics such as Device.Clock
 * and DataFolder.Path while the host they belong to is the latest one. The rest covers the window,
 * headless and test presets, fixed ticks against the input timeline, and where the data folder
 * comes from.
 */
using Velmora.Controller;
using Velmora.Dialogs;
using Velmora.Manager;
using Velmora.Platform.Core;
using Velmora.Platform.Device;
using Velmora.Platform.Hosting;
using Velmora.Platform.Render;
using Velmora.Platform.Sdk;
using Velmora.Tests.Fixtures;
using Velmora.Util.Parameter;
using Xunit;

namespace Velmora.Tests.Core;

public sealed class GameHostTests
{
    /// <summary>
    /// Registered by one WorldState row. The next host must forget it but still know "Text", so the
    /// registry has to return to its starting set, not become empty.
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
        { "the last reward routed", () => AdManager.LastRoutedReward = ("ButtonVideoCollect", "button_video", true), () => AdManager.LastRoutedReward == null },
        { "the master table", () => Datas.csvDatas = [["1", "2"]], () => Datas.csvDatas == null },
        { "the text table", () => Localize.Instance.Language = Localize.KOREAN, () => Localize.Instance.Language == Localize.ENGLISH },
        { "the camera rig's progress", () => CameraController.progress = 0.5f, () => CameraController.progress == 0f },
    };

    [Theory]
    [MemberData(nameof(WorldState))]
    public void ANewHostIsAFreshWorld(string what, Action change, Func<bool> asAtStart)
    {
        // Gives the change a fresh world to act on, so leftovers from an earlier test do not
        // count; the second host is the one under test.
        TestGame.NewHost();
        change();
        TestGame.NewHost();
        Assert.True(asAtStart(), what);
    }

    [Fact]
    public void AHostANewerOneReplacedRunsNoFrame()
    {
        var old = TestGame.NewHost();
        old.Step();
        TestGame.NewHost().Step();
        // The old host stepped without trouble above, so the exception comes from having been
        // replaced and not from its own state.
        var e = Assert.Throws<InvalidOperationException>(() => old.Step());
        Assert.Contains("one host runs at a time", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void EachPresetComposesItsClockFaultsAndServices()
    {
        var window = GameWorld.Create(GameHostOptions.Window(clockOffset: TimeSpan.FromMinutes(90)));
        var clock = Assert.IsType<SystemClock>(Device.Clock);
        Assert.Equal(TimeSpan.FromMinutes(90), clock.Offset);
        Assert.False(window.Engine.RethrowHookErrors);
        Assert.IsType<LocalAnalytics>(SdkServices.Analytics);
        // The ad service and the engine's system must be one object, so that the instance the game
        // asks for ads is the one the engine updates.
        Assert.Same(window.Services.Ads, window.Engine.GetSystem<LocalAdNetwork>());

        // Taken before the host exists, so the time the test itself needs only widens the accepted
        // range and cannot fall outside it.
        var before = DateTime.Now;
        var headless = GameWorld.Create(GameHostOptions.Headless(seed: 4, clockOffset: TimeSpan.FromDays(-1)));
        Assert.InRange(Device.Clock.Now, before.AddDays(-1), DateTime.Now.AddDays(-1));
        headless.Step(60);
        // Sixty steps move the headless clock by about one second, far more than the real time
        // they take. The lower bound of 0.99 s fails if the clock merely follows the machine's.
        Assert.InRange(Device.Clock.Now, before.AddDays(-1).AddSeconds(0.99), DateTime.Now.AddDays(-1).AddSeconds(1.01));
        Assert.Equal(4, GameRandom.Seed);
        Assert.False(headless.Engine.RethrowHookErrors);
        Assert.True(window.Options.FixedTicks && headless.Options.FixedTicks);

        var test = TestGame.NewHost();
        // The test preset starts at a fixed instant, so equality can be exact here where the other
        // presets need a range.
        Assert.Equal(GameHostOptions.FixedClockStart, Device.Clock.Now);
        Assert.True(test.Engine.RethrowHookErrors);
        Assert.Null(EventLog.Path);
        Assert.Null(test.Engine.GetSystem<LocalAdNetwork>());
        Assert.False(test.Options.FixedTicks);
    }

    /// <summary>
    /// The arrays hold the engine's frame count after each drawn frame. At 30 fps with fixed ticks
    /// a drawn frame is worth two ticks. At 45 fps it is worth 1.33, so the running total of 1.33,
    /// 2.67, 4, 5.33, 6.67, 8 rounds to 1, 3, 4, 5, 7, 8. Without fixed ticks each drawn frame is
    /// one engine frame.
    /// </summary>
    [Theory]
    [InlineData(true, 30f, new[] { 2, 4, 6 })]
    [InlineData(true, 45f, new[] { 1, 3, 4, 5, 7, 8 })]
    [InlineData(false, 30f, new[] { 1, 2, 3 })]
    public void WithFixedTicksADrawnFrameRunsAnEngineFrameForEachTickAndTheTimelineCountsTicks(bool fixedTicks, float fps, int[] framesAfterEachStep)
    {
        var host = TestGame.NewHost(configure: o => o with { FixedTicks = fixedTicks });
        host.FrameTime = 1f / fps;
        var seen = new List<(int Frame, float Delta, bool Down)>();
        // The 3 counts engine frames, not drawn ones: at 30 fps with fixed ticks it falls in the
        // second drawn frame, at 45 fps it is the later of the two ticks in the second.
        host.At(3, h => h.PointerDown(1, 1));
        var probe = new GameObject("probe").AddComponent<FrameProbe>();
        probe.Seen = seen;

        var after = new List<int>();
        for (var i = 0; i < framesAfterEachStep.Length; i++)
        {
            host.Step();
            after.Add(host.Engine.Time.FrameCount);
        }

        Assert.Equal(framesAfterEachStep, after);
        // With fixed ticks a hook sees the same delta whatever the drawing rate; without them it
        // sees the drawn frame's own length.
        var frame = fixedTicks ? GameHostOptions.DefaultFrameTime : 1f / fps;
        Assert.All(seen, s => Assert.Equal(frame, s.Delta));
        // The press lands in the tick it was given for, and only that engine frame sees it go down.
        Assert.Equal([3], seen.Where(s => s.Down).Select(s => s.Frame));
        // The input counts the engine's frames, also those that leave it unread while the engine is away from the game.
        Assert.Equal(host.Engine.Time.FrameCount, host.Input.Frames);
        host.Pause();
        host.Step(3);
        Assert.True(host.Engine.IsSuspended);
        Assert.Equal(host.Engine.Time.FrameCount, host.Input.Frames);
    }

    /// <summary>
    /// Notes what a behaviour sees from inside its frame hook, where the pointer's Down must be
    /// true in a single engine frame. The unscaled delta keeps any time scale out of the
    /// comparison.
    /// </summary>
    private sealed class FrameProbe : Behaviour
    {
        public List<(int Frame, float Delta, bool Down)> Seen = [];

        protected internal override void OnFrame()
        {
            var time = Engine.Current.Time;
            Seen.Add((time.FrameCount, time.UnscaledDeltaTime, Velmora.Platform.Input.Input.Current.Pointer.Down));
        }
    }

    [Fact]
    public void TheDataFolderComesFromTheOptionsElseFromTheEnvironmentOfEachNewHost()
    {
        var folder = Path.Combine(Path.GetTempPath(), "velmora-host-" + Guid.NewGuid().ToString("N"));
        // May be null; setting the variable to null at the end removes it again.
        var before = Environment.GetEnvironmentVariable(DataFolder.EnvironmentVariable);
        try
        {
            TestGame.OnFolder(folder);
            Assert.Equal(Path.GetFullPath(folder), DataFolder.Path);
            Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, folder + "-env");
            // This host is given no folder, so the variable decides, and it is read when the host
            // is created, not once per process.
            TestGame.NewHost();
            Assert.Equal(Path.GetFullPath(folder + "-env"), DataFolder.Path);
        }
        finally
        {
            // The order matters: the variable is restored first, because the new host reads it,
            // and that host moves DataFolder.Path off the temporary folders before they are
            // deleted.
            Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, before);
            TestGame.NewHost();
            foreach (var d in new[] { folder, folder + "-env" })
                if (Directory.Exists(d)) Directory.Delete(d, recursive: true);
        }
    }
}
