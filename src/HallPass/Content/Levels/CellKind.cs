namespace HallPass.Content.Levels;

/// <summary>What one grid cell is. Every kind but <see cref="Void"/> and <see cref="Wall"/> has floor under it.</summary>
public enum CellKind
{
    /// <summary>Outside the building: no floor, no ceiling, no collider.</summary>
    Void,
    Floor,
    /// <summary>A door slot in a wall; which door fills it, and whether it lets anyone through, comes from the placements.</summary>
    Doorway,
    Wall,
    /// <summary>Low furniture: stops walking, but characters look over it.</summary>
    Furniture,
    /// <summary>Furniture that hides what is behind it (shelves, stall partitions).</summary>
    TallFurniture,
}

/// <summary>
/// One legend line: the character used in the grid and what it stands for. <see cref="Hall"/> marks floor
/// that belongs to the hall ring; <see cref="Height"/> is the visual height of furniture;
/// <see cref="Material"/> names the look of a solid, <see cref="FloorMaterial"/> the floor under the cell.
/// </summary>
public sealed record LegendEntry(char Symbol, CellKind Kind, bool Hall, float Height, string Material, string FloorMaterial, int Line)
{
    public bool HasFloor => Kind is not (CellKind.Void or CellKind.Wall);
}

/// <summary>A rectangle of cells, <see cref="I0"/>..<see cref="I1"/> and <see cref="J0"/>..<see cref="J1"/> exclusive at the far end.</summary>
public readonly record struct CellRect(int I0, int J0, int I1, int J1)
{
    public int Width => I1 - I0;
    public int Depth => J1 - J0;
    public int Area => Width * Depth;

    public bool Contains(int i, int j) => i >= I0 && i < I1 && j >= J0 && j < J1;

    public override string ToString() => $"cells [{I0}..{I1}) x [{J0}..{J1})";
}
