using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Velmora.Tests.Desktop;
using Xunit;
using Xunit.Abstractions;

namespace Velmora.Tests.Audio;

/// <summary>
/// The game's sound in a real window, on this machine's kind of sound system: ALSA's null device
/// (the mixer runs and a processor sees what it mixes) and a private PulseAudio whose null sink is
/// recorded through its monitor. A scripted run plays each time: held from the start down the in-run
/// into the charge at the ready line.
/// </summary>
public sealed class WindowSoundTests(ITestOutputHelper output)
{
    private const string Run = "70 down 540 1300\n72 up\n74 key space down\n";
    // Past the ready line: the in-run, the charge tone and its marks.
    private const int Frames = 440;
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(3);

    /// <summary>Plays the scripted run in a window with <paramref name="env"/> and returns its state dump.</summary>
    private static JsonNode PlayRun(string dir, IDictionary<string, string?> env, params string[] more)
    {
        var script = Path.Combine(dir, "run.txt");
        var dump = Path.Combine(dir, "state.json");
        File.WriteAllText(script, Run + string.Create(CultureInfo.InvariantCulture, $"{Frames} dump {dump}\n{Frames + 1} quit\n"));
        var (code, _, error) = HostProcess.Run(Timeout, env, [
            "--data-dir", Path.Combine(dir, "data"), "--seed", "5", "--fixed-frame-time", "--script", script, .. more]);
        Assert.True(code == 0, $"exit {code}\n{error}");
        return JsonNode.Parse(File.ReadAllText(dump))!["audio"]!;
    }

    [WindowFact]
    [Trait(EndToEnd.SlowTrait.Name, EndToEnd.SlowTrait.Value)]
    public void OnAlsasNullDeviceTheMixerHearsTheRunAndNothingWithBothVolumesAtZero()
    {
        var dir = HostProcess.TempDir();
        try
        {
            // A home whose sound card is ALSA's null device: opened, consumed, never heard.
            File.WriteAllText(Path.Combine(dir, ".asoundrc"), "pcm.!default { type null }\n");
            var env = new Dictionary<string, string?> { ["HOME"] = dir, ["XDG_RUNTIME_DIR"] = dir, ["PULSE_SERVER"] = "unix:/nonexistent" };
            var on = PlayRun(dir, env);
            var off = PlayRun(dir, env, "--volume", "0,0");
            output.WriteLine($"sound on: {on["mixed"]}\nsound off: {off["mixed"]}");

            Assert.Equal("raylib", (string)on["device"]!);
            Assert.True((long)on["mixed"]!["loudSamples"]! > 44_100, "at least a second of sound was mixed");
            Assert.InRange((double)on["mixed"]!["peak"]!, 0.05, 1.0);
            Assert.Equal(0L, (long)off["mixed"]!["loudSamples"]!);
            Assert.True((long)off["mixed"]!["samples"]! > 0, "the mixer ran with the volumes at 0");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [PulseAudioFact]
    [Trait(EndToEnd.SlowTrait.Name, EndToEnd.SlowTrait.Value)]
    public void ARecordingOfTheRunThroughPulseAudioIsNotSilentAndIsSilentWithBothVolumesAtZero()
    {
        var dir = HostProcess.TempDir();
        using var pulse = PrivatePulse.Start(dir);
        try
        {
            var on = pulse.Record(Path.Combine(dir, "on.wav"), () => PlayRun(dir, pulse.Environment));
            var off = pulse.Record(Path.Combine(dir, "off.wav"), () => PlayRun(dir, pulse.Environment, "--volume", "0,0"));
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"recorded RMS: sound on {on:0.000000}, both volumes at 0 {off:0.000000}"));
            Assert.True(on > 0.005, $"the recording of the run is silent (RMS {on})");
            Assert.True(off < 1e-4, $"the recording with both volumes at 0 has sound (RMS {off})");
        }
        finally
        {
            pulse.Dispose();
            PrivatePulse.DeleteFolder(dir);
        }
    }
}

