using System.Collections;
using System.Globalization;
using Velmora.Dialogs;
using Velmora.Platform.Core;
using Velmora.Platform.Device;
using Velmora.Platform.Storage;
using Velmora.Util.Parameter;
using Velmora.Util.Constants;

namespace Velmora.Manager;

/// <summary>
/// The pending rewards on their way from the code that earns them to the buttons that credit
/// them, and the offline earnings: the minutes the player spent away from the game, paid at the
/// earnings level's per-minute rate for at most <see cref="MAX_MINUTES"/> minutes, offered on the
/// resume dialog over the top screen.
/// </summary>
/// <remarks>
/// An absence is measured once, from the moment the player left to the moment they came back
/// (the return, or the next launch), and its whole minutes are kept until the top screen can offer
/// them. Time in the game is never counted: not a run the player came back to, not a video the game
/// itself showed, not the host's menu.
/// </remarks>
[TemplateComponent]
public sealed class MoneyManager : Behaviour
{
    /// <summary>The moment the player left, while they are away or the game is closed; empty once the absence is measured.</summary>
    public const string PAUSE_TIME_KEY = "PAUSE_TIME";

    /// <summary>Whole minutes of absences measured and not yet offered (0 to <see cref="MAX_MINUTES"/>), stored as an integer.</summary>
    public const string AWAY_MINUTES_KEY = "AWAY_MINUTES";

    public const int MAX_MINUTES = 120;

    /// <summary>Local date and time to the second; written and read only by this class, on one device.</summary>
    public const string PAUSE_TIME_FORMAT = "yyyy-MM-dd HH:mm:ss";

    /// <summary>Coins won by the run that just ended and not yet collected.</summary>
    public static long blockDestroyMoney { get => GameState.Current.BlockDestroyMoney; set => GameState.Current.BlockDestroyMoney = value; }

    /// <summary>Coins offered for the time away and not yet collected.</summary>
    public static long offlineRewardMoney { get => GameState.Current.OfflineRewardMoney; set => GameState.Current.OfflineRewardMoney = value; }


    /// <summary>The moment of the last pause, as recorded or as read back from the store.</summary>
    public DateTime PauseTime { get; set; }

    /// <summary>The minutes measured and not yet offered.</summary>
    public static int KeptMinutes => ProgressSchema.AwayMinutes.LoadMended();

    protected override void OnStart()
    {
        // A pause time still stored is an absence that ended with this launch.
        CountTimeAway();
        StartSequence(ResumeAfterSplash());
    }

    // Every pause clears the pending offer, a video's too: the resume dialog's buttons keep what they showed.
    protected override void OnApplicationPause(bool paused)
    {
        if (paused) offlineRewardMoney = 0;
        else Resume();
    }

    protected override void OnApplicationAway(bool away)
    {
        if (away) SetPauseTime();
        else CountTimeAway();
    }

    /// <summary>Records the moment the player left.</summary>
    public void SetPauseTime()
    {
        using var leave = EncryptedPrefs.Batch();
        // An absence of an earlier session not yet measured (this launch has not started its scene) is kept first.
        CountTimeAway();
        offlineRewardMoney = 0;
        PauseTime = Device.Clock.Now;
        ProgressSchema.PauseTime.Save(PauseTime.ToString(PAUSE_TIME_FORMAT, CultureInfo.InvariantCulture));
        Log.Info($"pause time {PauseTime.ToString(PAUSE_TIME_FORMAT, CultureInfo.InvariantCulture)}");
    }

    /// <summary>
    /// The player is back: the whole minutes since they left join those kept for the next offer, at most
    /// <see cref="MAX_MINUTES"/> in all, and the pause time is used up, so under a minute leaves nothing.
    /// </summary>
    public void CountTimeAway()
    {
        if (ProgressSchema.PauseTime.Load().Length == 0) return;
        var minutes = GetElapsedMinutes();
        Log.Info($"minutes away {minutes}");
        using var back = EncryptedPrefs.Batch();
        if (minutes > 0) ProgressSchema.AwayMinutes.Save(Math.Min(KeptMinutes + minutes, MAX_MINUTES));
        ProgressSchema.PauseTime.Save("");
    }

    /// <summary>Offers the kept minutes when the top screen is current; otherwise they wait for a later try.</summary>
    public void Resume()
    {
        var minutes = KeptMinutes;
        var visible = isVisibleResumeDialog(minutes);
        Log.Info($"offer offline reward for {minutes} minutes {visible}");
        if (!visible) return;

        var level = PlayerDataManager.Instance!.Player.LevelEarning;
        offlineRewardMoney = (long)Math.Round(Datas.GetOfflineReward(level) * minutes, MidpointRounding.AwayFromZero);
        if (offlineRewardMoney == 0) return;
        DialogManager.Instance!.Show(DialogId.ResumeDialog);
        ProgressSchema.AwayMinutes.Save(0);
    }

    /// <summary>Whole minutes since the stored pause, at most 120; 0 without a pause, and 0 when the clock reads earlier than the pause.</summary>
    public int GetElapsedMinutes()
    {
        var text = ProgressSchema.PauseTime.Load();
        if (!DateTime.TryParseExact(text, PAUSE_TIME_FORMAT, CultureInfo.InvariantCulture, DateTimeStyles.None, out var parsed)) return 0;
        PauseTime = parsed;
        var total = (Device.Clock.Now - parsed).TotalMinutes;
        // A clock set back must not turn into a negative offer.
        if (total <= 0) return 0;
        return (int)Math.Min(total, MAX_MINUTES);
    }

    public bool isVisibleResumeDialog(int minutes) =>
        minutes != 0 && DialogManager.Instance is { } dialogs && dialogs.GetDialogCount() != 0 && dialogs.isCurrentDialogId(DialogId.TopDialog);

    private IEnumerator ResumeAfterSplash()
    {
        while (!Device.SplashFinished) yield return null;
        Resume();
    }
}
