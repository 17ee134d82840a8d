/*
 * Builds refusal notices in memory and compares their text, then checks which standard error
 * targets count as being read by someone. Each notice test makes its own RefusalNotice, feeds it
 * through Refuse and reads the result from Text, so no state passes between tests. The Linux check
 * passes target strings straight in and opens no stream.
 */
using Velmora.Desktop.Startup;
using Xunit;

namespace Velmora.Tests.Desktop;

/// <summary>The notice of a refusal tells a player with no console what happens now, why, and where the log is.</summary>
public sealed class RefusalNoticeTests
{
    private static readonly string NewLine = Environment.NewLine;

    [Fact]
    public void The_first_refusal_names_what_happens_then_the_messages_then_the_log()
    {
        var notice = new RefusalNotice { LogPath = "/home/p/.local/share/velmora/velmora.log" };
        notice.Refuse(RefusalNotice.AlreadyRunning, "another copy of the game is using this data folder (/home/p/.local/share/velmora)");
        // The second reason differs from the first on purpose: its message joins the list, but the
        // headline stays that of the first refusal.
        notice.Refuse(RefusalNotice.CouldNotStart, "a later line");

        Assert.True(notice.Refused);
        Assert.Equal(string.Join(NewLine,
            "Velmora is already running, so this copy will close.",
            "",
            "another copy of the game is using this data folder (/home/p/.local/share/velmora)",
            "a later line",
            "",
            "The log: /home/p/.local/share/velmora/velmora.log"), notice.Text());
    }

    [Fact]
    public void Without_a_log_it_says_none_was_written_and_a_flood_keeps_the_last_lines()
    {
        var notice = new RefusalNotice();
        Assert.False(notice.Refused);
        // Twenty messages test the limit only while MaxLines is below 20; with a larger MaxLines
        // the length check below fails.
        for (var i = 0; i < 20; i++) notice.Refuse(RefusalNotice.CouldNotStart, $"fault {i}");

        var shown = notice.Text().Split(NewLine);
        Assert.Equal(RefusalNotice.CouldNotStart, shown[0]);
        // The four extra lines are the headline, the blank after it, the blank after the messages
        // and the log line, so the newest message is third from the end.
        Assert.Equal(RefusalNotice.MaxLines + 4, shown.Length);
        Assert.Equal("fault 19", shown[^3]);
        Assert.Equal("No log file was written.", shown[^1]);
    }

    /// <summary>
    /// The null device is a path like the log file and the terminals, so a leading slash alone
    /// cannot decide; a missing target counts as unread.
    /// </summary>
    [Theory]
    [InlineData("pipe:[4711]", true)]
    [InlineData("/tmp/run/log.txt", true)]
    [InlineData("/dev/pts/3", true)]
    [InlineData("/dev/tty1", true)]
    [InlineData("socket:[991]", false)]
    [InlineData("/dev/null", false)]
    [InlineData(null, false)]
    public void On_Linux_a_pipe_file_or_terminal_is_read_and_the_desktops_journal_or_null_device_is_not(string? target, bool read) =>
        Assert.Equal(read, StandardErrorReader.ReadOnLinux(target));
}
