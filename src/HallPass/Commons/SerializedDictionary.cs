namespace HallPass;

/// <summary>
/// A map that keeps itself as two parallel lists for storage. Concrete subclasses fix the key and
/// value types.
/// </summary>
public abstract class SerializedDictionary<TKey, TValue> : Dictionary<TKey, TValue>, IStorageHooks where TKey : notnull
{
    public List<TKey> keyData = new();
    public List<TValue> valueData = new();

    /// <summary>Writes the map's entries, in enumeration order, into the two lists.</summary>
    public void OnBeforeStore()
    {
        keyData.Clear();
        valueData.Clear();
        foreach (KeyValuePair<TKey, TValue> pair in this)
        {
            keyData.Add(pair.Key);
            valueData.Add(pair.Value);
        }
    }

    /// <summary>Rebuilds the map from the lists; surplus entries of the longer list are ignored.</summary>
    public void OnAfterLoad()
    {
        Clear();
        int n = Math.Min(keyData.Count, valueData.Count);
        for (int i = 0; i < n; i++) this[keyData[i]] = valueData[i];
    }
}
