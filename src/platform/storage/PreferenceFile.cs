using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Velmora.Platform.Core;

namespace Velmora.Platform.Storage;

/// <summary>
/// Typed preference entries (text, int, float) kept in one JSON file. Reads come from memory;
/// <see cref="Save"/> writes the whole file atomically. A file that does not parse is moved aside
/// as "&lt;name&gt;.corrupt-&lt;time&gt;" and the entries start empty, so a damaged save never stops the game
/// and is never overwritten in place.
/// </summary>
public sealed class PreferenceFile
{
    private readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
    private readonly ArrayBufferWriter<byte> buffer = new(1024);

    // The entries this session has written: never dropped to fit a save under the limit.
    private readonly HashSet<string> written = new(StringComparer.Ordinal);

    // Set when a file exists that this session could not read or keep aside, or that another process
    // saves: saving over it would lose it. Each way of setting it says so in the log once.
    private string? keptAsItIs;

    // Set when entries were read that this session cannot use: the next save first copies the file aside.
    private (string Suffix, string Why)? copyAsideBeforeSave;

    /// <summary>A save file above this size is not one the game wrote: it is kept aside unread.</summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;

    public const string DamagedSuffix = "damaged";

    public const string OversizeSuffix = "oversize";

    private PreferenceFile(string path) => FilePath = path;

    public string FilePath { get; }

    public int Count => entries.Count;

    /// <summary>Why this session does not save over the file, or null when it saves.</summary>
    public string? UnsavedReason => keptAsItIs;

    /// <summary>From now on every <see cref="Save"/> fails with <paramref name="why"/>; the entries stay readable.</summary>
    public void KeepUnsaved(string why)
    {
        if (keptAsItIs != null) return;
        keptAsItIs = why;
        Log.Fault($"preferences: {FilePath} is read but not saved this session: {why}");
    }

    /// <summary>Opens the file at <paramref name="path"/>; a missing file gives no entries.</summary>
    public static PreferenceFile Open(string path)
    {
        var prefs = new PreferenceFile(Path.GetFullPath(path));
        prefs.Load();
        return prefs;
    }

    public bool HasKey(string key) => entries.ContainsKey(key);

    /// <summary>The names of every entry, in no set order.</summary>
    public IEnumerable<string> Keys => entries.Keys;

    /// <summary>
    /// Before the next <see cref="Save"/>, the file's bytes as they are on the disk then are copied to
    /// "&lt;name&gt;.&lt;suffix&gt;-&lt;time&gt;", so that entries this session cannot read survive the save.
    /// A copy that fails stops that save.
    /// </summary>
    public void CopyAsideBeforeNextSave(string suffix, string why) => copyAsideBeforeSave ??= (suffix, why);

    public void DeleteKey(string key) => entries.Remove(key);

    /// <summary>The text entry under <paramref name="key"/>; the default when absent or of another type.</summary>
    public string GetString(string key, string defaultValue = "") =>
        entries.TryGetValue(key, out var e) && e.Kind == Kind.Text ? e.Text! : defaultValue;

    public int GetInt(string key, int defaultValue = 0) =>
        entries.TryGetValue(key, out var e) && e.Kind == Kind.Int ? e.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        entries.TryGetValue(key, out var e) && e.Kind == Kind.Float ? e.Float : defaultValue;

