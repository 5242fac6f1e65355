namespace Slate;

/// <summary>
/// The collision world of one engine, made by the first collider or rigid body. Colliders that have
/// never moved live in a bounding-volume tree that is rebuilt only when that set changes; colliders on
/// rigid bodies, and ones whose transform moved after their first frame, are kept in a short list.
/// A collider is queued for a refresh when its transform (or a parent) changes, so level geometry that
/// stands still costs nothing per frame. Each fixed step moves the bodies and then reports
/// trigger overlaps; queries first bring moved colliders up to date, so they see the world as it is now.
/// </summary>
internal sealed class PhysicsWorld : IEngineSystem
{
    // Sized for a busy level up front: every door leaf and character that starts moving joins the moving
    // list, and growing it mid-chase would be garbage.
    private readonly List<Collider> colliders = new(1024);
    private readonly List<Collider> mobile = new(256);
    private readonly List<Collider> syncQueue = new(256);
    private readonly List<Rigidbody> bodies = new(16);
    private readonly List<Collider> staticScratch = new(256);
    private readonly ColliderTree staticTree = new();
    private readonly TriggerTracker triggers = new();
    private readonly BodyMover mover;
    private readonly uint[] collisionMasks = new uint[LayerMask.LayerCount];
    private readonly Engine engine;
    private bool treeDirty;
    private int nextId = 1;
    private int bodyGeneration;
    private int scannedBodyGeneration;

    /// <summary>Scratch for candidate lists; no query runs game code, so one is enough.</summary>
    internal readonly List<Collider> Candidates = new(256);

    internal readonly Collider[] SingleResult = new Collider[1];

    public PhysicsWorld()
    {
        engine = Engine.Current;
        Array.Fill(collisionMasks, uint.MaxValue);
        mover = new BodyMover(this);
    }

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    internal int StepCount { get; private set; }

    internal IReadOnlyList<Collider> Mobile => mobile;

    internal int ColliderCount => colliders.Count;

    // ---- registry -------------------------------------------------------------------------------

    internal void Register(Collider c)
    {
        c.id = nextId++;
        c.slot = colliders.Count;
        colliders.Add(c);
        QueueSync(c);
    }

    /// <summary>Something about the collider changed (its transform, a parent's, its shape): refresh it before the next query or step.</summary>
    internal void QueueSync(Collider c)
    {
        if (c.queuedForSync) return;
        c.queuedForSync = true;
        syncQueue.Add(c);
    }

    internal void Unregister(Collider c)
    {
        if (c.slot < 0) return;
        SwapRemove(colliders, c.slot, static (x, i) => x.slot = i);
        c.slot = -1;
        if (c.mobileSlot >= 0)
        {
            SwapRemove(mobile, c.mobileSlot, static (x, i) => x.mobileSlot = i);
            c.mobileSlot = -1;
        }
        else if (c.syncedVersion != Collider.NeverSynced) treeDirty = true;
    }

    internal void Register(Rigidbody rb)
    {
        rb.slot = bodies.Count;
        bodies.Add(rb);
        bodyGeneration++;
    }

    internal void Unregister(Rigidbody rb)
    {
        if (rb.slot < 0) return;
        SwapRemove(bodies, rb.slot, static (x, i) => x.slot = i);
        rb.slot = -1;
        bodyGeneration++;
    }

    internal void BodiesChanged() => bodyGeneration++;

    private static void SwapRemove<T>(List<T> list, int index, Action<T, int> setSlot)
    {
        int last = list.Count - 1;
        if (index != last)
        {
            T moved = list[last];
            list[index] = moved;
            setSlot(moved, index);
        }
        list.RemoveAt(last);
    }

    // ---- layer matrix ---------------------------------------------------------------------------

    internal void IgnoreLayerCollision(int a, int b, bool ignore)
    {
        CheckLayer(a, nameof(a));
        CheckLayer(b, nameof(b));
        if (ignore)
        {
            collisionMasks[a] &= ~(1u << b);
            collisionMasks[b] &= ~(1u << a);
        }
        else
        {
            collisionMasks[a] |= 1u << b;
            collisionMasks[b] |= 1u << a;
        }
    }

    internal bool LayersCollide(int a, int b) => (collisionMasks[a] & (1u << b)) != 0;

    internal static void CheckLayer(int layer, string name)
    {
        if (layer is < 0 or >= LayerMask.LayerCount) throw new ArgumentOutOfRangeException(name, "A layer is a number from 0 to 31.");
    }

    // ---- keeping poses current ------------------------------------------------------------------

