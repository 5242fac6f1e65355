using HallPass.Configs;
using HallPass.Core.Cameras;
using HallPass.Core.Controllers;
using HallPass.Core.Managers;
using HallPass.Core.Others;

namespace HallPass.Core.Npc;

/// <summary>
/// The shy crafter: it stands still until the player looks at it, then flees node by node away from the
/// player and, once it reaches a path's end out of sight, pops up a few nodes further on. When the last
/// notebook is taken it panics: 3 s later it rushes in front of the player's eyes, splits into six
/// giggling clones that dart about the view, and 10 s after that it is gone for the rest of the run.
/// </summary>
public sealed class Crafters : NpcPatrol
{
    public const float SightInterval = 0.3f;
    public const float RunnawayInterval = 0.5f;
    /// <summary>Above this cosine between the view and the way to it, the player looks at it.</summary>
    public const float LookedAtCosine = 0.2f;
    /// <summary>Squared distance to its node within which a fleeing crafter runs on to the next.</summary>
    public const float SqrNodeReached = 0.2f;
    public const float PanicDelay = 3f;
    public const float PanicMoveInterval = 0.6f;
    public const float PanicSpeed = 19f;
    public const float PanicSeconds = 10f;
    /// <summary>How far ahead of the player's eyes it rushes while panicking.</summary>
    public const float PanicReach = 8f;
    public const int CloneCount = 6;

    private static readonly GameDesign DefaultDesign = new();

    /// <summary>What a clone is made from.</summary>
    public Template<CrafterClone>? clone;
    public ClipPlayer? animationComponent;
    public string idle = "idle";
    public string scurry = "scurry";

    /// <summary>The repeating sight check.</summary>
    public RoutineHandle? a;
    /// <summary>The repeating runaway check.</summary>
    public RoutineHandle? b;

    private Action? checkPlayerSight, runnawayCheck, onNotebookCollected, startPanic, panicModeMove, vanish;
    private bool listening;
    private bool showsRunning;

    /// <summary>True from the panic's start (3 s after the last notebook) until it vanishes.</summary>
    public bool IsPanicking { get; private set; }

    /// <summary>True once the last notebook has been taken: its checks have stopped.</summary>
    public bool PanicPending { get; private set; }

    /// <summary>Whether it is on the run (fleeing or, in panic, rushing).</summary>
    public bool IsFleeing => isAutoMoving;

    internal PatrolNode? CurrentNode => currentNode;

    private static int VisionMask => GlobalData.Instance.IsAlive() ? GlobalData.Instance!.npcVisionObstacleLayer : Content.Levels.Layers.npcVisionObstacleLayer;

    private static int ObstacleMask => GlobalData.Instance.IsAlive() ? GlobalData.Instance!.obstacleLayer : Content.Levels.Layers.obstacleLayer;

    protected override void OnStart()
    {
        checkPlayerSight ??= CheckPlayerSight;
        runnawayCheck ??= RunnawayCheck;
        onNotebookCollected ??= OnNotebookCollected;
        startPanic ??= StartPanic;
        panicModeMove ??= PanicModeMove;
        vanish ??= () => gameObject.SetActive(false);
        // The base start has already picked the next node of a patrol; it stands on its home node instead.
        if (lastNode is not null) SetTargetNode(lastNode);
        isAutoMoving = false;
        a = Commons.SetInterval(this, checkPlayerSight, SightInterval);
        b = Commons.SetInterval(this, runnawayCheck, RunnawayInterval);
        SignalHub.OnNotebookCollected.AddListener(onNotebookCollected);
        listening = true;
    }

    protected override void OnDisable() => StopListening();

    protected override void OnDestroy()
    {
        StopListening();
        base.OnDestroy();
    }

    private void StopListening()
    {
        if (!listening) return;
        listening = false;
        SignalHub.OnNotebookCollected.RemoveListener(onNotebookCollected!);
    }

    protected override void OnLocked() { }

    /// <summary>The feet scurry while it runs and rest while it hides.</summary>
    protected override void OnUpdate()
    {
        if (animationComponent is null || isAutoMoving == showsRunning) return;
        showsRunning = isAutoMoving;
        animationComponent.Play(showsRunning ? scurry : idle);
    }

