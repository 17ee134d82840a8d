using System.Globalization;
using System.Numerics;
using Velmora.Platform.Core;

namespace Velmora.Platform.Storage;

/// <summary>
/// Mends a stored value that decrypted but lies outside what the game can hold: it is replaced by
/// the nearest valid value, with a log line, and the file is copied aside before it is saved over,
/// as for entries that do not decrypt, so the original stays at hand.
/// </summary>
public static class StoredRange
{
    public const string OutOfRangeSuffix = "out-of-range";

    public static T Mend<T>(string key, T value, T min, T max) where T : INumber<T>
    {
        if (value >= min && value <= max) return value;
        var mended = value < min ? min : max;
        var why = string.Create(CultureInfo.InvariantCulture, $"the entry for \"{key}\" holds {value}, outside {min} to {max}");
        Log.Fault($"encrypted preferences: {why}; using {mended.ToString(null, CultureInfo.InvariantCulture)}");
        Preferences.Current.CopyAsideBeforeNextSave(OutOfRangeSuffix, why);
        return mended;
    }
}
