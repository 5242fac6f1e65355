/*
 * Runs a patrolling character through a small walled hall and checks how it asks for paths, walks,
 * arrives, slows down, gets held and goes back to its patrol. The constructor installs the
 * navigation grid and a GameplayCore; a test then places and links nodes, creates a Walker on the
 * first one and steps the game, reading the outcome from the Walker's counters and exposed state.
 * Path searches run on another thread, so a wait for a path uses StepUntilWorkDone, or RunPaced
 * where speed is measured. Static state on NpcPatrol and MovingObject outlives a test, so Dispose
 * resets it.
 */
using HallPass.Core.Items;
using HallPass.Core.Managers;
using HallPass.Core.Npc;
using HallPass.Tests.Support;
using Slate;
using Slate.Navigation;

namespace HallPass.Tests.Core.Npc;

public sealed class NpcPatrolTests : IDisposable
{
    private const float Height = 0.1f;

    // Open floor x 1..11, z 1..3, at the walkers' height.
    private static readonly string[] Hall =
    [
        "#############",
        "#...........#",
        "#...........#",
        "#...........#",
        "#############",
    ];

    private readonly GameTest game = new(seed: 3);
    private readonly GameplayCore core;

    public NpcPatrolTests()
    {
        game.Host.Engine.GetOrAddSystem<NavigationSystem>().SetGrid(NavGrid.FromRows(Hall, new Vector3(0f, Height, 0f)));
        // Has to exist before Node is called, because Node adds to its patrolNodes list.
        core = new GameObject("GameplayCore").AddComponent<GameplayCore>();
    }

    public void Dispose()
    {
        // A finder left in place would hand the next test a Transform belonging to this test's
        // disposed game.
        NpcPatrol.FindPlayer = static () => null;
        MovingObject.signedEntities.Clear();
        game.Dispose();
    }

    /// <summary>
    /// Opens protected patrol state to the tests and counts callbacks. OnPathReached is the one
    /// override that calls its base, so arriving still sends the walker on to its next node.
    /// </summary>
    private sealed class Walker : NpcPatrol
    {
        public int starts, updates, reached;

        public bool AutoMoving { get => isAutoMoving; set => isAutoMoving = value; }
        public PatrolNode? Current => currentNode;
        public PatrolNode? Last => lastNode;

        /// <summary>
        /// Writes the backing field instead of the property: with NilVector there, no fixed spot is
        /// set and the walker tracks the Transform itself, so IsTrackingDirectly is true.
        /// </summary>
        public void Chase(Transform target)
        {
            currentTarget = target;
            _currentTargetPos = NilVector;
        }

        /// <summary>
        /// Goes through the property, which turns direct tracking off; the counterpart of Chase.
        /// </summary>
        public void GoTo(Vector3 spot) => CurrentTargetPos = spot;
        public void Resume() => BackToPatrol();

        protected override void OnLocked() { }
        protected override void OnStart() => starts++;
        protected override void OnUpdate() => updates++;

        protected override void OnPathReached()
        {
            reached++;
            base.OnPathReached();
        }
    }

    private PatrolNode Node(string id, float x, float z)
    {
        var go = new GameObject(id);
        go.transform.position = new Vector3(x, Height, z);
        PatrolNode node = go.AddComponent<PatrolNode>();
        core.patrolNodes.Add(node);
        return node;
    }

    /// <summary>
    /// nearbyNode is a one-way list, so a two-way connection needs an entry on both sides.
    /// </summary>
    private static void Link(PatrolNode a, PatrolNode b)
    {
        a.nearbyNode.Add(b);
        b.nearbyNode.Add(a);
    }

    /// <summary>
    /// The agent, position, speed and first node are all set before the next step, which is when
    /// OnStart runs. The agent is added ahead of the Walker so that it is already there when the
    /// Walker is created.
    /// </summary>
    private static Walker NewWalker(PatrolNode first, float speed = 6f, bool withAgent = true, string name = "walker")
    {
        var go = new GameObject(name);
        if (withAgent) go.AddComponent<PathAgent>();
        go.transform.position = first.transform.position;
        Walker w = go.AddComponent<Walker>();
        w.Speed = speed;
        w.currentNode = first;
        return w;
    }

    /// <summary>Steps frames of 1/60 s, giving the path thread time between them as a real frame would.</summary>
    private void RunPaced(float seconds)
    {
        // The millisecond taken off absorbs float rounding in the summed frame times. Without it,
        // 60 frames could add up to just under 1 s and a 61st would run, adding 0.05 units at
        // speed 3.
        float end = Time.time + seconds - 0.001f;
        while (Time.time < end)
        {
            Thread.Sleep(1);
            game.Host.Step();
        }
    }

