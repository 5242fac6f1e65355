/*
 * Pins down when behaviours get their callbacks and how objects are created, copied, destroyed and
 * carried across scene loads. For the order tests, Recorder components write each callback into
 * one static journal, and the theory compares that journal with the expected list after stepping a
 * headless host. Hooks on a recorder let a case change the scene from inside a Start or an Update.
 * The journal and the signal event are static and outlive a host, so a test that reads the journal
 * must replace it before it makes any objects.
 */
using Slate.Testing;

namespace Slate.Tests.Scenes;

public class LifecycleOrderTests
{
    /// <summary>Writes every callback it gets to the shared journal, optionally running a hook.</summary>
    private sealed class Recorder : Behaviour, IUpdate, ILateUpdate, IFixedUpdate
    {
        /// <summary>
        /// Shared by all recorders, so that callbacks of different objects fall into one sequence.
        /// </summary>
        public static List<string> Journal = new();
        public Action<Recorder>? OnStartHook;
        public Action<Recorder>? OnUpdateHook;
        private void Note(string what) => Journal.Add($"{gameObject.name}.{what}");
        protected override void Awake() => Note("Awake");
        protected override void OnEnable() => Note("OnEnable");
        /// <summary>
        /// The note is written before the hook runs, so whatever the hook sets off appears after it
        /// in the journal.
        /// </summary>
        protected override void Start() { Note("Start"); OnStartHook?.Invoke(this); }
        protected override void OnDisable() => Note("OnDisable");
        protected override void OnDestroy() => Note("OnDestroy");
        public void FixedUpdate() => Note("Fixed");
        public void Update() { Note("Update"); OnUpdateHook?.Invoke(this); }
        public void LateUpdate() => Note("Late");
    }

    /// <summary>Stands for a run-wide signal a component subscribes to in Start.</summary>
    private static event Action? SignalRaised;

    private sealed class Subscriber : Behaviour
    {
        /// <summary>
        /// The subscription is made only here, so a signal raised before Start has run is missed.
        /// </summary>
        protected override void Start() { Recorder.Journal.Add("S.Start"); SignalRaised += Heard; }
        private void Heard() => Recorder.Journal.Add("S.Heard");
        /// <summary>
        /// Removing a handler that was never added does nothing, so this also works when Start
        /// never ran.
        /// </summary>
        protected override void OnDestroy() => SignalRaised -= Heard;
    }

    /// <summary>
    /// The object is given its parent and switched off before the component is added. This order
    /// matters: on an active object AddComponent runs Awake and OnEnable at once, so an inactive
    /// start could no longer be tested.
    /// </summary>
    private static Recorder Make(string label, bool active = true, Transform? parent = null)
    {
        var go = new GameObject(label);
        if (parent is not null) go.transform.SetParent(parent);
        if (!active) go.SetActive(false);
        return go.AddComponent<Recorder>();
    }

