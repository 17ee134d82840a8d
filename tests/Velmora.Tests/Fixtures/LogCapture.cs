/*
 * Registers a sink on construction and removes it on disposal, gathering messages without their
 * level in between.
 */
using Velmora.Platform.Core;

namespace Velmora.Tests.Fixtures;

/// <summary>Collects every log line while it lives.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly List<string> lines = [];

    public LogCapture() => Log.AddSink(Sink);

    public IReadOnlyList<string> Lines
    {
        // Copied under the lock that Sink also takes, so a caller can enumerate the result while
        // logging goes on.
        get { lock (lines) return [.. lines]; }
    }

    public bool Has(string part, string? alsoPart = null) =>
        Lines.Any(l => l.Contains(part, StringComparison.Ordinal) && (alsoPart == null || l.Contains(alsoPart, StringComparison.Ordinal)));

    public void Dispose() => Log.RemoveSink(Sink);

    private void Sink(LogLevel level, string message)
    {
        lock (lines) lines.Add(message);
    }
}