    /// <summary>
    /// Leaves height out, so a vertical offset does not count as distance from a node.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => new Vector2(a.x - b.x, a.z - b.z).magnitude;

    [Fact]
    public void Walks_to_the_next_node_along_the_path_and_back_from_a_dead_end()
    {
        PatrolNode a = Node("A", 1.5f, 2.5f), b = Node("B", 10.5f, 2.5f);
        Link(a, b);
        var startSpot = new GameObject("start spot").transform;
        // Differs from node A at (1.5, 2.5), so the position check after the first step proves
        // that startPos was applied.
        startSpot.position = new Vector3(2f, Height, 2f);
        Walker w = NewWalker(a);
        w.startPos = startSpot;

        game.Host.Step();
        Assert.Equal(new Vector3(2f, Height, 2f), w.Position);
        Assert.Equal(1, w.starts);
        // Starting already moves the patrol on: A, the node it was given, becomes the last node
        // and B the current one.
        Assert.Same(b, w.Current);
        Assert.Same(a, w.Last);

        Assert.True(game.Host.StepUntilWorkDone(() => w.MovingPath is not null), "no path arrived");
        game.Host.Step(10);
        Assert.True(w.transform.forward.x > 0.9f, $"walking east but facing {w.transform.forward}");
        Assert.True(game.Host.StepUntilWorkDone(() => w.reached == 1, 5), "the walker never reached B");
        Assert.True(Flat(w.Position, b.transform.position) < 0.1f, $"reached B at {w.Position}");
        // B is a dead end with A as its only neighbour, so on arrival A becomes the current node
        // again.
        Assert.Same(a, w.Current);
        Assert.True(game.Host.StepUntilWorkDone(() => w.reached == 2, 5), "the walker never came back to A");
        Assert.True(Flat(w.Position, a.transform.position) < 0.1f, $"back at {w.Position}");
        Assert.Same(b, w.Current);
        // The round trip is about 8.5 + 9 units at speed 6, close to 175 frames, so 100 leaves a
        // wide margin.
        Assert.True(w.updates > 100, "OnUpdate is not called every frame");
    }

    [Fact]
    public void Moves_at_its_speed_and_a_soda_slows_it_to_a_third()
    {
        // The nodes are 10 units apart and the two measured seconds cover about 3 + 1 units, so no
        // arrival turns the walker round and spoils the x differences.
        PatrolNode a = Node("A", 1.5f, 2.5f), b = Node("B", 11.5f, 2.5f);
        Link(a, b);
        Walker w = NewWalker(a, speed: 3f);
        Assert.True(game.Host.StepUntilWorkDone(() => w.MovingPath is not null), "no path arrived");
        float x0 = w.Position.x;
        RunPaced(1f);
        // Each re-plan starts from where it stood when it asked, a frame back.
        Assert.InRange(w.Position.x - x0, 2.6f, 3.05f);

        Assert.True(w.Interact(new TestItem("Soda", ItemIdentity.Soda)));
        x0 = w.Position.x;
        RunPaced(1f);
        // A third of 3 is 1 unit per second, with the same small loss from re-planning.
        Assert.InRange(w.Position.x - x0, 0.85f, 1.02f);
    }

    [Fact]
    public void Asks_for_a_path_one_interval_after_start_and_re_plans_toward_a_moving_target()
    {
        PatrolNode a = Node("A", 1.5f, 2.5f);
        Link(a, Node("B", 3.5f, 2.5f));
        Walker w = NewWalker(a, speed: 0.5f);
        var target = new GameObject("player").transform;
        target.position = new Vector3(10.5f, Height, 1.5f);
        game.Host.Step();
        // Set after the first step, so that start-up cannot overwrite the chase with a patrol
        // node.
        w.Chase(target);
        Assert.True(w.IsTrackingDirectly);

        Assert.True(game.Host.StepUntil(() => !w.seeker!.IsDone, 60), "no path was asked for");
        // The interval is half a second; one and a half frames of lateness are allowed, up to
        // 0.525 s.
        Assert.InRange(Time.time, 0.5f, 0.5f + 1.5f / 60f);
        Assert.True(game.Host.StepUntilWorkDone(() => w.MovingPath is not null));
        Assert.Equal(target.position, w.MovingPath!.vectorPath[^1]);

        target.position = new Vector3(10.5f, Height, 3.5f);
        // A re-plan yields a new PathResult, so a change of reference is what shows it.
        PathResult first = w.MovingPath;
        Assert.True(game.Host.StepUntilWorkDone(() => !ReferenceEquals(w.MovingPath, first), 3), "the path was not re-planned");
        Assert.Equal(target.position, w.MovingPath!.vectorPath[^1]);
    }