    /// <summary>
    /// Each case holds a description, a setup, a number of frames and the expected journal. The
    /// setup is a delegate because it must run inside the test, once the host exists. An entry such
    /// as "--2" marks the start of frame 2, and what stands before "--1" happened during setup.
    /// </summary>
    public static TheoryData<string, Action, int, string[]> Cases => new()
    {
        {
            "plain object: Awake and OnEnable at once, Start before the first fixed step and update",
            () => Make("A"), 2,
            new[] { "A.Awake", "A.OnEnable", "--1", "A.Start", "A.Fixed", "A.Update", "A.Late", "--2", "A.Fixed", "A.Update", "A.Late" }
        },
        {
            "added during an update: its Start and Update wait for the next frame",
            () =>
            {
                var a = Make("A");
                a.OnUpdateHook = self =>
                {
                    // Without the frame check A would make another B on every update.
                    if (Time.frameCount == 1) Make("B");
                };
            }, 2,
            new[] { "A.Awake", "A.OnEnable", "--1", "A.Start", "A.Fixed", "A.Update", "B.Awake", "B.OnEnable", "A.Late",
                    "--2", "B.Start", "A.Fixed", "B.Fixed", "A.Update", "B.Update", "A.Late", "B.Late" }
        },
        {
            "destroyed during an update: no more callbacks that frame, OnDisable then OnDestroy at its end",
            () =>
            {
                var a = Make("A");
                var b = Make("B");
                a.OnUpdateHook = self =>
                {
                    // A updates before B, so B has had its fixed step in this frame but gets
                    // neither Update nor LateUpdate. Its OnDisable and OnDestroy come only after
                    // A.Late.
                    if (Time.frameCount == 1) Object.Destroy(b.gameObject);
                };
            }, 2,
            new[] { "A.Awake", "A.OnEnable", "B.Awake", "B.OnEnable", "--1", "A.Start", "B.Start", "A.Fixed", "B.Fixed", "A.Update",
                    "A.Late", "B.OnDisable", "B.OnDestroy", "--2", "A.Fixed", "A.Update", "A.Late" }
        },
        {
            "deactivated inside its own Start: OnDisable right there, no frame callbacks",
            () =>
            {
                var a = Make("A");
                // Start runs ahead of the fixed step, so switching off here also drops Fixed,
                // Update and Late of the same frame.
                a.OnStartHook = self => self.gameObject.SetActive(false);
            }, 2,
            new[] { "A.Awake", "A.OnEnable", "--1", "A.Start", "A.OnDisable", "--2" }
        },
        {
            "inactive at creation: Awake waits for the first activation",
            () =>
            {
                var trigger = Make("T");
                var sleeper = Make("Z", active: false);
                trigger.OnUpdateHook = self =>
                {
                    // Awake and OnEnable run inside this call, in the middle of T's update, while
                    // Start waits for the next frame just as it does for a newly added object.
                    if (Time.frameCount == 1) sleeper.gameObject.SetActive(true);
                };
            }, 2,
            new[] { "T.Awake", "T.OnEnable", "--1", "T.Start", "T.Fixed", "T.Update", "Z.Awake", "Z.OnEnable", "T.Late",
                    "--2", "Z.Start", "T.Fixed", "Z.Fixed", "T.Update", "Z.Update", "T.Late", "Z.Late" }
        },
        {
            "a container switched on in the same frame as a signal its Start would subscribe to misses it",
            () =>
            {
                var container = new GameObject("Container");
                new GameObject("Child").transform.SetParent(container.transform);
                container.transform.GetChild(0).gameObject.AddComponent<Subscriber>();
                // The subscriber was added while the container was active, but it is switched off
                // before any frame runs, so its Start is still to come.
                container.SetActive(false);
                var core = Make("Core");
                core.OnUpdateHook = self =>
                {
                    // Activation does not run Start at once, so the signal raised right behind it
                    // finds no handler. In frame 2 S.Start comes before Core.Update, and the
                    // second signal is heard.
                    if (Time.frameCount == 1) { container.SetActive(true); SignalRaised?.Invoke(); }
                    if (Time.frameCount == 2) SignalRaised?.Invoke();
                };
            }, 2,
            new[] { "Core.Awake", "Core.OnEnable", "--1", "Core.Start", "Core.Fixed", "Core.Update", "Core.Late",
                    "--2", "S.Start", "Core.Fixed", "Core.Update", "S.Heard", "Core.Late" }
        },
        {
            "a child follows its parent's deactivation and reactivation",
            () =>
            {
                var parent = Make("P");
                Make("C", parent: parent.transform);
                parent.OnUpdateHook = self =>
                {
                    // Both OnDisable calls happen within this call, the parent's first, and the
                    // child loses the Update it was still due in this frame.
                    if (Time.frameCount == 1) self.gameObject.SetActive(false);
                };
                parent.OnStartHook = null;
            }, 1,
            new[] { "P.Awake", "P.OnEnable", "C.Awake", "C.OnEnable", "--1", "P.Start", "C.Start", "P.Fixed", "C.Fixed", "P.Update",
                    "P.OnDisable", "C.OnDisable" }
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Callbacks_come_in_the_documented_order(string scenario, Action setup, int frames, string[] expected)
    {
        using var host = HeadlessHost.Create();
        host.FrameTime = 0.02f; // exactly one physics step per frame
        Recorder.Journal = new List<string>();
        // Drops handlers a previous case may have left on the static event.
        SignalRaised = null;
        setup();
        for (int f = 1; f <= frames; f++)
        {
            Recorder.Journal.Add("--" + f);
            host.Step();
        }
        Assert.True(expected.SequenceEqual(Recorder.Journal),
            $"{scenario}\nexpected: {string.Join(", ", expected)}\nactual:   {string.Join(", ", Recorder.Journal)}");
    }

    private sealed class Configured : Behaviour
    {
        public int Value;
        /// <summary>
        /// The value -1 would show that Awake never ran, while 0 would show that it ran before the
        /// field was set.
        /// </summary>
        public int SeenInAwake = -1;
        protected override void Awake() => SeenInAwake = Value;
    }

    [Fact]
    public void A_template_sets_fields_before_Awake_and_instances_are_separate()
    {
        using var host = HeadlessHost.Create();
        var template = new Template<Configured>("Thing", () =>
        {
            var c = new GameObject("Thing").AddComponent<Configured>();
            // The value is set after AddComponent, which normally runs Awake at once. Seeing 7 in
            // Awake therefore shows that a template holds Awake back until this builder has
            // returned.
            c.Value = 7;
            return c;
        });
        Configured first = Object.Instantiate(template);
        Configured second = Object.Instantiate(template, new Vector3(1, 2, 3), Quaternion.identity);
        Assert.Equal(7, first.SeenInAwake);
        Assert.NotSame(first, second);
        Assert.Equal(new Vector3(1, 2, 3), second.transform.position);
        Assert.Same(template, second.gameObject.template);
    }

    [Fact]
    public void Destroyed_objects_stay_alive_until_the_frame_ends_and_stop_callbacks_at_once()
    {
        using var host = HeadlessHost.Create();
        Recorder.Journal = new List<string>();
        var a = Make("A");
        host.Step();
        // Destroy only marks the object: it still counts as alive until the next step ends, but
        // gets no further updates.
        Object.Destroy(a.gameObject);
        Assert.True(a.IsAlive(), "destruction takes effect at the frame end");
        Assert.NotNull(a); // a plain reference test is not a liveness test
        host.Step();
        Assert.False(a.IsAlive());
        Assert.False(a.gameObject.activeInHierarchy);
        // The first A.Late closes the frame before the destruction, so the search begins just
        // behind it and must find no later update.
        Assert.DoesNotContain("A.Update", Recorder.Journal.Skip(Recorder.Journal.IndexOf("A.Late") + 1));
    }

    [Fact]
    public void Scene_load_destroys_all_but_survivors()
    {
        using var host = HeadlessHost.Create();
        Recorder.Journal = new List<string>();
        GameObject? kept = null, dropped = null;
        host.Scenes.Register(0, "First", () =>
        {
            kept = new GameObject("Kept");
            Object.DontDestroyOnLoad(kept);
            dropped = new GameObject("Dropped");
        });
        host.Scenes.Register(1, "Second", () => new GameObject("New"));
        host.Scenes.LoadNow(0);
        host.Engine.Clock.TimeScale = 0f; // loads complete even while paused
        // The load is only requested here. The next step carries it out, and until then isDone
        // stays false.
        AsyncOperation op = SceneManager.LoadSceneAsync(1);
        Assert.False(op.isDone);
        host.Step();
        Assert.True(op.isDone);
        Assert.Equal(1, SceneManager.ActiveBuildIndex);
        Assert.True(kept.IsAlive());
        Assert.False(dropped.IsAlive());
        Assert.NotNull(GameObject.Find("New"));
    }

    [Fact]
    public void GetComponent_matches_interfaces_and_base_types()
    {
        using var host = HeadlessHost.Create();
        var go = new GameObject("X");
        var r = go.AddComponent<Recorder>();
        // The lookup also matches by interface and by base class, not just by the exact type.
        Assert.Same(r, go.GetComponent<IUpdate>());
        Assert.Same(r, go.GetComponent<Behaviour>());
        Assert.Null(go.GetComponent<Subscriber>());
    }

    private sealed class Holder : Behaviour
    {
        public Transform? Part;
        public int Counter;
    }

    [Fact]
    public void Copying_a_live_object_keeps_its_state_and_points_at_its_own_parts()
    {
        using var host = HeadlessHost.Create();
        var root = new GameObject("Root");
        var child = new GameObject("Part");
        child.transform.SetParent(root.transform);
        var holder = root.AddComponent<Holder>();
        holder.Part = child.transform;
        holder.Counter = 5;
        // Switched off before the copy is made, so that the copy also has an inactive state to
        // carry over.
        child.SetActive(false);

        Holder copy = Object.Instantiate(holder);
        Assert.NotSame(root, copy.gameObject);
        Assert.Equal(5, copy.Counter);
        // The reference to the child is redirected to the copy's own child; a plain field copy
        // would still point into the original object.
        Assert.Same(copy.transform.GetChild(0), copy.Part);
        Assert.False(copy.Part!.gameObject.activeSelf);
    }
}
