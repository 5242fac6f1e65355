using System.Globalization;
using System.Text;

namespace HallPass.Core.Npc;

/// <summary>
/// A waypoint of the level's patrol graph; its position is its transform's. The graph only decides where
/// a walker goes next: path-finding or tweens do the walking.
/// </summary>
public class PatrolNode : Behaviour
{
    /// <summary>A straight continuation: the unit directions of travel and of the next hop agree this much.</summary>
    public const float StraightDot = 0.9f;

    /// <summary>At or below this a hop turns back against the travel direction (more than 120°).</summary>
    public const float BackwardsDot = -0.5f;

    /// <summary>
    /// Hops a corner plan may take before it gives up. Only a malformed graph (nodes on top of each other)
    /// gets there, since every real hop adds its length to the distance travelled.
    /// </summary>
    public const int MaxPlanSteps = 10_000;

    /// <summary>The neighbours (graph edges), distinct, set by the level.</summary>
    public List<PatrolNode> nearbyNode = new();

    /// <summary>The previous node of travel for the path preview; the preview rewrites it.</summary>
    public PatrolNode? lastNode;

    /// <summary>The last preview's corners, this node first.</summary>
    private readonly List<PatrolNode> currentPath = new();

    private bool reportedNoNeighbour;

    internal IReadOnlyList<PatrolNode> CurrentPath => currentPath;

    /// <summary>
    /// A random neighbour other than <paramref name="lastNode"/>; a dead end sends the walker back. With no
    /// neighbours at all (broken level data) the walker stays on this node.
    /// </summary>
    public PatrolNode GetNextNode(PatrolNode? lastNode)
    {
        if (nearbyNode.Count == 0) return NoNeighbour();
        if (nearbyNode.Count == 1) return nearbyNode[0];
        // A list that holds only lastNode (a duplicated link) would make the redraw loop spin forever.
        if (lastNode is not null && OnlyLinksTo(lastNode)) return nearbyNode[0];
        while (true)
        {
            PatrolNode drawn = nearbyNode[Random.Range(0, nearbyNode.Count)];
            if (drawn != lastNode) return drawn;
        }
    }

    /// <summary>
    /// A neighbour that leaves the line of travel (dot below 0.9), in shuffled order; none when every other
    /// neighbour lies straight ahead, and then <paramref name="any"/> is the last straight one seen.
    /// Shuffles <see cref="nearbyNode"/> in place.
    /// </summary>
    public PatrolNode? GetTurningNode(PatrolNode? lastNode, out PatrolNode? any)
    {
        any = null;
        if (nearbyNode.Count == 0) return null;
        if (nearbyNode.Count == 1 || lastNode is null) return nearbyNode[0];
        CommonCollection.Shuffle(nearbyNode);
        Vector3 travel = TravelDirection(lastNode);
        foreach (PatrolNode neighbour in nearbyNode)
        {
            if (neighbour == lastNode) continue;
            if (Vector3.Dot(DirectionTo(neighbour), travel) < StraightDot) return neighbour;
            any = neighbour;
        }
        return null;
    }

    /// <summary>
    /// A neighbour that continues the line of travel (dot above 0.9), in shuffled order; none when there is
    /// none, and then <paramref name="any"/> is the last side turn seen (dot above -0.5), never one that
    /// doubles back. Shuffles <see cref="nearbyNode"/> in place.
    /// </summary>
    public PatrolNode? GetStraightNode(PatrolNode? lastNode, out PatrolNode? any)
    {
        any = null;
        if (nearbyNode.Count == 0) return null;
        if (nearbyNode.Count == 1 || lastNode is null) return nearbyNode[0];
        CommonCollection.Shuffle(nearbyNode);
        Vector3 travel = TravelDirection(lastNode);
        foreach (PatrolNode neighbour in nearbyNode)
        {
            if (neighbour == lastNode) continue;
            float dot = Vector3.Dot(DirectionTo(neighbour), travel);
            if (dot > StraightDot) return neighbour;
            if (dot > BackwardsDot) any = neighbour;
        }
        return null;
    }

    /// <summary>The neighbour farthest from the threat; ties keep the earlier one in the list.</summary>
    public PatrolNode GetRunnawayNode(Vector3 runnawayFrom)
    {
        if (nearbyNode.Count == 0) return NoNeighbour();
        PatrolNode best = nearbyNode[0];
        float max = 0f;
        foreach (PatrolNode neighbour in nearbyNode)
        {
            float d = CommonMath.SqrDistance(neighbour.transform.position, runnawayFrom);
            if (d <= max) continue;
            max = d;
            best = neighbour;
        }
        return best;
    }