    [Fact]
    public void Within_one_unit_of_the_target_no_path_is_asked_and_arrival_comes_at_the_next_update()
    {
        PatrolNode a = Node("A", 1.5f, 2.5f);
        Link(a, Node("B", 9.5f, 2.5f));
        Walker w = NewWalker(a);
        game.Host.Step();
        w.GoTo(w.Position + new Vector3(0.9f, 0f, 0f));
        Assert.False(w.IsTrackingDirectly);

        // With the first step this makes about 0.467 s, still short of the 0.5 s update; the next
        // 0.06 s passes it at about 0.527 s. Being close is therefore not noticed until the update
        // comes.
        game.Host.Advance(0.45f);
        Assert.Equal(0, w.reached);
        game.Host.Advance(0.06f);
        Assert.Equal(1, w.reached);
        Assert.True(w.seeker!.IsDone, "a path was asked for within 1 unit of the target");
        Assert.Null(w.MovingPath);
    }

    [Fact]
    public void A_failed_path_keeps_the_old_one()
    {
        PatrolNode a = Node("A", 1.5f, 2.5f);
        Link(a, Node("B", 10.5f, 2.5f));
        Walker w = NewWalker(a, speed: 0.5f);
        Assert.True(game.Host.StepUntilWorkDone(() => w.MovingPath is not null));
        PathResult good = w.MovingPath!;

        // Far off the grid: the search gives an error.
        w.GoTo(new Vector3(200f, Height, 200f));
        // Wait for the search to begin before waiting for it to end: the seeker also reports done
        // while idle, so the second wait alone could pass at once.
        Assert.True(game.Host.StepUntil(() => !w.seeker!.IsDone, 60), "no path was asked for");
        Assert.True(game.Host.StepUntilWorkDone(() => w.seeker!.IsDone));
        game.Host.Step();
        Assert.Same(good, w.MovingPath);
    }

    [Fact]
    public void Without_a_path_agent_it_logs_its_name_once_and_stays_put()
    {
        PatrolNode a = Node("A", 1.5f, 2.5f);
        Link(a, Node("B", 10.5f, 2.5f));
        Walker w = NewWalker(a, withAgent: false, name: "Lonely walker");
        Vector3 at = w.Position;
        // Long enough for four half-second updates, so a message repeated at each update would be
        // counted more than once.
        game.Host.Advance(2.1f);
        Assert.Equal(1, game.ErrorCount("Lonely walker has no path agent"));
        Assert.Equal(at, w.Position);
    }

    [Fact]
    public void Locked_it_follows_the_holder_only_and_on_release_heads_for_the_nearest_node()
    {
        PatrolNode a = Node("A", 1.5f, 2.5f), b = Node("B", 10.5f, 2.5f), c = Node("C", 6.5f, 1.5f);
        Link(a, b);
        Link(b, c);
        Walker w = NewWalker(a);
        Assert.True(game.Host.StepUntilWorkDone(() => w.MovingPath is not null));

        var holder = new GameObject("sweeper").transform;
        holder.position = new Vector3(4f, Height, 1.5f);
        // A yaw of 90° turns the holder to face +x, so the held position checked below, x = 6, is
        // two units in front of the holder at x = 4.
        holder.rotation = Quaternion.Euler(0f, 90f, 0f);
        w.Lock(holder);
        int updates = w.updates;
        // Path updates go on while held (a fresh path may arrive); only following it stops.
        game.Host.Step(30);
        Assert.Equal(updates, w.updates);
        Assert.True(Vector3.Distance(new Vector3(6f, Height, 1.5f), w.Position) < 1e-3f, $"held at {w.Position}");

        w.TryUnLock(holder);
        // From (6, 1.5), C is about 0.5 away while A and B are both about 4.6 away. C is not
        // linked to A, so the choice goes by distance and not by links.
        Assert.Same(c, w.Current);
        Assert.Same(c.transform, w.CurrentTarget);
    }

