using HallPass.Content.Hud;
using HallPass.Content.Items;
using HallPass.Content.Levels;
using HallPass.Core.Items;
using HallPass.Core.Managers;
using HallPass.Core.UI;

namespace HallPass.Content.Scenes;

/// <summary>
/// The school level: the map's geometry and player, the patrol graph, the run core with its item
/// placement, the view and the HUD. Built once per load of the level's build index.
/// </summary>
public static class SchoolScene
{
    public const string SceneName = "School";
    public const string LevelName = "school";

    /// <summary>Placeholders that always get the same item: the storage key, the pet's bone, scissors.</summary>
    private static readonly (string placeholder, ItemIdentity id)[] FixedItems =
    {
        ("I10", ItemIdentity.Key), ("I06", ItemIdentity.Bone), ("I12", ItemIdentity.Scissors),
    };

    /// <summary>Random items and their chances (0 or less: always).</summary>
    private static readonly (ItemIdentity id, float chance)[] RandomItems =
    {
        (ItemIdentity.Coin, 0f), (ItemIdentity.Coin, 0f), (ItemIdentity.Soda, 0f), (ItemIdentity.Soda, 0.5f),
        (ItemIdentity.Scissors, 0.5f), (ItemIdentity.Food, 0.5f), (ItemIdentity.AlarmClock, 0.4f),
        (ItemIdentity.Spray, 0.4f), (ItemIdentity.CassetteTape, 0.5f), (ItemIdentity.MediumSpeaker, 0.3f),
        (ItemIdentity.Bone, 0.3f),
    };

    public static void Register(SceneRegistry scenes, int buildIndex) => scenes.Register(buildIndex, SceneName, Build);

    public static void Build()
    {
        ItemCatalog catalog = ItemCatalog.Build();
        ItemModels.Dress(catalog);
        HudSprites.ApplyItemIcons(catalog);
        GlobalDataBuilder.Build(catalog).uiDefine.DefaultInteractIcon = HudSprites.DefaultInteractIcon;

        LoadedLevel level = LevelLoader.LoadFile(LevelName);
        LevelMap map = level.Map;
        SchoolView.Attach(level);

        PatrolGraph graph = PatrolGraphBuilder.Build(map, level.Root.transform);
        var characters = new GameObject("Characters");
        characters.transform.SetParent(level.Root.transform, false);
        characters.SetActive(false);

        UIManager hud = HudBuilder.Build();
        level.Controller.joystick = new OnScreenJoystickInput(hud.joystick!);
        level.Controller.txtStamina = hud.txtStamina;
        SceneSound.Build(level: true);

        var core = new GameObject("GameplayCore").AddComponent<GameplayCore>();
        core.otherCharacterContainer = characters;
        core.patrolNodes.AddRange(graph.Nodes);
        core.itemObjectTemplate = ItemModels.ItemObjectTemplate();
        PlaceItems(core, map, catalog, level.Root.transform);
        if (map.Find(PlacementKind.Room, "PrincipalOffice") is { } office)
            core.roomPosition.Load(new[] { new ValueKeyPair<Room, Transform>(Room.PrincipalOffice, Marker("PrincipalOffice", office, level.Root.transform)) });
    }

    private static void PlaceItems(GameplayCore core, LevelMap map, ItemCatalog catalog, Transform parent)
    {
        var placeholders = new Dictionary<string, Transform>();
        foreach (Placement p in map.Get(PlacementKind.Item))
            placeholders[p.Id] = Marker("Item spot " + p.Id, p, parent);
        foreach ((string id, ItemIdentity item) in FixedItems)
        {
            if (!placeholders.Remove(id, out Transform? spot))
            {
                Log.Error($"The school map has no item spot {id} for its fixed {item}.");
                continue;
            }
            core.fixedItem.Add(new ValueKeyPair<Item, Transform>(catalog[item], spot));
        }
        core.itemPlaceholder.AddRange(placeholders.Values);
        foreach ((ItemIdentity id, float chance) in RandomItems)
            core.itemListDefine.Add(new ValueKeyPair<Item, float>(catalog[id], chance));
    }

    private static Transform Marker(string name, Placement p, Transform parent)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.position = p.Position(0.1f);
        go.transform.rotation = Quaternion.Euler(0f, p.Yaw, 0f);
        return go.transform;
    }
}
