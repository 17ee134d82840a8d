namespace Velmora.Platform.Storage;

/// <summary>
/// Every entry the current host's store holds, each declared once (<see cref="StoredEntry"/>): the
/// game's and its host's, given with the host's options (<see cref="Hosting.GameHostOptions.Stored"/>).
/// </summary>
public sealed class StoreSchema
{
    private readonly Dictionary<string, StoredEntry> byKey = new(StringComparer.Ordinal);

    public StoreSchema(IEnumerable<StoredEntry> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        var list = new List<StoredEntry>();
        foreach (var entry in entries)
        {
            if (byKey.TryGetValue(entry.Key, out var other))
            {
                if (ReferenceEquals(other, entry)) continue;
                throw new ArgumentException($"the stored entry \"{entry.Key}\" is declared twice", nameof(entries));
            }
            byKey.Add(entry.Key, entry);
            list.Add(entry);
        }
        Entries = list;
    }

    /// <summary>The current host's entries.</summary>
    public static StoreSchema Current => Hosting.HostServices.Current.Schema;

    /// <summary>In the order declared; the load mends them in this order.</summary>
    public IReadOnlyList<StoredEntry> Entries { get; }

    public StoredEntry? Find(string key) => byKey.GetValueOrDefault(key);

    /// <summary>Mends every entry the game cannot hold (<see cref="StoredEntry.Mend"/>), in one save.</summary>
    public void MendAll()
    {
        using var batch = EncryptedPrefs.Batch();
        foreach (var entry in Entries) entry.Mend();
    }
}
