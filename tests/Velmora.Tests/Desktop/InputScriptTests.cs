/*
 * Checks how the desktop host's input scripts are read, from text through InputScript.Parse and
 * from a path through InputScript.Load. One test pins the steps a well-formed script yields; the
 * others expect a ScriptException and look at its message. The cases for oversized input are
 * functions, which the theory calls with a fresh temporary folder and which give back the path to
 * load.
 */
using System.Numerics;
using Velmora.Desktop.Input;
using Velmora.Desktop.Scripting;
using Xunit;

namespace Velmora.Tests.Desktop;

public sealed class InputScriptTests
{
    [Fact]
    public void EveryKindOfLineIsReadWithItsFrameAndArguments()
    {
        var steps = InputScript.Parse("""
            # a comment, then a blank line

            10 down 540 960.5
            11 up
            12 key space down
            13 KEY SPACE UP
            14 click button upgrade power
            15 pause
            16 resume
            17 screenshot /tmp/shot one.png
            18 dump /tmp/state one.json
            19 quit
            20 menu
            21 photo
            22 key Return
            23 key pad-east up
            """);
        Assert.Equal(
            [ScriptAction.Down, ScriptAction.Up, ScriptAction.Key, ScriptAction.Key, ScriptAction.Click,
             ScriptAction.Pause, ScriptAction.Resume, ScriptAction.Screenshot, ScriptAction.Dump, ScriptAction.Quit, ScriptAction.Menu, ScriptAction.Photo,
             ScriptAction.Key, ScriptAction.Key],
            steps.Select(s => s.Action));
        // Range takes a start and a count: 14 steps from frame 10 end at frame 23.
        Assert.Equal(Enumerable.Range(10, 14), steps.Select(s => s.Frame));
        // A key named alone is a press; with down or up, a level.
        Assert.Equal([(DeviceButton.Space, true, false), (DeviceButton.Space, false, false), (DeviceButton.Enter, true, true), (DeviceButton.PadEast, false, false)],
            steps.Where(s => s.Action == ScriptAction.Key).Select(s => (s.Button, s.Held, s.Tap)));
        Assert.Equal(new Vector2(540, 960.5f), steps[0].Position);
        Assert.True(steps[2].Held);
        Assert.False(steps[3].Held);
        // The argument is the whole rest of the line, so names and paths keep their spaces without
        // quoting.
        Assert.Equal("button upgrade power", steps[4].Argument);
        Assert.Equal("/tmp/shot one.png", steps[7].Argument);
        Assert.Equal("/tmp/state one.json", steps[8].Argument);
        // Only the steps that stand in for the player take the real mouse and keys away.
        Assert.Equal([true, true, true, true, true, true, true, false, false, false, true, false, true, true], steps.Select(s => s.IsInput));
        Assert.Equal(3, steps[0].Line);
    }

    /// <summary>
    /// Frames count from 1, so 0 is refused like a negative number. NaN is refused as a coordinate
    /// although float parsing can accept it.
    /// </summary>
    [Theory]
    [InlineData("down 1 2", "a frame number")]
    [InlineData("0 up", "a frame number")]
    [InlineData("-3 up", "a frame number")]
    [InlineData("5", "an action after the frame")]
    [InlineData("5 jump", "an action after the frame")]
    [InlineData("5 down 1", "\"down <x> <y>\"")]
    [InlineData("5 down 1 two", "\"down <x> <y>\"")]
    [InlineData("5 down 1 NaN", "\"down <x> <y>\"")]
    [InlineData("5 up now", "nothing after \"up\"")]
    [InlineData("5 key", "\"key <name> [down|up]\" with a name among space, enter")]
    [InlineData("5 key f12 down", "\"key <name> [down|up]\"")]
    [InlineData("5 key space sideways", "\"key <name> [down|up]\"")]
    [InlineData("5 key space down now", "\"key <name> [down|up]\"")]
    [InlineData("5 click", "\"click <object-name>\"")]
    [InlineData("5 screenshot", "\"screenshot <path>\"")]
    [InlineData("5 screenshot /tmp/shot.jpg", "\"screenshot <path>\" with a path ending in .png")]
    [InlineData("5 dump", "\"dump <path>\"")]
    [InlineData("5 photo now", "nothing after \"photo\"")]
    [InlineData("5 quit 6", "nothing after \"quit\"")]
    [InlineData("5 menu settings", "nothing after \"menu\"")]
    public void MalformedLineStopsWithItsLineNumberAndWhatWasExpected(string badLine, string expected)
    {
        var e = Assert.Throws<ScriptException>(() => InputScript.Parse($"1 up\n\n{badLine}\n9 quit", "play.txt"));
        Assert.StartsWith("play.txt line 3: expected " + expected, e.Message);
        Assert.Contains(badLine, e.Message);
    }

