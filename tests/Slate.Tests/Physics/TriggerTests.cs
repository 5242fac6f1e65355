/*
 * Checks when trigger callbacks arrive and on which side, by stepping a physics scene and
 * comparing logged text. Where a test needs a zone and a ball, ZoneAndMover builds them with a
 * TriggerLog on both; Mover shifts the ball during fixed steps, and the logs gain one line per
 * callback. Tests that want the ball at rest disable Mover before stepping. Assertions read whole
 * lines or just the third word, so the log format and the object names are part of what they rely
 * on.
 */
namespace Slate.Tests;

public sealed class TriggerTests
{
    /// <summary>Writes every trigger call as "step object kind other" into a shared log.</summary>
    private sealed class TriggerLog : Behaviour, ITriggerListener
    {
        public List<string> Lines = new();
        /// <summary>
        /// Combined with &amp;=, so a single callback outside a fixed step leaves it false for
        /// good. With no callbacks it stays true, so it means something only next to a check of
        /// Lines.
        /// </summary>
        public bool SawFixedStep = true;

        public void OnTriggerEnter(Collider other) => Write("enter", other);
        public void OnTriggerStay(Collider other) => Write("stay", other);
        public void OnTriggerExit(Collider other) => Write("exit", other);

        private void Write(string kind, Collider other)
        {
            SawFixedStep &= Engine.Current.Clock.InFixedStep;
            // Rounded because a quotient of floats can land just below a whole number: 5.9999 must
            // count as step 6, where a bare cast gives 5.
            int step = (int)Math.Round(Time.fixedTime / Time.fixedDeltaTime);
            // Tests split this on spaces and take index 2 as the kind, which needs a one-word
            // object name. The other name comes last and may hold spaces, as in "1 mover enter
            // hall zone".
            Lines.Add($"{step} {gameObject.name} {kind} {other.name}");
        }
    }

    /// <summary>Moves its object 0.25 along x every fixed step, the way its kind of mover would.</summary>
    private sealed class Mover : Behaviour, IFixedUpdate
    {
        public string How = "";

        public void FixedUpdate()
        {
            // Null for "transform only", which takes the default case; the two body cases
            // dereference it and need the Rigidbody that ZoneAndMover adds.
            Rigidbody? rb = GetComponent<Rigidbody>();
            var step = new Vector3(0.25f, 0f, 0f);
            switch (How)
            {
                case "kinematic body": rb!.MovePosition(rb.position + step); break;
                // Velocity is per second, so with a 0.02 s step 0.25 becomes 12.5. Writing the
                // whole vector each step also overwrites any falling speed gained in between.
                case "dynamic body": rb!.velocity = step / Time.fixedDeltaTime; break;
                default: transform.position += step; break;
            }
        }
    }

    /// <summary>
    /// The zone reaches 0.5 from the origin and the ball 0.25 from its centre, so they overlap
    /// while the ball's x is within 0.75 of zero. With startX 0 they still overlap after Mover's
    /// first shift, to 0.25.
    /// </summary>
    private static (TriggerLog zone, TriggerLog mover) ZoneAndMover(PhysicsScene scene, string how, float startX, bool moverIsTrigger = false)
    {
        BoxCollider zoneBox = scene.Box(Vector3.zero, Vector3.one, trigger: true, name: "zone");
        SphereCollider ball = scene.Sphere(new Vector3(startX, 0f, 0f), 0.25f, trigger: moverIsTrigger, name: "mover");
        if (how != "transform only")
        {
            var rb = ball.gameObject.AddComponent<Rigidbody>();
            rb.isKinematic = how == "kinematic body";
        }
        // The text must match a case in Mover.FixedUpdate exactly; an unknown one would silently
        // move the transform instead.
        ball.gameObject.AddComponent<Mover>().How = how;
        var zoneLog = zoneBox.gameObject.AddComponent<TriggerLog>();
        var moverLog = ball.gameObject.AddComponent<TriggerLog>();
        return (zoneLog, moverLog);
    }

