using System.Numerics;
using Velmora.Dialogs;
using Velmora.Extensions;
using Velmora.Platform.Core;
using Velmora.Platform.Ui;
using Velmora.Tests.Fixtures;
using Xunit;
using Velmora.Platform.Hosting;

namespace Velmora.Tests.Screens;

public sealed class ButtonGestureTests
{
    // Frames of 1/64 s: every time stamp is exact in binary, so a press held 64 frames lasts exactly the click limit.
    private const float Frame = 1f / 64f;
    private static readonly Vector2 On = new(540, 960);
    private static readonly Vector2 Off = new(20, 20);

    // Two plain dialogs, each a canvas with one button in the middle of the frame.
    private static string Dialog(string name, int sort) => $$"""
        { "name": "{{name}}", "components": [ { "type": "Canvas", "sortOrder": {{sort}} } ],
          "children": [ { "name": "b_{{name}}", "components": [ { "type": "RectTransform", "sizeDelta": [400, 400] }, { "type": "Button" } ] } ] }
        """;

    private sealed class World : IDisposable
    {
        private readonly ProgressWorld inner = new(withMoneyManager: false, arrange: r => r
            .Write("Prefabs/Dialogs/TopDialog.json", Dialog("TopDialog", 0))
            .Write("Prefabs/Dialogs/ResumeDialog.json", Dialog("ResumeDialog", 5)));

        public World()
        {
            Host.FrameTime = Frame;
            Host.Step();
            Top = ProgressScene.Dialogs.Show(DialogId.TopDialog).Transform.Find("b_TopDialog")!.GameObject.GetComponent<Button>()!;
            // A dialog's buttons take presses once it has been open a moment.
            Host.Step((int)MathF.Ceiling(Manager.DialogManager.PRESS_GUARD_SECONDS / Frame));
        }

        public GameHost Host => inner.Host;
        public Button Top { get; }
        public int Runs;

        /// <summary>Holds the pointer down on the button for <paramref name="seconds"/>, then releases at <paramref name="up"/> (default: on it).</summary>
        public void Press(float seconds, Vector2? up = null)
        {
            var screen = ReferenceFrame.ReferenceToScreen(On, Host.Input.ScreenSize);
            Host.PointerDown(screen.X, screen.Y);
            Host.Step(Math.Max(1, (int)MathF.Round(seconds / Frame)));
            var at = ReferenceFrame.ReferenceToScreen(up ?? On, Host.Input.ScreenSize);
            Host.PointerDown(at.X, at.Y);
            Host.PointerUp();
            Host.Step();
        }

        public void Dispose() => inner.Dispose();
    }

    [Theory]
    [InlineData(0.2f, 1)]
    [InlineData(0.95f, 1)]
    // Exactly the limit: not shorter than it, so no click.
    [InlineData(ButtonExtensions.CLICK_MAX_SECONDS, 0)]
    [InlineData(3.0f, 0)]
    public void OnlyAPressShorterThanOneSecondRunsTheClick(float seconds, int runs)
    {
        using var w = new World();
        w.Top.OnOneClick(() => w.Runs++);
        w.Press(seconds);
        Assert.Equal(runs, w.Runs);
    }

    [Fact]
    public void ALongPressSlidOffLeavesItsDurationWaitingSoTheFirstTapIsJudgedByItAndTheSecondRuns()
    {
        using var w = new World();
        w.Top.OnOneClick(() => w.Runs++);
        w.Press(3f, up: Off);
        w.Press(0.2f);
        Assert.Equal(0, w.Runs);
        w.Press(0.2f);
        Assert.Equal(1, w.Runs);
        // Accepted: the handler re-armed with nothing waiting, so the next tap counts by itself.
        w.Press(0.2f);
        Assert.Equal(2, w.Runs);
        // The click that was just accepted is not carried into the re-armed handler.
        w.Press(3f, up: Off);
        w.Press(0.2f);
        Assert.Equal(2, w.Runs);
    }

    [Fact]
    public void ButtonsOfACoveredDialogDoNothingAndWorkAgainOnceItIsUncovered()
    {
        using var w = new World();
        w.Top.OnOneClick(() => w.Runs++);
        ProgressScene.Dialogs.Show(DialogId.ResumeDialog);
        // The resume dialog's own button lies over the top one; hide its button so the press reaches the top screen's.
        ProgressScene.Dialogs.GetDialog(DialogId.ResumeDialog)!.Transform.Find("b_ResumeDialog")!.GameObject.SetActive(false);
        w.Press(0.2f);
        w.Press(0.2f);
        Assert.Equal(0, w.Runs);
        ProgressScene.Dialogs.Hide(DialogId.ResumeDialog);
        w.Host.Step();
        w.Press(0.2f);
        Assert.Equal(1, w.Runs);
    }

