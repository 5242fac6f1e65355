using HallPass.Configs;
using HallPass.Core.Cameras;
using HallPass.Core.Controllers;
using HallPass.Core.Managers;
using HallPass.Core.Npc.ItemInteractors;
using Slate.Tweening;

namespace HallPass.Core.Npc;

/// <summary>
/// The ally the medium speaker summons. He appears in front of the player in a column of light; the
/// chaser goes for him instead of the player, he screams and runs, and when the chaser reaches him he is
/// eaten and parked out of play (x = 999999) until the next summoning. He shares his playing flag with
/// the cassette player: while either plays, the medium speaker is refused. The ally rule's burst of
/// sparks also marks his arrival.
/// </summary>
public class SpeakerMan : NpcAlly
{
    public const float SummonDistance = 4f;
    /// <summary>How far in front of a wall a summoning that meets one puts him.</summary>
    public const float WallClearance = 0.6f;
    public const float PlaySeconds = 30f;
    public const float ScreamSeconds = 1.5f;
    public const float RunOffDistance = 20f;
    public const float RunawayDelay = 1f;
    public const float ParkDelay = 0.5f;
    public const float ParkedX = 999999f;
    public const string SummonedEvent = "Speaker_summoned";

    /// <summary>The speaker man of the level; set in his start step.</summary>
    public static SpeakerMan? Instance { get; private set; }

    /// <summary>Forgets the face, at the program's start and between tests.</summary>
    internal static void ResetInstance() => Instance = null;

    /// <summary>His playing state is the cassette player's: one flag for both.</summary>
    public static bool IsSpeakerManPlaying
    {
        get => Cassette.IsCassettePlaying;
        set
        {
            if (Cassette.IsCassettePlaying == value) return;
            Cassette.IsCassettePlaying = value;
            // The interact button holds the medium speaker's verdict until told: a summoning must turn it off.
            UIManager? hud = UIManager.Instance;
            if (hud.IsAlive()) hud!.OnInteractingTargetChange();
        }
    }

    public bool CanBeSummoned => !IsSpeakerManPlaying;

    /// <summary>His own tune (started after a scream) and his one-shots.</summary>
    public AudioSource? audioSource;
    /// <summary>The column of light shown at summoning.</summary>
    public Transform? aura;
    public ClipPlayer? animationComponent;
    public string run = "run";
    public string scream = "scream";
    public AudioClip? screaming;
    public AudioClip? die;
    public AudioClip? summonSound;

    private RoutineHandle? autoOffRoutine;
    private RoutineHandle? runAfterScream;
    private RoutineHandle? parking;
    private bool parkedOnce;

    /// <summary>Out of play: parked far from the school.</summary>
    public bool IsParked => transform.position.x >= 999f;

    /// <summary>The fixed point he runs for after a scream; <see cref="NpcPatrol.NilVector"/> while he walks the nodes.</summary>
    internal Vector3 RunTarget => _currentTargetPos;

    /// <summary>Whether a scream's run-off is still to come.</summary>
    public bool IsScreamPending => runAfterScream is not null;

    protected override void OnStart()
    {
        Instance = this;
        BeEaten();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
        base.OnDestroy();
    }

    // ---- summoning ---------------------------------------------------------------------------------------

    /// <summary>Brings him into play in front of the player; called by the medium speaker.</summary>
    public virtual void BeSummoned()
    {
        audioSource?.PlayOneShot(summonSound);
        IsSpeakerManPlaying = true;

        parking?.Stop();
        parking = null;
        Transform? player = PlayerController.Transform;
        if (player is not null && player.IsAlive())
        {
            transform.position = SummonSpot(player);
            HeadToNearestNode();
        }
        particleSystem?.Play();

        autoOffRoutine?.Stop();
        autoOffRoutine = Commons.SetTimeout(this, AutoOff, PlaySeconds);

        animationComponent?.Play(run);
        isDead = false;
        ShowAura();
        ServiceManager.TryLog(SummonedEvent);
    }

    /// <summary>Four units along the view, or just short of the first wall on the way.</summary>
    private static Vector3 SummonSpot(Transform player)
    {
        Vector3 from = player.position;
        Vector3 forward = ViewForward(player);
        // Cast at chest height: the floor is not in the way, low furniture is.
        Vector3 eye = from + new Vector3(0f, 1f, 0f);
        float reach = SummonDistance;
        if (Physics.Raycast(eye, forward, out RaycastHit hit, SummonDistance + WallClearance, SightMask()))
            reach = MathF.Min(SummonDistance, MathF.Max(0f, hit.distance - WallClearance));
        return from + forward * reach;
    }

