using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Slate;

internal enum ShapeKind : byte { Box, Sphere, Capsule }

/// <summary>
/// A collider's shape placed in the world: an oriented box, a sphere or a capsule (a segment with a
/// radius), with its world bounding box. Rays, closest points and sphere overlaps are solved exactly
/// here; box and capsule pairs go through Jitter2's GJK and MPR/EPA on the support maps below.
/// </summary>
internal struct ShapeGeometry
{
    public ShapeKind kind;
    public Vector3 center;
    /// <summary>World unit axes of the box (rows of its rotation).</summary>
    public Vector3 axisX, axisY, axisZ;
    public Vector3 halfExtents;
    public float radius;
    /// <summary>Capsule: half the length of the core segment; its world unit direction is <see cref="segmentAxis"/>.</summary>
    public float halfSegment;
    public Vector3 segmentAxis;
    public Vector3 min, max;

    public static ShapeGeometry Box(Vector3 center, Quaternion rotation, Vector3 halfExtents)
    {
        var g = new ShapeGeometry
        {
            kind = ShapeKind.Box,
            center = center,
            axisX = rotation * Vector3.right,
            axisY = rotation * Vector3.up,
            axisZ = rotation * Vector3.forward,
            halfExtents = new Vector3(MathF.Abs(halfExtents.x), MathF.Abs(halfExtents.y), MathF.Abs(halfExtents.z)),
        };
        Vector3 h = g.halfExtents;
        var reach = new Vector3(
            MathF.Abs(g.axisX.x) * h.x + MathF.Abs(g.axisY.x) * h.y + MathF.Abs(g.axisZ.x) * h.z,
            MathF.Abs(g.axisX.y) * h.x + MathF.Abs(g.axisY.y) * h.y + MathF.Abs(g.axisZ.y) * h.z,
            MathF.Abs(g.axisX.z) * h.x + MathF.Abs(g.axisY.z) * h.y + MathF.Abs(g.axisZ.z) * h.z);
        g.min = center - reach;
        g.max = center + reach;
        return g;
    }

    public static ShapeGeometry Sphere(Vector3 center, float radius)
    {
        radius = MathF.Abs(radius);
        var r = new Vector3(radius, radius, radius);
        return new ShapeGeometry { kind = ShapeKind.Sphere, center = center, radius = radius, min = center - r, max = center + r };
    }

    public static ShapeGeometry Capsule(Vector3 center, Vector3 axis, float radius, float halfSegment)
    {
        radius = MathF.Abs(radius);
        halfSegment = MathF.Max(0f, halfSegment);
        Vector3 a = center + axis * halfSegment, b = center - axis * halfSegment;
        var r = new Vector3(radius, radius, radius);
        return new ShapeGeometry
        {
            kind = ShapeKind.Capsule,
            center = center,
            segmentAxis = axis,
            radius = radius,
            halfSegment = halfSegment,
            min = Vector3.Min(a, b) - r,
            max = Vector3.Max(a, b) + r,
        };
    }

    /// <summary>Radius of a sphere about the centre that holds the whole shape.</summary>
    public readonly float BoundingRadius => kind switch
    {
        ShapeKind.Box => halfExtents.magnitude,
        ShapeKind.Sphere => radius,
        _ => halfSegment + radius,
    };

    /// <summary>Smallest half thickness; moves longer than about half of it are split into substeps.</summary>
    public readonly float MinHalfThickness => kind == ShapeKind.Box
        ? MathF.Min(halfExtents.x, MathF.Min(halfExtents.y, halfExtents.z))
        : radius;

    public void Translate(Vector3 delta)
    {
        center += delta;
        min += delta;
        max += delta;
    }

    private readonly Vector3 ToLocal(Vector3 worldOffset) =>
        new(Vector3.Dot(worldOffset, axisX), Vector3.Dot(worldOffset, axisY), Vector3.Dot(worldOffset, axisZ));

    private readonly Vector3 ToWorld(Vector3 local) => axisX * local.x + axisY * local.y + axisZ * local.z;

    private readonly Vector3 ClosestOnSegment(Vector3 point)
    {
        float t = Math.Clamp(Vector3.Dot(point - center, segmentAxis), -halfSegment, halfSegment);
        return center + segmentAxis * t;
    }

