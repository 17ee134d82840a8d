using System.Globalization;
using Velmora.Platform.Core;
using Velmora.Platform.Ui;
using Velmora.Tests.Fixtures;
using Xunit;

namespace Velmora.Tests.Ui;

/// <summary>
/// The turn counter reads over any scenery: its text sits on its own backing, whole at its set size
/// for any count a flight can reach, inside the layout frame even at its punch's peak, and clear of
/// the distance beside it.
/// </summary>
public sealed class HudLayoutTests
{
    // The punch swings the scale out by up to this much.
    private const float PunchPeak = 1.2f;

    [Theory]
    [InlineData(1, "27m", false)]
    [InlineData(9, "108m", false)]
    [InlineData(12, "199m", false)]
    [InlineData(1, "27m", true)]
    [InlineData(12, "199m", true)]
    public void TheTurnCounterSitsOnItsBackingInsideTheFrameAndClearOfTheDistance(int turns, string distance, bool landscape)
    {
        var host = TestGame.NewHost();
        host.Input.ScreenSize = landscape ? new System.Numerics.Vector2(1280, 720) : new System.Numerics.Vector2(540, 960);
        var hud = Template.Instantiate("Prefabs/Run/Hud");
        var counter = hud.Transform.Find("SpinCountText")!.GameObject;
        counter.SetActive(true);
        Assert.NotNull(counter.GetComponent<Image>());
        var text = counter.GetComponent<Text>()!;
        text.Content = "x" + turns.ToString(CultureInfo.InvariantCulture) + "!";
        var shown = hud.Transform.Find("currentDistance")!.GameObject.GetComponent<Text>()!;
        shown.Content = distance;

        var layout = text.Layout(FixedAdvanceMetrics.Instance);
        Assert.Equal(text.FontSize, layout.FontSize, 3);
        var rect = counter.GetComponent<RectTransform>()!;
        var backing = rect.Rect;
        foreach (var line in layout.Lines)
            Assert.True(line.X >= backing.X && line.X + line.Width <= backing.X + backing.Width, $"\"{layout.TextOf(line)}\" runs off its backing {backing}");

        // At the punch's peak the badge grows about its pivot (y up in the pivot, down on the screen).
        var pivot = new System.Numerics.Vector2(backing.X + backing.Width * rect.Pivot.X, backing.Y + backing.Height * (1f - rect.Pivot.Y));
        var peak = new UiRect(pivot.X - (pivot.X - backing.X) * PunchPeak, pivot.Y - (pivot.Y - backing.Y) * PunchPeak, backing.Width * PunchPeak, backing.Height * PunchPeak);
        Assert.True(peak.X >= 0f && peak.Y >= 0f && peak.X + peak.Width <= ReferenceFrame.Size.X && peak.Y + peak.Height <= ReferenceFrame.Size.Y,
            $"the counter at its punch's peak {peak} leaves the frame");
        foreach (var line in shown.Layout(FixedAdvanceMetrics.Instance).Lines)
        {
            var apart = line.X + line.Width <= peak.X || line.X >= peak.X + peak.Width || line.Y >= peak.Y + peak.Height || line.Y + shown.FontSize <= peak.Y;
            Assert.True(apart, $"the distance \"{distance}\" ({line.X:0}..{line.X + line.Width:0}) runs under the counter {peak}");
        }
    }
}
