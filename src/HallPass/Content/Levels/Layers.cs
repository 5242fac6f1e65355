namespace HallPass.Content.Levels;

/// <summary>
/// The game's physics layers and the eight masks that movement, sight and interaction tests use.
///
/// Why the masks are built this way:
/// - Walls rise to the map's wall height (9) so sight from the principal's eye (7) is blocked; the
///   floor and ceiling sit on layers that no mask contains, or nobody would see anything.
/// - Low furniture stops walking (obstacle, static push-out) but stays off the sight masks: most
///   characters look from about 0.1 above the floor, and the player's eye must see notebooks on desks.
/// - Tall furniture (shelves, stall partitions) both stops walking and hides what is behind it.
/// - A door's hitbox is the one collider on <see cref="DoorHitbox"/>; it is switched off while the door
///   is open, so an open doorway stops neither the movement probe nor sight. It is not a static
///   obstacle: the player walks into a closed door to open it rather than being pushed off it.
/// - Barrier blockers (note barrier, detention barrier, stuck doors) and the bully's obstacle sit on
///   <see cref="Blocker"/>: solid and pushed out of, but looked through and never opened.
/// - Hall boundary planes are non-solid surfaces across every opening of the hall ring; with the walls
///   they make <see cref="notTheHallLayer"/>, the hall characters' test of whether a target is in the hall.
/// - Doors also carry a spray collider on <see cref="DoorSpray"/>, found by the item-interactor ray
///   together with character bodies and the item-taking props on <see cref="ItemInteractor"/>.
/// </summary>
public static class Layers
{
    public const int Default = 0;
    public const int Floor = 8;
    public const int Ceiling = 9;
    public const int Wall = 10;
    public const int Furniture = 11;
    public const int FurnitureTall = 12;
    public const int DoorHitbox = 13;
    public const int DoorSpray = 14;
    public const int DoorTrigger = 15;
    public const int Interactable = 16;
    public const int ItemInteractor = 17;
    public const int HallBoundary = 18;
    public const int Player = 19;
    public const int NpcBody = 20;
    public const int Trigger = 21;
    public const int Portal = 22;
    public const int Blocker = 23;

    public static int Bit(int layer) => 1 << layer;

    /// <summary>Walls and furniture that stop walking, closed doors included (the movement probe).</summary>
    public const int obstacleLayer = (1 << Wall) | (1 << Furniture) | (1 << FurnitureTall) | (1 << DoorHitbox) | (1 << Blocker);

    /// <summary>What the interact ray can hit.</summary>
    public const int interactLayer = (1 << Interactable);

    /// <summary>What blocks a character's line of sight.</summary>
    public const int npcVisionObstacleLayer = (1 << Wall) | (1 << FurnitureTall) | (1 << DoorHitbox);

    /// <summary>Closed doors: the movement probe opens a door it hits on this mask.</summary>
    public const int doorLayer = (1 << DoorHitbox);

    /// <summary>Surfaces that bound the hall ring.</summary>
    public const int notTheHallLayer = (1 << Wall) | (1 << HallBoundary);

    /// <summary>What hides an interactable, a lamp or a notebook from the player's eye.</summary>
    public const int blockSightLayer = (1 << Wall) | (1 << FurnitureTall) | (1 << DoorHitbox);

    /// <summary>Fixed obstacles the player's body is pushed out of.</summary>
    public const int staticObstacleLayer = (1 << Wall) | (1 << Furniture) | (1 << FurnitureTall) | (1 << Blocker);

    /// <summary>Characters and objects that accept items, and the doors' spray colliders.</summary>
    public const int itemInteractorLayer = (1 << ItemInteractor) | (1 << DoorSpray);

    /// <summary>True when <paramref name="layer"/> is in <paramref name="mask"/>.</summary>
    public static bool Contains(int mask, int layer) => (mask & Bit(layer)) != 0;

    /// <summary>The layer a level box's collider goes on.</summary>
    public static int For(LevelRole role) => role switch
    {
        LevelRole.Floor => Floor,
        LevelRole.Ceiling => Ceiling,
        LevelRole.Wall or LevelRole.Lintel => Wall,
        LevelRole.Furniture => Furniture,
        LevelRole.TallFurniture => FurnitureTall,
        LevelRole.HallBoundary => HallBoundary,
        _ => Default,
    };

    /// <summary>
    /// The layers each layer touches in the collision matrix (solid response and triggers). The player
    /// is solid against everything that stops walking; character bodies are moved by their transforms
    /// and only need the door triggers; pickup, intro and money triggers (<see cref="Trigger"/>) and
    /// portals react to the player alone, so characters never collect or travel. Hall boundaries,
    /// floor, ceiling, interactables and item interactors take part in queries only.
    /// </summary>
    public static int CollisionMask(int layer) => layer switch
    {
        Player => Bit(Wall) | Bit(Furniture) | Bit(FurnitureTall) | Bit(DoorHitbox) | Bit(Blocker)
                  | Bit(DoorTrigger) | Bit(Trigger) | Bit(Portal),
        NpcBody => Bit(DoorTrigger),
        Wall or Furniture or FurnitureTall or DoorHitbox or Blocker => Bit(Player),
        DoorTrigger => Bit(Player) | Bit(NpcBody),
        Trigger or Portal => Bit(Player),
        _ => 0,
    };

    public static bool Collide(int a, int b) => (CollisionMask(a) & Bit(b)) != 0;
}
