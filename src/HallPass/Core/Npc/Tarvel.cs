using System.Collections;
using HallPass.Configs;
using HallPass.Content.Levels;
using HallPass.Core.Controllers;
using HallPass.Core.Items;
using HallPass.Core.Managers;
using HallPass.Core.Others;
using Slate.Navigation;
using Slate.Tweening;

namespace HallPass.Core.Npc;

/// <summary>
/// The chasing teacher. Asleep until the first wrong answer; then every <see cref="GameDesign.MaxTarvelDelay"/>
/// seconds it picks a destination and walks a burst of the path there, a burst that reaches further with
/// every wrong answer. Within 2 units of the player with a clear line of sight it ends the run.
/// </summary>
public class Tarvel : MovingObject, IItemInteractor, IUpdate, IFixedUpdate
{
    /// <summary>Squared distance under which the player is caught.</summary>
    public const float SqrCatchDistance = 4f;

    /// <summary>Squared distance under which a destination counts as reached.</summary>
    public const float SqrReachDistance = 2f;

    /// <summary>Extra reach of a step per wrong answer, as a share of <see cref="stepEachMove"/>.</summary>
    public const float ReachPerWrong = 0.07f;

    public const int BaseStepEachMove = 10;
    public const int SodaStepEachMove = 5;
    public const float SodaDuration = 5f;
    public const float ImmunityAfterRevive = 5f;
    /// <summary>Chance in percent, per step, of the occasional flourish.</summary>
    public const int SpecialChance = 20;
    /// <summary>Speakers with x at or beyond this are parked out of play.</summary>
    public const float ParkedX = 999f;

    private static readonly GameDesign DefaultDesign = new();
    private static readonly WaitForSeconds AttackPoll = new(0.1f);
    private static readonly WaitForSeconds SubMoveWait = new(0.01f);

    /// <summary>The level's chaser; set at start-up, cleared when this instance is destroyed.</summary>
    public static Tarvel? Instance { get; private set; }

    public ClipPlayer? animationPlayer;
    /// <summary>The path agent of its own object, taken at start-up.</summary>
    public PathAgent? seeker;
    /// <summary>Home: where it goes when the phone rings and where a revive puts it back.</summary>
    public PatrolNode? startNode;
    /// <summary>The current destination.</summary>
    public Vector3 chasingLocation;
    /// <summary>Base number of path waypoints one step may cover.</summary>
    public int stepEachMove = BaseStepEachMove;
    /// <summary>Sub-moves spent on each targeted waypoint.</summary>
    public int devidedStep = 10;
    public string move = "move";
    public string attack = "attack";
    public string special = "special";
    public string sleeping = "sleeping";
    public AudioSource? audioSource;
    /// <summary>Played once at the start of each path move.</summary>
    public AudioClip? stepMove;
    /// <summary>True from the start of an attack until 1 s after its clip ends.</summary>
    public bool isAttacking;
    /// <summary>True while the destination comes from seeing the player.</summary>
    public bool IsChasingPlayer;
    /// <summary>Scaled time until which it keeps going for the speaker even out of sight.</summary>
    public float chasingSpeakerTime;
    /// <summary>Scaled time until which it cannot catch the player.</summary>
    public float imuneTime;

    private RoutineHandle? moveRoutine;
    private PathMover? pathMover;
    private RoutineHandle? resetSpeedRoutine;

    // Component methods, made once, so the signals can skip a destroyed chaser and removal finds them.
    private Action? onPhoneRing;
    private Action? onHavePlayerLocation;
    private Action? onPlayerRevive;
    private Action? onFirstWrong;
    private Action? playMove;
    private Action? onAttackEnd;
    private Action? endAttack;
    private Action? endSoda;
    private Action? wander;
    private Action? putHome;
    private Action? goToHeardPlayer;
    private Action<PathResult>? onPathComplete;
    private bool subscribed;

    public override Vector3 Position => transform.position;

    public ItemIdentity AcceptType => ItemIdentity.Soda;

    /// <summary>True while a path move runs.</summary>
    public bool IsMoving => moveRoutine is { IsRunning: true };

    private static GameDesign Design => GameDesign.Instance ?? DefaultDesign;

    private static int VisionMask => GlobalData.Instance.IsAlive() ? GlobalData.Instance!.npcVisionObstacleLayer : Layers.npcVisionObstacleLayer;

    private static Transform? PlayerTransform => PlayerController.Transform.IsAlive() ? PlayerController.Transform : null;

