/*
 * Tests the walkability grid that paths are searched on: building it from text or an array,
 * converting between world points and cells, finding the nearest open cell, eroding the floor and
 * refusing edits. Text maps are drawn as seen from above, so the last row is z = 0 and x grows to
 * the right. Most expectations follow from that layout and from the rule that cells outside the
 * grid count as blocked.
 */
using Slate.Navigation;

namespace Slate.Tests.Navigation;

public class NavGridTests
{
    [Fact]
    public void FromRows_ReadsTheMapAsSeenFromAbove()
    {
        var grid = NavGrid.FromRows(new[]
        {
            "#..",   // z = 1
            "..#",   // z = 0
        });

        Assert.Equal((3, 2), (grid.Width, grid.Depth));
        Assert.False(grid.IsWalkable(0, 1), "the first row is the far (highest z) edge");
        Assert.True(grid.IsWalkable(0, 0));
        Assert.False(grid.IsWalkable(2, 0));
        Assert.False(grid.IsWalkable(-1, 0), "outside the grid counts as blocked");
        // Writing the rows back must flip z again, so the map comes out as it went in.
        Assert.Equal(new[] { "#..", "..#" }, grid.ToRows());
    }

    [Fact]
    public void FromRows_RejectsRaggedMaps()
    {
        var error = Assert.Throws<ArgumentException>(() => NavGrid.FromRows(new[] { "...", ".." }));
        // Rows are counted from 0 at the top of the text, so the short second row is row 1.
        Assert.Contains("row 1", error.Message);
    }

    [Fact]
    public void BoolArrayConstructor_IndexesXThenZ()
    {
        var cells = new bool[3, 2];
        cells[2, 1] = true;
        var grid = new NavGrid(cells);
        Assert.True(grid.IsWalkable(2, 1));
        // With the indices swapped this would be the open cell. Read properly, z = 2 lies outside
        // a depth of 2 and counts as blocked.
        Assert.False(grid.IsWalkable(1, 2));
    }

    [Theory]
    // cell size, origin x/y/z, point x/z, expected cell, expected centre x/z
    [InlineData(1f, 0f, 0f, 0f, 0.0f, 0.0f, 0, 0, 0.5f, 0.5f)]
    [InlineData(1f, 0f, 0f, 0f, 2.99f, 1.01f, 2, 1, 2.5f, 1.5f)]
    [InlineData(1f, -10f, 0.5f, 5f, -9.5f, 5.2f, 0, 0, -9.5f, 5.5f)]
    [InlineData(0.5f, 0f, 0f, 0f, 1.3f, 0.74f, 2, 1, 1.25f, 0.75f)]
    [InlineData(1f, 0f, 0f, 0f, -0.01f, 0.5f, -1, 0, -0.5f, 0.5f)]
    public void World_and_cell_convert(float cellSize, float ox, float oy, float oz, float px, float pz,
        int cx, int cz, float centreX, float centreZ)
    {
        var grid = new NavGrid(4, 4, new Vector3(ox, oy, oz), cellSize);
        // The cell is the offset from the origin divided by the cell size and rounded down. With
        // size 0.5, x = 1.3 gives 2.6, so cell 2 with its centre at 2.5 * 0.5 = 1.25. Rounding
        // down matters below zero: -0.01 belongs to cell -1, not 0. The height 7 is ignored, and
        // centres take the origin's height.
        Vector2Int cell = grid.WorldToCell(new Vector3(px, 7f, pz));
        Assert.Equal(new Vector2Int(cx, cz), cell);
        Vector3 centre = grid.CellCenter(cell);
        Assert.True(centre == new Vector3(centreX, oy, centreZ), $"centre of {cell} is {centre}");
        // WorldToCell also answers for points outside, as with cell -1 above, while the Try form
        // succeeds only inside the grid.
        Assert.Equal(grid.IsInside(cx, cz), grid.TryWorldToCell(new Vector3(px, 0f, pz), out _));
    }

