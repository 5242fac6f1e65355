using HallPass.Content.Doors;
using HallPass.Core.Interactings;

namespace HallPass.Content.Levels;

/// <summary>
/// The level map as rooms and openings for the renderer's room visibility: every stretch of floor enclosed
/// by walls and doorways is a room (hall floor and room floor that meet without a wall are two rooms joined
/// by an opening along their border; the hall itself is cut into squares of <see cref="HallStretch"/>
/// cells), and every door slot is an opening that its shut door closes. Barriers
/// are looked through, so they never close theirs.
/// </summary>
public static class RoomPlanBuilder
{
    /// <summary>
    /// Hall floor is cut into squares of this many cells, joined by openings across the corridor: around a
    /// corner of the hall ring the stretch beyond is then left out like a room behind a wall.
    /// </summary>
    public const int HallStretch = 10;

    /// <summary>Builds the plan of <paramref name="map"/> with the doors placed in it (by slot id); missing doors count as open.</summary>
    public static RoomVisibility Build(LevelMap map, IReadOnlyDictionary<string, PlacedDoor>? doors = null)
    {
        int w = map.Width, d = map.Depth;
        int[] roomAt = LabelRooms(map, out _);
        var plan = new RoomVisibility(w, d, map.OriginX, map.OriginZ, map.CellSize, roomAt);

        // Borders where two rooms meet on open floor, one opening per pair of rooms.
        var borders = new Dictionary<(int, int), Bounds>();
        for (int j = 0; j < d; j++)
            for (int i = 0; i < w; i++)
            {
                int r = roomAt[i + j * w];
                if (r < 0) continue;
                if (i + 1 < w && roomAt[i + 1 + j * w] is var east and >= 0 && east != r)
                    AddBorder(borders, r, east, Edge(map, map.CellMinX(i + 1), map.CellMinZ(j), map.CellMinX(i + 1), map.CellMinZ(j + 1)));
                if (j + 1 < d && roomAt[i + (j + 1) * w] is var north and >= 0 && north != r)
                    AddBorder(borders, r, north, Edge(map, map.CellMinX(i), map.CellMinZ(j + 1), map.CellMinX(i + 1), map.CellMinZ(j + 1)));
            }
        foreach (((int a, int b), Bounds box) in borders) plan.AddOpening(a, b, box);

        foreach (DoorSlot slot in map.Doors)
        {
            PlacedDoor? placed = doors is not null && doors.TryGetValue(slot.Id, out PlacedDoor? p) ? p : null;
            AddDoorway(plan, map, roomAt, slot, ClosedTest(slot, placed));
        }
        return plan;
    }

    /// <summary>Room numbers of every cell (<c>i + j * width</c>), −1 for walls, void and doorways.</summary>
    public static int[] LabelRooms(LevelMap map, out int rooms)
    {
        int w = map.Width, d = map.Depth;
        var roomAt = new int[w * d];
        Array.Fill(roomAt, -1);
        rooms = 0;
        var stack = new Stack<(int, int)>();
        for (int j0 = 0; j0 < d; j0++)
            for (int i0 = 0; i0 < w; i0++)
            {
                if (roomAt[i0 + j0 * w] >= 0 || !IsRoomFloor(map, i0, j0)) continue;
                bool hall = map.IsHall(i0, j0);
                (int, int) stretch = hall ? (i0 / HallStretch, j0 / HallStretch) : (0, 0);
                int room = rooms++;
                roomAt[i0 + j0 * w] = room;
                stack.Push((i0, j0));
                while (stack.Count > 0)
                {
                    (int i, int j) = stack.Pop();
                    Spread(i + 1, j);
                    Spread(i - 1, j);
                    Spread(i, j + 1);
                    Spread(i, j - 1);
                }

                void Spread(int i, int j)
                {
                    if (!map.InBounds(i, j) || roomAt[i + j * w] >= 0 || !IsRoomFloor(map, i, j) || map.IsHall(i, j) != hall) return;
                    if (hall && (i / HallStretch, j / HallStretch) != stretch) return;
                    roomAt[i + j * w] = room;
                    stack.Push((i, j));
                }
            }
        return roomAt;
    }

    private static bool IsRoomFloor(LevelMap map, int i, int j) =>
        map.EntryAt(i, j) is { HasFloor: true, Kind: not CellKind.Doorway };

    private static Bounds Edge(LevelMap map, float x0, float z0, float x1, float z1) =>
        Bounds.FromMinMax(new Vector3(x0 - 0.01f, 0f, z0 - 0.01f), new Vector3(x1 + 0.01f, map.CeilingHeight, z1 + 0.01f));

    private static void AddBorder(Dictionary<(int, int), Bounds> borders, int a, int b, Bounds edge)
    {
        (int, int) key = a < b ? (a, b) : (b, a);
        if (borders.TryGetValue(key, out Bounds box))
        {
            box.Encapsulate(edge);
            borders[key] = box;
        }
        else borders[key] = edge;
    }

    /// <summary>Joins the rooms on the two sides of a door slot through the doorway's opening.</summary>
    private static void AddDoorway(RoomVisibility plan, LevelMap map, int[] roomAt, DoorSlot slot, Func<bool>? isClosed)
    {
        CellRect c = slot.Cells;
        var sideA = new HashSet<int>();
        var sideB = new HashSet<int>();
        if (slot.Facing == DoorFacing.NorthSouth)
            for (int i = c.I0; i < c.I1; i++)
            {
                AddRoom(sideA, map, roomAt, i, c.J0 - 1);
                AddRoom(sideB, map, roomAt, i, c.J1);
            }
        else
            for (int j = c.J0; j < c.J1; j++)
            {
                AddRoom(sideA, map, roomAt, c.I0 - 1, j);
                AddRoom(sideB, map, roomAt, c.I1, j);
            }
        var box = Bounds.FromMinMax(new Vector3(map.CellMinX(c.I0), 0f, map.CellMinZ(c.J0)), new Vector3(map.CellMinX(c.I1), map.DoorHeight, map.CellMinZ(c.J1)));
        foreach (int a in sideA)
            foreach (int b in sideB)
                if (a != b) plan.AddOpening(a, b, box, isClosed);
    }

    private static void AddRoom(HashSet<int> side, LevelMap map, int[] roomAt, int i, int j)
    {
        if (map.InBounds(i, j) && roomAt[i + j * map.Width] is var r and >= 0) side.Add(r);
    }

    /// <summary>Stuck doors are always shut; a working door is shut while closed and at rest; barriers never are.</summary>
    private static Func<bool>? ClosedTest(DoorSlot slot, PlacedDoor? placed)
    {
        if (placed is null) return null;
        if (slot.Kind == DoorKind.Stuck) return static () => true;
        if (placed.Door is not { } door) return null;
        return () => IsShut(door);
    }

    /// <summary>Closed and every leaf back in its closed pose (a closing door still shows the room until it has swung to).</summary>
    public static bool IsShut(Door door)
    {
        if (!door.IsAlive() || door.IsOpening || !door.isActiveAndEnabled) return false;
        List<ValueKeyPair<Transform, Vector3>> pose = door.closeDoorEulerAngle;
        for (int k = 0; k < pose.Count; k++)
        {
            Transform? leaf = pose[k].Key;
            if (!leaf.IsAlive()) return false;
            if (MathF.Abs(Quaternion.Dot(leaf.localRotation, Quaternion.Euler(pose[k].Value))) < 0.99999f) return false;
        }
        return true;
    }
}
