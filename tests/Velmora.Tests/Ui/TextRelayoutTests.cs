/*
 * Checks when a Text reuses its layout and when it builds a new one, read from Builds on the
 * layout returned. Nesting makes a chain of canvas, panel, card and label and lays the label out
 * once, so both tests start from a count of one. Each theory row is an action run on its own new
 * Nesting. Rows in Changes must bring the count to two and give the same result as FreshTwin, a
 * new label set up alike, while rows in NonChanges must leave it at one.
 */
using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Ui;
using Xunit;

namespace Velmora.Tests.Ui;

/// <summary>A label lays itself out again exactly when something it is laid out from changes.</summary>
public sealed class TextRelayoutTests
{
    /// <summary>Metrics of a wider font than the fixed-advance one.</summary>
    private sealed class WideMetrics : IFontMetrics
    {
        /// <summary>
        /// Text is half as wide again as with the fixed-advance metrics: a run measuring 400
        /// measures 600 here, the full width of the card.
        /// </summary>
        public float Measure(ReadOnlySpan<char> text, float size, bool bold) => FixedAdvanceMetrics.Instance.Measure(text, size, bold) * 1.5f;
        public float LineHeight(float size, bool bold) => size * 1.1f;
        public float CapHeight(float size, bool bold) => size * 0.7f;
    }

    /// <summary>A label stretched over a card inset in a panel on a canvas, laid out once.</summary>
    public sealed class Nesting
    {
        public Nesting()
        {
            Ui = new UiScene();
            Panel = UiScene.Rect("panel", Ui.Canvas("c"), 100, 100, 800, 600);
            Card = Stretched("card", Panel);
            // On a rectangle stretched over its parent, SizeDelta is added to the parent's size:
            // 800 by 600 with (-200, -100) gives a card, and so a label, of 600 by 500.
            Card.GetComponent<RectTransform>()!.SizeDelta = CardInset;
            Label = Stretched("label", Card).AddComponent<Text>();
            Label.Content = "Tap to start the jump and hold";
            // This is the build both tests count from, so the parents and the content have to be
            // in place before it.
            Label.Layout(Metrics);
        }

        public static readonly Vector2 CardInset = new(-200, -100);

        public UiScene Ui { get; }
        public GameObject Panel { get; }
        public GameObject Card { get; }
        public Text Label { get; }
        /// <summary>
        /// The initialiser runs before the constructor's body, which already lays out with these
        /// metrics. The tests hand the current value to Layout, so a replacement counts from the
        /// next call.
        /// </summary>
        public IFontMetrics Metrics { get; set; } = FixedAdvanceMetrics.Instance;

        public static GameObject Stretched(string name, GameObject parent)
        {
            var o = new GameObject(name);
            o.Transform.SetParent(parent.Transform, keepWorld: false);
            var r = o.AddComponent<RectTransform>();
            (r.AnchorMin, r.AnchorMax, r.SizeDelta) = (Vector2.Zero, Vector2.One, Vector2.Zero);
            return o;
        }

        /// <summary>A label never laid out before, where the first one is now and set as it is now.</summary>
        public TextLayout FreshTwin()
        {
            // The twin goes under the label's current parent, so it follows a row that has moved
            // the label elsewhere.
            var twin = Stretched("twin", Label.Transform.Parent!.GameObject);
            var (mine, its) = (Label.GameObject.GetComponent<RectTransform>()!, twin.GetComponent<RectTransform>()!);
            (its.AnchorMin, its.AnchorMax, its.Pivot, its.AnchoredPosition, its.SizeDelta) = (mine.AnchorMin, mine.AnchorMax, mine.Pivot, mine.AnchoredPosition, mine.SizeDelta);
            twin.Transform.LocalScale = Label.Transform.LocalScale;
            // A setting that affects layout has to be copied here, or a row changing it would
            // compare against a twin still at the default. Color is not copied, as it does not
            // affect the lines.
            var t = twin.AddComponent<Text>();
            (t.Content, t.FontSize, t.Alignment, t.Bold, t.LineSpacing, t.Wrap, t.BestFit, t.MinSize, t.MaxSize) =
                (Label.Content, Label.FontSize, Label.Alignment, Label.Bold, Label.LineSpacing, Label.Wrap, Label.BestFit, Label.MinSize, Label.MaxSize);
            return t.Layout(Metrics);
        }
    }

