using System.Diagnostics;
using System.Text.Json.Nodes;
using Velmora.Platform.Storage;
using Velmora.Tests.Fixtures;
using Xunit;

namespace Velmora.Tests.Desktop;

/// <summary>
/// Every way a session is ended from outside is a quit: a signal, or the display going away. The
/// pause is stored (so the next launch pays the time away), the save is on the disk, the state dump
/// is written, and the exit code says how it ended.
/// </summary>
public sealed class LeavingTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(90);

    /// <summary>The pause time the data folder's save holds, read as a new launch would.</summary>
    internal static string StoredPause(string dataDir)
    {
        TestGame.NewHost();
        try
        {
            Preferences.Use(PreferenceFile.Open(Path.Combine(dataDir, Preferences.FileName)));
            return EncryptedPrefs.LoadString("PAUSE_TIME", "");
        }
        finally
        {
            TestGame.NewHost();
        }
    }

    /// <summary>Waits until the game has loaded its player (the first save is on the disk), then a little longer.</summary>
    internal static void WaitUntilPlaying(Process p, string dataDir)
    {
        var clock = Stopwatch.StartNew();
        while (!File.Exists(Path.Combine(dataDir, Preferences.FileName)))
        {
            if (p.HasExited) throw new Xunit.Sdk.XunitException($"the game ended with code {p.ExitCode} before it saved anything");
            if (clock.Elapsed > Limit) throw new TimeoutException("the game never saved its first state");
            Thread.Sleep(20);
        }
        Thread.Sleep(400);
    }

    internal static void Send(int pid, string signal)
    {
        using var kill = Process.Start("kill", ["-" + signal, pid.ToString(System.Globalization.CultureInfo.InvariantCulture)])!;
        kill.WaitForExit();
    }

    [Theory]
    [SignalData("TERM")]
    [SignalData("INT")]
    [SignalData("HUP")]
    public async Task A_signal_ends_the_session_as_closing_does_pause_stored_dump_written_exit_code_0(string signal)
    {
        var dir = HostProcess.TempDir();
        var dump = Path.Combine(dir, "state.json");
        using var p = Process.Start(HostProcess.StartInfo(HostProcess.HostDll, ["--headless", "--seed", "3", "--data-dir", dir, "--dump-state", dump]))!;
        var error = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        WaitUntilPlaying(p, dir);

        Send(p.Id, signal);
        if (!p.WaitForExit(Limit))
        {
            // A headless session without --frames never ends by itself: leave no such process behind.
            p.Kill();
            Assert.Fail("the game did not end after the signal");
        }
        var errors = await error;
        Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}: {errors}");
        Assert.Equal("MainScene", (string?)JsonNode.Parse(File.ReadAllText(dump))!["scene"]);
        Assert.NotEqual("", StoredPause(dir));
        Assert.Contains($"SIG{signal} received", errors, StringComparison.Ordinal);
    }

    [Theory]
    [SignalData("TERM")]
    public Task A_signal_before_the_session_starts_quits_it_as_soon_as_it_starts(string signal) => SignalDuringStart(signal, startGoesOn: true);

    [Theory]
    [SignalData("TERM")]
    public Task A_signal_during_a_start_that_never_reaches_its_session_ends_the_process_soon(string signal) => SignalDuringStart(signal, startGoesOn: false);

    private static async Task SignalDuringStart(string signal, bool startGoesOn)
    {
        var dir = HostProcess.TempDir();
        var dump = Path.Combine(dir, "state.json");
        // The start waits on a script read from a pipe: a signal that comes then comes before the session.
        var script = Path.Combine(dir, "script.fifo");
        Storage.PlantedLinkTests.Fifo(script);
        using var p = Process.Start(HostProcess.StartInfo(HostProcess.HostDll, ["--headless", "--data-dir", dir, "--dump-state", dump, "--script", script]))!;
        var error = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        // The log is opened just before the script is read.
        var clock = Stopwatch.StartNew();
        while (!File.Exists(Path.Combine(dir, Velmora.Desktop.LogSinks.FileName)) && clock.Elapsed < Limit) Thread.Sleep(20);
        Thread.Sleep(300);

        Send(p.Id, signal);
        // Opening a pipe to write waits for its reader: off the test's thread, and let go below whatever the game did.
        var write = startGoesOn ? Task.Run(() => File.WriteAllText(script, "100000 quit\n")) : Task.CompletedTask;
        var ended = p.WaitForExit(Limit);
        if (!ended) p.Kill();
        if (!write.IsCompleted) File.ReadAllText(script);
        await write;
        Assert.True(ended, "the game did not end after the signal");
        var errors = await error;
        if (startGoesOn)
        {
            // The session ran, quit at once, and ended as a quit does.
            Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}: {errors}");
            Assert.True(File.Exists(dump), errors);
            Assert.NotEqual("", StoredPause(dir));
            Assert.Contains($"SIG{signal} received", errors, StringComparison.Ordinal);
        }
        else
        {
            // A start that never gets to its session does not keep the signal waiting for ever.
            Assert.Equal(128 + 15, p.ExitCode);
            Assert.False(File.Exists(dump));
        }
    }

    [WindowFact]
    public async Task A_lost_display_stores_the_pause_writes_the_dump_and_exits_with_code_3()
    {
        var display = FreeDisplay();
        using var xvfb = Process.Start(new ProcessStartInfo("Xvfb", [display, "-screen", "0", "800x1000x24", "-nolisten", "tcp"]) { RedirectStandardError = true, RedirectStandardOutput = true })!;
        try
        {
            var socket = "/tmp/.X11-unix/X" + display[1..];
            for (var i = 0; i < 200 && !File.Exists(socket); i++) Thread.Sleep(25);
            var dir = HostProcess.TempDir();
            var dump = Path.Combine(dir, "state.json");
            var env = new Dictionary<string, string?> { ["DISPLAY"] = display };
            using var p = Process.Start(HostProcess.StartInfo(HostProcess.HostDll, ["--seed", "3", "--data-dir", dir, "--dump-state", dump], env))!;
            var error = p.StandardError.ReadToEndAsync();
            _ = p.StandardOutput.ReadToEndAsync();
            WaitUntilPlaying(p, dir);
            Thread.Sleep(1000);

            xvfb.Kill();
            Assert.True(p.WaitForExit(Limit), "the game did not end after its display went away");
            var errors = await error;
            Assert.True(p.ExitCode == Velmora.Desktop.Program.DisplayLost, $"exit code {p.ExitCode}: {errors}");
            Assert.True(File.Exists(dump), "no state dump");
            Assert.NotEqual("", StoredPause(dir));
            Assert.Contains("connection to the display was lost", errors, StringComparison.Ordinal);
        }
        finally
        {
            if (!xvfb.HasExited) xvfb.Kill();
        }
    }

    [WindowToolFact]
    public async Task A_window_destroyed_by_another_program_is_a_quit_pause_stored_dump_written_exit_code_0()
    {
        var dir = HostProcess.TempDir();
        var dump = Path.Combine(dir, "state.json");
        using var p = Process.Start(HostProcess.StartInfo(HostProcess.HostDll, ["--seed", "3", "--data-dir", dir, "--dump-state", dump]))!;
        var error = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        WaitUntilPlaying(p, dir);
        var window = EndToEnd.Xdotool.Run(Limit, "search", "--sync", "--onlyvisible", "--pid", p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)).Split('\n')[0];

        // What a window manager's "close this window" or xdotool windowclose does: XDestroyWindow from another client.
        EndToEnd.Xdotool.Run(Limit, "windowclose", window);
        var ended = p.WaitForExit(Limit);
        if (!ended) p.Kill();
        var errors = await error;
        Assert.True(ended, "the game did not end after its window was destroyed");
        Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}: {errors}");
        Assert.True(File.Exists(dump), "no state dump");
        Assert.NotEqual("", StoredPause(dir));
        Assert.Contains("the window was closed by another program", errors, StringComparison.Ordinal);
    }

    private static string FreeDisplay()
    {
        for (var n = 140 + Random.Shared.Next(200); ; n++)
            if (!File.Exists($"/tmp/.X{n}-lock") && !File.Exists($"/tmp/.X11-unix/X{n}")) return ":" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}

/// <summary>A window test that works the window from another X client with xdotool.</summary>
public sealed class WindowToolFactAttribute : WindowFactAttribute
{
    public WindowToolFactAttribute()
    {
        if (Skip == null && !EndToEnd.Xdotool.IsInstalled) Skip = "xdotool is not installed (apt-get install -y xdotool)";
    }
}
