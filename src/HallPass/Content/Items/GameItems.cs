using HallPass.Content.Art;

namespace HallPass.Content.Items;

/// <summary>
/// The one item table of a running game, built on first use and shared by every scene: the menu's shop
/// and the levels hold the same item objects, so identities stamped by the first published table, models
/// and icons hold everywhere.
/// </summary>
public static class GameItems
{
    private static ItemCatalog? _catalog;

    public static ItemCatalog Catalog
    {
        get
        {
            if (_catalog is not null) return _catalog;
            ItemCatalog catalog = ItemCatalog.Build();
            ItemModels.Dress(catalog);
            ItemIcons.Apply(catalog);
            return _catalog = catalog;
        }
    }
}
