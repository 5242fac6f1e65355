using HallPass.Core.Items;

namespace HallPass.Content.Items;

/// <summary>
/// The look of items lying in the school: a small shape per kind in its icon colour, slowly turning
/// above the floor, and the object that carries one item until it is picked up.
/// </summary>
public static class ItemModels
{
    /// <summary>A soda can: the root carries the visible body as its first child, which is what spins in flight.</summary>
    public static readonly Template SodaCan = new("Soda can", static () =>
        Shape("Soda can", Mesh.Cylinder(12), new Vector3(0.13f, 0.24f, 0.13f), new Color(0.75f, 0.1f, 0.12f)));

    private static readonly Dictionary<Color, Material> Materials = new();

    /// <summary>Gives every catalogue item without a model a shape of its own.</summary>
    public static void Dress(ItemCatalog catalog)
    {
        foreach (ItemEntry entry in catalog.Entries)
        {
            if (entry.Item.model is not null) continue;
            ItemEntry e = entry;
            entry.Item.model = e.Id == ItemIdentity.Soda
                ? SodaCan
                : new Template(e.Item.itemName + " model", () => Shape(e.Item.itemName, MeshFor(e.Id), SizeFor(e.Id), e.IconColor));
        }
    }

    /// <summary>The pickable object: a slot for the model at hand height that turns slowly.</summary>
    public static Template<ItemObject> ItemObjectTemplate() => new("Item object", static () =>
    {
        var go = new GameObject("Item object");
        var slot = new GameObject("Model slot");
        slot.transform.SetParent(go.transform, false);
        slot.transform.localPosition = new Vector3(0f, 0.45f, 0f);
        slot.AddComponent<Spinner>();
        ItemObject item = go.AddComponent<ItemObject>();
        item.container = slot.transform;
        return item;
    });

    private static Mesh MeshFor(ItemIdentity id) => id switch
    {
        ItemIdentity.Coin or ItemIdentity.CassetteTape or ItemIdentity.Spray => Mesh.Cylinder(12),
        _ => Mesh.Box(Vector3.one),
    };

    private static Vector3 SizeFor(ItemIdentity id) => id switch
    {
        ItemIdentity.Coin => new Vector3(0.22f, 0.03f, 0.22f),
        ItemIdentity.Spray => new Vector3(0.1f, 0.3f, 0.1f),
        ItemIdentity.CassetteTape => new Vector3(0.25f, 0.05f, 0.25f),
        ItemIdentity.Key => new Vector3(0.08f, 0.04f, 0.26f),
        ItemIdentity.Bone => new Vector3(0.32f, 0.07f, 0.08f),
        ItemIdentity.MediumSpeaker => new Vector3(0.3f, 0.34f, 0.24f),
        _ => new Vector3(0.22f, 0.18f, 0.22f),
    };

    private static GameObject Shape(string name, Mesh mesh, Vector3 size, Color color)
    {
        var root = new GameObject(name);
        var body = new GameObject("Body");
        body.transform.SetParent(root.transform, false);
        body.transform.localScale = size;
        MeshRenderer r = body.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        if (!Materials.TryGetValue(color, out Material? m))
            Materials[color] = m = new Material(name) { color = color, emissionColor = color * 0.25f };
        r.sharedMaterial = m;
        return root;
    }

    /// <summary>Turns the item on the scaled clock, so it stops with the game.</summary>
    private sealed class Spinner : Behaviour, IUpdate
    {
        public void Update() => transform.localRotation = Quaternion.Euler(0f, Time.time * 60f % 360f, 0f);
    }
}
