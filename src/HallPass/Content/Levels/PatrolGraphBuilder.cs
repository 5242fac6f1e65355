using HallPass.Core.Npc;

namespace HallPass.Content.Levels;

/// <summary>The patrol nodes built for a level, in map order, with a look-up by id for role nodes.</summary>
public sealed class PatrolGraph
{
    private readonly Dictionary<string, PatrolNode> byId;

    private readonly Dictionary<string, List<PatrolNode>> subgraphs;

    internal PatrolGraph(List<PatrolNode> nodes, Dictionary<string, PatrolNode> byId, Dictionary<string, List<PatrolNode>> subgraphs)
    {
        Nodes = nodes;
        this.byId = byId;
        this.subgraphs = subgraphs;
    }

    /// <summary>The shared patrol graph's nodes in map order; hand it to <c>GameplayCore.patrolNodes</c>.</summary>
    public List<PatrolNode> Nodes { get; }

    /// <summary>
    /// The nodes of a separate graph (<c>graph=name</c> on their lines), such as the cleaner's ring: walkers
    /// of the shared graph never see them. Empty for a name the map does not use.
    /// </summary>
    public IReadOnlyList<PatrolNode> Subgraph(string name) => subgraphs.TryGetValue(name, out List<PatrolNode>? nodes) ? nodes : Array.Empty<PatrolNode>();

    public PatrolNode? Find(string id) => byId.TryGetValue(id, out PatrolNode? node) ? node : null;
}

/// <summary>Turns a map's <c>node</c> placements into patrol node objects linked as the map says.</summary>
public static class PatrolGraphBuilder
{
    /// <summary>Nodes stand at the walkers' pivot height, the height of every navigation waypoint.</summary>
    public const float NodeHeight = 0.1f;

    /// <summary>The map key that puts a node in a separate graph instead of the shared one.</summary>
    public const string GraphKey = "graph";

    /// <summary>The cleaner's ring round the hall.</summary>
    public const string SweeperGraph = "sweeper";

    /// <summary>
    /// Makes one object per node, named by its id, under <paramref name="parent"/> when given. Links are
    /// taken as written (the parser has checked that they name existing nodes; the content lint checks
    /// that they are symmetric and distinct).
    /// </summary>
    public static PatrolGraph Build(LevelMap map, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(map);
        IReadOnlyList<Placement> placements = map.Get(PlacementKind.Node);
        var nodes = new List<PatrolNode>(placements.Count);
        var byId = new Dictionary<string, PatrolNode>(placements.Count, StringComparer.Ordinal);
        var shared = new List<PatrolNode>(placements.Count);
        var subgraphs = new Dictionary<string, List<PatrolNode>>(StringComparer.Ordinal);
        foreach (Placement p in placements)
        {
            if (byId.ContainsKey(p.Id)) throw new LevelMapException(p.File, p.Line, $"node {p.Id} is placed twice.");
            var go = new GameObject(p.Id);
            if (parent is not null) go.transform.SetParent(parent, false);
            go.transform.position = new Vector3(p.X, NodeHeight, p.Z);
            PatrolNode node = go.AddComponent<PatrolNode>();
            nodes.Add(node);
            byId.Add(p.Id, node);
            if (p.Get(GraphKey) is { } sub)
            {
                if (!subgraphs.TryGetValue(sub, out List<PatrolNode>? members)) subgraphs[sub] = members = new List<PatrolNode>();
                members.Add(node);
            }
            else
            {
                shared.Add(node);
            }
        }
        for (int i = 0; i < placements.Count; i++)
        {
            foreach (string link in placements[i].GetList("links"))
            {
                if (!byId.TryGetValue(link, out PatrolNode? other))
                    throw new LevelMapException(placements[i].File, placements[i].Line, $"node {placements[i].Id} links to unknown node '{link}'.");
                nodes[i].nearbyNode.Add(other);
            }
        }
        return new PatrolGraph(shared, byId, subgraphs);
    }
}
