namespace Slate;

/// <summary>
/// Makes its object (with the colliders on it and on children without a body of their own) a moving
/// body. Each physics step a dynamic body moves by <see cref="velocity"/> and is pushed out of solid
/// colliders of layers it collides with; the part of the velocity that points into a surface is
/// dropped, so the body slides along walls. Its rotation is never changed by physics. A kinematic body
/// ignores velocity and contacts and goes where its transform or <see cref="MovePosition"/> puts it,
/// still setting off triggers.
/// </summary>
public sealed class Rigidbody : Component
{
    internal PhysicsWorld? world;
    internal int slot = -1;
    internal bool hierarchyActive;
    internal List<Collider> colliders = new(2);
    internal bool hasPendingMove;
    internal Vector3 pendingMove;

    /// <summary>World units per second; read and written by the game, changed by contacts.</summary>
    public Vector3 velocity { get; set; }

    public bool isKinematic { get; set; }

    /// <summary>Off unless set: the school has no falling bodies.</summary>
    public bool useGravity { get; set; }

    /// <summary>How two dynamic bodies that push into each other split the separation (the lighter one gives way more).</summary>
    public float mass { get; set; } = 1f;

    /// <summary>The body's position (its transform's), set at once.</summary>
    public Vector3 position
    {
        get => transform.position;
        set
        {
            hasPendingMove = false;
            transform.position = value;
        }
    }

    public Quaternion rotation
    {
        get => transform.rotation;
        set => transform.rotation = value;
    }

    /// <summary>Moves the body to <paramref name="target"/> during the next physics step.</summary>
    public void MovePosition(Vector3 target)
    {
        pendingMove = target;
        hasPendingMove = true;
    }

    internal bool Participates => hierarchyActive && !destroyPending && !isDestroyed;

    /// <summary>The body a collider at <paramref name="t"/> belongs to: on its object or the nearest parent.</summary>
    internal static Rigidbody? FindFor(Transform t)
    {
        for (Transform? at = t; at is not null; at = at.parent)
        {
            Rigidbody? rb = at.gameObject.GetComponent<Rigidbody>();
            if (rb is not null && !rb.destroyPending) return rb;
        }
        return null;
    }

    internal override void OnAttached()
    {
        world = Engine.Current.GetOrAddSystem<PhysicsWorld>();
        world.Register(this);
    }

    internal override void OnHierarchyActiveChanged(bool active)
    {
        hierarchyActive = active;
        world?.BodiesChanged();
    }

    internal override void OnTornDown()
    {
        hierarchyActive = false;
        world?.Unregister(this);
        world = null;
    }

    internal override void ResetEngineState()
    {
        world = null;
        slot = -1;
        hierarchyActive = false;
        colliders = new List<Collider>(2);
    }
}
