namespace Velmora.Desktop.Windows;

/// <summary>
/// What a refusal said, for a player who sees no console: the host's own messages ("velmora: ...")
/// and the log's faults ("error: ..."), the last few of them, without the log's ordinary lines.
/// </summary>
internal sealed class RefusalNotice
{
    public const int MaxLines = 8;

    private readonly Queue<string> lines = new();

    public void Add(string line)
    {
        if (!line.StartsWith("velmora: ", StringComparison.Ordinal) && !line.StartsWith("error: ", StringComparison.Ordinal)) return;
        lines.Enqueue(line);
        if (lines.Count > MaxLines) lines.Dequeue();
    }

    public string Text() => lines.Count == 0
        ? "Velmora could not start. Its log in the data folder says why."
        : string.Join(Environment.NewLine, lines);
}
