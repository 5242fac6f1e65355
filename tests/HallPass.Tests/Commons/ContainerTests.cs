/*
 * Pins down how the map types move between their stored lists and their lookup, and how two small
 * value types convert and expose their parts. No serializer runs here: where a test needs a load
 * or store after construction, it calls OnAfterLoad or OnBeforeStore by hand.
 */
using Slate;

namespace HallPass.Tests.Commons;

public class ContainerTests
{
    private sealed class NameTable : SerializedDictionary<string, int> { }

    [Fact]
    public void FakeMap_loads_in_stored_order_and_a_later_duplicate_wins()
    {
        var map = new FakeMap<string, int>([new("b", 1), new("a", 2), new("b", 3)]);

        Assert.Equal(2, map.Count);
        Assert.Equal(3, map["b"]);
        // The second "b" replaces the value 1 with 3 but keeps the first one's place, so "b" still
        // comes before "a".
        Assert.Equal(["b", "a"], map.Select(p => p.Key));
    }

    [Fact]
    public void FakeMap_missing_key_fails_and_run_time_writes_are_never_stored()
    {
        var map = new FakeMap<string, int>([new("a", 1)]);

        Assert.Throws<KeyNotFoundException>(() => map["x"]);
        Assert.False(map.ContainsKey("x"));

        // The write reaches the lookup only: storing leaves Data at its one entry, and the reload
        // rebuilds from Data, which drops "x".
        map["x"] = 5;
        map.OnBeforeStore();
        Assert.Single(map.Data);
        map.OnAfterLoad();
        Assert.False(map.ContainsKey("x"));
    }

    [Fact]
    public void SerializedDictionary_loads_only_as_many_entries_as_both_lists_hold()
    {
        // Three keys meet two values, so loading stops after "b" and leaves out "c" without
        // throwing.
        var table = new NameTable { keyData = ["a", "b", "c"], valueData = [1, 2] };
        table.OnAfterLoad();

        Assert.Equal(2, table.Count);
        Assert.Equal(2, table["b"]);
        Assert.False(table.ContainsKey("c"));
    }

    [Fact]
    public void SerializedDictionary_round_trips_through_its_lists()
    {
        var table = new NameTable { ["x"] = 9, ["y"] = 8 };
        table.OnBeforeStore();
        Assert.Equal(["x", "y"], table.keyData);
        Assert.Equal([9, 8], table.valueData);

        // The stale entry must vanish on load; if loading only added to the table, the final
        // comparison would find three entries against two.
        var loaded = new NameTable { ["stale"] = 1 };
        loaded.keyData = table.keyData;
        loaded.valueData = table.valueData;
        loaded.OnAfterLoad();
        Assert.Equal(table.OrderBy(p => p.Key), loaded.OrderBy(p => p.Key));
    }

    [Fact]
    public void SerializedVector3_converts_both_ways()
    {
        SerializedVector3 stored = new Vector3(1f, -2f, 3.5f);
        Vector3 back = stored;

        Assert.Equal(new SerializedVector3(1f, -2f, 3.5f), stored);
        Assert.Equal(new Vector3(1f, -2f, 3.5f), back);
    }

    [Fact]
    public void ValueKeyPair_holds_pairs_and_triples()
    {
        // The number of type arguments picks the type: two give Key and Value, three give Key, V1
        // and V2.
        var pair = new ValueKeyPair<string, float>("soda", 0.25f);
        var triple = new ValueKeyPair<int, string, bool>(1, "a", true);
        Assert.Equal(("soda", 0.25f), (pair.Key, pair.Value));
        Assert.Equal((1, "a", true), (triple.Key, triple.V1, triple.V2));
    }
}