    [Theory]
    // point x/z, radius, expected cell ("none" when nothing is found)
    [InlineData(1.5f, 1.5f, 3, "1,1")]     // own cell open
    [InlineData(3.5f, 1.5f, 3, "2,1")]     // three at distance 1: lower z, then lower x
    [InlineData(3.9f, 1.5f, 3, "4,1")]     // right neighbour nearer
    [InlineData(4.5f, 2.9f, 3, "4,3")]     // nearest to the point, not first in scan order
    [InlineData(3.5f, 1.5f, 0, "none")]    // radius 0 looks at the own cell only
    [InlineData(-1.5f, 1.5f, 3, "0,1")]    // just outside the grid snaps onto its edge
    [InlineData(-20f, 1.5f, 3, "none")]    // far outside
    [InlineData(float.NaN, 1.5f, 3, "none")]
    public void NearestWalkable_PicksTheClosestOpenCentre(float px, float pz, int radius, string expected)
    {
        var grid = NavGrid.FromRows(new[]
        {
            "......",   // z = 3
            ".....#",   // z = 2
            "...#..",   // z = 1
            "...###",   // z = 0
        });
        // Closing these two leaves the wall cell 3,1 with exactly three open cells at distance 1:
        // 2,1 and 4,1 and 3,2. From its centre the lower z rules out 3,2, and the lower x then
        // picks 2,1. From x = 3.9 the centre of 4,1 is only 0.6 away and wins without a tie.
        grid.SetWalkable(2, 2, false);
        grid.SetWalkable(4, 2, false);
        bool found = grid.TryFindNearestWalkable(new Vector3(px, 0f, pz), radius, out Vector2Int cell);
        Assert.Equal(expected, found ? $"{cell.x},{cell.y}" : "none");
    }

    [Fact]
    public void NearestWalkable_BreaksTiesTowardLowerZThenLowerX()
    {
        var grid = NavGrid.FromRows(new[]
        {
            ".#.",
            "###",
            ".#.",
        });
        // The four open corners are equally far from the middle, so only the tie rule can decide,
        // and it gives 0,0.
        Assert.True(grid.TryFindNearestWalkable(new Vector3(1.5f, 0f, 1.5f), 2, out Vector2Int cell));
        Assert.Equal(new Vector2Int(0, 0), cell);
    }

    [Theory]
    [InlineData(0, new[] { "........", "........", "....#...", "........", "........" },
                   new[] { "........", "........", "....#...", "........", "........" })]
    [InlineData(1, new[] { "........", "........", "....#...", "........", "........" },
                   new[] { "########", "#..###.#", "#..###.#", "#..###.#", "########" })]
    [InlineData(1, new[] { "#######", "#.....#", "#.....#", "#.....#", "#######" },
                   new[] { "#######", "#######", "##...##", "#######", "#######" })]
    [InlineData(2, new[] { "#########", "#.......#", "#.......#", "#.......#", "#.......#", "#.......#", "#########" },
                   new[] { "#########", "#########", "#########", "###...###", "#########", "#########", "#########" })]
    public void Erode_KeepsOnlyCellsWithClearanceAllAround(int clearance, string[] map, string[] expected)
    {
        var grid = NavGrid.FromRows(map);
        // A cell stays open only if the whole square reaching the clearance in each direction is
        // open and inside the grid, diagonals included. One wall at clearance 1 thus becomes a 3
        // by 3 block, and the outer ring closes even without walls. Cells are judged by the map as
        // it was before the call; otherwise newly closed cells would spread further.
        grid.Erode(clearance);
        Assert.Equal(expected, grid.ToRows());
    }

    [Fact]
    public void ReadOnlyGrid_RefusesEdits()
    {
        var grid = NavGrid.FromRows(new[] { "..." });
        grid.MakeReadOnly();
        Assert.Throws<InvalidOperationException>(() => grid.SetWalkable(0, 0, false));
        Assert.Throws<InvalidOperationException>(() => grid.Erode(1));
        // The refused calls must also have left the cells as they were.
        Assert.True(grid.IsWalkable(0, 0));
    }

    [Fact]
    public void SetWalkable_OutsideTheGridThrows()
    {
        var grid = new NavGrid(2, 2);
        // Reading outside the grid answers "blocked", but writing there throws; x = 2 is the first
        // column past a width of 2.
        Assert.Throws<ArgumentOutOfRangeException>(() => grid.SetWalkable(2, 0, true));
    }
}
