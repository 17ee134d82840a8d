/*
 * Stands in for the ad network: calls that act on it only append a short word to a list, and no
 * event follows by itself. A test plays the network's side through the Raise methods, which run
 * the subscribed handlers before they return. Readiness is a plain flag that the test may set
 * directly.
 */
using Velmora.Platform.Sdk;

namespace Velmora.Tests.Fixtures;

/// <summary>An ad network that records every call and raises events only when the test says so.</summary>
internal sealed class FakeAds : IAdMediation
{
    public readonly List<string> Calls = [];
    public bool Ready;
    /// <summary>
    /// Goes up on each subscription to a rewarded-ad event and is not lowered on removal, so
    /// adding, removing and adding one handler gives 2. SdkInitialized is not counted.
    /// </summary>
    public int Subscriptions;

    public event Action<AdSdkConfiguration>? SdkInitialized;
    public event Action<string>? RewardedAdLoaded { add { Subscriptions++; loaded += value; } remove => loaded -= value; }
    public event Action<string, int>? RewardedAdLoadFailed { add { Subscriptions++; loadFailed += value; } remove => loadFailed -= value; }
    public event Action<string, int>? RewardedAdDisplayFailed { add { Subscriptions++; displayFailed += value; } remove => displayFailed -= value; }
    public event Action<string>? RewardedAdDisplayed { add { Subscriptions++; displayed += value; } remove => displayed -= value; }
    public event Action<string>? RewardedAdClicked { add { Subscriptions++; clicked += value; } remove => clicked -= value; }
    public event Action<string>? RewardedAdHidden { add { Subscriptions++; hidden += value; } remove => hidden -= value; }
    public event Action<string, AdReward>? RewardedAdReceivedReward { add { Subscriptions++; reward += value; } remove => reward -= value; }

    private Action<string>? loaded, displayed, clicked, hidden;
    private Action<string, int>? loadFailed, displayFailed;
    private Action<string, AdReward>? reward;

    public int Loads => Calls.Count(c => c == "load");

    public void SetSdkKey(string sdkKey) => Calls.Add("key");
    public void InitializeSdk() => Calls.Add("init");
    /// <summary>
    /// Leaves no entry in Calls, so polling does not disturb an expected call order.
    /// </summary>
    public bool IsRewardedAdReady(string adUnitId) => Ready;
    public void LoadRewardedAd(string adUnitId) => Calls.Add("load");
    public void ShowRewardedAd(string adUnitId) => Calls.Add("show");

    public void RaiseInitialized(ConsentDialogState state) => SdkInitialized?.Invoke(new AdSdkConfiguration(state));
    /// <summary>
    /// The flag is set before the handlers run, so one that asks for readiness inside the event
    /// gets true. ShowRewardedAd and RaiseHidden leave it set.
    /// </summary>
    public void RaiseLoaded() { Ready = true; loaded?.Invoke("unit"); }
    public void RaiseLoadFailed() => loadFailed?.Invoke("unit", 204);
    public void RaiseDisplayFailed() => displayFailed?.Invoke("unit", -1);
    public void RaiseHidden() => hidden?.Invoke("unit");
    public void RaiseDisplayed() => displayed?.Invoke("unit");
    public void RaiseClicked() => clicked?.Invoke("unit");
    public void RaiseReward() => reward?.Invoke("unit", new AdReward("coins", 1));
}
