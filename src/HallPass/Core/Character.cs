using HallPass.Configs;
using HallPass.Content.Levels;
using HallPass.Core.Controllers;
using HallPass.Core.Interactings;
using HallPass.Core.Managers;
using HallPass.Core.Cameras;
using HallPass.Core.Npc;
using HallPass.Core.Others;
using HallPass.Core.UI;

namespace HallPass.Core;

/// <summary>
/// The player's body: walks where its controller points, slides along walls, opens doors it walks
/// into, keeps clear of fixed obstacles and follows whoever locks it. The world is one flat floor, so
/// the body always stands at height <see cref="StandingHeight"/>.
/// </summary>
public class Character : MovingObject, IUpdate
{
    /// <summary>The height the body is put back to after every physics step.</summary>
    public const float StandingHeight = 0.1f;

    /// <summary>How far a lock pulls the body towards the point in front of its holder, per frame.</summary>
    public const float LockFollowFactor = 0.8f;

    /// <summary>How far in front of its holder a locked body is dragged.</summary>
    public const float LockFollowDistance = 2f;

    private const int MaxPushColliders = 3;
    private const float DirectionEpsilon = 1e-5f;

    private static readonly GameDesign DefaultDesign = new();

    /// <summary>The body's physics body; only its velocity (and, for push-out and teleports, its position) is written.</summary>
    public Rigidbody? rb;

    /// <summary>The controller that steers this body.</summary>
    public Controller? controller;

    /// <summary>Wanted velocity direction times speed factor, refreshed every frame.</summary>
    public Vector3 moveVector;

    private readonly Collider[] pushColliders = new Collider[MaxPushColliders];

    /// <summary>The player walks at the controller's speed factors unscaled until debuffs divide it.</summary>
    public Character() => speed = 1f;

    public override Vector3 Position => transform.position;

    private static GameDesign Design => GameDesign.Instance ?? DefaultDesign;

    private static GlobalData? Masks => GlobalData.Instance.IsAlive() ? GlobalData.Instance : null;

    protected override void Start()
    {
        if (controller is null)
        {
            Log.Error($"{gameObject.name}: the body has no controller and will not move.");
        }
        else
        {
            controller.Bind(this);
        }
        Commons.LateFixedUpdate(this, CheckCollision);
    }

    public void Update()
    {
        if (IsLocked)
        {
            Transform holder = LockToTarget!;
            Vector3 p = transform.position;
            transform.position = p + (holder.position + LockFollowDistance * holder.forward - p) * LockFollowFactor;
            return;
        }
        if (controller is null) return;
        moveVector = controller.GetDirection();
        Move();
    }

    /// <summary>
    /// Turns <see cref="moveVector"/> into the body's velocity: a probe ray at knee height stops the
    /// body at a closed door (and asks it to open) or slides it along the wall it meets; a second wall
    /// met while sliding stops it (a corner).
    /// </summary>
    private void Move()
    {
        if (moveVector == Vector3.zero)
        {
            SetVelocity(Vector3.zero);
            return;
        }
        GlobalData? masks = Masks;
        int doorMask = masks?.doorLayer ?? Layers.doorLayer;
        int probeMask = (masks?.obstacleLayer ?? Layers.obstacleLayer) | doorMask;
        float probeLength = Design.ObstacleDistance;
        Vector3 origin = transform.position + Vector3.up;
        for (int probe = 1; ; probe++)
        {
            if (!Physics.Raycast(origin, moveVector, out RaycastHit hit, probeLength, probeMask)) break;
            Collider hitCollider = hit.collider!;
            if (Commons.Equal(doorMask, hitCollider.gameObject.layer))
            {
                moveVector = Vector3.zero;
                SetVelocity(Vector3.zero);
                Door? door = FindDoor(hitCollider.transform);
                if (door is null) Log.Error($"{hitCollider.gameObject.name} is on the door layer but belongs to no door.");
                else door.TryOpenDoor(gameObject);
                return;
            }
            if (probe == 2)
            {
                moveVector = Vector3.zero;
                SetVelocity(Vector3.zero);
                return;
            }
            Vector3 along = Vector3.Cross(Vector3.up, hit.normal);
            if (Vector3.Dot(along, moveVector) <= 0f) along = -along;
            moveVector = along * moveVector.magnitude;
        }
        SetVelocity(speed * moveVector);
    }

    /// <summary>The door a door-layer collider belongs to: on the hitbox itself or on one of its parents.</summary>
    private static Door? FindDoor(Transform hitbox)
    {
        for (Transform? t = hitbox; t is not null; t = t.parent)
        {
            Door? door = t.gameObject.GetComponent<Door>();
            if (door is not null) return door;
        }
        return null;
    }

    /// <summary>
    /// After every physics step: pushes the body out to the clearance from the static obstacles around
    /// it, then puts it back at standing height.
    /// </summary>
    private void CheckCollision()
    {
        Vector3 position = transform.position;
        int staticMask = Masks?.staticObstacleLayer ?? Layers.staticObstacleLayer;
        float clearance = Design.ObstacleDistance;
        int found = Physics.OverlapSphereNonAlloc(position, Design.SubObstacleDistance, pushColliders, staticMask);
        Vector3 push = Vector3.zero;
        for (int i = 0; i < found; i++)
        {
            Collider c = pushColliders[i];
            pushColliders[i] = null!;
            if (ReferenceEquals(c.gameObject, gameObject)) continue;
            Vector3 closest = c.ClosestPoint(position);
            closest.y = position.y;
            Vector3 away = position - closest;
            float dist = away.magnitude;
            Vector3 dir = dist > DirectionEpsilon ? away / dist : Vector3.zero;
            push += dir * (clearance - dist);
        }
        if (push != Vector3.zero)
        {
            SetVelocity(Vector3.zero);
            position += push;
            SetPosition(position);
        }
        if (position.y != StandingHeight)
        {
            position.y = StandingHeight;
            SetPosition(position);
        }
    }

    private void SetVelocity(Vector3 velocity)
    {
        if (rb is not null) rb.velocity = velocity;
    }

    private void SetPosition(Vector3 position)
    {
        if (rb is not null) rb.position = position;
        else transform.position = position;
    }

    /// <summary>The state line shown while the sweeper drags the body.</summary>
    public const string PushedLine = "You are being pushed by Cleaner!";

    /// <summary>
    /// The sweeper took hold of the player: the view turns round to face the machine pushing it (against
    /// the holder's forward), the state line says why, and the sweeper's introduction opens the first time.
    /// </summary>
    protected override void OnLocked()
    {
        Transform? holder = LockToTarget;
        if (holder.IsAlive()) CameraController.Instance?.DOForward(-holder!.forward);
        StateStream.Instance?.SetState(PushedLine, this);
        IntroducePopup.Instance?.Show(Things.Sweeper);
    }

    protected override void OnUnlocked() => StateStream.Instance?.RemoveState(this);
}
