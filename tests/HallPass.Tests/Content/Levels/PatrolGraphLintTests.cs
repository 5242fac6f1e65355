/*
 * Checks that the patrol graph built from the school map can really be walked. Each test gets its
 * own host, map and graph; the first tests examine links, turning angles and reachability as plain
 * data, and the last lets a fast patroller walk the graph in the running engine. Two sources are
 * compared throughout: the nodes that PatrolGraphBuilder makes, and the map's walkable cells under
 * a given Passage. The static checks collect their findings and assert once at the end, so one run
 * names each bad node.
 */
using HallPass.Content.Levels;
using HallPass.Core.Managers;
using HallPass.Core.Npc;
using Slate;
using Slate.Navigation;
using Slate.Testing;

namespace HallPass.Tests.Content.Levels;

/// <summary>Checks the school's patrol graph, as the level builds it, against what the walkers need of it.</summary>
public sealed class PatrolGraphLintTests : IDisposable
{
    /// <summary>Walls grown by a cell keep path-finding walkers clear of them.</summary>
    private const int ClearanceCells = 1;

    /// <summary>
    /// Field initialisers run from top to bottom and before the constructor body. The host
    /// therefore stands before the graph's nodes, which carry transforms, are created.
    /// </summary>
    private readonly HeadlessHost host = GameIdentity.CreateHeadlessHost();
    private readonly LevelMap map = LevelMapParser.Load(SchoolMapLintTests.FindMap("school.map"));
    private readonly PatrolGraph graph;

    /// <summary>
    /// The graph is built in the constructor because a field initialiser may not read another
    /// instance field such as map.
    /// </summary>
    public PatrolGraphLintTests() => graph = PatrolGraphBuilder.Build(map);

    public void Dispose()
    {
        host.Dispose();
        // These static collections outlive the host, so they are emptied by hand; otherwise the
        // next test would meet entities and nodes of a disposed engine.
        MovingObject.signedEntities.Clear();
        GameplayCore.ResetProcessState();
    }

    /// <summary>
    /// Drops the height, so that directions and turning angles are measured on the floor plan
    /// alone.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => new(v.x, 0f, v.z);

