/*
 * Tests the grid pathfinder for the shape of its waypoints, its corner rule, snapping out of
 * walls, failure codes, repeatability, optimal length and cost per request. Small maps drawn as
 * text give hand-checked answers, with NavFixtures turning markers into positions and paths into
 * "x,z" lists. Random maps are judged against ReferenceCost, a separate exhaustive search, while
 * PathCost checks each step and adds up the length. Both use 1000 for a straight step and 1414 for
 * a diagonal one, so their totals can be compared exactly.
 */
using System.Diagnostics;
using Slate.Navigation;
using Xunit.Abstractions;

namespace Slate.Tests.Navigation;

public class GridPathfinderTests
{
    private readonly ITestOutputHelper output;

    public GridPathfinderTests(ITestOutputHelper output) => this.output = output;

    [Fact]
    public void StraightCorridor_OneWaypointPerCell_EndsExactlyOnTheRequestedPoints()
    {
        string[] map = { "#######", "#S...G#", "#######" };
        var grid = NavGrid.FromRows(map, new Vector3(0f, 0.25f, 0f));
        // The heights 3 and -1 differ from the grid's 0.25 on purpose: waypoints must take the
        // grid's height and keep only x and z from the request.
        Vector3 from = new(1.2f, 3f, 1.8f), to = new(5.7f, -1f, 1.1f);

        PathResult result = new GridPathfinder(grid).FindPath(from, to);

        Assert.False(result.error, result.ToString());
        // The middle row of three is z = 1, and S to G spans columns 1 to 5, which gives five
        // cells and five waypoints.
        Assert.Equal("1,1 2,1 3,1 4,1 5,1", NavFixtures.Cells(grid, result.vectorPath));
        Assert.True(result.vectorPath[0] == new Vector3(1.2f, 0.25f, 1.8f), $"first waypoint {result.vectorPath[0]} is not the start at grid height");
        Assert.True(result.vectorPath[2] == new Vector3(3.5f, 0.25f, 1.5f), $"middle waypoint {result.vectorPath[2]} is not a cell centre");
        Assert.True(result.vectorPath[^1] == new Vector3(5.7f, 0.25f, 1.1f), $"last waypoint {result.vectorPath[^1]} is not the goal at grid height");
    }

    [Theory]
    // A diagonal step is taken only when both cells beside it are open.
    [InlineData(new[] { "####", "#.G#", "#S.#", "####" }, "1,1 2,2")]
    [InlineData(new[] { "####", "#.G#", "#S##", "####" }, "1,1 1,2 2,2")]
    [InlineData(new[] { "####", "##G#", "#S.#", "####" }, "1,1 2,1 2,2")]
    [InlineData(new[] { "####", "##G#", "#S##", "####" }, "unreachable")]
    [InlineData(new[] { "######", "#...G#", "#....#", "#....#", "#S...#", "######" }, "1,1 2,2 3,3 4,4")]
    public void DiagonalSteps_NeverCutCorners(string[] map, string expected)
    {
        // In the second map the step from 1,1 to 2,2 has a wall at 2,1, so the path goes round
        // through 1,2. In the fourth both side cells are walls, so no route is left although S and
        // G touch at a corner.
        var grid = NavGrid.FromRows(map);
        PathResult result = new GridPathfinder(grid).FindPath(NavFixtures.At(grid, map, 'S'), NavFixtures.At(grid, map, 'G'));
        Assert.Equal(expected, result.error ? "unreachable" : NavFixtures.Cells(grid, result.vectorPath));
    }

    [Fact]
    public void StartAndGoalInOneCell_GiveTwoWaypoints()
    {
        var grid = NavGrid.FromRows(new[] { "..." });
        // Both points lie in cell 1,0. The path still holds the start and the goal as separate
        // waypoints, so a walker moves within the cell.
        PathResult result = new GridPathfinder(grid).FindPath(new Vector3(1.1f, 0f, 0.2f), new Vector3(1.9f, 0f, 0.8f));
        Assert.False(result.error);
        Assert.Equal(2, result.vectorPath.Count);
        Assert.True(result.vectorPath[1] == new Vector3(1.9f, 0f, 0.8f));
    }