    public void SetString(string key, string value) => Set(key, new Entry(Kind.Text, value ?? "", 0, 0f));

    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, null, value, 0f));

    /// <summary>Stores a finite number; infinity and NaN have no form in the file and are refused here, where the caller can see it.</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, $"preference \"{key}\" must be a finite number");
        Set(key, new Entry(Kind.Float, null, 0, value));
    }

    private void Set(string key, Entry entry)
    {
        entries[key] = entry;
        written.Add(key);
    }

    /// <summary>Asked before each save: null when it may go ahead, else why this session saves no more.</summary>
    public Func<string?>? BeforeSave { get; set; }

    /// <summary>
    /// The names of the entries this build knows (its declared keys, as stored), asked only when a save
    /// would outgrow the limit: of the others, those this session has not written are dropped first.
    /// </summary>
    public Func<IEnumerable<string>>? KnownNames { get; set; }

    /// <summary>
    /// Writes every entry to the disk: temporary file, flush, rename. A save is always one the next start
    /// reads: when it would pass <see cref="MaxFileBytes"/>, the largest entries this build does not know
    /// are dropped from it (the file kept aside first, the log naming them); if that is not enough it
    /// fails, and the last good save stays.
    /// </summary>
    public void Save()
    {
        if (keptAsItIs == null && BeforeSave?.Invoke() is { } refused) KeepUnsaved(refused);
        if (keptAsItIs != null) throw new IOException($"{FilePath} is left as it is, unsaved this session: {keptAsItIs}");
        Serialize();
        if (buffer.WrittenCount > MaxFileBytes) FitUnderLimit();
        if (copyAsideBeforeSave is { } aside)
        {
            CopyAside(aside.Suffix, aside.Why);
            copyAsideBeforeSave = null;
        }
        AtomicFile.Write(FilePath, buffer.WrittenSpan);
    }

    private void FitUnderLimit()
    {
        var known = new HashSet<string>(KnownNames?.Invoke() ?? [], StringComparer.Ordinal);
        int Characters(string name) => name.Length + (entries[name].Text?.Length ?? 0);
        var strangers = entries.Keys.Where(name => !known.Contains(name) && !written.Contains(name)).OrderByDescending(Characters).ToList();
        var dropped = new List<string>();
        foreach (var name in strangers)
        {
            if (buffer.WrittenCount <= MaxFileBytes) break;
            dropped.Add(string.Create(CultureInfo.InvariantCulture, $"\"{Shorten(name)}\" ({Characters(name):N0} characters)"));
            entries.Remove(name);
            Serialize();
        }
        if (buffer.WrittenCount > MaxFileBytes)
            throw new IOException(string.Create(CultureInfo.InvariantCulture, $"a save of {FilePath} would hold {buffer.WrittenCount} bytes, more than the {MaxFileBytes} the next start reads"));
        var why = $"entr{(dropped.Count == 1 ? "y" : "ies")} {string.Join(", ", dropped)}, unknown to this build, would take the save past {MaxFileBytes / (1024 * 1024)} MiB";
        Log.Fault($"preferences: {why}; dropped from the save");
        CopyAsideBeforeNextSave(OversizeSuffix, why);
    }

    private void Serialize()
    {
        buffer.ResetWrittenCount();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = false }))
        {
            json.WriteStartObject();
            json.WriteNumber("version", 1);
            json.WriteStartObject("entries");
            foreach (var (key, e) in entries)
            {
                json.WriteStartObject(key);
                switch (e.Kind)
                {
                    case Kind.Text: json.WriteString("text", e.Text); break;
                    case Kind.Int: json.WriteNumber("int", e.Int); break;
                    case Kind.Float: json.WriteNumber("float", e.Float); break;
                }
                json.WriteEndObject();
            }
            json.WriteEndObject();
            json.WriteEndObject();
        }
    }

    private void CopyAside(string suffix, string why)
    {
        if (!File.Exists(FilePath)) return;
        var copy = FilePath + "." + suffix + "-" + TimeStamp();
        // The rename would replace a link rather than write through it; still, a link in the copy's place is not ours.
        if (LinkSafeFile.IsLink(copy)) throw new IOException($"{copy} is a symbolic link; the copy is not written");
        var bytes = LinkSafeFile.ReadAll(FilePath, MaxFileBytes) ?? throw new IOException($"{FilePath} has grown past {MaxFileBytes} bytes; the copy is not written");
        AtomicFile.Write(copy, bytes);
        Log.Fault($"preferences: {why}; kept a copy of {FilePath} as {copy} before saving over it");
    }

    private static string TimeStamp() => DateTime.UtcNow.ToString("yyyyMMddTHHmmssfffZ", CultureInfo.InvariantCulture);

    private void Load()
    {
        byte[]? bytes;
        try
        {
            // Read up to one byte past the limit from the one file opened: a file above it was not written by the game.
            bytes = LinkSafeFile.ReadAll(FilePath, MaxFileBytes);
        }
        catch (FileNotFoundException)
        {
            return;
        }
        catch (NotARegularFileException e)
        {
            // A pipe or a device in the save's place: never read from, moved aside where it can be, like a damaged save.
            KeepAside($"is no save ({e.Message})");
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Fault($"preferences: could not read {FilePath} ({e.Message}); starting from defaults, and this session will not save over it");
            keptAsItIs = "it could not be read";
            return;
        }
        if (bytes == null)
        {
            // Reading it would take seconds and much memory, and every save would write it again.
            KeepAside(string.Create(CultureInfo.InvariantCulture, $"is damaged (it holds {new FileInfo(FilePath).Length} bytes, more than the {MaxFileBytes} a save can hold)"));
            return;
        }
        try
        {
            Parse(bytes);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            KeepAside($"is damaged ({e.Message})");
        }
    }

    /// <summary>Moves the file aside and starts from no entries; <paramref name="what"/> says what it is ("is damaged (...)").</summary>
    private void KeepAside(string what)
    {
        entries.Clear();
        var aside = FilePath + ".corrupt-" + TimeStamp();
        try
        {
            File.Move(FilePath, aside);
            Log.Fault($"preferences: {FilePath} {what}; kept it as {aside} and started from defaults");
        }
        catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
        {
            Log.Fault($"preferences: {FilePath} {what} and could not be kept aside ({moveError.Message}); started from defaults, and this session will not save over it");
            keptAsItIs = "it is no readable save and could not be moved aside";
        }
    }

    private void Parse(ReadOnlySpan<byte> bytes)
    {
        // Editors add a byte-order mark in front of UTF-8; it carries nothing.
        if (bytes.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
        using var doc = JsonDocument.Parse(bytes.ToArray());
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("entries", out var list) || list.ValueKind != JsonValueKind.Object)
            throw new FormatException("expected an object with \"entries\"");
        // One entry the game cannot read costs that entry, not the save: it reads as absent (its key's
        // default), and the file is copied aside before the first save writes over it.
        var damaged = new List<string>();
        foreach (var prop in list.EnumerateObject())
        {
            if (ReadEntry(prop.Value) is { } entry) entries[prop.Name] = entry;
            else
            {
                entries.Remove(prop.Name);
                damaged.Add(string.Create(CultureInfo.InvariantCulture, $"\"{Shorten(prop.Name)}\" ({Shorten(prop.Value.GetRawText())})"));
            }
        }
        if (damaged.Count == 0) return;
        var names = string.Join(", ", damaged);
        var why = $"entr{(damaged.Count == 1 ? "y" : "ies")} {names} {(damaged.Count == 1 ? "holds" : "hold")} no value a save writes";
        Log.Fault($"preferences: {FilePath}: {why}; reading the default");
        CopyAsideBeforeNextSave(DamagedSuffix, why);
    }

    /// <summary>One typed value, as the saves write it; null for any other shape.</summary>
    private static Entry? ReadEntry(JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.Object) return null;
        Entry? entry = null;
        foreach (var typed in value.EnumerateObject())
        {
            // Two values in one entry: neither can be told to be the one meant.
            if (entry != null) return null;
            entry = typed.Name switch
            {
                "text" when typed.Value.ValueKind == JsonValueKind.String => new Entry(Kind.Text, typed.Value.GetString()!, 0, 0f),
                "int" when typed.Value.ValueKind == JsonValueKind.Number && typed.Value.TryGetInt32(out var i) => new Entry(Kind.Int, null, i, 0f),
                // A number beyond the float range reads as infinity, which no save can write back.
                "float" when typed.Value.ValueKind == JsonValueKind.Number && typed.Value.TryGetSingle(out var f) && float.IsFinite(f) => new Entry(Kind.Float, null, 0, f),
                _ => null,
            };
            if (entry == null) return null;
        }
        return entry;
    }

    /// <summary>A name or value as the log quotes it: its first 60 characters, since an entry can be megabytes long.</summary>
    internal static string Shorten(string text) => text.Length <= 60 ? text : text[..60] + "...";

    private enum Kind : byte { Text, Int, Float }

    private readonly record struct Entry(Kind Kind, string? Text, int Int, float Float);
}
