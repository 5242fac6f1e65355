/*
 * Checks how a patrol node picks the next node for a walker (random, turning, straight on, or away
 * from a threat) and how GenerateCornerPath strings such picks into a route. Graphs are laid out
 * on the floor plane with Graph, whose calls chain, and nodes are compared by name or by
 * reference. Random picks are repeated through Draw, which gathers the distinct results into a
 * set. A route is planned from a start node, the node it was entered from and a wanted length; it
 * fills a list with corners and returns the end node, along with the node before it.
 */
using HallPass.Core.Npc;
using HallPass.Tests.Support;
using Slate;

namespace HallPass.Tests.Core.Npc;

public sealed class PatrolNodeTests : IDisposable
{
    private readonly GameTest game = new(seed: 7);

    public void Dispose() => game.Dispose();

    /// <summary>Nodes on the floor plane by name; links are symmetric.</summary>
    private sealed class Graph
    {
        private readonly Dictionary<string, PatrolNode> nodes = new();

        public PatrolNode this[string id] => nodes[id];

        public Graph Node(string id, float x, float z)
        {
            var go = new GameObject(id);
            go.transform.position = new Vector3(x, 0.1f, z);
            nodes[id] = go.AddComponent<PatrolNode>();
            return this;
        }

        /// <summary>
        /// Both nodes must have been added first, or the lookup throws. The order of the Link calls
        /// becomes the order of each nearbyNode list, which the tie and first-neighbour tests
        /// depend on.
        /// </summary>
        public Graph Link(string a, string b)
        {
            nodes[a].nearbyNode.Add(nodes[b]);
            nodes[b].nearbyNode.Add(nodes[a]);
            return this;
        }
    }

    /// <summary>
    /// A null pick is recorded as "none", so an unexpected null shows up as an extra entry and
    /// fails the set comparison.
    /// </summary>
    private static HashSet<string> Draw(int times, Func<PatrolNode?> pick)
    {
        var seen = new HashSet<string>();
        for (int i = 0; i < times; i++) seen.Add(pick()?.name ?? "none");
        return seen;
    }

    /// <summary>A T-junction: J at the foot, S south of it (the stem), W and E the branches.</summary>
    private static Graph TJunction() =>
        new Graph().Node("S", 0, -10).Node("J", 0, 0).Node("W", -10, 0).Node("E", 10, 0)
            .Link("S", "J").Link("J", "W").Link("J", "E");

    [Fact]
    public void A_dead_end_sends_the_walker_back_from_every_query()
    {
        var g = new Graph().Node("A", 0, 0).Node("B", 10, 0).Link("A", "B");
        PatrolNode b = g["B"], a = g["A"];
        Assert.Same(a, b.GetNextNode(a));
        Assert.Same(a, b.GetTurningNode(a, out PatrolNode? anyTurn));
        // The out value is null because the only neighbour is the one the walker came from, which
        // leaves no other candidate.
        Assert.Null(anyTurn);
        Assert.Same(a, b.GetStraightNode(a, out PatrolNode? anyStraight));
        Assert.Null(anyStraight);
    }

    [Fact]
    public void Next_node_avoids_the_previous_one_and_draws_all_the_others()
    {
        var corridor = new Graph().Node("A", 0, 0).Node("B", 10, 0).Node("C", 20, 0).Link("A", "B").Link("B", "C");
        Assert.Equal(["C"], Draw(50, () => corridor["B"].GetNextNode(corridor["A"])));

        Graph t = TJunction();
        Assert.Equal(new HashSet<string> { "W", "E" }, Draw(200, () => t["J"].GetNextNode(t["S"])));
        // Without a previous node nothing is excluded, so the stem S can be drawn too.
        Assert.Equal(new HashSet<string> { "S", "W", "E" }, Draw(200, () => t["J"].GetNextNode(null)));
    }

    [Fact]
    public void Next_node_of_a_list_holding_only_the_previous_node_returns_it_instead_of_spinning()
    {
        var g = new Graph().Node("A", 0, 0).Node("B", 10, 0);
        // Two entries make the list look like a real choice although both are the previous node.
        // Drawing again until something else comes up would never end.
        g["B"].nearbyNode.AddRange([g["A"], g["A"]]);
        Assert.Same(g["A"], g["B"].GetNextNode(g["A"]));
    }

    [Fact]
    public void A_node_without_neighbours_keeps_the_walker_and_says_so_once()
    {
        var g = new Graph().Node("Lonely", 0, 0);
        // The fallbacks differ: the next and runaway queries return the node itself, the straight
        // query returns null. The three calls together log a single error.
        Assert.Same(g["Lonely"], g["Lonely"].GetNextNode(null));
        Assert.Same(g["Lonely"], g["Lonely"].GetRunnawayNode(Vector3.zero));
        Assert.Null(g["Lonely"].GetStraightNode(null, out _));
        Assert.Equal(1, game.ErrorCount("Patrol node Lonely has no neighbours"));
    }

