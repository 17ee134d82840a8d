/*
 * Checks how UiFocus picks and moves the focused button. Reachable lists the candidates in reading
 * order, Refresh keeps a focus that is still valid or picks a new starting button, Focus sets one
 * directly and Move follows an arrow or Tab. Most tests share the layout built by TopScreen and
 * lay a dialog or modal canvas over it, or lock buttons, to see where the focus goes. The last
 * test leaves the keyboard aside and follows hover and press looks through the UiEventSystem,
 * stepping the host after each input.
 */
using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Ui;
using Xunit;

namespace Velmora.Tests.Ui;

/// <summary>The keyboard's focus: which buttons it reaches, in what order, where it starts and where the arrows take it.</summary>
public sealed class UiFocusTests
{
    // A screen laid out as the top screen is: a small button at the top right, a row of three cards, one wide button under them.
    private static (UiScene Ui, GameObject Canvas) TopScreen()
    {
        var ui = new UiScene();
        var canvas = ui.Canvas("top", sortOrder: 10);
        ui.Button("corner", canvas, 900, 40, 140, 140);
        // The cards are added out of order and their tops differ: 1310, 1290 and 1300 for card1,
        // card2 and card3. Neither the order of creation nor a plain sort by top would give card1,
        // card2, card3, so the reading order has to group them into a row first.
        ui.Button("card3", canvas, 740, 1300, 300, 440);
        ui.Button("card1", canvas, 40, 1310, 300, 440);
        ui.Button("card2", canvas, 390, 1290, 300, 440);
        ui.Button("wide", canvas, 140, 1800, 800, 100);
        return (ui, canvas);
    }

    private static string Names(IEnumerable<Button> buttons) => string.Join(' ', buttons.Select(b => b.Name));

    [Fact]
    public void TheFocusReachesTheTopmostScreensButtonsInReadingOrderSkippingThoseThatCannotTakeAPress()
    {
        var (ui, canvas) = TopScreen();
        // This button and the hidden and ghost ones below sit at the same height as corner but
        // further left, at 40, 200 and 400 against 900. Any of them let through would therefore
        // come first in the list.
        var locked = ui.Button("locked", canvas, 40, 40, 100, 100);
        locked.Interactable = false;
        ui.Button("hidden", canvas, 200, 40, 100, 100).GameObject.SetActive(false);
        var behind = UiScene.Rect("behind_group", canvas, 0, 0, 1080, 200).AddComponent<CanvasGroup>();
        behind.BlocksRaycasts = false;
        ui.Button("ghost", behind.GameObject, 400, 40, 100, 100);
        var focus = new UiFocus();

        // Rows by their tops (cards a little out of line still make one row), each row from the left.
        Assert.Equal("corner card1 card2 card3 wide", Names(focus.Reachable(ui.Host.Engine)));
    }

    [Fact]
    public void EachScreenStartsOnItsDefaultButtonElseItsFirstAndADialogOpenedOverItTakesTheFocus()
    {
        var (ui, _) = TopScreen();
        var engine = ui.Host.Engine;
        var focus = new UiFocus();
        // No button here is marked as default, so the first in reading order is chosen.
        Assert.Equal("corner", focus.Refresh(engine)!.Name);

        var dialog = ui.Canvas("result", sortOrder: 20);
        ui.Button("video", dialog, 100, 1200, 400, 200);
        // In reading order video would come first, so getting collect shows that the default mark
        // wins over position.
        ui.Button("collect", dialog, 600, 1200, 400, 200).DefaultFocus = true;
        Assert.Equal("collect", focus.Refresh(engine)!.Name);
        Assert.True(focus.Move(engine, FocusMove.Left));
        Assert.Equal("video", focus.Focused!.Name);
        // Only the dialog's own buttons: Tab wraps round them.
        Assert.True(focus.Move(engine, FocusMove.Next));
        Assert.Equal("collect", focus.Focused!.Name);

        dialog.Destroy();
        ui.Host.Step();
        // With the dialog gone the lower canvas is topmost again and its own starting button is
        // chosen.
        Assert.Equal("corner", focus.Refresh(engine)!.Name);
    }

