using System.Globalization;
using Velmora.Platform.Storage;
using Velmora.Util;
using Velmora.Util.Constants;

namespace Velmora.Model;

/// <summary>What a hill's records are of: its best distance, the most turns in a safe landing, the best run reward.</summary>
public enum HillRecord { Distance, Turns, Reward }

/// <summary>The records kept over every hill: runs played, safe landings, perfect releases, coins earned.</summary>
public enum TotalRecord { Runs, SafeLandings, PerfectReleases, CoinsEarned }

/// <summary>One record: its value and the local date it was set (0 when it was carried over from a save that kept no date).</summary>
public readonly record struct RecordEntry(long Value, int Date)
{
    /// <summary>The date as shown: "2027-01-03", or "—" when none was kept.</summary>
    public string DateText => Records.DateText(Date);
}

/// <summary>A record a run set, and what it beat (null when there was none before).</summary>
public sealed record BeatenRecord(int Hill, HillRecord Kind, long Value, long? Was);

/// <summary>
/// The records book. For each hill: the best distance (the hill's best, in shown metres), the most
/// turns in a safe landing, and the best run reward (what the run added to the pending reward,
/// before any collect multiplies it). Over every hill: the runs played (the play count less one),
/// the safe landings, the perfect releases and the coins earned (every coin a collect credited).
/// Each keeps the local date it was last set, as yyyymmdd.
/// </summary>
public static class Records
{
    /// <summary>A record of <paramref name="hill"/>; the distance is the hill's best in shown metres (0 before any).</summary>
    public static RecordEntry Of(int hill, HillRecord kind) => kind switch
    {
        HillRecord.Distance => new(Hills.BestMetres(hill) ?? 0, ProgressSchema.RecordDistanceDate[hill - 1].Load()),
        HillRecord.Turns => new(ProgressSchema.RecordTurns[hill - 1].Load(), ProgressSchema.RecordTurnsDate[hill - 1].Load()),
        _ => new(ProgressSchema.RecordReward[hill - 1].Load(), ProgressSchema.RecordRewardDate[hill - 1].Load()),
    };

    public static RecordEntry Of(TotalRecord total) => total switch
    {
        TotalRecord.Runs => new(ProgressSchema.PlayCount.Load() - 1L, ProgressSchema.RecordRunsDate.Load()),
        TotalRecord.SafeLandings => new(ProgressSchema.RecordSafeLandings.Load(), ProgressSchema.RecordSafeLandingsDate.Load()),
        TotalRecord.PerfectReleases => new(ProgressSchema.RecordPerfectReleases.Load(), ProgressSchema.RecordPerfectReleasesDate.Load()),
        _ => new(ProgressSchema.RecordCoinsEarned.Load(), ProgressSchema.RecordCoinsEarnedDate.Load()),
    };

    /// <summary>
    /// Counts a finished run on <paramref name="hill"/> (inside the run's one save) and returns the
    /// records it set: the best distance when its landing stored a new best of <paramref name="newBestZ"/>
    /// over <paramref name="bestBeforeZ"/> (dated at the landing, <see cref="BestStored"/>; equalling the
    /// best counts, as it does for the marker), the most turns when it <paramref name="landedSafely"/>,
    /// and the best <paramref name="reward"/>.
    /// </summary>
    public static IReadOnlyList<BeatenRecord> RunEnded(int hill, bool landedSafely, int turns, long reward, bool perfect, int? newBestZ, int bestBeforeZ, DateTime now)
    {
        var today = DateOf(now);
        var beaten = new List<BeatenRecord>();
        ProgressSchema.RecordRunsDate.Save(today);
        if (landedSafely) CountOne(ProgressSchema.RecordSafeLandings, ProgressSchema.RecordSafeLandingsDate, today);
        if (perfect) CountOne(ProgressSchema.RecordPerfectReleases, ProgressSchema.RecordPerfectReleasesDate, today);
        if (newBestZ is { } z) beaten.Add(new BeatenRecord(hill, HillRecord.Distance, z - Hills.SHOWN_FROM_Z, Hills.ShownMetres(bestBeforeZ)));
        var turnsHeld = ProgressSchema.RecordTurns[hill - 1];
        if (landedSafely && turns > turnsHeld.Load())
        {
            beaten.Add(new BeatenRecord(hill, HillRecord.Turns, turns, NoneIfZero(turnsHeld.Load())));
            turnsHeld.Save(turns);
            ProgressSchema.RecordTurnsDate[hill - 1].Save(today);
        }
        var rewardHeld = ProgressSchema.RecordReward[hill - 1];
        if (reward > rewardHeld.Load())
        {
            beaten.Add(new BeatenRecord(hill, HillRecord.Reward, reward, NoneIfZero(rewardHeld.Load())));
            rewardHeld.Save((int)Math.Min(reward, int.MaxValue));
            ProgressSchema.RecordRewardDate[hill - 1].Save(today);
        }
        return beaten;
    }

    /// <summary>Dates the best just stored for <paramref name="hill"/> (inside the landing's save).</summary>
    public static void BestStored(int hill, DateTime now) => ProgressSchema.RecordDistanceDate[hill - 1].Save(DateOf(now));

    /// <summary>Counts <paramref name="coins"/> credited by a collect (inside its save).</summary>
    public static void CoinsEarned(long coins, DateTime now)
    {
        if (coins <= 0) return;
        var held = ProgressSchema.RecordCoinsEarned;
        held.Save(CoinMath.Add(held.Load(), coins));
        ProgressSchema.RecordCoinsEarnedDate.Save(DateOf(now));
    }

    /// <summary>A local date as a whole number, yyyymmdd.</summary>
    public static int DateOf(DateTime at) => at.Year * 10000 + at.Month * 100 + at.Day;

    /// <summary>How a record, a date or a best not set yet reads.</summary>
    public const string NONE_SHOWN = "—";

    /// <summary>"2027-01-03" for 20270103; <see cref="NONE_SHOWN"/> for 0 (or anything that is no date).</summary>
    public static string DateText(int date)
    {
        int y = date / 10000, m = date / 100 % 100, d = date % 100;
        return date <= 0 || m is < 1 or > 12 || d is < 1 or > 31
            ? NONE_SHOWN
            : string.Create(CultureInfo.InvariantCulture, $"{y:0000}-{m:00}-{d:00}");
    }

    private static void CountOne(StoredInt count, StoredInt date, int today)
    {
        var held = count.Load();
        count.Save(held == int.MaxValue ? held : held + 1);
        date.Save(today);
    }

    private static long? NoneIfZero(long value) => value == 0 ? null : value;
}