    /// <summary>How many waypoint indices one step may target: (1 + 0.07 × wrong answers) × <paramref name="stepEachMove"/>.</summary>
    public static float StepLimit(int wrongCount, int stepEachMove) => (1f + ReachPerWrong * wrongCount) * stepEachMove;

    // ---- lifecycle ----------------------------------------------------------------------------------

    protected override void Start()
    {
        playMove ??= PlayMove;
        onAttackEnd ??= OnAttackClipEnd;
        endAttack ??= EndAttack;
        endSoda ??= EndSoda;
        wander ??= Wander;
        putHome ??= PutHome;
        goToHeardPlayer ??= GoToPlayerPosition;
        onPathComplete ??= OnPathComplete;

        PlayClip(sleeping, null);
        Instance = this;
        seeker = gameObject.GetComponent<PathAgent>();
        if (seeker is null) Log.Error($"{gameObject.name}: the chaser has no path agent and will never move.");
        StartRoutine(StepCycle());
        Subscribe();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
        Unsubscribe();
        base.OnDestroy();
    }

    private void Subscribe()
    {
        if (subscribed) return;
        subscribed = true;
        onPhoneRing ??= OnPhoneRing;
        onHavePlayerLocation ??= OnHavePlayerLocation;
        onPlayerRevive ??= OnPlayerRevive;
        onFirstWrong ??= OnFirstWrong;
        SignalHub.OnPhoneRing.AddListener(onPhoneRing);
        SignalHub.OnDoorOpenByPlayer.AddListener(onHavePlayerLocation);
        SignalHub.OnWrong.AddListener(onHavePlayerLocation);
        SignalHub.OnBaeYell.AddListener(onHavePlayerLocation);
        SignalHub.OnPlayerRevive.AddListener(onPlayerRevive);
        SignalHub.OnFirstWrong.AddListener(onFirstWrong);
    }

    private void Unsubscribe()
    {
        if (!subscribed) return;
        subscribed = false;
        SignalHub.OnPhoneRing.RemoveListener(onPhoneRing!);
        SignalHub.OnDoorOpenByPlayer.RemoveListener(onHavePlayerLocation!);
        SignalHub.OnWrong.RemoveListener(onHavePlayerLocation!);
        SignalHub.OnBaeYell.RemoveListener(onHavePlayerLocation!);
        SignalHub.OnPlayerRevive.RemoveListener(onPlayerRevive!);
        SignalHub.OnFirstWrong.RemoveListener(onFirstWrong!);
    }

    protected override void OnLocked() { }

    protected override void OnUnlocked() { }

    // ---- the step cycle -------------------------------------------------------------------------------

    // Scaled time for its whole life; the pace is constant, anger shows in how far each step reaches.
    private IEnumerator StepCycle()
    {
        WaitForSeconds? between = null;
        while (true)
        {
            if (isAttacking)
            {
                yield return AttackPoll;
                continue;
            }
            if (GameplayCore.WrongCount >= 1) Step();
            float delay = Design.MaxTarvelDelay;
            if (between is null || between.Seconds != delay) between = new WaitForSeconds(delay);
            yield return between;
        }
    }

    private void Step()
    {
        if (IsLocked) return;
        ChooseDestination();
        if ((chasingLocation - Position).sqrMagnitude < SqrReachDistance)
        {
            ReachDestination();
            IsChasingPlayer = false;
        }
        else if (seeker is not null && seeker.IsDone)
        {
            seeker.StartPath(Position, chasingLocation, onPathComplete!);
        }
        if (Random.Range(0, 100) < SpecialChance) PlayClip(special, playMove);
    }

    /// <summary>The first rule that applies sets the destination; with none it stays as it was.</summary>
    private void ChooseDestination()
    {
        Vector3 position = Position;
        float now = Time.time;

        SpeakerMan? speaker = SpeakerMan.Instance;
        if (speaker.IsAlive())
        {
            Vector3 speakerPosition = speaker!.transform.position;
            if (speakerPosition.x < ParkedX)
            {
                bool seen = HasSight(position, speakerPosition);
                if (seen || chasingSpeakerTime > now)
                {
                    chasingLocation = speakerPosition;
                    if (IsChasingPlayer) speaker.Scream();
                    IsChasingPlayer = false;
                    if (seen) chasingSpeakerTime = now + 3f;
                    return;
                }
            }
        }

        Transform? player = PlayerTransform;
        if (player is not null)
        {
            Vector3 playerPosition = player.position;
            if (BabyInYell.IsYelling || HasSight(position, playerPosition) || HasSight(position + transform.forward * 2f, playerPosition))
            {
                chasingLocation = playerPosition;
                IsChasingPlayer = true;
                return;
            }
        }

        if (GameplayCore.IsPhoneRinging)
        {
            if (startNode.IsAlive()) chasingLocation = startNode!.transform.position;
            IsChasingPlayer = false;
            return;
        }

        AlarmClock? alarm = AlarmClock.RingingAlarm;
        if (alarm.IsAlive())
        {
            chasingLocation = alarm!.transform.position;
            IsChasingPlayer = false;
            return;
        }

        if (IsChasingPlayer)
        {
            // One last fix on the player's real position after losing sight.
            if (player is not null) chasingLocation = player.position;
            IsChasingPlayer = false;
        }
    }

