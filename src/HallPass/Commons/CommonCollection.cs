namespace HallPass;

/// <summary>List, map and set helpers.</summary>
public static class CommonCollection
{
    /// <summary>In-place uniform shuffle from the end; lists of 0 or 1 elements draw no random number.</summary>
    public static void Shuffle<T>(IList<T> list)
    {
        int n = list.Count;
        while (n > 1)
        {
            int k = Random.Range(0, n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }

    public static void AddOrInit<TKey>(IDictionary<TKey, int> map, TKey key, int value)
    {
        map[key] = map.TryGetValue(key, out int count) ? count + value : value;
    }

    /// <summary>False when the key is absent; otherwise subtracts and drops the entry at 0 or less.</summary>
    public static bool ReduceOrRemove<TKey>(IDictionary<TKey, int> map, TKey key, int value)
    {
        if (!map.TryGetValue(key, out int count)) return false;
        count -= value;
        if (count <= 0) map.Remove(key);
        else map[key] = count;
        return true;
    }

    public static HashSet<TKey> GetAllUniqueKey<TKey, TValue1, TValue2>(IDictionary<TKey, TValue1> dictionary1, IDictionary<TKey, TValue2> dictionary2)
    {
        var keys = new HashSet<TKey>(dictionary1.Keys);
        keys.UnionWith(dictionary2.Keys);
        return keys;
    }

    public static int CountAllUniqueKeys<TKey, TValue1, TValue2>(IDictionary<TKey, TValue1> dictionary1, IDictionary<TKey, TValue2> dictionary2) =>
        GetAllUniqueKey(dictionary1, dictionary2).Count;

    public static TValue GetOrDefault<TKey, TValue>(IDictionary<TKey, TValue> map, TKey key, TValue defaultValue) =>
        map.TryGetValue(key, out TValue? value) ? value : defaultValue;
}
