namespace Slate;

/// <summary>
/// Queries and settings of the running engine's collision world. Queries see the world as it is now
/// (colliders moved since the last step are brought up to date first), never hit triggers, colliders
/// that are disabled or on inactive objects, nor the collider a ray starts inside.
/// </summary>
public static class Physics
{
    public const int IgnoreRaycastLayer = 1 << 2;
    /// <summary>Every layer but "Ignore Raycast": what rays look at unless told otherwise.</summary>
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;
    public const int AllLayers = ~0;

    private static PhysicsWorld? World => Engine.Current.GetSystem<PhysicsWorld>();

    private static PhysicsWorld EnsureWorld => Engine.Current.GetOrAddSystem<PhysicsWorld>();

    /// <summary>Pull on bodies with <see cref="Rigidbody.useGravity"/>; (0, -9.81, 0) unless set.</summary>
    public static Vector3 gravity
    {
        get => EnsureWorld.Gravity;
        set => EnsureWorld.Gravity = value;
    }

    /// <summary>Whether bodies and triggers on these two layers pass through each other. Queries use masks, not this.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) =>
        EnsureWorld.IgnoreLayerCollision(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        PhysicsWorld.CheckLayer(layer1, nameof(layer1));
        PhysicsWorld.CheckLayer(layer2, nameof(layer2));
        PhysicsWorld? world = World;
        return world is not null && !world.LayersCollide(layer1, layer2);
    }

    /// <summary>True when a ray from <paramref name="origin"/> along <paramref name="direction"/> hits a collider within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(origin, direction, out _, maxDistance, layerMask);

    /// <summary>The nearest hit of a ray within <paramref name="maxDistance"/> (the direction need not be unit length).</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        PhysicsWorld? world = World;
        if (world is null)
        {
            hitInfo = default;
            return false;
        }
        return world.Raycast(origin, direction, maxDistance, layerMask, out hitInfo);
    }

    /// <summary>True when something lies on the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = DefaultRaycastLayers) =>
        Linecast(start, end, out _, layerMask);

    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hitInfo, int layerMask = DefaultRaycastLayers)
    {
        Vector3 d = end - start;
        return Raycast(start, d, out hitInfo, d.magnitude, layerMask);
    }

    /// <summary>
    /// Fills <paramref name="results"/> with solid colliders touching the sphere, at most its length, and
    /// returns how many. The order is unspecified.
    /// </summary>
    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (results.Length == 0) return 0;
        return World?.OverlapSphere(position, radius, results, null, layerMask) ?? 0;
    }

    /// <summary>Every solid collider touching the sphere (allocates; prefer <see cref="OverlapSphereNonAlloc"/> per frame).</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers)
    {
        PhysicsWorld? world = World;
        if (world is null) return Array.Empty<Collider>();
        var all = new List<Collider>();
        world.OverlapSphere(position, radius, null, all, layerMask);
        return all.ToArray();
    }

    /// <summary>True when any solid collider touches the sphere.</summary>
    public static bool CheckSphere(Vector3 position, float radius, int layerMask = AllLayers)
    {
        PhysicsWorld? world = World;
        if (world is null) return false;
        int found = world.OverlapSphere(position, radius, world.SingleResult, null, layerMask);
        world.SingleResult[0] = null!;
        return found > 0;
    }
}
