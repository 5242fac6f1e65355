/*
 * Exercises the inventory rules of GameplayCore: picking up, the limit on kinds, spending, coins
 * and saving. Units held for the run live in ShortTermItemList, while owned ones live in
 * PlayerData.Data and are also written to disk; several tests compare the two stores. Each test
 * that touches this state opens its own GameTest first, and most use bare TestItems, building the
 * real catalog where the item table itself matters. RecordingInteractor, at the end, shows what an
 * item handed over and when.
 */
using HallPass.Content.Items;
using HallPass.Core;
using HallPass.Core.DataStorages;
using HallPass.Core.Items;
using HallPass.Core.Managers;
using HallPass.Menus;
using HallPass.Tests.Support;
using Slate;
using Object = Slate.Object;

namespace HallPass.Tests.Core.Items;

public sealed class InventoryTests
{
    /// <summary>
    /// Reads the saved record through DataManager instead of the one in memory, so a test can tell
    /// a saved change from an unsaved one. Gives null when nothing has been saved.
    /// </summary>
    private static PlayerDataModel? OnDisk() => DataManager.Load<PlayerDataModel?>(PlayerData.FILE_KEY, PlayerData.FOLDER_KEY, null);

    private static Item Of(ItemIdentity id) => new TestItem(id.ToString(), id);

    /// <summary>The scene's shared sound source; the result counts the pickup sounds it has played.</summary>
    private static Func<int> PickupSounds()
    {
        GlobalSound sound = new GameObject("Global sound").AddComponent<GlobalSound>();
        sound.audioSource = sound.gameObject.AddComponent<AudioSource>();
        // 3000 samples at 100 a second last 30 s, so sounds played earlier in a test are still
        // there to be counted.
        var clip = new AudioClip("pickup", new float[3000], 100);
        sound.itemCollected = clip;
        return () => sound.audioSource.OneShots.Count(s => ReferenceEquals(s.clip, clip));
    }


    /// <summary>
    /// The limit counts distinct kinds over both stores. Owned Key and Soda plus picked-up Soda,
    /// Bone, Food and Coin make five, so Scissors would be the sixth and is refused without a sound
    /// or a signal.
    /// </summary>
    [Fact]
    public void Five_kinds_with_owned_ones_counted_refuse_a_new_kind_but_take_a_held_one()
    {
        using var t = new GameTest();
        PlayerData.Data.itemList[ItemIdentity.Key] = 1;
        PlayerData.Data.itemList[ItemIdentity.Soda] = 2; // also picked up below: one kind, not two
        foreach (ItemIdentity id in new[] { ItemIdentity.Soda, ItemIdentity.Bone, ItemIdentity.Food, ItemIdentity.Coin })
            Assert.True(GameplayCore.LootItem(Of(id)), id + " should fit");
        // Sound and log are set up after the four filling pickups, so both counts start from zero
        // and the two accepted pickups below give exactly two.
        Func<int> sounds = PickupSounds();
        var log = new SignalLog().Watch(SignalHub.OnItemCollectedUpdate, "update");

        Assert.False(GameplayCore.LootItem(Of(ItemIdentity.Scissors)), "a sixth kind must be refused");
        Assert.Equal(0, sounds());
        Assert.Empty(log.Raised);
        Assert.DoesNotContain(ItemIdentity.Scissors, GameplayCore.ShortTermItemList.Keys);

        Assert.True(GameplayCore.LootItem(Of(ItemIdentity.Key)), "an owned kind is held even with no run unit");
        Assert.True(GameplayCore.LootItem(Of(ItemIdentity.Bone)));
        Assert.Equal(2, GameplayCore.ShortTermItemList[ItemIdentity.Bone]);
        Assert.Equal(2, sounds());
        Assert.Equal(2, log.Count("update"));
        Assert.Equal(5, GameplayCore.GetAllItemUniqueKey().Count);
    }

    /// <summary>
    /// One pickup is worth four units. The fourth use removes the entry instead of leaving it at
    /// zero, and a fifth use is refused.
    /// </summary>
    [Fact]
    public void A_spray_pickup_adds_four_and_four_uses_empty_the_kind()
    {
        using var t = new GameTest();
        Item spray = Of(ItemIdentity.Spray);

        GameplayCore.LootItem(spray);
        Assert.Equal(4, GameplayCore.ShortTermItemList[ItemIdentity.Spray]);
        for (int i = 0; i < 4; i++) Assert.True(GameplayCore.TryUseItem(spray, null), "use " + (i + 1));

        Assert.Empty(GameplayCore.ShortTermItemList);
        Assert.False(GameplayCore.TryUseItem(spray, null));
    }

