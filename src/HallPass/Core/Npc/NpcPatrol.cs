using HallPass.Content.Items;
using HallPass.Core.Items;
using HallPass.Core.Managers;
using Slate.Navigation;
using Slate.Tweening;

namespace HallPass.Core.Npc;

/// <summary>
/// Base of every walking character but the chaser: walks the patrol graph node to node along grid paths
/// and takes a soda from the player, which slows it. Subclasses redirect it through the protected fields
/// and the hooks <see cref="OnStart"/>, <see cref="OnUpdate"/>, <see cref="OnPathReached"/> and
/// <see cref="Interact"/>.
/// </summary>
public abstract class NpcPatrol : MovingObject, IItemInteractor, IUpdate
{
    /// <summary>Marks "no fixed target position": the character walks toward <see cref="currentTarget"/>.</summary>
    public static readonly Vector3 NilVector = new(-9999f, -9999f, -9999f);

    public const float SodaSpeedDivisor = 3f;
    public const float SodaDuration = 5f;

    /// <summary>Closer than this (squared) to the target position, no new path is asked for.</summary>
    public const float SqrArrivalDistance = 1f;

    /// <summary>A waypoint closer than this counts as passed.</summary>
    public const float WaypointReachDistance = 0.1f;

    // Declared before FindPlayer: static fields start in the order they are written.
    private static readonly Func<Transform?> PlayerFromController = static () => Controllers.PlayerController.Transform;

    /// <summary>Where the player is, for the flying soda can. The player's controller sets it; without one the can starts above the character.</summary>
    public static Func<Transform?> FindPlayer { get; set; } = PlayerFromController;

    /// <summary>Back to the player's controller, at the program's start and between tests.</summary>
    internal static void ResetFindPlayer() => FindPlayer = PlayerFromController;

    /// <summary>The node being walked to; the level sets the first one.</summary>
    protected internal PatrolNode? currentNode;

    /// <summary>The node it came from; may be empty at first.</summary>
    protected internal PatrolNode? lastNode;

    /// <summary>Where the character stands when play starts.</summary>
    public Transform? startPos;

    /// <summary>The path agent on the same object, taken at start.</summary>
    public PathAgent? seeker;

    /// <summary>Seconds of scaled time between path updates.</summary>
    public float updatePathInterval = 0.5f;

    protected Transform? currentTarget;
    protected Vector3 _currentTargetPos = NilVector;

    /// <summary>Item kinds this character takes (a mask); subclasses and the level may widen it.</summary>
    protected internal ItemIdentity acceptItemType = ItemIdentity.Soda;

    private PathResult? movingPath;
    private int currentWaypointIndex;

    protected bool isAutoMoving = true;
    protected bool isAutoLookat = true;

    /// <summary>A pending return to patrol that a subclass started; <see cref="StopBackToPatrol"/> cancels it.</summary>
    protected RoutineHandle? backToPatrol;

    private Action<PathResult>? onPathComplete;
    private bool reportedNoSeeker;

    /// <summary>The fixed target position, or the live position of <see cref="currentTarget"/> when none is set.</summary>
    protected internal Vector3 CurrentTargetPos
    {
        get
        {
            if (_currentTargetPos != NilVector) return _currentTargetPos;
            // No target at all (a level without nodes): stand where it is.
            return currentTarget.IsAlive() ? currentTarget!.position : Position;
        }
        set => _currentTargetPos = value;
    }

    /// <summary>True while it walks toward the live position of <see cref="currentTarget"/>.</summary>
    public bool IsTrackingDirectly => _currentTargetPos == NilVector;

    public override Vector3 Position => transform.position;

    public ItemIdentity AcceptType => acceptItemType;

    bool IItemInteractor.Interact(Item item) => Interact(item);

    internal PathResult? MovingPath => movingPath;
    internal Transform? CurrentTarget => currentTarget;

    // ---- lifecycle -------------------------------------------------------------------------------------

    /// <summary>Runs before the first frame; subclasses add to it through <see cref="OnStart"/>.</summary>
    protected sealed override void Start()
    {
        if (startPos.IsAlive()) transform.position = startPos!.position;
        seeker = GetComponent<PathAgent>();
        onPathComplete ??= OnPathComplete;
        // First update one interval after start; stops for good with the object's deactivation.
        Commons.SetInterval(this, UpdatePath, updatePathInterval);
        if (currentNode is null)
        {
            Log.Error($"{gameObject.name} has no starting patrol node; it heads for the nearest one.");
            HeadToNearestNode();
        }
        else
        {
            UpdateNode();
            currentTarget = currentNode?.transform;
        }
        OnStart();
    }

    public void Update()
    {
        if (IsLocked)
        {
            FollowHolder(LockToTarget!);
            return;
        }
        if (isAutoMoving) FollowPath();
        OnUpdate();
    }

    // ---- hooks -----------------------------------------------------------------------------------------

    /// <summary>Called once, at the end of start-up.</summary>
    protected virtual void OnStart() { }

