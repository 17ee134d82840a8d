using Velmora.Platform.Hosting;

namespace Velmora;

/// <summary>
/// Starts the game in a new host: the one call the window, headless runs, tests, tools and benchmarks
/// make (with a preset of <see cref="GameHostOptions"/>). Everything of the engine lives in the host, so a
/// new host is a fresh world; the game's own process-wide statics, which the game names as statics,
/// are put back here, in one list.
/// </summary>
public static class GameWorld
{
    public static GameHost Create(GameHostOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        ResetProcessState();
        ComponentTypes.RegisterAll();
        // The game's entries first, in the order its load mends them; then the host's own.
        return GameHost.Create(options with { Stored = [.. Util.Constants.ProgressSchema.Entries, .. options.Stored] });
    }

    private static void ResetProcessState()
    {
        // The run's flags and the stage touch.
        AppUtil.ResetStatics();
        // Amounts waiting to be paid on the top screen.
        Manager.MoneyManager.blockDestroyMoney = 0;
        Manager.MoneyManager.offlineRewardMoney = 0;
        // The master table, read again from this host's resources.
        Util.Parameter.Datas.csvDatas = null;
        Dialogs.TopDialog.isVideoButton = false;
        // The text table and language, read again from this host's resources and culture.
        Localize.Forget();
        // The ad network is started, and its events received, once per process: a new world starts again.
        Manager.AdManager.isInitializeSdk = false;
        Manager.AdManager.isInitializeRewardedAds = false;
        Manager.AdManager.LastRoutedReward = null;
    }
}
