using System.Text.Json.Nodes;

namespace Velmora.Platform.Storage;

/// <summary>A whole number stored as the store's integers (decimal text), from <see cref="StoredNumber{T}.Min"/> to <see cref="StoredNumber{T}.Max"/>.</summary>
public sealed class StoredInt(string key, int defaultValue, int min, int max, StoredRole role, params string[] savedBy)
    : StoredNumber<int>(key, defaultValue, min, max, role, savedBy)
{
    public override string TypeName => "int";

    public override int Load() => EncryptedPrefs.LoadInt(Key, Default);

    public override void Save(int value) => EncryptedPrefs.SaveInt(Key, value);

    public override JsonValue ReadJson() => JsonValue.Create(Load());
}
