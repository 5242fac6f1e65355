using HallPass.Content.Characters;
using HallPass.Content.Levels;
using HallPass.Core.Items;
using HallPass.Core.Npc.ItemInteractors;

namespace HallPass.Content.Props;

/// <summary>
/// A vending machine: a tall red cabinet with a lit window of shelves, a coin slot and a pick-up
/// flap. The map's spot is a little in front of the wall; the cabinet's back stands against it.
/// What it sells comes from the map's <c>sell=</c> (an item identity), Soda when left out.
/// </summary>
public static class VendingMachineBuilder
{
    public const string PropType = "VendingMachine";
    public const ItemIdentity DefaultItem = ItemIdentity.Soda;
    public static readonly Vector3 CabinetSize = new(1.1f, 2.1f, 0.9f);
    /// <summary>The cabinet's centre, behind the map's spot.</summary>
    public const float CentreBack = 0.15f;

    public static VendingMachine Build(Placement p, Item selling, Transform? parent) => Build(p.Position(), p.Yaw, selling, "Vending machine " + p.Id, parent);

    /// <summary>The identity named by a map line's <c>sell=</c>, or the default; a bad name is a map error.</summary>
    public static ItemIdentity SellingOf(Placement p)
    {
        string? name = p.Get("sell");
        if (name is null) return DefaultItem;
        if (Enum.TryParse(name, ignoreCase: false, out ItemIdentity id) && id is not (ItemIdentity.Nothing or ItemIdentity.Anything)) return id;
        throw new LevelMapException(p.File, p.Line, $"vending machine {p.Id} sells '{name}', which is no item.");
    }

    public static VendingMachine Build(Vector3 position, float yaw, Item selling, string name = "Vending machine", Transform? parent = null)
    {
        var root = new GameObject(name) { layer = Layers.ItemInteractor };
        root.SetActive(false);
        if (parent is not null) root.transform.SetParent(parent, false);
        root.transform.position = new Vector3(position.x, 0f, position.z);
        root.transform.rotation = Quaternion.Euler(0f, yaw, 0f);

        BoxCollider coinSlot = root.AddComponent<BoxCollider>();
        coinSlot.size = CabinetSize;
        coinSlot.center = new Vector3(0f, CabinetSize.y / 2f, -CentreBack);
        // The cabinet stops walkers like furniture does; the item ray looks only for the coin box.
        var solid = new GameObject("Cabinet") { layer = Layers.Furniture };
        solid.transform.SetParent(root.transform, false);
        BoxCollider cabinetBox = solid.AddComponent<BoxCollider>();
        cabinetBox.size = CabinetSize;
        cabinetBox.center = coinSlot.center;

        var cabinet = new Material("Vending cabinet") { color = new Color(0.7f, 0.1f, 0.1f) };
        var window = new Material("Vending window") { mainTexture = WindowTexture(), emissionColor = new Color(0.45f, 0.45f, 0.4f) };
        var dark = new Material("Vending black") { color = new Color(0.06f, 0.06f, 0.07f) };
        var sign = new Material("Vending sign") { color = new Color(1f, 0.95f, 0.8f), emissionColor = new Color(0.9f, 0.8f, 0.5f), fogged = false };
        float front = -CentreBack + CabinetSize.z / 2f;
        new PropModel(name)
            .Box(cabinet, CabinetSize, new Vector3(0f, CabinetSize.y / 2f, -CentreBack))
            .Box(window, new Vector3(0.7f, 1.3f, 0.02f), new Vector3(-0.1f, 1.2f, front + 0.01f))
            .Box(sign, new Vector3(0.9f, 0.14f, 0.02f), new Vector3(0f, 1.98f, front + 0.01f))
            .Box(dark, new Vector3(0.7f, 0.2f, 0.04f), new Vector3(-0.1f, 0.3f, front + 0.02f))
            .Box(dark, new Vector3(0.14f, 0.3f, 0.03f), new Vector3(0.4f, 1.2f, front + 0.015f))
            .Box(sign, new Vector3(0.02f, 0.07f, 0.02f), new Vector3(0.4f, 1.25f, front + 0.035f))
            .HangUnder(root.transform);

        VendingMachine machine = root.AddComponent<VendingMachine>();
        machine.sellingTtem = selling;
        root.SetActive(true);
        return machine;
    }

    /// <summary>Five shelves of cans and packets behind glass.</summary>
    private static Texture2D WindowTexture()
    {
        var p = new Painter(32, 64, new Color(0.2f, 0.24f, 0.28f));
        Color[] goods = { new(0.85f, 0.15f, 0.2f), new(0.2f, 0.6f, 0.9f), new(0.95f, 0.7f, 0.25f), new(0.3f, 0.75f, 0.35f) };
        for (int shelf = 0; shelf < 5; shelf++)
        {
            float y = 0.06f + shelf * 0.19f;
            p.Rect(0f, y - 0.02f, 1f, y, new Color(0.55f, 0.56f, 0.58f));
            for (int slot = 0; slot < 4; slot++)
                p.Rect(0.05f + slot * 0.24f, y + 0.01f, 0.2f + slot * 0.24f, y + 0.12f, goods[(slot + shelf) % goods.Length]);
        }
        return p.ToTexture("Vending window", FilterMode.Point);
    }
}
