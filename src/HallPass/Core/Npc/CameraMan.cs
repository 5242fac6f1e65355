using HallPass.Core.Controllers;
using HallPass.Core.Managers;
using HallPass.Core.Others;

namespace HallPass.Core.Npc;

/// <summary>
/// The camera man, an ally: he roams, comes to the player when he sees them and stands filming next to
/// them; while he stands the notebook pad fills twice as fast. He flees from the chaser when he sees it
/// near, and once the chaser has attacked him he is gone for ten seconds and comes back at his safe room.
/// </summary>
public sealed class CameraMan : NpcAlly
{
    public const float CheckInterval = 0.5f;
    public const float SqrFleeDistance = 600f;
    public const float SqrNoticeDistance = 850f;
    public const float SqrStandDistance = 35f;
    public const float FleeSpeed = 12f;
    public const float ApproachSpeed = 10f;
    /// <summary>After fleeing he ignores the player this long.</summary>
    public const float RunawaySeconds = 10f;
    /// <summary>After seeing the player he follows them this long without sight.</summary>
    public const float ChaseSeconds = 5f;
    public const float VanishDelay = 0.4f;
    public const float AwaySeconds = 10f;

    /// <summary>Where he waits while away: far from everything, so nothing sees or reaches him.</summary>
    public static readonly Vector3 FarAway = new(999999f, -9999f, 0f);

    /// <summary>The camera man of the level; set in his start step.</summary>
    public static CameraMan? Instance { get; private set; }

    /// <summary>Forgets the face, at the program's start and between tests.</summary>
    internal static void ResetInstance() => Instance = null;

    /// <summary>
    /// True while the level's camera man stands still by himself (filming next to the player, or struck);
    /// false in a level without him and while he is away after an attack.
    /// </summary>
    public static bool IsStanding => Instance.IsAlive() && !Instance!.isAutoMoving && !Instance.IsAway;

    /// <summary>His lines; the school carries them for later scenes.</summary>
    public AudioClip? dontRunning, catched;
    /// <summary>Played when the chaser attacks him.</summary>
    public AudioClip? die;
    /// <summary>His own source: the camcorder's whirr, from his start.</summary>
    public AudioSource? audioSource;
    public ClipPlayer? animationComponent;
    public string run = "run";
    public string idle = "idle";
    /// <summary>Where he comes back after being attacked.</summary>
    public Transform? safeRoom;

    /// <summary>Game time until which he ignores the player and keeps fleeing.</summary>
    public float runawayTime;
    /// <summary>Game time until which he follows the player without seeing them; 0 until he first spots them.</summary>
    public float chasingTime;

    /// <summary>The pending vanish or come-back while he is struck or away.</summary>
    private RoutineHandle? revive;
    private bool away;
    private Action? check, vanish, comeBack;

    /// <summary>Whether he is parked far away after an attack.</summary>
    public bool IsAway => away;

    /// <summary>For the tests: holds him still (or lets him walk) as his own check would.</summary>
    internal bool HoldsStill { set => isAutoMoving = !value; }

    protected override void OnStart()
    {
        check ??= Check;
        Commons.SetInterval(this, check, CheckInterval);
        Instance = this;
        audioSource?.Play();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
        base.OnDestroy();
    }

    private static int VisionMask =>
        GlobalData.Instance.IsAlive() ? GlobalData.Instance!.npcVisionObstacleLayer : Content.Levels.Layers.npcVisionObstacleLayer;

    private static bool HasSight(Vector3 from, Vector3 to) => !Physics.Linecast(from, to, VisionMask);

    // Every 0.5 s: flee from a chaser in sight, else stand by, approach or follow the player, else roam.
    private void Check()
    {
        // Parked, he neither walks nor stands; paths from out there would fail anyway.
        if (away) return;
        isAutoMoving = true;
        Vector3 me = transform.position;
        Tarvel? chaser = Tarvel.Instance;
        bool chaserHere = chaser.IsAlive() && chaser!.gameObject.activeInHierarchy;
        Vector3 chaserPos = chaserHere ? chaser!.transform.position : me;
        if (chaserHere && CommonMath.SqrDistance(me, chaserPos) < SqrFleeDistance && HasSight(me, chaserPos))
        {
            speed = FleeSpeed;
            FleeFrom(chaserPos, chaserPos);
            runawayTime = Time.time + RunawaySeconds;
            Play(run);
            return;
        }

        Transform? player = PlayerController.Transform;
        if (player.IsAlive())
        {
            Vector3 playerPos = player!.position;
            float d = CommonMath.SqrDistance(me, playerPos);
            if (d < SqrNoticeDistance && Time.time >= runawayTime)
            {
                speed = ApproachSpeed;
                if (d < SqrStandDistance)
                {
                    isAutoMoving = false;
                    Play(idle);
                    return;
                }
                if (HasSight(me, playerPos))
                {
                    if (chasingTime == 0f) IntroducePopup.Instance?.Show(Things.Principal);
                    chasingTime = Time.time + ChaseSeconds;
                    _currentTargetPos = playerPos;
                    Play(run);
                    return;
                }
            }
        }

        Play(run);
        if (Time.time < chasingTime && player.IsAlive())
        {
            _currentTargetPos = player!.position;
            return;
        }
        FleeFrom(me, chaserPos);
    }

    // On from the node nearest to `near`, to its neighbour farthest from `from`.
    private void FleeFrom(Vector3 near, Vector3 from)
    {
        _currentTargetPos = NilVector;
        GameplayCore? core = GameplayCore.Instance;
        PatrolNode? nearest = core.IsAlive() ? core!.GetNearestNode(near) : null;
        if (nearest.IsAlive()) SetTargetNode(nearest!.GetRunnawayNode(from));
    }

    private void Play(string clip)
    {
        if (animationComponent is null || animationComponent.IsPlaying(clip)) return;
        animationComponent.Play(clip);
    }

    /// <summary>The chaser struck him: he drops, vanishes after 0.4 s and comes back 10 s later.</summary>
    protected override void OnDie()
    {
        if (revive is not null) return;
        if (die is not null) audioSource?.PlayOneShot(die);
        isAutoMoving = false;
        vanish ??= Vanish;
        revive = Commons.SetTimeout(this, vanish, VanishDelay);
    }

    private void Vanish()
    {
        transform.position = FarAway;
        away = true;
        comeBack ??= ComeBack;
        // The run core keeps the clock, so the come-back does not hang on his own routines.
        GameplayCore? core = GameplayCore.Instance;
        revive = Commons.SetTimeout(core.IsAlive() ? core! : this, comeBack, AwaySeconds);
    }

    private void ComeBack()
    {
        if (!this.IsAlive()) return;
        Vector3 spot = safeRoom.IsAlive() ? safeRoom!.position : startPos.IsAlive() ? startPos!.position : transform.position;
        transform.position = spot;
        away = false;
        isAutoMoving = true;
        _currentTargetPos = NilVector;
        HeadToNearestNode();
        if (currentNode.IsAlive()) transform.position = currentNode!.transform.position;
        revive = null;
        isDead = false;
    }
}
