/*
 * Feeds lines to a RefusalNotice one at a time and checks the text it then gives, both for which
 * lines it keeps and for how many.
 */
using Velmora.Desktop.Windows;
using Xunit;

namespace Velmora.Tests.Desktop;

/// <summary>The message box of a refusal shows why the game stopped, not the log's ordinary lines.</summary>
public sealed class RefusalNoticeTests
{
    /// <summary>
    /// Lines that begin with "velmora:" or "error:" are shown unchanged, while warnings and
    /// ordinary lines are dropped. The last row has nothing to keep, so a fixed sentence pointing
    /// to the log stands in.
    /// </summary>
    [Theory]
    [InlineData(new[] { "loading MainScene", "velmora: data folder C:\\x cannot be written (denied)" }, "velmora: data folder C:\\x cannot be written (denied)")]
    [InlineData(new[] { "warning: slow frame", "error: the data folder is in use by another copy of the game (C:\\v)", "bye" }, "error: the data folder is in use by another copy of the game (C:\\v)")]
    [InlineData(new[] { "starting", "warning: nothing to say" }, "Velmora could not start. Its log in the data folder says why.")]
    public void ARefusalShowsTheHostsMessagesAndTheLogsFaults(string[] lines, string expected)
    {
        var notice = new RefusalNotice();
        foreach (var line in lines) notice.Add(line);

        Assert.Equal(expected, notice.Text());
    }

    [Fact]
    public void AFloodOfFaultsKeepsTheLastOnes()
    {
        var notice = new RefusalNotice();
        // Numbered so that the last line shown tells which end was dropped: it must be fault 19,
        // with the count held to MaxLines.
        for (var i = 0; i < 20; i++) notice.Add($"error: fault {i}");

        var shown = notice.Text().Split(Environment.NewLine);
        Assert.Equal(RefusalNotice.MaxLines, shown.Length);
        Assert.Equal("error: fault 19", shown[^1]);
    }
}
