/*
 * Groups a key with one or two values in mutable public fields; neither class overrides equality,
 * so two pairs with the same contents compare as different objects.
 */
namespace HallPass;

/// <summary>A storable pair.</summary>
public class ValueKeyPair<TKey, TValue>
{
    public TKey Key;
    public TValue Value;

    /// <summary>
    /// Reference-typed fields start as null here, since default! only silences the compiler's
    /// warning.
    /// </summary>
    public ValueKeyPair() : this(default!, default!) { }

    public ValueKeyPair(TKey key, TValue value)
    {
        Key = key;
        Value = value;
    }

    public override string ToString() => $"({Key}, {Value})";
}

/// <summary>A storable triple.</summary>
public class ValueKeyPair<TKey, TValue1, TValue2>
{
    public TKey Key;
    public TValue1 V1;
    public TValue2 V2;

    public ValueKeyPair() : this(default!, default!, default!) { }

    public ValueKeyPair(TKey key, TValue1 v1, TValue2 v2)
    {
        Key = key;
        V1 = v1;
        V2 = v2;
    }

    public override string ToString() => $"({Key}, {V1}, {V2})";
}
