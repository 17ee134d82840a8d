using System.Globalization;
using System.Text.Json.Nodes;

namespace Velmora.Platform.Storage;

/// <summary>A 64-bit whole number stored as text, so values beyond the 32-bit range survive.</summary>
public sealed class StoredLong : StoredEntry, IStored<long>
{
    public StoredLong(string key, long defaultValue, long min, long max, StoredRole role, params string[] savedBy) : base(key, role, savedBy)
    {
        if (min > max || defaultValue < min || defaultValue > max)
            throw new ArgumentException($"\"{key}\": the default {defaultValue} lies outside {min} to {max}", nameof(defaultValue));
        Default = defaultValue;
        Min = min;
        Max = max;
    }

    public long Default { get; }
    public long Min { get; }
    public long Max { get; }

    public override string TypeName => "64-bit int as text";
    public override string DefaultText => Default.ToString(CultureInfo.InvariantCulture);
    public override string? RangeText => Min == long.MinValue && Max == long.MaxValue ? null : string.Create(CultureInfo.InvariantCulture, $"{Min} to {Max}");

    /// <summary>The stored value; the default when it is absent or not a whole number.</summary>
    public long Load() => TryLoad(out var value) ? value : Default;

    private bool TryLoad(out long value) =>
        long.TryParse(EncryptedPrefs.LoadString(Key, DefaultText), NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    /// <summary>The stored value put within its range (<see cref="StoredEntry.Mend"/>).</summary>
    public long LoadMended() => StoredRange.Mend(Key, Load(), Min, Max);

    public void Save(long value) => EncryptedPrefs.SaveString(Key, value.ToString(CultureInfo.InvariantCulture));

    public override string ReadText() => Load().ToString(CultureInfo.InvariantCulture);
    public override JsonValue ReadJson() => JsonValue.Create(Load());

    public override void Mend() => StoredRange.MendStored(Key, Default, Min, Max, Save);
}
