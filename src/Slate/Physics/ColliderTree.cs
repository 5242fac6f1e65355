namespace Slate;

/// <summary>
/// A bounding-volume tree over colliders that do not move (level geometry), rebuilt from scratch when
/// its set changes: building a few hundred boxes takes well under a millisecond, and between changes
/// it costs nothing. Rays walk only the nodes they pass through, so a ray of a million units is cheap.
/// </summary>
internal sealed class ColliderTree
{
    private const int LeafSize = 4;
    private const int MaxDepth = 64;

    private struct Node
    {
        public Vector3 min, max;
        /// <summary>Leaf: first item; inner: first of the two consecutive children.</summary>
        public int start;
        /// <summary>Items in a leaf; 0 for an inner node.</summary>
        public int count;
    }

    private Node[] nodes = new Node[16];
    private Collider[] items = new Collider[8];
    private int nodeCount;
    private int itemCount;

    public int Count => itemCount;

    public void Build(List<Collider> source)
    {
        itemCount = source.Count;
        if (items.Length < itemCount) items = new Collider[Math.Max(itemCount, items.Length * 2)];
        source.CopyTo(items);
        for (int i = itemCount; i < items.Length; i++) items[i] = null!;
        int needed = Math.Max(1, 2 * itemCount);
        if (nodes.Length < needed) nodes = new Node[needed];
        nodeCount = 0;
        if (itemCount == 0) return;
        nodeCount = 1;
        BuildNode(0, 0, itemCount, 0);
    }

    private void BuildNode(int nodeIndex, int start, int count, int depth)
    {
        Vector3 lo = items[start].geometry.min, hi = items[start].geometry.max;
        Vector3 cLo = Centre(items[start]), cHi = cLo;
        for (int i = start + 1; i < start + count; i++)
        {
            lo = Vector3.Min(lo, items[i].geometry.min);
            hi = Vector3.Max(hi, items[i].geometry.max);
            Vector3 c = Centre(items[i]);
            cLo = Vector3.Min(cLo, c);
            cHi = Vector3.Max(cHi, c);
        }
        ref Node node = ref nodes[nodeIndex];
        node.min = lo;
        node.max = hi;
        if (count <= LeafSize || depth >= MaxDepth - 2)
        {
            node.start = start;
            node.count = count;
            return;
        }
        Vector3 spread = cHi - cLo;
        int axis = spread.x >= spread.y && spread.x >= spread.z ? 0 : spread.y >= spread.z ? 1 : 2;
        items.AsSpan(start, count).Sort(AxisOrders[axis]);
        int half = count / 2;
        int first = nodeCount;
        nodeCount += 2;
        node.start = first;
        node.count = 0;
        BuildNode(first, start, half, depth + 1);
        BuildNode(first + 1, start + half, count - half, depth + 1);
    }

    private static Vector3 Centre(Collider c) => (c.geometry.min + c.geometry.max) * 0.5f;

    // Comparisons, not comparers: sorting with a comparer makes a delegate every call, and the tree is
    // rebuilt whenever a door's blocker comes or goes.
    private static readonly Comparison<Collider>[] AxisOrders =
    {
        static (a, b) => Centre(a).x.CompareTo(Centre(b).x),
        static (a, b) => Centre(a).y.CompareTo(Centre(b).y),
        static (a, b) => Centre(a).z.CompareTo(Centre(b).z),
    };

    /// <summary>Adds every collider whose bounding box touches [min, max] to <paramref name="results"/>.</summary>
    public void Query(Vector3 min, Vector3 max, List<Collider> results)
    {
        if (nodeCount == 0) return;
        Span<int> stack = stackalloc int[MaxDepth];
        int top = 0;
        stack[top++] = 0;
        while (top > 0)
        {
            ref Node node = ref nodes[stack[--top]];
            if (!Touches(node.min, node.max, min, max)) continue;
            if (node.count > 0)
            {
                for (int i = node.start; i < node.start + node.count; i++)
                {
                    Collider c = items[i];
                    if (Touches(c.geometry.min, c.geometry.max, min, max)) results.Add(c);
                }
            }
            else
            {
                stack[top++] = node.start;
                stack[top++] = node.start + 1;
            }
        }
    }

    public static bool Touches(Vector3 aMin, Vector3 aMax, Vector3 bMin, Vector3 bMax) =>
        aMin.x <= bMax.x && aMax.x >= bMin.x && aMin.y <= bMax.y && aMax.y >= bMin.y && aMin.z <= bMax.z && aMax.z >= bMin.z;

    /// <summary>Finds the nearest hit along the ray among the tree's colliders that pass the cast's filter.</summary>
    public void Raycast(ref RayCast cast)
    {
        if (nodeCount == 0) return;
        Span<int> stack = stackalloc int[MaxDepth];
        int top = 0;
        stack[top++] = 0;
        while (top > 0)
        {
            ref Node node = ref nodes[stack[--top]];
            if (!cast.EntersBox(node.min, node.max, out _)) continue;
            if (node.count > 0)
            {
                for (int i = node.start; i < node.start + node.count; i++) cast.Test(items[i]);
            }
            else
            {
                // Nearer child last, so it is walked first and shortens the ray for the other.
                int a = node.start, b = node.start + 1;
                bool hitA = cast.EntersBox(nodes[a].min, nodes[a].max, out float ta);
                bool hitB = cast.EntersBox(nodes[b].min, nodes[b].max, out float tb);
                if (hitA && hitB)
                {
                    if (ta <= tb) { stack[top++] = b; stack[top++] = a; }
                    else { stack[top++] = a; stack[top++] = b; }
                }
                else if (hitA) stack[top++] = a;
                else if (hitB) stack[top++] = b;
            }
        }
    }
}

/// <summary>One ray query in flight: the ray, its filter and the nearest hit so far.</summary>
internal struct RayCast
{
    public Vector3 origin;
    public Vector3 direction;
    public Vector3 inverse;
    public float maxDistance;
    public int layerMask;
    public bool hasHit;
    public RaycastHit hit;

    public RayCast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask)
    {
        this.origin = origin;
        this.direction = direction;
        this.maxDistance = maxDistance;
        this.layerMask = layerMask;
        inverse = new Vector3(1f / direction.x, 1f / direction.y, 1f / direction.z);
        hasHit = false;
        hit = default;
    }

    /// <summary>Slab test against a bounding box within the current reach; <paramref name="tEnter"/> is the entry distance.</summary>
    public readonly bool EntersBox(Vector3 min, Vector3 max, out float tEnter)
    {
        float t0 = 0f, t1 = maxDistance;
        tEnter = 0f;
        for (int i = 0; i < 3; i++)
        {
            float o = origin[i], d = direction[i];
            float lo = min[i], hi = max[i];
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            float inv = inverse[i];
            float a = (lo - o) * inv, b = (hi - o) * inv;
            if (a > b) (a, b) = (b, a);
            if (a > t0) t0 = a;
            if (b < t1) t1 = b;
            if (t0 > t1) return false;
        }
        tEnter = t0;
        return true;
    }

    public void Test(Collider c)
    {
        if (!c.CanBeQueried(layerMask)) return;
        if (!EntersBox(c.geometry.min, c.geometry.max, out _)) return;
        if (!c.geometry.Raycast(origin, direction, maxDistance, out float distance, out Vector3 normal)) return;
        maxDistance = distance;
        hasHit = true;
        hit = new RaycastHit { point = origin + direction * distance, normal = normal, distance = distance, collider = c };
    }
}