    [Fact]
    public void GoalInAWall_EndsAtTheNearestOpenCellCentre()
    {
        string[] map = { "#######", "#S...##", "#######" };
        var grid = NavGrid.FromRows(map);
        // The goal falls in cell 5,1, a wall. The closest open cell is 4,1, and its centre (4.5,
        // 1.5) replaces the requested point, which cannot be stood on.
        PathResult result = new GridPathfinder(grid).FindPath(NavFixtures.At(grid, map, 'S'), new Vector3(5.8f, 0f, 1.3f));
        Assert.False(result.error, result.ToString());
        Assert.True(result.vectorPath[^1] == new Vector3(4.5f, 0f, 1.5f), $"ends at {result.vectorPath[^1]}");
        Assert.Equal("1,1 2,1 3,1 4,1", NavFixtures.Cells(grid, result.vectorPath));
    }

    [Fact]
    public void StartInAWall_BeginsAtTheNearestOpenCellCentre()
    {
        string[] map = { "#####", "#..G#", "#####" };
        var grid = NavGrid.FromRows(map);
        // The start lies in wall cell 0,1 and snaps to the centre of 1,1.
        PathResult result = new GridPathfinder(grid).FindPath(new Vector3(0.2f, 0f, 1.5f), NavFixtures.At(grid, map, 'G'));
        Assert.False(result.error, result.ToString());
        Assert.True(result.vectorPath[0] == new Vector3(1.5f, 0f, 1.5f), $"begins at {result.vectorPath[0]}");
        // Snapping has a limit: a start 50 units outside the grid is refused with its own failure
        // code.
        Assert.Equal(PathFailure.StartNotOnGrid, new GridPathfinder(grid).FindPath(new Vector3(0f, 0f, -50f), NavFixtures.At(grid, map, 'G')).Failure);
    }

    [Theory]
    [InlineData(new[] { "#####", "#S#G#", "#####" }, 3.5f, 1.5f, 8, PathFailure.Unreachable)]
    [InlineData(new[] { "S.######.", "..######." }, 4.5f, 1.5f, 2, PathFailure.GoalNotOnGrid)]   // 3 cells deep in rock
    [InlineData(new[] { "S.", ".." }, 100f, 0.5f, 8, PathFailure.GoalNotOnGrid)]                // far off the grid
    [InlineData(new[] { "S.", ".." }, float.NaN, 0.5f, 8, PathFailure.GoalNotOnGrid)]
    public void NoPath_IsAnErrorWithNoWaypoints(string[] map, float goalX, float goalZ, int snapRadius, PathFailure expected)
    {
        var grid = NavGrid.FromRows(map);
        // In the second case the goal is in column 4 and the nearest open columns are 1 and 8,
        // which are 3 and 4 cells away, so a radius of 2 reaches neither. In the first case the
        // goal is open, and it is the search itself that fails.
        var pathfinder = new GridPathfinder(grid, snapRadius);
        Vector3 from = NavFixtures.At(grid, map, 'S'), goal = new(goalX, 0f, goalZ);
        // Filled with one point beforehand, so that the empty list below proves a failed search
        // clears what the caller passed in.
        var waypoints = new List<Vector3> { Vector3.one };

        Assert.Equal(expected, pathfinder.FindPath(from, goal, waypoints));
        Assert.Empty(waypoints);
        // The overload that returns a result must report the same failure as the one that fills a
        // list.
        PathResult result = pathfinder.FindPath(from, goal);
        Assert.True(result.error);
        Assert.Equal(expected, result.Failure);
        Assert.Empty(result.vectorPath);
    }

    [Fact]
    public void ErodedFloor_KeepsThePathOffTheWalls()
    {
        string[] map =
        {
            "#########",
            "#.......#",
            "#.......#",
            "#S.....G#",
            "#.......#",
            "#.......#",
            "#########",
        };
        var grid = NavGrid.FromRows(map);
        Vector3 from = NavFixtures.At(grid, map, 'S'), to = NavFixtures.At(grid, map, 'G');
        // The positions were read before this, and erosion closes their cells: S at 1,3 and G at
        // 7,3 now touch the wall margin. Both ends therefore snap inwards, to 2,3 and 6,3.
        grid.Erode(1);

        PathResult result = new GridPathfinder(grid).FindPath(from, to);

        Assert.False(result.error, result.ToString());
        Assert.Equal("2,3 3,3 4,3 5,3 6,3", NavFixtures.Cells(grid, result.vectorPath));
    }

