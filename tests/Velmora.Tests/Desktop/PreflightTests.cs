using Velmora.Desktop;
using Velmora.Desktop.Startup;
using Xunit;

namespace Velmora.Tests.Desktop;

/// <summary>A system that lacks what the window or the save needs is told so with exit code 3, before the window library or the runtime's cryptography crash on it.</summary>
public sealed class PreflightTests
{
    [Theory]
    [InlineData(null, "wayland-0", "this Wayland session has no XWayland (DISPLAY is unset, WAYLAND_DISPLAY is set)")]
    [InlineData(":9731", null, "the X display :9731 could not be opened")]
    public void A_display_the_window_cannot_use_stops_the_program_with_a_message(string? display, string? wayland, string says)
    {
        if (!OperatingSystem.IsLinux()) return;
        var dir = HostProcess.TempDir();
        try
        {
            var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };
            var (code, _, error) = HostProcess.Run(TimeSpan.FromSeconds(60), env, "--frames", "1", "--data-dir", dir);
            Assert.Equal(Program.NoWindow, code);
            Assert.Contains(says, error, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [WindowFact]
    public void The_display_the_tests_have_can_draw_the_window() =>
        Assert.Null(X11Preflight.Problem(Environment.GetEnvironmentVariable));

    [Theory]
    [InlineData(new string[0], false)]
    [InlineData(new[] { "libssl.so.3" }, true)]
    [InlineData(new[] { "libssl.so.1.1" }, true)]
    [InlineData(new[] { "libssl.so.1.0.0", "libssl.so" }, false)]
    public void The_save_needs_openssl_3_or_1_1(string[] present, bool enough)
    {
        var problem = Preflight.OpenSslProblem(present.Contains);
        if (enough) Assert.Null(problem);
        else Assert.Equal("no OpenSSL library could be loaded (libssl.so.3 or libssl.so.1.1): the save is encrypted through it (Debian and Ubuntu: libssl3)", problem);
    }

    [WindowFact]
    public void With_no_sound_card_the_log_says_so_in_one_line_and_alsa_says_nothing()
    {
        var dir = HostProcess.TempDir();
        try
        {
            // No PulseAudio to reach and a HOME with no sound configuration: ALSA's default device, which finds no card here.
            var env = new Dictionary<string, string?> { ["PULSE_SERVER"] = "unix:/nonexistent/velmora-pulse", ["HOME"] = dir, ["ALSA_CONFIG_PATH"] = null };
            var (code, _, error) = HostProcess.Run(TimeSpan.FromSeconds(90), env, "--frames", "2", "--data-dir", Path.Combine(dir, "data"), "--scene", "Sample");
            Assert.True(code == 0, error);
            // A machine with a sound card opens it, and there is nothing to hush.
            if (!error.Contains("no audio device could be opened", StringComparison.Ordinal)) return;
            Assert.DoesNotContain("ALSA lib", error, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
