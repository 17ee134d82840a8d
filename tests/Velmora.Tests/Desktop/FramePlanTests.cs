using System.Diagnostics;
using Velmora.Desktop.Rendering;
using Velmora.Platform.Render;
using Xunit;

namespace Velmora.Tests.Desktop;

/// <summary>
/// The window's frame plan, frame after frame, with no window: what each frame draws of the scene and
/// of the window and how it is shown, as the view moves and holds still, labels change, the window is
/// resized (by the player, or by the X server before the window library hears of it), refocused or
/// left alone. Each frame's outcome reads as three letters: the scene (None, Whole, Backdrop, Part,
/// Kept), the window (Splash, Whole, Box, Nothing) and the showing (s: swapped; t: the kept texture
/// copied in and swapped; C, c, -: the back buffer's whole window, changed box or nothing shown
/// without a swap).
/// </summary>
public sealed class FramePlanTests
{
    private static readonly PixelSize Window = new(540, 960);
    private static readonly AntiAliasing Filtered = AntiAliasing.Filtered;

    // A figure breathing on the slope, in the scene's picture at scale 1; a label's box in the window.
    private static readonly ScreenBox Figure = new(200, 500, 240, 580);
    private static readonly ScreenBox Label = new(20, 40, 220, 90);

    private sealed class Frames(FramePlanner planner, float scale = 1f)
    {
        private PathState state = PathState.Start;
        private long now = Stopwatch.Frequency * 100;
        private PixelSize window = Window;

        public List<FramePlan> Plans { get; } = [];

        public string Play(string words) => string.Join(' ', words.Split(' ').Select(Frame));

        private string Frame(string word)
        {
            // A frame every sixtieth of a second; "late" comes after a second's wait.
            now += word == "late" ? Stopwatch.Frequency : Stopwatch.Frequency / 60;
            var drawable = window;
            switch (word)
            {
                case "resize": window = drawable = new PixelSize(600, 960); break;
                case "widen": window = drawable = new PixelSize(window.Width + 1, window.Height); break;
                // The X server has the window at its new size already; the window library hears of it with the next events.
                case "xresize": drawable = new PixelSize(600, 960); break;
            }
            var scene = word switch
            {
                "run" => SceneRedraw.All,
                "breathe" => new SceneRedraw(false, Scaled(Figure)),
                "still" => new SceneRedraw(true, ScreenBox.Empty),
                _ => SceneRedraw.Nothing,
            };
            var facts = new FrameFacts(word == "splash", word != "nocam", window, drawable, scale, Filtered,
                scene, word == "label" ? Label : ScreenBox.Empty, word == "focus", now);
            (var plan, state) = planner.Plan(facts, state);
            Plans.Add(plan);
            return Code(plan);
        }

        private ScreenBox Scaled(ScreenBox b) => new(b.MinX * scale, b.MinY * scale, b.MaxX * scale, b.MaxY * scale);

        private string Code(in FramePlan plan)
        {
            var shown = plan.Show switch
            {
                ShowStep.Swap => "s",
                ShowStep.CopyPictureAndSwap => "t",
                _ => plan.ShownBox.IsEmpty ? "-" : plan.ShownBox == PixelBox.Whole(window) ? "C" : "c",
            };
            return $"{plan.Scene.ToString()[0]}{plan.Window.ToString()[0]}{shown}";
        }
    }