    private void ReachDestination()
    {
        AlarmClock? alarm = AlarmClock.RingingAlarm;
        if (GameplayCore.IsPhoneRinging && startNode.IsAlive() && chasingLocation == startNode!.transform.position)
        {
            GameplayCore.IsPhoneRinging = false;
        }
        else if (alarm.IsAlive() && chasingLocation == alarm!.transform.position)
        {
            Object.Destroy(alarm.gameObject);
            AlarmClock.RingingAlarm = null;
        }
        else
        {
            Commons.SetTimeout(this, wander!, 2f);
        }
    }

    private void Wander()
    {
        GameplayCore? core = GameplayCore.Instance;
        if (!core.IsAlive()) return;
        PatrolNode? node = core!.GetRandomNode();
        if (node.IsAlive()) chasingLocation = node!.transform.position;
    }

    private static bool HasSight(Vector3 from, Vector3 to) => !Physics.Linecast(from, to, VisionMask);

    // ---- path moves ---------------------------------------------------------------------------------

    // On the main thread, on a frame after the request. An error keeps whatever move is under way.
    internal void OnPathComplete(PathResult path)
    {
        if (path.error) return;
        moveRoutine?.Stop();
        // One mover for every move (a path comes every step of a chase): the old run is stopped first.
        pathMover ??= new PathMover(this);
        pathMover.Begin(path.vectorPath);
        moveRoutine = StartRoutine(pathMover);
    }

    /// <summary>
    /// A path move as a routine body: every second waypoint, the reach recomputed before each target with the
    /// current wrong count, <see cref="devidedStep"/> sub-moves toward each with a short wait after every one.
    /// Written out by hand rather than as an iterator so that one instance serves every move.
    /// </summary>
    private sealed class PathMover : IEnumerator
    {
        private readonly Tarvel owner;
        private List<Vector3> waypoints = new();
        private bool begun;
        private bool done;
        private int index;
        private int subMove;
        private Vector3 target;
        private float share;

        public PathMover(Tarvel owner) => this.owner = owner;

        public object Current => SubMoveWait;

        public void Begin(List<Vector3> path)
        {
            waypoints = path;
            begun = false;
            done = false;
        }

        public bool MoveNext()
        {
            if (done) return false;
            Transform t = owner.transform;
            if (!begun)
            {
                begun = true;
                if (owner.audioSource is not null && owner.stepMove is not null) owner.audioSource.PlayOneShot(owner.stepMove);
                index = -2;
                subMove = int.MaxValue;
            }
            else subMove++;
            // The sub-moves toward this target are done: on to the next waypoint but one.
            while (subMove >= owner.devidedStep)
            {
                index += 2;
                if (!(index < MathF.Min(StepLimit(GameplayCore.WrongCount, owner.stepEachMove), waypoints.Count)))
                {
                    done = true;
                    owner.moveRoutine = null;
                    return false;
                }
                target = waypoints[index];
                if (index > 0)
                {
                    Vector3 facing = target - t.position;
                    if (facing.sqrMagnitude > 1e-10f) t.forward = facing;
                }
                share = owner.devidedStep == 0 ? 1f : Mathf.Clamp01(1f / owner.devidedStep);
                subMove = 0;
            }
            t.position = Vector3.Lerp(t.position, target, share);
            return true;
        }

        public void Reset() => throw new NotSupportedException();
    }

    // ---- catching and the frame -------------------------------------------------------------------------

    /// <summary>Every physics step: a catch ends the run. Being locked does not prevent it.</summary>
    public void FixedUpdate()
    {
        if (GameplayCore.WrongCount < 1 || isAttacking || !(Time.time > imuneTime)) return;
        Transform? player = PlayerTransform;
        if (player is null) return;
        Vector3 position = Position;
        Vector3 playerPosition = player.position;
        if ((playerPosition - position).sqrMagnitude >= SqrCatchDistance) return;
        if (!HasSight(position, playerPosition)) return;
        GameplayCore.Lose();
    }

