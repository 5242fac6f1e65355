using System.Collections;

namespace HallPass;

/// <summary>
/// A map whose stored form is a list of pairs. The working map is rebuilt from the list after a load;
/// changes made through the indexer live in the working map only and are never stored.
/// </summary>
public class FakeMap<TKey, TValue> : IEnumerable<KeyValuePair<TKey, TValue>>, IStorageHooks where TKey : notnull
{
    private readonly Dictionary<TKey, TValue> map = new();
    private readonly List<ValueKeyPair<TKey, TValue>> data = new();

    public FakeMap() { }

    /// <summary>A map loaded from stored entries (as the level loader makes them).</summary>
    public FakeMap(IEnumerable<ValueKeyPair<TKey, TValue>> entries) => Load(entries);

    /// <summary>Replaces the stored entries and runs the after-load step.</summary>
    public void Load(IEnumerable<ValueKeyPair<TKey, TValue>> entries)
    {
        data.Clear();
        data.AddRange(entries);
        OnAfterLoad();
    }

    /// <summary>The stored entries, in their stored order.</summary>
    public IReadOnlyList<ValueKeyPair<TKey, TValue>> Data => data;

    /// <summary>A missing key is an error (<see cref="KeyNotFoundException"/>); guard with <see cref="ContainsKey"/>.</summary>
    public TValue this[TKey key]
    {
        get => map[key];
        set => map[key] = value;
    }

    public Dictionary<TKey, TValue> Map => map;

    public int Count => map.Count;

    public bool ContainsKey(TKey key) => map.ContainsKey(key);

    /// <summary>Stored data is what the level wrote; nothing to do.</summary>
    public void OnBeforeStore() { }

    /// <summary>Fills the map in stored order; a later pair with the same key wins.</summary>
    public void OnAfterLoad()
    {
        map.Clear();
        foreach (ValueKeyPair<TKey, TValue> pair in data) map[pair.Key] = pair.Value;
    }

    public IEnumerator<KeyValuePair<TKey, TValue>> GetEnumerator() => map.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