    /// <summary>
    /// Plans a route of long straight runs from <paramref name="start"/>, having come from
    /// <paramref name="lastNode"/>, at least <paramref name="minTravelLength"/> long. <paramref name="path"/>
    /// is cleared and filled with the corners and the final node (not the start); a node that lies on the
    /// straight line between its neighbours in the list is dropped, and so is a dead end, where the route
    /// turns back. Returns the final node; <paramref name="previous"/> is the node before it.
    /// A head with no way on but back (broken level data) ends the route there, with an error line.
    /// </summary>
    public static PatrolNode GenerateCornerPath(PatrolNode start, PatrolNode? lastNode, float minTravelLength,
        List<PatrolNode> path, out PatrolNode? previous)
    {
        ArgumentNullException.ThrowIfNull(start);
        ArgumentNullException.ThrowIfNull(path);
        path.Clear();
        return ExtendCornerPath(start, lastNode, minTravelLength, path, out previous);
    }

    private static PatrolNode ExtendCornerPath(PatrolNode start, PatrolNode? lastNode, float minTravelLength,
        List<PatrolNode> path, out PatrolNode? previous)
    {
        PatrolNode? firstHop = start.GetTurningNode(lastNode, out PatrolNode? anyFirst) ?? anyFirst;
        previous = lastNode;
        if (firstHop is null)
        {
            Log.Error($"Patrol node {start.name} offers no first hop for a route; the route stays on it.");
            return start;
        }
        path.Add(firstHop);
        previous = start;
        float travelled = Vector3.Distance(start.transform.position, firstHop.transform.position);
        PatrolNode head = firstHop;
        int steps = 0;
        while (travelled < minTravelLength)
        {
            if (++steps > MaxPlanSteps)
            {
                Log.Error($"A route from patrol node {start.name} gained no length in {MaxPlanSteps} hops; it ends at {head.name}.");
                break;
            }
            PatrolNode? straight = head.GetStraightNode(previous, out PatrolNode? side);
            PatrolNode? next = straight ?? side;
            if (next is null)
            {
                Log.Error($"Patrol node {head.name} has no way on from {previous?.name ?? "nowhere"}; the route ends there.");
                break;
            }
            if (next == straight) path.RemoveAt(path.Count - 1);
            path.Add(next);
            travelled += Vector3.Distance(head.transform.position, next.transform.position);
            previous = head;
            head = next;
        }
        return head;
    }

    // ---- development aids: no caller in play; they write to the log instead of drawing ----------------

    /// <summary>Lists the links of this node.</summary>
    public void PingAllNearbyNode()
    {
        var line = new StringBuilder("Patrol node ").Append(name).Append(" links to:");
        foreach (PatrolNode neighbour in nearbyNode) line.Append(' ').Append(neighbour.name);
        Log.Info(line.ToString());
    }

    /// <summary>Pretends to arrive from a random neighbour and reports the straight continuation.</summary>
    public void PingStraightNode() => PingChoice("straight", static (node, from) => node.GetStraightNode(from, out _));

    /// <summary>Pretends to arrive from a random neighbour and reports the turn.</summary>
    public void PingTurningNode() => PingChoice("turning", static (node, from) => node.GetTurningNode(from, out _));

    /// <summary>
    /// Plans a route from this node as the sweeper would, starting with this node itself, keeps it and
    /// writes its length to the log; <see cref="lastNode"/> becomes the node before the route's end.
    /// </summary>
    public void PingGeneratePath(float travelL)
    {
        currentPath.Clear();
        currentPath.Add(this);
        ExtendCornerPath(this, lastNode, travelL, currentPath, out PatrolNode? previous);
        lastNode = previous;
        Log.Info("Path length: " + currentPath.Count.ToString(CultureInfo.InvariantCulture));
    }

    private void PingChoice(string kind, Func<PatrolNode, PatrolNode, PatrolNode?> choose)
    {
        if (nearbyNode.Count == 0)
        {
            NoNeighbour();
            return;
        }
        PatrolNode from = nearbyNode[Random.Range(0, nearbyNode.Count)];
        PatrolNode? chosen = choose(this, from);
        Log.Info($"Patrol node {name} from {from.name}: {kind} node {chosen?.name ?? "none"}");
    }

    // ---- helpers ----------------------------------------------------------------------------------

    private Vector3 TravelDirection(PatrolNode from) => (transform.position - from.transform.position).normalized;

    private Vector3 DirectionTo(PatrolNode neighbour) => (neighbour.transform.position - transform.position).normalized;

    private bool OnlyLinksTo(PatrolNode node)
    {
        foreach (PatrolNode neighbour in nearbyNode)
            if (neighbour != node) return false;
        return true;
    }

    private PatrolNode NoNeighbour()
    {
        if (!reportedNoNeighbour) Log.Error($"Patrol node {name} has no neighbours; walkers stay on it.");
        reportedNoNeighbour = true;
        return this;
    }
}