    // A tap meant for what lay there a moment before the dialog opened is not the dialog's.
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.375f, 0)]
    [InlineData(0.40625f, 1)]
    [InlineData(1f, 1)]
    public void ADialogsButtonsTakeNoPressBegunWithinItsFirstMoment(float pressAfter, int runs)
    {
        using var w = new World();
        var resume = ProgressScene.Dialogs.Show(DialogId.ResumeDialog).Transform.Find("b_ResumeDialog")!.GameObject.GetComponent<Button>()!;
        resume.OnOneClick(() => w.Runs++);
        w.Host.Step((int)MathF.Round(pressAfter / Frame));
        w.Press(0.1f);
        Assert.Equal(runs, w.Runs);
        // A refused press re-arms the button: a tap once the dialog has been seen counts.
        w.Host.Step(30);
        w.Press(0.1f);
        Assert.Equal(runs + 1, w.Runs);
    }

    [Fact]
    public void ButtonOutsideEveryDialogAcceptsAndRunsNothing()
    {
        using var w = new World();
        ProgressScene.Dialogs.Hide(DialogId.TopDialog);
        var canvas = new GameObject("loose");
        canvas.AddComponent<Canvas>();
        var b = new GameObject("b");
        b.Transform.SetParent(canvas.Transform, keepWorld: false);
        b.AddComponent<RectTransform>().SizeDelta = new Vector2(400, 400);
        b.AddComponent<Button>().OnOneClick(() => w.Runs++);
        w.Host.Step();
        w.Press(0.2f);
        Assert.Equal(0, w.Runs);
    }

    [Fact]
    public void TwoQuickTapsRunTwiceAndAnAbsentActionRunsNothing()
    {
        using var w = new World();
        w.Top.OnOneClick(() => w.Runs++);
        w.Top.OnOneClick(null);
        w.Press(0.1f);
        w.Press(0.1f);
        Assert.Equal(2, w.Runs);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnActionThatFailsIsReportedAndStillReArmsSoTheNextTapRuns(bool rethrow)
    {
        using var w = new World();
        w.Top.OnOneClick(() =>
        {
            w.Runs++;
            if (w.Runs == 1) throw new InvalidOperationException("first tap fails");
        });
        // Tests see the failure thrown; the window logs and counts it and goes on.
        w.Host.Engine.RethrowHookErrors = rethrow;
        if (rethrow)
        {
            Assert.Throws<InvalidOperationException>(() => w.Press(0.1f));
            w.Host.PointerUp();
            w.Host.Step();
        }
        else
        {
            w.Press(0.1f);
            Assert.Equal(1, w.Host.Engine.HookErrorCount);
        }
        w.Press(0.1f);
        Assert.Equal(2, w.Runs);
    }

    [Fact]
    public void TheGestureEndsWithItsButton()
    {
        using var w = new World();
        w.Top.OnOneClick(() => w.Runs++);
        w.Top.OnStartPointerDown(() => w.Runs += 10);
        ProgressScene.Dialogs.Hide(DialogId.TopDialog);
        w.Host.Step();
        // A new top screen from the same template: only its own (unattached) button is there.
        ProgressScene.Dialogs.Show(DialogId.TopDialog);
        w.Press(0.2f);
        Assert.Equal(0, w.Runs);
    }

    [Theory]
    [InlineData(1.2f, 1)]
    [InlineData(3.0f, 1)]
    [InlineData(0.9f, 0)]
    public void ALongPressFiresOnceAtOneSecondWhileHeld(float held, int fired)
    {
        using var w = new World();
        w.Top.OnLongPress(() => w.Runs++);
        w.Press(held, up: Off);
        Assert.Equal(fired, w.Runs);
    }

    [Fact]
    public void AShortPressFiresTheFrameAfterThePressAndStartAndEndFireOnEveryPress()
    {
        using var w = new World();
        var log = new List<string>();
        w.Top.OnShortPress(() => log.Add($"short@{w.Host.Engine.Time.FrameCount}"));
        w.Top.OnStartPointerDown(() => log.Add("start"));
        w.Top.OnEndPointerDown(() => log.Add("end"));
        var pressFrame = w.Host.NextFrame;
        w.Press(0.5f, up: Off);
        Assert.Equal(["start", $"short@{pressFrame + 1}", "end"], log);
    }

    [Fact]
    public void APressTriggerNobodyListensToStillClearsItsPendingPress()
    {
        using var w = new World();
        var trigger = w.Top.GameObject.AddComponent<ObservableLongPointerDownTrigger>();
        w.Host.Step();
        var screen = ReferenceFrame.ReferenceToScreen(On, w.Host.Input.ScreenSize);
        w.Host.PointerDown(screen.X, screen.Y);
        w.Host.Step();
        Assert.NotNull(trigger.raiseTime);
        w.Host.Step(70);
        Assert.Null(trigger.raiseTime);
    }
}
