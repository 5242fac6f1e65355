using HallPass.Configs;
using HallPass.Core.Controllers;
using HallPass.Core.Managers;
using HallPass.Core.Others;

namespace HallPass.Core.Npc;

/// <summary>
/// The gum spitter. It patrols, and from the first wrong answer on it looks every 0.7 s for anyone who
/// walks (the player, the chaser, the staff) within spitting range and in sight: it stops, turns to them,
/// spits a blob of gum that flies at them, and slows them for 3 s. A player it hits gets gum all over
/// the view. Each target carries at most one slow-down from a given spitter, and is not spat at again
/// while it does.
/// </summary>
public sealed class Bean : NpcPatrol, ILateUpdate
{
    public const float FindInterval = 0.7f;
    public const float FocusInterval = 0.1f;
    /// <summary>Seconds into a spit: the gum leaves the mouth, and a player target gets the overlay.</summary>
    public const float GumDelay = 0.5f;
    public const float GumFlightSeconds = 0.2f;
    public const float GumHeight = 2f;
    public const float TargetHeight = 1f;
    /// <summary>Seconds a spit lasts: at its end the target slows and the spitter walks on.</summary>
    public const float SpitSeconds = 1f;
    public const float SlowDivisor = 1.25f;
    public const float SlowSeconds = 3f;
    /// <summary>Anything parked beyond this x has left play.</summary>
    public const float ParkedX = 999f;
    public const string MeetEvent = "bean_meet";

    private static readonly GameDesign DefaultDesign = new();

    public AudioSource? audioSource;
    /// <summary>Played when it spits at the player.</summary>
    public AudioClip? spit;
    /// <summary>The flying blob.</summary>
    public Template? gumTemplate;
    public ClipPlayer? animationComponent;
    public string move = "move";
    public string attack = "attack";

    /// <summary>The turn toward the target, running for the length of a spit; none otherwise.</summary>
    public RoutineHandle? focus;

    // The one spit under way (a new one waits until focus is cleared), stepped late in each frame on the
    // scaled clock (also while a sweeper carries it), and the blob it throws: one per spitter, made at its
    // first spit and shown for each flight, so a spit makes no garbage beyond the target's slow-down.
    private MovingObject? spitTarget;
    private float spitStart;
    private bool gumDue;
    private GameObject? blob;
    private Vector3 blobFrom, blobTo;
    private float blobStart;
    private Action? onFirstWrong, findTarget, faceTarget;
    private bool listening;

    /// <summary>Whether the 0.7 s search runs (from the first wrong answer on).</summary>
    public bool IsSearching { get; private set; }

    /// <summary>Who it is spitting at now; none between spits.</summary>
    public MovingObject? SpitTarget => spitTarget;

    private static int VisionMask => GlobalData.Instance.IsAlive() ? GlobalData.Instance!.npcVisionObstacleLayer : Content.Levels.Layers.npcVisionObstacleLayer;

    private static float SqrSpitRange => (GameDesign.Instance ?? DefaultDesign).SqrBeanSpitRange;

    protected override void OnStart()
    {
        onFirstWrong ??= OnFirstWrong;
        findTarget ??= FindTarget;
        faceTarget ??= FaceTarget;
        SignalHub.OnFirstWrong.AddListener(onFirstWrong);
        listening = true;
        animationComponent?.Play(move);
    }

    protected override void OnDisable()
    {
        StopListening();
        if (blob.IsAlive()) blob!.SetActive(false);
    }

    private void StopListening()
    {
        if (!listening) return;
        listening = false;
        SignalHub.OnFirstWrong.RemoveListener(onFirstWrong!);
    }

    private void OnFirstWrong()
    {
        StopListening();
        if (IsSearching) return;
        IsSearching = true;
        Commons.SetInterval(this, findTarget!, FindInterval);
    }

    protected override void OnLocked() { }

