/*
 * Drives pointer and key input through a headless UiScene and checks which button events come out,
 * and in what order. Buttons made by the scene append names such as "b.down" to one shared log, so
 * each test compares that log, joined by spaces, with an expected string. Input takes effect when
 * the host steps: Tap presses in one frame and releases in the next, and tests that act between
 * the two do the steps themselves.
 */
using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Input;
using Velmora.Platform.Ui;
using Xunit;

namespace Velmora.Tests.Ui;

public sealed class UiEventSystemTests
{
    /// <summary>
    /// Most tests place a button at (100, 100) sized 200 by 200, so it covers 100 to 300 on both
    /// axes; this point is on it and the next one is off it.
    /// </summary>
    private static readonly Vector2 Inside = new(150, 150);
    private static readonly Vector2 Outside = new(800, 800);

    /// <summary>
    /// The last row presses and releases one unit inside opposite corners, so a click needs both
    /// points on the button but not close together. The first string only labels the row in the
    /// results.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, string> Presses => new()
    {
        { "tap on the button", Inside, Inside, "b.down b.up b.click" },
        { "slide off before release", Inside, Outside, "b.down b.up" },
        { "press elsewhere, release on it", Outside, Inside, "" },
        { "tap near the edge, inside", new(101, 299), new(299, 101), "b.down b.up b.click" },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void PressGoesToTheButtonUnderThePointerAndClickNeedsTheReleaseOverIt(string _, Vector2 down, Vector2 up, string expected)
    {
        var ui = new UiScene();
        ui.Button("b", ui.Canvas("c"), 100, 100, 200, 200);
        ui.Tap(down, up);
        Assert.Equal(expected, string.Join(' ', ui.Log));
    }

    /// <summary>
    /// Each row applies one lock alone, the group on the canvas or the button's own flag, to show
    /// that either is enough to stop the click.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void NonInteractableButtonStillHearsPressAndReleaseButNeverClicks(bool lockByGroup, bool lockButton)
    {
        var ui = new UiScene();
        var canvas = ui.Canvas("c");
        var b = ui.Button("b", canvas, 100, 100, 200, 200);
        b.Interactable = !lockButton;
        if (lockByGroup) canvas.AddComponent<CanvasGroup>().Interactable = false;
        ui.Tap(Inside, Inside);
        Assert.Equal("b.down b.up", string.Join(' ', ui.Log));
    }

    [Fact]
    public void ButtonLockedDuringThePressGetsTheReleaseWithoutAClick()
    {
        var ui = new UiScene();
        var b = ui.Button("b", ui.Canvas("c"), 100, 100, 200, 200);
        ui.Host.PointerDown(Inside.X, Inside.Y);
        ui.Host.Step();
        // The press has already been delivered by the step above, so the click must be decided by
        // the button's state at release.
        b.Interactable = false;
        ui.Host.PointerUp();
        ui.Host.Step();
        Assert.Equal("b.down b.up", string.Join(' ', ui.Log));
    }

    [Fact]
    public void ReleaseGoesToThePressedButtonEvenOverAnotherOne()
    {
        var ui = new UiScene();
        var canvas = ui.Canvas("c");
        ui.Button("a", canvas, 100, 100, 200, 200);
        // Covers 700 to 900 on both axes, so Outside lands on it; it must stay silent because the
        // press began on the other button.
        ui.Button("z", canvas, 700, 700, 200, 200);
        ui.Tap(Inside, Outside);
        Assert.Equal("a.down a.up", string.Join(' ', ui.Log));
    }

    [Fact]
    public void SpaceHeldIsAStageFingerThatButtonsNeverSee()
    {
        var ui = new UiScene();
        ui.Button("b", ui.Canvas("c"), 100, 100, 200, 200);
        // The pointer rests on the button, so a Space press wrongly treated as a pointer press
        // would show up in the log.
        ui.Host.Input.PointerPosition = Inside;
        ui.Host.Key(Key.Space, true);
        ui.Host.Step();
        ui.Host.Key(Key.Space, false);
        ui.Host.Step();
        Assert.Empty(ui.Log);
    }

    private sealed class Handler : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public List<string> Log { get; set; } = [];
        public void OnPointerDown() => Log.Add("h.down");
        public void OnPointerUp() => Log.Add("h.up");
        public void OnPointerClick() => Log.Add("h.click");
    }

    [Fact]
    public void HandlersOnTheButtonsObjectHearEveryEventUpBeforeClickAndBeforeTheFrameHooks()
    {
        var ui = new UiScene();
        var b = ui.Button("b", ui.Canvas("c"), 100, 100, 200, 200);
        var h = b.GameObject.AddComponent<Handler>();
        // Sharing the scene's list puts both sources in one sequence, which shows the button's own
        // event coming before the handler's at each stage.
        h.Log = ui.Log;
        ui.Tap(Inside, Inside);
        Assert.Equal("b.down h.down b.up h.up b.click h.click", string.Join(' ', ui.Log));
    }

    /// <summary>
    /// The point is taken back through bar and scale: 75 / 0.5 = 150, then 330 - 230 = 100, then
    /// 400 - 250 = 150. The second lands exactly on the button's left edge, which counts as inside.
    /// Used unmapped, 75, 330 and 400 would all miss the range 100 to 300.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 75, 75)]     // half size: the frame is scaled down
    [InlineData(1540, 1920, 330, 150)] // too wide: bars of 230 px left and right
    [InlineData(1080, 2420, 150, 400)] // too tall: bars of 250 px above and below
    public void ScreenPixelsAreMappedIntoTheReferenceFrameWithoutDistortion(float w, float h, float x, float y)
    {
        var ui = new UiScene();
        ui.Host.Input.ScreenSize = new Vector2(w, h);
        ui.Button("b", ui.Canvas("c"), 100, 100, 200, 200);
        ui.Tap(new(x, y), new(x, y));
        Assert.Equal("b.down b.up b.click", string.Join(' ', ui.Log));
    }
}