    [Fact]
    public void Run_units_are_spent_before_owned_ones_and_the_record_is_saved_only_for_owned_ones()
    {
        using var t = new GameTest();
        ItemCatalog catalog = ItemCatalog.Build();
        catalog.Define.Init();
        Item soda = catalog[ItemIdentity.Soda];
        PlayerData.GainItem(soda, 1);
        GameplayCore.LootItem(soda);
        GameplayCore.LootItem(soda);
        // GainItem has already saved the record with no coins, so the file shows 3 coins once
        // something saves the whole record again.
        PlayerData.Data.coin = 3; // unsaved in-memory change: shows whether a later save happened

        var counts = new Dictionary<ItemIdentity, int>();
        GameplayCore.ForeachItem((item, count) => counts[item.Id] = count);
        // One owned and two run units add up to 3. The walk covers all ten kinds in the table and
        // reports 0 for those not held.
        Assert.Equal(3, counts[ItemIdentity.Soda]);
        Assert.Equal(10, counts.Count);
        Assert.Equal(0, counts[ItemIdentity.Key]);

        Assert.True(GameplayCore.OnItemUse(soda));
        Assert.True(GameplayCore.OnItemUse(soda));
        Assert.DoesNotContain(ItemIdentity.Soda, GameplayCore.ShortTermItemList.Keys);
        Assert.Equal(1, OnDisk()!.itemList[ItemIdentity.Soda]);
        // Two run units are gone and the file still has 0 coins, so spending them saved nothing.
        Assert.Equal(0, OnDisk()!.coin);

        // The third use takes the owned unit: the kind leaves both memory and disk, and the save
        // carries the 3 coins along.
        Assert.True(GameplayCore.OnItemUse(soda));
        Assert.DoesNotContain(ItemIdentity.Soda, PlayerData.Data.itemList.Keys);
        Assert.DoesNotContain(ItemIdentity.Soda, OnDisk()!.itemList.Keys);
        Assert.Equal(3, OnDisk()!.coin);
        Assert.False(GameplayCore.OnItemUse(soda));
    }

    [Fact]
    public void Foreach_visits_the_table_in_its_order()
    {
        using var t = new GameTest();
        ItemCatalog catalog = ItemCatalog.Build();
        catalog.Define.Init();
        var order = new List<ItemIdentity>();

        GameplayCore.ForeachItem((item, _) => order.Add(item.Id));

        Assert.Equal(
            [ItemIdentity.Soda, ItemIdentity.Scissors, ItemIdentity.Food, ItemIdentity.AlarmClock, ItemIdentity.Spray,
             ItemIdentity.MediumSpeaker, ItemIdentity.Bone, ItemIdentity.CassetteTape, ItemIdentity.Key, ItemIdentity.Coin],
            order);
    }

    [Fact]
    public void Money_gives_one_to_forty_nine_coins_each_signalled_and_saved()
    {
        using var t = new GameTest();
        var changes = new List<int>();
        // The signal carries the amount gained, not the new total, which is why the amounts are
        // summed and compared with the coins in memory and on disk.
        SignalHub.OnCoinChanged.AddListener(changes.Add);
        Func<int> sounds = PickupSounds();

        for (int i = 0; i < 500; i++) GameplayCore.LootMoney();

        Assert.All(changes, c => Assert.InRange(c, 1, 49));
        Assert.Equal(500, changes.Count);
        Assert.Equal(500, sounds());
        // The amounts are random, but 500 even draws from 49 values miss hardly any of them, so a
        // threshold of 30 leaves a wide margin against chance failures.
        Assert.True(changes.Distinct().Count() > 30, "the amounts should be spread over the range");
        Assert.Equal(changes.Sum(), PlayerData.Data.coin);
        Assert.Equal(changes.Sum(), OnDisk()!.coin);
    }

    [Fact]
    public void Use_is_refused_for_no_item_and_for_a_kind_not_held()
    {
        using var t = new GameTest();
        // Accepts every kind, so the refusals below come from having no item or no unit and not
        // from the interactor's mask.
        var interactor = new RecordingInteractor(ItemIdentity.Anything);
        var log = new SignalLog().Watch(SignalHub.OnItemCollectedUpdate, "update");

        Assert.False(GameplayCore.TryUseItem(null, interactor));
        Assert.False(GameplayCore.TryUseItem(Of(ItemIdentity.Coin), interactor));

        Assert.Empty(interactor.Received);
        Assert.Empty(log.Raised);
    }

