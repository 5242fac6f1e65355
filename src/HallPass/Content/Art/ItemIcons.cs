using HallPass.Content.Items;
using HallPass.Core.Items;
using Slate.UI;

namespace HallPass.Content.Art;

/// <summary>
/// The one picture of each item kind, used by the shop and by the item slots alike: painted in code
/// on first use, with a drop shadow, and shared for the rest of the process.
/// </summary>
public static class ItemIcons
{
    private static readonly Color CoinFace = new(0.98f, 0.8f, 0.32f);
    private static readonly Color CoinEdge = new(0.85f, 0.6f, 0.12f);
    private static readonly Dictionary<ItemIdentity, Sprite> icons = new();
    private static readonly Lazy<Sprite> coin = new(() => CoinPicture().Render("Coin icon", dropShadow: true));

    /// <summary>A gold coin: the currency's picture, and the coin item's.</summary>
    public static Sprite Coin => coin.Value;

    /// <summary>Gives every item of the catalog its icon.</summary>
    public static void Apply(ItemCatalog catalog)
    {
        foreach (ItemEntry entry in catalog.Entries) entry.Item.SetIcon(For(entry.Id, entry.IconColor));
    }

    /// <summary>
    /// The icon of an item kind, tinted by <paramref name="main"/> (the coin keeps its gold). Painted once
    /// per kind: the first colour asked for is the one kept.
    /// </summary>
    public static Sprite For(ItemIdentity id, Color main)
    {
        if (id == ItemIdentity.Coin) return Coin;
        lock (icons)
        {
            if (!icons.TryGetValue(id, out Sprite? s)) icons[id] = s = Picture(id, main).Render(id + " icon", dropShadow: true);
            return s;
        }
    }

    private static IconPainter CoinPicture() => new IconPainter()
        .Disc(64, 64, 46, CoinEdge)
        .Disc(64, 64, 38, CoinFace)
        .Ring(64, 64, 27, 5, CoinEdge)
        .Box(64, 64, 5, 16, 3, CoinEdge);

    private static IconPainter Picture(ItemIdentity id, Color main)
    {
        Color silver = new(0.8f, 0.82f, 0.86f), dark = new(0.12f, 0.12f, 0.15f), white = new(0.96f, 0.95f, 0.92f);
        var p = new IconPainter();
        switch (id)
        {
            case ItemIdentity.Soda:
                return p.Box(64, 70, 28, 42, 10, main).Box(64, 26, 24, 6, 4, silver).Box(64, 114, 24, 4, 3, silver)
                    .Segment(42, 84, 86, 58, 7, white).Disc(64, 70, 10, white);
            case ItemIdentity.Scissors:
                return p.Segment(50, 76, 88, 14, 6, silver).Segment(78, 76, 40, 14, 6, silver)
                    .Ring(44, 96, 16, 8, main).Ring(84, 96, 16, 8, main).Disc(64, 58, 5, dark);
            case ItemIdentity.Food:
                return p.Ring(64, 46, 18, 7, new Color(0.45f, 0.3f, 0.15f)).Box(64, 80, 48, 32, 10, main)
                    .Box(64, 62, 48, 4, 2, new Color(0.75f, 0.45f, 0.12f)).Box(64, 88, 24, 10, 4, white);
            case ItemIdentity.AlarmClock:
                return p.Segment(40, 100, 30, 114, 5, dark).Segment(88, 100, 98, 114, 5, dark)
                    .Disc(36, 34, 14, main).Disc(92, 34, 14, main).Disc(64, 70, 42, main).Disc(64, 70, 33, white)
                    .Segment(64, 70, 64, 46, 4, dark).Segment(64, 70, 80, 78, 4, dark).Disc(64, 70, 5, new Color(0.8f, 0.2f, 0.2f));
            case ItemIdentity.Spray:
                return p.Disc(100, 26, 5, new Color(0.7f, 0.85f, 1f, 0.8f)).Disc(110, 40, 4, new Color(0.7f, 0.85f, 1f, 0.7f))
                    .Disc(96, 42, 3, new Color(0.7f, 0.85f, 1f, 0.6f))
                    .Box(64, 28, 15, 10, 4, silver).Box(80, 26, 8, 4, 2, dark).Box(64, 78, 26, 42, 8, main)
                    .Box(64, 76, 26, 12, 2, white);
            case ItemIdentity.MediumSpeaker:
                return p.Box(64, 64, 40, 52, 10, main).Disc(64, 82, 26, dark).Ring(64, 82, 20, 4, new Color(0.55f, 0.55f, 0.6f))
                    .Disc(64, 82, 8, new Color(0.55f, 0.55f, 0.6f)).Disc(64, 34, 10, dark).Disc(64, 34, 4, silver);
            case ItemIdentity.Bone:
                return p.Segment(40, 88, 88, 40, 11, main).Disc(28, 86, 14, main).Disc(42, 100, 14, main)
                    .Disc(86, 28, 14, main).Disc(100, 42, 14, main);
            case ItemIdentity.CassetteTape:
                return p.Box(64, 64, 54, 36, 6, new Color(0.25f, 0.25f, 0.3f)).Box(64, 52, 44, 14, 3, new Color(0.95f, 0.85f, 0.55f))
                    .Box(64, 78, 30, 10, 4, dark).Ring(46, 78, 8, 4, white).Ring(82, 78, 8, 4, white);
            case ItemIdentity.Key:
                return p.Ring(38, 64, 20, 10, main).Segment(56, 64, 112, 64, 7, main).Box(100, 76, 5, 10, 2, main).Box(86, 74, 5, 8, 2, main);
            default:
                return p.Box(64, 64, 40, 40, 10, main);
        }
    }
}
