using HallPass.Content.Characters;
using HallPass.Content.Doors;
using HallPass.Content.Hud;
using HallPass.Content.Props;
using HallPass.Content.Items;
using HallPass.Content.Sounds;
using HallPass.Content.Levels;
using HallPass.Core.Cameras;
using HallPass.Core.Items;
using HallPass.Core.Managers;
using HallPass.Core.Npc;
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

    /// <summary>The map's levels: the story, and the same school against a countdown that forces the first wrong answer.</summary>
    public const string StoryLevel = "Story";
    public const string CountdownLevel = "Countdown";

    public const string HardSceneName = "School (countdown)";

    public static void Register(SceneRegistry scenes, int buildIndex) => scenes.Register(buildIndex, SceneName, () => Build(StoryLevel));

    public static void RegisterHard(SceneRegistry scenes, int buildIndex) => scenes.Register(buildIndex, HardSceneName, () => Build(CountdownLevel));

    /// <summary>Builds level <paramref name="levelName"/> of the school map (see the map's <c>level</c> lines).</summary>
    public static void Build(string levelName)
    {
        ItemCatalog catalog = GameItems.Catalog;
        GlobalDataBuilder.Build();

        LoadedLevel level = LevelLoader.LoadFile(LevelName);
        LevelMap map = level.Map;
        LevelRules rules = LevelRules.Read(map, levelName);
        MoveStartForScreenshots(level);
        LevelDresser.Dress(level.Plan, level.Root.transform);
        SchoolView.Attach(level);

        Transform root = level.Root.transform;
        PatrolGraph graph = PatrolGraphBuilder.Build(map, root);
        var characters = new GameObject("Characters");
        characters.transform.SetParent(root, false);
        characters.SetActive(false);

        IReadOnlyDictionary<string, PlacedDoor> doors = DoorBuilder.PlaceAll(map, root, DoorSounds.From(SoundBank.Shared));
        RenderScene.Of(Engine.Current).Rooms = RoomPlanBuilder.Build(map, doors);
        KeyLockBuilder.PlaceAll(map, doors, root);
        PlacePortals(map, root);
        ExitBuilder.PlaceExit(map, root);
        ExitBuilder.PlaceSigns(map, root);
        EmergencyLightBuilder.PlaceAll(map, root);
        Dictionary<string, Behaviour> cast = SchoolCast.PlaceAll(map, graph.Find, root, characters.transform);
        if (cast.GetValueOrDefault(PrincipalBuilder.CharacterId) is Principal principal)
            foreach (PlacedDoor placed in doors.Values)
                if (placed.Slot.Kind == DoorKind.Restricted && placed.Door is not null) principal.restrictDoor.Add(placed.Door);
        IntroduceZoneBuilder.PlaceAll(map, root);
        EarlyWrong.KeepOnlyRequested(cast);
        ReservePools(doors.Values);

        UIManager hud = HudBuilder.Build();
        GumOverlayBuilder.Build();
        level.Controller.joystick = new OnScreenJoystickInput(hud.joystick!);
        level.Controller.txtStamina = hud.txtStamina;
        level.Eye.GetComponent<CameraController>()!.dragComponent = hud.lookArea!.GetComponent<DragComponent>();
        SceneSound.Build(level: true);
        AutoWalk.AttachIfRequested(level);
        EarlyWrong.AttachIfRequested(root);
        EarlyGum.AttachIfRequested(root);

        var core = new GameObject("GameplayCore").AddComponent<GameplayCore>();
        core.otherCharacterContainer = characters;
        core.patrolNodes.AddRange(graph.Nodes);
        core.itemObjectTemplate = ItemModels.ItemObjectTemplate();
        PlaceItems(core, map, catalog, root, rules);
        if (rules.CountdownSeconds > 0) AddCountdown(rules.CountdownSeconds);
        NotebookBuilder.Place(map, core, root);
        PropBuilder.PlaceAll(map, core, catalog, root);
        if (map.Find(PlacementKind.Room, "PrincipalOffice") is { } office)
            core.roomPosition.Load(new[] { new ValueKeyPair<Room, Transform>(Room.PrincipalOffice, Marker("PrincipalOffice", office, level.Root.transform)) });
    }

    /// <summary>
    /// Fills the engine's pools at load: every door leaf may swing open and shut at once, and a chase keeps
    /// many timers and glances going, so play takes idle ones instead of making garbage.
    /// </summary>
    private static void ReservePools(IEnumerable<PlacedDoor> doors)
    {
        int leaves = 0;
        foreach (PlacedDoor placed in doors)
            if (placed.Door is not null) leaves += placed.Door.closeDoorEulerAngle.Count;
        Slate.Tweening.Tweens.Reserve(turns: 2 * leaves + 16, looks: 16, fades: 32, shakes: 8);
        Engine.Current.Routines.Reserve(256);
    }

    /// <summary>Developers' aid: <c>HALLPASS_START="x,z,yaw"</c> puts the player somewhere else for a look around.</summary>
    public const string StartVariable = "HALLPASS_START";

    private static void MoveStartForScreenshots(LoadedLevel level)
    {
        string? requested = Environment.GetEnvironmentVariable(StartVariable);
        if (string.IsNullOrWhiteSpace(requested)) return;
        if (!SchoolPreviewScene.Viewpoint.TryParse(requested, out SchoolPreviewScene.Viewpoint view))
        {
            Log.Error($"{StartVariable} must be \"x,z,yaw\", not \"{requested}\"; the run starts at the map's start.");
            return;
        }
        level.Player.transform.position = new Vector3(view.X, level.Player.transform.position.y, view.Z);
        level.Eye.localRotation = Quaternion.Euler(0f, view.Yaw, 0f);
    }

    /// <summary>Every portal prop with the prop its <c>exit=</c> names (the office's portal and its blind end in the far wing).</summary>
    private static void PlacePortals(LevelMap map, Transform parent)
    {
        foreach (Placement entry in map.Get(PlacementKind.Prop))
        {
            if (entry.Get("type") != "Portal") continue;
            Placement? exit = entry.Get("exit") is { } exitId ? map.Find(PlacementKind.Prop, exitId) : null;
            if (exit is null)
            {
                Log.Error($"{entry}: a portal needs exit=<prop> naming its other end.");
                continue;
            }
            PortalBuilder.PlacePair(entry.Position(), entry.Yaw, exit.Position(), exit.Yaw, parent);
        }
    }

    /// <summary>The forced first wrong answer: a big countdown at the top of the screen.</summary>
    private static void AddCountdown(int seconds)
    {
        var canvasObject = new GameObject("AutoWrongTimer");
        canvasObject.AddComponent<Slate.UI.Canvas>().sortingOrder = 5;
        Slate.UI.RectTransform rect = Slate.UI.RectTransform.Create("Countdown", canvasObject.transform);
        rect.anchorMin = rect.anchorMax = new Vector2(0.5f, 1f);
        rect.pivot = new Vector2(0.5f, 1f);
        rect.anchoredPosition = new Vector2(0f, -60f);
        rect.sizeDelta = new Vector2(400f, 120f);
        Slate.UI.Label label = rect.gameObject.AddComponent<Slate.UI.Label>();
        label.fontSize = 96;
        label.color = new Color(0.95f, 0.2f, 0.15f);
        label.alignment = Slate.UI.TextAnchor.MiddleCenter;
        // On the canvas's own object, so the countdown's label goes when the timer removes itself.
        AutoWrongTimer timer = canvasObject.AddComponent<AutoWrongTimer>();
        timer.time = seconds;
        timer.txtTimer = label;
    }

    private static void PlaceItems(GameplayCore core, LevelMap map, ItemCatalog catalog, Transform parent, LevelRules rules)
    {
        var placeholders = new Dictionary<string, Transform>();
        foreach (Placement p in map.Get(PlacementKind.Item))
            placeholders[p.Id] = Marker("Item spot " + p.Id, p, parent);
        foreach ((string id, ItemIdentity item) in rules.FixedItems)
        {
            if (!placeholders.Remove(id, out Transform? spot))
            {
                Log.Error($"The school map has no item spot {id} for its fixed {item}.");
                continue;
            }
            core.fixedItem.Add(new ValueKeyPair<Item, Transform>(catalog[item], spot));
        }
        core.itemPlaceholder.AddRange(placeholders.Values);
        foreach ((ItemIdentity id, float chance) in rules.Loot)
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
