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
    protected void MarkShapeChanged() => shapeDirty = true;

    internal override void OnAttached()
    {
        cachedTransform = transform;
        world = Engine.Current.GetOrAddSystem<PhysicsWorld>();
        world.Register(this);
    }

    internal override void OnHierarchyActiveChanged(bool active) => hierarchyActive = active;

    internal override void OnTornDown()
    {
        hierarchyActive = false;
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
    }

    /// <summary>Largest absolute scale component among the given axes.</summary>
    internal static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}

/// <summary>A box of <see cref="size"/> around <see cref="center"/> in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 centerValue = Vector3.zero;
    private Vector3 sizeValue = Vector3.one;

    public Vector3 center
    {
        get => centerValue;
        set { centerValue = value; MarkShapeChanged(); }
    }

    public Vector3 size
    {
        get => sizeValue;
        set { sizeValue = value; MarkShapeChanged(); }
    }

    internal override ShapeGeometry ComputeGeometry(Transform t) =>
        ShapeGeometry.Box(t.TransformPoint(centerValue), t.rotation, Vector3.Scale(sizeValue, t.lossyScale) * 0.5f);
}

/// <summary>A sphere around <see cref="center"/>; the largest world scale axis scales its radius.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 centerValue = Vector3.zero;
    private float radiusValue = 0.5f;

    public Vector3 center
    {
        get => centerValue;
        set { centerValue = value; MarkShapeChanged(); }
    }

    public float radius
    {
        get => radiusValue;
        set { radiusValue = value; MarkShapeChanged(); }
    }

    internal override ShapeGeometry ComputeGeometry(Transform t)
    {
        Vector3 s = t.lossyScale;
        return ShapeGeometry.Sphere(t.TransformPoint(centerValue), radiusValue * MathF.Max(MathF.Abs(s.x), MaxAbs(s.y, s.z)));
    }
}

/// <summary>
/// A capsule: a cylinder with half-sphere ends, <see cref="height"/> long in total along its
/// <see cref="direction"/> axis (0 = x, 1 = y, 2 = z; y unless set). A height below twice the radius
/// makes it a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 centerValue = Vector3.zero;
    private float radiusValue = 0.5f;
    private float heightValue = 2f;
    private int directionValue = 1;

    public Vector3 center
    {
        get => centerValue;
        set { centerValue = value; MarkShapeChanged(); }
    }

    public float radius
    {
        get => radiusValue;
        set { radiusValue = value; MarkShapeChanged(); }
    }

    public float height
    {
        get => heightValue;
        set { heightValue = value; MarkShapeChanged(); }
    }

    /// <summary>The local axis the capsule runs along: 0 = x, 1 = y, 2 = z.</summary>
    public int direction
    {
        get => directionValue;
        set
        {
            if (value is < 0 or > 2) throw new ArgumentOutOfRangeException(nameof(value), "A capsule's direction is 0 (x), 1 (y) or 2 (z).");
            directionValue = value;
            MarkShapeChanged();
        }
    }

    internal override ShapeGeometry ComputeGeometry(Transform t)
    {
        Vector3 s = t.lossyScale;
        Vector3 localAxis;
        float along, across;
        switch (directionValue)
        {
            case 0: localAxis = Vector3.right; along = MathF.Abs(s.x); across = MaxAbs(s.y, s.z); break;
            case 2: localAxis = Vector3.forward; along = MathF.Abs(s.z); across = MaxAbs(s.x, s.y); break;
            default: localAxis = Vector3.up; along = MathF.Abs(s.y); across = MaxAbs(s.x, s.z); break;
        }
        float r = MathF.Abs(radiusValue) * across;
        float half = MathF.Max(0f, MathF.Abs(heightValue) * along * 0.5f - r);
        return ShapeGeometry.Capsule(t.TransformPoint(centerValue), t.rotation * localAxis, r, half);
    }
}
