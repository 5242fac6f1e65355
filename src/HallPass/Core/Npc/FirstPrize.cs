using HallPass.Configs;
using HallPass.Core.Cameras;
using HallPass.Core.Controllers;
using HallPass.Core.Items;
using HallPass.Core.Managers;
using HallPass.Core.Others;
using HallPass.Core.UI;
using Slate.Tweening;

namespace HallPass.Core.Npc;

/// <summary>
/// The wheelchair that hugs. After the first wrong answer it patrols; when it sees the player in front
/// of it in the hall it calls out and rolls at them, and up close it pins them against the nearest wall
/// for up to <see cref="HugSeconds"/>. Scissors set it spinning instead. After a hug or a spin it will
/// not hug again for <see cref="GameDesign.FirstPrizeKabedonCooldown"/> seconds.
/// </summary>
public class FirstPrize : NpcPatrol
{
    public const float CheckInterval = 0.2f;
    public const float GreetingSeconds = 10f;
    public const float CallDelay = 1f;
    public const float HugSeconds = 5f;
    public const float ParkSeconds = 0.7f;
    public const float SpinSeconds = 30f;
    public const float SpinDegrees = 19700f;
    /// <summary>How far the rays look for a wall to pin the player against.</summary>
    public const float WallSearchDistance = 100f;
    /// <summary>A wall closer than this to the player is not the one used.</summary>
    public const float NearestUsableWall = 1f;
    /// <summary>How far in front of it the player is held.</summary>
    public const float HoldDistance = 2f;
    /// <summary>How far from the wall the pinned player stands: just beyond the body's push-out from walls.</summary>
    public const float PinClearance = 1.1f;
    public const string MeetEvent = "firstPrize_meet";
    public const string HugText = "Wheelchair is hugging you tightly!";

    private static readonly GameDesign DefaultDesign = new();

    /// <summary>The wheelchair of the level; set in its start step.</summary>
    public static FirstPrize? Instance { get; private set; }

    public AudioClip? cum;
    public AudioClip? see;
    public AudioClip? hug;
    public AudioSource? audioSource;
    public ClipPlayer? animationPlayer;
    public string drive = "drive";
    public string hugClip = "hug";
    /// <summary>Its own half-width, kept clear of walls when it parks.</summary>
    public float bodyRadius = 0.6f;

    public float lastKabedonTime;
    public float lastSayTime;
    public RoutineHandle? cumTimeout;
    public bool isKabedon;
    public RoutineHandle? autoBackToPatrolRoutine;

    private Action? onFirstWrong;
    private Action? sayCum;
    private Action? endHug;
    private Action? endSpin;
    private bool listensForFirstWrong;
    private float holdDistance = HoldDistance;
    private Tween? parkTween;
    private Tween? spinTween;

    /// <summary>Forgets the face, at the program's start and between tests.</summary>
    internal static void ResetInstance() => Instance = null;

    /// <summary>True while the spin the scissors started still turns it.</summary>
    public bool IsSpinning => spinTween is { IsActive: true };

    private static GameDesign Design => GameDesign.Instance ?? DefaultDesign;

    private static GlobalData? Masks => GlobalData.Instance.IsAlive() ? GlobalData.Instance : null;

    protected override void OnStart()
    {
        Instance = this;
        onFirstWrong ??= OnFirstWrong;
        SignalHub.OnFirstWrong.AddListener(onFirstWrong);
        listensForFirstWrong = true;
        animationPlayer?.Play(drive);
    }

    protected override void OnDisable() => StopListeningForFirstWrong();

    protected override void OnDestroy()
    {
        StopListeningForFirstWrong();
        if (isKabedon) CancelKabedon(false);
        if (ReferenceEquals(Instance, this)) Instance = null;
        base.OnDestroy();
    }

    private void StopListeningForFirstWrong()
    {
        if (!listensForFirstWrong) return;
        listensForFirstWrong = false;
        SignalHub.OnFirstWrong.RemoveListener(onFirstWrong!);
    }

    private void OnFirstWrong()
    {
        StopListeningForFirstWrong();
        Commons.SetInterval(this, CheckPlayer, CheckInterval);
    }