    [Theory]
    [InlineData("kinematic body", false)]
    [InlineData("dynamic body", false)]
    [InlineData("transform only", false)]
    [InlineData("transform only", true)]
    public void Enter_then_stay_every_step_then_exit_on_both_sides(string how, bool moverIsTrigger)
    {
        using var scene = new PhysicsScene();
        (TriggerLog zone, TriggerLog mover) = ZoneAndMover(scene, how, -2.1f, moverIsTrigger);

        // x after step n is -2.1 + 0.25 n: overlapping the unit box (with the ball's 0.25) from step 6 to 11.
        scene.Host.StepUntil(() => Time.fixedTime > 0.02f * 16 - 1e-4f);

        // Step 5 leaves the ball at -0.85, still outside, and step 6 at -0.6; step 11 gives 0.65
        // and step 12 gives 0.9, outside again. Comparing full lists also catches a doubled,
        // missing or late call.
        var expected = new List<string> { "6 zone enter mover" };
        for (int n = 7; n <= 11; n++) expected.Add($"{n} zone stay mover");
        expected.Add("12 zone exit mover");
        Assert.Equal(expected, zone.Lines);
        // Swaps the two names by way of "#", because replacing directly would merge them: "6 zone
        // enter mover" becomes "6 # enter mover", "6 # enter zone", then "6 mover enter zone".
        Assert.Equal(expected.Select(l => l.Replace("zone", "#").Replace("mover", "zone").Replace("#", "mover")), mover.Lines);
        Assert.True(zone.SawFixedStep && mover.SawFixedStep, "trigger calls belong to the physics step");
    }