    [Fact]
    public void At_a_T_junction_entered_along_the_stem_there_is_no_straight_way_and_any_is_a_branch()
    {
        Graph t = TJunction();
        var anys = new HashSet<string>();
        for (int i = 0; i < 100; i++)
        {
            // Coming north from S, both W and E lie at 90°. The straight result is therefore null,
            // and the out value carries one of the two branches.
            Assert.Null(t["J"].GetStraightNode(t["S"], out PatrolNode? any));
            anys.Add(any!.name);
        }
        Assert.Equal(new HashSet<string> { "W", "E" }, anys);
        Assert.Equal(new HashSet<string> { "W", "E" }, Draw(100, () => t["J"].GetTurningNode(t["S"], out _)));

        // Entered along the bar, the other branch is straight ahead and the stem is the only turn.
        Assert.Equal(["E"], Draw(50, () => t["J"].GetStraightNode(t["W"], out _)));
        Assert.Equal(["S"], Draw(50, () => t["J"].GetTurningNode(t["W"], out _)));
    }

    [Fact]
    public void Turning_node_is_none_on_a_straight_line_with_any_the_node_ahead()
    {
        var g = new Graph().Node("A", 0, 0).Node("B", 10, 0).Node("C", 20, 0).Link("A", "B").Link("B", "C");
        // C lies at 0° to the heading, so it is no turn; it is handed back through the out value
        // instead.
        Assert.Null(g["B"].GetTurningNode(g["A"], out PatrolNode? any));
        Assert.Same(g["C"], any);
    }

    [Fact]
    public void A_hop_that_turns_back_by_more_than_120_degrees_is_never_a_side_turn()
    {
        // From A eastward into B; C lies back to the west-north-west (about 150°).
        var g = new Graph().Node("A", 0, 0).Node("B", 10, 0).Node("C", 1.34f, 5f).Link("A", "B").Link("B", "C");
        Assert.Null(g["B"].GetStraightNode(g["A"], out PatrolNode? any));
        Assert.Null(any);
        // At 110° it is still a side turn.
        var h = new Graph().Node("A", 0, 0).Node("B", 10, 0).Node("C", 6.58f, 9.4f).Link("A", "B").Link("B", "C");
        // From B to C is (-3.42, 9.4), whose cosine with the eastward heading is about -0.34,
        // which is 110° and inside the 120° limit. The case above has (-8.66, 5), a cosine of
        // about -0.87.
        Assert.Null(h["B"].GetStraightNode(h["A"], out PatrolNode? side));
        Assert.Same(h["C"], side);
    }

    [Fact]
    public void Runaway_node_is_the_farthest_neighbour_and_ties_keep_the_list_order()
    {
        Graph t = TJunction();
        PatrolNode j = t["J"];
        // TJunction links S first. Rebuilding the list with W in front makes the tie checks below
        // depend on list order.
        j.nearbyNode.Clear();
        j.nearbyNode.AddRange([t["W"], t["S"], t["E"]]);
        // The threat standing on W: E (20 away) is farther than S (√200).
        Assert.Same(t["E"], j.GetRunnawayNode(t["W"].transform.position));
        // From the junction itself all three are 10 away: the first in the list.
        Assert.Same(t["W"], j.GetRunnawayNode(j.transform.position));
        // A threat above the junction: still all equal.
        Assert.Same(t["W"], j.GetRunnawayNode(j.transform.position + Vector3.up * 3f));

        // With the nodes and the threat all on one point the farthest distance is 0, and a
        // neighbour must still be chosen.
        var pair = new Graph().Node("A", 0, 0).Node("B", 0, 0).Node("C", 0, 0);
        pair["A"].nearbyNode.AddRange([pair["B"], pair["C"]]);
        Assert.Same(pair["B"], pair["A"].GetRunnawayNode(Vector3.zero));
    }

    /// <summary>
    /// Nodes stand 10 apart along x. An inner node's list holds the node before it first, then the
    /// one after it.
    /// </summary>
    private static Graph Line(params string[] ids)
    {
        var g = new Graph();
        for (int i = 0; i < ids.Length; i++) g.Node(ids[i], 10 * i, 0);
        for (int i = 1; i < ids.Length; i++) g.Link(ids[i - 1], ids[i]);
        return g;
    }

