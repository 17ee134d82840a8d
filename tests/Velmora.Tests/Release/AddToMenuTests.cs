/*
 * Runs the packaged add-to-menu.sh under sh in a temporary folder and checks the desktop entry it
 * writes. Run starts a process and hands back its exit code and messages; StringValue and
 * ExecArguments then undo the entry's quoting, so the tests can compare plain paths with the ones
 * they built. XDG_DATA_HOME points into the same temporary folder, so the entry lands there and is
 * deleted with it. Both tests return at once on systems other than Linux.
 */
using System.Diagnostics;
using System.Text;
using Velmora.Tests.Desktop;
using Velmora.Tests.Fixtures;
using Xunit;

namespace Velmora.Tests.Release;

/// <summary>
/// The Linux archive's add-to-menu.sh writes an entry the desktop can start the game from, whatever
/// the folder it was unpacked in is called: valid to desktop-file-validate, and its Exec line, read
/// back as the Desktop Entry rules quote it, names the program in that folder.
/// </summary>
public sealed class AddToMenuTests
{
    /// <summary>
    /// The names carry characters that mean something to the shell, to a quoted Exec argument or to
    /// a field code. "tab\there" holds a real tab, while the verbatim @"back\slash\\twice" holds
    /// one backslash and then two.
    /// </summary>
    public static TheoryData<string> FolderNames =>
    [
        "Velmora",
        "My Games",
        "Games & Fun",
        "$HOME and ${PATH}",
        "say \"hi\"",
        "it's mine",
        "100% snow",
        "`date` and $(id)",
        @"back\slash\\twice",
        "雪 ゲーム",
        "tab\there; | < > * ? # ~",
    ];

    [Theory]
    [MemberData(nameof(FolderNames))]
    public void The_menu_entry_starts_the_program_in_a_folder_of_any_name(string name)
    {
        // An early return counts as a pass, so a machine without the validator shows this test
        // green without having checked anything.
        if (!OperatingSystem.IsLinux() || !OnPath("desktop-file-validate")) return;
        var root = HostProcess.TempDir();
        try
        {
            var folder = Path.Combine(root, name);
            Directory.CreateDirectory(folder);
            // Neither velmora nor velmora.png is copied: the test compares their paths as text and
            // starts no game.
            foreach (var file in new[] { "add-to-menu.sh", "velmora.desktop" })
                File.Copy(Path.Combine(Repository.Root, "packaging", "linux", file), Path.Combine(folder, file));
            var data = Path.Combine(root, "xdg");
            var (code, output) = Run("sh", [Path.Combine(folder, "add-to-menu.sh")], ("XDG_DATA_HOME", data));
            Assert.True(code == 0, output);
            var entry = Path.Combine(data, "applications", "velmora.desktop");

            var (valid, says) = Run("desktop-file-validate", [entry]);
            // The validator must also print nothing, so a mere warning fails the test.
            Assert.True(valid == 0 && says.Length == 0, says);
            var lines = File.ReadAllLines(entry);
            // The whole path has to come back as one argument: "My Games" left unquoted would give
            // two. Single also fails an entry with no Exec line or with two.
            Assert.Equal([Path.Combine(folder, "velmora")], ExecArguments(lines.Single(l => l.StartsWith("Exec=", StringComparison.Ordinal))["Exec=".Length..]));
            Assert.Equal(Path.Combine(folder, "velmora.png"), StringValue(lines.Single(l => l.StartsWith("Icon=", StringComparison.Ordinal))["Icon=".Length..]));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void A_folder_whose_name_breaks_the_line_is_refused_with_a_message()
    {
        if (!OperatingSystem.IsLinux()) return;
        var root = HostProcess.TempDir();
        try
        {
            var folder = Path.Combine(root, "two\nlines");
            Directory.CreateDirectory(folder);
            File.Copy(Path.Combine(Repository.Root, "packaging", "linux", "add-to-menu.sh"), Path.Combine(folder, "add-to-menu.sh"));
            var (code, output) = Run("sh", [Path.Combine(folder, "add-to-menu.sh")], ("XDG_DATA_HOME", Path.Combine(root, "xdg")));
            Assert.Equal(2, code);
            Assert.Contains("line break", output, StringComparison.Ordinal);
            // The refusal has to come before the script makes the folder for the entry.
            Assert.False(Directory.Exists(Path.Combine(root, "xdg", "applications")));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    // A string value's escapes: \s, \n, \t, \r and \\.
    private static string StringValue(string value)
    {
        var text = new StringBuilder();
        for (var i = 0; i < value.Length; i++)
        {
            // A backslash at the very end has nothing to escape and is kept as it is.
            if (value[i] != '\\' || i + 1 == value.Length)
            {
                text.Append(value[i]);
                continue;
            }
            // An unlisted escape yields the character after the backslash, which is also how \\
            // becomes one backslash.
            text.Append(value[++i] switch { 's' => ' ', 'n' => '\n', 't' => '\t', 'r' => '\r', var c => c });
        }
        return text.ToString();
    }

    // The Exec key's arguments: the string value unescaped first, then split on blanks outside double
    // quotes, inside which \", \`, \$ and \\ stand for the character; %% is a literal %.
    private static List<string> ExecArguments(string value)
    {
        // Two layers of quoting are undone in turn: a $ in the folder name may stand in the file
        // as \\$, which is \$ after this call and $ after the loop.
        var text = StringValue(value);
        var arguments = new List<string>();
        var current = new StringBuilder();
        var quoted = false;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            // Taking both characters at once keeps an escaped quote from closing the argument on
            // the next round. A backslash before any other character falls through to the last
            // branch and stays.
            if (quoted && c == '\\' && i + 1 < text.Length && "\"`$\\".Contains(text[i + 1])) current.Append(text[++i]);
            else if (c == '"') quoted = !quoted;
            else if (c == '%')
            {
                // A lone % would start a field code such as %f, so "100% snow" has to be written
                // with %%.
                Assert.True(i + 1 < text.Length && text[i + 1] == '%', $"a field code in {value}");
                current.Append(text[++i]);
            }
            else if (c == ' ' && !quoted)
            {
                // Several blanks in a row add no empty arguments.
                if (current.Length > 0) arguments.Add(current.ToString());
                current.Clear();
            }
            else current.Append(c);
        }
        Assert.False(quoted, $"an unclosed quote in {value}");
        if (current.Length > 0) arguments.Add(current.ToString());
        return arguments;
    }

    /// <summary>
    /// Splitting on ':' suits Linux, which the caller has checked first.
    /// </summary>
    private static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, program)));

    private static (int Code, string Output) Run(string program, string[] args, params (string Name, string Value)[] env)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        // These variables are added to the environment inherited from the test process, so PATH is
        // still there for the script.
        foreach (var (n, v) in env) psi.Environment[n] = v;
        var (code, output, error) = HostProcess.RunToEnd(psi, TimeSpan.FromSeconds(30));
        // Standard output is passed on just for the validator, so that its empty result covers
        // both streams; for the script the caller gets standard error alone.
        return (code, error + (program == "desktop-file-validate" ? output : ""));
    }
}
