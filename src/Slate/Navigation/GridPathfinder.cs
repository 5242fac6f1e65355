namespace Slate.Navigation;

/// <summary>
/// A* over a <see cref="NavGrid"/>: 8 neighbours, a diagonal step only when both orthogonal cells beside
/// it are open (no corner cutting), octile costs in whole numbers so equal inputs give equal paths on every
/// machine. Among equally cheap candidates the one nearer the goal, then the lower cell index, is expanded
/// first, so a search is fully deterministic.
/// <para>
/// Waypoints, all at the grid's <see cref="NavGrid.Height"/>, one per cell on the way, not smoothed:
/// the first is the start point itself when its cell is walkable, otherwise the centre of the nearest
/// walkable cell; then the centres of the cells between; the last is the goal point itself when its cell
/// is walkable, otherwise the centre of the nearest walkable cell to it (a goal inside a wall or a piece
/// of eroded floor still gets a path to the closest spot a walker may stand on). Start and goal in one
/// cell give two waypoints. Start or goal with no walkable cell within <see cref="SnapRadiusCells"/>, or
/// cells that are not connected, give an error and no waypoints.
/// </para>
/// <para>
/// Thread-safe: searches on one instance run one at a time over scratch buffers sized to the grid, and
/// allocate nothing once the buffers have grown (pass your own list to
/// <see cref="FindPath(Vector3, Vector3, List{Vector3})"/>). The grid must not change while a search runs.
/// </para>
/// </summary>
public sealed class GridPathfinder
{
    public const int DefaultSnapRadiusCells = 8;

    private const int StraightCost = 1000;
    private const int DiagonalCost = 1414;

    // East, west, north, south first, then the diagonals; moves at or above index 4 are diagonal.
    private static readonly int[] StepX = { 1, -1, 0, 0, 1, -1, 1, -1 };
    private static readonly int[] StepZ = { 0, 0, 1, -1, 1, 1, -1, -1 };

    private readonly object gate = new();
    private readonly int[] costSoFar;
    private readonly int[] cameFrom;
    private readonly int[] seenStamp;
    private readonly int[] closedStamp;
    private readonly byte[] moves;
    private int movesVersion = -1;
    private readonly int[] stepOffset = new int[8];
    private OpenEntry[] open = new OpenEntry[256];
    private int openCount;
    private int stamp;

    public GridPathfinder(NavGrid grid, int snapRadiusCells = DefaultSnapRadiusCells)
    {
        ArgumentNullException.ThrowIfNull(grid);
        ArgumentOutOfRangeException.ThrowIfNegative(snapRadiusCells);
        Grid = grid;
        SnapRadiusCells = snapRadiusCells;
        costSoFar = new int[grid.CellCount];
        cameFrom = new int[grid.CellCount];
        seenStamp = new int[grid.CellCount];
        closedStamp = new int[grid.CellCount];
        moves = new byte[grid.CellCount];
        for (int d = 0; d < 8; d++)
            stepOffset[d] = StepZ[d] * grid.Width + StepX[d];
    }

    public NavGrid Grid { get; }

    /// <summary>How far (in cells, along each axis) a start or goal in a blocked cell may be moved to open floor.</summary>
    public int SnapRadiusCells { get; }

    /// <summary>Cells taken off the open list by the last search (for benchmarks).</summary>
    public int LastExpandedCount { get; private set; }

    public PathResult FindPath(Vector3 from, Vector3 to)
    {
        var result = new PathResult();
        result.Failure = FindPath(from, to, result.vectorPath);
        result.error = result.Failure != PathFailure.None;
        return result;
    }

    /// <summary>Clears <paramref name="waypoints"/> and fills it with the path; returns why there is none, if so.</summary>
    public PathFailure FindPath(Vector3 from, Vector3 to, List<Vector3> waypoints)
    {
        ArgumentNullException.ThrowIfNull(waypoints);
        waypoints.Clear();
        NavGrid grid = Grid;
        if (!grid.TryFindNearestWalkable(from, SnapRadiusCells, out Vector2Int startCell)) return PathFailure.StartNotOnGrid;
        if (!grid.TryFindNearestWalkable(to, SnapRadiusCells, out Vector2Int goalCell)) return PathFailure.GoalNotOnGrid;

        int width = grid.Width;
        int start = startCell.y * width + startCell.x;
        int goal = goalCell.y * width + goalCell.x;
        Vector3 first = grid.WorldToCell(from) == startCell ? new Vector3(from.x, grid.Height, from.z) : grid.CellCenter(startCell);
        Vector3 last = grid.WorldToCell(to) == goalCell ? new Vector3(to.x, grid.Height, to.z) : grid.CellCenter(goalCell);

        lock (gate)
        {
            if (!Search(start, goal)) return PathFailure.Unreachable;

            int count = 1;
            for (int i = goal; i != start; i = cameFrom[i]) count++;
            if (waypoints.Capacity < Math.Max(count, 2)) waypoints.Capacity = Math.Max(count, 2);
            for (int k = 0; k < count; k++) waypoints.Add(default);
            int slot = count - 1;
            for (int i = goal; ; i = cameFrom[i])
            {
                waypoints[slot--] = grid.CellCenter(i % width, i / width);
                if (i == start) break;
            }
        }
        waypoints[0] = first;
        if (waypoints.Count == 1) waypoints.Add(last);
        else waypoints[^1] = last;
        return PathFailure.None;
    }

