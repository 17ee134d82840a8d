using System.Text.Json.Nodes;

namespace Velmora.Platform.Storage;

/// <summary>What a stored entry is to the player, which tells the tools how to judge it.</summary>
public enum StoredRole
{
    /// <summary>Something the player earned: a save must never lose it.</summary>
    Progress,

    /// <summary>A mark that carries one action's state to the next (a tap, the button that asked for a video).</summary>
    Mark,

    /// <summary>A choice the player made.</summary>
    Setting,

    /// <summary>A moment of the clock; two sessions of the same play store different ones.</summary>
    Moment,
}

/// <summary>
/// One entry of the encrypted store, declared once: its key, its type, the value it reads as when
/// absent, the values the game can hold, and the actions that write it. Everything that reads the
/// store as a whole (the load's mending, the save trace, the state dump, the reliability plan) walks
/// the declared entries (<see cref="StoreSchema"/>), so declaring one is all a new entry needs.
/// </summary>
public abstract class StoredEntry
{
    protected StoredEntry(string key, StoredRole role, IReadOnlyList<string> savedBy)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        ArgumentNullException.ThrowIfNull(savedBy);
        Key = key;
        Role = role;
        SavedBy = savedBy;
    }

    /// <summary>The key text; the store keeps it encrypted.</summary>
    public string Key { get; }

    public StoredRole Role { get; }

    /// <summary>The actions of the game that write this entry, by name.</summary>
    public IReadOnlyList<string> SavedBy { get; }

    /// <summary>How the value is written: "int", "bool", "text" or "64-bit int as text".</summary>
    public abstract string TypeName { get; }

    /// <summary>The value read when the entry is absent, as the store writes it.</summary>
    public abstract string DefaultText { get; }

    /// <summary>The values the game can hold, in words ("1 to 999"); null when every value of the type goes.</summary>
    public abstract string? RangeText { get; }

    /// <summary>Whether this build has written the entry (an older build's plain entry does not count).</summary>
    public bool IsStored => Preferences.Current.HasKey(EncryptedPrefs.StoredName(Key));

    /// <summary>The stored text as this build wrote it, or null when it has written none.</summary>
    public string? StoredText => IsStored ? EncryptedPrefs.LoadString(Key, "") : null;

    /// <summary>The value the game reads now, as the store writes it.</summary>
    public abstract string ReadText();

    /// <summary>The value the game reads now, as JSON of its type.</summary>
    public abstract JsonValue ReadJson();

    /// <summary>
    /// Puts a stored value the game cannot hold back within its range: it is logged, the file is
    /// copied aside before the next save, and the mended value is saved. An entry inside its range,
    /// or absent, is left as it is.
    /// </summary>
    public abstract void Mend();
}