    /// <summary>Whether nothing that blocks sight lies between the player and it.</summary>
    public bool IsVisible()
    {
        Transform? player = PlayerController.Transform;
        return player.IsAlive() && !Physics.Linecast(player!.position, Position, VisionMask);
    }

    /// <summary>Whether the player's view points its way (within about 78° of it).</summary>
    public bool IsLookedAt()
    {
        Transform? player = PlayerController.Transform;
        CameraController? rig = CameraController.Instance;
        if (!player.IsAlive() || !rig.IsAlive()) return false;
        Vector3 toIt = (Position - player!.position).normalized;
        return Vector3.Dot(toIt, rig!.transform.forward) > LookedAtCosine;
    }

    /// <summary>Every 0.3 s while it hides: seen and looked at, it runs for the neighbour farthest from the player.</summary>
    public void CheckPlayerSight()
    {
        if (isAutoMoving) return;
        if (!IsVisible() || !IsLookedAt()) return;
        isAutoMoving = true;
        SetTargetNode(currentNode?.GetRunnawayNode(PlayerController.Transform!.position));
        IntroducePopup.Instance?.Show(Things.Crafters);
    }

    /// <summary>Every 0.5 s while fleeing: on its node, on to the next one away from the player.</summary>
    public void RunnawayCheck()
    {
        if (!isAutoMoving || currentNode is null) return;
        Transform? player = PlayerController.Transform;
        if (!player.IsAlive()) return;
        if (CommonMath.SqrDistance(Position, currentNode.transform.position) < SqrNodeReached)
            SetTargetNode(currentNode.GetRunnawayNode(player!.position));
    }

    /// <summary>
    /// The end of a path out of sight: it hides three hops further from the player, on a random neighbour
    /// of the third, where it stands still again. In sight it keeps running; in panic it keeps rushing.
    /// </summary>
    protected override void OnPathReached()
    {
        if (IsPanicking || currentNode is null || IsVisible()) return;
        Transform? player = PlayerController.Transform;
        if (!player.IsAlive()) return;
        Vector3 from = player!.position;
        isAutoMoving = false;
        PatrolNode third = currentNode.GetRunnawayNode(from).GetRunnawayNode(from).GetRunnawayNode(from);
        PatrolNode hideAt = third.nearbyNode.Count > 0 ? third.nearbyNode[Random.Range(0, third.nearbyNode.Count)] : third;
        SetTargetNode(hideAt);
        transform.position = hideAt.transform.position;
    }

    /// <summary>The last notebook of the run: the checks stop and the panic starts 3 s later, wherever it is.</summary>
    public void OnNotebookCollected()
    {
        if (PanicPending || GameplayCore.CollectedNotebookCount != (GameDesign.Instance ?? DefaultDesign).TotalNotebookCount) return;
        PanicPending = true;
        a?.Stop();
        b?.Stop();
        Commons.SetTimeout(this, startPanic!, PanicDelay);
    }

    private void StartPanic()
    {
        IsPanicking = true;
        isAutoMoving = true;
        Commons.SetInterval(this, panicModeMove!, PanicMoveInterval);
        speed = PanicSpeed;
        for (int i = 0; i < CloneCount; i++) CloneNoJutsu();
        Commons.SetTimeout(this, vanish!, PanicSeconds);
    }

    /// <summary>Every 0.6 s in panic: it heads for the spot 8 units ahead of the player's eyes, or the first thing in the way.</summary>
    public void PanicModeMove()
    {
        Transform? player = PlayerController.Transform;
        CameraController? rig = CameraController.Instance;
        if (!player.IsAlive() || !rig.IsAlive()) return;
        Vector3 from = player!.position, forward = rig!.transform.forward;
        CurrentTargetPos = Physics.Raycast(from, forward, out RaycastHit hit, PanicReach, ObstacleMask) ? hit.point : from + forward * PanicReach;
        isAutoMoving = true;
    }

    /// <summary>One clone where it stands.</summary>
    public void CloneNoJutsu()
    {
        if (clone is null) return;
        Object.Instantiate(clone, transform.position, transform.rotation);
    }
}