    [Theory]
    // The splash, then the top screen: drawn whole, its backdrop made, then kept and shown box by box.
    [InlineData("splash idle idle idle breathe idle", "KSs WWs BWs KBC PBc KN-")]
    // A run draws every frame whole and swaps; once it stops, a new backdrop, then the kept picture again.
    [InlineData("idle idle idle run run still idle breathe", "WWs BWs KBC WWs WWs BWs KBC PBc")]
    // A label that changes alone is drawn again in its box.
    [InlineData("idle idle idle label idle label", "WWs BWs KBC KBc KN- KBc")]
    // The X server resized the window before the window library heard of it: the back buffer may be
    // new and empty, so the whole window is drawn and swapped, never a box copied past its edge.
    [InlineData("idle idle idle xresize resize idle idle", "WWs BWs KBC KBs WWs BWs KBC")]
    // Refocused, or after half a second, the whole window is shown again for a screen that lost it.
    [InlineData("idle idle idle idle focus idle", "WWs BWs KBC KN- KNC KN-")]
    [InlineData("idle idle idle idle late idle", "WWs BWs KBC KN- KNC KN-")]
    [InlineData("idle idle focus idle", "WWs BWs KBC KN-")]
    // No camera: the window is cleared under the interface, whole.
    [InlineData("nocam nocam idle", "NWs NWs WWs")]
    public void EachFramesPlanFollowsFromWhatChangedAndWhatTheBuffersHold(string frames, string expected)
    {
        Assert.Equal(expected, new Frames(new FramePlanner(InBackBuffer: true)).Play(frames));
    }

    [Theory]
    // Without the copy of a box, the picture is kept in a texture, copied in whole and swapped each frame.
    [InlineData("splash idle idle idle breathe idle xresize", "KSs WWs BWs KBt PBt KNt KNt")]
    public void APictureKeptInATextureIsCopiedWholeAndSwappedEachFrame(string frames, string expected)
    {
        Assert.Equal(expected, new Frames(new FramePlanner(InBackBuffer: false)).Play(frames));
    }

    [Fact]
    public void AWindowOneColumnWiderWhoseScenePictureKeepsItsSizeIsSwappedBeforeAnyBoxIsCopied()
    {
        // At half scale 540 and 541 columns both make a 270-pixel picture: only the window's own size changed.
        Assert.Equal("WWs BWs KBC KBs KBC KN-", new Frames(new FramePlanner(InBackBuffer: true), scale: 0.5f).Play("idle idle idle widen idle idle"));
    }

    [Theory]
    // Where the window system says when the screen lost the picture, it is shown whole then, and only then.
    [InlineData("idle idle idle idle late focus idle", "WWs BWs KBC KN- KN- KNC KN-")]
    public void WhereExposuresAreHeardTheWholeWindowIsShownOnlyWhenOneCame(string frames, string expected)
    {
        Assert.Equal(expected, new Frames(new FramePlanner(InBackBuffer: true, HearsExposures: true)).Play(frames));
    }

    [Fact]
    public void WholeFramesDrawEverythingEveryFrame()
    {
        Assert.Equal("WWs WWs WWs WWs", new Frames(new FramePlanner(InBackBuffer: true, WholeFrames: true)).Play("idle idle breathe label"));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void APartOfTheSceneRedrawnReachesTheWindowScaledWithTheFiltersReachAroundIt(float scale)
    {
        var frames = new Frames(new FramePlanner(InBackBuffer: true), scale);
        frames.Play("idle idle idle breathe");
        var plan = frames.Plans[^1];
        Assert.Equal((SceneStep.Part, WindowStep.Box), (plan.Scene, plan.Window));
        // The part is the figure's box in the picture's pixels; the window's box holds it, the filter's reach and the stretch's pixel around it.
        Assert.Equal(new PixelBox((int)(200 * scale), (int)(500 * scale), (int)(40 * scale), (int)(80 * scale)), plan.ScenePart);
        var reach = (FramePlanner.FilterReach + 1) / scale;
        var box = plan.WindowBox;
        Assert.True(box.X <= 200 - reach && box.Y <= 500 - reach && box.X + box.Width >= 240 + reach && box.Y + box.Height >= 580 + reach, $"{box}");
        Assert.True(box.Width < 40 + 2 * reach + 6, $"{box} is no larger than it needs to be");
    }

    [Fact]
    public void ASceneDrawnWholeCountsForTheRenderScaleAndAPartOrTheSplashDoesNot()
    {
        var frames = new Frames(new FramePlanner(InBackBuffer: true));
        frames.Play("splash nocam idle idle idle breathe run");
        Assert.Equal([false, true, true, true, false, false, true], frames.Plans.Select(p => p.WholeScene));
    }
}
