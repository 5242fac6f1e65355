using HallPass.Content.Levels;
using HallPass.Core.Interactings;
using HallPass.Core.Managers;
using HallPass.Core.Npc;

namespace HallPass.Bot;

/// <summary>
/// The bot's knowledge of the floor plan: the level map's cells, which doorways it can pass right now
/// (as a player sees them: a barrier standing, a door still locked), and shortest walks between points
/// that keep clear of walls where the plan allows.
/// </summary>
public sealed class SchoolPlanner
{
    private const float Diagonal = 1.41421356f;
    // Extra cost of a cell next to a wall or furniture: walks keep to the middle of corridors and doorways.
    private const float NearWallCost = 2.5f;

    private readonly LevelMap map;
    private readonly bool[,] floor;
    private readonly bool[,] nearWall;
    private readonly Dictionary<DoorSlot, Component?> doorObjects = new();
    private bool[,] open;

    public SchoolPlanner(LevelMap map)
    {
        this.map = map;
        floor = new bool[map.Width, map.Depth];
        for (int i = 0; i < map.Width; i++)
            for (int j = 0; j < map.Depth; j++)
                floor[i, j] = map.KindAt(i, j) == CellKind.Floor;
        nearWall = new bool[map.Width, map.Depth];
        for (int i = 0; i < map.Width; i++)
            for (int j = 0; j < map.Depth; j++)
            {
                if (map.KindAt(i, j) == CellKind.Doorway) continue;
                for (int di = -1; di <= 1 && !nearWall[i, j]; di++)
                    for (int dj = -1; dj <= 1; dj++)
                        if (!map.IsWalkable(i + di, j + dj, Passage.WithKey)) { nearWall[i, j] = true; break; }
            }
        open = (bool[,])floor.Clone();
    }

    public LevelMap Map => map;

    /// <summary>Loads the map of a level by its file name, as the level's scene does.</summary>
    public static SchoolPlanner ForLevel(string levelName) => new(LevelMapParser.Load(HallPass.Content.AssetPaths.Level(levelName)));

    /// <summary>Looks at every doorway as it stands now; call before planning.</summary>
    public void Refresh()
    {
        open = (bool[,])floor.Clone();
        foreach (DoorSlot slot in map.Doors)
        {
            if (!IsPassableNow(slot)) continue;
            for (int i = slot.Cells.I0; i < slot.Cells.I1; i++)
                for (int j = slot.Cells.J0; j < slot.Cells.J1; j++)
                    open[i, j] = true;
        }
        CloseAroundTheBully();
    }

    // Half the bot's body width added to the bully's blocker: cells whose centre is this close are shut.
    private const float BullyClearance = 0.8f;

    /// <summary>A player sees the bully standing in a corridor and takes the way round while he blocks it.</summary>
    private void CloseAroundTheBully()
    {
        foreach (Bully bully in Object.FindObjectsByType<Bully>())
        {
            if (!bully.IsBlocking) continue;
            Vector3 at = bully.transform.position;
            float reach = HallPass.Content.Characters.BullyBuilder.ObstacleRadius + BullyClearance;
            (int ci, int cj) = map.WorldToCell(at);
            int cells = (int)MathF.Ceiling(reach / map.CellSize) + 1;
            for (int i = ci - cells; i <= ci + cells; i++)
                for (int j = cj - cells; j <= cj + cells; j++)
                    if (map.InBounds(i, j) && Flat(map.CellCenter(i, j) - at).sqrMagnitude < reach * reach) open[i, j] = false;
        }
    }

    /// <summary>The door slot whose doorway lies nearest <paramref name="point"/>, within <paramref name="maxDistance"/>.</summary>
    public DoorSlot? DoorNear(Vector3 point, float maxDistance)
    {
        DoorSlot? best = null;
        float bestSqr = maxDistance * maxDistance;
        foreach (DoorSlot slot in map.Doors)
        {
            float sqr = Flat(SlotCentre(slot) - point).sqrMagnitude;
            if (sqr < bestSqr) { bestSqr = sqr; best = slot; }
        }
        return best;
    }

    public Vector3 SlotCentre(DoorSlot slot)
    {
        Vector3 a = map.CellCenter(slot.Cells.I0, slot.Cells.J0);
        Vector3 b = map.CellCenter(slot.Cells.I1 - 1, slot.Cells.J1 - 1);
        return (a + b) * 0.5f;
    }

    /// <summary>Whether a doorway can be walked through now: stuck never, locked once its door is unlocked, barriers once gone.</summary>
    public bool IsPassableNow(DoorSlot slot)
    {
        switch (slot.Kind)
        {
            case DoorKind.Stuck:
                return false;
            case DoorKind.Locked:
                return LiveObject<Door>(slot) is not Door d || !d.isLocked;
            case DoorKind.NoteBarrier:
                return LiveObject<LockedByNoteDoor>(slot) is not { } note || !note.gameObject.activeInHierarchy;
            case DoorKind.DetentionBarrier:
                return !GameplayCore.IsInDetentionTime;
            default:
                return true;
        }
    }

    /// <summary>The live door (or barrier) standing in a slot, found by place once and kept while alive.</summary>
    public T? LiveObject<T>(DoorSlot slot) where T : Component
    {
        if (doorObjects.TryGetValue(slot, out Component? known) && known is T t && t.IsAlive()) return t;
        Vector3 centre = SlotCentre(slot);
        T? found = null;
        float best = 9f;
        foreach (T candidate in Object.FindObjectsByType<T>())
        {
            float sqr = Flat(candidate.transform.position - centre).sqrMagnitude;
            if (sqr < best) { best = sqr; found = candidate; }
        }
        doorObjects[slot] = found;
        return found;
    }

