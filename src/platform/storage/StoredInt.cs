using System.Globalization;
using System.Text.Json.Nodes;

namespace Velmora.Platform.Storage;

/// <summary>A whole number stored as decimal text, from <see cref="Min"/> to <see cref="Max"/>.</summary>
public sealed class StoredInt : StoredEntry, IStored<int>
{
    public StoredInt(string key, int defaultValue, int min, int max, StoredRole role, params string[] savedBy) : base(key, role, savedBy)
    {
        if (min > max || defaultValue < min || defaultValue > max)
            throw new ArgumentException($"\"{key}\": the default {defaultValue} lies outside {min} to {max}", nameof(defaultValue));
        Default = defaultValue;
        Min = min;
        Max = max;
    }

    public int Default { get; }
    public int Min { get; }
    public int Max { get; }

    public override string TypeName => "int";
    public override string DefaultText => Default.ToString(CultureInfo.InvariantCulture);
    public override string? RangeText => Min == int.MinValue && Max == int.MaxValue ? null : string.Create(CultureInfo.InvariantCulture, $"{Min} to {Max}");

    /// <summary>The stored value, or the default when it is absent or not a whole number.</summary>
    public int Load() => EncryptedPrefs.LoadInt(Key, Default);

    /// <summary>The stored value put within its range (<see cref="StoredEntry.Mend"/>).</summary>
    public int LoadMended() => StoredRange.Mend(Key, Load(), Min, Max);

    public void Save(int value) => EncryptedPrefs.SaveInt(Key, value);

    public override string ReadText() => Load().ToString(CultureInfo.InvariantCulture);
    public override JsonValue ReadJson() => JsonValue.Create(Load());

    public override void Mend() => StoredRange.MendStored(Key, Default, Min, Max, Save);
}
