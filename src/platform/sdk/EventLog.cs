using System.Globalization;
using System.Text;
using System.Text.Json;
using Velmora.Platform.Core;

namespace Velmora.Platform.Sdk;

/// <summary>
/// The local record of what the game tells its analytics, social and ad services: one JSON object a
/// line in events.jsonl in the data folder, each with a UTC time stamp. Callers pass only event
/// names and plain values; keys and other secrets never reach it.
/// </summary>
public static class EventLog
{
    public const string FileName = "events.jsonl";

    private static readonly object Gate = new();
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>The file written, or null while nothing is recorded: events.jsonl in the data folder of a host with the local services.</summary>
    public static string? Path => Hosting.HostServices.Current.EventLogPath;

    /// <summary>Appends one line: {"time": ..., "service": ..., "event": ..., then the fields}.</summary>
    public static void Write(string service, string name, params (string Key, object? Value)[] fields)
    {
        var services = Hosting.HostServices.Current;
        if (services.EventLogPath is not { } file) return;
        var line = Format(Device.Device.Clock.Now, service, name, fields);
        lock (Gate)
        {
            try
            {
                // Never through a link planted in the record's place.
                using var stream = Storage.LinkSafeFile.OpenAppend(file);
                stream.Write(Utf8.GetBytes(line + "\n"));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The game goes on without its event record; say so once, not on every event.
                if (!services.EventLogFaulted) Log.Fault($"event log {file} cannot be written: {e.Message}");
                services.EventLogFaulted = true;
            }
        }
    }

    internal static string Format(DateTime localTime, string service, string name, (string Key, object? Value)[] fields)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", localTime.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            w.WriteString("service", service);
            w.WriteString("event", name);
            foreach (var (key, value) in fields)
            {
                switch (value)
                {
                    case null: w.WriteNull(key); break;
                    case bool b: w.WriteBoolean(key, b); break;
                    case int i: w.WriteNumber(key, i); break;
                    case long l: w.WriteNumber(key, l); break;
                    case float f: w.WriteNumber(key, f); break;
                    case double d: w.WriteNumber(key, d); break;
                    default: w.WriteString(key, Convert.ToString(value, CultureInfo.InvariantCulture)); break;
                }
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
