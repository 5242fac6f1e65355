using HallPass.Content.Art;
using HallPass.Content.Props;
using HallPass.Content.Sounds;

namespace HallPass.Content.Items;

/// <summary>
/// The one item table of a running game, built on first use and shared by every scene: the menu's shop
/// and the levels hold the same item objects, so identities stamped by the first published table, models
/// icons and use sounds hold everywhere.
/// </summary>
public static class GameItems
{
    private static ItemCatalog? _catalog;

    public static ItemCatalog Catalog
    {
        get
        {
            if (_catalog is not null) return _catalog;
            ItemCatalog catalog = ItemCatalog.Build(AlarmClockBuilder.Template());
            foreach (ItemEntry entry in catalog.Entries)
                entry.Item.interactSound = SoundBank.Shared.Get(SoundNames.ItemUse(entry.Id.ToString()));
            ItemModels.Dress(catalog);
            ItemIcons.Apply(catalog);
            return _catalog = catalog;
        }
    }
}
