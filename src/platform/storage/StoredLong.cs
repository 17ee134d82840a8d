/*
 * Reads and writes a 64-bit number as invariant-culture text; neither loading nor saving checks
 * the range, which the base class's mending does.
 */
using System.Globalization;
using System.Text.Json.Nodes;

namespace Velmora.Platform.Storage;

/// <summary>A 64-bit whole number stored as text, so values beyond the 32-bit range survive.</summary>
public sealed class StoredLong(string key, long defaultValue, long min, long max, StoredRole role, params string[] savedBy)
    : StoredNumber<long>(key, defaultValue, min, max, role, savedBy)
{
    public override string TypeName => "64-bit int as text";

    /// <summary>
    /// An absent entry yields the default's own text, which parses back to it; "12.5" or a number
    /// past 64 bits fails to parse.
    /// </summary>
    public override long Load() =>
        long.TryParse(EncryptedPrefs.LoadString(Key, DefaultText), NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : Default;

    public override void Save(long value) => EncryptedPrefs.SaveString(Key, value.ToString(CultureInfo.InvariantCulture));

    public override JsonValue ReadJson() => JsonValue.Create(Load());
}
