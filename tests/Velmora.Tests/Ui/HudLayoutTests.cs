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
    [InlineData(1, "27m")]
    [InlineData(9, "108m")]
    [InlineData(12, "199m")]
    public void TheTurnCounterSitsOnItsBackingInsideTheFrameAndClearOfTheDistance(int turns, string distance)
    {
        TestGame.NewHost();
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
        var backing = counter.GetComponent<RectTransform>()!.Rect;
        foreach (var line in layout.Lines)
            Assert.True(line.X >= backing.X && line.X + line.Width <= backing.X + backing.Width, $"\"{layout.TextOf(line)}\" runs off its backing {backing}");

        // At the punch's peak the badge grows about its pivot, the frame's top-right corner side.
        var peak = new UiRect(backing.X + backing.Width * (1f - PunchPeak), backing.Y, backing.Width * PunchPeak, backing.Height * PunchPeak);
        Assert.True(peak.X >= 0f && peak.Y >= 0f && peak.X + peak.Width <= ReferenceFrame.Size.X && peak.Y + peak.Height <= ReferenceFrame.Size.Y,
            $"the counter at its punch's peak {peak} leaves the frame");
        foreach (var line in shown.Layout(FixedAdvanceMetrics.Instance).Lines)
        {
            var apart = line.X + line.Width <= peak.X || line.Y >= peak.Y + peak.Height || line.Y + shown.FontSize <= peak.Y;
            Assert.True(apart, $"the distance \"{distance}\" ({line.X:0}..{line.X + line.Width:0}) runs under the counter {peak}");
        }
    }
}
