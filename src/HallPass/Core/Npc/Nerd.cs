using HallPass.Core.Cameras;
using HallPass.Core.Controllers;
using HallPass.Core.Items;
using HallPass.Core.Others;
using HallPass.Core.Managers;

namespace HallPass.Core.Npc;

/// <summary>
/// The giggling nerd: patrols until the player comes near, then plants himself in front of the player's
/// face and follows the view around. The longer the player stays near, the lazier he follows
/// (<see cref="patient"/>, the seconds each move takes); turning away from him makes him snap back fast.
/// A soda makes him slow at once, and a detention makes him leave the player alone for a while.
/// </summary>
public sealed class Nerd : NpcPatrol
{
    public const float CheckInterval = 0.1f;
    public const float PatienceStep = 0.04f;
    public const float PatienceRelax = 0.03f;
    public const float MaxPatience = 7f;
    public const float BehindPatience = 0.25f;
    public const float RestingPatience = 0.19f;
    /// <summary>Below this he has left the player alone long enough to be met anew: the introduction shows.</summary>
    public const float IntroducePatience = 0.2f;
    public const float DetentionPatience = 20f;
    public const float SettleDelay = 2f;
    public const float TurnSeconds = 0.08f;
    public const float MinLaughDelay = 1.3f, MaxLaughDelay = 3f;

    /// <summary>Squared distance within which he harasses the player.</summary>
    public float sqrActiveDistance = 100f;
    /// <summary>How far in front of the player's view he stands.</summary>
    public float offset = 1f;

    public static Nerd? Instance { get; private set; }

    internal static void ResetInstance() => Instance = null;

    public AudioSource? audioSource;
    public AudioClip? eh;
    public AudioClip? laugh;

    /// <summary>Seconds each move toward the player's face takes: larger is slower.</summary>
    public float patient = 0.5f;

    // The running move toward the player's face (a linear tween restarted by every check), and the
    // turn toward the player; kept here so the 0.1 s checks make no garbage.
    private bool tweening;
    private Vector3 tweenFrom, tweenTo;
    private float tweenStart, tweenDuration;
    private bool turning;
    private Quaternion turnFrom, turnTo;
    private float turnStart;

    private float nextLaughTime;
    private Action? checkPlayer, onDetention, settle;
    private bool listening;

    /// <summary>Whether he is after the player's face rather than on his patrol.</summary>
    public bool IsHarassing => !isAutoMoving;

    /// <summary>Whether a move toward the player's face is running.</summary>
    public bool IsFollowing => tweening;

    protected override void OnStart()
    {
        Instance = this;
        acceptItemType = ItemIdentity.Soda;
        checkPlayer ??= CheckPlayer;
        onDetention ??= OnDetentionTimeChanged;
        settle ??= () => patient = RestingPatience;
        Commons.SetInterval(this, checkPlayer, CheckInterval);
        Listen();
        Commons.SetTimeout(this, settle, SettleDelay);
        ScheduleLaugh();
    }

    protected override void OnEnable()
    {
        // Back from a deactivation after start: listen again.
        if (checkPlayer is not null) Listen();
    }

    protected override void OnDisable()
    {
        if (!listening) return;
        listening = false;
        SignalHub.OnDetentionTimeChange.RemoveListener(onDetention!);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (Instance == this) Instance = null;
    }

    private void Listen()
    {
        if (listening) return;
        listening = true;
        SignalHub.OnDetentionTimeChange.AddListener(onDetention!);
    }

    protected override void OnLocked() { }

    /// <summary>Only while patrolling a node: on to the next one; a fixed spot in front of the player is no patrol.</summary>
    protected override void OnPathReached()
    {
        if (IsTrackingDirectly) base.OnPathReached();
    }

    /// <summary>A soda makes him as slow as he gets; he takes whatever reaches him.</summary>
    public override bool Interact(Item item)
    {
        if (item is not null && item.Id == ItemIdentity.Soda) patient = MaxPatience;
        return true;
    }