    [Fact]
    public void A_use_spends_the_unit_before_the_item_acts_even_when_the_interactor_refuses()
    {
        using var t = new GameTest();
        Item coin = Of(ItemIdentity.Coin);
        GameplayCore.LootItem(coin);
        // Starts at -1 so that an interactor that was not called cannot be mistaken for one that
        // saw 0 units.
        int countSeenByInteractor = -1;
        var interactor = new RecordingInteractor(ItemIdentity.Coin, accept: false)
        {
            OnInteract = () => countSeenByInteractor = GameplayCore.ShortTermItemList.GetValueOrDefault(ItemIdentity.Coin),
        };
        var log = new SignalLog().Watch(SignalHub.OnItemCollectedUpdate, "update");

        // The result says that a unit was spent, not that the interactor took the item: it is true
        // although this one answers false.
        Assert.True(GameplayCore.TryUseItem(coin, interactor));

        Assert.Equal([coin], interactor.Received);
        Assert.Equal(0, countSeenByInteractor);
        Assert.Equal(1, log.Count("update"));
        Assert.Empty(GameplayCore.ShortTermItemList);
    }

    [Fact]
    public void Loot_removes_and_destroys_a_taken_object_and_leaves_a_refused_one()
    {
        using var t = new GameTest();
        // Fills all five kinds, so the Spray placed next is a new kind and refused, while the Key
        // is already held and goes from 1 to 2.
        foreach (ItemIdentity id in new[] { ItemIdentity.Soda, ItemIdentity.Bone, ItemIdentity.Food, ItemIdentity.Coin, ItemIdentity.Key })
            GameplayCore.LootItem(Of(id));
        ItemObject refused = Place(Of(ItemIdentity.Spray), new Vector3(0f, 0f, 1f));
        ItemObject taken = Place(Of(ItemIdentity.Key), new Vector3(0f, 0f, 0.5f));

        // The Key lies nearer, at 0.5 against 1, yet the Spray is found: the order in the list
        // decides, not the distance.
        Assert.Same(refused, ItemObject.FirstInReach(Vector3.zero, 2f));
        GameplayCore.Loot(refused);
        GameplayCore.Loot(taken);
        t.Host.Step();

        Assert.True(refused.IsAlive());
        Assert.False(taken.IsAlive());
        Assert.Equal([refused], GameplayCore.initedItemObject);
        Assert.Equal(2, GameplayCore.ShortTermItemList[ItemIdentity.Key]);
        // The Spray at z = 1 is exactly 2 away from z = 3, so an object right at the limit is out
        // of reach.
        Assert.Null(ItemObject.FirstInReach(new Vector3(0f, 0f, 3f), 2f));
    }

    /// <summary>
    /// As a bit mask, -257 holds every bit except 256. Bone is refused by it, so its value includes
    /// that bit, while Soda and Key pass. A missing interactor is refused whatever the kind.
    /// </summary>
    [Theory]
    [InlineData(ItemIdentity.Bone, -257, false)]
    [InlineData(ItemIdentity.Soda, -257, true)]
    [InlineData(ItemIdentity.Key, -257, true)]
    [InlineData(ItemIdentity.CassetteTape, (int)ItemIdentity.CassetteTape, true)]
    [InlineData(ItemIdentity.Coin, (int)ItemIdentity.CassetteTape, false)]
    [InlineData(ItemIdentity.Spray, (int)ItemIdentity.Anything, true)]
    public void An_interactor_accepts_an_item_when_its_mask_holds_every_bit_of_the_kind(ItemIdentity id, int mask, bool accepted)
    {
        Item item = Of(id);

        Assert.Equal(accepted, item.CanInteractByInteractor(new RecordingInteractor((ItemIdentity)mask)));
        Assert.False(item.CanInteractByInteractor(null));
    }

    /// <summary>
    /// Puts an item in the world and registers it in the list that reach checks and looting work
    /// on. The order of calls matters, since the object added earlier is found first.
    /// </summary>
    private static ItemObject Place(Item item, Vector3 position)
    {
        ItemObject itemObject = Object.Instantiate(GameTest.ItemTemplate());
        itemObject.Init(item);
        itemObject.transform.position = position;
        GameplayCore.initedItemObject.Add(itemObject);
        return itemObject;
    }
}

/// <summary>An interactor that records what it is given and answers as told.</summary>
public sealed class RecordingInteractor(ItemIdentity acceptType, bool accept = true) : IItemInteractor
{
    public readonly List<Item> Received = new();
    public Action? OnInteract;

    public ItemIdentity AcceptType => acceptType;

    /// <summary>
    /// Records the item before running the hook and answering, so refused items are in Received as
    /// well.
    /// </summary>
    public bool Interact(Item item)
    {
        Received.Add(item);
        OnInteract?.Invoke();
        return accept;
    }
}
