/*
 * Turns the ad network's reward event into a payout: the handler that InitializeRewardedAds
 * subscribes reads the stored button name, and Route looks up that button's object and runs its
 * payout method.
 */
using Velmora.Platform.Core;
using Velmora.Platform.Sdk;
using Velmora.UI;
using Velmora.Util.Constants;

namespace Velmora.Manager;

/// <summary>A paid-out video handed to the button that asked for it, by the class name it stored.</summary>
public sealed partial class AdManager
{
    /// <summary>The last reward routed: the stored name, the object looked up, and whether a button was paid.</summary>
    public static (string Stored, string? Target, bool Paid)? LastRoutedReward { get => GameState.Current.LastRoutedReward; internal set => GameState.Current.LastRoutedReward = value; }

    public void OnRewardedAdReceivedRewardEvent(string adUnitId, AdReward reward)
    {
        var stored = ProgressSchema.TappedVideoButton.Load();
        // The cases compare stored text with class names, so renaming one of these classes stops
        // names saved earlier from matching; an unmatched name pays nothing and leaves the target
        // null.
        var (target, paid) = stored switch
        {
            nameof(ButtonUpgradeVideoPower) => Route<ButtonUpgradeVideoPower>(ButtonUpgradeVideoPower.OBJECT_NAME, b => b.Levelup()),
            nameof(ButtonUpgradeVideoSpeed) => Route<ButtonUpgradeVideoSpeed>(ButtonUpgradeVideoSpeed.OBJECT_NAME, b => b.Levelup()),
            nameof(ButtonUpgradeVideoEarning) => Route<ButtonUpgradeVideoEarning>(ButtonUpgradeVideoEarning.OBJECT_NAME, b => b.Levelup()),
            nameof(ButtonVideoCollect) => Route<ButtonVideoCollect>(ButtonVideoCollect.OBJECT_NAME, b => b.GetMoney()),
            nameof(ButtonVideResumeCollect) => Route<ButtonVideResumeCollect>(ButtonVideResumeCollect.OBJECT_NAME, b => b.GetMoney()),
            _ => ((string?)null, false),
        };
        // Reached only once the payout has returned, so a payout that throws leaves the previous
        // record in place.
        LastRoutedReward = (stored, target, paid);
        Log.Info($"reward {reward.Label} x{reward.Amount} for {stored}: {(paid ? "paid" : "no button")}");
    }

    private (string?, bool) Route<T>(string objectName, Action<T> pay) where T : class
    {
        // A missing object and an object without a T component end alike: nothing is paid, and the
        // name searched for comes back with false.
        if (Engine.Find(objectName)?.GetComponent<T>() is not { } button) return (objectName, false);
        pay(button);
        return (objectName, true);
    }
}
