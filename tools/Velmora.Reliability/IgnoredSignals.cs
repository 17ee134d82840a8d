using System.Globalization;

namespace Velmora.Reliability;

/// <summary>
/// Signals this process ignores. A child inherits an ignored signal and cannot hear it (a background
/// job of a shell ignores SIGINT, a command under nohup SIGHUP), so a trial that sends one to the game
/// program would wait for a quit that never comes.
/// </summary>
public static class IgnoredSignals
{
    private static readonly Dictionary<string, int> Numbers = new(StringComparer.Ordinal) { ["HUP"] = 1, ["INT"] = 2, ["TERM"] = 15 };

    /// <summary>Whether <paramref name="signal"/> (HUP, INT or TERM) is ignored here; false where the kernel does not say.</summary>
    public static bool Has(string signal)
    {
        if (!Numbers.TryGetValue(signal, out var number)) throw new ArgumentException($"unknown signal \"{signal}\"", nameof(signal));
        return (Mask() >> (number - 1) & 1) == 1;
    }

    /// <summary>Why <paramref name="signal"/> cannot be sent to a child from here, or null when it can.</summary>
    public static string? WhyNotSendable(string signal) => Has(signal)
        ? $"SIG{signal} is ignored by this process, and the game program would inherit that (run the tests in the foreground, not as a background job or under nohup)"
        : null;

    private static ulong Mask()
    {
        const string status = "/proc/self/status";
        if (!File.Exists(status)) return 0;
        foreach (var line in File.ReadLines(status))
            if (line.StartsWith("SigIgn:", StringComparison.Ordinal))
                return ulong.Parse(line.AsSpan(7).Trim(), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return 0;
    }
}
