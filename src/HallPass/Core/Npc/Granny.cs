using HallPass.Content.Levels;
using HallPass.Core.Controllers;
using HallPass.Core.Managers;
using HallPass.Core.Others;
using HallPass.Core.UI;
using HallPass.Menus;

namespace HallPass.Core.Npc;

/// <summary>
/// The old lady of the headmaster's room. Every few minutes her phone rings: the player has thirty
/// seconds to be where she can see them once she is back at her meeting point. A missed check-in sends
/// her after the player, faster and faster, and her touch ends the run; the next ring, or a revive, ends
/// the hunt.
/// </summary>
public sealed class Granny : NpcPatrol
{
    public const string CheckInLine = "Go to Headmaster's Room to check-in";
    public const string CheckedInLine = "Check in successfully!";
    public const float StepInterval = 0.25f;
    public const float HintSeconds = 2f;
    /// <summary>Squared: within 2 units of the meeting point she stops; within 2 of the player she catches.</summary>
    public const float SqrMeetDistance = 4f;
    public const float SqrCatchDistance = 4f;
    /// <summary>Added to her speed every step while she is away from the meeting point (0.4 a second).</summary>
    public const float SpeedStep = 0.1f;

    /// <summary>Seconds between two check-ins.</summary>
    public float delayEachPhase = 180f;
    /// <summary>True from a missed check-in until the next phase or a revive.</summary>
    public bool isChasingPlayer;
    /// <summary>Seconds the player has to check in.</summary>
    public float maxWaitingTime = 30f;
    public float originalSpeed = 6f;
    public float chasingSpeed = 7.5f;
    public Transform? meetRoomTransform;
    public AudioClip? ringring;
    public AudioClip? good;
    public AudioClip? bad;
    public AudioSource? audioSource;

    /// <summary>The pending check-in deadline; set while a phase waits for the player.</summary>
    private RoutineHandle? waitingRoutine;

    private Action? startMeetingPhase, step, missedCheckIn, onPlayerRevive;
    private bool listening;

    /// <summary>Whether a phase waits for the player to check in.</summary>
    public bool IsWaitingPlayer => waitingRoutine is not null;

    /// <summary>Whether she stands still (before the first ring, waiting in the room, or checked in).</summary>
    public bool IsStanding => !isAutoMoving;

    private static int VisionMask => GlobalData.Instance.IsAlive() ? GlobalData.Instance!.npcVisionObstacleLayer : Layers.npcVisionObstacleLayer;

    protected override void OnStart()
    {
        startMeetingPhase ??= StartMeetingPhase;
        step ??= Step;
        missedCheckIn ??= MissedCheckIn;
        onPlayerRevive ??= OnPlayerRevive;
        // She stands where she is until her phone first rings.
        isAutoMoving = false;
        Commons.SetInterval(this, startMeetingPhase, LaunchRules.CheckInPeriod > 0f ? LaunchRules.CheckInPeriod : delayEachPhase);
        Commons.SetInterval(this, step, StepInterval);
        Listen();
    }

    protected override void OnEnable()
    {
        // Back after a deactivation that came after her start: listen again (her timers are gone for good).
        if (step is not null) Listen();
    }

    protected override void OnDisable()
    {
        StopAllRoutines();
        waitingRoutine = null;
        if (!listening) return;
        listening = false;
        SignalHub.OnPlayerRevive.RemoveListener(onPlayerRevive!);
    }

    private void Listen()
    {
        if (listening) return;
        listening = true;
        SignalHub.OnPlayerRevive.AddListener(onPlayerRevive!);
    }

    /// <summary>Held by an item or a character, she simply waits to be let go.</summary>
    protected override void OnLocked() { }

    // ---- the phases --------------------------------------------------------------------------------

    /// <summary>The phone rings: the player has <see cref="maxWaitingTime"/> seconds to be seen at her meeting point.</summary>
    internal void StartMeetingPhase()
    {
        isAutoMoving = true;
        GlobalSound.PlayOneShot(ringring);
        isChasingPlayer = false;
        if (meetRoomTransform.IsAlive()) CurrentTargetPos = meetRoomTransform!.position;
        PurifyDebuff();
        speed = originalSpeed;
        // A ring while the last deadline still runs (a very short period) replaces it.
        waitingRoutine?.Stop();
        waitingRoutine = Commons.SetTimeoutScaledTime(this, missedCheckIn!, maxWaitingTime);
        StateStream.Instance?.SetState(CheckInLine, this, HintSeconds);
        GrannyClock.Instance?.SetTime((int)Math.Round(maxWaitingTime, MidpointRounding.ToEven));
        IntroducePopup.Instance?.Show(Things.Granny);
    }

    private void MissedCheckIn()
    {
        isChasingPlayer = true;
        waitingRoutine = null;
        PurifyDebuff();
        speed = chasingSpeed;
        GlobalSound.PlayOneShot(bad);
    }

    private void Step()
    {
        Transform? player = PlayerController.Transform;
        if (isChasingPlayer)
        {
            if (!player.IsAlive()) return;
            Vector3 playerPosition = player!.position;
            if (CommonMath.SqrDistance(Position, playerPosition) < SqrCatchDistance) GameplayCore.Lose();
            isAutoMoving = true;
            if (CanSee(playerPosition)) CurrentTargetPos = playerPosition;
            return;
        }
        if (meetRoomTransform.IsAlive() && CommonMath.SqrDistance(Position, meetRoomTransform!.position) < SqrMeetDistance)
        {
            isAutoMoving = false;
            if (waitingRoutine is not null && player.IsAlive() && CanSee(player!.position)) CheckIn();
            return;
        }
        // Away from her room she hurries more and more, until the next ring sets her back to her pace.
        speed += SpeedStep;
    }

    private void CheckIn()
    {
        waitingRoutine!.Value.Stop();
        waitingRoutine = null;
        StateStream.Instance?.SetState(CheckedInLine, meetRoomTransform!, HintSeconds);
        GrannyClock.Instance?.SetTime(0);
        if (good is not null) audioSource?.PlayOneShot(good);
        PurifyDebuff();
        speed = originalSpeed;
    }

    /// <summary>Whether nothing that blocks a character's sight lies between her and <paramref name="target"/>.</summary>
    public bool CanSee(Vector3 target) => !Physics.Linecast(Position, target, VisionMask);

    /// <summary>At the end of a chase path with the player out of sight, she gives up the spot and walks her nodes.</summary>
    protected override void OnPathReached()
    {
        if (isChasingPlayer && PlayerController.Transform is { } player && player.IsAlive() && !CanSee(player.position))
            _currentTargetPos = NilVector;
        base.OnPathReached();
    }

    /// <summary>A revive ends the hunt; she keeps her last target until the next ring.</summary>
    private void OnPlayerRevive() => isChasingPlayer = false;
}
