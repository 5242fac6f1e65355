namespace Slate;

/// <summary>
/// A shape attached to a game object, on the object's layer. It follows its transform (position,
/// rotation and world scale through the parent chain). A solid collider blocks rigid bodies and is seen
/// by queries; a trigger (<see cref="isTrigger"/>) blocks nothing and is never hit by queries, but
/// reports overlaps to <see cref="ITriggerListener"/>s. A disabled collider, or one on an inactive
/// object, takes part in nothing.
/// </summary>
public abstract class Collider : Component
{
    internal const int NeverSynced = int.MinValue;

    private bool enabledFlag = true;
    private bool triggerFlag;

    internal PhysicsWorld? world;
    internal Transform? cachedTransform;
    internal int id;
    internal int slot = -1;
    internal int mobileSlot = -1;
    internal bool hierarchyActive;
    internal ShapeGeometry geometry;
    internal int syncedVersion = NeverSynced;
    internal int firstSyncFrame;
    internal bool shapeDirty = true;
    internal Rigidbody? rigidbodyCache;
    internal int rigidbodyGeneration = -1;
    internal bool queuedForSync;
    private Action? onTransformChanged;

    public bool enabled
    {
        get => enabledFlag;
        set => enabledFlag = value;
    }

    public bool isTrigger
    {
        get => triggerFlag;
        set => triggerFlag = value;
    }

    /// <summary>The rigid body on this object or the nearest parent that has one, if any.</summary>
    public Rigidbody? attachedRigidbody
    {
        get
        {
            world?.Sync(this);
            return world is null ? Rigidbody.FindFor(transform) : rigidbodyCache;
        }
    }

    /// <summary>The world-space box around the collider as it stands now.</summary>
    public Bounds bounds
    {
        get
        {
            ShapeGeometry g = CurrentGeometry();
            return Bounds.FromMinMax(g.min, g.max);
        }
    }

    /// <summary>The point of the collider nearest to <paramref name="position"/>; the position itself when it is inside.</summary>
    public Vector3 ClosestPoint(Vector3 position) => CurrentGeometry().ClosestPoint(position);

    /// <summary>True when the collider is enabled, its object active and not being destroyed.</summary>
    internal bool Participates => enabledFlag && hierarchyActive && !destroyPending && !isDestroyed;

    internal bool CanBeQueried(int layerMask) =>
        !triggerFlag && Participates && (layerMask & (1 << gameObject.layer)) != 0;

    internal bool IsMobile => mobileSlot >= 0;

    /// <summary>Where the shape is in the world given its transform now.</summary>
    internal abstract ShapeGeometry ComputeGeometry(Transform t);

    private ShapeGeometry CurrentGeometry()
    {
        if (world is not null)
        {
            world.Sync(this);
            return geometry;
        }
        return ComputeGeometry(transform);
    }

    /// <summary>Shape parameters changed (size, radius, centre...): refresh at the next sync.</summary>
    protected void MarkShapeChanged()
    {
        shapeDirty = true;
        world?.QueueSync(this);
    }

    internal override void OnAttached()
    {
        cachedTransform = transform;
        world = Engine.Current.GetOrAddSystem<PhysicsWorld>();
        world.Register(this);
        onTransformChanged = () => world?.QueueSync(this);
        cachedTransform.changed += onTransformChanged;
    }

    internal override void OnHierarchyActiveChanged(bool active) => hierarchyActive = active;

    internal override void OnTornDown()
    {
        hierarchyActive = false;
        if (cachedTransform is not null) cachedTransform.changed -= onTransformChanged;
        onTransformChanged = null;
        world?.Unregister(this);
        world = null;
    }

    internal override void ResetEngineState()
    {
        world = null;
        cachedTransform = null;
        id = 0;
        slot = mobileSlot = -1;
        hierarchyActive = false;
        syncedVersion = NeverSynced;
        shapeDirty = true;
        rigidbodyCache = null;
        rigidbodyGeneration = -1;
        queuedForSync = false;
        onTransformChanged = null;
    }

    /// <summary>Largest absolute scale component among the given axes.</summary>
    internal static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}
