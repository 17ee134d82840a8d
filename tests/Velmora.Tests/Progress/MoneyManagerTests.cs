/*
 * Checks how an absence from the game turns into offline coins: the stored pause time gives whole
 * minutes, the minutes and the rate give an offer, and minutes that cannot be offered yet wait in
 * KeptMinutes. A ProgressWorld with a manual clock is built first, since the store is filled only
 * after that, and the scene is loaded last so that it finds the stored entries. Tests then move
 * the clock between Pause and Resume and read MoneyManager's static offer and kept minutes, the
 * stored pause time and the dialog stack. Whether the top screen is the current dialog decides if
 * a return makes an offer or only keeps the minutes.
 */
using System.Globalization;
using Velmora.Dialogs;
using Velmora.Manager;
using Velmora.Platform.Device;
using Velmora.Platform.Storage;
using Velmora.Tests.Fixtures;
using Xunit;

namespace Velmora.Tests.Progress;

public sealed class MoneyManagerTests
{
    private static readonly DateTime T0 = new(2026, 3, 14, 9, 30, 0, DateTimeKind.Local);

    /// <summary>The shipped table with the level-1 offline rate replaced.</summary>
    private static Action<TempResources> Rate(double perMinute) => res =>
    {
        var path = Path.Combine(res.Root, "MasterData/parameter.csv");
        var lines = File.ReadAllLines(path);
        var cells = lines[1].Split(',');
        // The rate sits in the row's last cell. Invariant culture writes 2.5 with a point; a
        // decimal comma would split it into two cells once the row is joined again.
        cells[^1] = perMinute.ToString(CultureInfo.InvariantCulture);
        lines[1] = string.Join(',', cells);
        File.WriteAllLines(path, lines);
    };

    /// <summary>The scene started, the splash over, the top screen shown and the first Resume done.</summary>
    private static ProgressWorld OnTopScreen(double rate = 2.0, string? storedPause = null)
    {
        // The scene stays unloaded here so that a stored pause time can be in place before the
        // first Resume looks for it.
        var world = new ProgressWorld(arrange: Rate(rate), clockStart: T0, start: false);
        if (storedPause != null) EncryptedPrefs.SaveString(MoneyManager.PAUSE_TIME_KEY, storedPause);
        world.Host.Engine.LoadScene("MainScene");
        ProgressScene.Dialogs.Show(DialogId.TopDialog);
        // Set only after the top dialog is shown, so the single step below runs the first Resume
        // with the top screen already in front.
        Device.SplashFinished = true;
        world.Host.Step();
        return world;
    }

    private static string StoredPause() => EncryptedPrefs.LoadString(MoneyManager.PAUSE_TIME_KEY, "");

    /// <summary>
    /// No frame is stepped after Resume, so whatever a test asserts next was done within the Resume
    /// call itself.
    /// </summary>
    private static void AwayFor(ProgressWorld world, TimeSpan away)
    {
        world.Host.Pause();
        world.Host.ManualClock.Advance(away);
        world.Host.Resume();
    }

    /// <summary>
    /// The seconds are cut, not rounded: 119 * 60 + 59 is one second short of two hours and still
    /// gives 119. Three hours would be 180 minutes and 400 days far more, yet both stop at 120, and
    /// a clock five minutes behind the pause gives 0, not -5.
    /// </summary>
    [Theory]
    [InlineData(59, 0)]
    [InlineData(61, 1)]
    [InlineData(119 * 60 + 59, 119)]
    [InlineData(3 * 3600, 120)]
    [InlineData(400 * 24 * 3600, 120)]
    [InlineData(-300, 0)]
    public void Minutes_away_are_whole_minutes_at_most_120_and_never_negative(int secondsAway, int minutes)
    {
        using var world = OnTopScreen();
        var money = ProgressScene.Money;
        // The pause time is set by hand and no Resume follows, so the minutes are measured without
        // an offer using them up.
        money.SetPauseTime();
        world.Host.ManualClock.Advance(TimeSpan.FromSeconds(secondsAway));
        Assert.Equal(minutes, money.GetElapsedMinutes());
    }