    [Fact]
    public void Built_nodes_match_the_map_with_distinct_symmetric_links()
    {
        IReadOnlyList<Placement> placements = map.Get(PlacementKind.Node);
        Assert.Equal(placements.Count, graph.Nodes.Count);
        var faults = new List<string>();
        // Nodes and placements are paired by index, so the builder has to keep the order of the
        // map as well as the count.
        for (int i = 0; i < placements.Count; i++)
        {
            PatrolNode node = graph.Nodes[i];
            if (node.name != placements[i].Id) faults.Add($"node {i} is named {node.name}, not {placements[i].Id}");
            if (node.transform.position != new Vector3(placements[i].X, PatrolGraphBuilder.NodeHeight, placements[i].Z))
                faults.Add($"{node.name} stands at {node.transform.position}");
            if (node.nearbyNode.Count == 0) faults.Add($"{node.name} has no neighbour");
            if (node.nearbyNode.Distinct().Count() != node.nearbyNode.Count) faults.Add($"{node.name} lists a neighbour twice");
            if (node.nearbyNode.Contains(node)) faults.Add($"{node.name} links to itself");
            // A link must exist from both sides, since a walker that follows a one-way link could
            // not return by it.
            foreach (PatrolNode other in node.nearbyNode)
                if (!other.nearbyNode.Contains(node)) faults.Add($"{node.name} links to {other.name}, but not back");
        }
        Assert.Same(graph.Nodes[0], graph.Find(placements[0].Id));
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void Every_way_into_a_junction_has_a_way_on_that_turns_by_at_most_120_degrees()
    {
        var faults = new List<string>();
        // A node with a single neighbour is a dead end where turning back is the only choice, so
        // the rule on angles leaves it out.
        foreach (PatrolNode node in graph.Nodes.Where(n => n.nearbyNode.Count >= 2))
        {
            Vector3 at = Flat(node.transform.position);
            foreach (PatrolNode from in node.nearbyNode)
            {
                Vector3 travel = (at - Flat(from.transform.position)).normalized;
                // Both vectors have length 1, so their dot product is the cosine of the turn: 1
                // straight on, 0 for a right angle, -1 straight back. A turn of 120 degrees gives
                // -0.5. One neighbour other than the one just left is enough to pass.
                bool onward = node.nearbyNode.Any(to => to != from && Vector3.Dot((Flat(to.transform.position) - at).normalized, travel) > PatrolNode.BackwardsDot);
                if (!onward) faults.Add($"coming from {from.name} into {node.name}, every way on turns back by more than 120°");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void Every_node_is_reachable_on_the_navigation_grid_and_stands_on_open_cells()
    {
        // Under Passage.Navigation, locked and stuck doors are closed cells. Eroding then takes
        // away the cells next to walls, so a node too near a wall fails here even if the bare map
        // calls its cell walkable.
        var grid = new NavGrid(map.WalkableGrid(Passage.Navigation), new Vector3(map.OriginX, PatrolGraphBuilder.NodeHeight, map.OriginZ), map.CellSize);
        grid.Erode(ClearanceCells);
        var search = new GridPathfinder(grid);
        PatrolNode home = graph.Find(map.Find(PlacementKind.Character, "Tarvel")!.Get("home")!)!;
        var faults = new List<string>();
        foreach (PatrolNode node in graph.Nodes)
        {
            Vector3 at = node.transform.position;
            if (!grid.IsWalkable(grid.WorldToCell(at))) faults.Add($"{node.name} at {at} stands on a cell closed to walkers");
            // Each path starts from the same home node, so a node cut off from the chaser is
            // reported together with the pathfinder's reason.
            PathResult path = search.FindPath(home.transform.position, at);
            if (path.error) faults.Add($"no path from the chaser's home {home.name} to {node.name}: {path.Failure}");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void No_node_lies_behind_a_locked_or_stuck_door()
    {
        // Where the locked and stuck doors close off floor that no other way reaches.
        double[,] open = GridPaths.Distances(map, map.Start.Position(), Passage.Navigation);
        // Distances are infinite where no way leads. The first table keeps locked doors shut, the
        // second opens them as if with a key, and both start from the player's start.
        double[,] all = GridPaths.Distances(map, map.Start.Position(), Passage.WithKey);
        var behind = graph.Nodes
            .Where(n =>
            {
                (int i, int j) = map.WorldToCell(n.transform.position);
                // The second condition catches a node standing in the doorway of a closed door.
                // Where no door covers the cell, DoorAt gives null and the pattern does not match.
                return double.IsInfinity(open[i, j]) || map.DoorAt(i, j) is { PassableForNavigation: false };
            })
            .Select(n => n.name)
            .ToList();
        Assert.True(behind.Count == 0, "behind locked or stuck doors: " + string.Join(", ", behind));
        // The lint must see such floor at all: the storage room is only reachable with the key.
        Placement storage = map.Find(PlacementKind.Room, "Storage")!;
        (int si, int sj) = map.WorldToCell(storage.X, storage.Z);
        Assert.True(double.IsInfinity(open[si, sj]) && !double.IsInfinity(all[si, sj]), "the storage room is not closed off by its locked door");
    }

    /// <summary>
    /// A walker stripped down for the test: its speed of 12 lets it reach many nodes in the time
    /// given, and its empty OnLocked leaves out whatever the base class would do there.
    /// </summary>
    private sealed class Patroller : NpcPatrol
    {
        public readonly List<PatrolNode> visited = new();

        public Patroller() => speed = 12f;

        protected override void OnLocked() { }

        protected override void OnPathReached()
        {
            // The node is recorded before the base method runs, so the list holds the node just
            // reached even if the base then picks a new one.
            if (currentNode is not null) visited.Add(currentNode);
            base.OnPathReached();
        }
    }

    [Fact]
    public void A_patroller_tours_the_school_node_to_node()
    {
        var grid = new NavGrid(map.WalkableGrid(Passage.Navigation), new Vector3(map.OriginX, PatrolGraphBuilder.NodeHeight, map.OriginZ), map.CellSize);
        grid.Erode(ClearanceCells);
        // The walker finds its way on the engine's grid, so the same eroded grid as in the
        // reachability test is installed before any walker exists.
        host.Engine.GetOrAddSystem<NavigationSystem>().SetGrid(grid);
        var core = new GameObject("GameplayCore").AddComponent<GameplayCore>();
        core.patrolNodes = graph.Nodes;
        PatrolNode first = graph.Find("S40")!;
        var go = new GameObject("Patroller");
        go.AddComponent<PathAgent>();
        // The patroller begins exactly on its first node, so its position and currentNode agree
        // from the first frame.
        go.transform.position = first.transform.position;
        Patroller walker = go.AddComponent<Patroller>();
        walker.currentNode = first;

        // Paced so that path results come back within a frame, as in play.
        for (int frame = 0; frame < 60 * 30; frame++)
        {
            Thread.Sleep(1);
            host.Step();
        }

        Assert.DoesNotContain(host.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.True(walker.visited.Count >= 8, $"only {walker.visited.Count} nodes reached in 30 s: {string.Join(", ", walker.visited.Select(n => n.name))}");
        // Two arrivals in a row must be linked in the graph, which shows that the walker goes from
        // node to node and skips none.
        for (int i = 1; i < walker.visited.Count; i++)
            Assert.Contains(walker.visited[i], walker.visited[i - 1].nearbyNode);
        // Eight arrivals could be mere pacing between two nodes, so at least six different ones
        // are asked for.
        Assert.True(walker.visited.Distinct().Count() >= 6, "it keeps to a few nodes: " + string.Join(", ", walker.visited.Select(n => n.name)));
    }
}
