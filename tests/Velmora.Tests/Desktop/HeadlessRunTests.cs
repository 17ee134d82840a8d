/*
 * Runs the game without a window and checks its exit codes, messages and state dumps. Tests on the
 * probe scene go through ProbeRun, which writes a script, runs the entry point in this process and
 * reads back the JSON dump; RunProbe, placed in that scene, turns the clicks, holds and pauses it
 * sees into text the dump contains. Tests named for the real host, and those of display and
 * screenshot options, start it as a separate process through HostProcess and look at its exit code
 * and output. Two more build a host directly to check the clock and the script's hold on input.
 */
using System.Text.Json.Nodes;
using R3;
using Velmora.Desktop;
using Velmora.Desktop.Scripting;
using Velmora.Platform.Core;
using Velmora.Platform.Device;
using Velmora.Platform.Input;
using Velmora.Platform.Ui;
using Velmora.Tests.Fixtures;
using Xunit;

namespace Velmora.Tests.Desktop;

/// <summary>Notes what a scripted run did to it in its own text, which the state dump then shows.</summary>
public sealed class RunProbe : Behaviour
{
    private int clicks;
    /// <summary>
    /// Counts frames, not presses: a key held from frame 30 to frame 40 adds ten.
    /// </summary>
    private int heldFrames;
    private readonly List<string> pauses = [];

    /// <summary>
    /// Filled from the scene's "a" and "b" entries, which name a button by path and component type.
    /// OnCreate uses both without a null check, so the scene must set them.
    /// </summary>
    [TemplateField]
    public Button? A { get; set; }
    [TemplateField]
    public Button? B { get; set; }

    protected internal override void OnCreate()
    {
        A!.Click.Subscribe(_ => { clicks++; Write(); });
        B!.Click.Subscribe(_ => { clicks++; Write(); });
    }

    protected internal override void OnFrame()
    {
        if (Input.Current.StagePointer.Held) heldFrames++;
        // Written on every frame, even when nothing was counted, because the text also carries the
        // frame number and the splash state.
        Write();
    }

    protected internal override void OnApplicationPause(bool paused)
    {
        // Kept as an ordered list rather than a count, so a second pause sent on exit would show
        // as "pause,pause".
        pauses.Add(paused ? "pause" : "resume");
        Write();
    }

    /// <summary>
    /// The tests compare this whole string, so a change of wording or order here must be made in
    /// their expected values too. It needs a Text on the same object, which the scene's probe has.
    /// </summary>
    private void Write() => GetComponent<Text>()!.Content =
        $"clicks {clicks}; held {heldFrames}; {string.Join(",", pauses)}; splash {Device.SplashFinished}; frame {Engine.Current.Time.FrameCount}";
}

public sealed class HeadlessRunTests
{
    /// <summary>
    /// button_a is anchored to the top left corner and covers 100 to 300 units from both edges.
    /// button_b gives only its size; the press at 540 960 in the first test lands on it.
    /// </summary>
    private const string Scene = """
        { "objects": [ { "name": "Canvas", "components": [ { "type": "Canvas" } ], "children": [
          { "name": "button_a", "components": [
            { "type": "RectTransform", "anchorMin": [0, 1], "anchorMax": [0, 1], "pivot": [0, 1], "anchoredPosition": [100, -100], "sizeDelta": [200, 200] },
            { "type": "Button" } ] },
          { "name": "button_b", "components": [ { "type": "RectTransform", "sizeDelta": [200, 200] }, { "type": "Button" } ] },
          { "name": "probe", "components": [ { "type": "RectTransform" }, { "type": "Text" },
            { "type": "RunProbe", "a": "@Canvas/button_a:Button", "b": "@Canvas/button_b:Button" } ] }
        ] } ] }
        """;

    /// <summary>
    /// The game's entry point run in this process, headless, on the probe scene with a script: its own
    /// resources and data folder, the probe's type registered, every log line collected.
    /// </summary>
    private sealed class ProbeRun : IDisposable
    {
        private readonly TempResources res = new TempResources().Write("Scenes/Probe.json", Scene);
        /// <summary>
        /// Created with the object, before any run, so that it also catches lines logged during
        /// start-up.
        /// </summary>
        private readonly LogCapture log = new();

        public ProbeRun(string script)
        {
            // Dir is already set here, since property initialisers run before the constructor's
            // body. A script that has to name a path inside Dir can't be passed in; those tests
            // pass an empty one and overwrite ScriptPath before calling Run.
            File.WriteAllText(ScriptPath, script);
        }

