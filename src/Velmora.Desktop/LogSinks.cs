using System.Globalization;
using Velmora.Platform.Core;

namespace Velmora.Desktop;

/// <summary>The host's log destinations: the console (standard error) and velmora.log in the data folder.</summary>
public sealed class LogSinks : IDisposable
{
    public const string FileName = "velmora.log";

    private readonly StreamWriter? file;
    private readonly Action<LogLevel, string> consoleSink;
    private readonly Action<LogLevel, string>? fileSink;

    public LogSinks(string dataFolder)
    {
        consoleSink = static (level, message) => Console.Error.WriteLine(Format(level, message));
        Log.AddSink(consoleSink);
        try
        {
            file = new StreamWriter(new FileStream(Path.Combine(dataFolder, FileName), FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
            fileSink = (level, message) => file.WriteLine(DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z' ", CultureInfo.InvariantCulture) + Format(level, message));
            Log.AddSink(fileSink);
        }
        catch (IOException e)
        {
            Console.Error.WriteLine($"log file in {dataFolder} cannot be opened: {e.Message}");
        }
        catch (UnauthorizedAccessException e)
        {
            Console.Error.WriteLine($"log file in {dataFolder} cannot be opened: {e.Message}");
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
        Log.RemoveSink(consoleSink);
        if (fileSink != null) Log.RemoveSink(fileSink);
        file?.Dispose();
    }
}