    // Which of the 8 steps each cell allows, worked out once per grid edit so the inner loop has no bounds or corner checks.
    private void RebuildMoves()
    {
        NavGrid grid = Grid;
        for (int z = 0; z < grid.Depth; z++)
            for (int x = 0; x < grid.Width; x++)
            {
                int mask = 0;
                if (grid.IsWalkable(x, z))
                    for (int d = 0; d < 8; d++)
                    {
                        if (!grid.IsWalkable(x + StepX[d], z + StepZ[d])) continue;
                        if (d >= 4 && (!grid.IsWalkable(x + StepX[d], z) || !grid.IsWalkable(x, z + StepZ[d]))) continue;
                        mask |= 1 << d;
                    }
                moves[z * grid.Width + x] = (byte)mask;
            }
        movesVersion = grid.Version;
    }

    private bool Search(int start, int goal)
    {
        if (movesVersion != Grid.Version) RebuildMoves();
        byte[] moves = this.moves;
        int[] costSoFar = this.costSoFar, cameFrom = this.cameFrom, seenStamp = this.seenStamp, closedStamp = this.closedStamp;
        int width = Grid.Width;
        int goalX = goal % width, goalZ = goal / width;
        if (++stamp == int.MaxValue)
        {
            Array.Clear(seenStamp);
            Array.Clear(closedStamp);
            stamp = 1;
        }
        int stampNow = stamp;
        openCount = 0;
        int expanded = 0;

        seenStamp[start] = stampNow;
        costSoFar[start] = 0;
        cameFrom[start] = start;
        int h0 = Heuristic(start % width, start / width, goalX, goalZ);
        Push(OpenEntry.Make(h0, h0, start));

        while (openCount > 0)
        {
            OpenEntry entry = Pop();
            int current = entry.Cell;
            if (closedStamp[current] == stampNow) continue;
            int g = costSoFar[current];
            // A cheaper route to this cell was queued after this entry; that one counts.
            if (entry.CostSoFar != g) continue;
            closedStamp[current] = stampNow;
            expanded++;
            if (current == goal)
            {
                LastExpandedCount = expanded;
                return true;
            }

            int cx = current % width, cz = current / width;
            int mask = moves[current];
            while (mask != 0)
            {
                int d = System.Numerics.BitOperations.TrailingZeroCount(mask);
                mask &= mask - 1;
                int next = current + stepOffset[d];
                if (closedStamp[next] == stampNow) continue;
                int cost = g + (d >= 4 ? DiagonalCost : StraightCost);
                if (seenStamp[next] == stampNow && cost >= costSoFar[next]) continue;
                seenStamp[next] = stampNow;
                costSoFar[next] = cost;
                cameFrom[next] = current;
                int h = Heuristic(cx + StepX[d], cz + StepZ[d], goalX, goalZ);
                Push(OpenEntry.Make(cost + h, h, next));
            }
        }
        LastExpandedCount = expanded;
        return false;
    }

    private static int Heuristic(int x, int z, int goalX, int goalZ)
    {
        int dx = Math.Abs(x - goalX), dz = Math.Abs(z - goalZ);
        return dx > dz
            ? StraightCost * dx + (DiagonalCost - StraightCost) * dz
            : StraightCost * dz + (DiagonalCost - StraightCost) * dx;
    }

    private void Push(OpenEntry entry)
    {
        if (openCount == open.Length) Array.Resize(ref open, open.Length * 2);
        int i = openCount++;
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (!entry.ComesBefore(open[parent])) break;
            open[i] = open[parent];
            i = parent;
        }
        open[i] = entry;
    }

    private OpenEntry Pop()
    {
        OpenEntry top = open[0];
        OpenEntry tail = open[--openCount];
        int i = 0;
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= openCount) break;
            if (child + 1 < openCount && open[child + 1].ComesBefore(open[child])) child++;
            if (!open[child].ComesBefore(tail)) break;
            open[i] = open[child];
            i = child;
        }
        if (openCount > 0) open[i] = tail;
        return top;
    }

    /// <summary>An open-list entry ordered by estimated total cost, then heuristic, then cell index, packed into one key.</summary>
    private readonly struct OpenEntry
    {
        private readonly long key;
        public readonly int Cell;

        private OpenEntry(long key, int cell)
        {
            this.key = key;
            Cell = cell;
        }

        public static OpenEntry Make(int total, int heuristic, int cell) => new(((long)total << 32) | (uint)heuristic, cell);

        public int CostSoFar => (int)(key >> 32) - (int)(uint)key;

        public bool ComesBefore(OpenEntry other) => key != other.key ? key < other.key : Cell < other.Cell;
    }
}