        public string Dir { get; } = HostProcess.TempDir();
        public string ScriptPath => Path.Combine(Dir, "play.txt");
        public LogCapture Log => log;

        /// <summary>
        /// Returns the entry point's exit code. The run ends after 12 frames unless the caller
        /// gives another count or the script quits sooner. The probe's type is registered through
        /// the callback, as the scene names it and loading could not find it otherwise.
        /// </summary>
        public int Run(int? frames = 12, int? seed = null, string? dump = null) =>
            TestGame.Run(new HostOptions { Headless = true, Scene = "Probe", Script = ScriptPath, DumpState = dump, Frames = frames, DataDir = Dir, Seed = seed },
                res.Root, static () => ComponentRegistry.Register<RunProbe>());

        /// <summary>
        /// Takes a file name relative to Dir and throws if the run did not write that file.
        /// </summary>
        public JsonNode Read(string file) => JsonNode.Parse(File.ReadAllText(Path.Combine(Dir, file)))!;

        public void Dispose()
        {
            log.Dispose();
            res.Dispose();
        }
    }

    [Fact]
    public void ScriptedHeadlessRunClicksHoldsPausesAndDumpsItsStateAfterTheExitPause()
    {
        using var run = new ProbeRun("""
            5 click button_a
            20 down 540 960
            21 up
            30 key space down
            40 key space up
            50 pause
            60 resume
            70 quit
            """);

        // The 500 frames are only an upper limit: the script quits at frame 70, and the dump must
        // show that number. Of the 12 held frames, ten come from the space key and the other two
        // from the presses at frames 5 and 20.
        Assert.Equal(0, run.Run(frames: 500, seed: 7, dump: Path.Combine(run.Dir, "state.json")));
        var state = run.Read("state.json");
        Assert.Equal(70, (int)state["frame"]!);
        Assert.Equal("Probe", (string)state["scene"]!);
        Assert.False((bool)state["runFlags"]!["IS_PLAYING"]!);
        // Space counts as a stage finger for ten frames; the two presses are clicks, and quitting pauses.
        Assert.Equal("clicks 2; held 12; pause,resume,pause; splash True; frame 70", (string)state["texts"]!["probe"]!);
        // The log file belongs in the data folder the run was given, which ProbeRun sets to Dir.
        Assert.True(File.Exists(Path.Combine(run.Dir, LogSinks.FileName)));
    }

    [Theory]
    // Paused before frame 5, the game runs no frame hook again: its last word is from the pause.
    [InlineData("5 pause\n8 quit\n", "clicks 0; held 0; pause; splash False; frame 4")]
    [InlineData("", "clicks 0; held 0; pause; splash False; frame 12")]
    public void ExitSendsThePauseOnceEvenWhenTheScriptPausedAlready(string text, string expected)
    {
        using var run = new ProbeRun(text);
        // Both cases keep the default of 12 frames. The first quits at frame 8, yet its text still
        // says frame 4, which shows that exit sent no second pause: another one would have written
        // the text again. The second is never paused by its script, so its only pause is the one
        // sent on exit.
        Assert.Equal(0, run.Run(dump: Path.Combine(run.Dir, "state.json")));
        Assert.Equal(expected, (string)run.Read("state.json")["texts"]!["probe"]!);
    }

    /// <summary>
    /// The negative case moves the clock back a whole day, so the offset must work in both
    /// directions.
    /// </summary>
    [Theory]
    [InlineData(false, 90)]
    [InlineData(true, 90)]
    [InlineData(false, -1440)]
    public void TimeOffsetShiftsTheClockTheGameSees(bool window, int minutes)
    {
        var offset = TimeSpan.FromMinutes(minutes);
        // Read before the world is created. The headless clock takes its start time somewhere
        // between this moment and the check, so the shifted time must lie between the two
        // readings, each with the offset added.
        var before = DateTime.Now;
        GameWorld.Create(new HostOptions { Headless = !window, TimeOffsetMinutes = minutes }.GameHost());
        if (window)
        {
            // With a window the clock goes on following the system, so the offset itself can be
            // compared exactly, without a time range.
            var clock = Assert.IsType<SystemClock>(Device.Clock);
            Assert.Equal(offset, clock.Offset);
        }
        else
        {
            // A headless run's clock starts at the shifted time and then moves only with its frames.
            Assert.IsType<ManualClock>(Device.Clock);
            Assert.InRange(Device.Clock.Now, before + offset, DateTime.Now + offset);
        }
    }

