using HallPass.Core;
using HallPass.Core.Controllers;
using Slate.Navigation;

namespace HallPass.Content.Levels;

/// <summary>A level box as built: the plan's box, its scene object and its collider.</summary>
public sealed record BuiltBox(LevelBox Box, GameObject Object, BoxCollider Collider);

/// <summary>What <see cref="LevelLoader.Load"/> built, for the parts of the level that come after it.</summary>
public sealed class LoadedLevel
{
    private readonly Dictionary<LevelRole, List<BuiltBox>> byRole;

    internal LoadedLevel(LevelMap map, LevelGeometryPlan plan, GameObject root, List<BuiltBox> boxes,
        Character player, PlayerController controller, Transform eye, NavGrid navGrid)
    {
        Map = map;
        Plan = plan;
        Root = root;
        Boxes = boxes;
        Player = player;
        Controller = controller;
        Eye = eye;
        NavGrid = navGrid;
        byRole = new Dictionary<LevelRole, List<BuiltBox>>();
        foreach (LevelRole role in Enum.GetValues<LevelRole>()) byRole[role] = new List<BuiltBox>();
        foreach (BuiltBox b in boxes) byRole[b.Box.Role].Add(b);
    }

    public LevelMap Map { get; }
    public LevelGeometryPlan Plan { get; }

    /// <summary>Parent of every static box; one child group per role.</summary>
    public GameObject Root { get; }

    /// <summary>Every box in plan order.</summary>
    public IReadOnlyList<BuiltBox> Boxes { get; }

    public Character Player { get; }
    public PlayerController Controller { get; }

    /// <summary>The player's eye (the camera's place), a child of the body.</summary>
    public Transform Eye { get; }

    public NavGrid NavGrid { get; }

    /// <summary>The placements the later parts of the level turn into objects.</summary>
    public IReadOnlyList<Placement> Placements => Map.AllPlacements;

    public IReadOnlyList<BuiltBox> OfRole(LevelRole role) => byRole[role];
}

/// <summary>
/// Builds a level's physical half from its map: one object with a box collider per planned box (floor,
/// ceiling, walls, lintels, furniture, hall boundaries) on the layer of its role, the player at the
/// start placement, and the navigation grid. Layer choice (see <see cref="Layers"/>):
/// <list type="bullet">
/// <item>walls and lintels on Wall, low furniture on Furniture, shelves and partitions on FurnitureTall;</item>
/// <item>floor and ceiling on Floor and Ceiling, which no sight or obstacle mask contains;</item>
/// <item>hall boundaries on HallBoundary: solid for queries (notTheHallLayer) but colliding with no body;</item>
/// <item>the player's body on Player, tagged "Player".</item>
/// </list>
/// Each box object stands at its collider's centre with an unrotated, unscaled transform; a decorator
/// (the look of the level) gets every object with its box as it is made.
/// </summary>
public static class LevelLoader
{
    /// <summary>World height of the player's eye.</summary>
    public const float EyeHeight = 1.5f;

    /// <summary>World height of the navigation grid's waypoints: where walkers stand.</summary>
    public const float NavGridHeight = Character.StandingHeight;

    public const string PlayerName = "Player";
    public const string PlayerTag = "Player";
    public const string EyeName = "Eye";

    /// <summary>Radius of the body's capsule: below the 1-unit clearance the push-out keeps from static obstacles.</summary>
    public const float PlayerRadius = 0.5f;

    public const float PlayerHeight = 2f;

    /// <summary>Loads <c>assets/levels/{levelName}.map</c>.</summary>
    public static LoadedLevel LoadFile(string levelName, Action<GameObject, LevelBox>? decorate = null) =>
        Load(LevelMapParser.Load(AssetPaths.Level(levelName)), decorate);

    /// <summary>Builds the level in the active scene of the running engine.</summary>
    public static LoadedLevel Load(LevelMap map, Action<GameObject, LevelBox>? decorate = null)
    {
        ArgumentNullException.ThrowIfNull(map);
        LayerSetup.RegisterNames();
        LayerSetup.ApplyCollisionMatrix();

        LevelGeometryPlan plan = LevelGeometryPlan.Build(map);
        var root = new GameObject("Level " + map.Name);
        var groups = new Dictionary<LevelRole, Transform>();
        var boxes = new List<BuiltBox>(plan.Boxes.Count);
        foreach (LevelBox box in plan.Boxes)
        {
            if (!groups.TryGetValue(box.Role, out Transform? group))
            {
                var g = new GameObject(box.Role.ToString());
                g.transform.SetParent(root.transform, false);
                groups[box.Role] = group = g.transform;
            }
            BuiltBox built = BuildBox(box, group);
            boxes.Add(built);
            decorate?.Invoke(built.Object, box);
        }

        Placement start = map.Start;
        (Character player, PlayerController controller, Transform eye) =
            CreatePlayer(new Vector3(start.X, Character.StandingHeight, start.Z), start.Yaw);

        var grid = new NavGrid(map.WalkableGrid(), new Vector3(map.OriginX, NavGridHeight, map.OriginZ), map.CellSize);
        Engine.Current.GetOrAddSystem<NavigationSystem>().SetGrid(grid);

        return new LoadedLevel(map, plan, root, boxes, player, controller, eye, grid);
    }

    private static BuiltBox BuildBox(LevelBox box, Transform parent)
    {
        var go = new GameObject($"{box.Role} {box.Cells}") { layer = box.Layer };
        go.transform.SetParent(parent, false);
        go.transform.position = box.ColliderCenter;
        BoxCollider collider = go.AddComponent<BoxCollider>();
        collider.size = box.ColliderSize;
        return new BuiltBox(box, go, collider);
    }

    /// <summary>
    /// The player: a rigid capsule body with its controller, standing at <paramref name="position"/>
    /// (height forced to standing height), and an eye child looking along <paramref name="yaw"/> degrees.
    /// </summary>
    public static (Character Body, PlayerController Controller, Transform Eye) CreatePlayer(Vector3 position, float yaw)
    {
        LayerSetup.RegisterNames();
        var go = new GameObject(PlayerName) { tag = PlayerTag, layer = Layers.Player };
        go.transform.position = new Vector3(position.x, Character.StandingHeight, position.z);

        Rigidbody rb = go.AddComponent<Rigidbody>();
        rb.useGravity = false;
        CapsuleCollider capsule = go.AddComponent<CapsuleCollider>();
        capsule.radius = PlayerRadius;
        capsule.height = PlayerHeight;
        capsule.center = new Vector3(0f, PlayerHeight / 2f, 0f);

        var eye = new GameObject(EyeName);
        eye.transform.SetParent(go.transform, false);
        eye.transform.localPosition = new Vector3(0f, EyeHeight - Character.StandingHeight, 0f);
        eye.transform.localRotation = Quaternion.Euler(0f, yaw, 0f);

        PlayerController controller = go.AddComponent<PlayerController>();
        controller.eye = eye.transform;
        controller.lookTarget = eye.transform;
        Character body = go.AddComponent<Character>();
        body.rb = rb;
        body.controller = controller;
        return (body, controller, eye.transform);
    }
}
