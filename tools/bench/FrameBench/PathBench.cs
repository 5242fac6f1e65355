/*
 * Measures path search on the grid of the scene the host has already loaded, between random pairs
 * of walkable cells. Run lists those cells once, then sends seeded requests through one reused
 * pathfinder and waypoint list. The sorted times give the printed percentiles.
 */
using System.Diagnostics;
using Slate;
using Slate.Navigation;
using Slate.Testing;

namespace FrameBench;

/// <summary>Times path requests across the loaded scene's navigation grid, the way a walker asks for them.</summary>
internal static class PathBench
{
    public static void Run(HeadlessHost host, int seed)
    {
        NavGrid? grid = host.Engine.GetSystem<NavigationSystem>()?.Grid;
        if (grid is null)
        {
            Console.Error.WriteLine("This scene has no navigation grid.");
            return;
        }
        var open = new List<Vector2Int>();
        for (int x = 0; x < grid.Width; x++)
            for (int z = 0; z < grid.Depth; z++)
                if (grid.IsWalkable(x, z)) open.Add(new Vector2Int(x, z));
        var pathfinder = new GridPathfinder(grid);
        var random = new System.Random(seed);
        var waypoints = new List<Vector3>(512);
        const int requests = 2000;
        var times = new double[requests];
        double longest = 0;
        int longestPath = 0;
        var watch = new Stopwatch();
        // The 200 passes with negative i run the same search but are skipped before times is
        // touched, so start-up compilation weighs less on the figures.
        for (int i = -200; i < requests; i++)
        {
            Vector3 from = grid.CellCenter(open[random.Next(open.Count)]);
            Vector3 to = grid.CellCenter(open[random.Next(open.Count)]);
            watch.Restart();
            pathfinder.FindPath(from, to, waypoints);
            watch.Stop();
            if (i < 0) continue;
            times[i] = watch.Elapsed.TotalMilliseconds;
            // Taken before the sort below, which loses the link between a time and its request.
            if (waypoints.Count > longestPath) { longestPath = waypoints.Count; longest = times[i]; }
        }
        Array.Sort(times);
        Console.WriteLine($"grid {grid.Width}×{grid.Depth}, {open.Count} open cells, {requests} random requests");
        // p99 reads index 2000 * 99 / 100 = 1980.
        Console.WriteLine($"ms/request: p50 {times[requests / 2]:F3}  p99 {times[requests * 99 / 100]:F3}  max {times[^1]:F3}; longest path {longestPath} waypoints in {longest:F3} ms");
    }
}