    /// <summary>
    /// Reports a window and a fixed size but opens nothing, so a session can be built as for a real
    /// window on a machine without a display. Each Poll returns a sixtieth of a second with no
    /// input set.
    /// </summary>
    private sealed class FakeWindow : IFrontend
    {
        public bool HasWindow => true;
        public System.Numerics.Vector2 ScreenSize => new(540, 960);
        public Velmora.Platform.Audio.IAudioDevice Audio { get; } = new Velmora.Platform.Audio.SilentAudioDevice();
        public Velmora.Desktop.Input.DeviceFrame Poll() => new() { SinceLastFrame = 1.0 / 60.0, ScreenSize = ScreenSize };
        public void Configure(DisplaySettings settings) { }
        public void Draw(in FrameToDraw frame) { }
        public void Dispose() { }
    }

    /// <summary>
    /// Screenshot, dump and quit only observe or end the run, so the player keeps control. One key,
    /// click or pause step is enough to make the whole script count as driving, even beside a dump.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("10 screenshot a.png\n20 dump a.json\n30 quit\n", false)]
    [InlineData("10 dump a.json\n12 key space down\n", true)]
    [InlineData("10 click button_collect\n", true)]
    [InlineData("10 pause\n", true)]
    public void OnlyAScriptWithInputStepsTakesTheRealMouseAndKeysAway(string script, bool driven)
    {
        var session = new SessionDriver(TestGame.NewHost(), new HostOptions(), new FakeWindow());
        session.Schedule(InputScript.Parse(script));
        Assert.Equal(driven, session.ScriptDriven);
    }

    [Fact]
    public void ADumpStepWritesTheStateOfTheEndOfItsFrame()
    {
        // Starts with an empty script because the dump paths need run.Dir, which exists only once
        // the object does.
        using var run = new ProbeRun("");
        File.WriteAllText(run.ScriptPath, $"3 dump {Path.Combine(run.Dir, "at3.json")}\n7 dump {Path.Combine(run.Dir, "at7.json")}\n");
        Assert.Equal(0, run.Run());
        // Two dumps in one run, each with its own frame number, show that a dump is taken at its
        // step and that the run goes on afterwards.
        Assert.Equal(3, (int)run.Read("at3.json")["frame"]!);
        Assert.Equal(7, (int)run.Read("at7.json")["frame"]!);
    }

    [Fact]
    public void ADumpStepThatCannotBeWrittenStopsTheRunWithItsLine()
    {
        using var run = new ProbeRun("");
        // A file where the dump's folder should be: no user, root included, can write beneath it.
        File.WriteAllText(Path.Combine(run.Dir, "blocker"), "");
        File.WriteAllText(run.ScriptPath, $"2 up\n3 dump {Path.Combine(run.Dir, "blocker", "at3.json")}\n");
        Assert.Equal(Program.BadInput, run.Run());
        Assert.True(run.Log.Has("line 2: the state dump", "blocker"));
    }

    [Fact]
    public void ClickOnAMissingObjectStopsWithTheScriptLine()
    {
        using var run = new ProbeRun("3 up\n4 click button_zz\n");
        Assert.Equal(Program.BadInput, run.Run(frames: null));
        Assert.True(run.Log.Has("line 2", "button_zz"));
    }

    [Fact]
    public void TheRealHostRunsTheSampleSceneHeadlessAndWritesTheDump()
    {
        var dir = HostProcess.TempDir();
        var dump = Path.Combine(dir, "state.json");
        var (code, _, error) = HostProcess.Run(TimeSpan.FromSeconds(60),
            "--headless", "--frames", "5", "--dump-state", dump, "--data-dir", dir, "--lang", "ja", "--seed", "3", "--scene", "Sample");
        // The process's error output serves as the failure message, since nothing else from it
        // reaches the test report.
        Assert.True(code == 0, error);
        var state = JsonNode.Parse(File.ReadAllText(dump))!;
        Assert.Equal(5, (int)state["frame"]!);
        Assert.Equal("Sample", (string)state["scene"]!);
        // Japanese text must come through the resource files, the game and the JSON dump unharmed.
        Assert.StartsWith("日本語", (string)state["texts"]!["text_ja"]!, StringComparison.Ordinal);
    }

