/*
 * Runs the chaser in a small corridor level and checks when it wakes, moves, catches and picks a
 * destination. ChaseWorld builds the level, two linked patrol nodes, a player and the chaser, and
 * counts losses. TarvelTests makes a world through its World helper, places the bodies by hand,
 * raises wrong answers or signals, then steps frames and reads chasingLocation, IsMoving or
 * Losses. Two settings isolate a behaviour: a step delay of 1000 s keeps the chaser from setting
 * off by itself, and withAgent false leaves it choosing destinations without walking. Much of the
 * state involved is static, so ChaseWorld resets it before building and again after disposing.
 */
using HallPass.Content.Levels;
using HallPass.Core;
using HallPass.Core.Controllers;
using HallPass.Core.Managers;
using HallPass.Core.Npc;
using HallPass.Core.Others;
using HallPass.Tests.Support;
using Slate;
using Slate.Navigation;
using Object = Slate.Object;

namespace HallPass.Tests.Core.Npc;

/// <summary>A small level: the run core, a player body, the chaser at home and optional walls.</summary>
internal sealed class ChaseWorld : IDisposable
{
    /// <summary>
    /// Floor height shared by the grid, the nodes and At, so that positions can be compared for
    /// equality without a stray difference in height.
    /// </summary>
    public const float Y = 0.1f;

    public readonly GameTest Game;
    public readonly Level Level;
    public readonly Tarvel Chaser;
    public readonly PatrolNode Home;
    public readonly Character Player;
    /// <summary>
    /// Raised by CountLoss on each OnLose signal, so a repeated catch shows as 2 where the IsLose
    /// flag would look the same.
    /// </summary>
    public int Losses;

    /// <param name="stepDelay">Seconds between the chaser's steps; a huge value keeps it still.</param>
    /// <param name="withAgent">Without a path agent the chaser chooses destinations but never walks.</param>
    public ChaseWorld(float stepDelay = 2f, bool withAgent = true, string[]? grid = null)
    {
        Game = new GameTest();
        // These statics outlive a single world, so a leftover ringing alarm or registered entity
        // must be gone before the new chaser starts reading them.
        ResetFaces();
        Level = Game.LoadLevel();
        Level.Global.gameDesign.MaxTarvelDelay = stepDelay;
        Game.Host.Engine.GetOrAddSystem<NavigationSystem>().SetGrid(NavGrid.FromRows(grid ?? Corridor(40, 5), new Vector3(0f, Y, 0f)));
        SignalHub.OnLose.AddListener(CountLoss);

        Home = new GameObject("Home").AddComponent<PatrolNode>();
        Home.transform.position = At(0.5f, 2.5f);
        var far = new GameObject("Far").AddComponent<PatrolNode>();
        far.transform.position = At(30.5f, 2.5f);
        Home.nearbyNode.Add(far);
        far.nearbyNode.Add(Home);
        Level.Core.patrolNodes.AddRange([Home, far]);

        var body = new GameObject("Player") { tag = "Player", layer = Layers.Player };
        PlayerController controller = body.AddComponent<PlayerController>();
        Player = body.AddComponent<Character>();
        Player.controller = controller;
        // The player starts 34.5 units from Home, far beyond catching distance, so a test that
        // leaves the player here cannot lose by accident.
        body.transform.position = At(35f, 2.5f);

        var go = new GameObject("Tarvel") { layer = Layers.NpcBody };
        if (withAgent) go.AddComponent<PathAgent>();
        ClipPlayer clips = go.AddComponent<ClipPlayer>();
        // Only the sleeping clip loops. The attack test's timing rests on the 0.5 s attack clip:
        // the clip plus one second gives 1.5 s.
        foreach (string name in new[] { "sleeping", "move", "attack", "special" })
            clips.AddClip(new AnimationClip(name, name == "attack" ? 0.5f : 1f, loop: name == "sleeping"));
        Chaser = go.AddComponent<Tarvel>();
        // Clips, home node and destination are filled in before the first frames run below, so
        // tests start from a known destination, Home.
        Chaser.animationPlayer = clips;
        Chaser.startNode = Home;
        go.transform.position = Home.transform.position;
        Chaser.chasingLocation = Home.transform.position;
        Game.Host.Step(2);
    }