    /// <summary>
    /// 61 seconds are one minute, so the offers are 2.5 and 0.5 before rounding and become 3 and 1,
    /// where rounding half to even would give 2 and 0. The cap applies before the rate: 1.5 * 120 =
    /// 180. So does the cut to whole minutes: 3.0 * 7 = 21, while 7.5 minutes would have made 22.5.
    /// </summary>
    [Theory]
    [InlineData(2.5, 61, 3)]
    [InlineData(0.5, 61, 1)]
    [InlineData(1.5, 3 * 3600, 180)]
    [InlineData(3.0, 7 * 60 + 30, 21)]
    public void The_offer_is_rate_times_minutes_rounded_half_away_from_zero(double rate, int secondsAway, long coins)
    {
        using var world = OnTopScreen(rate);
        AwayFor(world, TimeSpan.FromSeconds(secondsAway));
        Assert.Equal(coins, MoneyManager.offlineRewardMoney);
        Assert.True(ProgressScene.Dialogs.isCurrentDialogId(DialogId.ResumeDialog));
        Assert.Equal("", StoredPause());
    }

    // The return measures the absence and uses the pause time up: under a minute, or on a clock set back, nothing is left for later.
    [Theory]
    [InlineData(2.0, 59, 0)]  // less than a minute
    [InlineData(0.4, 61, 1)]  // rounds to nothing: the minute waits
    [InlineData(0.0, 3600, 60)]
    [InlineData(2.0, -3600, 0)] // the clock was set back
    public void Nothing_is_offered_when_the_offer_would_be_empty_and_only_whole_minutes_away_wait(double rate, int secondsAway, int kept)
    {
        using var world = OnTopScreen(rate);
        AwayFor(world, TimeSpan.FromSeconds(secondsAway));
        Assert.Equal(0, MoneyManager.offlineRewardMoney);
        // The one dialog left is the top screen, so no resume dialog was opened over it.
        Assert.Equal(1, ProgressScene.Dialogs.GetDialogCount());
        Assert.Equal("", StoredPause());
        Assert.Equal(kept, MoneyManager.KeptMinutes);
    }

    [Fact]
    public void A_return_during_a_run_keeps_the_minutes_away_for_the_top_screen_without_the_run()
    {
        using var world = OnTopScreen(rate: 1.0);
        // Only the top dialog is hidden; no run is really played. That is enough for the return to
        // keep its minutes instead of offering them.
        ProgressScene.Dialogs.Hide(DialogId.TopDialog); // a run starts
        AwayFor(world, TimeSpan.FromMinutes(10));
        Assert.Equal(0, MoneyManager.offlineRewardMoney);
        Assert.Equal(10, MoneyManager.KeptMinutes);

        world.Host.ManualClock.Advance(TimeSpan.FromMinutes(5)); // the rest of the run
        ProgressScene.Dialogs.Show(DialogId.TopDialog);
        // Called on the manager directly, with no pause before it, so the offer can come only from
        // the kept minutes: 10 at a rate of 1.0. The five minutes in between were never paused and
        // would have made it 15.
        ProgressScene.Money.Resume();
        Assert.Equal(10, MoneyManager.offlineRewardMoney);
        Assert.True(ProgressScene.Dialogs.isCurrentDialogId(DialogId.ResumeDialog));
        Assert.Equal(0, MoneyManager.KeptMinutes);
    }

    [Fact]
    public void The_games_own_video_is_not_time_away_and_leaves_an_absence_not_yet_offered_alone()
    {
        using var world = OnTopScreen(rate: 1.0);
        ProgressScene.Dialogs.Hide(DialogId.TopDialog);
        AwayFor(world, TimeSpan.FromMinutes(30));
        // The pause reason is what sets this apart from a real absence. The three minutes under
        // Overlay are not added, so the kept minutes stay at 30 instead of reaching 33.
        world.Host.Pause(Platform.Core.PauseReason.Overlay);
        world.Host.ManualClock.Advance(TimeSpan.FromMinutes(3));
        world.Host.Resume(Platform.Core.PauseReason.Overlay);
        Assert.Equal("", StoredPause());
        Assert.Equal(30, MoneyManager.KeptMinutes);
    }

    [Fact]
    public void The_same_absence_is_offered_only_once()
    {
        using var world = OnTopScreen(rate: 1.0);
        AwayFor(world, TimeSpan.FromMinutes(30));
        Assert.Equal(30, MoneyManager.offlineRewardMoney);
        ProgressScene.Dialogs.Hide(DialogId.ResumeDialog); // collected
        // Hiding the dialog credits nothing, so the offer is cleared by hand. A second offer for
        // the same absence would then show as a value other than 0.
        MoneyManager.offlineRewardMoney = 0;
        world.Host.ManualClock.Advance(TimeSpan.FromMinutes(30));
        ProgressScene.Money.Resume();
        Assert.Equal(0, MoneyManager.offlineRewardMoney);
        Assert.Equal(1, ProgressScene.Dialogs.GetDialogCount());
    }

