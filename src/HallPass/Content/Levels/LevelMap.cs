namespace HallPass.Content.Levels;

/// <summary>
/// A parsed level map: the header values, the legend, the character grid and the placement table.
/// Cell (i, j) is column i counted eastward (+x) and row j counted northward (+z) from the grid's
/// south-west corner, which lies at world (<see cref="OriginX"/>, <see cref="OriginZ"/>); the grid's
/// first text row is its northern edge. Cells are <see cref="CellSize"/> units square.
/// </summary>
public sealed class LevelMap
{
    private readonly char[,] symbols;
    private readonly IReadOnlyDictionary<char, LegendEntry> legend;
    private readonly Dictionary<PlacementKind, List<Placement>> placements;
    private readonly Dictionary<(PlacementKind, string), Placement> byId;
    private readonly DoorSlot?[,] doorAt;

    internal LevelMap(
        string file, string name, float cellSize, float originX, float originZ,
        float wallHeight, float ceilingHeight, float doorHeight,
        char[,] symbols, int[] rowLines, IReadOnlyDictionary<char, LegendEntry> legend,
        List<Placement> allPlacements, List<DoorSlot> doors)
    {
        File = file;
        Name = name;
        CellSize = cellSize;
        OriginX = originX;
        OriginZ = originZ;
        WallHeight = wallHeight;
        CeilingHeight = ceilingHeight;
        DoorHeight = doorHeight;
        this.symbols = symbols;
        RowLines = rowLines;
        this.legend = legend;
        AllPlacements = allPlacements;
        Doors = doors;
        placements = new();
        byId = new();
        foreach (Placement p in allPlacements)
        {
            if (!placements.TryGetValue(p.Kind, out List<Placement>? list)) placements[p.Kind] = list = new();
            list.Add(p);
            if (p.Id.Length > 0) byId[(p.Kind, p.Id)] = p;
        }
        doorAt = new DoorSlot?[Width, Depth];
        foreach (DoorSlot d in doors)
            for (int i = d.Cells.I0; i < d.Cells.I1; i++)
                for (int j = d.Cells.J0; j < d.Cells.J1; j++)
                    doorAt[i, j] = d;
    }

    public string File { get; }
    public string Name { get; }
    public float CellSize { get; }
    public float OriginX { get; }
    public float OriginZ { get; }

    /// <summary>Top of the wall colliders (they block sight from well above eye height).</summary>
    public float WallHeight { get; }

    /// <summary>Height of the visible ceiling.</summary>
    public float CeilingHeight { get; }

    /// <summary>Height of the opening of every doorway; the wall above it is a lintel.</summary>
    public float DoorHeight { get; }

    /// <summary>Columns (along x).</summary>
    public int Width => symbols.GetLength(0);

    /// <summary>Rows (along z).</summary>
    public int Depth => symbols.GetLength(1);

    /// <summary>For each row j, the line of the file it was written on.</summary>
    public IReadOnlyList<int> RowLines { get; }

    public IReadOnlyDictionary<char, LegendEntry> Legend => legend;
    public IReadOnlyList<Placement> AllPlacements { get; }
    public IReadOnlyList<DoorSlot> Doors { get; }

    public IReadOnlyList<Placement> Get(PlacementKind kind) =>
        placements.TryGetValue(kind, out List<Placement>? list) ? list : Array.Empty<Placement>();

    public Placement? Find(PlacementKind kind, string id) => byId.TryGetValue((kind, id), out Placement? p) ? p : null;

    /// <summary>The single start placement (the parser insists on exactly one).</summary>
    public Placement Start => Get(PlacementKind.Start)[0];

    public bool InBounds(int i, int j) => i >= 0 && j >= 0 && i < Width && j < Depth;

    /// <summary>The grid character of a cell; the void symbol outside the grid.</summary>
    public char SymbolAt(int i, int j) => InBounds(i, j) ? symbols[i, j] : ' ';

    public LegendEntry? EntryAt(int i, int j) => InBounds(i, j) ? legend[symbols[i, j]] : null;

    public CellKind KindAt(int i, int j) => InBounds(i, j) ? legend[symbols[i, j]].Kind : CellKind.Void;

    public bool IsHall(int i, int j) => InBounds(i, j) && legend[symbols[i, j]].Hall;

    public DoorSlot? DoorAt(int i, int j) => InBounds(i, j) ? doorAt[i, j] : null;

    /// <summary>
    /// Whether a character can stand in the cell: floor, or a doorway whose door lets people through
    /// under the given <paramref name="passage"/> (by default the navigation grid's view).
    /// </summary>
    public bool IsWalkable(int i, int j, Passage passage = Passage.Navigation) => KindAt(i, j) switch
    {
        CellKind.Floor => true,
        CellKind.Doorway => doorAt[i, j]?.IsPassable(passage) ?? false,
        _ => false,
    };

    /// <summary>The whole grid's walkability at once, [i, j], for building the navigation grid.</summary>
    public bool[,] WalkableGrid(Passage passage = Passage.Navigation)
    {
        var grid = new bool[Width, Depth];
        for (int i = 0; i < Width; i++)
            for (int j = 0; j < Depth; j++)
                grid[i, j] = IsWalkable(i, j, passage);
        return grid;
    }

    public (int i, int j) WorldToCell(float x, float z) =>
        ((int)MathF.Floor((x - OriginX) / CellSize), (int)MathF.Floor((z - OriginZ) / CellSize));

    public (int i, int j) WorldToCell(Vector3 p) => WorldToCell(p.x, p.z);

    /// <summary>The world position of a cell's centre on the floor (y = 0).</summary>
    public Vector3 CellCenter(int i, int j) => new(OriginX + (i + 0.5f) * CellSize, 0f, OriginZ + (j + 0.5f) * CellSize);

    /// <summary>World x of a cell column's western edge.</summary>
    public float CellMinX(int i) => OriginX + i * CellSize;

    /// <summary>World z of a cell row's southern edge.</summary>
    public float CellMinZ(int j) => OriginZ + j * CellSize;
}