    public static Vector3 At(float x, float z) => new(x, Y, z);

    public static string[] Corridor(int width, int depth) => Enumerable.Repeat(new string('.', width), depth).ToArray();

    public GameplayCore Core => Level.Core;

    public void PutPlayer(float x, float z) => Player.transform.position = At(x, z);

    public void PutChaser(float x, float z) => Chaser.transform.position = At(x, z);

    /// <summary>A sight-blocking wall across the corridor at <paramref name="x"/>.</summary>
    public GameObject Wall(float x, float z = 2.5f, float depth = 5f)
    {
        var wall = new GameObject("Wall") { layer = Layers.Wall };
        wall.AddComponent<BoxCollider>().size = new Vector3(0.2f, 3f, depth);
        wall.transform.position = new Vector3(x, 1.5f, z);
        return wall;
    }

    /// <summary>
    /// Converts to frames at 60 a second. It rounds because a float product can fall just under a
    /// whole number, and a plain cast would then drop a frame.
    /// </summary>
    public void Seconds(float seconds) => Game.Host.Step((int)MathF.Round(seconds * 60f));

    public static void Wrong(int times)
    {
        for (int i = 0; i < times; i++) GameplayCore.DoWrong();
    }

    private void CountLoss() => Losses++;

    private static void ResetFaces()
    {
        PlayerController.ResetProcessState();
        Tarvel.ResetProcessState();
        BabyInYell.isYelling = false;
        AlarmClock.RingingAlarm = null;
        MovingObject.signedEntities.Clear();
    }

    public void Dispose()
    {
        // The game goes first, so that whatever its teardown leaves in the statics is cleared as
        // well.
        Game.Dispose();
        ResetFaces();
    }
}

