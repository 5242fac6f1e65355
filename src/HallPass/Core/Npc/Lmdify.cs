using HallPass.Core.Controllers;
using HallPass.Core.Items;
using HallPass.Core.UI;
using Slate.Tweening;

namespace HallPass.Core.Npc;

/// <summary>
/// The school's stray dog. It wanders the halls until the player gives it a bone; from then on it is the
/// player's friend: it wags its tail, follows the player at a hop and sits waiting next to them.
/// </summary>
public sealed class Lmdify : NpcPatrol
{
    public const float StepInterval = 0.25f;
    public const float WildSpeed = 2f;
    public const float FriendSpeed = 8f;
    /// <summary>Closer than this (squared) to the player, the friend waits instead of following.</summary>
    public const float SqrWaitDistance = 81f;
    public const string FriendMessage = "You're my friend now :>";
    public const float MessageSeconds = 2f;

    public static readonly Vector3 TailRest = new(39.332f, 0f, -12.6f);
    public static readonly Vector3 TailSwing = new(39.332f, 0f, -167.1f);
    public const float SwingSeconds = 0.2f;

    /// <summary>Plays <see cref="happySound"/>.</summary>
    public AudioSource? audioSource;
    /// <summary>Played at each bone.</summary>
    public AudioClip? happySound;
    /// <summary>The part that hops.</summary>
    public Transform? body;
    /// <summary>The tail that wags once befriended.</summary>
    public Transform? tail;
    /// <summary>World height of the body at the top of a hop.</summary>
    public float skippingHeight = 0.5f;
    /// <summary>How much of the accumulated movement makes one hop.</summary>
    public float distanceEachSkip = 0.4f;
    /// <summary>True once befriended.</summary>
    public bool happy;
    /// <summary>Accumulated movement since the last hop.</summary>
    public float movingDistance;

    private Action? step, land;
    private Tween? wag;

    /// <summary>The endless wag started by the first bone; null before it.</summary>
    internal Tween? Wag => wag;

    protected override void OnStart()
    {
        step ??= Step;
        land ??= Land;
        Commons.SetInterval(this, step, StepInterval);
        speed = WildSpeed;
    }

    protected override void OnDisable()
    {
        body?.DOKill();
        tail?.DOKill();
        wag = null;
    }

    /// <summary>A friend does not mind being held.</summary>
    protected override void OnLocked() { }

    // Every 0.25 s while befriended: wait by the player, or follow them hopping.
    private void Step()
    {
        if (!happy) return;
        Transform? player = PlayerController.Transform;
        if (!player.IsAlive()) return;
        Vector3 playerPos = player!.position;
        if (CommonMath.SqrDistance(transform.position, playerPos) < SqrWaitDistance)
        {
            movingDistance = 0f;
            isAutoMoving = false;
            if (body is not null)
            {
                body.DOKill();
                body.PlayMoveY(0f, 0.1f);
            }
            Vector3 look = playerPos;
            look.y = transform.position.y;
            if (CommonMath.SqrDistance(look, transform.position) > 1e-6f) transform.LookAt(look, Vector3.up);
        }
        else
        {
            isAutoMoving = true;
            _currentTargetPos = playerPos;
            movingDistance += speed * Time.deltaTime;
        }
        if (movingDistance > distanceEachSkip)
        {
            movingDistance = 0f;
            if (body is null) return;
            body.DOKill();
            body.PlayMoveY(skippingHeight, 0.2f).OnComplete(land);
        }
    }

    // Pooled hops: a befriended pet hops four times a second for the rest of the run.
    private void Land() => body?.PlayMoveY(0f, 0.2f).SetDelay(0.2f);

    /// <summary>A bone makes a friend of it (others it refuses); each further bone only cheers it again.</summary>
    public override bool Interact(Item item)
    {
        if (item is null || item.Id != ItemIdentity.Bone) return false;
        speed = FriendSpeed;
        if (happySound is not null) audioSource?.PlayOneShot(happySound);
        StateStream.Instance?.TemporaryState(FriendMessage, this, MessageSeconds);
        if (happy) return true;
        happy = true;
        if (tail is not null)
        {
            tail.localEulerAngles = TailRest;
            wag = tail.DOLocalRotate(TailSwing, SwingSeconds).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        }
        return true;
    }
}
