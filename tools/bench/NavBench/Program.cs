/*
 * Times GridPathfinder on a grid built from SchoolMap, with no engine or scene involved. After a
 * shared warm-up, Measure runs each case, three fixed routes and one random set, and prints one
 * line for it. All cases share one grid, pathfinder and waypoint list, so they must run one after
 * another.
 */
using System.Diagnostics;
using Slate;
using Slate.Navigation;
using Slate.Tests.Navigation;

// Cost of path requests on the school-sized test plan (120 x 80 cells).
// Run: dotnet run -c Release --project tools/bench/NavBench [-- runs]
int runs = args.Length > 0 && int.TryParse(args[0], out int n) && n > 0 ? n : 2000;

var grid = NavGrid.FromRows(SchoolMap.Rows());
var pathfinder = new GridPathfinder(grid);
var waypoints = new List<Vector3>();

// Let the runtime finish compiling the hot paths at full optimisation before anything is timed.
for (int round = 0; round < 3; round++)
{
    // i % 30 moves both ends along their columns: i = 29 goes from row 30 to row Depth - 31.
    for (int i = 0; i < 1000; i++) pathfinder.FindPath(grid.CellCenter(1, 1 + i % 30), grid.CellCenter(SchoolMap.Width - 2, SchoolMap.Depth - 2 - i % 30), waypoints);
    Thread.Sleep(200);
}

Measure("corner to corner", _ => (grid.CellCenter(1, 1), grid.CellCenter(SchoolMap.Width - 2, SchoolMap.Depth - 2)));
Measure("corner to corner, back", _ => (grid.CellCenter(SchoolMap.Width - 2, SchoolMap.Depth - 2), grid.CellCenter(1, 1)));
Measure("far room to far room", _ => (grid.CellCenter(5, 72), grid.CellCenter(112, 5)));

var random = new System.Random(99);
// Drawn beforehand, so picking cells is neither timed nor counted as allocation, and Measure's two
// loops see the same pairs.
var pairs = new (Vector3, Vector3)[runs];
for (int i = 0; i < runs; i++) pairs[i] = (RandomOpen(), RandomOpen());
Measure("random open cells", i => pairs[i]);

void Measure(string name, Func<int, (Vector3 From, Vector3 To)> request)
{
    // Up to 500 untimed requests of this very case come before its measurement.
    for (int i = 0; i < Math.Min(runs, 500); i++)
    {
        var (f, t) = request(i);
        pathfinder.FindPath(f, t, waypoints);
    }
    var times = new double[runs];
    long waypointTotal = 0, expandedTotal = 0;
    int failures = 0;
    var clock = new Stopwatch();
    long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
    for (int i = 0; i < runs; i++)
    {
        var (f, t) = request(i);
        clock.Restart();
        PathFailure failure = pathfinder.FindPath(f, t, waypoints);
        clock.Stop();
        times[i] = clock.Elapsed.TotalMilliseconds;
        if (failure != PathFailure.None) failures++;
        waypointTotal += waypoints.Count;
        // Read before the next FindPath, as it describes the latest search.
        expandedTotal += pathfinder.LastExpandedCount;
    }
    // Taken before the sorting and formatting below can add to it.
    long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
    Array.Sort(times);
    Console.WriteLine(
        $"{name,-24} mean {times.Average():F4} ms  p50 {times[runs / 2]:F4}  p99 {times[(int)(runs * 0.99)]:F4}  max {times[^1]:F4}  " +
        $"waypoints {waypointTotal / (double)runs:F0}  expanded {expandedTotal / (double)runs:F0}  failed {failures}  alloc {allocated / runs} B/request");
}

// Redraws until it hits a walkable cell, which makes each one equally likely; it relies on the
// grid having at least one.
Vector3 RandomOpen()
{
    while (true)
    {
        int x = random.Next(grid.Width), z = random.Next(grid.Depth);
        if (grid.IsWalkable(x, z)) return grid.CellCenter(x, z);
    }
}
