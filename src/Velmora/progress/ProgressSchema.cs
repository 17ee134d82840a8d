using Velmora.Manager;
using Velmora.Model;
using Velmora.Platform.Storage;

namespace Velmora.Util.Constants;

/// <summary>
/// The entries of the game's progress and marks, each declared once with its type, its value when
/// absent, the values the game can hold and the actions that write it; with the language
/// entry the translation table declares, they are the entries the game's start gives every host.
/// The player's load mends them in this order (the player's six first, in the order it loads them).
/// A new entry is one more field here and in <see cref="Entries"/>.
/// </summary>
public static class ProgressSchema
{
    public static readonly StoredLong Money = new(KEY.CURRENT_MONEY, 0, 0, long.MaxValue, StoredRole.Progress,
        SaveAction.LOAD, SaveAction.COIN_PURCHASE, SaveAction.COLLECT);

    public static readonly StoredInt PlayCount = new(KEY.PLAY_COUNT, 1, 1, int.MaxValue, StoredRole.Progress, SaveAction.LOAD, SaveAction.RUN_END);

    // Stage 0 names no stage: no run could ever start.
    public static readonly StoredInt LevelCount = new(KEY.LEVEL_COUNT, 1, 1, int.MaxValue, StoredRole.Progress, SaveAction.LOAD);

    public static readonly StoredInt LevelPower = Level(KEY.POWER_LEVEL);
    public static readonly StoredInt LevelSpeed = Level(KEY.SPEED_LEVEL);
    public static readonly StoredInt LevelEarning = Level(KEY.EARNING_LEVEL);

    /// <summary>The z of the best safe landing; 0 before any.</summary>
    public static readonly StoredInt MaxPosition = new(KEY.MAX_POSITION, 0, 0, int.MaxValue, StoredRole.Progress, SaveAction.LANDING);

    /// <summary>The z of the best safe landing on hill 2 and on hill 3; 0 before any.</summary>
    public static readonly StoredInt MaxPosition2 = new(KEY.MAX_POSITION_2, 0, 0, int.MaxValue, StoredRole.Progress, SaveAction.LANDING);
    public static readonly StoredInt MaxPosition3 = new(KEY.MAX_POSITION_3, 0, 0, int.MaxValue, StoredRole.Progress, SaveAction.LANDING);

    /// <summary>The hill the next run plays once two are open (<see cref="Hills"/>); a run that opens a hill chooses it.</summary>
    public static readonly StoredInt ChosenHill = new(KEY.CHOSEN_HILL, 1, 1, Hills.COUNT, StoredRole.Progress, SaveAction.LANDING, SaveAction.HILL_CHOICE);

    /// <summary>Whether the ghost of each hill's best run is shown.</summary>
    public static readonly StoredBool GhostOn = new(KEY.GHOST_ON, true, StoredRole.Setting, SaveAction.GHOST_TOGGLE);

    // The records book (Records): for each hill its most turns in a safe landing and best run reward,
    // and the date each record of the hill was set (yyyymmdd; 0: none, or carried over without one).
    public static readonly StoredInt[] RecordDistanceDate = PerHill(h => Date($"RECORD_DISTANCE_DATE_{h}", SaveAction.LANDING));
    public static readonly StoredInt[] RecordTurns = PerHill(h => Count($"RECORD_TURNS_{h}", SaveAction.RUN_END));
    public static readonly StoredInt[] RecordTurnsDate = PerHill(h => Date($"RECORD_TURNS_DATE_{h}", SaveAction.RUN_END));
    public static readonly StoredInt[] RecordReward = PerHill(h => Count($"RECORD_REWARD_{h}", SaveAction.RUN_END));
    public static readonly StoredInt[] RecordRewardDate = PerHill(h => Date($"RECORD_REWARD_DATE_{h}", SaveAction.RUN_END));

    // And over every hill: the date of the last run (the runs are the play count less one), the safe
    // landings, the perfect releases and the coins every collect credited, each with its date.
    public static readonly StoredInt RecordRunsDate = Date("RECORD_RUNS_DATE", SaveAction.RUN_END);
    public static readonly StoredInt RecordSafeLandings = Count("RECORD_SAFE_LANDINGS", SaveAction.RUN_END);
    public static readonly StoredInt RecordSafeLandingsDate = Date("RECORD_SAFE_LANDINGS_DATE", SaveAction.RUN_END);
    public static readonly StoredInt RecordPerfectReleases = Count("RECORD_PERFECT_RELEASES", SaveAction.RUN_END);
    public static readonly StoredInt RecordPerfectReleasesDate = Date("RECORD_PERFECT_RELEASES_DATE", SaveAction.RUN_END);
    public static readonly StoredLong RecordCoinsEarned = new("RECORD_COINS_EARNED", 0, 0, long.MaxValue, StoredRole.Progress, SaveAction.COLLECT);
    public static readonly StoredInt RecordCoinsEarnedDate = Date("RECORD_COINS_EARNED_DATE", SaveAction.COLLECT);