    /// <summary>
    /// With the resume dialog in front, the second return makes no new offer: its 20 minutes are
    /// kept, as during a run, and the first offer of 30 falls to 0. The dialog already open stays
    /// as the same instance, with the top screen below it.
    /// </summary>
    [Fact]
    public void A_pause_over_the_resume_dialog_clears_the_offer_and_keeps_the_second_absence_for_later()
    {
        using var world = OnTopScreen(rate: 1.0);
        AwayFor(world, TimeSpan.FromMinutes(30));
        var resume = ProgressScene.Dialogs.GetDialog(DialogId.ResumeDialog);
        AwayFor(world, TimeSpan.FromMinutes(20));
        Assert.Equal(0, MoneyManager.offlineRewardMoney);
        Assert.Equal(2, ProgressScene.Dialogs.GetDialogCount());
        Assert.Same(resume, ProgressScene.Dialogs.GetCurrentDialog());
        Assert.Equal(20, MoneyManager.KeptMinutes);
    }

    [Fact]
    public void The_first_offer_waits_for_the_splash_to_finish()
    {
        var stored = T0.AddHours(-1).ToString(MoneyManager.PAUSE_TIME_FORMAT, CultureInfo.InvariantCulture);
        // The steps of OnTopScreen are repeated by hand, because that helper finishes the splash
        // before its first frame and would hide the wait. The stored time lies an hour before the
        // start, so the offer is 60 * 1.0.
        using var world = new ProgressWorld(arrange: Rate(1.0), clockStart: T0, start: false);
        EncryptedPrefs.SaveString(MoneyManager.PAUSE_TIME_KEY, stored);
        world.Host.Engine.LoadScene("MainScene");
        ProgressScene.Dialogs.Show(DialogId.TopDialog);

        world.Host.Step(30);
        Assert.Equal(1, ProgressScene.Dialogs.GetDialogCount());
        Device.SplashFinished = true;
        world.Host.Step();
        Assert.Equal(60, MoneyManager.offlineRewardMoney);
        Assert.True(ProgressScene.Dialogs.isCurrentDialogId(DialogId.ResumeDialog));
    }

    /// <summary>
    /// With null, OnTopScreen stores no entry; the other case stores text that does not parse. Both
    /// must count as no absence and must not throw.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("not a time")]
    public void Without_a_readable_pause_time_nothing_is_offered(string? stored)
    {
        using var world = OnTopScreen(storedPause: stored);
        Assert.Equal(0, ProgressScene.Money.GetElapsedMinutes());
        Assert.Equal(0, MoneyManager.offlineRewardMoney);
        Assert.Equal(1, ProgressScene.Dialogs.GetDialogCount());
    }

    /// <summary>
    /// Clock histories on a fake clock, away from the top screen so every measured minute is kept:
    /// L leaves the game, R comes back, C moves the clock by minutes, Z sets the zone's offset in minutes.
    /// </summary>
    public static TheoryData<string, string, int> ClockHistories => new()
    {
        { "a real absence", "L C+30 R", 30 },
        { "a clock set back an hour, then right again", "L C-60 R L C+61 R", 1 },
        { "two hours on and back again, twice", "L C+40 R L C-40 R L C+40 R L C-40 R L C+40 R", 40 },
        { "a clock set back while away", "L C-60 R", 0 },
        { "a journey from UTC-5 to UTC+1 in five minutes", "Z-300 L Z+60 C+365 R", 5 },
        { "a zone moved back an hour for winter", "Z+60 L Z+0 C-50 R", 10 },
    };

    /// <summary>
    /// Zone changes alone leave the clock's reading as it is, so a history moves both. From UTC-5
    /// to UTC+1 is 360 minutes of offset, and C+365 leaves 5 real ones; back from +60 to 0 with
    /// C-50 leaves 10. After a clock set back by 60, the 61 minutes forward pass the latest time
    /// seen by just 1, and only that one counts.
    /// </summary>
    [Theory]
    [MemberData(nameof(ClockHistories))]
    public void Time_away_counts_only_the_real_minutes_whatever_the_clock_did(string name, string history, int minutes)
    {
        _ = name;
        using var world = OnTopScreen(rate: 1.0);
        var clock = world.Host.ManualClock;
        clock.Zone = TimeSpan.Zero;
        ProgressScene.Dialogs.Hide(DialogId.TopDialog);
        foreach (var step in history.Split(' '))
        {
            // L and R carry no amount. int.Parse takes the leading sign, so "C+61" gives 61 and
            // "Z-300" gives -300.
            var amount = step.Length > 1 ? int.Parse(step[1..], CultureInfo.InvariantCulture) : 0;
            switch (step[0])
            {
                case 'L': world.Host.Pause(); break;
                case 'R': world.Host.Resume(); break;
                case 'C': clock.Advance(TimeSpan.FromMinutes(amount)); break;
                case 'Z': clock.Zone = TimeSpan.FromMinutes(amount); break;
            }
        }
        Assert.Equal(minutes, MoneyManager.KeptMinutes);
    }

