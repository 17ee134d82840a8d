/*
 * Tests how a pointer press is shared between UI graphics, buttons and the game's stage. UiScene
 * builds canvases and logs button events; a test steps its host frame by frame and compares that
 * log, or what the game could read from the engine's input, with a fixed sequence. The Overlay
 * helper adds a modal canvas, which hides pointer and Space from the stage while it is active and
 * keeps hiding a press that crosses its opening or closing. Input set on the host shows in the
 * next Step, so the order of calls in a script decides the result.
 */
using System.Numerics;
using R3;
using Velmora.Platform.Core;
using Velmora.Platform.Input;
using Velmora.Platform.Ui;
using Xunit;

namespace Velmora.Tests.Ui;

/// <summary>Which graphics catch the pointer, whether a press landed on UI, and modal overlays holding the input.</summary>
public sealed class CaptureTests
{
    /// <summary>
    /// Inside the 200 by 200 button that the tests place at 100, 100; OnStage lies outside it.
    /// </summary>
    private static readonly Vector2 OnButton = new(150, 150);
    private static readonly Vector2 OnStage = new(800, 1500);

    /// <summary>
    /// Each action adds its cover after the button exists, so on the same canvas the cover is the
    /// later sibling and lies on top; the last row uses a canvas of higher sort order instead. An
    /// empty expected log means that the button got nothing.
    /// </summary>
    public static TheoryData<string, Action<UiScene, GameObject>, string> Covers => new()
    {
        { "a full-screen panel image swallows the press", (ui, c) => Panel(c), "" },
        { "a text over the button lets it through", (ui, c) => UiScene.Rect("label", c, 0, 0, 1080, 1920).AddComponent<Text>().Content = "hello", "b.down b.up b.click" },
        { "a panel that is not a raycast target lets it through", (ui, c) => Panel(c).RaycastTarget = false, "b.down b.up b.click" },
        { "a disabled panel lets it through", (ui, c) => Panel(c).Enabled = false, "b.down b.up b.click" },
        { "a text made a raycast target swallows it", (ui, c) => UiScene.Rect("label", c, 0, 0, 1080, 1920).AddComponent<Text>().RaycastTarget = true, "" },
        { "a panel on a higher canvas swallows it", (ui, c) => Panel(ui.Canvas("dialog", sortOrder: 5)), "" },
    };

    private static Image Panel(GameObject parent) => UiScene.Rect("panel", parent, 0, 0, 1080, 1920).AddComponent<Image>();

    [Theory]
    [MemberData(nameof(Covers))]
    public void WhatLiesOverAButtonDecidesWhetherItGetsThePress(string _, Action<UiScene, GameObject> cover, string expected)
    {
        var ui = new UiScene();
        var canvas = ui.Canvas("c");
        ui.Button("b", canvas, 100, 100, 200, 200);
        cover(ui, canvas);
        ui.Tap(OnButton, OnButton);
        Assert.Equal(expected, string.Join(' ', ui.Log));
    }

    [Fact]
    public void APressOnAnIconInsideAButtonGoesToTheButton()
    {
        var ui = new UiScene();
        var b = ui.Button("b", ui.Canvas("c"), 100, 100, 200, 200);
        b.GameObject.AddComponent<Image>();
        // The icon has an image but no button of its own, so the press has to be passed up to the
        // button that contains it.
        UiScene.Rect("icon", b.GameObject, 20, 20, 100, 100).AddComponent<Image>();
        ui.Tap(OnButton, OnButton);
        Assert.Equal("b.down b.up b.click", string.Join(' ', ui.Log));
    }

    /// <summary>
    /// Notes once per frame, from a behaviour's own hook, whether that frame's press landed on UI;
    /// a missing event system counts as false.
    /// </summary>
    private sealed class PressProbe : Behaviour
    {
        public List<bool> Seen { get; } = [];
        protected internal override void OnFrame() => Seen.Add(Engine.Current.GetSystem<UiEventSystem>() is { PressOnUi: true });
    }

    [Theory]
    [InlineData(150f, 150f, true)]   // on the button
    [InlineData(500f, 150f, true)]   // on the plain panel image
    [InlineData(500f, 700f, false)]  // on the text only
    [InlineData(800f, 1500f, false)] // on the stage
    public void FrameHooksReadInTheSameFrameWhetherThePressLandedOnUi(float x, float y, bool expected)
    {
        var ui = new UiScene();
        var canvas = ui.Canvas("c");
        UiScene.Rect("panel", canvas, 0, 0, 1080, 400).AddComponent<Image>();
        ui.Button("b", canvas, 100, 100, 200, 200);
        UiScene.Rect("label", canvas, 0, 600, 1080, 200).AddComponent<Text>();
        var probe = new GameObject("probe").AddComponent<PressProbe>();
        // This frame before the press gives the first false and the held frame gives the last, so
        // just the middle value depends on the position.
        ui.Host.Step();
        ui.Host.PointerDown(x, y);
        ui.Host.Step();
        ui.Host.Step(); // held: no new press, so no longer "this frame's press"
        Assert.Equal([false, expected, false], probe.Seen);
    }

