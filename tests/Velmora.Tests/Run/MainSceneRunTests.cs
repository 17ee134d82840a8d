using Velmora.Dialogs;
using Velmora.Manager;
using Velmora.Platform.Render;
using Velmora.Platform.Ui;
using Velmora.Tests.Fixtures;
using Xunit;
using Velmora.Platform.Hosting;

namespace Velmora.Tests.Run;

/// <summary>
/// The game scene as it ships once the run is in it: the screens' services, and the run in place of
/// the stand-in camera, light and backdrop. Two whole cycles: top screen, run, result, collect, reload.
/// </summary>
public sealed class MainSceneRunTests
{
    private static void Tap(GameHost host)
    {
        // Above the upgrade buttons, on the open slope.
        host.PointerDown(540, 800);
        host.Step();
        host.PointerUp();
        host.Step();
    }

    [Fact]
    public void TheTopScreenARunTheResultAndCollectLoadTheSceneAgainForTheNextRun()
    {
        var host = TestGame.NewHost();
        using var data = new TestData();
        host.Engine.LoadScene("MainScene");
        host.Step(70);
        Assert.Single(host.Engine.FindObjectsOfType<Camera>(), c => c.Tag == "MainCamera");
        Assert.Equal("Main Camera", Camera.Main!.Name);

        for (var run = 1; run <= 2; run++)
        {
            Assert.True(DialogManager.Instance!.isCurrentDialogId(DialogId.TopDialog), $"run {run} starts on the top screen");
            Tap(host);
            Assert.True(AppUtil.IS_PLAYING, $"run {run} started");
            Assert.Empty(DialogManager.Instance.GetOpenDialogIds());
            Assert.True(host.StepUntil(() => DialogManager.Instance.isCurrentDialogId(DialogId.ResultDialog), 6000));
            Assert.Equal(run + 1, ProgressScene.Player.PlayCount);

            var pending = MoneyManager.blockDestroyMoney;
            var money = ProgressScene.Player.Money;
            Assert.True(pending > 0);
            host.Step(30);
            var collect = host.Engine.Find("button_collect")!.GetComponent<RectTransform>()!.Rect.Center;
            var at = ReferenceFrame.ReferenceToScreen(collect, host.Input.ScreenSize);
            host.PointerDown(at.X, at.Y);
            host.Step();
            host.PointerUp();
            host.Step(3);
            Assert.Equal(money + pending, ProgressScene.Player.Money);
            host.Step(5);
        }
    }
}
