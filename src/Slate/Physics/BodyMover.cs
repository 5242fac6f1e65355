namespace Slate;

/// <summary>
/// Moves rigid bodies during the physics step. A dynamic body advances by its velocity in substeps no
/// longer than half its thinnest collider, and after each substep is pushed out of the solid colliders
/// it overlaps (Jitter2's MPR/EPA gives direction and depth); the velocity loses its part into each
/// surface it touches and keeps the rest, which is what makes a body slide along a wall.
/// </summary>
internal sealed class BodyMover
{
    private const int MaxSubsteps = 16;
    private const int MaxPushPasses = 4;
    private const float DepthSlop = 1e-5f;

    private readonly PhysicsWorld world;
    private ShapeGeometry[] shapes = new ShapeGeometry[4];

    public BodyMover(PhysicsWorld world) => this.world = world;

    public void Step(Rigidbody rb, float dt)
    {
        Transform t = rb.transform;
        Vector3 start = t.position;
        Vector3 pos = start;
        if (rb.hasPendingMove)
        {
            pos = rb.pendingMove;
            rb.hasPendingMove = false;
        }
        if (rb.isKinematic)
        {
            if (!pos.Equals(start)) t.position = pos;
            SyncColliders(rb);
            return;
        }

        Vector3 v = rb.velocity;
        if (rb.useGravity) v += world.Gravity * dt;
        List<Collider> own = rb.colliders;
        if (own.Count == 0)
        {
            pos += v * dt;
            Finish(rb, t, start, pos, v);
            SyncColliders(rb);
            return;
        }

        if (shapes.Length < own.Count) shapes = new ShapeGeometry[own.Count * 2];
        Vector3 offset = pos - start;
        float thinnest = float.PositiveInfinity;
        Vector3 lo = new(float.PositiveInfinity, float.PositiveInfinity, float.PositiveInfinity), hi = -lo;
        for (int i = 0; i < own.Count; i++)
        {
            shapes[i] = own[i].geometry;
            shapes[i].Translate(offset);
            thinnest = MathF.Min(thinnest, shapes[i].MinHalfThickness);
            lo = Vector3.Min(lo, shapes[i].min);
            hi = Vector3.Max(hi, shapes[i].max);
        }

        Vector3 travel = v * dt;
        float length = travel.magnitude;
        int substeps = 1;
        if (thinnest > 1e-4f) substeps = Math.Clamp((int)MathF.Ceiling(length / (0.5f * thinnest)), 1, MaxSubsteps);
        // Everything the body could touch on the way: its boxes swept over the whole move, with a margin.
        var reach = new Vector3(length + 0.05f, length + 0.05f, length + 0.05f);
        world.GatherCandidates(lo - reach, hi + reach);
        List<Collider> candidates = world.Candidates;
        for (int i = candidates.Count - 1; i >= 0; i--)
        {
            Collider c = candidates[i];
            if (c.isTrigger || !c.Participates || ReferenceEquals(c.rigidbodyCache, rb)) candidates.RemoveAt(i);
        }

        float stepDt = dt / substeps;
        for (int s = 0; s < substeps; s++)
        {
            Vector3 delta = v * stepDt;
            pos += delta;
            MoveShapes(own.Count, delta);
            if (candidates.Count == 0) continue;
            for (int pass = 0; pass < MaxPushPasses; pass++)
            {
                if (!PushOut(rb, own, candidates, ref pos, ref v)) break;
            }
        }
        candidates.Clear();
        Finish(rb, t, start, pos, v);
        SyncColliders(rb);
    }

    /// <summary>Later bodies in the same step see this one where it now is.</summary>
    private void SyncColliders(Rigidbody rb)
    {
        foreach (Collider c in rb.colliders) world.Sync(c);
    }

    private bool PushOut(Rigidbody rb, List<Collider> own, List<Collider> candidates, ref Vector3 pos, ref Vector3 v)
    {
        bool pushed = false;
        for (int i = 0; i < own.Count; i++)
        {
            int ownLayer = own[i].gameObject.layer;
            for (int k = 0; k < candidates.Count; k++)
            {
                Collider other = candidates[k];
                ref ShapeGeometry shape = ref shapes[i];
                if (!ColliderTree.Touches(shape.min, shape.max, other.geometry.min, other.geometry.max)) continue;
                if (!world.LayersCollide(ownLayer, other.gameObject.layer)) continue;
                if (!ShapeGeometry.Penetration(shape, other.geometry, out Vector3 normal, out float depth) || depth <= DepthSlop) continue;
                // Two dynamic bodies split the separation by mass, so neither wins by stepping first.
                Rigidbody? otherBody = other.rigidbodyCache;
                float share = 1f;
                if (otherBody is not null && !otherBody.isKinematic && otherBody.Participates)
                {
                    float m = MathF.Max(rb.mass, 1e-6f), mo = MathF.Max(otherBody.mass, 1e-6f);
                    share = mo / (m + mo);
                    ShoveOther(otherBody, normal * (-depth * (1f - share)));
                }
                Vector3 delta = normal * (depth * share);
                pos += delta;
                MoveShapes(own.Count, delta);
                float into = Vector3.Dot(v, normal);
                if (into < 0f) v -= normal * into;
                pushed = true;
            }
        }
        return pushed;
    }

    private void ShoveOther(Rigidbody other, Vector3 delta)
    {
        other.transform.position += delta;
        Vector3 direction = delta.normalized;
        float into = Vector3.Dot(other.velocity, direction);
        if (into < 0f) other.velocity -= direction * into;
        SyncColliders(other);
    }

    private void MoveShapes(int count, Vector3 delta)
    {
        for (int i = 0; i < count; i++) shapes[i].Translate(delta);
    }

    private static void Finish(Rigidbody rb, Transform t, Vector3 start, Vector3 pos, Vector3 v)
    {
        rb.velocity = v;
        if (!pos.Equals(start)) t.position = pos;
    }
}
