namespace HallPass.Content.Levels;

/// <summary>The part a level box plays; <see cref="Layers.For"/> gives its physics layer.</summary>
public enum LevelRole
{
    Floor,
    Ceiling,
    Wall,
    /// <summary>Wall above a doorway, from the door height up; on the wall layer, above the movement probe.</summary>
    Lintel,
    Furniture,
    TallFurniture,
    /// <summary>A non-solid plane across an opening of the hall ring; no visual.</summary>
    HallBoundary,
}

/// <summary>
/// One axis-aligned box of the level in world units: the rectangle it covers on the ground, where it
/// starts, where its visible part ends and where its collider ends. Walls are drawn up to the ceiling
/// but collide up to the wall height; low furniture collides at least up to
/// <see cref="LevelGeometryPlan.MinimumFurnitureColliderTop"/> so the movement probe meets it.
/// </summary>
public sealed record LevelBox(LevelRole Role, char Symbol, string Material, CellRect Cells,
    float MinX, float MinZ, float MaxX, float MaxZ, float Bottom, float VisualTop, float ColliderTop)
{
    public int Layer => Layers.For(Role);

    public bool Visible => VisualTop > Bottom;

    public Vector3 ColliderCenter => new((MinX + MaxX) / 2f, (Bottom + ColliderTop) / 2f, (MinZ + MaxZ) / 2f);
    public Vector3 ColliderSize => new(MaxX - MinX, ColliderTop - Bottom, MaxZ - MinZ);
    public Vector3 VisualCenter => new((MinX + MaxX) / 2f, (Bottom + VisualTop) / 2f, (MinZ + MaxZ) / 2f);
    public Vector3 VisualSize => new(MaxX - MinX, VisualTop - Bottom, MaxZ - MinZ);

    /// <summary>Horizontal distance from a point to this box's footprint (0 inside).</summary>
    public float HorizontalDistance(float x, float z)
    {
        float dx = MathF.Max(0f, MathF.Max(MinX - x, x - MaxX));
        float dz = MathF.Max(0f, MathF.Max(MinZ - z, z - MaxZ));
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}

/// <summary>
/// Everything a loader instantiates for a map's static geometry, worked out from the grid: merged wall,
/// furniture, floor and ceiling boxes, lintels over doorways, and the hall boundary planes.
/// Runs of equal cells are merged greedily into large rectangles, so a school is a few hundred boxes.
/// </summary>
public sealed class LevelGeometryPlan
{
    public const float FloorThickness = 0.2f;
    public const float CeilingThickness = 0.2f;
    public const float MinimumFurnitureColliderTop = 1.5f;
    public const float BoundaryThickness = 0.1f;

    private LevelGeometryPlan(LevelMap map, List<LevelBox> boxes)
    {
        Map = map;
        Boxes = boxes;
    }

    public LevelMap Map { get; }
    public IReadOnlyList<LevelBox> Boxes { get; }

    public IEnumerable<LevelBox> OfRole(LevelRole role) => Boxes.Where(b => b.Role == role);

    /// <summary>Boxes whose colliders the player's body is pushed out of (walls and furniture).</summary>
    public IEnumerable<LevelBox> StaticObstacles =>
        Boxes.Where(b => b.Role is LevelRole.Wall or LevelRole.Furniture or LevelRole.TallFurniture);

    /// <summary>Horizontal distance from a point to the nearest static obstacle (walls, furniture).</summary>
    public float ClearanceAt(float x, float z)
    {
        float best = float.MaxValue;
        foreach (LevelBox b in Boxes)
            if (b.Role is LevelRole.Wall or LevelRole.Furniture or LevelRole.TallFurniture)
                best = MathF.Min(best, b.HorizontalDistance(x, z));
        return best;
    }

    public static LevelGeometryPlan Build(LevelMap map)
    {
        var boxes = new List<LevelBox>();
        int w = map.Width, d = map.Depth;

        // Solids: one greedy pass per legend symbol, so each box has one material.
        foreach (LegendEntry e in map.Legend.Values.OrderBy(e => e.Line))
        {
            LevelRole? role = e.Kind switch
            {
                CellKind.Wall => LevelRole.Wall,
                CellKind.Furniture => LevelRole.Furniture,
                CellKind.TallFurniture => LevelRole.TallFurniture,
                _ => null,
            };
            if (role is null) continue;
            float visualTop = e.Kind == CellKind.Wall ? map.CeilingHeight : e.Height;
            float colliderTop = e.Kind switch
            {
                CellKind.Wall => map.WallHeight,
                CellKind.Furniture => MathF.Max(e.Height, MinimumFurnitureColliderTop),
                _ => e.Height,
            };
            foreach (CellRect r in MergeRectangles(w, d, (i, j) => map.SymbolAt(i, j) == e.Symbol))
                boxes.Add(Box(map, role.Value, e.Symbol, e.Material, r, 0f, visualTop, colliderTop));
        }

        // Floor: per floor material; furniture and doorways have floor under them too.
        foreach (string material in map.Legend.Values.Where(e => e.HasFloor).Select(e => e.FloorMaterial).Distinct().Order(StringComparer.Ordinal))
            foreach (CellRect r in MergeRectangles(w, d, (i, j) => map.EntryAt(i, j) is { HasFloor: true } e && e.FloorMaterial == material))
                boxes.Add(Box(map, LevelRole.Floor, ' ', material, r, -FloorThickness, 0f, 0f));

        foreach (CellRect r in MergeRectangles(w, d, (i, j) => map.EntryAt(i, j) is { HasFloor: true }))
            boxes.Add(Box(map, LevelRole.Ceiling, ' ', "ceiling", r, map.CeilingHeight, map.CeilingHeight + CeilingThickness, map.CeilingHeight + CeilingThickness));

        foreach (DoorSlot door in map.Doors)
            boxes.Add(Box(map, LevelRole.Lintel, ' ', LintelMaterial(map, door), door.Cells, map.DoorHeight, map.CeilingHeight, map.WallHeight));

        AddHallBoundaries(map, boxes);
        return new LevelGeometryPlan(map, boxes);
    }

    private static LevelBox Box(LevelMap map, LevelRole role, char symbol, string material, CellRect r, float bottom, float visualTop, float colliderTop) =>
        new(role, symbol, material, r, map.CellMinX(r.I0), map.CellMinZ(r.J0), map.CellMinX(r.I1), map.CellMinZ(r.J1), bottom, visualTop, colliderTop);

    private static string LintelMaterial(LevelMap map, DoorSlot door)
    {
        CellRect c = door.Cells;
        (int i, int j) side = door.Facing == DoorFacing.NorthSouth ? (c.I0 - 1, c.J0) : (c.I0, c.J0 - 1);
        return map.EntryAt(side.i, side.j) is { Kind: CellKind.Wall } e ? e.Material : "wall";
    }

    // A boundary plane stands on every cell edge between hall floor and walkable floor that is not
    // hall (doorways and open archways); collinear edges are joined into one plane.
    private static void AddHallBoundaries(LevelMap map, List<LevelBox> boxes)
    {
        bool Opening(int i, int j) => map.KindAt(i, j) is CellKind.Floor or CellKind.Doorway && !map.IsHall(i, j);
        float t = BoundaryThickness / 2f, c = map.CellSize;

        // Edges on the line x = CellMinX(i), between columns i-1 and i, over rows j.
        for (int i = 1; i < map.Width; i++)
            for (int j = 0; j < map.Depth;)
            {
                if (!VerticalEdge(i, j)) { j++; continue; }
                int j0 = j;
                while (j < map.Depth && VerticalEdge(i, j)) j++;
                float x = map.CellMinX(i);
                boxes.Add(new LevelBox(LevelRole.HallBoundary, ' ', "", new CellRect(i, j0, i, j),
                    x - t, map.CellMinZ(j0), x + t, map.CellMinZ(j0) + (j - j0) * c, 0f, 0f, map.WallHeight));
            }

        for (int j = 1; j < map.Depth; j++)
            for (int i = 0; i < map.Width;)
            {
                if (!HorizontalEdge(i, j)) { i++; continue; }
                int i0 = i;
                while (i < map.Width && HorizontalEdge(i, j)) i++;
                float z = map.CellMinZ(j);
                boxes.Add(new LevelBox(LevelRole.HallBoundary, ' ', "", new CellRect(i0, j, i, j),
                    map.CellMinX(i0), z - t, map.CellMinX(i0) + (i - i0) * c, z + t, 0f, 0f, map.WallHeight));
            }

        bool VerticalEdge(int i, int j) =>
            (map.IsHall(i - 1, j) && Opening(i, j)) || (map.IsHall(i, j) && Opening(i - 1, j));

        bool HorizontalEdge(int i, int j) =>
            (map.IsHall(i, j - 1) && Opening(i, j)) || (map.IsHall(i, j) && Opening(i, j - 1));
    }

    /// <summary>
    /// Covers the cells where <paramref name="include"/> holds with disjoint rectangles: scanning rows
    /// from the south-west, each unclaimed cell starts a rectangle that grows east as far as it can,
    /// then north while the whole row span stays included and unclaimed.
    /// </summary>
    public static List<CellRect> MergeRectangles(int width, int depth, Func<int, int, bool> include)
    {
        var claimed = new bool[width, depth];
        var result = new List<CellRect>();
        for (int j = 0; j < depth; j++)
            for (int i = 0; i < width; i++)
            {
                if (claimed[i, j] || !include(i, j)) continue;
                int i1 = i + 1;
                while (i1 < width && !claimed[i1, j] && include(i1, j)) i1++;
                int j1 = j + 1;
                while (j1 < depth && RowFree(i, i1, j1)) j1++;
                for (int a = i; a < i1; a++)
                    for (int b = j; b < j1; b++)
                        claimed[a, b] = true;
                result.Add(new CellRect(i, j, i1, j1));
            }
        return result;

        bool RowFree(int i0, int i1, int j)
        {
            for (int a = i0; a < i1; a++)
                if (claimed[a, j] || !include(a, j)) return false;
            return true;
        }
    }
}