    /// <summary>The point of the shape nearest to <paramref name="point"/>; the point itself when inside.</summary>
    public readonly Vector3 ClosestPoint(Vector3 point)
    {
        switch (kind)
        {
            case ShapeKind.Box:
            {
                Vector3 p = ToLocal(point - center);
                var clamped = new Vector3(
                    Math.Clamp(p.x, -halfExtents.x, halfExtents.x),
                    Math.Clamp(p.y, -halfExtents.y, halfExtents.y),
                    Math.Clamp(p.z, -halfExtents.z, halfExtents.z));
                return clamped.Equals(p) ? point : center + ToWorld(clamped);
            }
            case ShapeKind.Sphere:
                return RoundOut(center, point, radius);
            default:
                return RoundOut(ClosestOnSegment(point), point, radius);
        }
    }

    private static Vector3 RoundOut(Vector3 core, Vector3 point, float radius)
    {
        Vector3 d = point - core;
        float sqr = d.sqrMagnitude;
        if (sqr <= radius * radius) return point;
        return core + d * (radius / MathF.Sqrt(sqr));
    }

    public readonly bool OverlapsSphere(Vector3 sphereCenter, float sphereRadius)
    {
        Vector3 c = ClosestPoint(sphereCenter);
        return (c - sphereCenter).sqrMagnitude <= sphereRadius * sphereRadius;
    }

    public readonly bool ContainsPoint(Vector3 point)
    {
        switch (kind)
        {
            case ShapeKind.Box:
            {
                Vector3 p = ToLocal(point - center);
                return MathF.Abs(p.x) < halfExtents.x && MathF.Abs(p.y) < halfExtents.y && MathF.Abs(p.z) < halfExtents.z;
            }
            case ShapeKind.Sphere:
                return (point - center).sqrMagnitude < radius * radius;
            default:
                return (point - ClosestOnSegment(point)).sqrMagnitude < radius * radius;
        }
    }

