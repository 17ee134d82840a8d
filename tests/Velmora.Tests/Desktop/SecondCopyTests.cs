/*
 * Starts real copies of the host on a shared temporary data folder and checks how the later one is
 * refused. Both window tests take the same path: launch a first copy, poll until it is up, launch
 * a second on the same folder, then check its exit code and standard error. The first copy must
 * still be running when the second starts, so both give it far more frames than needed and kill it
 * in the finally block. The remaining test starts no process and checks how lock holders are
 * picked out of a fixed lock list.
 */
using System.Diagnostics;
using Velmora.Desktop;
using Velmora.Desktop.Startup;
using Xunit;

namespace Velmora.Tests.Desktop;

/// <summary>
/// A second copy of the game on a data folder a running copy holds: the running copy's window comes
/// to the front, and where there is none to bring (a headless copy holds the folder), the refusal is
/// shown in a window of the game's own, first saying that the game is already running.
/// </summary>
public sealed class SecondCopyTests
{
    private static readonly Dictionary<string, string?> NoticeWanted = new() { [StandardErrorReader.Variable] = "1" };

    [WindowFact]
    public void A_second_copy_brings_the_running_copys_window_to_the_front_and_closes()
    {
        var dir = HostProcess.TempDir();
        using var first = Process.Start(HostProcess.StartInfo(HostProcess.HostDll, ["--frames", "3000", "--data-dir", dir, "--scene", "Sample"]))!;
        try
        {
            using var x = X11Windows.Open()!;
            // Waiting here ensures the second copy finds a window to bring forward; started
            // sooner, it could meet a first copy that has none yet.
            Assert.NotEmpty(WaitForWindows(x, first));

            // Were a notice shown, this copy would wait for the player to close it.
            var (code, _, error) = HostProcess.Run(TimeSpan.FromSeconds(60), NoticeWanted, "--frames", "5", "--data-dir", dir, "--scene", "Sample");

            Assert.Equal(Program.BadInput, code);
            Assert.Contains("another copy of the game is using this data folder", error, StringComparison.Ordinal);
            Assert.Contains("its window was brought to the front", error, StringComparison.Ordinal);
        }
        finally
        {
            End(first);
            Directory.Delete(dir, recursive: true);
        }
    }

    [WindowFact]
    public void With_no_window_to_bring_forward_the_refusal_shows_in_a_window_saying_the_game_is_running()
    {
        // Without xdotool nothing can press Enter, so the test returns early and passes with
        // nothing checked.
        if (!OnPath("xdotool")) return;
        var dir = HostProcess.TempDir();
        using var first = Process.Start(HostProcess.StartInfo(HostProcess.HostDll, ["--headless", "--frames", "100000000", "--data-dir", dir]))!;
        try
        {
            // The preferences file is the sign that the headless copy is at work in the folder, as
            // it has no window to wait for.
            WaitFor(() => File.Exists(Path.Combine(dir, "prefs.json")) || first.HasExited);
            var psi = HostProcess.StartInfo(HostProcess.HostDll, ["--frames", "5", "--data-dir", dir], NoticeWanted);
            using var second = Process.Start(psi)!;
            // Reading starts before the wait so a full pipe cannot block the second copy; the
            // result is complete only once that copy has exited.
            var error = second.StandardError.ReadToEndAsync();
            using var x = X11Windows.Open()!;
            var notice = WaitForWindows(x, second);
            Assert.Single(notice);
            Assert.False(second.HasExited, "the second copy closed before the player read its notice");

            // The player presses Enter (or OK): the copy closes.
            using (var key = Process.Start("xdotool", ["key", "--window", notice[0].ToString(System.Globalization.CultureInfo.InvariantCulture), "Return"])) key.WaitForExit();
            Assert.True(second.WaitForExit(TimeSpan.FromSeconds(20)), "the notice did not close on Enter");
            Assert.Equal(Program.BadInput, second.ExitCode);
            Assert.Contains("another copy of the game is using this data folder", error.Result, StringComparison.Ordinal);
        }
        finally
        {
            End(first);
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void The_holders_of_a_folder_lock_are_read_from_the_kernels_list()
    {
        const string locks = """
            1: FLOCK  ADVISORY  WRITE 4711 fe:00:11759502 0 EOF
            2: POSIX  ADVISORY  WRITE 17 fe:00:5447765 0 EOF
            3: FLOCK  ADVISORY  READ 23 fe:00:5447765 0 EOF
            3: -> FLOCK  ADVISORY  WRITE 99 fe:00:11759502 0 EOF
            4: FLOCK  ADVISORY  WRITE 815 08:02:131077 0 EOF
            """;
        // Only granted FLOCK WRITE entries count: 17 is POSIX, 23 is a READ and 99, after the
        // arrow, is still waiting. No folder is passed in, so 4711 and 815 both come back although
        // their locks are on different files.
        Assert.Equal([4711, 815], FolderHolders.FlockHolders(locks));
    }

    /// <summary>
    /// Gives an empty list if the process exits or a minute passes first, so callers must assert on
    /// the count.
    /// </summary>
    private static List<nuint> WaitForWindows(X11Windows x, Process process)
    {
        var windows = new List<nuint>();
        WaitFor(() => (windows = x.OfProcess(process.Id)).Count > 0 || process.HasExited);
        return windows;
    }

    /// <summary>
    /// Running out of time throws nothing; the caller's next assertion has to notice.
    /// </summary>
    private static void WaitFor(Func<bool> done)
    {
        for (var waited = Stopwatch.StartNew(); !done() && waited.Elapsed < TimeSpan.FromSeconds(60);) Thread.Sleep(100);
    }

    /// <summary>
    /// Kill does not wait for the process to end, so WaitForExit must follow before the caller
    /// deletes the folder.
    /// </summary>
    private static void End(Process process)
    {
        if (!process.HasExited) process.Kill();
        process.WaitForExit();
    }

    private static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, program)));
}
