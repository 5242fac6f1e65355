/*
 * Feeds small map texts to LevelMapParser and checks the LevelMap that results, or the file, line
 * and problem of the exception. Map joins the fixed header, a grid and the placements of one test
 * into a whole text, and Parse reads it under the name tiny.map. Later tests take the parsed map
 * further, into LevelRules for loot tables and into LevelGeometryPlan for wall, floor and boundary
 * boxes. Expected line numbers are counted by hand from the header, so adding or removing a header
 * line shifts nearly all of them. No engine host is started, as the parser and the plan work on
 * plain data.
 */
using Slate;
using HallPass.Content.Levels;

namespace HallPass.Tests.Content.Levels;

public sealed class LevelMapParserTests
{
    // A 10 x 7 room with a hall strip in the south, a doorway between them and a desk.
    // Line numbers: [grid] is line 15, so grid rows are lines 16..22 (north first).
    private const string Header = """
        [map]
        name Tiny
        cell 1
        origin -5 -3
        size 10 7
        [legend]
        ' ' void
        # wall material=brick
        : floor hall floor=hallTile
        . floor
        D doorway
        t furniture height=0.8
        T tallFurniture

        [grid]
        """;

    private const string Grid = """
        ##########
        #........#
        #..t.....#
        ####DD####
        #::::::::#
        #::::::::#
        ##########
        """;

    internal static string Map(string placements, string grid = Grid) =>
        Header + "\n" + grid + "\n[placements]\n" + placements + "\n";

    /// <summary>
    /// A smallest complete map: one start, a door that covers both doorway cells, and two nodes
    /// that link to each other. Tests that are not about placements use it so that nothing else can
    /// fail.
    /// </summary>
    private const string Basic = """
        start -3 -1 yaw=90
        door D1 0 0.5 kind=normal facing=ns width=2
        node A -2 -1 links=B
        node B 2 -1 links=A
        """;

    /// <summary>
    /// The name is only a label for error messages; no file is opened.
    /// </summary>
    private static LevelMap Parse(string text) => LevelMapParser.Parse(text, "tiny.map");

    [Fact]
    public void Reads_header_legend_grid_and_placements()
    {
        LevelMap map = Parse(Map(Basic));

        Assert.Equal(("Tiny", 10, 7), (map.Name, map.Width, map.Depth));
        // Row j = 0 is the last text row (south); the origin is the south-west corner.
        Assert.Equal(CellKind.Wall, map.KindAt(0, 0));
        Assert.Equal(CellKind.Doorway, map.KindAt(4, 3));
        Assert.Equal(CellKind.Furniture, map.KindAt(3, 4));
        Assert.True(map.IsHall(1, 1));
        Assert.Equal("brick", map.Legend['#'].Material);
        Assert.Equal(0.8f, map.Legend['t'].Height);
        Assert.Equal(16 + 6, map.RowLines[0]);

        // Column: -2.5 - (-5) = 2.5, which falls in cell 2; row: -0.5 - (-3) = 2.5, also cell 2.
        // CellCenter must lead back to the same point.
        Assert.Equal((2, 2), map.WorldToCell(-2.5f, -0.5f));
        Assert.Equal(new Vector3(-2.5f, 0f, -0.5f), map.CellCenter(2, 2));
        Assert.Equal(90f, map.Start.Yaw);
        Assert.Equal(new[] { "B" }, map.Find(PlacementKind.Node, "A")!.GetList("links"));

        DoorSlot door = Assert.Single(map.Doors);
        // The far edges of a CellRect are exclusive. A door centred on x = 0 with width 2 covers
        // columns 4 and 5, written as 4 to 6, and the single row 3, written as 3 to 4.
        Assert.Equal(new CellRect(4, 3, 6, 4), door.Cells);
        Assert.Same(door, map.DoorAt(5, 3));
    }

    /// <summary>
    /// The three flags stand for ordinary navigation, the run's start and passage with a key. A
    /// locked door opens only to the last, a stuck one to none, and a note barrier is closed only
    /// for the run's start.
    /// </summary>
    [Theory]
    [InlineData("normal", true, true, true)]
    [InlineData("restricted", true, true, true)]
    [InlineData("locked", false, false, true)]
    [InlineData("stuck", false, false, false)]
    [InlineData("noteBarrier", true, false, true)]
    [InlineData("detentionBarrier", true, true, true)]
    public void Door_kind_decides_who_walks_through_its_doorway(string kind, bool navigation, bool runStart, bool withKey)
    {
        LevelMap map = Parse(Map($"start -3 -1\ndoor D1 0 0.5 kind={kind} facing=ns width=2"));

        // Without a passage argument, IsWalkable has to answer as for navigation, and WalkableGrid
        // below likewise.
        Assert.Equal(navigation, map.IsWalkable(4, 3));
        Assert.Equal(runStart, map.IsWalkable(4, 3, Passage.RunStart));
        Assert.Equal(withKey, map.IsWalkable(5, 3, Passage.WithKey));
        // The door's kind must change its doorway only, so floor, furniture and wall cells are
        // checked in each case too.
        Assert.True(map.IsWalkable(1, 1));
        Assert.False(map.IsWalkable(3, 4), "furniture is not walkable");
        Assert.False(map.IsWalkable(0, 3), "walls are not walkable");
        Assert.Equal(navigation, map.WalkableGrid()[5, 3]);
    }