public sealed class TarvelTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case and disposes it afterwards, so
    /// one field is enough. It is still null if a case fails before World returns.
    /// </summary>
    private ChaseWorld? world;

    public void Dispose() => world?.Dispose();

    private ChaseWorld World(float stepDelay = 2f, bool withAgent = true) => world = new ChaseWorld(stepDelay, withAgent);

    [Fact]
    public void Sleeps_through_touches_until_the_first_wrong_answer_then_wakes_and_catches()
    {
        ChaseWorld w = World();
        // Half a unit from the chaser and well within catching distance, so only its sleep
        // explains five seconds without a loss.
        w.PutPlayer(1f, 2.5f);
        w.Seconds(5f);
        Assert.Equal(0, w.Losses);
        Assert.Equal(ChaseWorld.At(0.5f, 2.5f), w.Chaser.transform.position);
        Assert.True(w.Chaser.animationPlayer!.IsPlaying("sleeping"), "asleep it plays its sleeping clip");
        Assert.Same(w.Chaser, Tarvel.Instance);

        ChaseWorld.Wrong(1);
        Assert.True(w.Chaser.animationPlayer.IsPlaying("move"), "the first wrong answer wakes it");
        w.Seconds(0.1f);
        Assert.Equal(1, w.Losses);
    }

    /// <summary>
    /// Home is at x 0.5 and one wrong answer gives a reach of 10, hence the upper bound of 10.5.
    /// Two further wrong answers shift both bounds by 2, one unit each. The player at 38 stays out
    /// of reach, so no catch cuts the step short.
    /// </summary>
    [Theory]
    [InlineData(1, 9f, 10.5f)]
    [InlineData(3, 11f, 12.5f)]
    public void One_step_reaches_further_with_every_wrong_answer(int wrongs, float minX, float maxX)
    {
        ChaseWorld w = World();
        w.PutPlayer(38f, 2.5f);
        ChaseWorld.Wrong(wrongs);
        Assert.True(w.Game.Host.StepUntilWorkDone(() => w.Chaser.IsMoving), "a step starts within the cycle");
        Assert.True(w.Game.Host.StepUntil(() => !w.Chaser.IsMoving, 600));
        float x = w.Chaser.transform.position.x;
        Assert.InRange(x, minX, maxX);
        Assert.Equal(0, w.Losses);
    }

    /// <summary>
    /// The columns are waypoint count, wrong answers, stepEachMove and the indices visited. The
    /// first wrong answer adds nothing to the limit and each later one adds 1: with a stepEachMove
    /// of 10 the last index is 10, and three wrong answers make it 12. A limit of 5 ends at 4
    /// because 6 would pass it, and a path of 5 waypoints ends at its own last index, 4.
    /// </summary>
    [Theory]
    [InlineData(30, 1, 10, new[] { 0, 2, 4, 6, 8, 10 })]
    [InlineData(30, 3, 10, new[] { 0, 2, 4, 6, 8, 10, 12 })]
    [InlineData(5, 1, 10, new[] { 0, 2, 4 })]
    [InlineData(30, 1, 5, new[] { 0, 2, 4 })]
    public void A_path_move_targets_every_second_waypoint_up_to_the_limit(int waypoints, int wrongs, int stepEachMove, int[] expected)
    {
        ChaseWorld w = World(stepDelay: 1000f);
        ChaseWorld.Wrong(wrongs);
        w.Chaser.devidedStep = 1;
        w.Chaser.stepEachMove = stepEachMove;
        // Waypoint i lies at x 100 + i, so subtracting 100 turns a position back into an index.
        var path = new PathResult(Enumerable.Range(0, waypoints).Select(i => new Vector3(100f + i, ChaseWorld.Y, 0f)).ToList());

        w.Chaser.OnPathComplete(path);
        // Read before a frame has run: the leading 0 shows that OnPathComplete puts the chaser on
        // the first waypoint at once. After that it jumps from waypoint to waypoint; gliding would
        // leave odd numbers in the list.
        var visited = new List<int> { (int)MathF.Round(w.Chaser.transform.position.x - 100f) };
        while (w.Chaser.IsMoving)
        {
            w.Game.Host.Step();
            visited.Add((int)MathF.Round(w.Chaser.transform.position.x - 100f));
        }

        // Distinct drops the repeated frames spent waiting on one waypoint and keeps the order of
        // the visits.
        Assert.Equal(expected, visited.Distinct().ToArray());
    }

    [Fact]
    public void A_failed_path_leaves_the_move_under_way()
    {
        ChaseWorld w = World(stepDelay: 1000f);
        ChaseWorld.Wrong(1);
        w.Chaser.OnPathComplete(new PathResult(Enumerable.Range(0, 30).Select(i => new Vector3(i, ChaseWorld.Y, 2.5f)).ToList()));
        w.Game.Host.Step(5);
        // The failed result arrives five frames into the move. If it stopped the move, the chaser
        // would stay short of waypoint 10, where the first path ends.
        w.Chaser.OnPathComplete(new PathResult { error = true });
        Assert.True(w.Chaser.IsMoving);
        Assert.True(w.Game.Host.StepUntil(() => !w.Chaser.IsMoving, 600));
        Assert.True(w.Chaser.transform.position.x > 8f, "the first path was followed to its end");
    }

    /// <summary>
    /// The two open cases lie 0.1 either side of the limit. In the third the player is well in
    /// range at 1.5, and only the wall at x 10.75, 0.2 thick and so clear of both bodies, prevents
    /// the catch.
    /// </summary>
    [Theory]
    [InlineData(1.9f, false, true)]
    [InlineData(2.1f, false, false)]
    [InlineData(1.5f, true, false)]
    public void Catches_only_within_two_units_with_a_clear_line_of_sight(float distance, bool wallBetween, bool caught)
    {
        ChaseWorld w = World(stepDelay: 1000f);
        w.PutChaser(10f, 2.5f);
        w.PutPlayer(10f + distance, 2.5f);
        if (wallBetween) w.Wall(10f + distance / 2f);
        ChaseWorld.Wrong(1);
        w.Seconds(0.5f);
        Assert.Equal(caught ? 1 : 0, w.Losses);
        Assert.Equal(caught, GameplayCore.IsLose);
    }

    [Fact]
    public void A_second_catch_during_the_loss_does_nothing_and_revive_sends_it_home_immune_for_five_seconds()
    {
        ChaseWorld w = World(stepDelay: 1000f);
        w.PutChaser(20f, 2.5f);
        w.PutPlayer(21f, 2.5f);
        ChaseWorld.Wrong(1);
        w.Seconds(1f);
        Assert.Equal(1, w.Losses);

        GameplayCore.Revive();
        Assert.Equal(w.Home.transform.position, w.Chaser.transform.position);
        // One unit from Home and in reach. The 4.8 s pass without a loss; 0.4 s more makes 5.2 s,
        // just past the immunity.
        w.PutPlayer(1.5f, 2.5f);
        w.Seconds(4.8f);
        Assert.Equal(1, w.Losses);
        Assert.Equal(w.Home.transform.position, w.Chaser.transform.position);

        w.Seconds(0.4f);
        Assert.Equal(2, w.Losses);
    }

    [Fact]
    public void Revive_stops_the_move_under_way()
    {
        ChaseWorld w = World(stepDelay: 1000f);
        ChaseWorld.Wrong(1);
        // The path starts at x 10, away from Home, so a move that survived the revive would carry
        // the chaser off and fail the position check.
        w.Chaser.OnPathComplete(new PathResult(Enumerable.Range(0, 30).Select(i => new Vector3(10f + i, ChaseWorld.Y, 2.5f)).ToList()));
        w.Game.Host.Step(3);
        GameplayCore.Revive();
        w.Seconds(1f);
        Assert.False(w.Chaser.IsMoving);
        Assert.Equal(w.Home.transform.position, w.Chaser.transform.position);
    }

    [Fact]
    public void Soda_halves_the_step_and_a_second_one_restarts_the_five_seconds()
    {
        ChaseWorld w = World(stepDelay: 1000f);
        var soda = new TestItem("Soda", HallPass.Core.Items.ItemIdentity.Soda);
        Assert.Equal(HallPass.Core.Items.ItemIdentity.Soda, w.Chaser.AcceptType);
        Assert.True(w.Chaser.Interact(soda));
        Assert.Equal(5, w.Chaser.stepEachMove);
        w.Seconds(3f);
        Assert.True(w.Chaser.Interact(soda));
        // Now 7.5 s after the first soda but 4.5 s after the second: a timer left over from the
        // first would already have restored 10. One more second makes 5.5 s after the second.
        w.Seconds(4.5f);
        Assert.Equal(5, w.Chaser.stepEachMove);
        w.Seconds(1f);
        Assert.Equal(10, w.Chaser.stepEachMove);
    }

    [Theory]
    [InlineData("none")]
    [InlineData("phone")]
    [InlineData("detention")]
    public void Hearing_a_door_sends_it_to_where_the_player_is_one_second_later(string condition)
    {
        ChaseWorld w = World(stepDelay: 1000f);
        if (condition == "phone") GameplayCore.IsPhoneRinging = true;
        if (condition == "detention") GameplayCore.LeftDetentionTime = 30;
        // Read after the condition is set, so a change of destination caused by the phone or the
        // detention itself is not taken for a reaction to the door.
        Vector3 before = w.Chaser.chasingLocation;

        SignalHub.OnDoorOpenByPlayer.Invoke();
        w.Seconds(0.5f);
        // Moved halfway through the delay: ending at (25, 4) instead of the starting (35, 2.5)
        // shows that the position is read when the second is up, not when the door opens.
        w.PutPlayer(25f, 4f);
        Assert.Equal(before, w.Chaser.chasingLocation);
        w.Seconds(0.6f);

        Vector3 expected = condition == "none" ? ChaseWorld.At(25f, 4f) : before;
        Assert.Equal(expected, w.Chaser.chasingLocation);
    }

    [Fact]
    public void The_first_wrong_answer_also_makes_it_hear_the_player()
    {
        ChaseWorld w = World(stepDelay: 1000f);
        // Hides the player at x 35 from the chaser at Home, so the destination can only come from
        // hearing, one second after the wrong answer.
        w.Wall(20f);
        ChaseWorld.Wrong(1);
        w.Seconds(1.1f);
        Assert.Equal(w.Player.transform.position, w.Chaser.chasingLocation);
    }

    [Fact]
    public void After_losing_sight_it_takes_one_last_fix_and_keeps_it()
    {
        ChaseWorld w = World(stepDelay: 0.5f, withAgent: false);
        w.PutPlayer(10f, 2.5f);
        ChaseWorld.Wrong(1);
        w.Seconds(0.6f);
        Assert.True(w.Chaser.IsChasingPlayer);
        Assert.Equal(ChaseWorld.At(10f, 2.5f), w.Chaser.chasingLocation);

        w.Wall(15f);
        w.PutPlayer(18f, 1f);
        // Brings the total to 1.1 s, past the hearing that the first wrong answer sets off after
        // one second. If that were still due when the player moves on, it would replace the fix
        // being tested.
        w.Seconds(0.5f);
        Assert.False(w.Chaser.IsChasingPlayer);
        Assert.Equal(ChaseWorld.At(18f, 1f), w.Chaser.chasingLocation);

        w.PutPlayer(25f, 4f);
        w.Seconds(1.5f);
        Assert.Equal(ChaseWorld.At(18f, 1f), w.Chaser.chasingLocation);
    }

    [Fact]
    public void The_speaker_in_sight_wins_over_a_visible_player_and_is_followed_for_three_seconds_out_of_sight()
    {
        ChaseWorld w = World(stepDelay: 0.5f, withAgent: false);
        SpeakerMan speaker = GameTest.Add<SpeakerMan>("Speaker");
        speaker.transform.position = new Vector3(999999f, ChaseWorld.Y, 0f);
        w.PutPlayer(10f, 2.5f);
        ChaseWorld.Wrong(1);
        w.Seconds(1.1f);
        Assert.Equal(ChaseWorld.At(10f, 2.5f), w.Chaser.chasingLocation);
        Assert.True(w.Chaser.IsChasingPlayer);

        speaker.transform.position = ChaseWorld.At(5f, 4f);
        w.Seconds(0.5f);
        Assert.Equal(ChaseWorld.At(5f, 4f), w.Chaser.chasingLocation);
        Assert.False(w.Chaser.IsChasingPlayer);

        // Out of sight: still followed until 3 s after it was last seen, then the player again.
        w.Wall(3f, z: 4f, depth: 2f);
        // The wall covers z 3 to 5 at x 3. The line from the chaser to (6, 4) crosses it at about
        // z 3.2 and is blocked, while the player's line at z 2.5 stays open. The speaker moved
        // after the wall went up, so reaching (6, 4) shows its current position is followed, not
        // the last one seen.
        speaker.transform.position = ChaseWorld.At(6f, 4f);
        w.Seconds(2f);
        Assert.Equal(ChaseWorld.At(6f, 4f), w.Chaser.chasingLocation);
        w.Seconds(1.5f);
        Assert.Equal(ChaseWorld.At(10f, 2.5f), w.Chaser.chasingLocation);
    }

    [Fact]
    public void The_phone_calls_it_home_and_reaching_home_stops_the_ringing()
    {
        ChaseWorld w = World(stepDelay: 0.5f, withAgent: false);
        // Stands between Home and the player, so the chaser does not see the player once it is put
        // near Home.
        w.Wall(5f);
        w.PutChaser(20f, 2.5f);
        ChaseWorld.Wrong(1);
        GameplayCore.IsPhoneRinging = true;
        // No frame has run since the flag was set, so setting it changes the destination at once.
        Assert.Equal(w.Home.transform.position, w.Chaser.chasingLocation);

        w.Seconds(1f);
        Assert.True(GameplayCore.IsPhoneRinging);
        w.PutChaser(1f, 2.5f);
        w.Seconds(0.6f);
        Assert.False(GameplayCore.IsPhoneRinging, "arriving home answers the phone");
    }

    [Fact]
    public void A_newer_alarm_replaces_the_first_and_reaching_it_destroys_it()
    {
        ChaseWorld w = World(stepDelay: 0.5f, withAgent: false);
        w.Wall(20f);
        w.PutChaser(10f, 2.5f);
        ChaseWorld.Wrong(1);
        // Lets the one-second hearing pass first; otherwise it could overwrite the alarm's
        // position later.
        w.Seconds(1.1f);
        AlarmClock first = GameTest.Add<AlarmClock>("Alarm 1");
        first.transform.position = ChaseWorld.At(4f, 1f);
        AlarmClock.RingingAlarm = first;
        w.Seconds(0.6f);
        Assert.Equal(ChaseWorld.At(4f, 1f), w.Chaser.chasingLocation);

        AlarmClock second = GameTest.Add<AlarmClock>("Alarm 2");
        second.transform.position = ChaseWorld.At(15f, 4f);
        AlarmClock.RingingAlarm = second;
        w.Seconds(0.5f);
        Assert.Equal(ChaseWorld.At(15f, 4f), w.Chaser.chasingLocation);

        w.PutChaser(15f, 3.5f);
        w.Seconds(0.6f);
        Assert.Null(AlarmClock.RingingAlarm);
        Assert.False(second.IsAlive(), "the reached alarm clock is destroyed");
    }

    [Fact]
    public void An_attack_holds_its_steps_and_catches_until_one_second_after_the_clip()
    {
        ChaseWorld w = World(stepDelay: 1000f);
        var ally = new GameObject("Ally");
        ally.transform.position = ChaseWorld.At(0.5f, 4.5f);
        ChaseWorld.Wrong(1);
        // The player arrives after the waking and no frame runs before Attack, so a catch cannot
        // come first. The player then stands one unit away throughout, and only the attack holds
        // the catch back.
        w.PutPlayer(1.5f, 2.5f);
        w.Chaser.Attack(ally.transform);
        Assert.True(w.Chaser.isAttacking);
        Assert.True(w.Chaser.transform.forward.z > 0.99f, "it turns to the ally");
        // The clip ends at 0.5 s and the hold at 1.5 s, so 1.3 s falls between the two and the
        // further 0.4 s passes the end.
        w.Seconds(1.3f);
        Assert.Equal(0, w.Losses);
        Assert.True(w.Chaser.animationPlayer!.IsPlaying("move"), "the attack clip hands over to walking");
        w.Seconds(0.4f);
        Assert.False(w.Chaser.isAttacking);
        Assert.Equal(1, w.Losses);
    }

    [Fact]
    public void Destroying_it_clears_the_instance_and_its_registrations()
    {
        ChaseWorld w = World(stepDelay: 1000f);
        Assert.Contains(w.Chaser, MovingObject.signedEntities);
        Object.Destroy(w.Chaser.gameObject);
        // Destruction is carried out as the frame runs, so the checks need this step.
        w.Game.Host.Step();
        Assert.Null(Tarvel.Instance);
        Assert.DoesNotContain(w.Chaser, MovingObject.signedEntities);
        Assert.Equal(0, SignalHub.OnFirstWrong.ListenerCount);
    }
}
