using Velmora.Controller;
using Velmora.Model;
using Velmora.Platform.Storage;
using Velmora.Tests.Fixtures;
using Velmora.Tests.Run;
using Velmora.UI;
using Velmora.Util.Constants;
using Xunit;

namespace Velmora.Tests.Progress;

/// <summary>The three hills: which are open, which one a run plays, where its best goes, and a save from before them.</summary>
public sealed class HillTests
{
    // Bests are stored as the landing's z; the run shows z - 200. Hill 2 opens at 70 m on hill 1, hill 3 at 105 m on hill 2.
    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(269, 0, 1)]
    [InlineData(270, 0, 2)]
    [InlineData(270, 304, 2)]
    [InlineData(270, 305, 3)]
    [InlineData(9000, 9000, 3)]
    // A best on hill 2 set by a save whose stage counter plays it opens nothing while hill 2 is shut.
    [InlineData(0, 400, 1)]
    [InlineData(269, 400, 1)]
    public void AHillOpensWhenTheBestOnTheHillBeforeItReachesItsDistance(int best1, int best2, int open)
    {
        TestGame.NewHost();
        using var data = new TestData();
        ProgressSchema.MaxPosition.Save(best1);
        ProgressSchema.MaxPosition2.Save(best2);
        Assert.Equal(open, Hills.OpenCount);
        Assert.Equal([true, open >= 2, open >= 3], new[] { Hills.IsOpen(1), Hills.IsOpen(2), Hills.IsOpen(3) });
        Assert.Equal((70, 105), (Hills.UnlockDistance(2), Hills.UnlockDistance(3)));
    }

    // levelCount, best on hill 1 (z), stored choice (0: none), the stage played; -1 is the random draw.
    [Theory]
    [InlineData(1, 0, 0, 1)]
    [InlineData(2, 0, 0, 2)]
    [InlineData(3, 269, 3, 3)]
    [InlineData(7, 0, 0, -1)]
    [InlineData(2, 270, 0, 1)]
    [InlineData(7, 270, 2, 2)]
    // A choice of a hill that is not open (a save from elsewhere) plays the highest open one.
    [InlineData(1, 270, 3, 2)]
    public void WhileOneHillIsOpenTheStageCounterChoosesTheStageAndOnceTwoAreTheChosenHillDoes(int levelCount, int best1, int chosen, int stage)
    {
        TestGame.NewHost();
        using var data = new TestData();
        ProgressSchema.MaxPosition.Save(best1);
        if (chosen > 0) ProgressSchema.ChosenHill.Save(chosen);
        Assert.Equal(stage, Hills.StageToPlay(levelCount, () => -1));
    }

    [Fact]
    public void AChoiceIsStoredOnlyForAnOpenHillAndOutlivesARestart()
    {
        TestGame.NewHost();
        using var data = new TestData();
        Assert.False(Hills.Choose(2));
        Assert.Equal(1, Hills.Chosen);
        Assert.False(data.Reopen().HasKey(EncryptedPrefs.StoredName(KEY.CHOSEN_HILL)));

        ProgressSchema.MaxPosition.Save(280);
        Assert.True(Hills.Choose(2));
        Assert.False(Hills.Choose(3));
        Assert.False(Hills.Choose(4));
        data.Reopen();
        Assert.Equal(2, Hills.Chosen);
        Assert.True(Hills.Choose(1));
        data.Reopen();
        Assert.Equal(1, Hills.Chosen);
    }

    [Fact]
    public void ARunPlaysTheChosenHillAndItsMarkerStandsAtThatHillsBest()
    {
        using var w = new RunWorld(beforeLoad: () =>
        {
            ProgressSchema.MaxPosition.Save(290);
            ProgressSchema.MaxPosition2.Save(250);
            ProgressSchema.ChosenHill.Save(2);
        });
        Assert.Equal(2, w.Player.StageNumber);
        Assert.Equal("Stage_2", w.Player.currentStage!.Name);
        Assert.Equal(250f, w.Player.BestDistance!.Transform.Position.Z);
    }

    [Fact]
    public void ARunStoresTheBestOfTheStageItPlayedAndReportsTheStageCounterAsBefore()
    {
        // A save whose stage counter is 2 plays stage 2 while hill 2 is shut; its best is hill 2's.
        using var w = new RunWorld(beforeLoad: () =>
        {
            ProgressSchema.LevelCount.Save(2);
            ProgressSchema.MaxPosition.Save(230);
        });
        Assert.Equal(2, w.Player.StageNumber);
        w.HoldToReadyLine();
        w.Step(44);
        w.Up();
        w.FinishRun();
        Assert.True(AppUtil.IS_FIRED);
        Assert.Equal(LastRun.Current!.ShownDistance + Hills.SHOWN_FROM_Z, Hills.Best(2));
        Assert.Equal(230, Hills.Best(1));
        Assert.Equal(2, LastRun.Current!.Stage);
        Assert.Equal(["event playCount 1", "progression Start Brevalt 2", "event ClearCount 2", "progression Complete Tarnwick 2"], w.Reports.Lines);
    }

    [Fact]
    public void ALandingThatOpensAHillChoosesItForTheNextRun()
    {
        // Levels that fly beyond 70 m on hill 1.
        using var w = new RunWorld(beforeLoad: () =>
        {
            ProgressSchema.LevelPower.Save(40);
            ProgressSchema.LevelSpeed.Save(40);
        });
        w.HoldToReadyLine();
        w.Step(44);
        w.Up();
        w.FinishRun();
        Assert.True(LastRun.Current!.ShownDistance >= 70, $"flew {LastRun.Current.ShownDistance} m");
        Assert.Equal(2, Hills.OpenCount);
        Assert.Equal(2, Hills.Chosen);
        Assert.Equal(2, LastRun.Current.OpenedHill);
        Assert.Equal(2, Hills.StageToPlay(1, () => -1));
        w.Data.Reopen();
        Assert.Equal(LastRun.Current.ShownDistance + Hills.SHOWN_FROM_Z, Hills.Best(1));
        Assert.Equal(2, ProgressSchema.ChosenHill.Load());
    }

    [Fact]
    public void TheTopScreenShowsTheHillItsBestAndWhatOpensTheNextWithNoArrowsWhileOneIsOpen()
    {
        using var w = new ScreenWorld(arrangeStore: _ =>
        {
            ScreenWorld.Veteran(3);
            ProgressSchema.MaxPosition.Save(245);
        });
        Assert.Equal(("Hill 1", "Best 45m", "Hill 2 opens: 70m on Hill 1"), (w.TextOf("hill_name"), w.TextOf("hill_best"), w.TextOf("hill_unlock")));
        Assert.Null(w.Engine.Find(HillChoice.PREVIOUS_NAME));
        Assert.Null(w.Engine.Find(HillChoice.NEXT_NAME));
    }

    [Fact]
    public void OnceTwoAreOpenTheArrowsChangeTheHillAndTheNextRunPlaysIt()
    {
        using var w = new ScreenWorld(arrangeStore: _ =>
        {
            ScreenWorld.Veteran(3);
            ProgressSchema.MaxPosition.Save(280);
            ProgressSchema.ChosenHill.Save(1);
        });
        Assert.Equal("Hill 1", w.TextOf("hill_name"));
        w.Click(HillChoice.NEXT_NAME);
        w.StepUntil(() => w.Engine.FindObjectOfType<PlayerController>()?.StageNumber == 2 && w.Engine.Find("hill_name") != null);
        Assert.Equal(2, ProgressSchema.ChosenHill.Load());
        Assert.Equal(("Hill 2", "No best yet", "Hill 3 opens: 105m on Hill 2"), (w.TextOf("hill_name"), w.TextOf("hill_best"), w.TextOf("hill_unlock")));
        Assert.False(AppUtil.IS_PLAYING);
        // Round the open hills: from hill 2 the next is hill 1 again, and so is the one before.
        w.Click(HillChoice.PREVIOUS_NAME);
        w.StepUntil(() => w.Engine.FindObjectOfType<PlayerController>()?.StageNumber == 1 && w.Engine.Find("hill_name") != null);
        Assert.Equal(("Hill 1", "Best 80m"), (w.TextOf("hill_name"), w.TextOf("hill_best")));
        // The tap on the arrow left no mark behind: the next release on the slope starts the run.
        w.Host.PointerDown(540, 1250);
        w.Step(3);
        w.Host.PointerUp();
        w.Step();
        Assert.True(AppUtil.IS_PLAYING);
    }

    // A save written by the build before the hills (12 runs of the balance simulator, seed 4):
    // 152 coins, levels 8, 8 and 7, play count 13, best z 245 (45 m), no first play left.
    private const string SaveBeforeHills = """
        {"version":1,"entries":{"dhJgr32J5dUpl8IlCoCzxQ==":{"text":"VrSxUj8GPwVfjoclJgA1Wg=="},"Wx6R3\u002BX/yEaKn67xp2x1xg==":{"text":"PqcmCOGnwfSNmO82\u002BVWdTg=="},"gepXRewJFOsWA5OpqwvrlA==":{"text":"ZCsNjz6NSaBP1YprfO97qQ=="},"hjvVEoMEHvLkt1vJTwhQ2A==":{"text":"zZY\u002BogNQGRKzV1655NSa\u002BA=="},"\u002BaLKy7tptHs1EW3aiae9bA==":{"text":"zZY\u002BogNQGRKzV1655NSa\u002BA=="},"fd6LT0NGBXmUlUTqBD7zMw==":{"text":"G0l0ZiLVUaGUR4\u002BRIjVLfA=="},"eiL/NLj75EXvNOAqRRrQBA==":{"text":"VXGN3FxlphbYTcKgwpuq4g=="},"qHIymGVeQb7pQNdSELueJQ==":{"text":"VXGN3FxlphbYTcKgwpuq4g=="},"5w/Wftb4vsVtAQf/RnveUVDWNDAZbIvqVaNsiK91l/c=":{"text":"VXGN3FxlphbYTcKgwpuq4g=="},"Ts87OaYcMnkBMikR3S9OLg==":{"text":"Q1\u002BQJDrvEzdYjn5VOF04Sw=="}}}
        """;

    [Fact]
    public void ASaveFromBeforeTheHillsLoadsWithTheSameCoinsLevelsAndBestOnHillOne()
    {
        using var w = new ScreenWorld(arrangeStore: s =>
        {
            File.WriteAllText(s.Data.PrefsPath, SaveBeforeHills);
            s.Data.Reopen();
        });
        var p = w.Player;
        Assert.Equal((152L, 8, 8, 7, 13, 1), (p.Money, p.LevelPower, p.LevelSpeed, p.LevelEarning, p.PlayCount, p.LevelCount));
        Assert.Equal(245, Hills.Best(1));
        Assert.Equal((1, 1), (Hills.OpenCount, Hills.Chosen));
        var run = w.Engine.FindObjectOfType<PlayerController>()!;
        Assert.Equal(1, run.StageNumber);
        Assert.Equal(245f, run.BestDistance!.Transform.Position.Z);
        // What the load wrote back reads the same in a new start.
        w.Data.Reopen();
        Assert.Equal((152L, 245, 0, 0), (ProgressSchema.Money.Load(), ProgressSchema.MaxPosition.Load(), ProgressSchema.MaxPosition2.Load(), ProgressSchema.MaxPosition3.Load()));
    }
}