    /// <summary>
    /// A null fault marks the one table that must be read successfully. The other rows each hold a
    /// single mistake and the words that must name it.
    /// </summary>
    [Theory]
    [InlineData("level L loot=Soda:0.5,Coin:0 countdown=30\nitem I1 -2 -1 fixed=Key", null)]
    [InlineData("level L loot=Soda", "a loot entry is Kind:chance, not 'Soda'")]
    [InlineData("level L loot=Soda:often", "a loot entry is Kind:chance")]
    [InlineData("level L loot=Gold:1", "'Gold' is no item kind")]
    [InlineData("level L loot=Soda:1 countdown=soon", "'countdown' is a whole number")]
    [InlineData("level L loot=Soda:1\nitem I1 -2 -1 fixed=Anything", "'Anything' is no item kind")]
    [InlineData("level M loot=Soda:1", "the map has no level 'L'")]
    public void Level_tables_read_from_the_map_or_fail_naming_the_fault(string lines, string? fault)
    {
        // Parsing happens outside Assert.Throws, so the parser has to accept even the faulty
        // tables. Their faults come to light only when LevelRules.Read asks for level L.
        LevelMap map = Parse(Map("start -3 -1\ndoor D1 0 0.5 kind=normal facing=ns width=2\n" + lines));
        if (fault is null)
        {
            LevelRules rules = LevelRules.Read(map, "L");
            // An entry with chance 0 stays in the list, and the entries keep the order of the
            // text.
            Assert.Equal(new[] { (HallPass.Core.Items.ItemIdentity.Soda, 0.5f), (HallPass.Core.Items.ItemIdentity.Coin, 0f) }, rules.Loot);
            Assert.Equal(30, rules.CountdownSeconds);
            Assert.Equal(("I1", HallPass.Core.Items.ItemIdentity.Key), Assert.Single(rules.FixedItems));
            return;
        }
        LevelMapException e = Assert.Throws<LevelMapException>(() => LevelRules.Read(map, "L"));
        Assert.Contains(fault, e.Message);
    }

    /// <summary>
    /// Many rows place no door, which leaves the grid's doorway at fault as well; the placement's
    /// own fault has to win. A missing start is reported on the line after the last placement, here
    /// 25. Width 3 puts the door's edges at x = -1.5 and 1.5, off the cell boundaries, while width
    /// 4 fits them but reaches into the walls beside the doorway.
    /// </summary>
    [Theory]
    // Placements start on line 24 (after the 7 grid rows and [placements]).
    [InlineData("start -3 -1\nbogus 1 2", 25, "unknown placement kind 'bogus'")]
    [InlineData("start -3 -1\nnode A 1", 25, "takes 2 numbers")]
    [InlineData("start -3 -1\nnode A 1 x", 25, "'x' is not a number")]
    [InlineData("start -3 -1\nnode A -2 -1 links=Z", 25, "unknown node 'Z'")]
    [InlineData("start -3 -1\nnode A -2 -1 links=A colour=red", 25, "no option 'colour'")]
    [InlineData("start -3 -1\nnode A -2 -1", 25, "needs 'links='")]
    [InlineData("start -3 -1\nnode A -2 -1 links=A\nnode A 2 -1 links=A", 26, "already placed on line 25")]
    [InlineData("start -3 -1\ndoor D1 0 0.5 kind=normal facing=ns width=2\nstart 1 1", 26, "exactly one 'start'")]
    [InlineData("door D1 0 0.5 kind=normal facing=ns width=2", 25, "exactly one 'start'")]
    [InlineData("start -3 -1\ndoor D1 0 0.5 kind=ajar facing=ns width=2", 25, "unknown door kind 'ajar'")]
    [InlineData("start -3 -1\ndoor D1 0 0.5 kind=normal facing=ns width=3", 25, "cell boundaries")]
    [InlineData("start -3 -1\ndoor D1 0 0.5 kind=normal facing=ns width=4", 25, "not a doorway")]
    [InlineData("start -3 -1\ndoor D1 0 -1.5 kind=normal facing=ns width=2", 25, "not centred on a doorway")]
    [InlineData("start -3 -1\ndoor D1 0 0.5 kind=normal facing=up width=2", 25, "facing is ns or ew")]
    [InlineData("start -3 -1\ndoor D1 0 0.5 kind=normal facing=ns width=2\ndoor D2 0 0.5 kind=normal facing=ns width=2", 26, "overlaps door D1")]
    [InlineData("start -3 -1 yaw=north", 24, "'yaw' must be a number")]
    [InlineData("start -3 -1\nnotebook N1 0 0 group=missing", 25, "unknown group 'missing'")]
    [InlineData("start -3 -1\ngroup G count=many", 25, "whole number")]
    [InlineData("start -3 -1\nroom Office 0 0 area=1,2,3", 25, "x0,z0,x1,z1")]
    [InlineData("start -3 -1\ncharacter Tarvel 0 0 home=Nowhere", 25, "unknown home node")]
    public void Placement_errors_name_file_line_and_problem(string placements, int line, string problem)
    {
        var e = Assert.Throws<LevelMapException>(() => Parse(Map(placements)));
        Assert.Equal(line, e.Line);
        Assert.Equal("tiny.map", e.File);
        Assert.Contains(problem, e.Problem);
        // The message is built as file, line and problem, so someone editing a map can go straight
        // to the spot.
        Assert.StartsWith($"tiny.map:{line}: ", e.Message);
    }