    [Fact]
    public void AnOpenModalCanvasHoldsTheFocusAndADisabledFocusedButtonGivesItBack()
    {
        var (ui, canvas) = TopScreen();
        var engine = ui.Host.Engine;
        var focus = new UiFocus();
        // The order of -5 is below the top screen's 10, so it can hold the focus only through
        // Modal, not by being drawn above.
        var overlay = ui.Canvas("overlay", sortOrder: -5);
        overlay.GetComponent<Canvas>()!.Modal = true;
        ui.Button("close", overlay, 60, 60, 160, 160);
        Assert.Equal("close", Names(focus.Reachable(engine)));

        overlay.SetActive(false);
        var card2 = canvas.Transform.Find("card2")!.GameObject.GetComponent<Button>()!;
        focus.Focus(engine, card2);
        // A focus that can still take a press survives Refresh, although corner comes earlier;
        // once card2 is locked, the choice starts over from the first button.
        Assert.Same(card2, focus.Refresh(engine));
        card2.Interactable = false;
        Assert.Equal("corner", focus.Refresh(engine)!.Name);
    }

    /// <summary>
    /// A null target means no button lies that way. From card3, Right finds none even though
    /// corner's centre, at x 970, is further right than card3's 890. Wide and card2 are both
    /// centred on x 540, so Down and Up lead between them. Next from wide and Previous from corner
    /// wrap round the ends of the reading order.
    /// </summary>
    [Theory]
    [InlineData("card1", "Right", "card2")]
    [InlineData("card2", "Right", "card3")]
    [InlineData("card3", "Right", null)]
    [InlineData("card2", "Down", "wide")]
    [InlineData("wide", "Up", "card2")]
    [InlineData("card3", "Up", "corner")]
    [InlineData("card1", "Left", null)]
    [InlineData("corner", "Next", "card1")]
    [InlineData("wide", "Next", "corner")]
    [InlineData("corner", "Previous", "wide")]
    public void TheArrowsGoToTheNearestButtonThatWayAndTabWrapsInReadingOrder(string from, string move, string? to)
    {
        var (ui, canvas) = TopScreen();
        var engine = ui.Host.Engine;
        var focus = new UiFocus();
        focus.Focus(engine, canvas.Transform.Find(from)!.GameObject.GetComponent<Button>()!);
        // Move reports whether the focus went anywhere. The row's text must match a FocusMove name
        // exactly, or Enum.Parse throws.
        Assert.Equal(to != null, focus.Move(engine, Enum.Parse<FocusMove>(move)));
        // When nothing lies that way, the focus must stay on the button it started from.
        Assert.Equal(to ?? from, focus.Focused!.Name);
        // Expected on rows where the move fails as well.
        Assert.True(focus.RingVisible);
    }

    [Fact]
    public void TheButtonUnderThePointerLooksLiftedAndOnlyThePressedOneDoesWhileAPressIsHeld()
    {
        var ui = new UiScene();
        var canvas = ui.Canvas("c");
        var a = ui.Button("a", canvas, 100, 100, 200, 200);
        var b = ui.Button("b", canvas, 400, 100, 200, 200);
        // Hover is read both here and on the buttons. It is worked out during a step, so each
        // change of input below is followed by one before the checks.
        var events = ui.Host.Engine.GetSystem<UiEventSystem>()!;

        ui.Host.Input.PointerPosition = new Vector2(150, 150);
        ui.Host.Step();
        Assert.Equal((true, false), (a.IsHovered, b.IsHovered));
        Assert.Same(a, events.Hovered);
        Assert.Equal(Button.HoverScale, a.LookScale);

        // Pressed on a, dragged over b: a looks neither pressed nor lifted once the pointer left it, and b does not light up.
        ui.Host.PointerDown(150, 150);
        ui.Host.Step();
        Assert.Equal(Button.PressedScale, a.LookScale);
        // A second PointerDown without a release moves the held pointer, here from a (x 100 to
        // 300) onto b (x 400 to 600).
        ui.Host.PointerDown(450, 150);
        ui.Host.Step();
        Assert.Equal((false, false, false), (a.IsHovered, b.IsHovered, a.IsPressed));
        ui.Host.PointerUp();
        ui.Host.Step();
        // The pointer has not moved since the drag, so ending the press is enough for b to become
        // hovered.
        Assert.Equal((false, true), (a.IsHovered, b.IsHovered));

        // The pointer still rests on b, so the lock alone must clear the hover and return the
        // scale to 1.
        b.Interactable = false;
        ui.Host.Step();
        Assert.Null(events.Hovered);
        Assert.Equal(1f, b.LookScale);
    }
}
