using System.Numerics;
using Velmora.Manager;
using Velmora.Model;
using Velmora.Platform.Core;
using Velmora.Platform.Sdk;
using Velmora.Platform.Storage;
using Velmora.Platform.Ui;
using Velmora.Platform.Hosting;

namespace Velmora.Tests.Fixtures;

/// <summary>
/// The shipped game scene, headless, with its own data folder and a local ad network whose events
/// reach the game at the start of every frame. Stored values can be arranged before the scene starts.
/// </summary>
internal sealed class ScreenWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    // services: replaces services of the host (a test's own ad network or reports).
    public ScreenWorld(AdNetworkSettings? ads = null, Action<ScreenWorld>? arrangeStore = null, Action<TempResources>? arrangeResources = null, bool start = true, DateTime? clockStart = null, Func<GameHostOptions, GameHostOptions>? services = null)
    {
        // The shipped resources serve as they are unless the test changes some.
        if (arrangeResources != null)
        {
            Res = ShippedCopy.Create();
            arrangeResources(Res);
        }
        // The local services as the game has them, recording into this world's data folder.
        Host = TestGame.NewHost(resourcesRoot: Res?.Root, clockStart: clockStart, configure: o =>
        {
            var local = o with { LocalServices = true, AdSettings = ads };
            return services?.Invoke(local) ?? local;
        });
        Data = new TestData();
        Host.Engine.AddSystem(tapMarks);
        arrangeStore?.Invoke(this);
        if (start) Start();
    }

    private readonly TapMarkProbe tapMarks = new();

    public GameHost Host { get; }

    /// <summary>
    /// Whether a button stored the tap mark during the last press. The run controller uses the mark up
    /// in the same frame (that is what keeps the tap's release from starting a run), so it is read
    /// right after the UI events, before the frame hooks.
    /// </summary>
    public bool TapMarkStored => tapMarks.Seen;
    public TempResources? Res { get; }
    public TestData Data { get; }
    /// <summary>The local ad network of the world (not there when the test gave its own).</summary>
    public LocalAdNetwork Ads => (LocalAdNetwork)Host.Services.Ads;
    public Engine Engine => Host.Engine;

#pragma warning disable CA1822 // read through the world, like the rest of its state
    public Player Player => PlayerDataManager.Instance!.Player;
    public DialogManager Dialogs => DialogManager.Instance!;
#pragma warning restore CA1822

    /// <summary>Loads the game scene and runs its first frame.</summary>
    public void Start()
    {
        Engine.LoadScene("MainScene");
        Step();
    }

    /// <summary>Loads the game scene again, as after a run, once the first scene's video has loaded.</summary>
    public void Revisit(Action? beforeLoad = null)
    {
        StepUntil(() => Ads.IsRewardedAdReady(AdManager.rewardedAdUnitId_iOS));
        beforeLoad?.Invoke();
        Engine.LoadScene("MainScene");
        Step();
    }

    /// <summary>Runs frames; the ad network's events arrive at the start of each.</summary>
    public void Step(int frames = 1) => Host.Step(frames);

    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / Frame - 1e-3f));

    /// <summary>Runs frames until the condition holds; fails the test after the limit.</summary>
    public void StepUntil(Func<bool> condition, int maxFrames = 2000)
    {
        for (var i = 0; i < maxFrames && !condition(); i++) Step();
        if (!condition()) throw new Xunit.Sdk.XunitException($"condition not met within {maxFrames} frames");
    }

    public GameObject Object(string name) => Engine.Find(name) ?? throw new Xunit.Sdk.XunitException($"no active object \"{name}\"");

    public T Component<T>(string name) where T : class =>
        Object(name).GetComponent<T>() ?? throw new Xunit.Sdk.XunitException($"\"{name}\" has no {typeof(T).Name}");

    public string TextOf(string name) => Component<Text>(name).Content;

    /// <summary>Presses the centre of a UI object, holds it for <paramref name="seconds"/>, then releases at <paramref name="releaseAt"/> (default: the same point).</summary>
    public void Press(string name, float seconds = 0.1f, Vector2? releaseAt = null)
    {
        // A player sees a dialog open before pressing it: its buttons take no press at once.
        if (Object(name).GetComponent<Button>() is { } button) StepUntil(() => Extensions.ButtonExtensions.TakesPressNow(button), 60);
        tapMarks.Seen = false;
        var at = Component<RectTransform>(name).Rect.Center;
        Host.PointerDown(at.X, at.Y);
        Step(Math.Max(1, (int)MathF.Round(seconds / Frame)));
        if (releaseAt is { } r) Host.PointerDown(r.X, r.Y);
        Host.PointerUp();
        Step();
    }

    public void Click(string name) => Press(name, 0.1f);

    /// <summary>A point of the slope with nothing of the top screen over it.</summary>
    public static readonly Vector2 Slope = new(540, 1100);

    /// <summary>One short touch of the slope: down, and up a frame later.</summary>
    public void TapSlope()
    {
        Host.PointerDown(Slope.X, Slope.Y);
        Step();
        Host.PointerUp();
        Step();
    }

    /// <summary>From the top screen: a tap starts the run, held to the ready line, let go <paramref name="readyFrames"/> frames into it; returns at the landing.</summary>
    public void RunToLanding(int readyFrames = 45)
    {
        var controller = Engine.FindObjectOfType<Controller.PlayerController>()!;
        TapSlope();
        Host.PointerDown(Slope.X, Slope.Y);
        StepUntil(() => controller.isReadyToJumping, 3000);
        Step(readyFrames);
        Host.PointerUp();
        StepUntil(() => AppUtil.IS_GAMEOVER, 3000);
    }

    /// <summary>Presses a video button, watches the video the local network shows to its reward, and closes it.</summary>
    public void WatchVideo(string button)
    {
        StepUntil(() => AdManager.IsRewardedVideoReady());
        Click(button);
        StepUntil(() => Ads.Overlay is { RewardEarned: true }, 60 * 60);
        Click(AdOverlay.CloseName);
        StepUntil(() => Ads.Overlay == null, 60);
        Step(2);
    }

    /// <summary>The window loses its focus for <paramref name="minutes"/> and comes back.</summary>
    public void Away(int minutes)
    {
        Host.Pause(PauseReason.FocusLost);
        Host.ManualClock.Advance(TimeSpan.FromMinutes(minutes));
        Host.Resume(PauseReason.FocusLost);
        Step(2);
    }

    public void Dispose()
    {
        Data.Dispose();
        Res?.Dispose();
    }

    /// <summary>Has a rewarded video ready before the scene starts (the network's load delay must be 0).</summary>
    public void PreloadVideo()
    {
        Ads.LoadRewardedAd(AdManager.rewardedAdUnitId_iOS);
        Ads.Update(Engine);
    }

    /// <summary>Stored flags of a player past the first play.</summary>
    public static void Veteran(int playCount = 3, long money = 0)
    {
        EncryptedPrefs.SaveBool(Util.Constants.KEY.IS_FIRST_PLAY, false);
        EncryptedPrefs.SaveInt(Util.Constants.KEY.PLAY_COUNT, playCount);
        EncryptedPrefs.SaveString(Util.Constants.KEY.CURRENT_MONEY, money.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    private sealed class TapMarkProbe : IFrameSystem
    {
        public bool Seen { get; set; }

        public FramePhase Phase => FramePhase.PointerEvents;

        public void Update(Engine engine) => Seen |= EncryptedPrefs.LoadBool(Util.Constants.KEY.IS_BUTTON_TAP_TOP, false);
    }
}