    [Fact]
    public void No_steps_at_time_scale_zero_means_no_triggers()
    {
        using var scene = new PhysicsScene();
        (TriggerLog zone, _) = ZoneAndMover(scene, "kinematic body", 0f);
        scene.Host.Engine.Clock.TimeScale = 0f;

        scene.Host.Step(30);
        Assert.Empty(zone.Lines);

        scene.Host.Engine.Clock.TimeScale = 1f;
        scene.Host.Step(2);
        // Step number 1 also shows that the 30 frames at scale zero did not advance fixed time.
        Assert.StartsWith("1 zone enter mover", zone.Lines.FirstOrDefault() ?? "(nothing)");
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    [InlineData("disable collider")]
    public void Switching_off_inside_sends_exit_to_the_side_still_there(string way)
    {
        using var scene = new PhysicsScene();
        (TriggerLog zone, TriggerLog mover) = ZoneAndMover(scene, "kinematic body", 0f);
        // Holds the ball at the centre, so an exit can come only from switching it off, not from
        // drifting out.
        mover.GetComponent<Mover>()!.enabled = false;
        scene.Host.Step(3);
        Assert.Equal("1 zone enter mover", zone.Lines[0]);
        // Fetched before the switch, as the destroy case still has to ask this reference whether
        // it is alive.
        Collider ball = mover.GetComponent<Collider>()!;
        zone.Lines.Clear();
        mover.Lines.Clear();

        switch (way)
        {
            case "deactivate": mover.gameObject.SetActive(false); break;
            case "destroy": Object.Destroy(mover.gameObject); break;
            default: ball.enabled = false; break;
        }
        scene.Host.Step(5);

        Assert.Equal(new[] { "exit" }, zone.Lines.Select(l => l.Split(' ')[2]));
        // Deactivating or destroying takes the mover's own listener away with its collider.
        // Disabling just the collider leaves the listener active, so it hears the exit as well.
        if (way != "disable collider") Assert.Empty(mover.Lines);
        else Assert.Equal(new[] { "exit" }, mover.Lines.Select(l => l.Split(' ')[2]));
        if (way == "destroy")
        {
            Assert.False(ball.IsAlive());
            return;
        }

        zone.Lines.Clear();
        // One of these two lines undoes the switch and the other sets what already holds, so both
        // remaining cases share the path.
        mover.gameObject.SetActive(true);
        ball.enabled = true;
        scene.Host.Step(2);
        // The first line must be an enter, not a stay: the earlier overlap has to be forgotten
        // after the exit.
        Assert.Equal("enter", zone.Lines[0].Split(' ')[2]);
    }

    [Fact]
    public void Level_geometry_never_triggers_level_geometry()
    {
        using var scene = new PhysicsScene();
        // Spans -2 to 2 on each axis and so encloses both unit boxes placed at x 1 and -1. The
        // overlap is certain, and an empty log means that the pairs were passed over.
        BoxCollider zone = scene.Box(Vector3.zero, new Vector3(4f, 4f, 4f), trigger: true, name: "zone");
        scene.Box(new Vector3(1f, 0f, 0f), Vector3.one, name: "wall");
        scene.Box(new Vector3(-1f, 0f, 0f), Vector3.one, trigger: true, name: "other zone");
        var log = zone.gameObject.AddComponent<TriggerLog>();

        scene.Host.Step(20);

        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Listeners_on_the_body_of_a_child_collider_are_told_too()
    {
        using var scene = new PhysicsScene();
        scene.Box(Vector3.zero, Vector3.one, trigger: true, name: "zone");
        var root = new GameObject("npc");
        root.transform.position = new Vector3(0.2f, 0f, 0f);
        root.AddComponent<Rigidbody>().isKinematic = true;
        SphereCollider hand = scene.Sphere(Vector3.zero, 0.1f, name: "hand");
        // With false the hand keeps its local position of zero and lands on the root at x 0.2,
        // inside the zone. The listeners sit on the root, so the logged object is "npc" and not
        // "hand".
        hand.transform.SetParent(root.transform, false);
        var rootLog = root.AddComponent<TriggerLog>();
        var silent = root.AddComponent<TriggerLog>();
        silent.enabled = false;

        scene.Host.Step(2);

        Assert.Equal("1 npc enter zone", rootLog.Lines.FirstOrDefault());
        Assert.Same(root.GetComponent<Rigidbody>(), hand.attachedRigidbody);
        Assert.Empty(silent.Lines);
    }

    [Fact]
    public void Ignored_layer_pairs_do_not_trigger()
    {
        using var scene = new PhysicsScene();
        (TriggerLog zone, TriggerLog mover) = ZoneAndMover(scene, "kinematic body", 0f);
        mover.GetComponent<Mover>()!.enabled = false;
        zone.gameObject.layer = 24;
        mover.gameObject.layer = 25;
        Physics.IgnoreLayerCollision(24, 25);
        // Set as (24, 25) and read as (25, 24) to show that the order of the pair does not matter.
        Assert.True(Physics.GetIgnoreLayerCollision(25, 24), "the matrix is symmetric");
        Assert.False(Physics.GetIgnoreLayerCollision(24, 24));

        scene.Host.Step(5);
        Assert.Empty(zone.Lines);

        Physics.IgnoreLayerCollision(24, 25, false);
        // Nothing has moved since the pair was ignored, so the enter must come from the lifted
        // rule alone.
        scene.Host.Step(2);
        Assert.Equal("enter", zone.Lines.FirstOrDefault()?.Split(' ')[2]);
    }

    [Fact]
    public void A_callback_that_throws_is_logged_and_others_still_run()
    {
        using var scene = new PhysicsScene();
        (TriggerLog zone, TriggerLog mover) = ZoneAndMover(scene, "kinematic body", 0f);
        mover.GetComponent<Mover>()!.enabled = false;
        // Sits on the same object as the zone's log, while the assertion below looks at the
        // mover's log, on the other side of the pair.
        zone.gameObject.AddComponent<Thrower>();

        scene.Host.Step(2);

        Assert.Contains(scene.Host.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("OnTriggerEnter of Thrower"));
        Assert.NotEmpty(mover.Lines);
    }

    [Fact]
    public void Scene_switch_takes_the_old_scenes_colliders_away()
    {
        using var scene = new PhysicsScene();
        scene.Host.Scenes.Register(0, "hall", () =>
        {
            scene.Box(new Vector3(0f, 0f, 5f), new Vector3(2f, 2f, 2f), name: "hall wall");
            scene.Box(Vector3.zero, Vector3.one, trigger: true, name: "hall zone");
        });
        scene.Host.Scenes.Register(1, "gym", () => scene.Box(new Vector3(0f, 0f, 8f), new Vector3(2f, 2f, 2f), name: "gym wall"));
        scene.Host.Scenes.LoadNow(0);
        (_, TriggerLog player) = ZoneAndMover(scene, "kinematic body", 0f);
        player.GetComponent<Mover>()!.enabled = false;
        // ZoneAndMover brings its own zone to the origin, where "hall zone" already stands; it is
        // removed so that the player's log is about the hall zone.
        Object.Destroy(GameObject.Find("zone"));
        // Keeps the player and its log through the scene switch, so there is still a listener to
        // receive the exit.
        Object.DontDestroyOnLoad(player.gameObject);
        scene.Host.Step(3);
        Assert.Equal("1 mover enter hall zone", player.Lines.FirstOrDefault());
        // The ray starts at z 2, beyond the zone and the ball. The hall wall's near face is at z 4
        // and the gym wall's at z 7, so a hall wall left behind would be hit first after the
        // switch.
        Assert.True(Physics.Raycast(new Vector3(0f, 0f, 2f), Vector3.forward, out RaycastHit hit));
        Assert.Equal("hall wall", hit.collider!.name);

        SceneManager.LoadScene(1);
        scene.Host.Step(3);

        Assert.True(Physics.Raycast(new Vector3(0f, 0f, 2f), Vector3.forward, out hit));
        Assert.Equal("gym wall", hit.collider!.name);
        Assert.Contains(player.Lines, l => l.EndsWith("mover exit hall zone"));
        // The last line being an exit rules out further stay calls from a collider of the old
        // scene.
        Assert.Equal("exit", player.Lines[^1].Split(' ')[2]);
    }

    private sealed class Thrower : Behaviour, ITriggerListener
    {
        public void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }
}
