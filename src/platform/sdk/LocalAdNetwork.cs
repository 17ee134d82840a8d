using System.Globalization;
using Velmora.Platform.Core;

namespace Velmora.Platform.Sdk;

/// <summary>
/// An ad network that runs inside the game. Loads finish after a set delay and get a video at a
/// set fill rate; a shown video is a full-screen overlay above every canvas with a countdown and a
/// close button that works at any time, and it pays only when the countdown ran out before the
/// close. Events are queued and handed to the game at the start of a frame, on the main thread.
/// Delays and the countdown run on real time, as a phone's ad does whatever the game's clock does.
/// </summary>
public sealed class LocalAdNetwork : IAdMediation, IFrameSystem
{
    /// <summary>Error code of a load that got no video.</summary>
    public const int NoFill = 204;

    /// <summary>Error code of a show that could not display (none loaded, or a failed display).</summary>
    public const int DisplayFailed = -23;

    public const string RewardLabel = "coins";

    private readonly Random random;
    private readonly Queue<Action> events = new();
    private readonly Dictionary<string, double> loading = new(StringComparer.Ordinal);
    private readonly HashSet<string> ready = new(StringComparer.Ordinal);
    private readonly List<string> finished = [];
    private Engine? engine;
    private string? sdkKey;

    public LocalAdNetwork(AdNetworkSettings settings, int seed = 0)
    {
        settings.Validate();
        Settings = settings;
        random = new Random(seed);
    }

    public AdNetworkSettings Settings { get; }

    public FramePhase Phase => FramePhase.StartOfFrame;

    /// <summary>The video on screen, or null.</summary>
    public AdOverlay? Overlay { get; private set; }

    public bool IsInitialized { get; private set; }

    public event Action<AdSdkConfiguration>? SdkInitialized;
    public event Action<string>? RewardedAdLoaded;
    public event Action<string, int>? RewardedAdLoadFailed;
    public event Action<string, int>? RewardedAdDisplayFailed;
    public event Action<string>? RewardedAdDisplayed;
    public event Action<string>? RewardedAdClicked;
    public event Action<string>? RewardedAdHidden;
    public event Action<string, AdReward>? RewardedAdReceivedReward;

    public void SetSdkKey(string sdkKey)
    {
        // The key is a secret of the build: the record says that it was set, never what it is.
        this.sdkKey = sdkKey;
        EventLog.Write("ads", "setSdkKey", ("keyLength", sdkKey?.Length ?? 0));
    }

    public void InitializeSdk()
    {
        EventLog.Write("ads", "initializeSdk", ("hasKey", !string.IsNullOrEmpty(sdkKey)));
        Enqueue(() =>
        {
            IsInitialized = true;
            EventLog.Write("ads", "sdkInitialized", ("consentDialogState", nameof(ConsentDialogState.DoesNotApply)));
            SdkInitialized?.Invoke(new AdSdkConfiguration(ConsentDialogState.DoesNotApply));
        });
    }

    public bool IsRewardedAdReady(string adUnitId) => ready.Contains(adUnitId);

    public void LoadRewardedAd(string adUnitId)
    {
        EventLog.Write("ads", "loadRewardedAd", ("adUnit", adUnitId));
        // A video already loaded or on its way is not fetched twice.
        if (ready.Contains(adUnitId) || loading.ContainsKey(adUnitId)) return;
        loading[adUnitId] = Now() + Settings.LoadDelaySeconds;
    }

    public void ShowRewardedAd(string adUnitId)
    {
        EventLog.Write("ads", "showRewardedAd", ("adUnit", adUnitId));
        if (Overlay != null || !ready.Remove(adUnitId) || Draw() < Settings.DisplayFailureRate)
        {
            // A show without a loaded video, over another one, or by chance fails; the video is used up.
            Enqueue(() => Deliver("rewardedAdDisplayFailed", adUnitId, () => RewardedAdDisplayFailed?.Invoke(adUnitId, DisplayFailed), ("errorCode", DisplayFailed)));
            return;
        }
        engine = Engine.Current;
        Overlay = new AdOverlay(adUnitId, Settings.VideoSeconds, Now(), Close, Clicked);
        // Like a full-screen ad on a phone: the game is in the background while the video plays.
        engine.Pause(PauseReason.Overlay);
        Enqueue(() => Deliver("rewardedAdDisplayed", adUnitId, () => RewardedAdDisplayed?.Invoke(adUnitId)));
    }

    /// <summary>At the start of a frame: finishes due loads, moves the countdown, then hands over every queued event.</summary>
    public void Update(Engine engine)
    {
        this.engine = engine;
        var now = engine.Time.RealTime;
        if (loading.Count > 0)
        {
            finished.Clear();
            foreach (var (unit, due) in loading)
                if (now >= due - 1e-6) finished.Add(unit);
            foreach (var unit in finished)
            {
                loading.Remove(unit);
                if (Draw() < Settings.FillRate)
                {
                    ready.Add(unit);
                    Enqueue(() => Deliver("rewardedAdLoaded", unit, () => RewardedAdLoaded?.Invoke(unit)));
                }
                else Enqueue(() => Deliver("rewardedAdLoadFailed", unit, () => RewardedAdLoadFailed?.Invoke(unit, NoFill), ("errorCode", NoFill)));
            }
        }
        Overlay?.Tick(now);
        // Handlers may queue more (a reload on hide); those wait for the next frame.
        for (var n = events.Count; n > 0; n--) events.Dequeue()();
    }

    private void Close(AdOverlay overlay)
    {
        if (Overlay != overlay) return;
        Overlay = null;
        var unit = overlay.AdUnitId;
        var paid = overlay.Tick(Now());
        overlay.Dispose();
        engine?.Resume(PauseReason.Overlay);
        if (paid)
        {
            var reward = new AdReward(RewardLabel, 1);
            Enqueue(() => Deliver("rewardedAdReceivedReward", unit, () => RewardedAdReceivedReward?.Invoke(unit, reward), ("label", reward.Label), ("amount", reward.Amount)));
        }
        Enqueue(() => Deliver("rewardedAdHidden", unit, () => RewardedAdHidden?.Invoke(unit), ("watchedSeconds", Math.Round(overlay.WatchedSeconds, 2))));
    }

    private void Clicked(AdOverlay overlay)
    {
        var unit = overlay.AdUnitId;
        Enqueue(() => Deliver("rewardedAdClicked", unit, () => RewardedAdClicked?.Invoke(unit)));
    }

    private static void Deliver(string name, string unit, Action raise, params (string, object?)[] fields)
    {
        EventLog.Write("ads", name, [("adUnit", unit), .. fields]);
        raise();
    }

    private void Enqueue(Action delivery) => events.Enqueue(delivery);

    private double Now() => (engine ?? (Engine.HasCurrent ? Engine.Current : null))?.Time.RealTime ?? 0d;

    private float Draw() => (float)random.NextDouble();

    /// <summary>Seconds as the countdown shows them: whole seconds, rounded up.</summary>
    internal static string CountdownText(double secondsLeft) =>
        secondsLeft > 0 ? "Reward in " + Math.Ceiling(secondsLeft - 1e-6).ToString(CultureInfo.InvariantCulture) + " s" : "Reward earned";
}