    /// <summary>
    /// Every 0.7 s: the first walker in registry order that is in play, not slowed by it already, in
    /// sight and within range is spat at. Characters switched off or parked away are not in play.
    /// </summary>
    public void FindTarget()
    {
        if (focus is not null) return;
        Vector3 position = Position;
        float range = SqrSpitRange;
        List<MovingObject> all = MovingObject.signedEntities;
        for (int i = 0; i < all.Count; i++)
        {
            MovingObject other = all[i];
            if (ReferenceEquals(other, this) || !other.IsAlive() || !other.gameObject.activeInHierarchy) continue;
            if (other.IsDebuffedBy(this)) continue;
            Vector3 target = other.Position;
            if (target.x > ParkedX) continue;
            // Range before sight: the same pick, with a line cast only for the few walkers near enough.
            if (CommonMath.SqrDistance(position, target) >= range) continue;
            if (Physics.Linecast(position, target, VisionMask)) continue;
            Spit(other);
            return;
        }
    }

    /// <summary>One spit: stop and face the target, the gum at 0.5 s, the slow-down and back to patrol at 1 s.</summary>
    public void Spit(MovingObject target)
    {
        spitTarget = target;
        spitStart = Time.time;
        gumDue = true;
        animationComponent?.Play(attack);
        if (IsPlayer(target) && spit is not null) audioSource?.PlayOneShot(spit);
        isAutoMoving = false;
        isAutoLookat = false;
        FaceTarget();
        focus = Commons.SetInterval(this, faceTarget!, FocusInterval);
    }

    /// <summary>The spit's steps and the blob's flight, on the scaled clock.</summary>
    public void LateUpdate()
    {
        float now = Time.time;
        if (blob is not null && blob.activeSelf) Fly(now);
        if (spitTarget is null) return;
        float spitElapsed = now - spitStart;
        if (gumDue && spitElapsed >= GumDelay)
        {
            gumDue = false;
            ThrowGum();
            if (IsPlayer(spitTarget)) GumPlayer();
            // A popup may have frozen the world; the rest of the spit waits for it.
        }
        if (spitElapsed >= SpitSeconds) EndSpit();
    }

    private static bool IsPlayer(MovingObject? target) => target is not null && ReferenceEquals(target, PlayerController.Player);

    private void FaceTarget()
    {
        if (spitTarget.IsAlive()) transform.LookAtYaw(spitTarget!.Position);
    }

    private void GumPlayer()
    {
        SignalHub.OnPlayerGotGumed.Invoke();
        ServiceManager.TryLog(MeetEvent);
        IntroducePopup.Instance?.Show(Things.Bean);
    }

    private void ThrowGum()
    {
        if (gumTemplate is null || !spitTarget.IsAlive()) return;
        if (!blob.IsAlive()) blob = Object.Instantiate(gumTemplate);
        blobFrom = Position + Vector3.up * GumHeight;
        blobTo = spitTarget!.Position + Vector3.up * TargetHeight;
        blobStart = Time.time;
        blob!.transform.position = blobFrom;
        blob.SetActive(true);
    }

    // A straight, even flight; the blob is put away when it lands.
    private void Fly(float now)
    {
        float t = (now - blobStart) / GumFlightSeconds;
        if (t >= 1f)
        {
            blob!.SetActive(false);
            return;
        }
        blob!.transform.position = Vector3.Lerp(blobFrom, blobTo, t);
    }

    private void EndSpit()
    {
        MovingObject? target = spitTarget;
        // A target switched off mid-spit could never shake the slow-down off: its timer would not run.
        if (target.IsAlive() && target!.gameObject.activeInHierarchy) target.DebuffSpeed(SlowDivisor, SlowSeconds, this);
        focus?.Stop();
        focus = null;
        spitTarget = null;
        isAutoMoving = true;
        isAutoLookat = true;
        animationComponent?.Play(move);
    }

    protected override void OnDestroy()
    {
        StopListening();
        if (blob.IsAlive()) Object.Destroy(blob!);
        base.OnDestroy();
    }
}