    [Fact]
    public void TheGamesOwnUiDoesNotConsumeTheStagePointer()
    {
        var ui = new UiScene();
        ui.Button("b", ui.Canvas("c"), 100, 100, 200, 200);
        ui.Host.PointerDown(OnButton.X, OnButton.Y);
        ui.Host.Step();
        Assert.True(ui.Host.Engine.Input.StagePointer.Down);
        ui.Host.PointerUp();
        ui.Host.Step();
        Assert.True(ui.Host.Engine.Input.StagePointer.Up);
    }

    /// <summary>The game's buttons on one canvas, and a full-screen modal overlay with a close button above them.</summary>
    public sealed class Overlay
    {
        /// <summary>
        /// Ui is ready here because property initializers run before the constructor body. The
        /// overlay is built active and then switched off, so a script chooses when to open it.
        /// </summary>
        public Overlay()
        {
            Ui.Button("game", Ui.Canvas("game_ui"), 100, 100, 200, 200);
            Root = Ui.Canvas("ad_overlay", sortOrder: 100);
            Root.GetComponent<Canvas>()!.Modal = true;
            Ui.Button("close", Root, 800, 100, 200, 200);
            Root.SetActive(false);
        }

        public UiScene Ui { get; } = new();
        public GameObject Root { get; }
        public Engine Engine => Ui.Host.Engine;

        /// <summary>Each frame's stage pointer and Space as the game saw them: "down", "held", "up", "space" or "-".</summary>
        public List<string> Stage { get; } = [];

        /// <summary>
        /// Adds one entry to Stage per frame, read after the host has stepped, so an expected array
        /// is as long as the number of frames stepped.
        /// </summary>
        public void Step(int frames = 1)
        {
            for (var i = 0; i < frames; i++)
            {
                Ui.Host.Step();
                var input = Engine.Input;
                var p = input.StagePointer;
                // Down and Up are asked before Held, so a frame with a press reads as "down" even
                // if the pointer also counts as held.
                var seen = p.Down ? "down" : p.Up ? "up" : p.Held ? "held" : "-";
                if (input.IsKeyHeld(Key.Space) || input.IsKeyDown(Key.Space) || input.IsKeyUp(Key.Space)) seen += "+space";
                if (input.Touches.Count > 0) seen += "+touch";
                Stage.Add(seen);
            }
        }
    }

    [Fact]
    public void AModalOverlayTakesThePointerFromEveryOtherCanvasAndFromTheStage()
    {
        var o = new Overlay();
        o.Root.SetActive(true);
        o.Ui.Host.PointerDown(OnButton.X, OnButton.Y); // over the game's button, under the overlay
        o.Step();
        o.Ui.Host.PointerUp();
        o.Step();
        o.Ui.Host.PointerDown(900, 200); // the overlay's own button still works
        o.Step();
        o.Ui.Host.PointerUp();
        o.Step();
        // The first tap, over the game's button, leaves no trace in the log; the second reaches
        // the overlay's own button, and neither shows on the stage.
        Assert.Equal("close.down close.up close.click", string.Join(' ', o.Ui.Log));
        Assert.Equal(["-", "-", "-", "-"], o.Stage);
        Assert.True(o.Engine.GetSystem<UiEventSystem>()!.ModalActive);
    }

    [Fact]
    public void SpaceAndTheSimulatedFingerAreHiddenWhileTheOverlayIsUp()
    {
        var o = new Overlay();
        o.Ui.Host.Input.PointerMakesTouch = true;
        o.Root.SetActive(true);
        o.Ui.Host.Key(Key.Space, true);
        o.Step(2);
        o.Ui.Host.Key(Key.Space, false);
        o.Step();
        Assert.Equal(["-", "-", "-"], o.Stage);
    }