    [Fact]
    public void Doorway_without_door_is_reported_on_its_grid_row()
    {
        // With only a start placed, the fault has no placement line to point at. It is reported
        // where the doorway is drawn: 16 + 3 = 19.
        var e = Assert.Throws<LevelMapException>(() => Parse(Map("start -3 -1")));
        Assert.Equal(19, e.Line);
        Assert.Contains("belongs to no door", e.Problem);
    }

    [Theory]
    [InlineData("#..x.....#", 17, "symbol 'x' is not in the legend")]
    [InlineData("#..t......#", 17, "11 cells long")]
    public void Grid_errors_name_the_row(string secondRow, int line, string problem)
    {
        string[] rows = Grid.Split('\n');
        rows[1] = secondRow;
        var e = Assert.Throws<LevelMapException>(() => Parse(Map(Basic, string.Join('\n', rows))));
        Assert.Equal(line, e.Line);
        Assert.Contains(problem, e.Problem);
    }

    [Fact]
    public void Missing_rows_and_bad_legend_are_reported()
    {
        // Dropping the northern wall leaves six rows against the seven that the header promises.
        string shortGrid = string.Join('\n', Grid.Split('\n').Skip(1));
        Assert.Contains("has 6 rows; 'size' says 7", Assert.Throws<LevelMapException>(() => Parse(Map(Basic, shortGrid))).Problem);

        var dup = Assert.Throws<LevelMapException>(() => Parse(Map(Basic).Replace(". floor", ". floor\n# wall")));
        Assert.Equal(11, dup.Line);
        Assert.Contains("already declared on line 8", dup.Problem);

        var kind = Assert.Throws<LevelMapException>(() => Parse(Map(Basic).Replace("T tallFurniture", "T lava")));
        Assert.Equal(13, kind.Line);
        Assert.Contains("unknown cell kind 'lava'", kind.Problem);

        Assert.Contains("no 'origin'", Assert.Throws<LevelMapException>(() => Parse(Map(Basic).Replace("origin -5 -3\n", ""))).Problem);
        Assert.Contains("unknown header key 'colour'", Assert.Throws<LevelMapException>(() => Parse(Map(Basic).Replace("cell 1", "colour red"))).Problem);
    }

    [Fact]
    public void Short_rows_end_in_void_and_blank_lines_after_the_grid_are_ignored()
    {
        // The northern row shrinks to seven characters, so columns 7 to 9 have no text and must
        // become void, while column 6 is still wall. The added breaks leave two blank lines before
        // [placements], which must not count as rows.
        string grid = Grid.Replace("##########\n#........#", "#######\n#........#") + "\n\n";
        LevelMap map = Parse(Map(Basic, grid));
        Assert.Equal(CellKind.Void, map.KindAt(8, 6));
        Assert.Equal(CellKind.Wall, map.KindAt(6, 6));
    }

