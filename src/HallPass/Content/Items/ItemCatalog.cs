using HallPass.Configs;
using HallPass.Core.Items;

namespace HallPass.Content.Items;

/// <summary>One item of the game with what the shop and the icon painter need beside the definition.</summary>
/// <param name="IconColor">The main colour of the item's drawn icon and model, until those are painted.</param>
/// <param name="InShop">The shop lists the item.</param>
/// <param name="IsCannotBuy">Listed in the shop but not for sale.</param>
/// <param name="DefaultItem">The entry the shop selects when it opens.</param>
public sealed record ItemEntry(ItemIdentity Id, Item Item, Color IconColor, bool InShop, bool IsCannotBuy = false, bool DefaultItem = false);

/// <summary>
/// The ten items of the game, in the order the HUD lists them. Each build makes fresh definitions, so a
/// scene and a test never share mutable design data. Icons, models and use sounds are filled in by
/// their own content builders; until then an item shows its colour.
/// </summary>
public sealed class ItemCatalog
{
    private ItemCatalog(IReadOnlyList<ItemEntry> entries, ItemDefine define)
    {
        Entries = entries;
        Define = define;
    }

    public IReadOnlyList<ItemEntry> Entries { get; }

    /// <summary>The item table, not yet published (the global data calls its Init).</summary>
    public ItemDefine Define { get; }

    /// <summary>The entry the shop selects first.</summary>
    public ItemEntry DefaultShopEntry => Entries.First(e => e.DefaultItem);

    public Item this[ItemIdentity id] => Entries.First(e => e.Id == id).Item;

    /// <param name="alarmClock">The ringing clock a thrown alarm clock becomes; none leaves the throw without a clock.</param>
    public static ItemCatalog Build(Template? alarmClock = null)
    {
        ItemEntry[] entries =
        [
            new(ItemIdentity.Soda, Make(new AnyItem(), "Soda", 20,
                    "Slows whoever it is thrown at.",
                    "A warm, well-shaken can of fizz. Throw it at anyone chasing you and they will spend a few seconds dripping and stumbling. Even the teacher slows down."),
                new Color(0.85f, 0.15f, 0.2f), InShop: true, DefaultItem: true),
            new(ItemIdentity.Scissors, Make(new Scissors(), "Scissors", 35,
                    "Cuts you free from a hug or a rope.",
                    "Safety scissors, mostly. Snip the jump rope instead of jumping, or make the wheelchair let go of you. Some characters want them for themselves."),
                new Color(0.75f, 0.78f, 0.82f), InShop: true),
            new(ItemIdentity.Food, Make(new Food(), "Food", 25,
                    "Run for free for 30 seconds.",
                    "A lunch box with a sandwich and a biscuit. Eat it and running costs no stamina for thirty seconds. Do not let the principal catch you eating in the corridor."),
                new Color(0.95f, 0.7f, 0.25f), InShop: true),
            new(ItemIdentity.AlarmClock, Make(new Alarm { worldClock = alarmClock, displayName = "Alarm clock" }, "AlarmClock", 40,
                    "Throw it; its ringing draws them away.",
                    "An old wind-up clock with a bell on top. Thrown ahead of you it lands, rings and pulls the staff towards the noise while you slip the other way."),
                new Color(0.9f, 0.85f, 0.3f), InShop: true),
            new(ItemIdentity.Spray, Make(new AnyItem(), "Spray", 30,
                    "Silences a door. Four uses.",
                    "A can of hinge oil, enough for four doors. A sprayed door opens without a sound the next time you go through it, so nobody hears where you are."),
                new Color(0.3f, 0.6f, 0.9f), InShop: true),
            new(ItemIdentity.MediumSpeaker, Make(new MediumSpeaker { displayName = "Medium speaker" }, "MediumSpeaker", 60,
                    "Calls the speaker man to help.",
                    "A loudspeaker the size of a lunch tray. Switch it on and the speaker man comes to your side with his music. It will not work while other music plays or while a portal stands open."),
                new Color(0.35f, 0.35f, 0.4f), InShop: true),
            new(ItemIdentity.Bone, Make(new AnyItem(), "Bone", 15,
                    "A treat for the school's pet.",
                    "A chew bone. Give it to the stray pet roaming the halls and it becomes your friend and follows you around the halls."),
                new Color(0.95f, 0.93f, 0.85f), InShop: true),
            new(ItemIdentity.CassetteTape, Make(new AnyItem { displayName = "Cassette tape" }, "CassetteTape", 35,
                    "Put it in a cassette player.",
                    "A mixtape with a hand-written label. Slot it into a cassette player and it plays for thirty seconds."),
                new Color(0.2f, 0.2f, 0.25f), InShop: true),
            new(ItemIdentity.Key, Make(new AnyItem(), "Key", 80,
                    "Opens a locked door.",
                    "A brass key from the caretaker's ring. It opens one locked door. Keys are found in the school only; the shop cannot sell them."),
                new Color(0.85f, 0.65f, 0.2f), InShop: true, IsCannotBuy: true),
            new(ItemIdentity.Coin, Make(new AnyItem(), "Coin", 10,
                    "For the pay phone or a vending machine.",
                    "A single coin. Drop it into a vending machine for a surprise, or into the pay phone to set it ringing."),
                new Color(1f, 0.84f, 0f), InShop: false),
        ];

        var define = new ItemDefine();
        define.itemDefines.Load(entries.Select(e => new ValueKeyPair<ItemIdentity, Item>(e.Id, e.Item)));
        return new ItemCatalog(entries, define);
    }

    private static Item Make(Item item, string name, int price, string shortDescription, string description)
    {
        item.itemName = name;
        item.price = price;
        item.itemShortDesscription = shortDescription;
        item.itemDesscription = description;
        return item;
    }
}
