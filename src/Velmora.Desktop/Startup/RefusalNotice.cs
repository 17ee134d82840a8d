namespace Velmora.Desktop.Startup;

/// <summary>
/// What a refusal tells a player who sees no console: a first line saying what happens now, the
/// refusal's own messages (the last few, should there be a flood), and where the log is.
/// </summary>
public sealed class RefusalNotice
{
    public const int MaxLines = 8;
    public const string CouldNotStart = "Velmora could not start.";
    public const string AlreadyRunning = "Velmora is already running, so this copy will close.";
    public const string Stopped = "Velmora stopped because of a fault.";

    private readonly Queue<string> lines = new();
    private string? headline;

    /// <summary>The log file the player can read for more, or null while none is open.</summary>
    public string? LogPath { get; set; }

    /// <summary>True once the program has refused something: the notice has something to show.</summary>
    public bool Refused => headline != null;

    /// <summary>Adds a refusal's message; the first refusal's headline is the one shown.</summary>
    public void Refuse(string headlineIfFirst, string message)
    {
        headline ??= headlineIfFirst;
        foreach (var line in message.Split('\n'))
        {
            lines.Enqueue(line.TrimEnd('\r'));
            if (lines.Count > MaxLines) lines.Dequeue();
        }
    }

    /// <summary>The notice's text: headline, a blank line, the messages, a blank line, the log.</summary>
    public string Text()
    {
        var log = LogPath != null ? "The log: " + LogPath : "No log file was written.";
        return string.Join(Environment.NewLine, [headline ?? CouldNotStart, "", .. lines, "", log]);
    }
}
