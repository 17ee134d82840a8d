/*
 * Checks how finished runs and collected coins set records, and how the records book, the result
 * screen and the state dump show them. Fly plays a run to its end, after which the tests compare
 * LastRun's list of beaten records with what Records holds. The screen tests play no run: they
 * seed the store in the arrange callback, or fill LastRun by hand before the result dialog opens
 * and reads it. Stored lists are indexed from 0 while hills are numbered from 1, so index 0 is
 * hill 1.
 */
using System.Numerics;
using Velmora.Controller;
using Velmora.Dialogs;
using Velmora.Manager;
using Velmora.Model;
using Velmora.Tests.Fixtures;
using Velmora.Tests.Run;
using Velmora.UI;
using Velmora.Util.Constants;
using Xunit;

namespace Velmora.Tests.Progress;

/// <summary>The records book: what a run and a collect set, the dates, a save from before, the book and the result's line.</summary>
public sealed class RecordsTests
{
    // The test clock starts on 2026-01-01.
    private const int Today = 20260101;

    /// <summary>A held run with a perfect release that turns <paramref name="turns"/> times and lands facing <paramref name="yaw"/> degrees.</summary>
    private static RunWorld Fly(int turns, float yaw = 0f, Action? arrange = null)
    {
        // The turns and the facing are forced once the jump has begun and before FinishRun judges
        // the landing, so a test picks the outcome without steering. A yaw of 0 lands safely and
        // 90 degrees is a miss. The caller disposes the world it gets.
        var w = ReadyLine.ReleaseIn(46, _ => arrange?.Invoke());
        w.StepUntil(() => w.Player.isJumping);
        w.Player.spinCount = turns;
        w.BodyPart.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        w.FinishRun();
        return w;
    }

    [Fact]
    public void AFirstSafeRunSetsEveryRecordOfItsHillAndCountsItsLandingAndRelease()
    {
        using var w = Fly(turns: 2);
        var run = LastRun.Current!;
        // The reward depends on the run, so it is read back and compared, not written as a fixed
        // number.
        var added = MoneyManager.blockDestroyMoney;
        // The null at the end of each entry says there was no earlier record to beat. The list is
        // compared in order: distance, turns, reward.
        Assert.Equal(
            [new BeatenRecord(1, HillRecord.Distance, run.ShownDistance!.Value, null), new BeatenRecord(1, HillRecord.Turns, 2, null), new BeatenRecord(1, HillRecord.Reward, added, null)],
            run.Beaten);
        Assert.Equal(new RecordEntry(run.ShownDistance.Value, Today), Records.Of(1, HillRecord.Distance));
        Assert.Equal(new RecordEntry(2, Today), Records.Of(1, HillRecord.Turns));
        Assert.Equal(new RecordEntry(added, Today), Records.Of(1, HillRecord.Reward));
        Assert.Equal(new RecordEntry(1, Today), Records.Of(TotalRecord.Runs));
        Assert.Equal(new RecordEntry(1, Today), Records.Of(TotalRecord.SafeLandings));
        Assert.Equal(new RecordEntry(1, Today), Records.Of(TotalRecord.PerfectReleases));
        Assert.Equal(new RecordEntry(0, 0), Records.Of(2, HillRecord.Turns));
    }

    [Fact]
    public void ALaterRunBeatsOnlyWhatItBeatsAndSaysWhatThatWas()
    {
        // A stored record of 3 turns and a best beyond reach; this run turns 5 times and pays less than the record.
        using var w = Fly(turns: 5, arrange: () =>
        {
            ProgressSchema.RecordTurns[0].Save(3);
            ProgressSchema.RecordReward[0].Save(1_000_000);
            ProgressSchema.MaxPosition.Save(900);
        });
        // Five turns beat the stored three, so the entry carries both numbers. The reward record
        // stays at 1,000,000, and the distance keeps date 0 because its best was seeded without
        // one and this run did not pass it.
        Assert.Equal([new BeatenRecord(1, HillRecord.Turns, 5, 3)], LastRun.Current!.Beaten);
        Assert.Equal((5L, 1_000_000L, 0), (Records.Of(1, HillRecord.Turns).Value, Records.Of(1, HillRecord.Reward).Value, Records.Of(1, HillRecord.Distance).Date));
    }

