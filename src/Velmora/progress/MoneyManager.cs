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

    /// <summary>Local date and time to the second, as older builds wrote it: read as a time of the zone the clock reads in now.</summary>
    public const string PAUSE_TIME_FORMAT = "yyyy-MM-dd HH:mm:ss";

    /// <summary>Local date and time to the second with the zone's offset, so a change of zone moves nothing.</summary>
    public const string PAUSE_TIME_ZONED_FORMAT = "yyyy-MM-dd HH:mm:sszzz";

    /// <summary>The latest moment the game has seen, in UTC, beside the pause time: time away counts from the later of the two.</summary>
    public const string CLOCK_MARK_KEY = "CLOCK_MARK";

    /// <summary>The clock mark's form: UTC to the second.</summary>
    public const string CLOCK_MARK_FORMAT = "yyyy-MM-dd'T'HH:mm:ss'Z'";

    /// <summary>A mark further ahead of the clock than this, at a start, is dropped: a clock once set wrong must not stop the offer for long.</summary>
    public static readonly TimeSpan MarkAheadLimit = TimeSpan.FromDays(1);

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
        DropMarkFarAhead();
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
        var now = Device.Clock.Moment;
        PauseTime = now.DateTime;
        var text = now.ToString(PAUSE_TIME_ZONED_FORMAT, CultureInfo.InvariantCulture);
        ProgressSchema.PauseTime.Save(text);
        See(now);
        Log.Info($"pause time {text}");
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
        See(Device.Clock.Moment);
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

    /// <summary>
    /// Whole minutes since the stored pause, at most 120; 0 without a pause. They count from the later of
    /// the pause and the latest moment the game has seen (the clock mark), so a clock set back and then
    /// forward again pays nothing twice, and 0 when the clock reads earlier than either.
    /// </summary>
    public int GetElapsedMinutes()
    {
        if (ReadPause(ProgressSchema.PauseTime.Load()) is not { } pause) return 0;
        PauseTime = pause.DateTime;
        var from = ReadMark() is { } mark && mark > pause ? mark : pause;
        var total = (Device.Clock.Moment - from).TotalMinutes;
        // A clock set back must not turn into a negative offer.
        if (total <= 0) return 0;
        return (int)Math.Min(total, MAX_MINUTES);
    }

    /// <summary>The stored pause as a moment: with its zone's offset, or, written by an older build without one, in the zone the clock reads in now.</summary>
    private static DateTimeOffset? ReadPause(string text)
    {
        if (DateTimeOffset.TryParseExact(text, PAUSE_TIME_ZONED_FORMAT, CultureInfo.InvariantCulture, DateTimeStyles.None, out var zoned)) return zoned;
        if (!DateTime.TryParseExact(text, PAUSE_TIME_FORMAT, CultureInfo.InvariantCulture, DateTimeStyles.None, out var local)) return null;
        return new DateTimeOffset(local, Device.Clock.Moment.Offset);
    }

    private static DateTimeOffset? ReadMark() =>
        DateTimeOffset.TryParseExact(ProgressSchema.ClockMark.Load(), CLOCK_MARK_FORMAT, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var mark) ? mark : null;

    // The mark only moves forward: whatever the clock reads now (shifted or headless clocks too), the latest stays.
    private static void See(DateTimeOffset now)
    {
        if (ReadMark() is { } mark && mark >= now) return;
        ProgressSchema.ClockMark.Save(now.UtcDateTime.ToString(CLOCK_MARK_FORMAT, CultureInfo.InvariantCulture));
    }

    private static void DropMarkFarAhead()
    {
        if (ReadMark() is not { } mark || mark - Device.Clock.Moment <= MarkAheadLimit) return;
        Log.Warning($"the latest time the game saw, {mark.UtcDateTime.ToString(CLOCK_MARK_FORMAT, CultureInfo.InvariantCulture)}, is more than a day ahead of the clock; it is dropped, and time away counts from the last pause");
        ProgressSchema.ClockMark.Save("");
    }

    public bool isVisibleResumeDialog(int minutes) =>
        minutes != 0 && DialogManager.Instance is { } dialogs && dialogs.GetDialogCount() != 0 && dialogs.isCurrentDialogId(DialogId.TopDialog);

    private IEnumerator ResumeAfterSplash()
    {
        while (!Device.SplashFinished) yield return null;
        Resume();
    }
}
