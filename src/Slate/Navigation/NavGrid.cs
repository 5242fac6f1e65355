namespace Slate.Navigation;

/// <summary>
/// Walkable cells over the x–z plane, the ground truth for path searches.
/// <para>
/// Cell (x, z) covers world x in [Origin.x + x·CellSize, Origin.x + (x+1)·CellSize) and likewise for z;
/// every cell centre (and every waypoint a search returns) lies at y = <see cref="Height"/>, which the
/// level loader sets to the walkers' pivot height. Cells outside the grid count as blocked.
/// </para>
/// <para>
/// Build it once per level: <c>new NavGrid(width, depth, origin)</c> then <see cref="SetWalkable"/> per
/// cell (or pass a <c>bool[x, z]</c>), then <see cref="Erode"/> if walkers need more room than a cell
/// centre gives. Tests use <see cref="FromRows"/>. Searches read the grid from a worker thread, so
/// <see cref="PathService"/> freezes it (<see cref="MakeReadOnly"/>); after that, edits throw.
/// </para>
/// </summary>
public sealed class NavGrid
{
    public const char BlockedChar = '#';
    public const char OpenChar = '.';

    private readonly bool[] walkable;

    public NavGrid(int width, int depth, Vector3 origin = default, float cellSize = 1f)
    {
        if (width <= 0 || depth <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"A navigation grid needs at least one cell, got {width} x {depth}.");
        if (!(cellSize > 0f) || float.IsInfinity(cellSize))
            throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "Cell size must be a positive finite number.");
        if (!float.IsFinite(origin.x) || !float.IsFinite(origin.y) || !float.IsFinite(origin.z))
            throw new ArgumentOutOfRangeException(nameof(origin), "The grid origin must be finite.");
        Width = width;
        Depth = depth;
        Origin = origin;
        CellSize = cellSize;
        walkable = new bool[width * depth];
    }

    /// <summary>A grid whose cells copy <paramref name="cells"/>, indexed [x, z].</summary>
    public NavGrid(bool[,] cells, Vector3 origin = default, float cellSize = 1f)
        : this(cells.GetLength(0), cells.GetLength(1), origin, cellSize)
    {
        for (int z = 0; z < Depth; z++)
            for (int x = 0; x < Width; x++)
                walkable[z * Width + x] = cells[x, z];
    }

    /// <summary>
    /// A grid drawn as text seen from above: <c>rows[0]</c> is the far edge (highest z), the first
    /// character of a row is x = 0. '#' is blocked; every other character is open, so fixtures may
    /// mark spots with letters.
    /// </summary>
    public static NavGrid FromRows(string[] rows, Vector3 origin = default, float cellSize = 1f)
    {
        ArgumentNullException.ThrowIfNull(rows);
        if (rows.Length == 0 || rows[0].Length == 0)
            throw new ArgumentException("A navigation map needs at least one non-empty row.", nameof(rows));
        int width = rows[0].Length;
        var grid = new NavGrid(width, rows.Length, origin, cellSize);
        for (int r = 0; r < rows.Length; r++)
        {
            if (rows[r] is null || rows[r].Length != width)
                throw new ArgumentException($"Map row {r} has {rows[r]?.Length ?? 0} characters, row 0 has {width}.", nameof(rows));
            int z = rows.Length - 1 - r;
            for (int x = 0; x < width; x++)
                grid.walkable[z * width + x] = rows[r][x] != BlockedChar;
        }
        return grid;
    }

    public int Width { get; }
    public int Depth { get; }
    public Vector3 Origin { get; }
    public float CellSize { get; }
    public float Height => Origin.y;
    public int CellCount => walkable.Length;
    public bool IsReadOnly { get; private set; }

    /// <summary>Row-major walkable flags (index z·Width + x) for the search's inner loop.</summary>
    internal bool[] Cells => walkable;

    /// <summary>Changes with every edit, so searches know when their cached moves are stale.</summary>
    internal int Version { get; private set; }

    public bool IsInside(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Depth;

    public bool IsWalkable(int x, int z) => IsInside(x, z) && walkable[z * Width + x];

    public bool IsWalkable(Vector2Int cell) => IsWalkable(cell.x, cell.y);

    public void SetWalkable(int x, int z, bool isWalkable)
    {
        ThrowIfReadOnly();
        if (!IsInside(x, z))
            throw new ArgumentOutOfRangeException(nameof(x), $"Cell ({x}, {z}) is outside the {Width} x {Depth} grid.");
        walkable[z * Width + x] = isWalkable;
        Version++;
    }

    /// <summary>Freezes the cells; searches on other threads rely on it. There is no way back.</summary>
    public void MakeReadOnly() => IsReadOnly = true;

    /// <summary>The cell containing the point (x and z of the result are grid x and z); may lie outside the grid.</summary>
    public Vector2Int WorldToCell(Vector3 point) =>
        new((int)MathF.Floor((point.x - Origin.x) / CellSize), (int)MathF.Floor((point.z - Origin.z) / CellSize));

    /// <summary>The cell containing the point, when the point is finite and on the grid.</summary>
    public bool TryWorldToCell(Vector3 point, out Vector2Int cell)
    {
        cell = default;
        if (!IsOnPlane(point, 0)) return false;
        cell = WorldToCell(point);
        return IsInside(cell.x, cell.y);
    }

    public Vector3 CellCenter(int x, int z) =>
        new(Origin.x + (x + 0.5f) * CellSize, Origin.y, Origin.z + (z + 0.5f) * CellSize);

    public Vector3 CellCenter(Vector2Int cell) => CellCenter(cell.x, cell.y);

    /// <summary>
    /// The walkable cell whose centre is nearest (in x–z) to the point, looking at most
    /// <paramref name="maxRadiusCells"/> cells away from the point's cell in each axis; the point's own cell
    /// wins when it is walkable. Equal distances go to the lower z, then the lower x.
    /// </summary>
    public bool TryFindNearestWalkable(Vector3 point, int maxRadiusCells, out Vector2Int cell)
    {
        cell = default;
        if (maxRadiusCells < 0 || !IsOnPlane(point, maxRadiusCells)) return false;
        Vector2Int c = WorldToCell(point);
        if (IsWalkable(c.x, c.y))
        {
            cell = c;
            return true;
        }

        float px = (point.x - Origin.x) / CellSize, pz = (point.z - Origin.z) / CellSize;
        float best = float.MaxValue;
        int bestIndex = -1;
        for (int r = 1; r <= maxRadiusCells; r++)
        {
            // Any centre on ring r is at least r - 0.5 cells away along one axis.
            float ringMin = r - 0.5f;
            if (ringMin * ringMin > best) break;
            int z0 = Math.Max(c.y - r, 0), z1 = Math.Min(c.y + r, Depth - 1);
            int x0 = Math.Max(c.x - r, 0), x1 = Math.Min(c.x + r, Width - 1);
            for (int z = z0; z <= z1; z++)
            {
                bool edgeRow = z == c.y - r || z == c.y + r;
                for (int x = x0; x <= x1; x++)
                {
                    if (!edgeRow && x != c.x - r && x != c.x + r) continue;
                    int i = z * Width + x;
                    if (!walkable[i]) continue;
                    float dx = x + 0.5f - px, dz = z + 0.5f - pz;
                    float d = dx * dx + dz * dz;
                    if (d < best || (d == best && i < bestIndex))
                    {
                        best = d;
                        bestIndex = i;
                    }
                }
            }
        }
        if (bestIndex < 0) return false;
        cell = new Vector2Int(bestIndex % Width, bestIndex / Width);
        return true;
    }

    /// <summary>
    /// Keeps walkers off walls: a cell stays walkable only when every cell within
    /// <paramref name="clearanceCells"/> steps of it (the square around it; the outside counts as blocked)
    /// is walkable. Applied to the current cells, so two calls add up.
    /// </summary>
    public void Erode(int clearanceCells)
    {
        ThrowIfReadOnly();
        ArgumentOutOfRangeException.ThrowIfNegative(clearanceCells);
        if (clearanceCells == 0) return;

        // The square dilation of the blocked cells splits into a pass along x and a pass along z.
        var blockedAlongX = new bool[walkable.Length];
        for (int z = 0; z < Depth; z++)
            DilateLine(walkable, blockedAlongX, z * Width, 1, Width, clearanceCells, inputIsWalkable: true);
        var blocked = new bool[walkable.Length];
        for (int x = 0; x < Width; x++)
            DilateLine(blockedAlongX, blocked, x, Width, Depth, clearanceCells, inputIsWalkable: false);
        for (int i = 0; i < walkable.Length; i++)
            walkable[i] = !blocked[i];
        Version++;
    }

    /// <summary>The cells as text in the orientation <see cref="FromRows"/> reads.</summary>
    public string[] ToRows()
    {
        var rows = new string[Depth];
        var line = new char[Width];
        for (int z = 0; z < Depth; z++)
        {
            for (int x = 0; x < Width; x++)
                line[x] = walkable[z * Width + x] ? OpenChar : BlockedChar;
            rows[Depth - 1 - z] = new string(line);
        }
        return rows;
    }

    public override string ToString() => $"NavGrid {Width} x {Depth}, cell {CellSize}, origin {Origin}";

    // output[k] = a blocked input lies within `radius` of k along the line; positions past both ends count as blocked.
    private static void DilateLine(bool[] input, bool[] output, int start, int stride, int length, int radius, bool inputIsWalkable)
    {
        int lastBlocked = -1;
        for (int k = 0; k < length; k++)
        {
            if (input[start + k * stride] != inputIsWalkable) lastBlocked = k;
            output[start + k * stride] = k - lastBlocked <= radius;
        }
        lastBlocked = length;
        for (int k = length - 1; k >= 0; k--)
        {
            if (input[start + k * stride] != inputIsWalkable) lastBlocked = k;
            if (lastBlocked - k <= radius) output[start + k * stride] = true;
        }
    }

    private bool IsOnPlane(Vector3 point, int marginCells)
    {
        if (!float.IsFinite(point.x) || !float.IsFinite(point.z)) return false;
        float fx = (point.x - Origin.x) / CellSize, fz = (point.z - Origin.z) / CellSize;
        float m = marginCells + 1f;
        return fx >= -m && fx < Width + m && fz >= -m && fz < Depth + m;
    }

    private void ThrowIfReadOnly()
    {
        if (IsReadOnly)
            throw new InvalidOperationException("The navigation grid is read-only: path searches may be reading it.");
    }
}