    /// <summary>
    /// The pause lies 30 minutes back in both cases, and only the clock mark differs. A mark 300
    /// minutes ahead is within a day, stands, and blocks the minutes. One 2880 minutes ahead is
    /// dropped with a log line, and the 30 minutes count. No top dialog is shown, so they end up in
    /// KeptMinutes.
    /// </summary>
    [Theory]
    [InlineData(5 * 60, 0)]         // a few hours ahead: held until the clock gets there
    [InlineData(2 * 24 * 60, 30)]   // days ahead: a clock once set wrong, dropped at the start
    public void A_mark_more_than_a_day_ahead_of_the_clock_is_dropped_at_the_start(int markAheadMinutes, int kept)
    {
        using var world = new ProgressWorld(arrange: Rate(1.0), clockStart: T0, start: false);
        var now = ((IClock)world.Host.ManualClock).Moment;
        EncryptedPrefs.SaveString(MoneyManager.PAUSE_TIME_KEY, now.AddMinutes(-30).ToString(MoneyManager.PAUSE_TIME_ZONED_FORMAT, CultureInfo.InvariantCulture));
        EncryptedPrefs.SaveString(MoneyManager.CLOCK_MARK_KEY, now.AddMinutes(markAheadMinutes).UtcDateTime.ToString(MoneyManager.CLOCK_MARK_FORMAT, CultureInfo.InvariantCulture));
        world.Host.Engine.LoadScene("MainScene");
        world.Host.Step();
        Assert.Equal(kept, MoneyManager.KeptMinutes);
        Assert.Equal(kept != 0, world.Data.Logged("more than a day ahead of the clock"));
    }

    [Fact]
    public void The_pause_time_is_stored_with_its_zone_and_an_older_one_without_reads_in_the_zone_of_today()
    {
        using var world = OnTopScreen();
        var clock = world.Host.ManualClock;
        clock.Zone = TimeSpan.FromHours(-5);
        clock.Now = new DateTime(2027, 1, 3, 14, 0, 0);
        // An older build's entry: the local time alone, read as a time of the zone the clock reads in now.
        EncryptedPrefs.SaveString(MoneyManager.PAUSE_TIME_KEY, "2027-01-03 13:00:00");
        Assert.Equal(60, ProgressScene.Money.GetElapsedMinutes());

        // Stored at 14:00 with offset -05:00, which is 19:00 UTC. The reading of 20:07 at +01:00
        // is 19:07 UTC, hence 7 minutes; the local times alone would lie 367 minutes apart.
        ProgressScene.Money.SetPauseTime();
        Assert.Equal("2027-01-03 14:00:00-05:00", StoredPause());
        clock.Zone = TimeSpan.FromHours(1);
        clock.Now = new DateTime(2027, 1, 3, 20, 7, 0);
        Assert.Equal(7, ProgressScene.Money.GetElapsedMinutes());
    }

    [Fact]
    public void The_pause_time_keeps_the_second_and_reads_back_as_the_same_moment()
    {
        using var world = OnTopScreen();
        world.Host.ManualClock.Now = new DateTime(2026, 12, 31, 23, 59, 58, 700, DateTimeKind.Local);
        var money = ProgressScene.Money;
        money.SetPauseTime();
        // Clearing the value in memory forces the next read to take it from the store. The 700
        // milliseconds are lost there, and from 23:59:58 to 00:01:00 is 62 seconds, so one minute.
        money.PauseTime = default;
        world.Host.ManualClock.Now = new DateTime(2027, 1, 1, 0, 1, 0, DateTimeKind.Local);
        Assert.Equal(1, money.GetElapsedMinutes());
        Assert.Equal(new DateTime(2026, 12, 31, 23, 59, 58), money.PauseTime);
    }
}
