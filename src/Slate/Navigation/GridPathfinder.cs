namespace Slate.Navigation;

/// <summary>
/// A* over a <see cref="NavGrid"/>: 8 neighbours, a diagonal step only when both orthogonal cells beside
/// it are open (no corner cutting), octile costs in whole numbers so equal inputs give equal paths on every
/// machine. Jump-point pruning skips the cells of straight and diagonal runs that no shortest path needs to
/// branch from, which keeps a search across a whole school well under a millisecond; the path is as short
/// as a plain A* would find. Among equally cheap candidates the one nearer the goal, then the lower cell
/// index, is expanded first, so a search is fully deterministic.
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
/// <see cref="FindPath(Vector3, Vector3, List{Vector3})"/>). The grid must not change while a search runs;
/// edits made between searches are picked up by the next one.
/// </para>
/// </summary>
public sealed class GridPathfinder
{
    public const int DefaultSnapRadiusCells = 8;

    private const int StraightCost = 1000;
    private const int DiagonalCost = 1414;

    private readonly object gate = new();
    // All scratch is indexed over the grid padded by one blocked cell on every side, so scans need no bounds checks.
    private readonly int paddedWidth;
    private readonly bool[] open;
    private readonly int[] costSoFar;
    private readonly int[] cameFrom;
    private readonly int[] seenStamp;
    private readonly int[] closedStamp;
    private readonly int[] directions = new int[8];
    private int openVersion = -1;
    private OpenEntry[] heap = new OpenEntry[256];
    private int heapCount;
    private int stamp;
    private int goal;

    public GridPathfinder(NavGrid grid, int snapRadiusCells = DefaultSnapRadiusCells)
    {
        ArgumentNullException.ThrowIfNull(grid);
        ArgumentOutOfRangeException.ThrowIfNegative(snapRadiusCells);
        Grid = grid;
        SnapRadiusCells = snapRadiusCells;
        paddedWidth = grid.Width + 2;
        int padded = paddedWidth * (grid.Depth + 2);
        open = new bool[padded];
        costSoFar = new int[padded];
        cameFrom = new int[padded];
        seenStamp = new int[padded];
        closedStamp = new int[padded];
    }

    public NavGrid Grid { get; }

    /// <summary>How far (in cells, along each axis) a start or goal in a blocked cell may be moved to open floor.</summary>
    public int SnapRadiusCells { get; }

    /// <summary>Jump points taken off the open list by the last search (for benchmarks).</summary>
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
        Vector3 first = grid.WorldToCell(from) == startCell ? new Vector3(from.x, grid.Height, from.z) : grid.CellCenter(startCell);
        Vector3 last = grid.WorldToCell(to) == goalCell ? new Vector3(to.x, grid.Height, to.z) : grid.CellCenter(goalCell);
        int start = Padded(startCell.x, startCell.y);