    public static TheoryData<string, Action<Overlay>, string[]> Crossings => new()
    {
        {
            "held on the stage when the overlay opens, released under it",
            o =>
            {
                // The game sees "down" but no matching "up": the press is dropped when the overlay
                // opens, and closing it brings back neither "held" nor "up".
                o.Ui.Host.PointerDown(OnStage.X, OnStage.Y); o.Step();
                o.Root.SetActive(true); o.Step();
                o.Ui.Host.PointerUp(); o.Step();
                o.Root.SetActive(false); o.Step(2);
            },
            ["down", "-", "-", "-", "-"]
        },
        {
            "pressed under the overlay, released after it closed",
            o =>
            {
                o.Root.SetActive(true);
                o.Ui.Host.PointerDown(OnStage.X, OnStage.Y); o.Step();
                // The pointer is still held in these two frames, yet they read as "-": a press
                // begun under the overlay stays hidden through its release.
                o.Root.SetActive(false); o.Step(2);
                o.Ui.Host.PointerUp(); o.Step();
                o.Step();
            },
            ["-", "-", "-", "-", "-"]
        },
        {
            "Space held through the overlay's close, released after",
            o =>
            {
                o.Root.SetActive(true);
                o.Ui.Host.Key(Key.Space, true); o.Step();
                // Space is still held here and its release follows, both hidden. The fresh press
                // then shows as "down+space", because Space also presses the stage pointer.
                o.Root.SetActive(false); o.Step();
                o.Ui.Host.Key(Key.Space, false); o.Step();
                o.Ui.Host.Key(Key.Space, true); o.Step(); // a fresh press after the overlay reaches the game
            },
            ["-", "-", "-", "down+space"]
        },
        {
            "the close button's own tap never reaches the stage",
            o =>
            {
                o.Root.SetActive(true);
                o.Ui.Host.PointerDown(900, 200); o.Step();
                o.Ui.Host.PointerUp(); o.Step();
                o.Root.SetActive(false); o.Step();
            },
            ["-", "-", "-"]
        },
    };

    [Theory]
    [MemberData(nameof(Crossings))]
    public void AReleaseMadeUnderTheOverlayNeverReachesTheGameAfterItCloses(string _, Action<Overlay> script, string[] expected)
    {
        var o = new Overlay();
        script(o);
        Assert.Equal(expected, o.Stage);
    }

    [Fact]
    public void AnOverlayOpenedByAClickHidesTheRestOfThatFramesStageInput()
    {
        var o = new Overlay();
        var game = o.Engine.Find("game")!.GetComponent<Button>()!;
        // The click fires while the release frame is being processed, so the overlay opens before
        // Stage is read and the second entry is "-" instead of "up".
        game.Click.Subscribe(_ => o.Root.SetActive(true));
        o.Ui.Host.PointerDown(OnButton.X, OnButton.Y);
        o.Step();
        o.Ui.Host.PointerUp();
        o.Step();
        Assert.Equal(["down", "-"], o.Stage);
    }

    [Fact]
    public void ThePressedLookFollowsThePointerWhileHeldOverAnInteractableButton()
    {
        var ui = new UiScene();
        var b = ui.Button("b", ui.Canvas("c"), 100, 100, 200, 200);
        var seen = new List<bool>();
        void Frame() { ui.Host.Step(); seen.Add(b.IsPressed); }
        ui.Host.PointerDown(OnButton.X, OnButton.Y); Frame();
        Frame();
        ui.Host.PointerDown(800, 800); Frame();       // slid off
        ui.Host.PointerDown(OnButton.X, OnButton.Y); Frame(); // back on
        // The pointer stays down on the button through both changes, so the pressed look goes and
        // returns with Interactable, without a new press.
        b.Interactable = false; Frame();
        b.Interactable = true; Frame();
        ui.Host.PointerUp(); Frame();
        Assert.Equal([true, true, false, true, false, true, false], seen);
    }

    [Theory]
    [InlineData("{ \"type\": \"Image\" }", false, "")]
    [InlineData("{ \"type\": \"Image\", \"raycastTarget\": false }", false, "b.click")]
    [InlineData("{ \"type\": \"Text\", \"content\": \"hi\", \"bestFit\": true, \"minSize\": 20, \"maxSize\": 60, \"wrap\": false }", false, "b.click")]
    [InlineData("{ \"type\": \"Text\", \"content\": \"hi\" }", true, "")]
    public void TemplatesSetTheCaptureFields(string cover, bool modal, string expected)
    {
        // With two dollar signs, single braces are plain JSON and double ones insert values. The
        // template's canvas has sort order 10 and its panel fills it, so it lies over the button.
        using var res = new Fixtures.TempResources().Write("Prefabs/Cover.json", $$"""
            { "name": "cover", "components": [ { "type": "Canvas", "sortOrder": 10, "modal": {{(modal ? "true" : "false")}} } ],
              "children": [ { "name": "panel", "components": [
                { "type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] }, {{cover}} ] } ] }
            """);
        var ui = new UiScene(res.Root);
        ui.Button("b", ui.Canvas("c"), 100, 100, 200, 200);
        Template.Instantiate("Prefabs/Cover");
        ui.Tap(OnButton, OnButton);
        // Clicks alone are compared. In the last row a text, which would let the press through,
        // still blocks it because its canvas is modal.
        Assert.Equal(expected, string.Join(' ', ui.Log.Where(e => e.EndsWith(".click", StringComparison.Ordinal))));
    }
}