    private void CheckPlayer()
    {
        Transform? player = PlayerController.Transform;
        Vector3 lastTarget = CurrentTargetPos;
        // Every check drops the last chase target: unseen, it walks its patrol again.
        _currentTargetPos = NilVector;
        if (!player.IsAlive()) return;
        Vector3 playerPos = player!.position;
        if (IsLocked || Time.time < lastKabedonTime) return;
        Vector3 toPlayer = playerPos - Position;
        if (Vector3.Dot(toPlayer.normalized, transform.forward) < 0f) return;
        int hallMask = Masks?.notTheHallLayer ?? Content.Levels.Layers.notTheHallLayer;
        if (Physics.Linecast(Position, playerPos, hallMask)) return;

        CurrentTargetPos = playerPos;
        if (lastTarget != playerPos && lastSayTime < Time.time) Greet();
        if (toPlayer.sqrMagnitude <= Design.SqrFirstPrizeKabedonDistance) Kabedon();
    }

    private void Greet()
    {
        IntroducePopup.Instance?.Show(Things.FirstPrize);
        lastSayTime = Time.time + GreetingSeconds;
        audioSource?.PlayOneShot(see);
        sayCum ??= () => audioSource?.PlayOneShot(cum);
        cumTimeout?.Stop();
        cumTimeout = Commons.SetTimeout(this, sayCum, CallDelay);
    }

    /// <summary>Distance to the first obstacle along a ray from <paramref name="position"/>; the largest float when nothing is hit.</summary>
    public static float WallDistance(Vector3 position, Vector3 direction) => WallDistance(position, direction, out _);

    private static float WallDistance(Vector3 position, Vector3 direction, out RaycastHit hit)
    {
        int mask = Masks?.obstacleLayer ?? Content.Levels.Layers.obstacleLayer;
        return Physics.Raycast(position, direction, out hit, WallSearchDistance, mask) ? hit.distance : float.MaxValue;
    }

    /// <summary>The seven directions searched for a wall, in order: ahead, right, left, then the four diagonals.</summary>
    public static Vector3 WallSearchDirection(Vector3 forward, int index)
    {
        Vector3 right = Vector3.Cross(Vector3.up, forward);
        return index switch
        {
            0 => forward,
            1 => right,
            2 => -right,
            3 => Quaternion.AngleAxis(45f, Vector3.up) * forward,
            4 => Quaternion.AngleAxis(-45f, Vector3.up) * forward,
            5 => Quaternion.AngleAxis(45f, Vector3.up) * -forward,
            6 => Quaternion.AngleAxis(-45f, Vector3.up) * -forward,
            _ => throw new ArgumentOutOfRangeException(nameof(index)),
        };
    }

    public const int WallSearchDirections = 7;

    /// <summary>
    /// Which of the searched distances is the wall to use: the smallest of at least <see cref="NearestUsableWall"/>,
    /// the earlier one on a tie; −1 when no direction met a usable wall.
    /// </summary>
    public static int ChooseWall(ReadOnlySpan<float> distances)
    {
        int best = -1;
        for (int i = 0; i < distances.Length; i++)
        {
            float d = distances[i];
            if (d < NearestUsableWall || d == float.MaxValue || float.IsNaN(d)) continue;
            if (best < 0 || d < distances[best]) best = i;
        }
        return best;
    }

    /// <summary>The player's facing on the floor: the view's heading, since only the eye turns.</summary>
    private static Vector3 PlayerHeading()
    {
        PlayerController? controller = PlayerController.Instance;
        Transform? eye = controller.IsAlive() ? controller!.eye : null;
        Transform? look = eye.IsAlive() ? eye : PlayerController.Transform;
        if (!look.IsAlive()) return Vector3.forward;
        Vector3 f = look!.forward;
        f.y = 0f;
        return f.sqrMagnitude > 1e-8f ? f.normalized : Vector3.forward;
    }

