using System.Diagnostics;
using System.Text.RegularExpressions;
using Velmora.Tests.Desktop;
using Xunit;

namespace Velmora.Tests.EndToEnd;

/// <summary>
/// A play-through in the real window: skipped when there is no display (.ci/run provides one with
/// Xvfb), and while the shipped game scene holds no skier to play with.
/// </summary>
public class PlayFactAttribute : FactAttribute
{
    public PlayFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) Skip = "no display (DISPLAY is unset)";
        else if (!ShippedScene.Holds("Scenes/MainScene", "PlayerController")) Skip = "the shipped MainScene has no PlayerController to play a run with";
    }
}

/// <summary>A play-through driven by real pointer and key events through the X server: needs xdotool too.</summary>
public sealed class RealInputFactAttribute : PlayFactAttribute
{
    public const string OptInVariable = "VELMORA_REAL_INPUT_TESTS";

    public RealInputFactAttribute()
    {
        Skip ??= WhyNotRealInput();
    }

    internal static string? WhyNotRealInput()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return "no display (DISPLAY is unset)";
        if (!Xdotool.IsInstalled) return "xdotool is not installed (apt-get install -y xdotool)";
        // It moves the real pointer of the display it runs on: only on a virtual screen that asked for it.
        if (Environment.GetEnvironmentVariable(OptInVariable) != "1")
            return $"drives the display's real pointer; set {OptInVariable}=1 (.ci/run does, under Xvfb)";
        return null;
    }
}

/// <summary>Cases sent as real pointer events through the X server, needing no game window: skipped as <see cref="RealInputFactAttribute"/> is.</summary>
public sealed class RealInputTheoryAttribute : TheoryAttribute
{
    public RealInputTheoryAttribute()
    {
        Skip = RealInputFactAttribute.WhyNotRealInput();
    }
}

/// <summary>Looks through a shipped template and every template it nests for a component type.</summary>
internal static partial class ShippedScene
{
    public static bool Holds(string template, string componentType) => Holds(template, componentType, []);

    private static bool Holds(string template, string componentType, HashSet<string> seen)
    {
        if (!seen.Add(template)) return false;
        var file = Path.Combine(AppContext.BaseDirectory, "resources", template + ".json");
        if (!File.Exists(file)) return false;
        var text = File.ReadAllText(file);
        if (text.Contains($"\"type\": \"{componentType}\"", StringComparison.Ordinal)
            || text.Contains($"\"type\":\"{componentType}\"", StringComparison.Ordinal)) return true;
        return NestedTemplate().Matches(text).Any(m => Holds(m.Groups[1].Value, componentType, seen));
    }

    [GeneratedRegex("\"template\"\\s*:\\s*\"([^\"]+)\"")]
    private static partial Regex NestedTemplate();
}

/// <summary>Debian's xdotool: real pointer and key events sent through the X server to the game's window.</summary>
internal static class Xdotool
{
    public static bool IsInstalled { get; } = FindOnPath("xdotool");

    private static bool FindOnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Any(dir => dir.Length > 0 && File.Exists(Path.Combine(dir, tool)));

    /// <summary>Runs one xdotool command and returns its output; a failure fails the test with xdotool's message.</summary>
    public static string Run(TimeSpan timeout, params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        var (code, output, error) = HostProcess.RunToEnd(psi, timeout);
        Assert.True(code == 0, $"xdotool {string.Join(' ', args)}: exit {code} {error}");
        return output.Trim();
    }

    /// <summary>The id of the first visible window with this exact title, waiting for it to be mapped.</summary>
    public static string FindWindow(string title, TimeSpan timeout) =>
        Run(timeout, "search", "--sync", "--onlyvisible", "--name", "^" + Regex.Escape(title) + "$").Split('\n')[0].Trim();
}