    [Fact]
    public void SamePathEveryTime_WhateverRanBefore()
    {
        // An open room has many equally short routes; the chosen one must not depend on history.
        string[] map =
        {
            "##########",
            "#.......G#",
            "#........#",
            "#...##...#",
            "#........#",
            "#S.......#",
            "##########",
        };
        var grid = NavGrid.FromRows(map);
        Vector3 from = NavFixtures.At(grid, map, 'S'), to = NavFixtures.At(grid, map, 'G');
        var used = new GridPathfinder(grid);
        string first = NavFixtures.Cells(grid, used.FindPath(from, to).vectorPath);

        // These searches leave other data in the pathfinder's working state, which must not sway
        // the choice between equal routes in the next one.
        used.FindPath(to, from);
        used.FindPath(grid.CellCenter(3, 1), grid.CellCenter(8, 1));
        Assert.Equal(first, NavFixtures.Cells(grid, used.FindPath(from, to).vectorPath));
        // A pathfinder that has never searched must agree too, so the choice depends on the grid
        // and the two ends alone.
        Assert.Equal(first, NavFixtures.Cells(grid, new GridPathfinder(grid).FindPath(from, to).vectorPath));
    }

    [Fact]
    public void RandomMaps_PathsAreValidAndAsShortAsAnExhaustiveSearch()
    {
        // The fixed seed gives the same maps and pairs on each run, so a failure can be repeated
        // from the map number in its message.
        var random = new System.Random(1234);
        var waypoints = new List<Vector3>();
        // The wall share runs through 0.05, 0.13, 0.21, 0.29, 0.37 and 0.45, which makes ten maps
        // of each density.
        for (int mapIndex = 0; mapIndex < 60; mapIndex++)
        {
            // From open halls with pillars to cluttered mazes.
            double wallShare = 0.05 + 0.4 * (mapIndex % 6) / 5.0;
            var cells = new bool[24, 18];
            for (int x = 0; x < 24; x++)
                for (int z = 0; z < 18; z++)
                    cells[x, z] = random.NextDouble() > wallShare;
            var grid = new NavGrid(cells);
            var pathfinder = new GridPathfinder(grid);
            for (int pair = 0; pair < 30; pair++)
            {
                // The two cells may be the same. The expected cost is then 0, and PathCost has a
                // case for it.
                Vector2Int a = RandomOpenCell(grid, random), b = RandomOpenCell(grid, random);
                int expected = ReferenceCost(grid, a, b);
                PathFailure failure = pathfinder.FindPath(grid.CellCenter(a), grid.CellCenter(b), waypoints);
                string where = $"map {mapIndex}, {a} -> {b}";

                if (expected < 0)
                {
                    Assert.True(failure == PathFailure.Unreachable, $"{where}: expected unreachable, got {failure}");
                    continue;
                }
                Assert.True(failure == PathFailure.None, $"{where}: expected a path, got {failure}");
                // Costs are compared rather than cells, since several different routes can be
                // equally short.
                Assert.Equal(expected, PathCost(grid, waypoints, where));
            }
        }
    }

    [Fact]
    public void WholeSchoolRequest_CostsWellUnderAFrame()
    {
        var grid = NavGrid.FromRows(SchoolMap.Rows());
        var pathfinder = new GridPathfinder(grid);
        Vector3 from = grid.CellCenter(1, 1), to = grid.CellCenter(SchoolMap.Width - 2, SchoolMap.Depth - 2);
        var waypoints = new List<Vector3>();

        // This call and the 50 after it are a warm-up: working buffers and the waypoint list reach
        // their full size, and the code is compiled, before anything is measured.
        Assert.Equal(PathFailure.None, pathfinder.FindPath(from, to, waypoints));
        for (int i = 0; i < 50; i++) pathfinder.FindPath(from, to, waypoints);

        const int runs = 200;
        // The counter covers the current thread only. FindPath does its work on the calling
        // thread, so this sees its allocations and leaves out those of tests running elsewhere.
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < runs; i++) pathfinder.FindPath(from, to, waypoints);
        clock.Stop();
        // The limit below is fewer bytes than requests, so even one small object per search would
        // exceed it.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        double perRequestMs = clock.Elapsed.TotalMilliseconds / runs;