    /// <summary>
    /// Turns a layout into a string that later layouts cannot alter. It needs at least one line,
    /// and differences lost in rounding to two decimals go unseen in the font size and the first
    /// line's figures.
    /// </summary>
    private static string Shape(TextLayout l) =>
        $"{l.ToString().Replace('\n', '|')} at {l.FontSize:0.##} px in {l.Box}; first line {l.Lines[0].X:0.##},{l.Lines[0].Y:0.##} {l.Lines[0].Width:0.##} wide";

    public static TheoryData<string, Action<Nesting>> Changes => new()
    {
        { "an ancestor's scale punched", s => s.Panel.Transform.LocalScale = new Vector3(1.2f, 1.2f, 1f) },
        { "the parent's rectangle resized", s => s.Card.GetComponent<RectTransform>()!.SizeDelta = new Vector2(-500, 0) },
        { "an ancestor's rectangle moved", s => s.Panel.GetComponent<RectTransform>()!.AnchoredPosition += new Vector2(40, -30) },
        { "the label's own scale", s => s.Label.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f) },
        { "moved under another parent", s => s.Label.Transform.SetParent(s.Panel.Transform, keepWorld: false) },
        {
            "a rectangle put between the label and its parent", s =>
            {
                // The inset is 300 narrower than the card, so the label shrinks from 600 to 300
                // wide although its own rectangle is not edited.
                var inset = Nesting.Stretched("inset", s.Card);
                inset.GetComponent<RectTransform>()!.SizeDelta = new Vector2(-300, 0);
                s.Label.Transform.SetParent(inset.Transform, keepWorld: false);
            }
        },
        { "the font metrics changed", s => s.Metrics = new WideMetrics() },
        { "its content", s => s.Label.Content = "Hold" },
        { "its font size", s => s.Label.FontSize = 30 },
        { "wrapping turned off", s => s.Label.Wrap = false },
        { "its alignment", s => s.Label.Alignment = TextAlignment.LowerRight },
        { "best fit turned on", s => (s.Label.BestFit, s.Label.MaxSize) = (true, 120) },
        { "its line spacing", s => s.Label.LineSpacing = 2f },
        { "bold", s => s.Label.Bold = true },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AChangeItIsLaidOutFromLaysItOutAgainAsAFreshLabelWouldBe(string what, Action<Nesting> change)
    {
        var stack = new Nesting();
        // Nothing has changed since the constructor, so this call must reuse its build; otherwise
        // the count checked below would be 3.
        var before = Shape(stack.Label.Layout(stack.Metrics));

        change(stack);
        var after = stack.Label.Layout(stack.Metrics);

        Assert.True(after.Builds == 2, $"{what}: laid out {after.Builds} times");
        Assert.Equal(Shape(stack.FreshTwin()), Shape(after));
        // Keeps the row meaningful: a change that left the result as it was would prove nothing
        // about laying out again.
        Assert.NotEqual(before, Shape(after));
    }

    /// <summary>
    /// Setting an equal value must not count as a change. The content row joins its string at run
    /// time, so equality has to go by characters, not by reference. The size row relies on 48 being
    /// the size a new Text starts with, since Nesting sets none.
    /// </summary>
    public static TheoryData<string, Action<Nesting>> NonChanges => new()
    {
        { "the same words set again", s => s.Label.Content = string.Concat("Tap to start ", "the jump and hold") },
        { "the same size set again", s => s.Label.FontSize = 48 },
        { "the colour, which is only drawn", s => s.Label.Color = Color.White },
        { "the same rectangle set again", s => s.Card.GetComponent<RectTransform>()!.SizeDelta = Nesting.CardInset },
        { "frames pass", s => s.Ui.Host.Step(10) },
        { "the window resized: the layout is made in the reference frame", s =>
            {
                // Two thirds of the 1080 by 1920 reference frame in both directions; the step
                // after it lets a frame run at the new size.
                s.Ui.Host.Engine.Input.ScreenSize = new Vector2(720, 1280);
                s.Ui.Host.Step();
            }
        },
    };

    [Theory]
    [MemberData(nameof(NonChanges))]
    public void WhatALabelIsNotLaidOutFromLeavesItsLinesAlone(string what, Action<Nesting> change)
    {
        var stack = new Nesting();

        change(stack);

        Assert.True(stack.Label.Layout(stack.Metrics).Builds == 1, $"{what}: laid out again");
    }
}