    [Fact]
    public void Standing_still_freezes_it_with_a_path_in_hand_and_back_to_patrol_resumes_at_the_nearest_node()
    {
        PatrolNode a = Node("A", 1.5f, 2.5f), b = Node("B", 10.5f, 2.5f);
        Link(a, b);
        Walker w = NewWalker(a, speed: 2f);
        Assert.True(game.Host.StepUntilWorkDone(() => w.MovingPath is not null));
        game.Host.Advance(1f);
        w.AutoMoving = false;
        // A target at its own feet would count as an arrival at the next update; with auto moving
        // off, 1.5 s of updates must report none.
        w.GoTo(w.Position);
        Vector3 at = w.Position;
        game.Host.Advance(1.5f);
        Assert.Equal(at, w.Position);
        Assert.Equal(0, w.reached);

        w.Resume();
        Assert.True(w.IsTrackingDirectly);
        // After little more than a second of walking at speed 2 it is still short of x = 6, the
        // midpoint between the nodes, so A is the nearer one.
        Assert.Same(a, w.Current);
        Assert.True(game.Host.StepUntilWorkDone(() => w.reached > 0, 5), "it never went back to its patrol");
        Assert.True(Flat(w.Position, a.transform.position) < 0.1f);
    }

    [Fact]
    public void A_soda_throws_a_can_from_the_player_and_a_second_one_within_5_s_is_refused()
    {
        PatrolNode a = Node("A", 1.5f, 2.5f);
        Link(a, Node("B", 10.5f, 2.5f));
        Walker w = NewWalker(a, speed: 6f);
        w.AutoMoving = false;
        var player = new GameObject("player").transform;
        player.position = new Vector3(8f, Height, 2f);
        NpcPatrol.FindPlayer = () => player;
        game.Host.Step();
        var soda = new TestItem("Soda", ItemIdentity.Soda);

        Assert.True(w.Interact(soda));
        Assert.Equal(2f, w.Speed, 4);
        GameObject can = GameObject.Find("aaa")!;
        Assert.NotNull(can);
        Assert.Equal(player.position + Vector3.up, can.transform.position);
        // The can's first child is the part that spins; the root carries the arc.
        Quaternion bodyAtStart = can.transform.GetChild(0).rotation;
        game.Host.Advance(0.25f);
        Assert.NotEqual(bodyAtStart, can.transform.GetChild(0).rotation);
        Assert.True(can.transform.position.y > player.position.y + 1.5f, "the can does not arc");
        game.Host.Advance(0.3f);
        Assert.False(can.IsAlive(), "the can outlived its jump");

        game.Host.Advance(2f);
        // About 2.55 s after the first soda, so it is still active. The refused soda leaves the
        // speed at 2 instead of dividing it again, yet a can is thrown all the same.
        Assert.False(w.Interact(soda));
        Assert.Equal(2f, w.Speed, 4);
        GameObject second = GameObject.Find("aaa")!;
        Assert.NotNull(second);
        game.Host.Advance(0.55f);
        Assert.False(second.IsAlive());

        // Brings the time since the first soda to about 5.6 s, but only about 3 s since the
        // refused one. Speed 6 here shows that a refusal does not extend the slowdown.
        game.Host.Advance(2.5f);
        Assert.Equal(6f, w.Speed, 4);
        Assert.True(w.Interact(soda), "a soda after the first wore off is refused");
    }

    [Fact]
    public void Other_items_are_refused_without_a_can_and_the_item_model_is_what_flies()
    {
        PatrolNode a = Node("A", 1.5f, 2.5f);
        Link(a, Node("B", 10.5f, 2.5f));
        Walker w = NewWalker(a);
        game.Host.Step();

        Assert.False(((IItemInteractor)w).Interact(new TestItem("Bone", ItemIdentity.Bone)));
        Assert.Null(GameObject.Find("aaa"));
        Assert.Equal(ItemIdentity.Soda, w.AcceptType);

        var model = new Template("Can model", () =>
        {
            var root = new GameObject("Can model");
            new GameObject("Can body").transform.SetParent(root.transform);
            return root;
        });
        Assert.True(((IItemInteractor)w).Interact(new TestItem("Soda", ItemIdentity.Soda) { model = model }));
        GameObject can = GameObject.Find("aaa")!;
        // The flying object is named "aaa" whatever the model's root is called, so the template
        // reference is what ties it to this model.
        Assert.Same(model, can.template);
        // No player known: the can starts above the character.
        Assert.Equal(w.Position + Vector3.up, can.transform.position);
        game.Host.Advance(0.6f);
        Assert.False(can.IsAlive());
    }
}
