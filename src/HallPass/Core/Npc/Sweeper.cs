using HallPass.Configs;
using HallPass.Content.Levels;
using HallPass.Core.Managers;
using Slate.Tweening;

namespace HallPass.Core.Npc;

/// <summary>
/// The cleaner: races its floor machine round the hall in long straight runs and locks whoever it meets
/// in front of it (the player, the chaser, the staff), pushing them along until the run ends at a
/// corner, where it lets everyone go. It drives its own ring of nodes on the scaled clock (each run an
/// eased move, like a tween, stepped in its frame so a run costs no garbage); nothing pushes, slows or
/// locks it.
/// </summary>
public sealed class Sweeper : Behaviour, IUpdate
{
    /// <summary>Runs shorter than this are linear and slower: the turn-in at a corner.</summary>
    public const float ShortRun = 10f;
    public const float ShortRunSlowdown = 1.5f;
    public const float TurnSeconds = 0.1f;
    /// <summary>Squared pick-up radius ahead (the broom's reach) and to the sides (its width).</summary>
    public const float SqrReachAhead = 2f;
    public const float SqrReachSide = 8f;
    /// <summary>At or above this cosine to its forward, a walker counts as ahead rather than beside.</summary>
    public const float AheadCosine = 0.5f;

    private static readonly GameDesign DefaultDesign = new();

    /// <summary>Where it stands at start; afterwards the end node of the route being driven.</summary>
    public PatrolNode? currentNode;
    /// <summary>The node before <see cref="currentNode"/> on the route; may be empty at start.</summary>
    public PatrolNode? lastNode;
    public Ease ease = Ease.InOutSine;

    private readonly List<PatrolNode> currentPath = new();
    private bool isSweeping;
    private Action? runLoop;
    private Action? onSweepDone;

    // The run under way: an eased move from runFrom to runTo, with a quick turn at its start.
    private bool isRunning;
    private Vector3 runFrom;
    private Vector3 runTo;
    private float runDuration;
    private float runElapsed;
    private Ease runEase;
    private Quaternion turnFrom;
    private Quaternion turnTo;
    private Action? forceReleaseAll;
    private bool listening;

    /// <summary>True while the machine picks up whoever it touches (a run under way, past its first moments).</summary>
    public bool IsSweeping => isSweeping;

    internal IReadOnlyList<PatrolNode> CurrentPath => currentPath;

    private static GameDesign Design => GameDesign.Instance ?? DefaultDesign;

    private static int HallMask => GlobalData.Instance.IsAlive() ? GlobalData.Instance!.notTheHallLayer : Layers.notTheHallLayer;

    protected override void Start()
    {
        runLoop ??= GottaSweepSweepSweeeeepppp;
        forceReleaseAll ??= ForceReleaseAll;
        if (currentNode is null)
        {
            Log.Error($"{gameObject.name} has no starting node on its ring; it stands still.");
            return;
        }
        transform.position = currentNode.transform.position;
        SignalHub.OnPlayerRevive.AddListener(forceReleaseAll);
        listening = true;
        GottaSweepSweepSweeeeepppp();
    }

    protected override void OnDestroy()
    {
        if (listening) SignalHub.OnPlayerRevive.RemoveListener(forceReleaseAll!);
        listening = false;
        isRunning = false;
    }

    /// <summary>The run loop: on to the next corner of the route, or plan a new route when it is used up.</summary>
    public void GottaSweepSweepSweeeeepppp()
    {
        if (currentPath.Count == 0)
        {
            GeneratePath();
            return;
        }
        PatrolNode next = currentPath[0];
        currentPath.RemoveAt(0);
        Sweep(next.transform.position, runLoop!);
    }