    /// <summary>While locked it is dragged toward the point 2 units in front of its holder.</summary>
    public void Update()
    {
        if (!IsLocked) return;
        Transform holder = LockToTarget!;
        Vector3 p = transform.position;
        transform.position = p + (holder.position + holder.forward * 2f - p) * 0.8f;
    }

    // ---- reactions ------------------------------------------------------------------------------------

    private void OnFirstWrong()
    {
        audioSource?.Stop();
        PlayMove();
    }

    private void PlayMove() => PlayClip(move, playMove);

    /// <summary>Hearing: unless the player is in detention or the phone rings, the player's position 1 s later.</summary>
    private void OnHavePlayerLocation()
    {
        if (GameplayCore.IsInDetentionTime || GameplayCore.IsPhoneRinging) return;
        Commons.SetTimeout(this, goToHeardPlayer!, 1f);
    }

    private void GoToPlayerPosition()
    {
        Transform? player = PlayerTransform;
        if (player is not null) chasingLocation = player.position;
    }

    private void OnPhoneRing()
    {
        if (GameplayCore.IsPhoneRinging && startNode.IsAlive()) chasingLocation = startNode!.transform.position;
    }

    /// <summary>After the principal's catch: with the player in sight from here and from 2 units ahead, it comes 4 s later.</summary>
    public void OnPlayerCatched()
    {
        Transform? player = PlayerTransform;
        if (player is null) return;
        Vector3 playerPosition = player.position;
        if (HasSight(Position, playerPosition) && HasSight(Position + transform.forward * 2f, playerPosition))
            Commons.SetTimeout(this, goToHeardPlayer!, 4f);
    }

    /// <summary>
    /// Back home at once and again 0.5 s later, unable to catch for 5 s. The move under way is stopped:
    /// left running it would carry the chaser straight back to where it caught the player.
    /// </summary>
    private void OnPlayerRevive()
    {
        moveRoutine?.Stop();
        moveRoutine = null;
        PutHome();
        Commons.SetTimeout(this, putHome!, 0.5f);
        imuneTime = Time.time + ImmunityAfterRevive;
    }

    private void PutHome()
    {
        if (startNode.IsAlive()) transform.position = startNode!.transform.position;
    }

    /// <summary>An ally came near: it turns to it and attacks; no steps and no catching until 1 s after the clip.</summary>
    public void Attack(Transform target)
    {
        if (isAttacking) return;
        if (target.IsAlive())
        {
            Vector3 facing = target.position - transform.position;
            facing.y = 0f;
            if (facing.sqrMagnitude > 1e-10f) transform.forward = facing;
        }
        isAttacking = true;
        if (!PlayClip(attack, onAttackEnd)) OnAttackClipEnd();
    }

    private void OnAttackClipEnd()
    {
        PlayMove();
        Commons.SetTimeout(this, endAttack!, 1f);
    }

    private void EndAttack() => isAttacking = false;

    /// <summary>A soda halves its steps for 5 s; a second one restarts the 5 s, it does not stack.</summary>
    public bool Interact(Item item)
    {
        ThrowCan(item);
        stepEachMove = SodaStepEachMove;
        resetSpeedRoutine?.Stop();
        resetSpeedRoutine = Commons.SetTimeout(this, endSoda!, SodaDuration);
        return true;
    }

    private void EndSoda()
    {
        stepEachMove = BaseStepEachMove;
        resetSpeedRoutine = null;
    }

    /// <summary>The can flies from the player to the chaser, spinning, and vanishes on arrival.</summary>
    private void ThrowCan(Item item)
    {
        if (item.model is null) return;
        GameObject can = Object.Instantiate(item.model);
        can.name = "aaa";
        Transform? player = PlayerTransform;
        can.transform.position = (player is not null ? player.position : Position) + Vector3.up;
        if (can.transform.childCount > 0)
        {
            var spin = new Vector3(Random.Range(0, 360), Random.Range(0, 360), Random.Range(0, 360));
            can.transform.GetChild(0).DORotate(spin, 0.4f);
        }
        can.transform.DOJump(Position + Vector3.up, 1f, 1, 0.5f).SetEase(Ease.Linear).OnComplete(() => Object.Destroy(can));
    }

    private bool PlayClip(string clip, Action? onEnd)
    {
        if (animationPlayer is null || animationPlayer.GetClip(clip) is null) return false;
        return animationPlayer.Play(clip, onEnd);
    }

    internal static void ResetProcessState() => Instance = null;
}
