using HallPass.Core.Items;

namespace HallPass.Configs;

/// <summary>Every item the game knows, keyed by kind. The table's order is the HUD's order.</summary>
public sealed class ItemDefine
{
    public static ItemDefine? Instance { get; private set; }

    public FakeMap<ItemIdentity, Item> itemDefines = new();

    /// <summary>Publishes the table and stamps each item with its key: the table, not the item, decides identities.</summary>
    public void Init()
    {
        Instance = this;
        foreach (KeyValuePair<ItemIdentity, Item> entry in itemDefines) entry.Value.Init(entry.Key);
    }

    /// <summary>The definition for <paramref name="id"/>; none when the table has no entry.</summary>
    public Item? GetItem(ItemIdentity id) => itemDefines.ContainsKey(id) ? itemDefines[id] : null;

    /// <summary>Forgets the published table, for tests that share the process.</summary>
    internal static void ResetInstance() => Instance = null;
}
