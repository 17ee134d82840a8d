using System.Globalization;
using System.Numerics;
using Velmora.Platform.Core;

namespace Velmora.Platform.Storage;

/// <summary>
/// Mends a stored value the game cannot hold, one entry at a time, the rest of the save kept: a
/// number outside what the game can hold becomes the nearest valid value, and a text that does not
/// read as its type becomes the key's default. Each mend is logged, and the file is copied aside
/// before it is saved over, as for entries that do not decrypt, so the original stays at hand.
/// </summary>
public static class StoredRange
{
    public const string OutOfRangeSuffix = "out-of-range";

    public static T Mend<T>(string key, T value, T min, T max) where T : INumber<T>
    {
        if (value >= min && value <= max) return value;
        var mended = value < min ? min : max;
        OutOfRange(key, value.ToString(null, CultureInfo.InvariantCulture), min, max, mended);
        return mended;
    }

    /// <summary>
    /// Mends the whole number this build stored under <paramref name="key"/>, if it needs it, and saves
    /// the mended value: one outside <paramref name="min"/> to <paramref name="max"/>, or too long for
    /// <typeparamref name="T"/>, becomes the nearest of them; a text that is no whole number the default.
    /// An absent entry, or one that does not decrypt (said where it is read), is left as it is.
    /// </summary>
    public static void MendStored<T>(string key, T defaultValue, T min, T max, Action<T> save) where T : IBinaryInteger<T>
    {
        if (!EncryptedPrefs.TryLoadStored(key, out var text)) return;
        if (!T.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var stored))
        {
            save(MendText(key, text, defaultValue, min, max));
            return;
        }
        var mended = Mend(key, stored, min, max);
        if (mended != stored) save(mended);
    }

    /// <summary>
    /// The value for a stored text that is no <typeparamref name="T"/>: a whole number too large or too
    /// small for it gives the nearest end of the range, anything else the default.
    /// </summary>
    public static T MendText<T>(string key, string text, T defaultValue, T min, T max) where T : IBinaryInteger<T>
    {
        if (BigInteger.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var whole))
        {
            var mended = whole < BigInteger.CreateTruncating(min) ? min : max;
            OutOfRange(key, Quote(text), min, max, mended);
            return mended;
        }
        return NotReadable(key, text, "a whole number", defaultValue);
    }

    /// <summary>The default for a stored text that does not read as its type (<paramref name="what"/>: "a whole number").</summary>
    public static T NotReadable<T>(string key, string text, string what, T defaultValue)
    {
        var why = $"the entry for \"{key}\" holds \"{Quote(text)}\", not {what}";
        Log.Fault($"encrypted preferences: {why}; using {Convert.ToString(defaultValue, CultureInfo.InvariantCulture)}");
        Preferences.Current.CopyAsideBeforeNextSave(PreferenceFile.DamagedSuffix, why);
        return defaultValue;
    }

    private static void OutOfRange<T>(string key, string value, T min, T max, T mended) where T : INumber<T>
    {
        var why = string.Create(CultureInfo.InvariantCulture, $"the entry for \"{key}\" holds {value}, outside {min} to {max}");
        Log.Fault($"encrypted preferences: {why}; using {mended.ToString(null, CultureInfo.InvariantCulture)}");
        Preferences.Current.CopyAsideBeforeNextSave(OutOfRangeSuffix, why);
    }

    // A damaged entry can hold anything, megabytes or control characters: the log quotes a little of it, escaped.
    private static string Quote(string text) =>
        string.Concat(PreferenceFile.Shorten(text).Select(c => char.IsControl(c) ? string.Create(CultureInfo.InvariantCulture, $"\\u{(int)c:X4}") : c.ToString()));
}
