using Velmora.Controller;
using Velmora.Dialogs;
using Velmora.Platform.Ui;
using Velmora.Run;
using Velmora.Tests.Fixtures;
using Velmora.UI;
using Xunit;

namespace Velmora.Tests.Run;

/// <summary>
/// A newcomer's first three runs from a fresh save, played as a person would: reading the screen
/// each frame (the hint strip, the charge meter, the spin dial) and pressing or letting go by it
/// alone. The first run holds too long, the second lets go in "Good!", the third does what the
/// guide says, and lands a counted turn safely.
/// </summary>
public sealed class NewcomerTests
{
    private static string Text(string key) => Localize.Instance.Get(key);

    // The lines that ask to touch the screen, and those that ask to keep the finger down.
    private static readonly string[] PressLines = ["guide-inrun-hold", "guide-ready-up", "guide-air-hold"];
    private static readonly string[] HoldLines = ["guide-inrun-keep", "guide-ready-wait", "guide-air-wait"];

    private sealed class Newcomer(ScreenWorld w)
    {
        private bool down;

        public List<string> Read { get; } = [];

        private string Strip => w.Engine.Find("textHowToPlay")?.GetComponentInChildren<Text>()?.Content ?? "";
        private ChargeMeter Meter => w.Engine.FindObjectOfType<ChargeMeter>()!;
        private SpinDial Dial => w.Engine.FindObjectOfType<SpinDial>()!;

        public void Press(bool held)
        {
            if (held == down) return;
            down = held;
            if (held) w.Host.PointerDown(ScreenWorld.Slope.X, ScreenWorld.Slope.Y);
            else w.Host.PointerUp();
        }

        /// <summary>From the top screen to the collected result, deciding each frame from what the screen shows.</summary>
        public LastRun.Result Play(Func<string, ChargeMeter, SpinDial, bool, bool> decide)
        {
            w.StepUntil(() => w.Dialogs.isCurrentDialogId(DialogId.TopDialog) && w.Dialogs.GetDialogCount() == 1);
            w.StepSeconds(0.5f);
            w.TapSlope();
            Assert.True(AppUtil.IS_PLAYING, "a tap on the slope starts the run");
            for (var frame = 0; frame < 3000 && !w.Dialogs.isCurrentDialogId(DialogId.ResultDialog); frame++)
            {
                var strip = Strip;
                if (strip.Length > 0 && (Read.Count == 0 || Read[^1] != strip)) Read.Add(strip);
                if (!AppUtil.IS_GAMEOVER) Press(decide(strip, Meter, Dial, down));
                w.Step();
            }
            Press(false);
            Assert.True(w.Dialogs.isCurrentDialogId(DialogId.ResultDialog), "the run reached its result");
            var run = LastRun.Current!;
            w.Click(ButtonCollect.OBJECT_NAME);
            return run;
        }
    }

    [Fact]
    public void TheGuideNamesEachMistakeAndFollowingItTheThirdRunLandsACountedTurn()
    {
        using var w = new ScreenWorld();
        Platform.Device.Device.SplashFinished = true;
        var newcomer = new Newcomer(w);

        // Run 1: holds on, through the ready line and off the jump.
        newcomer.Play((_, _, _, _) => true);
        Assert.Contains(Text("guide-late"), newcomer.Read);

        // Run 2: holds to the ready line and lets go as soon as the meter shows "Good!".
        newcomer.Read.Clear();
        var letGo = false;
        newcomer.Play((_, meter, _, _) =>
        {
            letGo |= meter.ShownQuality == JumpQuality.Good;
            return !letGo;
        });
        Assert.Contains(Text("guide-early"), newcomer.Read);

        // Run 3: does what the strip says, and nothing else.
        newcomer.Read.Clear();
        var pressFor = PressLines.Select(Text).ToHashSet();
        var holdFor = HoldLines.Select(Text).ToHashSet();
        var run = newcomer.Play((strip, _, _, held) => pressFor.Contains(strip) || (held && holdFor.Contains(strip)));
        Assert.Contains(Text("guide-ready-now"), newcomer.Read);
        Assert.Contains(Text("guide-air-now"), newcomer.Read);
        Assert.True(run.Won, $"the third run landed safely (read: {string.Join(" | ", newcomer.Read)})");
        Assert.True(run.Turns >= 1, $"the third run counted a turn (read: {string.Join(" | ", newcomer.Read)})");
    }
}