    [Fact]
    public void Wall_merging_covers_exactly_the_wall_cells_with_few_boxes()
    {
        LevelMap map = Parse(Map(Basic));
        LevelGeometryPlan plan = LevelGeometryPlan.Build(map);
        var walls = plan.OfRole(LevelRole.Wall).ToList();

        // Counting per cell catches both kinds of merge error: a gap leaves 0 on a wall cell, an
        // overlap leaves 2, and a box that spills over leaves 1 on a cell that is no wall.
        var covered = new int[map.Width, map.Depth];
        foreach (LevelBox b in walls)
            for (int i = b.Cells.I0; i < b.Cells.I1; i++)
                for (int j = b.Cells.J0; j < b.Cells.J1; j++)
                    covered[i, j]++;
        for (int i = 0; i < map.Width; i++)
            for (int j = 0; j < map.Depth; j++)
                Assert.True((map.KindAt(i, j) == CellKind.Wall ? 1 : 0) == covered[i, j], $"cell ({i}, {j}) covered {covered[i, j]} times");

        // Outer ring (south row, north row, two sides split by the middle wall) plus the middle wall's two halves.
        Assert.True(walls.Count <= 8, $"{walls.Count} wall boxes for a two-room map");
        // Single throws unless exactly one box has these cells, so the southern row must take both
        // corners and not lose them to the side walls. Ten cells from the origin give x from -5 to
        // 5 and z from -3 to -2.
        LevelBox south = walls.Single(b => b.Cells == new CellRect(0, 0, 10, 1));
        Assert.Equal((-5f, -3f, 5f, -2f), (south.MinX, south.MinZ, south.MaxX, south.MaxZ));
        // The drawn wall stops at the ceiling, but its collider goes on to the full wall height.
        Assert.Equal((0f, map.CeilingHeight, map.WallHeight), (south.Bottom, south.VisualTop, south.ColliderTop));
        Assert.Equal("brick", south.Material);
        Assert.Equal(Layers.Wall, south.Layer);
    }

    [Fact]
    public void Plan_builds_furniture_floor_ceiling_lintel_and_hall_boundary()
    {
        LevelMap map = Parse(Map(Basic));
        LevelGeometryPlan plan = LevelGeometryPlan.Build(map);

        LevelBox desk = Assert.Single(plan.OfRole(LevelRole.Furniture));
        Assert.Equal(new CellRect(3, 4, 4, 5), desk.Cells);
        Assert.Equal(0.8f, desk.VisualTop);
        // The desk is drawn 0.8 high, while its collider is raised to the minimum, so the visible
        // top and the colliding top differ on purpose for low furniture.
        Assert.Equal(LevelGeometryPlan.MinimumFurnitureColliderTop, desk.ColliderTop);
        Assert.Equal(Layers.Furniture, desk.Layer);

        int floorCells = plan.OfRole(LevelRole.Floor).Sum(b => b.Cells.Area);
        // From north to south: 8 cells in the top row, 7 beside the desk, 1 under the desk, 2 in
        // the doorway and 2 x 8 in the hall. The floor thus runs on beneath furniture and doors.
        Assert.Equal(8 + 7 + 1 + 2 + 16, floorCells);
        Assert.Equal(new[] { "floor", "hallTile" }, plan.OfRole(LevelRole.Floor).Select(b => b.Material).Distinct().Order());
        Assert.Equal(floorCells, plan.OfRole(LevelRole.Ceiling).Sum(b => b.Cells.Area));
        Assert.All(plan.OfRole(LevelRole.Ceiling), c => Assert.Equal(map.CeilingHeight, c.Bottom));

        LevelBox lintel = Assert.Single(plan.OfRole(LevelRole.Lintel));
        // The lintel closes the wall above the door, from the door's height up to the wall's.
        Assert.Equal((map.DoorHeight, map.WallHeight), (lintel.Bottom, lintel.ColliderTop));

        // The hall meets the doorway along z = 0 (between rows 2 and 3), across the two doorway cells.
        LevelBox boundary = Assert.Single(plan.OfRole(LevelRole.HallBoundary));
        Assert.False(boundary.Visible);
        Assert.Equal(Layers.HallBoundary, boundary.Layer);
        // Columns 4 and 5 give x from -1 to 1. The box has some thickness, so its middle in z, not
        // an edge, is compared with the seam at 0.
        Assert.Equal((-1f, 1f), (boundary.MinX, boundary.MaxX));
        Assert.Equal(0f, (boundary.MinZ + boundary.MaxZ) / 2f, 4);

        // The point (-3, -1) is 1 away from the inner face of the west wall at x = -4. The point
        // in the next line lies inside that wall, where the clearance is 0.
        Assert.Equal(1f, plan.ClearanceAt(-4f + 1f, -1f), 4);
        Assert.Equal(0f, plan.ClearanceAt(-4.5f, -1f));
    }

    [Fact]
    public void Greedy_merge_of_an_l_shape_uses_two_rectangles()
    {
        // Column 0 is filled over three rows, columns 1 and 2 only in row 0. These five cells are
        // no rectangle, so two is the fewest possible.
        bool[,] l = { { true, true, true }, { true, false, false }, { true, false, false } }; // [i, j]
        List<CellRect> rects = LevelGeometryPlan.MergeRectangles(3, 3, (i, j) => l[i, j]);
        Assert.Equal(2, rects.Count);
        Assert.Equal(5, rects.Sum(r => r.Area));
    }
}
