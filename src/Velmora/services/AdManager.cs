using Velmora.Platform.Core;
using Velmora.Platform.Device;
using Velmora.Platform.Sdk;

namespace Velmora.Manager;

/// <summary>
/// Starts the ad network once per process, keeps a rewarded video loaded, and retries a failed
/// load after 2, 4, 8, 16, 32 and then 64 seconds of game time. The manager that registers the
/// handlers keeps its object for the whole process, so its retry count and pending reload survive
/// scene loads; the managers of later scenes only ask for a video when none is ready.
/// </summary>
[TemplateComponent]
public sealed partial class AdManager : Behaviour
{
    /// <summary>Longest back-off exponent: 2^6 = 64 s.</summary>
    public const int MAX_RETRY_EXPONENT = 6;

    public static bool isInitializeSdk { get => GameState.Current.IsInitializeSdk; set => GameState.Current.IsInitializeSdk = value; }
    public static bool isInitializeRewardedAds { get => GameState.Current.IsInitializeRewardedAds; set => GameState.Current.IsInitializeRewardedAds = value; }

    /// <summary>The one rewarded ad unit, used on every platform.</summary>
    public static string rewardedAdUnitId_iOS => BuildConfig.Current.RewardedAdUnitId;

    public static string SdkKey => BuildConfig.Current.AdSdkKey;

    /// <summary>Consecutive failed loads of the rewarded video.</summary>
    public int retryAttempt;

    private static IAdMediation Sdk => AdMediation.Current;

    /// <summary>Whether the network has a rewarded video ready for the game's ad unit.</summary>
    public static bool IsRewardedVideoReady() => Sdk.IsRewardedAdReady(rewardedAdUnitId_iOS);

    /// <summary>Asks the network to show the rewarded video of the game's ad unit.</summary>
    public static void ShowRewardedVideo() => Sdk.ShowRewardedAd(rewardedAdUnitId_iOS);

    protected override void OnCreate()
    {
        if (!isInitializeSdk)
        {
            Sdk.SdkInitialized += OnSdkInitializedEvent;
            Sdk.SetSdkKey(SdkKey);
            Sdk.InitializeSdk();
            isInitializeSdk = true;
        }
        if (!IsRewardedVideoReady()) InitializeRewardedAds();
    }

    public void InitializeRewardedAds()
    {
        if (!isInitializeRewardedAds)
        {
            var sdk = Sdk;
            sdk.RewardedAdLoaded += OnRewardedAdLoadedEvent;
            sdk.RewardedAdLoadFailed += OnRewardedAdFailedEvent;
            sdk.RewardedAdDisplayFailed += OnRewardedAdFailedToDisplayEvent;
            sdk.RewardedAdDisplayed += OnRewardedAdDisplayedEvent;
            sdk.RewardedAdClicked += OnRewardedAdClickedEvent;
            sdk.RewardedAdHidden += OnRewardedAdDismissedEvent;
            sdk.RewardedAdReceivedReward += OnRewardedAdReceivedRewardEvent;
            // The handlers belong to this object from now on: it must outlive every scene.
            Transform.SetParent(null, keepWorld: true);
            GameObject.KeepOnLoad();
        }
        LoadRewardedAd();
        isInitializeRewardedAds = true;
    }

    public void LoadRewardedAd() => Sdk.LoadRewardedAd(rewardedAdUnitId_iOS);

    public void OnRewardedAdLoadedEvent(string adUnitId)
    {
        Log.Info($"rewarded video loaded ({adUnitId})");
        retryAttempt = 0;
    }

    public void OnRewardedAdFailedEvent(string adUnitId, int errorCode)
    {
        retryAttempt++;
        var delay = (float)Math.Pow(2, Math.Min(MAX_RETRY_EXPONENT, retryAttempt));
        Log.Info($"rewarded video failed to load ({adUnitId}); retry {retryAttempt} in {delay} s");
        Invoke(LoadRewardedAd, delay);
    }

    public void OnRewardedAdFailedToDisplayEvent(string adUnitId, int errorCode)
    {
        Log.Info($"rewarded video failed to display ({adUnitId})");
        LoadRewardedAd();
    }

    public void OnRewardedAdDisplayedEvent(string adUnitId) { }

    public void OnRewardedAdClickedEvent(string adUnitId) { }

    public void OnRewardedAdDismissedEvent(string adUnitId) => LoadRewardedAd();

    private static void OnSdkInitializedEvent(AdSdkConfiguration configuration)
    {
        switch (configuration.ConsentDialogState)
        {
            case ConsentDialogState.DoesNotApply:
                Log.Info("ad network started; no consent dialog needed");
                break;
            case ConsentDialogState.Applies:
                Log.Info("ad network started; the user consent dialog is to be shown");
                break;
            default:
                Log.Info($"ad network started; consent dialog state {configuration.ConsentDialogState}");
                break;
        }
    }
}