    /// <summary>
    /// The first script has an unknown action after a valid line, the second a press without its y
    /// coordinate; the line number counts from 1.
    /// </summary>
    [Theory]
    [InlineData("1 up\n2 hop\n", "line 2: expected an action")]
    [InlineData("1 down 5\n", "line 1: expected \"down <x> <y>\"")]
    public void TheRealHostRefusesAMalformedScriptWithTheLineNumber(string text, string expected)
    {
        var dir = HostProcess.TempDir();
        var script = Path.Combine(dir, "bad.txt");
        File.WriteAllText(script, text);
        var (code, _, error) = HostProcess.Run(TimeSpan.FromSeconds(60), "--headless", "--script", script, "--data-dir", dir);
        Assert.Equal(Program.BadInput, code);
        Assert.Contains(expected, error, StringComparison.Ordinal);
    }

    /// <summary>
    /// A null value means that the option is one argument with its value after an equals sign. The
    /// large negative offset is about 2,091 years, which would put the clock before year 1, where
    /// DateTime begins. "1,0" shows that a comma is not taken as a decimal point.
    /// </summary>
    [Theory]
    [InlineData("--size", "540by960", "--size expects WIDTHxHEIGHT")]
    [InlineData("--frames", "0", "--frames must be 1 or more")]
    [InlineData("--seed", "lots", "--seed expects a whole number, got \"lots\"")]
    [InlineData("--frames", "x", "--frames expects a whole number, got \"x\"")]
    [InlineData("--time-offset-minutes", "soon", "--time-offset-minutes expects a whole number, got \"soon\"")]
    [InlineData("--time-offset-minutes=-1100000000", null, "--time-offset-minutes -1100000000 moves the clock outside the dates the game can keep")]
    [InlineData("--ads", "1,2,0,5", "--ads: ad fill rate 2 must be between 0 and 1")]
    [InlineData("--ads", "fast", "--ads: ad settings \"fast\" must be four numbers")]
    [InlineData("--render-scale", "0.3", "--render-scale expects a share of the window from 0.35 to 1 (like 0.75), got \"0.3\"")]
    [InlineData("--render-scale", "1,0", "--render-scale expects a share")]
    [InlineData("--quality", "ultra", "--quality expects auto, low or high, got \"ultra\"")]
    [InlineData("--dump-state", "/nonexistent/velmora/state.json", "--dump-state /nonexistent/velmora/state.json: the folder /nonexistent/velmora does not exist")]
    public void TheRealHostRefusesBadOptionsByName(string option, string? value, string expected)
    {
        var (code, output, error) = HostProcess.Run(TimeSpan.FromSeconds(60), value == null ? ["--headless", option] : ["--headless", option, value]);
        Assert.Equal(Program.BadInput, code);
        // Both streams are searched, so the test does not depend on which of them carries the
        // message.
        Assert.Contains(expected, output + error, StringComparison.Ordinal);
    }

    [Fact]
    public void WithoutADisplayTheWindowedHostStopsWithAMessageInsteadOfCrashing()
    {
        // Leaves the host neither an X11 nor a Wayland display to open, whatever the machine
        // running the tests has. The message must name --headless, the way to run without one.
        var env = new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };
        var (code, _, error) = HostProcess.Run(TimeSpan.FromSeconds(60), env, "--frames", "1", "--data-dir", HostProcess.TempDir());
        Assert.Equal(Program.NoWindow, code);
        Assert.Contains("--headless", error, StringComparison.Ordinal);
    }

    [Fact]
    public void AScreenshotPathThatIsNoPngIsRefusedByName()
    {
        // Run without --headless, so the refusal can only be about the file name and not about the
        // missing window.
        var (code, output, error) = HostProcess.Run(TimeSpan.FromSeconds(60), "--screenshot", "/tmp/shot", "--frames", "1");
        Assert.Equal(Program.BadInput, code);
        Assert.Contains("--screenshot /tmp/shot: the file name must end in .png", output + error, StringComparison.Ordinal);
    }

    [Fact]
    public void HeadlessScreenshotIsRefusedBeforeAnythingRuns()
    {
        // The file name is a valid one here, which leaves the missing window as the reason to
        // refuse.
        var (code, output, error) = HostProcess.Run(TimeSpan.FromSeconds(60), "--headless", "--screenshot", "/tmp/x.png");
        Assert.NotEqual(0, code);
        Assert.Contains("--screenshot needs a window", output + error, StringComparison.Ordinal);
    }
}
