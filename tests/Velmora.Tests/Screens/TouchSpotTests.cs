using Velmora.Dialogs;
using Velmora.Platform.Core;
using Velmora.Platform.Ui;
using Velmora.Tests.Fixtures;
using Velmora.UI;
using Xunit;

namespace Velmora.Tests.Screens;

/// <summary>
/// The top screen's hand shows where to touch to start a run. A dialog that opens under a finger
/// on its way there must not start a video with that tap: no video button lies under the hand, in
/// the portrait layout and in the landscape one.
/// </summary>
public sealed class TouchSpotTests
{
    private static bool Overlap(UiRect a, UiRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    private static IEnumerable<(string Name, UiRect Rect)> VideoButtons(GameObject dialog) =>
        dialog.GetComponentsInChildren<ButtonBase>(includeInactive: true)
            .Where(b => b is ButtonVideoCollect or ButtonVideResumeCollect or VideoUpgradeButton)
            .Select(b => (b.GameObject.Name, b.GetComponent<RectTransform>()!.Rect));

    [Theory]
    [InlineData(DialogId.ResumeDialog, false)]
    [InlineData(DialogId.ResultDialog, false)]
    [InlineData(DialogId.TopDialog, false)]
    [InlineData(DialogId.ResumeDialog, true)]
    [InlineData(DialogId.ResultDialog, true)]
    [InlineData(DialogId.TopDialog, true)]
    public void NoButtonThatStartsAVideoLiesUnderTheSpotTheTopScreenAsksToTouch(DialogId dialog, bool landscape)
    {
        using var w = new ScreenWorld(start: false);
        w.Host.Input.ScreenSize = landscape ? new System.Numerics.Vector2(1280, 720) : new System.Numerics.Vector2(540, 960);
        w.Start();
        var hand = w.Component<RectTransform>("hint_hand").Rect;
        var shown = w.Dialogs.Show(dialog);
        w.Step();
        var buttons = VideoButtons(shown).ToList();
        Assert.NotEmpty(buttons);
        foreach (var (name, rect) in buttons) Assert.False(Overlap(hand, rect), $"{dialog}'s {name} at {rect} lies under the hand at {hand}");
    }
}