    /// <summary>Plans a route of long straight runs from where it stands, then drives it.</summary>
    public void GeneratePath()
    {
        if (currentNode is null) return;
        PatrolNode end = PatrolNode.GenerateCornerPath(currentNode, lastNode, Design.MinSweeperTravelLength, currentPath, out PatrolNode? previous);
        // A ring broken into a dead end plans nothing; better to stand than to spin in one frame.
        if (currentPath.Count == 0) return;
        currentNode = end;
        lastNode = previous;
        GottaSweepSweepSweeeeepppp();
    }

    /// <summary>One straight run to <paramref name="target"/>: a turn, a short grace, then sweeping until it arrives.</summary>
    public void Sweep(Vector3 target, Action onDone)
    {
        onSweepDone = onDone;
        isSweeping = false;
        runFrom = transform.position;
        runTo = target;
        float a = Vector3.Distance(runFrom, target);
        float speed = Design.SweeperBaseMoveSpeed;
        bool isShort = a < ShortRun;
        runDuration = isShort ? a / speed * ShortRunSlowdown : a / speed;
        runEase = isShort ? Ease.Linear : ease;
        runElapsed = 0f;
        turnFrom = transform.rotation;
        Vector3 heading = new(target.x - runFrom.x, 0f, target.z - runFrom.z);
        turnTo = heading.sqrMagnitude > 1e-10f ? Quaternion.LookRotation(heading) : turnFrom;
        isRunning = true;
    }

    // One frame of the run on the scaled clock; at its end everyone carried is let go.
    private void StepRun()
    {
        runElapsed += Time.deltaTime;
        transform.rotation = Quaternion.Slerp(turnFrom, turnTo, Math.Min(1f, runElapsed / TurnSeconds));
        if (runElapsed >= runDuration)
        {
            transform.position = runTo;
            isRunning = false;
            isSweeping = false;
            onSweepDone?.Invoke();
            ReleaseAll();
            return;
        }
        transform.position = Vector3.LerpUnclamped(runFrom, runTo, Easing.Evaluate(runEase, runElapsed / runDuration));
        if (!isSweeping && runElapsed >= Design.SweeperDelay) isSweeping = true;
    }

    /// <summary>Lets go of everything it carries (the player's revival); the run itself goes on.</summary>
    public void ForceReleaseAll() => ReleaseAll();

    private void ReleaseAll()
    {
        List<MovingObject> all = MovingObject.signedEntities;
        // Backwards: an unlock reaction may take an entry out of the registry.
        for (int i = all.Count - 1; i >= 0; i--)
            if (i < all.Count) all[i].TryUnLock(transform);
    }

    public void Update()
    {
        PickUp();
        if (isRunning) StepRun();
    }

    private void PickUp()
    {
        // A frozen world (a catch, a pause, the loss screen, an advert) picks nothing up: a lock now would
        // open the introduction, and its close would restart the world under the frozen screen.
        if (!isSweeping || GameplayCore.WrongCount == 0 || Time.timeScale <= 0f) return;
        Vector3 position = transform.position;
        Vector3 forward = transform.forward;
        List<MovingObject> all = MovingObject.signedEntities;
        for (int i = 0; i < all.Count; i++)
        {
            MovingObject walker = all[i];
            if (walker.IsLocked || !walker.gameObject.activeInHierarchy) continue;
            if (!InReach(position, forward, walker.Position)) continue;
            if (Physics.Linecast(position, walker.Position, HallMask)) continue;
            walker.Lock(transform);
            // A lock reaction may change the registry (or freeze the world with an introduction).
            if (Time.timeScale <= 0f) return;
        }
    }

    /// <summary>Ahead within √2, beside within √8, behind never.</summary>
    public static bool InReach(Vector3 sweeper, Vector3 forward, Vector3 target)
    {
        Vector3 v = target - sweeper;
        float d2 = v.sqrMagnitude;
        Vector3 u = d2 > 1e-10f ? v / MathF.Sqrt(d2) : Vector3.zero;
        float c = Vector3.Dot(u, forward);
        if (c < 0f) return false;
        return d2 < (c < AheadCosine ? SqrReachSide : SqrReachAhead);
    }
}
