using System.Collections;
using System.Globalization;
using Velmora.Dialogs;
using Velmora.Platform.Core;
using Velmora.Platform.Device;
using Velmora.Util.Parameter;
using Velmora.Util.Constants;

namespace Velmora.Manager;

/// <summary>
/// The pending rewards on their way from the code that earns them to the buttons that credit
/// them, and the offline earnings: the time since the last pause, paid at the earnings level's
/// per-minute rate for at most <see cref="MAX_MINUTES"/> minutes, offered on the resume dialog.
/// </summary>
[TemplateComponent]
public sealed class MoneyManager : Behaviour
{
    public const string PAUSE_TIME_KEY = "PAUSE_TIME";
    public const int MAX_MINUTES = 120;

    /// <summary>Local date and time to the second; written and read only by this class, on one device.</summary>
    public const string PAUSE_TIME_FORMAT = "yyyy-MM-dd HH:mm:ss";

    /// <summary>Coins won by the run that just ended and not yet collected.</summary>
    public static long blockDestroyMoney;

    /// <summary>Coins offered for the time away and not yet collected.</summary>
    public static long offlineRewardMoney;


    /// <summary>The moment of the last pause, as recorded or as read back from the store.</summary>
    public DateTime PauseTime { get; set; }

    protected override void OnStart() => StartSequence(ResumeAfterSplash());

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) SetPauseTime();
        else Resume();
    }

    public void SetPauseTime()
    {
        offlineRewardMoney = 0;
        PauseTime = Device.Clock.Now;
        ProgressSchema.PauseTime.Save(PauseTime.ToString(PAUSE_TIME_FORMAT, CultureInfo.InvariantCulture));
        Log.Info($"pause time {PauseTime.ToString(PAUSE_TIME_FORMAT, CultureInfo.InvariantCulture)}");
    }

    /// <summary>Offers the coins for the time away when the top screen is current; otherwise keeps the pause time for a later try.</summary>
    public void Resume()
    {
        var minutes = GetElapsedMinutes();
        var visible = isVisibleResumeDialog(minutes);
        Log.Info($"minutes away {minutes}");
        Log.Info($"offer offline reward {visible}");
        if (!visible) return;

        var level = PlayerDataManager.Instance!.Player.LevelEarning;
        offlineRewardMoney = (long)Math.Round(Datas.GetOfflineReward(level) * minutes, MidpointRounding.AwayFromZero);
        if (offlineRewardMoney == 0) return;
        DialogManager.Instance!.Show(DialogId.ResumeDialog);
        ProgressSchema.PauseTime.Save("");
    }

    /// <summary>Whole minutes since the stored pause, at most 120; 0 without a pause, and 0 when the clock reads earlier than the pause.</summary>
    public int GetElapsedMinutes()
    {
        var text = ProgressSchema.PauseTime.Load();
        if (!DateTime.TryParseExact(text, PAUSE_TIME_FORMAT, CultureInfo.InvariantCulture, DateTimeStyles.None, out var parsed)) return 0;
        PauseTime = parsed;
        var total = (Device.Clock.Now - parsed).TotalMinutes;
        // A clock set back must not turn into a negative offer; the pause time stays for later.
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
