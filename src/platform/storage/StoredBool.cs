using System.Text.Json.Nodes;

namespace Velmora.Platform.Storage;

/// <summary>A flag stored as "True" or "False".</summary>
public sealed class StoredBool(string key, bool defaultValue, StoredRole role, params string[] savedBy) : StoredEntry(key, role, savedBy), IStored<bool>
{
    public bool Default { get; } = defaultValue;

    public override string TypeName => "bool";
    public override string DefaultText => Text(Default);
    public override string? RangeText => null;

    /// <summary>The stored flag, or the default when it is absent or neither "True" nor "False".</summary>
    public bool Load() => EncryptedPrefs.LoadBool(Key, Default);

    public void Save(bool value) => EncryptedPrefs.SaveBool(Key, value);

    public override string ReadText() => Text(Load());
    public override JsonValue ReadJson() => JsonValue.Create(Load());

    /// <summary>A text that is neither "True" nor "False" (in any case) becomes the default.</summary>
    public override void Mend()
    {
        if (!EncryptedPrefs.TryLoadStored(Key, out var text) || bool.TryParse(text, out _)) return;
        Save(StoredRange.NotReadable(Key, text, "\"True\" or \"False\"", Default));
    }

    private static string Text(bool value) => value ? "True" : "False";
}
