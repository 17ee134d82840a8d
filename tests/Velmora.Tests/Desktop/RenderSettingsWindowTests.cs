/*
 * Starts the real host for three frames with different command lines and looks in its printed
 * output for the settings it reports. The attribute defined here turns such runs into skipped
 * tests where no display exists.
 */
using Xunit;

namespace Velmora.Tests.Desktop;

/// <summary>A table of window runs: skipped when there is no display.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    /// <summary>
    /// Skip is set while the attribute is being built, so xUnit passes over the whole theory and no
    /// row starts a process. An empty DISPLAY counts as unset.
    /// </summary>
    public WindowTheoryAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) Skip = "no display (DISPLAY is unset)";
    }
}

/// <summary>
/// A scale given on the command line wins over the pin at 1.00 that fixed frame time brings, as the
/// row with both shows.
/// </summary>
public sealed class RenderSettingsWindowTests
{
    // What the window says it chose, from the command line: the quality on this renderer, and whether the scale adapts.
    [WindowTheory]
    [InlineData("", "render scale adaptive")]
    [InlineData("--fixed-frame-time", "render scale pinned at 1.00")]
    [InlineData("--screenshot shot.png", "render scale pinned at 1.00")]
    [InlineData("--script script.txt", "render scale pinned at 1.00")]
    [InlineData("--render-scale 0.75", "render scale pinned at 0.75")]
    [InlineData("--render-scale 0.75 --fixed-frame-time", "render scale pinned at 0.75")]
    [InlineData("--quality high", "High quality: 4x multisampling")]
    [InlineData("--quality low", "Low quality: edge filter")]
    public void TheWindowPinsTheScaleForRepeatablePicturesAndAppliesTheQuality(string args, string expected)
    {
        var dir = HostProcess.TempDir();
        // Written for each row, though only the row with --script names it.
        File.WriteAllText(Path.Combine(dir, "script.txt"), "2 down 540 800\n3 up\n");
        // File names in a row are moved into the temporary folder, while options and numbers pass
        // unchanged. An empty row adds no arguments.
        var extra = args.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(a => a.EndsWith(".png", StringComparison.Ordinal) || a.EndsWith(".txt", StringComparison.Ordinal) ? Path.Combine(dir, a) : a);
        var (code, output, error) = HostProcess.Run(TimeSpan.FromSeconds(90), ["--frames", "3", "--data-dir", Path.Combine(dir, "data"), "--scene", "Sample", .. extra]);
        Assert.True(code == 0, error);
        // Both streams are searched, so the test does not depend on which one carries the message.
        Assert.Contains(expected, output + error, StringComparison.Ordinal);
    }
}
