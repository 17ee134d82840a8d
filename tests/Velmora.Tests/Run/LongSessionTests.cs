/*
 * Plays nine full cycles in one host, from top screen through run and result to collecting, and
 * checks that nothing leaks from one run into the next. Count and money are read at the start of
 * each cycle and compared as differences, since both keep growing. The host's fixed seed makes the
 * drawn stages repeat from one test run to the next.
 */
using Velmora.Controller;
using Velmora.Dialogs;
using Velmora.Manager;
using Velmora.Platform.Storage;
using Velmora.Platform.Ui;
using Velmora.Tests.Fixtures;
using Velmora.Util.Constants;
using Xunit;

namespace Velmora.Tests.Run;

/// <summary>Many runs in one process on a save past stage 3, so each run plays a stage drawn at random.</summary>
public sealed class LongSessionTests
{
    [Fact]
    public void RunAfterRunOnRandomStagesEachEndsPaysOnceAndReturnsToTheTopScreen()
    {
        var host = TestGame.NewHost(seed: 3);
        using var data = new TestData();
        EncryptedPrefs.SaveInt(KEY.LEVEL_COUNT, 5);
        host.Engine.LoadScene("MainScene");
        host.Step(70);
        var stages = new HashSet<int>();
        for (var run = 1; run <= 9; run++)
        {
            Assert.True(host.StepUntil(() => DialogManager.Instance!.isCurrentDialogId(DialogId.TopDialog), 300), $"run {run}: no top screen");
            var plays = ProgressScene.Player.PlayCount;
            var money = ProgressScene.Player.Money;
            host.PointerDown(540, 800);
            host.Step();
            host.PointerUp();
            host.Step();
            Assert.True(AppUtil.IS_PLAYING, $"run {run} did not start");
            // Looked up anew in each cycle, because collecting loads the scene again and a player
            // kept from the last run would be stale.
            var player = host.Engine.FindObjectOfType<PlayerController>()!;
            stages.Add(player.StageNumber);
            // Held down the in-run and let go in the ready phase, as a player does.
            host.Key(Velmora.Platform.Input.Key.Space, true);
            Assert.True(host.StepUntil(() => player.isReadyToJumping, 3000), $"run {run} on stage {player.StageNumber} never reached the ready line");
            host.Step(40);
            host.Key(Velmora.Platform.Input.Key.Space, false);
            Assert.True(host.StepUntil(() => DialogManager.Instance!.isCurrentDialogId(DialogId.ResultDialog), 6000), $"run {run} on stage {player.StageNumber} never ended");
            // The ready phase slows time to 0.2; left that way, the next run would crawl.
            Assert.Equal(1f, host.Engine.Time.TimeScale);
            Assert.Equal(plays + 1, ProgressScene.Player.PlayCount);

            // Read before the tap, since collecting moves this amount into Money and sets it to
            // zero.
            var pending = MoneyManager.blockDestroyMoney;
            host.Step(30);
            // The button's centre is in reference units, while the pointer takes screen pixels.
            var at = ReferenceFrame.ReferenceToScreen(host.Engine.Find("button_collect")!.GetComponent<RectTransform>()!.Rect.Center, host.Input.ScreenSize);
            host.PointerDown(at.X, at.Y);
            host.Step();
            host.PointerUp();
            host.Step(3);
            Assert.Equal(money + pending, ProgressScene.Player.Money);
            Assert.Equal(0, MoneyManager.blockDestroyMoney);
        }
        Assert.True(stages.Count > 1, $"only stage {string.Join(",", stages)} was played");
    }
}
