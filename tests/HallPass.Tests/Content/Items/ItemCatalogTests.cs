/*
 * Pins the item catalog: the order, class, name and price of its ten items, their shop marks, and
 * that separate builds do not share an item. The first test calls Define.Init before it reads
 * itemDefines.
 */
using HallPass.Content.Items;
using HallPass.Core.Items;

namespace HallPass.Tests.Content.Items;

public sealed class ItemCatalogTests
{
    [Fact]
    public void Catalog_holds_the_ten_items_with_their_kinds_classes_prices_and_shop_marks()
    {
        ItemCatalog catalog = ItemCatalog.Build();
        catalog.Define.Init();

        (ItemIdentity, Type, string, int)[] expected =
        [
            (ItemIdentity.Soda, typeof(AnyItem), "Soda", 20),
            (ItemIdentity.Scissors, typeof(Scissors), "Scissors", 35),
            (ItemIdentity.Food, typeof(Food), "Food", 25),
            (ItemIdentity.AlarmClock, typeof(Alarm), "AlarmClock", 40),
            (ItemIdentity.Spray, typeof(AnyItem), "Spray", 30),
            (ItemIdentity.MediumSpeaker, typeof(MediumSpeaker), "MediumSpeaker", 60),
            (ItemIdentity.Bone, typeof(AnyItem), "Bone", 15),
            (ItemIdentity.CassetteTape, typeof(AnyItem), "CassetteTape", 35),
            (ItemIdentity.Key, typeof(AnyItem), "Key", 80),
            (ItemIdentity.Coin, typeof(AnyItem), "Coin", 10),
        ];
        // Compared as sequences, so the order counts too. GetType gives the exact class, so a
        // subclass would not pass as AnyItem.
        Assert.Equal(expected, catalog.Entries.Select(e => (e.Item.Id, e.Item.GetType(), e.Item.itemName, e.Item.price)));
        Assert.Equal(expected.Select(e => e.Item1), catalog.Define.itemDefines.Select(p => p.Key));
        Assert.Equal(ItemIdentity.Soda, catalog.DefaultShopEntry.Id);
        // Key has a price and stays in the shop, as the next line shows, but cannot be bought;
        // Coin is the one item left out of the shop.
        Assert.Equal([ItemIdentity.Key], catalog.Entries.Where(e => e.IsCannotBuy).Select(e => e.Id));
        Assert.Equal([ItemIdentity.Coin], catalog.Entries.Where(e => !e.InShop).Select(e => e.Id));
        Assert.All(catalog.Entries, e =>
        {
            // Letters only: AlarmClock passes, while a name with a space or digit fails.
            Assert.Matches("^[A-Za-z]+$", e.Item.itemName);
            Assert.False(string.IsNullOrWhiteSpace(e.Item.itemShortDesscription), e.Item.itemName + " lacks a short description");
            Assert.True(e.Item.itemDesscription.Length > e.Item.itemShortDesscription.Length, e.Item.itemName + " lacks a long description");
        });
    }

    [Fact]
    public void Every_build_makes_fresh_definitions()
    {
        ItemCatalog a = ItemCatalog.Build();
        ItemCatalog b = ItemCatalog.Build();

        // Compares references: if Build handed out a cached item, a change made through one
        // catalog would show in the other.
        Assert.NotSame(a[ItemIdentity.Soda], b[ItemIdentity.Soda]);
    }
}