    /// <summary>Brings one collider's pose, shape and body up to date if anything about them changed.</summary>
    internal void Sync(Collider c)
    {
        Transform t = c.cachedTransform!;
        int version = t.version;
        bool moved = version != c.syncedVersion;
        bool bodiesChanged = c.rigidbodyGeneration != bodyGeneration;
        if (!moved && !c.shapeDirty && !bodiesChanged) return;

        if (moved || bodiesChanged)
        {
            c.rigidbodyCache = Rigidbody.FindFor(t);
            c.rigidbodyGeneration = bodyGeneration;
        }
        bool firstSync = c.syncedVersion == Collider.NeverSynced;
        if (moved || c.shapeDirty)
        {
            c.geometry = c.ComputeGeometry(t);
            c.syncedVersion = version;
            c.shapeDirty = false;
            if (firstSync) c.firstSyncFrame = engine.Clock.FrameCount;
            if (!c.IsMobile) treeDirty = true;
        }
        if (c.IsMobile) return;
        // Moves during the frame the collider was made are part of building it, not motion.
        bool movedLater = moved && !firstSync && engine.Clock.FrameCount > c.firstSyncFrame;
        if (c.rigidbodyCache is not null || movedLater)
        {
            c.mobileSlot = mobile.Count;
            mobile.Add(c);
            treeDirty = true;
        }
    }

    /// <summary>Before a query or a step: every moved collider refreshed, the static tree rebuilt if its set changed.</summary>
    internal void SyncAll()
    {
        if (scannedBodyGeneration != bodyGeneration)
        {
            // A body came or went: any collider may belong to another body now.
            scannedBodyGeneration = bodyGeneration;
            foreach (Collider c in colliders) Sync(c);
        }
        for (int i = 0; i < syncQueue.Count; i++)
        {
            Collider c = syncQueue[i];
            c.queuedForSync = false;
            if (c.slot >= 0) Sync(c);
        }
        syncQueue.Clear();
        if (treeDirty) RebuildTree();
    }

    private void RebuildTree()
    {
        staticScratch.Clear();
        foreach (Collider c in colliders)
            if (!c.IsMobile && c.syncedVersion != Collider.NeverSynced) staticScratch.Add(c);
        staticTree.Build(staticScratch);
        staticScratch.Clear();
        treeDirty = false;
    }

    /// <summary>Every collider (static or moving) whose box touches [min, max], into <see cref="Candidates"/> after clearing it.</summary>
    internal void GatherCandidates(Vector3 min, Vector3 max)
    {
        Candidates.Clear();
        staticTree.Query(min, max, Candidates);
        for (int i = 0; i < mobile.Count; i++)
        {
            Collider c = mobile[i];
            if (ColliderTree.Touches(c.geometry.min, c.geometry.max, min, max)) Candidates.Add(c);
        }
    }

    // ---- queries --------------------------------------------------------------------------------

    internal bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        Vector3 dir = direction.normalized;
        if (dir == Vector3.zero || float.IsNaN(maxDistance) || maxDistance < 0f) return false;
        SyncAll();
        var cast = new RayCast(origin, dir, maxDistance, layerMask);
        staticTree.Raycast(ref cast);
        for (int i = 0; i < mobile.Count; i++) cast.Test(mobile[i]);
        hit = cast.hit;
        return cast.hasHit;
    }

    internal int OverlapSphere(Vector3 center, float radius, Collider[]? results, List<Collider>? all, int layerMask)
    {
        if (float.IsNaN(radius) || radius < 0f) return 0;
        SyncAll();
        var r = new Vector3(radius, radius, radius);
        GatherCandidates(center - r, center + r);
        int count = 0;
        foreach (Collider c in Candidates)
        {
            if (!c.CanBeQueried(layerMask) || !c.geometry.OverlapsSphere(center, radius)) continue;
            if (results is not null)
            {
                if (count >= results.Length) break;
                results[count] = c;
            }
            all?.Add(c);
            count++;
        }
        Candidates.Clear();
        return count;
    }

    // ---- the step -------------------------------------------------------------------------------

    public void OnPhysicsStep(float fixedDeltaTime)
    {
        StepCount++;
        SyncAll();
        if (bodies.Count > 0)
        {
            foreach (Rigidbody rb in bodies) rb.colliders.Clear();
            foreach (Collider c in mobile)
                if (c.rigidbodyCache is { } rb && c.Participates && !c.isTrigger) rb.colliders.Add(c);
            for (int i = 0; i < bodies.Count; i++)
            {
                Rigidbody rb = bodies[i];
                if (rb.Participates) mover.Step(rb, fixedDeltaTime);
            }
            SyncAll();
        }
        triggers.Step(this, StepCount);
    }

    public void OnShutdown()
    {
        colliders.Clear();
        mobile.Clear();
        syncQueue.Clear();
        bodies.Clear();
        Candidates.Clear();
        triggers.Clear();
        staticTree.Build(staticScratch);
    }
}
