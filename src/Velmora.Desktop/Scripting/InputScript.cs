using System.Globalization;
using System.Numerics;

namespace Velmora.Desktop.Scripting;

public enum ScriptAction { Down, Up, Key, Click, Menu, Pause, Resume, Screenshot, Photo, Dump, Quit }

/// <summary>One line of an input script: at frame <see cref="Frame"/>, do <see cref="Action"/>.</summary>
public sealed record ScriptStep(int Line, int Frame, ScriptAction Action)
{
    /// <summary>For <see cref="ScriptAction.Down"/>: the pointer position in the reference frame.</summary>
    public Vector2 Position { get; init; }

    /// <summary>For <see cref="ScriptAction.Key"/>: held down (true) or let go.</summary>
    public bool Held { get; init; }

    /// <summary>For <see cref="ScriptAction.Key"/>: the key or the gamepad's button.</summary>
    public Input.DeviceButton Button { get; init; }

    /// <summary>For <see cref="ScriptAction.Key"/>: a press, let go in the next frame (the key named with no down or up).</summary>
    public bool Tap { get; init; }

    /// <summary>True for the steps that stand in for the player's pointer, keys or app switching.</summary>
    public bool IsInput => Action is not (ScriptAction.Screenshot or ScriptAction.Photo or ScriptAction.Dump or ScriptAction.Quit);

    /// <summary>The object name of a click, or the file of a screenshot or a state dump.</summary>
    public string Argument { get; init; } = "";
}

/// <summary>A malformed script line: the message names the file, the line and what was expected.</summary>
public sealed class ScriptException(string message) : Exception(message);

/// <summary>
/// Reads the timeline of scripted input, one step a line:
/// <c>&lt;frame&gt; down &lt;x&gt; &lt;y&gt;</c>, <c>&lt;frame&gt; up</c>, <c>&lt;frame&gt; key &lt;name&gt; [down|up]</c> (a key or pad button; named alone, a press let go in the next frame),
/// <c>&lt;frame&gt; click &lt;object-name&gt;</c>, <c>&lt;frame&gt; menu</c>, <c>&lt;frame&gt; pause</c>, <c>&lt;frame&gt; resume</c>,
/// <c>&lt;frame&gt; screenshot &lt;path&gt;</c>, <c>&lt;frame&gt; dump &lt;path&gt;</c>, <c>&lt;frame&gt; quit</c>. Blank lines and lines starting with # are skipped.
/// A script is read up to <see cref="MaxBytes"/>, each line up to <see cref="MaxLineBytes"/>, from any file
/// (a pipe or /dev/stdin too), so a device or a huge file is refused instead of filling the memory.
/// </summary>
public static class InputScript
{
    /// <summary>The most a script may hold.</summary>
    public const int MaxBytes = 16 * 1024 * 1024;

    /// <summary>The most one line may hold; no step needs a tenth of it.</summary>
    public const int MaxLineBytes = 4096;

    /// <summary>How much of a bad line a message quotes.</summary>
    public const int QuotedChars = 200;

    // The names a "key" step knows, for the keyboard's keys and the first gamepad's buttons.
    private static readonly Dictionary<string, Input.DeviceButton> Keys = new(StringComparer.OrdinalIgnoreCase)
    {
        ["space"] = Input.DeviceButton.Space, ["enter"] = Input.DeviceButton.Enter, ["return"] = Input.DeviceButton.Enter,
        ["tab"] = Input.DeviceButton.Tab, ["shift"] = Input.DeviceButton.Shift, ["escape"] = Input.DeviceButton.Escape, ["esc"] = Input.DeviceButton.Escape,
        ["p"] = Input.DeviceButton.P, ["m"] = Input.DeviceButton.M, ["f11"] = Input.DeviceButton.F11,
        ["up"] = Input.DeviceButton.Up, ["down"] = Input.DeviceButton.Down, ["left"] = Input.DeviceButton.Left, ["right"] = Input.DeviceButton.Right,
        ["1"] = Input.DeviceButton.Digit1, ["2"] = Input.DeviceButton.Digit2, ["3"] = Input.DeviceButton.Digit3,
        ["pad-south"] = Input.DeviceButton.PadSouth, ["pad-east"] = Input.DeviceButton.PadEast, ["pad-start"] = Input.DeviceButton.PadStart,
        ["pad-up"] = Input.DeviceButton.PadUp, ["pad-down"] = Input.DeviceButton.PadDown, ["pad-left"] = Input.DeviceButton.PadLeft, ["pad-right"] = Input.DeviceButton.PadRight,
    };

    private static readonly string KeyNames = string.Join(", ", Keys.Keys);

    /// <summary>Screenshots are PNG files, and the encoder picks the format from the name.</summary>
    public static bool IsPngPath(string path) => path.EndsWith(".png", StringComparison.OrdinalIgnoreCase);

