/*
 * Gives WindowSwitches.FromEnvironment a lookup over an in-memory dictionary, so the process
 * environment stays untouched, and compares the names of all switches that came out true, so an
 * extra switch fails a case too.
 */
using Velmora.Desktop;
using Xunit;

namespace Velmora.Tests.Desktop;

/// <summary>The variables README, the CI and the start-up benchmark set still set the window's switches, through the command line.</summary>
public sealed class WindowSwitchesTests
{
    /// <summary>
    /// VELMORA_WHOLE_FRAMES has three outcomes: 1 turns on two switches, 0 only the report, and yes
    /// neither.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("VELMORA_WHOLE_FRAMES=1", "whole report")]
    [InlineData("VELMORA_WHOLE_FRAMES=0", "report")]
    [InlineData("VELMORA_WHOLE_FRAMES=yes", "")]
    [InlineData("VELMORA_SCREENSHOT_FROM_SCREEN=1 VELMORA_WINDOW_PICTURE=texture", "screen texture")]
    [InlineData("VELMORA_WINDOW_PICTURE=backbuffer VELMORA_STARTUP_TIMES=1", "startup")]
    public void EachVariableSetsItsSwitch(string variables, string expected)
    {
        // An empty string yields no entries, so every lookup returns null; a repeated name would
        // throw in ToDictionary.
        var env = variables.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(v => v.Split('=')).ToDictionary(v => v[0], v => v[1]);
        var s = WindowSwitches.FromEnvironment(name => env.GetValueOrDefault(name));
        // Expected words must follow this order, as in "screen texture".
        var on = new[] { (s.WholeFrames, "whole"), (s.ReportRedraws, "report"), (s.ScreenshotsFromScreen, "screen"), (s.PictureInTexture, "texture"), (s.PrintStartupTimes, "startup") };
        Assert.Equal(expected, string.Join(' ', on.Where(o => o.Item1).Select(o => o.Item2)));
    }
}