    /// <summary>
    /// Casts a ray (unit direction) against the shape. Returns false on a miss and also when the origin
    /// lies inside, so a ray never hits the shape it starts in.
    /// </summary>
    public readonly bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.zero;
        if (ContainsPoint(origin)) return false;
        // Solve from a start next to the shape so far rays (a million units) keep float precision.
        float skip = MathF.Max(0f, Vector3.Dot(center - origin, direction) - BoundingRadius - 1f);
        if (skip > maxDistance) return false;
        Vector3 o = origin + direction * skip;
        float t;
        switch (kind)
        {
            case ShapeKind.Box:
                if (!RayBox(o, direction, out t, out normal)) return false;
                break;
            case ShapeKind.Sphere:
                if (!RaySphere(o - center, direction, radius, out t)) return false;
                normal = (o + direction * t - center).normalized;
                break;
            default:
                if (!RayCapsule(o, direction, out t, out normal)) return false;
                break;
        }
        distance = skip + t;
        return distance <= maxDistance;
    }

    private readonly bool RayBox(Vector3 o, Vector3 d, out float t, out Vector3 normal)
    {
        Vector3 lo = ToLocal(o - center), ld = ToLocal(d);
        float tEnter = float.NegativeInfinity, tExit = float.PositiveInfinity;
        int enterAxis = -1;
        for (int i = 0; i < 3; i++)
        {
            float oi = lo[i], di = ld[i], h = halfExtents[i];
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -h || oi > h) { t = 0f; normal = Vector3.zero; return false; }
                continue;
            }
            float inv = 1f / di;
            float t1 = (-h - oi) * inv, t2 = (h - oi) * inv;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tEnter) { tEnter = t1; enterAxis = i; }
            if (t2 < tExit) tExit = t2;
        }
        t = tEnter;
        normal = Vector3.zero;
        if (enterAxis < 0 || tEnter > tExit || tEnter < 0f) return false;
        Vector3 axis = enterAxis == 0 ? axisX : enterAxis == 1 ? axisY : axisZ;
        normal = ld[enterAxis] > 0f ? -axis : axis;
        return true;
    }

    /// <summary>First hit of a ray with a sphere about the origin, for an origin outside it.</summary>
    private static bool RaySphere(Vector3 o, Vector3 d, float r, out float t)
    {
        float b = Vector3.Dot(o, d);
        float c = o.sqrMagnitude - r * r;
        float h = b * b - c;
        t = 0f;
        if (h < 0f) return false;
        t = -b - MathF.Sqrt(h);
        return t >= 0f;
    }

    private readonly bool RayCapsule(Vector3 o, Vector3 d, out float t, out Vector3 normal)
    {
        Vector3 a = center - segmentAxis * halfSegment;
        Vector3 ba = segmentAxis * (2f * halfSegment);
        Vector3 oa = o - a;
        float baba = ba.sqrMagnitude, bard = Vector3.Dot(ba, d), baoa = Vector3.Dot(ba, oa);
        float rdoa = Vector3.Dot(d, oa), oaoa = oa.sqrMagnitude;
        float best = float.PositiveInfinity;
        normal = Vector3.zero;
        float qa = baba - bard * bard;
        if (qa > 1e-12f)
        {
            float qb = baba * rdoa - baoa * bard;
            float qc = baba * oaoa - baoa * baoa - radius * radius * baba;
            float h = qb * qb - qa * qc;
            if (h >= 0f)
            {
                float tc = (-qb - MathF.Sqrt(h)) / qa;
                float y = baoa + tc * bard;
                if (tc >= 0f && y > 0f && y < baba)
                {
                    best = tc;
                    Vector3 p = o + d * tc;
                    normal = (p - (a + ba * (y / baba))).normalized;
                }
            }
        }
        Vector3 b = a + ba;
        if (RaySphere(o - a, d, radius, out float ta) && ta < best) { best = ta; normal = (o + d * ta - a).normalized; }
        if (RaySphere(o - b, d, radius, out float tb) && tb < best) { best = tb; normal = (o + d * tb - b).normalized; }
        t = best;
        return !float.IsPositiveInfinity(best);
    }

    /// <summary>True when the two shapes overlap or touch.</summary>
    public static bool Overlap(in ShapeGeometry a, in ShapeGeometry b)
    {
        if (a.kind == ShapeKind.Sphere) return b.OverlapsSphere(a.center, a.radius);
        if (b.kind == ShapeKind.Sphere) return a.OverlapsSphere(b.center, b.radius);
        var sa = new Support(a);
        var sb = new Support(b);
        // Around a's centre, so shapes far from the origin keep their precision.
        JVector pb = ToJ(b.center - a.center);
        return NarrowPhase.Overlap(sa, sb, JQuaternion.Identity, JQuaternion.Identity, JVector.Zero, pb);
    }

    /// <summary>
    /// How far <paramref name="a"/> must move along <paramref name="push"/> (a unit vector) to leave
    /// <paramref name="b"/>; false when they do not overlap.
    /// </summary>
    public static bool Penetration(in ShapeGeometry a, in ShapeGeometry b, out Vector3 push, out float depth)
    {
        var sa = new Support(a);
        var sb = new Support(b);
        JVector pb = ToJ(b.center - a.center);
        push = Vector3.zero;
        depth = 0f;
        if (!NarrowPhase.MprEpa(sa, sb, JQuaternion.Identity, JQuaternion.Identity, JVector.Zero, pb,
                out _, out _, out JVector n, out float penetration, EpaThreshold))
            return false;
        if (!(penetration > 0f) || !float.IsFinite(n.X) || !float.IsFinite(n.Y) || !float.IsFinite(n.Z)) return false;
        // Moving b along n separates them, so a moves the other way.
        push = new Vector3(-n.X, -n.Y, -n.Z).normalized;
        depth = penetration;
        return push != Vector3.zero;
    }

    private const float EpaThreshold = 0.05f;

    private static JVector ToJ(Vector3 v) => new(v.x, v.y, v.z);

    /// <summary>The shape's support map about its own centre, in world-aligned axes.</summary>
    private readonly struct Support : ISupportMappable
    {
        private readonly ShapeGeometry g;

        public Support(in ShapeGeometry geometry) => g = geometry;

        public void SupportMap(in JVector direction, out JVector result)
        {
            var d = new Vector3(direction.X, direction.Y, direction.Z);
            Vector3 p;
            switch (g.kind)
            {
                case ShapeKind.Box:
                    p = g.axisX * MathF.CopySign(g.halfExtents.x, Vector3.Dot(d, g.axisX))
                        + g.axisY * MathF.CopySign(g.halfExtents.y, Vector3.Dot(d, g.axisY))
                        + g.axisZ * MathF.CopySign(g.halfExtents.z, Vector3.Dot(d, g.axisZ));
                    break;
                case ShapeKind.Sphere:
                    p = Round(d, g.radius);
                    break;
                default:
                    p = g.segmentAxis * MathF.CopySign(g.halfSegment, Vector3.Dot(d, g.segmentAxis)) + Round(d, g.radius);
                    break;
            }
            result = new JVector(p.x, p.y, p.z);
        }

        private static Vector3 Round(Vector3 d, float r)
        {
            float m = d.magnitude;
            return m > 1e-20f ? d * (r / m) : new Vector3(r, 0f, 0f);
        }

        public void GetCenter(out JVector point) => point = JVector.Zero;
    }
}