    [Fact]
    public void AMissCountsTheRunButNoSafeLandingAndNoTurnsRecord()
    {
        // Four turns would be a record on an empty store, so their absence below comes from the
        // missed landing alone. Distance is missing from the beaten list as well.
        using var w = Fly(turns: 4, yaw: 90f);
        Assert.False(AppUtil.IS_PLAYER_WON);
        Assert.Equal(0, Records.Of(1, HillRecord.Turns).Value);
        Assert.Equal(0, Records.Of(TotalRecord.SafeLandings).Value);
        Assert.Equal(1, Records.Of(TotalRecord.Runs).Value);
        // A lost run's quarter is still what the run paid.
        Assert.Equal([new BeatenRecord(1, HillRecord.Reward, MoneyManager.blockDestroyMoney, null)], LastRun.Current!.Beaten);
    }

    [Fact]
    public void EveryCoinACollectCreditsIsEarnedTheVideoCollectsFiveTimesOver()
    {
        using var w = new ScreenWorld(arrangeStore: _ => ScreenWorld.Veteran(3, 100));
        // Stands in for a played run: 240 coins on top of the 100 the player starts with make the
        // 340 checked below.
        MoneyManager.blockDestroyMoney = 240;
        w.Dialogs.Hide(DialogId.TopDialog);
        w.Dialogs.Show(DialogId.ResultDialog);
        w.Step();
        w.Click(ButtonCollect.OBJECT_NAME);
        Assert.Equal(new RecordEntry(240, Today), Records.Of(TotalRecord.CoinsEarned));
        Assert.Equal(340, w.Player.Money);
        // Spending is no earning.
        w.StepUntil(() => w.Dialogs.isCurrentDialogId(DialogId.TopDialog));
        Assert.Equal(240, Records.Of(TotalRecord.CoinsEarned).Value);
    }

    /// <summary>
    /// A date is one number, year * 10000 + month * 100 + day, so 20270103 is 3 January 2027.
    /// 20271301 has the right length but names month 13, so it gets the dash like 0 and the
    /// negative number.
    /// </summary>
    [Theory]
    [InlineData(20270103, "2027-01-03")]
    [InlineData(0, "—")]
    [InlineData(20271301, "—")]
    [InlineData(-5, "—")]
    public void ADateIsShownAsYearMonthDayOrAsADashWhenNoneWasKept(int date, string shown) =>
        Assert.Equal(shown, Records.DateText(date));

    [Fact]
    public void TheBookShowsEachHillAndTheTotalsAndADashForRecordsCarriedOverWithoutADate()
    {
        // A save from before the records: 12 runs and a best of 45 m, no dates.
        using var w = new ScreenWorld(arrangeStore: _ =>
        {
            // A play count of 13 means 12 finished runs, since the count starts at 1 on a fresh
            // install. The stored best of 245 shows as 45 m, 200 less, which is short of the 70
            // that opens hill 2, so that hill reads "Locked".
            ScreenWorld.Veteran(13, 500);
            ProgressSchema.MaxPosition.Save(245);
            ProgressSchema.RecordTurns[0].Save(2);
            ProgressSchema.RecordTurnsDate[0].Save(20261231);
        });
        w.Click("button_records");
        Assert.True(w.Dialogs.isCurrentDialogId(DialogId.RecordsDialog));
        Assert.Equal(("45m", "—"), (Cell(w, "hill_1/distance/value"), Cell(w, "hill_1/distance/date")));
        Assert.Equal(("2", "2026-12-31"), (Cell(w, "hill_1/turns/value"), Cell(w, "hill_1/turns/date")));
        Assert.Equal("—", Cell(w, "hill_1/reward/value"));
        Assert.Equal("Locked", Cell(w, "hill_2/distance/value"));
        Assert.Equal(("12", "—"), (Cell(w, "totals/runs/value"), Cell(w, "totals/runs/date")));
        Assert.Equal("0", Cell(w, "totals/coins/value"));

        // A release over the book starts no run; its close button goes back to the top screen.
        w.Click(RecordsBook.CLOSE_NAME);
        Assert.True(w.Dialogs.isCurrentDialogId(DialogId.TopDialog));
        Assert.False(AppUtil.IS_PLAYING);
    }

    /// <summary>
    /// Takes a path below the book's card. A wrong path ends in a null reference exception, not in
    /// a failed comparison.
    /// </summary>
    private static string Cell(ScreenWorld w, string path) =>
        w.Engine.FindObjectOfType<RecordsBook>()!.Transform.FindPath("card/" + path)!.GameObject.GetComponent<Velmora.Platform.Ui.Text>()!.Content;

