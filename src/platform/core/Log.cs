namespace Velmora.Platform.Core;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The process-wide logger. <see cref="Enabled"/> is the debug switch: it silences the game's own
/// debug lines (<see cref="Info"/>) for the whole process, while warnings, errors and faults still
/// reach the log. <see cref="Fault"/> is for the platform's diagnostics (a damaged save file, a bad
/// resource), which must always reach the log file because they explain lost or reset progress.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static readonly List<Action<LogLevel, string>> Sinks = [];

    /// <summary>The debug switch of the current host; each host starts with it on.</summary>
    public static bool Enabled
    {
        get => Hosting.HostServices.Current.LogEnabled;
        set => Hosting.HostServices.Current.LogEnabled = value;
    }

    public static void Info(string message) => Write(LogLevel.Info, message, gated: true);
    public static void Warning(string message) => Write(LogLevel.Warning, message, gated: false);
    public static void Error(string message) => Write(LogLevel.Error, message, gated: false);

    /// <summary>A platform diagnostic: written even while the game's logging is switched off.</summary>
    public static void Fault(string message) => Write(LogLevel.Error, message, gated: false);

    public static void AddSink(Action<LogLevel, string> sink)
    {
        lock (Gate) Sinks.Add(sink);
    }

    public static void RemoveSink(Action<LogLevel, string> sink)
    {
        lock (Gate) Sinks.Remove(sink);
    }

    private static void Write(LogLevel level, string message, bool gated)
    {
        if (gated && !Enabled) return;
        lock (Gate)
        {
            foreach (var sink in Sinks) sink(level, message);
        }
    }
}
