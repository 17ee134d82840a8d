using System.Globalization;
using Velmora.Platform.Core;
using Velmora.Platform.Storage;

namespace Velmora.Desktop;

/// <summary>
/// The host's log destinations: the console (standard error) and velmora.log in the data folder.
/// Neither ever throws into the code that logs: a line that cannot be written is dropped, and the
/// first such failure of each sink is said once on standard error.
/// </summary>
public sealed class LogSinks : IDisposable
{
    public const string FileName = "velmora.log";

    private readonly StreamWriter? file;
    private readonly Action<LogLevel, string> consoleSink;
    private readonly Action<LogLevel, string>? fileSink;
    private bool consoleFailed;
    private bool fileFailed;
    private static int open;
    private bool disposed;

    /// <summary>True while some host in this process logs through its sinks (to standard error among them).</summary>
    public static bool AnyOpen => Volatile.Read(ref open) > 0;

    /// <summary>The log file's path, or null when it could not be opened.</summary>
    public string? FilePath { get; }

    public LogSinks(string dataFolder)
    {
        Interlocked.Increment(ref open);
        consoleSink = (level, message) =>
        {
            if (consoleFailed) return;
            try
            {
                Console.Error.WriteLine(Format(level, message));
            }
            catch (IOException)
            {
                // Standard error itself is gone (a closed pipe): there is nowhere left to say so.
                consoleFailed = true;
            }
        };
        Log.AddSink(consoleSink);
        var path = Path.Combine(dataFolder, FileName);
        try
        {
            // Never through a link planted in the log's place.
            file = new StreamWriter(LinkSafeFile.OpenAppend(path)) { AutoFlush = true };
            fileSink = (level, message) => WriteFile(path, DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z' ", CultureInfo.InvariantCulture) + Format(level, message));
            Log.AddSink(fileSink);
            FilePath = path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SayOnConsole($"the log file {path} cannot be opened ({e.Message}); logging to standard error only");
        }
    }

    private void WriteFile(string path, string line)
    {
        if (fileFailed || file == null) return;
        try
        {
            file.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            fileFailed = true;
            SayOnConsole($"the log file {path} cannot be written ({e.Message}); its later lines go to standard error only");
        }
    }

    private void SayOnConsole(string message)
    {
        if (consoleFailed) return;
        try
        {
            Console.Error.WriteLine("warning: " + message);
        }
        catch (IOException)
        {
            consoleFailed = true;
        }
    }

    private static string Format(LogLevel level, string message) => level switch
    {
        LogLevel.Warning => "warning: " + message,
        LogLevel.Error => "error: " + message,
        _ => message,
    };

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Interlocked.Decrement(ref open);
        Log.RemoveSink(consoleSink);
        if (fileSink != null) Log.RemoveSink(fileSink);
        file?.Dispose();
    }
}