    protected override void OnUpdate()
    {
        float now = Time.time;
        if (tweening)
        {
            float t = tweenDuration <= 0f ? 1f : Mathf.Clamp01((now - tweenStart) / tweenDuration);
            transform.position = Vector3.Lerp(tweenFrom, tweenTo, t);
            if (t >= 1f) tweening = false;
        }
        if (turning)
        {
            float t = Mathf.Clamp01((now - turnStart) / TurnSeconds);
            transform.rotation = Quaternion.Slerp(turnFrom, turnTo, t);
            if (t >= 1f) turning = false;
        }
        if (Time.unscaledTime >= nextLaughTime) Laugh();
    }

    /// <summary>One giggle (three times in four) or laugh, then the next after a random real delay.</summary>
    public void Laugh()
    {
        ScheduleLaugh();
        if (audioSource is null) return;
        AudioClip? clip = Random.Range(0, 4) == 0 ? laugh : eh;
        if (clip is not null) audioSource.PlayOneShot(clip);
    }

    private void ScheduleLaugh() => nextLaughTime = Time.unscaledTime + Random.Range(MinLaughDelay, MaxLaughDelay);

    /// <summary>Every 0.1 s: in the player's face when near, patrolling when far.</summary>
    public void CheckPlayer()
    {
        Transform? player = PlayerController.Transform;
        if (player is null || !player.IsAlive()) return;
        Vector3 playerPos = player.position;
        if (CommonMath.SqrDistance(Position, playerPos) < sqrActiveDistance) Harass(playerPos);
        else LeaveAlone();
    }

    private void Harass(Vector3 playerPos)
    {
        if (patient < IntroducePatience) IntroducePopup.Instance?.Show(Things.FirstPrize);
        isAutoMoving = false;
        Vector3 view = ViewDirection();
        Vector3 spot = playerPos + view * offset;
        int mask = GlobalData.Instance.IsAlive() ? GlobalData.Instance!.staticObstacleLayer : Content.Levels.Layers.staticObstacleLayer;
        if (Physics.Linecast(playerPos, spot, out RaycastHit hit, mask)) spot = hit.point;
        // He stands on the floor whatever the player's height or pitch.
        spot.y = transform.position.y;
        CurrentTargetPos = spot;

        tweenFrom = transform.position;
        tweenTo = spot;
        tweenStart = Time.time;
        tweenDuration = patient;
        tweening = true;

        Vector3 look = playerPos - spot;
        look.y = 0f;
        if (look.sqrMagnitude > 1e-6f)
        {
            turnFrom = transform.rotation;
            turnTo = Quaternion.LookRotation(look.normalized, Vector3.up);
            turnStart = Time.time;
            turning = true;
        }

        patient = Math.Min(patient + PatienceStep, MaxPatience);
        if (Vector3.Dot(view, Position - playerPos) < 0f) patient = BehindPatience;
    }

    private void LeaveAlone()
    {
        tweening = false;
        if (!IsTrackingDirectly)
        {
            _currentTargetPos = NilVector;
            // Back to the patrol from wherever the player left him.
            HeadToNearestNode();
        }
        isAutoMoving = true;
        if (patient > RestingPatience) patient -= PatienceRelax;
    }

    /// <summary>A detention: he drops the player and patrols for a good while.</summary>
    public void OnDetentionTimeChanged()
    {
        tweening = false;
        isAutoMoving = true;
        patient = DetentionPatience;
        _currentTargetPos = NilVector;
    }

    /// <summary>The way the player's view points, flat on the floor.</summary>
    private static Vector3 ViewDirection()
    {
        CameraController? rig = CameraController.Instance;
        Vector3 forward = rig.IsAlive() ? rig!.Target.forward : (PlayerController.Transform?.forward ?? Vector3.forward);
        forward.y = 0f;
        return forward.sqrMagnitude > 1e-6f ? forward.normalized : Vector3.forward;
    }
}