    public static IReadOnlyList<ScriptStep> Load(string file)
    {
        if (!File.Exists(file)) throw new ScriptException($"script file \"{file}\" does not exist");
        try
        {
            return Parse(ReadBounded(file), file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ScriptException($"script file \"{file}\" cannot be read: {e.Message}");
        }
    }

    // Stops at the first line or byte past the limits, so /dev/zero costs 4 KiB, not the memory.
    private static string ReadBounded(string file)
    {
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 1);
        var text = new MemoryStream();
        var chunk = new byte[65536];
        var line = 1;
        var lineBytes = 0;
        int n;
        while ((n = stream.Read(chunk)) > 0)
        {
            for (var i = 0; i < n; i++)
            {
                if (chunk[i] == (byte)'\n')
                {
                    line++;
                    lineBytes = 0;
                }
                else if (++lineBytes > MaxLineBytes)
                {
                    throw new ScriptException(string.Create(CultureInfo.InvariantCulture, $"{file} line {line}: longer than {MaxLineBytes:N0} bytes, more than any step needs"));
                }
            }
            if (text.Length + n > MaxBytes)
                throw new ScriptException(string.Create(CultureInfo.InvariantCulture, $"{file}: longer than {MaxBytes / (1024 * 1024)} MiB, more than any script needs"));
            text.Write(chunk, 0, n);
        }
        return System.Text.Encoding.UTF8.GetString(text.GetBuffer(), 0, (int)text.Length);
    }

    /// <summary>A line as a message shows it: control characters written as escapes, cut after <see cref="QuotedChars"/> characters.</summary>
    public static string Quote(string line)
    {
        var shown = new System.Text.StringBuilder();
        foreach (var c in line.Length > QuotedChars ? line[..QuotedChars] : line)
        {
            if (char.IsControl(c)) shown.Append(string.Create(CultureInfo.InvariantCulture, $"\\u{(int)c:X4}"));
            else shown.Append(c);
        }
        if (line.Length > QuotedChars) shown.Append(string.Create(CultureInfo.InvariantCulture, $"... ({line.Length:N0} characters)"));
        return shown.ToString();
    }

    public static IReadOnlyList<ScriptStep> Parse(string text, string source = "script")
    {
        var steps = new List<ScriptStep>();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            steps.Add(ParseLine(line, i + 1, source));
        }
        return steps;
    }

    private static ScriptStep ParseLine(string line, int number, string source)
    {
        var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        ScriptException Fail(string expected) => new($"{source} line {number}: expected {expected}, got \"{Quote(line)}\"");

        if (!int.TryParse(words[0], NumberStyles.None, CultureInfo.InvariantCulture, out var frame) || frame < 1)
            throw Fail("a frame number (1 or more) first");
        if (words.Length < 2)
            throw Fail("an action after the frame: down, up, key, click, menu, pause, resume, screenshot, photo, dump or quit");

        var rest = words.Length - 2;
        switch (words[1].ToLowerInvariant())
        {
            case "down":
                if (rest != 2 || !TryCoord(words[2], out var x) || !TryCoord(words[3], out var y))
                    throw Fail("\"down <x> <y>\" with two numbers in the layout frame (1080 x 1920 portrait, 1920 x 1080 landscape)");
                return new ScriptStep(number, frame, ScriptAction.Down) { Position = new Vector2(x, y) };
            case "up":
                if (rest != 0) throw Fail("nothing after \"up\"");
                return new ScriptStep(number, frame, ScriptAction.Up);
            case "key":
                if (rest is < 1 or > 2 || !Keys.TryGetValue(words[2], out var key)
                    || (rest == 2 && !(words[3].Equals("down", StringComparison.OrdinalIgnoreCase) || words[3].Equals("up", StringComparison.OrdinalIgnoreCase))))
                    throw Fail($"\"key <name> [down|up]\" with a name among {KeyNames}");
                return new ScriptStep(number, frame, ScriptAction.Key)
                {
                    Button = key,
                    Held = rest == 1 || words[3].Equals("down", StringComparison.OrdinalIgnoreCase),
                    Tap = rest == 1,
                };
            case "click":
                if (rest < 1) throw Fail("\"click <object-name>\"");
                return new ScriptStep(number, frame, ScriptAction.Click) { Argument = ArgumentAfter(line, 2) };
            case "menu":
                if (rest != 0) throw Fail("nothing after \"menu\"");
                return new ScriptStep(number, frame, ScriptAction.Menu);
            case "pause":
                if (rest != 0) throw Fail("nothing after \"pause\"");
                return new ScriptStep(number, frame, ScriptAction.Pause);
            case "resume":
                if (rest != 0) throw Fail("nothing after \"resume\"");
                return new ScriptStep(number, frame, ScriptAction.Resume);
            case "screenshot":
                if (rest < 1 || !IsPngPath(ArgumentAfter(line, 2))) throw Fail("\"screenshot <path>\" with a path ending in .png");
                return new ScriptStep(number, frame, ScriptAction.Screenshot) { Argument = ArgumentAfter(line, 2) };
            case "photo":
                if (rest != 0) throw Fail("nothing after \"photo\"");
                return new ScriptStep(number, frame, ScriptAction.Photo);
            case "dump":
                if (rest < 1) throw Fail("\"dump <path>\"");
                return new ScriptStep(number, frame, ScriptAction.Dump) { Argument = ArgumentAfter(line, 2) };
            case "quit":
                if (rest != 0) throw Fail("nothing after \"quit\"");
                return new ScriptStep(number, frame, ScriptAction.Quit);
            default:
                throw Fail("an action after the frame: down, up, key, click, menu, pause, resume, screenshot, photo, dump or quit");
        }
    }

    private static bool TryCoord(string word, out float value) =>
        float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    // Names and paths may hold spaces: take the rest of the line after the first words.
    private static string ArgumentAfter(string line, int wordsBefore)
    {
        var rest = line;
        for (var i = 0; i < wordsBefore; i++)
        {
            rest = rest.TrimStart();
            var cut = rest.IndexOfAny([' ', '\t']);
            rest = cut < 0 ? "" : rest[cut..];
        }
        return rest.Trim();
    }
}
