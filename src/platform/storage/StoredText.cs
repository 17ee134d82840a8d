using System.Text.Json.Nodes;
using Velmora.Platform.Core;

namespace Velmora.Platform.Storage;

/// <summary>A text entry; when its allowed texts are given, one of those and nothing else.</summary>
public sealed class StoredText : StoredEntry, IStored<string>
{
    private readonly Func<string> defaultValue;
    private readonly IReadOnlyList<string>? allowed;

    public StoredText(string key, string defaultValue, StoredRole role, params string[] savedBy)
        : this(key, () => defaultValue, null, role, savedBy) { }

    /// <summary>A text whose default is worked out when read (the device's language), or that must be one of <paramref name="allowed"/>.</summary>
    public StoredText(string key, Func<string> defaultValue, IReadOnlyList<string>? allowed, StoredRole role, params string[] savedBy) : base(key, role, savedBy)
    {
        ArgumentNullException.ThrowIfNull(defaultValue);
        this.defaultValue = defaultValue;
        this.allowed = allowed;
    }

    public string Default => defaultValue();

    public override string TypeName => "text";
    public override string DefaultText => Default;
    public override string? RangeText => allowed == null ? null : "one of " + string.Join(", ", allowed);

    /// <summary>The stored text, or the default when it is absent (or not one of the texts allowed).</summary>
    public string Load()
    {
        var text = EncryptedPrefs.LoadString(Key, Default);
        return allowed == null || allowed.Contains(text, StringComparer.Ordinal) ? text : Default;
    }

    public void Save(string value) => EncryptedPrefs.SaveString(Key, value);

    public override string ReadText() => Load();
    public override JsonValue ReadJson() => JsonValue.Create(Load());

    public override void Mend()
    {
        if (allowed == null) return;
        var text = EncryptedPrefs.LoadString(Key, Default);
        if (allowed.Contains(text, StringComparer.Ordinal)) return;
        var why = $"the entry for \"{Key}\" holds \"{text}\", not {RangeText}";
        Log.Fault($"encrypted preferences: {why}; using \"{Default}\"");
        Preferences.Current.CopyAsideBeforeNextSave(StoredRange.OutOfRangeSuffix, why);
        Save(Default);
    }
}
