using System.Globalization;
using System.Numerics;

namespace Velmora.Platform.Storage;

/// <summary>
/// A whole number from <see cref="Min"/> to <see cref="Max"/>: what the stored numbers share. Each kind
/// says how it is read and written (an int as the store's integers, a 64-bit number as text).
/// </summary>
public abstract class StoredNumber<T> : StoredEntry, IStored<T> where T : struct, IBinaryInteger<T>, IMinMaxValue<T>
{
    private protected StoredNumber(string key, T defaultValue, T min, T max, StoredRole role, string[] savedBy) : base(key, role, savedBy)
    {
        if (min > max || defaultValue < min || defaultValue > max)
            throw new ArgumentException(string.Create(CultureInfo.InvariantCulture, $"\"{key}\": the default {defaultValue} lies outside {min} to {max}"), nameof(defaultValue));
        Default = defaultValue;
        Min = min;
        Max = max;
    }

    public T Default { get; }
    public T Min { get; }
    public T Max { get; }

    public override string DefaultText => Default.ToString(null, CultureInfo.InvariantCulture);
    public override string? RangeText => Min == T.MinValue && Max == T.MaxValue ? null : string.Create(CultureInfo.InvariantCulture, $"{Min} to {Max}");

    /// <summary>The stored value, or the default when it is absent or not a whole number.</summary>
    public abstract T Load();

    public abstract void Save(T value);

    /// <summary>The stored value put within its range (<see cref="StoredEntry.Mend"/>).</summary>
    public T LoadMended() => StoredRange.Mend(Key, Load(), Min, Max);

    public override string ReadText() => Load().ToString(null, CultureInfo.InvariantCulture);

    public override void Mend() => StoredRange.MendStored(Key, Default, Min, Max, Save);
}