        lock (gate)
        {
            goal = Padded(goalCell.x, goalCell.y);
            if (!Search(start)) return PathFailure.Unreachable;

            // Jump points are joined by straight or diagonal runs; each run contributes one waypoint per cell.
            int count = 1;
            for (int i = goal; i != start; i = cameFrom[i]) count += RunLength(cameFrom[i], i);
            if (waypoints.Capacity < Math.Max(count, 2)) waypoints.Capacity = Math.Max(count, 2);
            for (int k = 0; k < count; k++) waypoints.Add(default);
            int slot = count - 1;
            waypoints[slot--] = CellCenterOf(goal);
            for (int i = goal; i != start; i = cameFrom[i])
            {
                int from2 = cameFrom[i];
                int step = RunStep(from2, i);
                for (int c = i - step; ; c -= step)
                {
                    waypoints[slot--] = CellCenterOf(c);
                    if (c == from2) break;
                }
            }
        }
        waypoints[0] = first;
        if (waypoints.Count == 1) waypoints.Add(last);
        else waypoints[^1] = last;
        return PathFailure.None;
    }

    private int Padded(int x, int z) => (z + 1) * paddedWidth + x + 1;

    private Vector3 CellCenterOf(int padded) => Grid.CellCenter(padded % paddedWidth - 1, padded / paddedWidth - 1);

    private int RunLength(int from, int to) =>
        Math.Max(Math.Abs(to % paddedWidth - from % paddedWidth), Math.Abs(to / paddedWidth - from / paddedWidth));

    private int RunStep(int from, int to) =>
        Math.Sign(to % paddedWidth - from % paddedWidth) + Math.Sign(to / paddedWidth - from / paddedWidth) * paddedWidth;

    private void CopyCells()
    {
        NavGrid grid = Grid;
        Array.Clear(open);
        for (int z = 0; z < grid.Depth; z++)
            for (int x = 0; x < grid.Width; x++)
                open[Padded(x, z)] = grid.IsWalkable(x, z);
        openVersion = grid.Version;
    }

    private bool Search(int start)
    {
        if (openVersion != Grid.Version) CopyCells();
        if (++stamp == int.MaxValue)
        {
            Array.Clear(seenStamp);
            Array.Clear(closedStamp);
            stamp = 1;
        }
        heapCount = 0;
        int expanded = 0;
        int w = paddedWidth;

        seenStamp[start] = stamp;
        costSoFar[start] = 0;
        cameFrom[start] = start;
        int h0 = Octile(start, goal);
        Push(OpenEntry.Make(h0, h0, start));

        while (heapCount > 0)
        {
            OpenEntry entry = Pop();
            int current = entry.Cell;
            if (closedStamp[current] == stamp) continue;
            int g = costSoFar[current];
            // A cheaper route to this cell was queued after this entry; that one counts.
            if (entry.CostSoFar != g) continue;
            closedStamp[current] = stamp;
            expanded++;
            if (current == goal)
            {
                LastExpandedCount = expanded;
                return true;
            }

            int count = Directions(current, cameFrom[current], w);
            for (int k = 0; k < count; k++)
            {
                int d = directions[k];
                int next = IsDiagonal(d, w) ? JumpDiagonal(current, d, w) : JumpStraight(current, d, w);
                if (next < 0 || closedStamp[next] == stamp) continue;
                int cost = g + Octile(current, next);
                if (seenStamp[next] == stamp && cost >= costSoFar[next]) continue;
                seenStamp[next] = stamp;
                costSoFar[next] = cost;
                cameFrom[next] = current;
                int h = Octile(next, goal);
                Push(OpenEntry.Make(cost + h, h, next));
            }
        }
        LastExpandedCount = expanded;
        return false;
    }

    private static bool IsDiagonal(int step, int w) => step != 1 && step != -1 && step != w && step != -w;

    // The steps worth trying from a jump point, given the one it was reached from: all legal ones at the
    // start; along a diagonal its two straight parts and itself; along a straight line the line itself,
    // plus the side (and the forward diagonal to it) that a wall behind made reachable only through here.
    private int Directions(int cell, int parent, int w)
    {
        int count = 0;
        if (parent == cell)
        {
            directions[count++] = 1;
            directions[count++] = -1;
            directions[count++] = w;
            directions[count++] = -w;
            directions[count++] = w + 1;
            directions[count++] = w - 1;
            directions[count++] = -w + 1;
            directions[count++] = -w - 1;
            return count;
        }
        int run = RunStep(parent, cell);
        int sx = Math.Sign(cell % w - parent % w), sz = Math.Sign(cell / w - parent / w) * w;
        if (sx != 0 && sz != 0)
        {
            directions[count++] = sx;
            directions[count++] = sz;
            directions[count++] = run;
            return count;
        }
        int side = sx != 0 ? w : 1;
        directions[count++] = run;
        for (int s = -1; s <= 1; s += 2)
        {
            int across = side * s;
            if (open[cell + across] && !open[cell - run + across])
            {
                directions[count++] = across;
                directions[count++] = run + across;
            }
        }
        return count;
    }

    // Walks from `cell` along a straight `step` to the next cell worth expanding: the goal, or one with a
    // side cell open whose counterpart one step back is blocked. -1 when a wall ends the run first.
    private int JumpStraight(int cell, int step, int w)
    {
        int side = step == 1 || step == -1 ? w : 1;
        bool[] cells = open;
        int target = goal;
        while (true)
        {
            int next = cell + step;
            if (!cells[next]) return -1;
            if (next == target) return next;
            if ((cells[next + side] && !cells[cell + side]) || (cells[next - side] && !cells[cell - side])) return next;
            cell = next;
        }
    }

    // Walks a diagonal, each step allowed only between two open sides, to the first cell from which a
    // straight run along either component finds something, or to the goal.
    private int JumpDiagonal(int cell, int step, int w)
    {
        int sz = step > 0 ? w : -w;
        int sx = step - sz;
        bool[] cells = open;
        while (true)
        {
            if (!cells[cell + sx] || !cells[cell + sz] || !cells[cell + step]) return -1;
            cell += step;
            if (cell == goal) return cell;
            if (JumpStraight(cell, sx, w) >= 0 || JumpStraight(cell, sz, w) >= 0) return cell;
        }
    }

    private int Octile(int a, int b)
    {
        int w = paddedWidth;
        int dx = Math.Abs(a % w - b % w), dz = Math.Abs(a / w - b / w);
        return dx > dz
            ? StraightCost * dx + (DiagonalCost - StraightCost) * dz
            : StraightCost * dz + (DiagonalCost - StraightCost) * dx;
    }

    private void Push(OpenEntry entry)
    {
        if (heapCount == heap.Length) Array.Resize(ref heap, heap.Length * 2);
        int i = heapCount++;
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (!entry.ComesBefore(heap[parent])) break;
            heap[i] = heap[parent];
            i = parent;
        }
        heap[i] = entry;
    }

    private OpenEntry Pop()
    {
        OpenEntry top = heap[0];
        OpenEntry tail = heap[--heapCount];
        int i = 0;
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= heapCount) break;
            if (child + 1 < heapCount && heap[child + 1].ComesBefore(heap[child])) child++;
            if (!heap[child].ComesBefore(tail)) break;
            heap[i] = heap[child];
            i = child;
        }
        if (heapCount > 0) heap[i] = tail;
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