    [Fact]
    public void TheResultTellsEachRecordTheRunSetWithWhatItBeat()
    {
        using var w = new ScreenWorld(arrangeStore: _ => ScreenWorld.Veteran(3));
        // Must come before the result dialog is shown. The first record has an earlier value and
        // gets "(was 80m)"; the second has null and shows its own value only.
        LastRun.Record(2, 84, 3, 600, won: true, newBest: true,
            [new BeatenRecord(2, HillRecord.Distance, 84, 80), new BeatenRecord(2, HillRecord.Turns, 3, null)]);
        w.Dialogs.Hide(DialogId.TopDialog);
        w.Dialogs.Show(DialogId.ResultDialog);
        w.Step();
        var flash = w.Component<RecordFlash>("records_flash");
        Assert.Equal("New best: 84m (was 80m)", w.TextOf("records_flash_text"));
        // The extra tenth of a second carries the line just past its time, so the check does not
        // fall on the moment of change.
        w.StepSeconds(RecordFlash.SECONDS_EACH + 0.1f);
        Assert.Equal("Most turns: 3", w.TextOf("records_flash_text"));
        Assert.Equal(2, flash.Beaten.Count);
    }

    [Fact]
    public void TheResultTellsTheHillTheRunOpenedBeforeItsRecords()
    {
        using var w = new ScreenWorld(arrangeStore: _ => ScreenWorld.Veteran(3));
        // The opened hill makes a line of its own ahead of the records. With one record there are
        // two lines, so after two intervals the first comes round again.
        LastRun.Record(1, 92, 0, 279, won: true, newBest: true, [new BeatenRecord(1, HillRecord.Distance, 92, null)], openedHill: 2);
        w.Dialogs.Hide(DialogId.TopDialog);
        w.Dialogs.Show(DialogId.ResultDialog);
        w.Step();
        Assert.Equal("Hill 2 is open!", w.TextOf("records_flash_text"));
        w.StepSeconds(RecordFlash.SECONDS_EACH + 0.1f);
        Assert.Equal("New best: 92m", w.TextOf("records_flash_text"));
        w.StepSeconds(RecordFlash.SECONDS_EACH + 0.1f);
        Assert.Equal("Hill 2 is open!", w.TextOf("records_flash_text"));
    }

    [Fact]
    public void TheStateDumpListsTheHillsAndTheRecords()
    {
        using var w = new ScreenWorld(arrangeStore: _ =>
        {
            ScreenWorld.Veteran(5);
            // The stored 281 is 81 m, past the 70 at which hill 2 opens, so hill 2 can be the
            // chosen one.
            ProgressSchema.MaxPosition.Save(281);
            ProgressSchema.ChosenHill.Save(2);
            ProgressSchema.RecordTurns[0].Save(4);
            ProgressSchema.RecordTurnsDate[0].Save(20261224);
        });
        var dump = Velmora.Desktop.StateDump.Build(w.Engine);
        var hills = dump["hills"]!.AsArray();
        // Compared as whole text, so the order of the properties counts too. Hill 2 is open but
        // has not been jumped: its best is 0 and its metres are null, not a negative number.
        Assert.Equal("""{"hill":2,"open":true,"chosen":true,"best":0,"bestMetres":null,"opensAt":70}""", hills[1]!.ToJsonString());
        Assert.Equal((true, false, 81), ((bool)hills[0]!["open"]!, (bool)hills[0]!["chosen"]!, (int)hills[0]!["bestMetres"]!));
        Assert.False((bool)hills[2]!["open"]!);
        var records = dump["records"]!;
        Assert.Equal("""{"value":4,"date":"2026-12-24"}""", records["hills"]![0]!["turns"]!.ToJsonString());
        // The default encoder would write the dash as an escape sequence and the text would not
        // match, hence the relaxed one. The distance has no date because only the best itself was
        // seeded.
        Assert.Equal("""{"value":81,"date":"—"}""", records["hills"]![0]!["distance"]!.ToJsonString(new System.Text.Json.JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }));
        // Four runs from a play count of 5, which is one ahead of the runs finished.
        Assert.Equal(4, (long)records["totals"]!["runs"]!["value"]!);
    }

    [Fact]
    public void TheResultOfARunWithoutRecordsShowsNoRecordLine()
    {
        using var w = new ScreenWorld(arrangeStore: _ => ScreenWorld.Veteran(3));
        // No list of beaten records is passed, so the result must not create the flash object at
        // all; an empty one would still be found.
        LastRun.Record(1, 30, 1, 200, won: true, newBest: false);
        w.Dialogs.Hide(DialogId.TopDialog);
        w.Dialogs.Show(DialogId.ResultDialog);
        w.Step();
        Assert.Null(w.Engine.Find("records_flash"));
    }
}
