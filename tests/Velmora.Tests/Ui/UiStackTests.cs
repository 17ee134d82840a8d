/*
 * Builds small stacks of overlapping buttons and checks that the button taking a press is the one
 * the renderer draws last over that point. Each row of Stacks holds a label, a scene builder and
 * the expected names, and the single theory runs it on a new UiScene. The drawn answer comes from
 * RenderRegistry and the pressed answer from the scene's log after a tap, so the two are obtained
 * separately and then held against the row.
 */
using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Render;
using Velmora.Platform.Ui;
using Xunit;

namespace Velmora.Tests.Ui;

/// <summary>
/// The pointer and the renderer read one stack: a click lands on the topmost button drawn there, unless
/// that one lets presses through.
/// </summary>
public sealed class UiStackTests
{
    /// <summary>
    /// Must lie inside the rectangle given to the buttons, 100, 100, 200, 200, or neither lookup
    /// would find one.
    /// </summary>
    private static readonly Vector2 At = new(150, 150);

    /// <summary>A stack of buttons over one point, the button the press reaches, and the one drawn on top when it is another.</summary>
    public static TheoryData<string, Action<UiScene>, string, string?> Stacks => new()
    {
        {
            "a canvas made later with a lower order is beneath",
            ui =>
            {
                // The higher order is created first, so going by creation order alone would
                // wrongly pick "low".
                ui.Button("high", ui.Canvas("c5", sortOrder: 5), 100, 100, 200, 200);
                ui.Button("low", ui.Canvas("c1", sortOrder: 1), 100, 100, 200, 200);
            },
            "high", null
        },
        {
            "every overlay is above every camera canvas",
            ui =>
            {
                // Both the orders, -3 against 9, and the creation sequence favour "cam"; only the
                // render mode can put "over" on top.
                ui.Button("over", ui.Canvas("o", sortOrder: -3), 100, 100, 200, 200);
                ui.Button("cam", ui.Canvas("c", sortOrder: 9, mode: CanvasRenderMode.Camera), 100, 100, 200, 200);
            },
            "over", null
        },
        {
            "of equal orders the later canvas is on top",
            ui =>
            {
                ui.Button("first", ui.Canvas("a"), 100, 100, 200, 200);
                ui.Button("second", ui.Canvas("b"), 100, 100, 200, 200);
            },
            "second", null
        },
        {
            "a nested canvas of a higher order rises above a sibling canvas",
            ui =>
            {
                var outer = ui.Canvas("outer");
                ui.Button("outerButton", outer, 100, 100, 200, 200);
                // Order 4 has to be weighed against the sibling's 2; if the nested canvas only
                // counted at its parent's place, "middle" would win.
                var nested = ui.Canvas("nested", sortOrder: 4);
                nested.Transform.SetParent(outer.Transform, keepWorld: false);
                ui.Button("nestedButton", nested, 100, 100, 200, 200);
                ui.Button("middle", ui.Canvas("middle", sortOrder: 2), 100, 100, 200, 200);
            },
            "nestedButton", null
        },
        {
            "a nested canvas of a lower order sinks beneath its parent's elements",
            ui =>
            {
                var outer = ui.Canvas("outer");
                var nested = ui.Canvas("nested", sortOrder: -1);
                nested.Transform.SetParent(outer.Transform, keepWorld: false);
                ui.Button("nestedButton", nested, 100, 100, 200, 200);
                ui.Button("outerButton", outer, 100, 100, 200, 200);
            },
            "outerButton", null
        },
        {
            "an order changed after creation counts at once",
            ui =>
            {
                ui.Button("stays", ui.Canvas("a", sortOrder: 1), 100, 100, 200, 200);
                var sinking = ui.Canvas("b", sortOrder: 3);
                ui.Button("sinks", sinking, 100, 100, 200, 200);
                // The order 3 given at creation would put "sinks" above "stays" at 1; only the new
                // value 0 puts it beneath.
                sinking.GetComponent<Canvas>()!.SortOrder = 0;
            },
            "stays", null
        },
        {
            "of two buttons on one canvas the later is on top",
            ui =>
            {
                var c = ui.Canvas("c");
                ui.Button("first", c, 100, 100, 200, 200);
                ui.Button("second", c, 100, 100, 200, 200);
            },
            "second", null
        },
        {
            "an inactive top button is neither drawn nor pressed",
            ui =>
            {
                ui.Button("under", ui.Canvas("c1"), 100, 100, 200, 200);
                // Order 3 would win if the button were active. The null in the last column demands
                // that drawing skips it too, not just the press.
                ui.Button("hidden", ui.Canvas("c2", sortOrder: 3), 100, 100, 200, 200).GameObject.SetActive(false);
            },
            "under", null
        },
        {
            "a button in a group that does not block is drawn on top and lets the press through",
            ui =>
            {
                ui.Button("under", ui.Canvas("c1"), 100, 100, 200, 200);
                var top = ui.Canvas("c2", sortOrder: 3);
                // The group sits on the canvas object, above the button, so the setting has to
                // reach "ghost" from its parent.
                top.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                ui.Button("ghost", top, 100, 100, 200, 200);
            },
            "under", "ghost"
        },
    };

    /// <summary>
    /// The first argument only labels the case. A null drawn means the winner is also the button
    /// seen on top.
    /// </summary>
    [Theory]
    [MemberData(nameof(Stacks))]
    public void AClickLandsOnTheButtonDrawnOnTop(string _, Action<UiScene> build, string winner, string? drawn)
    {
        var ui = new UiScene();
        build(ui);
        ui.Host.Step();

        // Rects are compared in reference units, so the screen point is converted first, while the
        // tap takes it unconverted. Reading before the tap keeps the press from influencing what
        // counts as drawn.
        var drawnOnTop = TopmostDrawnButton(ui.Host.Engine, ReferenceFrame.ScreenToReference(At, ui.Host.Engine.Input.ScreenSize));
        ui.Tap(At, At);

        Assert.Equal(drawn ?? winner, drawnOnTop);
        // Comparing the whole log also proves that no other button logged an event and that down,
        // up and click came in this sequence.
        Assert.Equal($"{winner}.down {winner}.up {winner}.click", string.Join(' ', ui.Log));
    }

    /// <summary>The last button the renderer draws over the point: the one a player sees there.</summary>
    private static string? TopmostDrawnButton(Engine engine, Vector2 at)
    {
        var drawn = new List<GameObject>();
        engine.GetSystem<RenderRegistry>()!.ScreenElements(drawn);
        // Relies on the list running from back to front. With no button over the point the result
        // is null, and the assertion fails instead of this lookup throwing.
        return drawn.LastOrDefault(o => o.GetComponent<Button>() != null && o.GetComponent<RectTransform>()!.Rect.Contains(at))?.Name;
    }
}