    /// <summary>Pins the player against the nearest wall around them; no hug in detention, nor where no wall is near.</summary>
    public void Kabedon()
    {
        if (GameplayCore.IsInDetentionTime) return;
        PlayerController? controller = PlayerController.Instance;
        Transform? player = PlayerController.Transform;
        if (!controller.IsAlive() || !player.IsAlive()) return;

        Vector3 playerPos = player!.position;
        Vector3 heading = PlayerHeading();
        Span<float> distances = stackalloc float[WallSearchDirections];
        for (int i = 0; i < WallSearchDirections; i++) distances[i] = WallDistance(playerPos, WallSearchDirection(heading, i));
        int chosen = ChooseWall(distances);
        // Open floor all round: nothing to pin against, so no hug (it keeps rolling at the player).
        if (chosen < 0) return;
        Vector3 direction = WallSearchDirection(heading, chosen);
        WallDistance(playerPos, direction, out RaycastHit wallHit);
        Vector3 wall = playerPos + direction * distances[chosen];

        cumTimeout?.Stop();
        cumTimeout = null;
        audioSource?.Stop();
        audioSource?.PlayOneShot(hug);
        isAutoMoving = false;
        isKabedon = true;

        // The player stands just off the wall; it parks in front of them, on its own side, clear of walls behind it.
        Vector3 normal = wallHit.normal;
        normal.y = 0f;
        normal = normal.sqrMagnitude > 1e-8f ? normal.normalized : -direction;
        Vector3 pinned = wall + normal * PinClearance;
        pinned.y = playerPos.y;
        Vector3 away = Position - pinned;
        away.y = 0f;
        away = away.sqrMagnitude > 1e-8f ? away.normalized : normal;
        float park = HoldDistance;
        float behind = WallDistance(pinned + Vector3.up, away);
        if (behind < park + bodyRadius) park = Math.Max(0.3f, behind - bodyRadius);
        holdDistance = park;
        Vector3 parkAt = pinned + away * park;
        parkAt.y = Position.y;

        parkTween?.Kill();
        parkTween = transform.DOMove(parkAt, ParkSeconds);
        endHug ??= () => CancelKabedon(true);
        autoBackToPatrolRoutine?.Stop();
        autoBackToPatrolRoutine = Commons.SetTimeout(this, endHug, HugSeconds);
        transform.rotation = Quaternion.LookRotation(-away, Vector3.up);
        CameraController.Instance?.DOForward(-transform.forward);
        lastKabedonTime = Time.time + Design.FirstPrizeKabedonCooldown;
        GameplayCore.PlaytimeTimes = 0;
        ServiceManager.TryLog(MeetEvent);
        StateStream.Instance?.SetState(HugText, this);
        animationPlayer?.Play(hugClip);
        controller!.LockPosition(HoldPoint());
        // The hug flag refreshes the HUD's interact button: the scissors become usable now.
        GameplayCore.IsKabedoned = true;
    }

    /// <summary>Where the held player stands: in front of it, never past the first wall ahead.</summary>
    private Vector3 HoldPoint()
    {
        Vector3 forward = transform.forward;
        forward.y = 0f;
        forward = forward.sqrMagnitude > 1e-8f ? forward.normalized : Vector3.forward;
        float reach = holdDistance;
        float clearance = Design.ObstacleDistance;
        float ahead = WallDistance(Position + Vector3.up, forward);
        if (ahead < reach + clearance) reach = Math.Max(0f, ahead - clearance);
        Vector3 hold = Position + forward * reach;
        hold.y = Character.StandingHeight;
        return hold;
    }

    protected override void OnUpdate()
    {
        if (!isKabedon || GameplayCore.IsInDetentionTime) return;
        PlayerController? controller = PlayerController.Instance;
        if (controller.IsAlive()) controller!.LockPosition(HoldPoint());
    }

    public void CancelKabedon() => CancelKabedon(true);

    /// <summary>Lets the player go, takes its line off the state stream and, when asked, patrols again.</summary>
    public void CancelKabedon(bool andBackToPatrol)
    {
        bool wasHugging = isKabedon;
        isKabedon = false;
        PlayerController? controller = PlayerController.Instance;
        if (controller.IsAlive()) controller!.LockPosition(Vector3.zero);
        StateStream.Instance?.RemoveState(this);
        if (wasHugging)
        {
            GameplayCore.IsKabedoned = false;
            if (animationPlayer is not null && animationPlayer.IsPlaying(hugClip)) animationPlayer.Play(drive);
        }
        if (andBackToPatrol) BackToPatrol();
    }

    /// <summary>Dragged away (the sweeper): the player goes free at once.</summary>
    protected override void OnLocked()
    {
        parkTween?.Kill();
        autoBackToPatrolRoutine?.Stop();
        autoBackToPatrolRoutine = null;
        CancelKabedon(true);
        BackToPatrol();
    }

    public override bool Interact(Item item)
    {
        if (base.Interact(item)) return true;
        if (item is null || item.Id != ItemIdentity.Scissors) return false;
        Rotate();
        return true;
    }

    /// <summary>Ends a hug and spins on the spot for <see cref="SpinSeconds"/>; the scissors call it while the player is held.</summary>
    public virtual void Rotate()
    {
        CancelKabedon(false);
        isAutoMoving = false;
        autoBackToPatrolRoutine?.Stop();
        autoBackToPatrolRoutine = null;
        lastKabedonTime = Time.time + Design.FirstPrizeKabedonCooldown;
        spinTween?.Kill();
        endSpin ??= BackToPatrol;
        spinTween = transform.DOLocalRotate(new Vector3(0f, SpinDegrees, 0f), SpinSeconds, RotateMode.LocalAxisAdd).OnComplete(endSpin);
    }
}