    /// <summary>Where the player looks, level: only the eye pivot turns with the view.</summary>
    private static Vector3 ViewForward(Transform body)
    {
        CameraController? camera = CameraController.Instance;
        Transform eye = camera.IsAlive() ? camera!.Target : body;
        Vector3 forward = eye.forward;
        forward.y = 0f;
        return forward.sqrMagnitude > 1e-10f ? forward.normalized : body.forward;
    }

    private void ShowAura()
    {
        if (aura is null) return;
        aura.DOKill();
        aura.gameObject.SetActive(true);
        aura.localScale = new Vector3(2f, 10f, 2f);
        aura.DOScale(new Vector3(5f, 10f, 5f), 0.1f).SetEase(Ease.InQuad).OnComplete(() =>
        {
            isAutoMoving = true;
            aura.DOScale(new Vector3(0f, 10f, 0f), 0.7f).SetEase(Ease.OutQuad).SetDelay(0.5f)
                .OnComplete(() => aura.gameObject.SetActive(false));
        });
    }

    // The flag falls after 30 s; he stays in the level.
    private void AutoOff()
    {
        IsSpeakerManPlaying = false;
        autoOffRoutine = null;
    }

    // ---- the scream ----------------------------------------------------------------------------------------

    /// <summary>Called by the chaser when it turns from the player to him: he screams, then runs off.</summary>
    public void Scream()
    {
        audioSource?.Stop();
        animationComponent?.Play(scream);
        audioSource?.PlayOneShot(screaming);
        isAutoMoving = false;
        Tarvel? chaser = Tarvel.Instance;
        if (chaser.IsAlive())
        {
            Vector3 look = chaser!.transform.position;
            look.y = transform.position.y;
            if (CommonMath.SqrDistance(look, transform.position) > 1e-6f) transform.LookAt(look, Vector3.up);
        }
        runAfterScream?.Stop();
        runAfterScream = Commons.SetTimeout(this, RunOff, ScreamSeconds);
    }

    private void RunOff()
    {
        animationComponent?.Play(run);
        isAutoMoving = true;
        audioSource?.Play();
        _currentTargetPos = RunOffTarget();
        runAfterScream = Commons.SetTimeout(this, ToRunawayNode, RunawayDelay);
    }

    /// <summary>20 units from the midpoint of the player and the chaser, on his side of it.</summary>
    private Vector3 RunOffTarget()
    {
        Transform? player = PlayerController.Transform;
        Tarvel? chaser = Tarvel.Instance;
        Vector3 a = player.IsAlive() ? player!.position : Position;
        Vector3 b = chaser.IsAlive() ? chaser!.transform.position : Position;
        Vector3 mid = (a + b) * 0.5f;
        Vector3 away = Position - mid;
        return away.sqrMagnitude < 1e-10f ? mid : mid + away.normalized * RunOffDistance;
    }

    private void ToRunawayNode()
    {
        runAfterScream = null;
        GameplayCore? core = GameplayCore.Instance;
        Tarvel? chaser = Tarvel.Instance;
        PatrolNode? nearest = core.IsAlive() ? core!.GetNearestNode(Position) : null;
        if (nearest is not null)
            SetTargetNode(chaser.IsAlive() ? nearest.GetRunnawayNode(chaser!.transform.position) : nearest);
        _currentTargetPos = NilVector;
    }

    // ---- being eaten ---------------------------------------------------------------------------------------

    /// <summary>The chaser has him.</summary>
    protected override void OnDie() => BeEaten();

    /// <summary>Takes him out of play: the level's start and the chaser's bite.</summary>
    public void BeEaten()
    {
        aura?.DOKill();
        aura?.gameObject.SetActive(false);
        audioSource?.Stop();
        // The level's start parks him too; nobody is there to hear a death.
        bool firstPark = !parkedOnce;
        parkedOnce = true;
        if (!firstPark) audioSource?.PlayOneShot(die);
        IsSpeakerManPlaying = false;
        isAutoMoving = false;
        // A pending run-off would send him walking from the parking spot.
        runAfterScream?.Stop();
        runAfterScream = null;
        parking?.Stop();
        if (firstPark) Park();
        else parking = Commons.SetTimeout(this, Park, ParkDelay);
    }

    private void Park()
    {
        parking = null;
        animationComponent?.Stop();
        transform.position = new Vector3(ParkedX, 0.1f, 0f);
        autoOffRoutine?.Stop();
        autoOffRoutine = null;
        runAfterScream?.Stop();
        runAfterScream = null;
    }

    private static int SightMask() =>
        GlobalData.Instance.IsAlive() ? GlobalData.Instance!.npcVisionObstacleLayer : Content.Levels.Layers.npcVisionObstacleLayer;
}
