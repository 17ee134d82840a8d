namespace Velmora.Platform.Sdk;

/// <summary>Whether the user must be asked for consent before ads are personalised, as the ad network reports it.</summary>
public enum ConsentDialogState
{
    Unknown,
    Applies,
    DoesNotApply,
}

/// <summary>What the ad network reports once it has started.</summary>
public readonly record struct AdSdkConfiguration(ConsentDialogState ConsentDialogState);

/// <summary>What a rewarded video pays out, as the network describes it.</summary>
public readonly record struct AdReward(string Label, int Amount);

/// <summary>
/// An ad-mediation service: a key, a start-up, and rewarded videos per ad unit that are loaded,
/// queried and shown. Outcomes arrive as events, always on the main thread at the start of a frame.
/// </summary>
public interface IAdMediation
{
    event Action<AdSdkConfiguration>? SdkInitialized;
    event Action<string>? RewardedAdLoaded;
    event Action<string, int>? RewardedAdLoadFailed;
    event Action<string, int>? RewardedAdDisplayFailed;
    event Action<string>? RewardedAdDisplayed;
    event Action<string>? RewardedAdClicked;
    event Action<string>? RewardedAdHidden;
    event Action<string, AdReward>? RewardedAdReceivedReward;

    void SetSdkKey(string sdkKey);

    /// <summary>Starts the network; <see cref="SdkInitialized"/> follows.</summary>
    void InitializeSdk();

    bool IsRewardedAdReady(string adUnitId);

    /// <summary>Asks for a video; <see cref="RewardedAdLoaded"/> or <see cref="RewardedAdLoadFailed"/> follows.</summary>
    void LoadRewardedAd(string adUnitId);

    /// <summary>Shows the loaded video; displayed (or display failed), maybe reward received, then hidden follow.</summary>
    void ShowRewardedAd(string adUnitId);
}

/// <summary>The ad network the game talks to: the current host's (a local one on default settings unless the host was given another).</summary>
public static class AdMediation
{
    public static IAdMediation Current => Hosting.HostServices.Current.Ads;
}