/// <summary>A sound test that records the game: needs a display, PulseAudio, its recorder and sox.</summary>
public sealed class PulseAudioFactAttribute : FactAttribute
{
    public PulseAudioFactAttribute()
    {
        if (string.IsNullOrEmpty(System.Environment.GetEnvironmentVariable("DISPLAY"))) Skip = "no display (DISPLAY is unset)";
        foreach (var tool in new[] { "pulseaudio", "pactl", "parec", "sox" })
            if (Skip == null && !PrivatePulse.OnPath(tool)) Skip = $"{tool} is not installed (apt-get install -y pulseaudio pulseaudio-utils sox)";
    }
}

/// <summary>
/// A PulseAudio of the test's own (its runtime folder and home are the test's folder, so nothing is
/// shared with other jobs) whose default sink is a null sink, recorded through its monitor.
/// Disposing kills it.
/// </summary>
internal sealed class PrivatePulse : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(30);
    private bool killed;

    private PrivatePulse(string dir) => Environment = new Dictionary<string, string?> { ["XDG_RUNTIME_DIR"] = dir, ["HOME"] = dir, ["PULSE_SERVER"] = null };

    public Dictionary<string, string?> Environment { get; }

    public static PrivatePulse Start(string dir)
    {
        var pulse = new PrivatePulse(dir);
        pulse.Tool("pulseaudio", "--start", "--exit-idle-time=-1");
        pulse.Tool("pactl", "load-module", "module-null-sink", "sink_name=capture");
        pulse.Tool("pactl", "set-default-sink", "capture");
        return pulse;
    }

    public static bool OnPath(string tool) =>
        (System.Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, tool)));

    /// <summary>Records the sink's monitor while <paramref name="play"/> runs; the RMS of the recording, 0 for an empty one.</summary>
    public double Record(string wav, Action play)
    {
        var psi = Info("parec", "-d", "capture.monitor", "--file-format=wav", "--format=s16le", "--rate=44100", "--channels=1", wav);
        using var recorder = Process.Start(psi)!;
        try
        {
            play();
        }
        finally
        {
            // Asked to stop (not killed), the recorder finishes the file's header with the length it wrote.
            HostProcess.RunToEnd(Info("kill", "-TERM", recorder.Id.ToString(CultureInfo.InvariantCulture)), Timeout);
            if (!recorder.WaitForExit(Timeout)) recorder.Kill();
        }
        // A sink that never played suspends, and the recorder writes a header with no samples.
        if (new FileInfo(wav).Length <= 44) return 0;
        var (_, _, stat) = HostProcess.RunToEnd(Info("sox", wav, "-n", "stat"), Timeout);
        var line = stat.Split('\n').FirstOrDefault(l => l.StartsWith("RMS     amplitude:", StringComparison.Ordinal))
            ?? throw new Xunit.Sdk.XunitException($"sox stat gave no RMS for {wav}:\n{stat}");
        var value = line.Split(':')[1].Trim();
        return double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var rms) ? rms : 0;
    }

    /// <summary>Deletes the test's folder once the daemon that kept its runtime files there has gone.</summary>
    public static void DeleteFolder(string dir)
    {
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                Directory.Delete(dir, recursive: true);
                return;
            }
            catch (IOException) when (attempt < 20)
            {
                Thread.Sleep(100);
            }
        }
    }

    public void Dispose()
    {
        if (killed) return;
        killed = true;
        try { HostProcess.RunToEnd(Info("pulseaudio", "--kill"), Timeout); } catch (TimeoutException) { }
    }

    private void Tool(string tool, params string[] args)
    {
        var (code, _, error) = HostProcess.RunToEnd(Info(tool, args), Timeout);
        if (code != 0) throw new Xunit.Sdk.XunitException($"{tool} {string.Join(' ', args)}: exit {code}\n{error}");
    }

    private ProcessStartInfo Info(string tool, params string[] args)
    {
        var psi = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (k, v) in Environment)
            if (v == null) psi.Environment.Remove(k);
            else psi.Environment[k] = v;
        return psi;
    }
}
