using System.Numerics;
using Velmora.Controller;
using Velmora.Dialogs;
using Velmora.Platform.Storage;
using Velmora.Platform.Ui;
using Velmora.Util.Constants;
using Xunit;

namespace Velmora.Tests.Run;

public sealed class ResultTellsTheJumpTests
{
    private static string TextOf(RunWorld w, string name) => w.Engine.Find(name)!.GetComponent<Text>()!.Content;

    [Theory]
    [InlineData(0f, 0, true)]
    [InlineData(90f, 260, false)]
    [InlineData(90f, 0, false)]
    public void TheDialogTellsTheDistanceTheHudLastShowedTheBestAndTheTurns(float yaw, int storedBest, bool newBest)
    {
        using var w = ReadyLine.ReleaseIn(46, world => { if (storedBest > 0) EncryptedPrefs.SaveInt(KEY.MAX_POSITION, storedBest); });
        w.BodyPart.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        w.StepUntil(() => AppUtil.IS_GAMEOVER);
        var hud = w.Player.currentDistance!;
        var lastShown = hud.Content;
        Assert.Matches("^[0-9]+m$", lastShown);
        // The HUD's last word is where the skier came down, the very z a new best stores, not the frame before.
        Assert.Equal(PlayerController.DistanceText(w.Z), lastShown);
        w.FinishRun();

        Assert.Equal(lastShown, TextOf(w, "result_distance"));
        var best = EncryptedPrefs.LoadInt(KEY.MAX_POSITION, 0);
        // No best stored yet (a failed first run): the pair still reads as one, "Best —" beside the turns.
        Assert.Equal(best > 0 ? $"Best {best - 200}m" : "Best —", TextOf(w, "result_best"));
        Assert.Equal(newBest ? best : storedBest, best);
        // A new record and the best beside it are the same jump, so they read the same.
        if (newBest) Assert.Equal($"{best - 200}m", lastShown);
        Assert.Equal("Turns 0", TextOf(w, "result_turns"));
        // The dialog tells the distance; the HUD's copy is not left half under the ribbon.
        Assert.False(hud.GameObject.ActiveInHierarchy);

        // Confetti for a new best, drawn after the dimming so it falls over it and before the card so it
        // never covers its texts, and gone after a few seconds.
        var dialog = w.Engine.FindObjectOfType<ResultDialog>()!.GameObject;
        var confetti = dialog.GetComponentInChildren<Confetti>(includeInactive: true)!;
        Assert.Equal(newBest, confetti.GameObject.ActiveInHierarchy);
        var order = dialog.Transform.Children.Select(c => c.GameObject.Name).ToList();
        Assert.True(order.IndexOf("dim") < order.IndexOf("confetti") && order.IndexOf("confetti") < order.IndexOf("card"), string.Join(", ", order));
        if (!newBest) return;
        w.Step();
        Assert.Equal(confetti.Count, confetti.Falling);
        w.Step((int)(confetti.Seconds * 60f) + 2);
        Assert.Equal(0, confetti.Falling);
    }

    [Fact]
    public void TheTurnCounterGoesWithTheHudsDistanceWhenTheDialogTellsTheTurns()
    {
        using var w = ReadyLine.ReleaseIn(46);
        // Held in the air on the last degrees of a turn: the next frames count it.
        w.Player.spinCountDegree = 345;
        w.Down();
        w.StepUntil(() => w.Player.spinCount == 1, 10);
        w.Up();
        var counter = w.Player.SpinCountText!;
        Assert.True(counter.ActiveInHierarchy);
        w.FinishRun();
        Assert.Equal("Turns 1", TextOf(w, "result_turns"));
        Assert.False(counter.ActiveInHierarchy);
        Assert.False(w.Player.currentDistance!.GameObject.ActiveInHierarchy);
    }
}