    public bool IsOpen(int i, int j) => map.InBounds(i, j) && open[i, j];

    public bool IsOpen(Vector3 p)
    {
        (int i, int j) = map.WorldToCell(p);
        return IsOpen(i, j);
    }

    /// <summary>
    /// The cell centres of a shortest walk from <paramref name="from"/> to <paramref name="to"/> over the
    /// doorways open now (8 neighbours, no cut corners), the last point being <paramref name="to"/>
    /// itself; null when no walk exists. With <paramref name="ignoreLocks"/> a locked door counts as open.
    /// </summary>
    public List<Vector3>? FindPath(Vector3 from, Vector3 to, bool ignoreLocks = false)
    {
        bool[,] grid = open;
        if (ignoreLocks)
        {
            grid = (bool[,])open.Clone();
            foreach (DoorSlot slot in map.Doors)
                if (slot.Kind == DoorKind.Locked)
                    for (int i = slot.Cells.I0; i < slot.Cells.I1; i++)
                        for (int j = slot.Cells.J0; j < slot.Cells.J1; j++)
                            grid[i, j] = true;
        }
        if (!Nearest(grid, from, out (int i, int j) start) || !Nearest(grid, to, out (int i, int j) goal)) return null;

        int w = map.Width, d = map.Depth;
        var cost = new float[w, d];
        var came = new int[w, d];
        for (int i = 0; i < w; i++)
            for (int j = 0; j < d; j++)
            {
                cost[i, j] = float.PositiveInfinity;
                came[i, j] = -1;
            }
        var queue = new PriorityQueue<(int i, int j), float>();
        cost[start.i, start.j] = 0f;
        queue.Enqueue(start, 0f);
        while (queue.TryDequeue(out var c, out float priority))
        {
            if (c == goal) break;
            float here = cost[c.i, c.j];
            if (priority - Heuristic(c, goal) > here + 1e-3f) continue;
            for (int di = -1; di <= 1; di++)
                for (int dj = -1; dj <= 1; dj++)
                {
                    if (di == 0 && dj == 0) continue;
                    int a = c.i + di, b = c.j + dj;
                    if (!Walkable(grid, a, b)) continue;
                    bool diagonal = di != 0 && dj != 0;
                    if (diagonal && !(Walkable(grid, c.i + di, c.j) && Walkable(grid, c.i, c.j + dj))) continue;
                    float step = (diagonal ? Diagonal : 1f) + (nearWall[a, b] ? NearWallCost : 0f);
                    float next = here + step;
                    if (next >= cost[a, b]) continue;
                    cost[a, b] = next;
                    came[a, b] = c.i * d + c.j;
                    queue.Enqueue((a, b), next + Heuristic((a, b), goal));
                }
        }
        if (float.IsPositiveInfinity(cost[goal.i, goal.j])) return null;

        var cells = new List<Vector3>();
        (int i, int j) at = goal;
        while (true)
        {
            cells.Add(map.CellCenter(at.i, at.j));
            int back = came[at.i, at.j];
            if (back < 0) break;
            at = (back / d, back % d);
        }
        cells.Reverse();
        cells[^1] = new Vector3(to.x, 0f, to.z);
        return cells;
    }

    /// <summary>Whether a body of <paramref name="radius"/> walks straight from a to b over open cells.</summary>
    public bool ClearLine(Vector3 a, Vector3 b, float radius)
    {
        Vector3 along = Flat(b - a);
        float length = along.magnitude;
        if (length < 1e-3f) return IsOpen(a);
        Vector3 dir = along / length;
        var side = new Vector3(dir.z, 0f, -dir.x) * radius;
        for (float t = 0f; t <= length; t += 0.25f)
        {
            Vector3 p = a + dir * t;
            if (!IsOpen(p) || !IsOpen(p + side) || !IsOpen(p - side)) return false;
        }
        return IsOpen(b);
    }

    private static bool Walkable(bool[,] grid, int i, int j) =>
        i >= 0 && j >= 0 && i < grid.GetLength(0) && j < grid.GetLength(1) && grid[i, j];

    private bool Nearest(bool[,] grid, Vector3 p, out (int i, int j) cell)
    {
        (int ci, int cj) = map.WorldToCell(p);
        for (int r = 0; r <= 4; r++)
        {
            float best = float.PositiveInfinity;
            cell = default;
            for (int i = ci - r; i <= ci + r; i++)
                for (int j = cj - r; j <= cj + r; j++)
                {
                    if (Math.Max(Math.Abs(i - ci), Math.Abs(j - cj)) != r || !Walkable(grid, i, j)) continue;
                    float sqr = Flat(map.CellCenter(i, j) - p).sqrMagnitude;
                    if (sqr < best) { best = sqr; cell = (i, j); }
                }
            if (!float.IsPositiveInfinity(best)) return true;
        }
        cell = default;
        return false;
    }

    private static float Heuristic((int i, int j) a, (int i, int j) b)
    {
        int dx = Math.Abs(a.i - b.i), dz = Math.Abs(a.j - b.j);
        return Math.Max(dx, dz) + (Diagonal - 1f) * Math.Min(dx, dz);
    }

    public static Vector3 Flat(Vector3 v) => new(v.x, 0f, v.z);
}