    [Fact]
    public void A_bad_line_is_quoted_with_its_control_characters_escaped_and_cut_short()
    {
        var e = Assert.Throws<ScriptException>(() => InputScript.Parse("5 cl\u001b[31mick\u0007 x", "play.txt"));
        Assert.EndsWith("got \"5 cl\\u001B[31mick\\u0007 x\"", e.Message);

        // The line has 3,002 characters, "5 " and 3,000 x's. The prefix takes two of the
        // QuotedChars shown, hence the minus 2.
        var e2 = Assert.Throws<ScriptException>(() => InputScript.Parse("5 " + new string('x', 3000), "play.txt"));
        Assert.Contains("got \"5 " + new string('x', InputScript.QuotedChars - 2) + "... (3,002 characters)\"", e2.Message);
        Assert.True(e2.Message.Length < 400, e2.Message);
    }

    /// <summary>
    /// Each case must trip only its own limit. The comment line is 32 bytes with its newline, so
    /// MaxBytes / 32 + 1 copies pass the total while every line stays short. /dev/zero holds no
    /// newline and has no end, so a loader that read it whole would never return.
    /// </summary>
    public static TheoryData<string, Func<string, string>, string> Oversized => new()
    {
        { "a line past the limit", dir => Write(dir, "1 up\n2 " + new string('x', InputScript.MaxLineBytes) + "\n"), "line 2: longer than 4,096 bytes" },
        { "a device that never ends", _ => "/dev/zero", "line 1: longer than 4,096 bytes" },
        { "short lines past the size limit", dir => Write(dir, string.Concat(Enumerable.Repeat("# a comment line of some length\n", InputScript.MaxBytes / 32 + 1))), "longer than 16 MiB" },
    };

    /// <summary>
    /// The texts are plain ASCII and WriteAllText adds no byte order mark, so characters equal
    /// bytes on disk.
    /// </summary>
    private static string Write(string dir, string text)
    {
        var path = Path.Combine(dir, "play.txt");
        File.WriteAllText(path, text);
        return path;
    }

    [Theory]
    [MemberData(nameof(Oversized))]
    public void A_script_past_its_limits_is_refused_without_being_read_whole(string name, Func<string, string> make, string expected)
    {
        // The name only labels the case in the test results; the discard counts as its use.
        _ = name;
        var dir = HostProcess.TempDir();
        try
        {
            // Made inside the try, so the folder is deleted even when writing the file fails.
            var path = make(dir);
            var e = Assert.Throws<ScriptException>(() => InputScript.Load(path));
            Assert.Contains(expected, e.Message, StringComparison.Ordinal);
            Assert.True(e.Message.Length < 400, e.Message);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void MissingFileIsNamed()
    {
        // Assert.Throws wants the exact type, so a bare FileNotFoundException would fail here.
        var e = Assert.Throws<ScriptException>(() => InputScript.Load("/nonexistent/velmora.txt"));
        Assert.Contains("/nonexistent/velmora.txt", e.Message);
    }
}