    [Fact]
    public void Collinear_nodes_merge_into_the_last_one_of_the_run()
    {
        Graph g = Line("A", "B", "C", "D", "E");
        var path = new List<PatrolNode>();
        // The hop B to C gives 10 and C to D gives 20, which covers the wanted 15 and stops the
        // plan. C lies on the same line, so D replaces it in the list, while the previous node is
        // still C.
        PatrolNode end = PatrolNode.GenerateCornerPath(g["B"], g["A"], 15f, path, out PatrolNode? previous);
        Assert.Equal(["D"], path.Select(n => n.name));
        Assert.Same(g["D"], end);
        Assert.Same(g["C"], previous);
    }

    [Fact]
    public void A_dead_end_is_dropped_and_the_route_runs_back_the_way_it_came()
    {
        Graph g = Line("A", "B", "C");
        var path = new List<PatrolNode>();
        // B to C gives 10, back to B 20 and on to A 30, which covers 25. C, where the route
        // doubled back, is not kept, and B merges into the straight run to A.
        PatrolNode end = PatrolNode.GenerateCornerPath(g["B"], g["A"], 25f, path, out PatrolNode? previous);
        Assert.Equal(["A"], path.Select(n => n.name));
        Assert.Same(g["A"], end);
        Assert.Same(g["B"], previous);
    }

    [Fact]
    public void A_route_keeps_its_corners_and_the_preview_logs_its_length()
    {
        // A → B → C eastward, then north C → D → E.
        var g = new Graph().Node("A", 0, 0).Node("B", 10, 0).Node("C", 20, 0).Node("D", 20, 10).Node("E", 20, 20)
            .Link("A", "B").Link("B", "C").Link("C", "D").Link("D", "E");
        var path = new List<PatrolNode>();
        // Three hops of 10 make exactly 30. C stays because the route bends there; D lies on the
        // straight run from C to E and is merged away.
        PatrolNode end = PatrolNode.GenerateCornerPath(g["B"], g["A"], 30f, path, out PatrolNode? previous);
        Assert.Equal(["C", "E"], path.Select(n => n.name));
        Assert.Same(g["E"], end);
        Assert.Same(g["D"], previous);

        PatrolNode b = g["B"];
        b.lastNode = g["A"];
        b.PingGeneratePath(30f);
        // Unlike the list filled by GenerateCornerPath, the preview's path begins with the node
        // itself. The logged length of 3 counts these entries, not the distance.
        Assert.Equal(["B", "C", "E"], b.CurrentPath.Select(n => n.name));
        Assert.True(game.Host.Log.Contains("Path length: 3", LogLevel.Info), "the preview did not log its length");
        // The preview writes the route's previous node back to lastNode, replacing the A set
        // above.
        Assert.Same(g["D"], b.lastNode);
    }

    [Fact]
    public void A_route_from_a_node_without_a_previous_node_starts_with_its_first_neighbour()
    {
        Graph g = Line("A", "B", "C");
        var path = new List<PatrolNode>();
        // The first hop of 10 already covers the wanted 5, so the route is that one hop.
        PatrolNode end = PatrolNode.GenerateCornerPath(g["B"], null, 5f, path, out PatrolNode? previous);
        Assert.Same(g["B"].nearbyNode[0], end);
        Assert.Same(g["B"], previous);
        Assert.Single(path);
    }

    [Fact]
    public void A_head_with_no_way_on_ends_the_route_with_an_error()
    {
        // Into B eastward; its only other link doubles back.
        var g = new Graph().Node("A", 0, 0).Node("B", 10, 0).Node("Z", 1, 2).Node("Y", 10, -10)
            .Link("A", "B").Link("B", "Z").Link("Y", "A");
        // B has two neighbours, so the dead-end rule that sends a walker back does not apply. From
        // B to Z is (-9, 2), about 167° off the eastward heading and past the 120° limit, so the
        // route stops far short of 100.
        var path = new List<PatrolNode>();
        // From Y north into A, then the turn east to B is the first hop; B offers nothing onward.
        PatrolNode end = PatrolNode.GenerateCornerPath(g["A"], g["Y"], 100f, path, out _);
        Assert.Same(g["B"], end);
        Assert.Equal(["B"], path.Select(n => n.name));
        Assert.Equal(1, game.ErrorCount("Patrol node B has no way on from A"));
    }

    [Fact]
    public void Nodes_on_top_of_each_other_end_the_plan_instead_of_looping_forever()
    {
        var g = new Graph().Node("A", 0, 0).Node("B", 0, 0).Link("A", "B");
        var path = new List<PatrolNode>();
        // The hop between A and B has length 0, so going back and forth would never add up to 10.
        // The plan stops after one entry and logs an error.
        PatrolNode.GenerateCornerPath(g["A"], null, 10f, path, out _);
        Assert.Single(path);
        Assert.Equal(1, game.ErrorCount("gained no length"));
    }
}