    /// <summary>Called every frame after movement, unless locked.</summary>
    protected virtual void OnUpdate() { }

    /// <summary>The end of a path, or arrival at the target: by default on to the next patrol node.</summary>
    protected virtual void OnPathReached()
    {
        UpdateNode();
        currentTarget = currentNode?.transform;
    }

    /// <summary>
    /// The player uses an item on the character. By default a soda: a can flies from the player to it and
    /// its speed is divided by 3 for 5 s; false for other items, and for a soda while one still works.
    /// </summary>
    public virtual bool Interact(Item item)
    {
        if (item is null || item.Id != ItemIdentity.Soda) return false;
        ThrowCan(item);
        return DebuffSpeed(SodaSpeedDivisor, SodaDuration, ItemIdentity.Soda);
    }

    /// <summary>After a sweeper lets go, it may be far from its route: head for the nearest node.</summary>
    protected override void OnUnlocked() => HeadToNearestNode();

    // ---- protected operations ------------------------------------------------------------------------

    /// <summary>On to a random neighbour of the current node, other than the one it came from.</summary>
    protected void UpdateNode()
    {
        if (currentNode is null)
        {
            HeadToNearestNode();
            return;
        }
        PatrolNode previous = currentNode;
        currentNode = currentNode.GetNextNode(lastNode);
        lastNode = previous;
    }

    protected void SetTargetNode(PatrolNode? node)
    {
        if (node is null) return;
        currentNode = node;
        currentTarget = node.transform;
    }

    /// <summary>Walks to the node nearest to it; <see cref="lastNode"/> stays as it was.</summary>
    protected void HeadToNearestNode()
    {
        GameplayCore? core = GameplayCore.Instance;
        if (!core.IsAlive()) return;
        SetTargetNode(core!.GetNearestNode(Position));
    }

    /// <summary>Drops any fixed target and resumes patrol from the nearest node.</summary>
    protected void BackToPatrol()
    {
        _currentTargetPos = NilVector;
        HeadToNearestNode();
        backToPatrol = null;
        isAutoMoving = true;
    }

    protected void StopBackToPatrol()
    {
        if (backToPatrol is null) return;
        backToPatrol.Value.Stop();
        backToPatrol = null;
    }

    // ---- movement --------------------------------------------------------------------------------------

    // Each frame while held: 80 % of the way to the spot 2 units in front of the holder.
    private void FollowHolder(Transform holder)
    {
        Vector3 spot = holder.position + holder.forward * 2f;
        transform.position = Vector3.Lerp(transform.position, spot, 0.8f);
    }

    private void FollowPath()
    {
        if (movingPath is null) return;
        List<Vector3> waypoints = movingPath.vectorPath;
        if (currentWaypointIndex >= waypoints.Count)
        {
            currentWaypointIndex = 0;
            movingPath = null;
            OnPathReached();
            return;
        }
        Vector3 waypoint = waypoints[currentWaypointIndex];
        transform.position = Vector3.MoveTowards(transform.position, waypoint, speed * Time.deltaTime);
        if (isAutoLookat) transform.LookAt(waypoint);
        if (Vector3.Distance(transform.position, waypoint) < WaypointReachDistance) currentWaypointIndex++;
    }

    // Every updatePathInterval seconds of scaled time, from one interval after start.
    private void UpdatePath()
    {
        if (!isAutoMoving) return;
        Vector3 target = CurrentTargetPos;
        if (CommonMath.SqrDistance(Position, target) < SqrArrivalDistance)
        {
            // A path still in hand calls OnPathReached at its own end.
            if (movingPath is null) OnPathReached();
            return;
        }
        if (!seeker.IsAlive())
        {
            if (!reportedNoSeeker) Log.Error($"{gameObject.name} has no path agent, so it never gets a path.");
            reportedNoSeeker = true;
            return;
        }
        if (seeker!.IsDone) seeker.StartPath(Position, target, onPathComplete!);
    }

    // On the main thread, on a frame after the request; an error keeps the old path.
    private void OnPathComplete(PathResult path)
    {
        if (path.error) return;
        movingPath = path;
        currentWaypointIndex = 0;
    }

    // ---- the flying can ------------------------------------------------------------------------------

    private void ThrowCan(Item item)
    {
        GameObject can = Object.Instantiate(item.model ?? ItemModels.SodaCan);
        can.name = "aaa";
        Transform? player = FindPlayer();
        Vector3 from = player.IsAlive() ? player!.position : Position;
        can.transform.position = from + Vector3.up;
        if (can.transform.childCount > 0)
        {
            var spin = new Vector3(Random.Range(0, 360), Random.Range(0, 360), Random.Range(0, 360));
            can.transform.GetChild(0).DORotate(spin, 0.4f);
        }
        can.transform.DOJump(Position + Vector3.up, 1f, 1, 0.5f).SetEase(Ease.Linear).OnComplete(() => Object.Destroy(can));
    }
}
