using Slate.Navigation;

namespace Slate.Tests.Navigation;

internal static class NavFixtures
{
    /// <summary>The centre of the cell marked with <paramref name="marker"/> in a map read by <see cref="NavGrid.FromRows"/>.</summary>
    public static Vector3 At(NavGrid grid, string[] rows, char marker)
    {
        for (int r = 0; r < rows.Length; r++)
        {
            int x = rows[r].IndexOf(marker);
            if (x >= 0) return grid.CellCenter(x, rows.Length - 1 - r);
        }
        throw new ArgumentException($"No '{marker}' in the map.");
    }

    public static string Cells(NavGrid grid, IEnumerable<Vector3> path) =>
        string.Join(" ", path.Select(p => { Vector2Int c = grid.WorldToCell(p); return $"{c.x},{c.y}"; }));
}