        output.WriteLine($"corner to corner: {perRequestMs:F3} ms, {waypoints.Count} waypoints, {pathfinder.LastExpandedCount} cells expanded, {allocated / runs} bytes allocated per request");
        // The runtime itself may allocate a few bytes while it recompiles hot code; anything per request is ours.
        Assert.True(allocated < runs, $"searches allocated {allocated} bytes over {runs} requests");
        // An average over 200 runs, so a single slow request does not fail the test by itself.
        Assert.True(perRequestMs < 20, $"a whole-school request took {perRequestMs:F2} ms");
    }

    /// <summary>
    /// Draws cells until one is open, which gives each open cell the same chance. The grid must
    /// have at least one open cell, or the loop does not end.
    /// </summary>
    private static Vector2Int RandomOpenCell(NavGrid grid, System.Random random)
    {
        while (true)
        {
            var cell = new Vector2Int(random.Next(grid.Width), random.Next(grid.Depth));
            if (grid.IsWalkable(cell)) return cell;
        }
    }

    // Checks each step is a legal move and sums its cost in the pathfinder's units.
    private static int PathCost(NavGrid grid, List<Vector3> path, string where)
    {
        int cost = 0;
        for (int i = 1; i < path.Count; i++)
        {
            Vector2Int a = grid.WorldToCell(path[i - 1]), b = grid.WorldToCell(path[i]);
            // Vector2Int.y holds the cell's z, so dz comes from the y components.
            int dx = b.x - a.x, dz = b.y - a.y;
            // Such a path has two waypoints in one cell. It costs nothing, and the check for a
            // zero step below would otherwise reject it.
            if (a == b && path.Count == 2) continue;   // start and goal share a cell
            Assert.True(grid.IsWalkable(b), $"{where}: step {i} enters blocked cell {b}");
            Assert.True(Math.Abs(dx) <= 1 && Math.Abs(dz) <= 1 && (dx, dz) != (0, 0), $"{where}: step {i} jumps {a} -> {b}");
            if (dx != 0 && dz != 0)
            {
                // Both cells beside a diagonal step must be open, the same rule that ReferenceCost
                // applies; if the two differed, the costs could not be compared.
                Assert.True(grid.IsWalkable(a.x + dx, a.y) && grid.IsWalkable(a.x, a.y + dz), $"{where}: step {i} cuts a corner {a} -> {b}");
                // 1414 is 1000 times the square root of 2, rounded down. Whole numbers keep sums
                // exact whatever the order: one diagonal and one straight step make 2414.
                cost += 1414;
            }
            else cost += 1000;
        }
        return cost;
    }

    // Plain Dijkstra over the same moves; -1 when b cannot be reached.
    private static int ReferenceCost(NavGrid grid, Vector2Int a, Vector2Int b)
    {
        // Holds the lowest cost found so far for each cell reached.
        var best = new Dictionary<Vector2Int, int> { [a] = 0 };
        var queue = new PriorityQueue<Vector2Int, int>();
        queue.Enqueue(a, 0);
        while (queue.TryDequeue(out Vector2Int cell, out int cost))
        {
            // PriorityQueue entries are not updated in place, so a cell is queued again when a
            // cheaper way is found. The older, dearer entry comes out later and is skipped here.
            if (cost > best[cell]) continue;
            // Entries come out in order of cost and no step is negative, so the first time b comes
            // out its cost is the lowest. When a equals b this returns 0 at once.
            if (cell == b) return cost;
            for (int dx = -1; dx <= 1; dx++)
                for (int dz = -1; dz <= 1; dz++)
                {
                    if ((dx, dz) == (0, 0)) continue;
                    var next = new Vector2Int(cell.x + dx, cell.y + dz);
                    // Cells outside the grid count as blocked, so no bounds check is needed at the
                    // edges.
                    if (!grid.IsWalkable(next)) continue;
                    bool diagonal = dx != 0 && dz != 0;
                    if (diagonal && (!grid.IsWalkable(cell.x + dx, cell.y) || !grid.IsWalkable(cell.x, cell.y + dz))) continue;
                    int nextCost = cost + (diagonal ? 1414 : 1000);
                    // Only a strictly cheaper way is queued. This keeps duplicates down and lets
                    // the search end, since costs cannot go on falling.
                    if (best.TryGetValue(next, out int known) && known <= nextCost) continue;
                    best[next] = nextCost;
                    queue.Enqueue(next, nextCost);
                }
        }
        return -1;
    }
}
