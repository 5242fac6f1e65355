using HallPass.Content.Levels;
using HallPass.Core.Npc;
using HallPass.Core.Npc.ItemInteractors;
using static HallPass.Content.Characters.ModelParts;
using HallPass.Content.Hud;
using HallPass.Content.Props;

namespace HallPass.Content.Doors;

/// <summary>
/// Key-locks: a steel lock plate on the wall beside a locked door, with a keyhole and a red lamp. The
/// plate's collider sits on the item-interactor layer, so the player aims a key at it; the lock's own
/// object is a player-only trigger in front of the plate and the door, where the lock shows its hint.
/// A map's <c>prop … type=KeyLock door=ID</c> stands on the wall face, looking into the corridor.
/// </summary>
public static class KeyLockBuilder
{
    public const string PropType = "KeyLock";
    /// <summary>Height of the plate's centre: the eye's ray (1.5 up, level) must cross its collider.</summary>
    public const float PlateHeight = 1.4f;
    /// <summary>The aim box is larger than the plate, so a key finds it without pixel-hunting.</summary>
    public static readonly Vector3 AimSize = new(0.8f, 1f, 0.4f);
    /// <summary>How far the hint zone reaches into the corridor, and how far past the lock and the door.</summary>
    public const float ZoneDepth = 3f;
    public const float ZoneMargin = 1f;
    public const float ZoneHeight = 2.5f;

    /// <summary>Builds every key-lock of the map at the locked door it names; a lock without a locked door is a map error.</summary>
    public static List<LockedDoor> PlaceAll(LevelMap map, IReadOnlyDictionary<string, PlacedDoor> doors, Transform? parent = null)
    {
        var locks = new List<LockedDoor>();
        foreach (Placement p in map.Get(PlacementKind.Prop))
        {
            if (p.Get("type") != PropType) continue;
            string doorId = p.Get("door") ?? throw new LevelMapException(p.File, p.Line, $"key-lock {p.Id} needs door=ID of the door it opens.");
            if (!doors.TryGetValue(doorId, out PlacedDoor? placed) || placed.Door is null || placed.Slot.Kind != DoorKind.Locked)
                throw new LevelMapException(p.File, p.Line, $"key-lock {p.Id} names door '{doorId}', which is not a locked door of the map.");
            locks.Add(Build(p.Id, p.Position(), p.Yaw, placed, parent));
        }
        return locks;
    }

    /// <summary>One key-lock on the wall at <paramref name="wallSpot"/>, facing along <paramref name="yaw"/>, for <paramref name="placed"/>'s door.</summary>
    public static LockedDoor Build(string id, Vector3 wallSpot, float yaw, PlacedDoor placed, Transform? parent = null)
    {
        var root = new GameObject("Key lock " + id) { layer = Layers.Trigger };
        // Built inactive so the lock wakes with its door set.
        root.SetActive(false);
        if (parent is not null) root.transform.SetParent(parent, false);
        root.transform.position = new Vector3(wallSpot.x, 0f, wallSpot.z);
        root.transform.rotation = Quaternion.Euler(0f, yaw, 0f);

        // The zone runs along the wall from beyond the lock to beyond the door's far jamb.
        float doorAlong = root.transform.InverseTransformPoint(placed.Root.transform.position).x;
        float halfDoor = placed.Slot.Width / 2f;
        float x0 = Math.Min(doorAlong - halfDoor - ZoneMargin, -ZoneMargin);
        float x1 = Math.Max(doorAlong + halfDoor + ZoneMargin, ZoneMargin);
        BoxCollider zone = root.AddComponent<BoxCollider>();
        zone.isTrigger = true;
        zone.size = new Vector3(x1 - x0, ZoneHeight, ZoneDepth);
        zone.center = new Vector3((x0 + x1) / 2f, ZoneHeight / 2f, ZoneDepth / 2f);

        var plate = new GameObject("Plate") { layer = Layers.ItemInteractor };
        plate.transform.SetParent(root.transform, false);
        plate.transform.localPosition = new Vector3(0f, PlateHeight, 0f);
        BoxCollider aim = plate.AddComponent<BoxCollider>();
        aim.size = AimSize;
        aim.center = new Vector3(0f, 0f, AimSize.z / 2f);
        AddModel(plate.transform);

        LockedDoor lockedDoor = root.AddComponent<LockedDoor>();
        lockedDoor.door = placed.Door;
        lockedDoor.doorCollider = placed.Door!.doorHitbox.IsAlive() ? placed.Door.doorHitbox!.GetComponent<Collider>() : null;
        plate.AddComponent<InteractorRelay>().target = lockedDoor;

        root.SetActive(true);
        return lockedDoor;
    }

    /// <summary>The plate: brushed steel on the wall, a dark panel with a brass cylinder and its keyhole, and a red lamp above.</summary>
    private static void AddModel(Transform plate)
    {
        var steel = new Material("Key lock steel") { color = new Color(0.55f, 0.57f, 0.6f) };
        var panel = new Material("Key lock panel") { color = new Color(0.12f, 0.13f, 0.15f) };
        var brass = new Material("Key lock brass") { color = new Color(0.78f, 0.6f, 0.22f), emissionColor = new Color(0.12f, 0.09f, 0.02f) };
        var lamp = new Material("Key lock lamp") { color = new Color(0.7f, 0.05f, 0.04f), emissionColor = new Color(1f, 0.12f, 0.08f), fogged = false };
        Part("Back plate", plate, Mesh.Box(new Vector3(0.34f, 0.56f, 0.04f)), steel, new Vector3(0f, 0f, 0.02f));
        Part("Panel", plate, Mesh.Box(new Vector3(0.22f, 0.3f, 0.03f)), panel, new Vector3(0f, -0.06f, 0.05f));
        Part("Cylinder", plate, Mesh.Box(new Vector3(0.07f, 0.07f, 0.04f)), brass, new Vector3(0f, -0.06f, 0.075f));
        Part("Keyhole", plate, Mesh.Box(new Vector3(0.014f, 0.04f, 0.01f)), panel, new Vector3(0f, -0.065f, 0.097f));
        Part("Lamp", plate, Mesh.Box(new Vector3(0.06f, 0.04f, 0.03f)), lamp, new Vector3(0f, 0.18f, 0.055f));
    }
}