    public static readonly StoredBool IsFirstPlay = new(KEY.IS_FIRST_PLAY, true, StoredRole.Progress, SaveAction.COLLECT);

    public static readonly StoredBool IsSecondPlay = new(KEY.IS_SECOND_PLAY, false, StoredRole.Progress, SaveAction.COLLECT, SaveAction.RESULT_SHOWN);

    /// <summary>The class name of the last video button tapped; "0" before any.</summary>
    public static readonly StoredText TappedVideoButton = new(KEY.TAPPED_VIDEO_BUTTON, "0", StoredRole.Mark, SaveAction.VIDEO_TAP);

    public static readonly StoredBool IsButtonTapTop = new(KEY.IS_BUTTON_TAP_TOP, false, StoredRole.Mark,
        SaveAction.BUTTON_TAP, SaveAction.COIN_PURCHASE, SaveAction.VIDEO_TAP, SaveAction.COLLECT, SaveAction.VIBRATION_TOGGLE, SaveAction.STAGE_RELEASE, SaveAction.TAP_MARK_UNUSED);

    public static readonly StoredBool IsVibration = new(KEY.IS_VIBRATION, true, StoredRole.Setting, SaveAction.VIBRATION_TOGGLE);

    /// <summary>Local date and time the player left, with its zone's offset (<see cref="MoneyManager.PAUSE_TIME_ZONED_FORMAT"/>); empty once the return has measured the absence.</summary>
    public static readonly StoredText PauseTime = new(MoneyManager.PAUSE_TIME_KEY, "", StoredRole.Moment, SaveAction.LEAVE, SaveAction.RETURN);

    /// <summary>The latest moment the game has seen, in UTC (<see cref="MoneyManager.CLOCK_MARK_FORMAT"/>); empty before the first.</summary>
    public static readonly StoredText ClockMark = new(MoneyManager.CLOCK_MARK_KEY, "", StoredRole.Moment, SaveAction.LEAVE, SaveAction.RETURN);

    /// <summary>Whole minutes away measured and not yet offered; empty (0) once offered.</summary>
    public static readonly StoredInt AwayMinutes = new(MoneyManager.AWAY_MINUTES_KEY, 0, 0, MoneyManager.MAX_MINUTES, StoredRole.Progress, SaveAction.RETURN, SaveAction.OFFLINE_OFFER);

    public static readonly IReadOnlyList<StoredEntry> Entries =
    [
        Money, PlayCount, LevelCount, LevelPower, LevelSpeed, LevelEarning,
        MaxPosition, MaxPosition2, MaxPosition3, ChosenHill, GhostOn, IsFirstPlay, IsSecondPlay, TappedVideoButton, IsButtonTapTop, IsVibration, PauseTime, ClockMark, AwayMinutes,
        .. RecordDistanceDate, .. RecordTurns, .. RecordTurnsDate, .. RecordReward, .. RecordRewardDate,
        RecordRunsDate, RecordSafeLandings, RecordSafeLandingsDate, RecordPerfectReleases, RecordPerfectReleasesDate, RecordCoinsEarned, RecordCoinsEarnedDate,
    ];

    private static StoredInt[] PerHill(Func<int, StoredInt> entry) => [.. Enumerable.Range(1, Hills.COUNT).Select(entry)];

    // A count from 0, and a date as yyyymmdd (0 for none).
    private static StoredInt Count(string key, string savedBy) => new(key, 0, 0, int.MaxValue, StoredRole.Progress, savedBy);
    private static StoredInt Date(string key, string savedBy) => new(key, 0, 0, 99_991_231, StoredRole.Progress, savedBy);

    private static StoredInt Level(string key) =>
        new(key, 1, 1, Player.MAX_LEVEL, StoredRole.Progress, SaveAction.LOAD, SaveAction.COIN_PURCHASE, SaveAction.VIDEO_UPGRADE);
}
