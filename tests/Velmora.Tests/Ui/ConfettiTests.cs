using System.Numerics;
using Velmora.Dialogs;
using Velmora.Platform.Ui;
using Xunit;

namespace Velmora.Tests.Ui;

/// <summary>Confetti falls over the whole window: on a window of another shape than the layout, over the bars beside it too.</summary>
public sealed class ConfettiTests
{
    [Theory]
    [InlineData(1500, 1600)] // portrait, bars left and right
    [InlineData(2560, 1080)] // ultra-wide landscape, bars left and right
    [InlineData(1080, 1920)] // the frame's own shape: no bars
    public void ThePiecesSpreadAcrossTheWholeWindowBarsIncluded(int w, int h)
    {
        var ui = new UiScene();
        var screen = new Vector2(w, h);
        ui.Host.Input.ScreenSize = screen;
        var shower = UiScene.Rect("confetti", ui.Canvas("dialog"), 0, 0, ReferenceFrame.Width, ReferenceFrame.Height);
        var confetti = shower.AddComponent<Confetti>();
        ui.Host.Step();

        var window = ReferenceFrame.Visible(screen);
        var xs = shower.Transform.Children.Select(c => c.GameObject.GetComponent<RectTransform>()!.AnchoredPosition.X).ToList();
        Assert.Equal(confetti.Falling, xs.Count);
        // Each strip of the window a tenth of its width gets pieces; none falls outside it.
        for (var strip = 0; strip < 10; strip++)
        {
            var (from, to) = (window.X + window.Width * strip / 10f, window.X + window.Width * (strip + 1) / 10f);
            Assert.Contains(xs, x => x >= from && x < to);
        }
        Assert.All(xs, x => Assert.InRange(x, window.X, window.X + window.Width));
        // As many pieces for each frame's width of window.
        Assert.True(xs.Count >= confetti.Count * window.Width / ReferenceFrame.Width - 1, $"{xs.Count} pieces over {window.Width:0} px");
    }
}
