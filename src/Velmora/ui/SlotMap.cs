namespace Velmora.Manager;

/// <summary>
/// A map that keeps its entries in numbered slots. A new entry takes the most recently vacated
/// slot, otherwise the first never-used one; removing an entry vacates its slot without moving the
/// others; walking goes in slot order. <see cref="Clear"/> forgets every slot.
/// </summary>
internal sealed class SlotMap<TKey, TValue> where TKey : notnull
{
    private readonly List<Slot> slots = [];
    private readonly Stack<int> vacated = new();
    private readonly Dictionary<TKey, int> index = [];

    public int Count => index.Count;

    public bool TryGetValue(TKey key, out TValue value)
    {
        if (index.TryGetValue(key, out var i))
        {
            value = slots[i].Value;
            return true;
        }
        value = default!;
        return false;
    }

    public bool ContainsKey(TKey key) => index.ContainsKey(key);

    /// <summary>Adds a new entry; the key must not be present.</summary>
    public void Add(TKey key, TValue value)
    {
        if (index.ContainsKey(key)) throw new ArgumentException($"an entry for {key} already exists", nameof(key));
        int i;
        if (vacated.Count > 0)
        {
            i = vacated.Pop();
            slots[i] = new Slot(true, key, value);
        }
        else
        {
            i = slots.Count;
            slots.Add(new Slot(true, key, value));
        }
        index[key] = i;
    }

    public bool Remove(TKey key)
    {
        if (!index.Remove(key, out var i)) return false;
        slots[i] = default;
        vacated.Push(i);
        return true;
    }

    /// <summary>The entry in the last occupied slot; false when the map is empty.</summary>
    public bool TryGetLast(out TKey key, out TValue value)
    {
        for (var i = slots.Count - 1; i >= 0; i--)
        {
            if (!slots[i].Used) continue;
            key = slots[i].Key;
            value = slots[i].Value;
            return true;
        }
        key = default!;
        value = default!;
        return false;
    }

    /// <summary>The entries in slot order (a copy, so callers may change the map while walking it).</summary>
    public List<KeyValuePair<TKey, TValue>> Entries()
    {
        var list = new List<KeyValuePair<TKey, TValue>>(index.Count);
        foreach (var s in slots)
            if (s.Used) list.Add(new(s.Key, s.Value));
        return list;
    }

    public void Clear()
    {
        slots.Clear();
        vacated.Clear();
        index.Clear();
    }

    private readonly record struct Slot(bool Used, TKey Key, TValue Value);
}
