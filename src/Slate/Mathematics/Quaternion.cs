/*
 * Builds, combines, interpolates and reads back rotations held as quaternions. The factories
 * reduce their input to an axis and half angle or to three perpendicular axes, and the products
 * then chain rotations or turn vectors. Turning a vector and reading Euler angles assume unit
 * length and do not normalise, while Angle and the slerps normalise their inputs first. Degenerate
 * input, such as a zero axis or a zero-length quaternion, falls back to identity. A quaternion and
 * its negation describe the same rotation, which Angle and the slerps allow for.
 */
namespace Slate;

/// <summary>
/// A rotation. Euler angles are degrees applied z first, then x, then y (yaw last), and read back in [0, 360).
/// A positive yaw turns right (clockwise seen from above); a positive pitch looks down.
/// </summary>
public struct Quaternion : IEquatable<Quaternion>
{
    public float x;
    public float y;
    public float z;
    public float w;

    public Quaternion(float x, float y, float z, float w) { this.x = x; this.y = y; this.z = z; this.w = w; }

    public static Quaternion identity => new(0f, 0f, 0f, 1f);

    public static Quaternion Euler(float x, float y, float z)
    {
        Quaternion qx = AngleAxis(x, Vector3.right);
        Quaternion qy = AngleAxis(y, Vector3.up);
        Quaternion qz = AngleAxis(z, Vector3.forward);
        // The right operand of a product acts first, so this order applies z, then x, then y.
        // Swapping factors would break the match with eulerAngles, which solves for this same
        // order.
        return qy * qx * qz;
    }

    public static Quaternion Euler(Vector3 euler) => Euler(euler.x, euler.y, euler.z);

    public static Quaternion AngleAxis(float angle, Vector3 axis)
    {
        Vector3 n = axis.normalized;
        if (n.sqrMagnitude == 0f) return identity;
        // A quaternion stores half the angle: 90 degrees gives sin 45° = cos 45° = 0.7071 for both
        // the axis scale and w.
        float half = angle * Mathf.Deg2Rad * 0.5f;
        float s = MathF.Sin(half);
        return new Quaternion(n.x * s, n.y * s, n.z * s, MathF.Cos(half));
    }

    /// <summary>The rotation whose forward is <paramref name="forward"/> and whose up leans toward <paramref name="upwards"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 upwards)
    {
        Vector3 f = forward.normalized;
        if (f.sqrMagnitude == 0f) return identity;
        Vector3 r = Vector3.Cross(upwards, f).normalized;
        if (r.sqrMagnitude == 0f)
        {
            // Looking straight along the up axis: pick any right that is perpendicular.
            r = Vector3.Cross(MathF.Abs(f.x) < 0.9f ? Vector3.right : Vector3.forward, f);
            // The second cross product leaves the reference axis with its part along f removed.
            // For f = (0, 1, 0) this gives r = (1, 0, 0), and u below becomes (0, 0, -1).
            r = Vector3.Cross(f, r).normalized;
            if (r.sqrMagnitude == 0f) r = Vector3.right;
        }
        // Already of unit length, since f and r are unit vectors at right angles.
        Vector3 u = Vector3.Cross(f, r);
        return FromBasis(r, u, f);
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.up);

    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        Vector3 a = from.normalized, b = to.normalized;
        float dot = Vector3.Dot(a, b);
        if (dot > 0.999999f) return identity;
        // Opposite vectors have a vanishing cross product and 1 + dot near 0, leaving no usable
        // axis. A half turn about a perpendicular axis does the job; up replaces right as the
        // helper when a lies along right.
        if (dot < -0.999999f)
        {
            Vector3 axis = Vector3.Cross(Vector3.right, a);
            if (axis.sqrMagnitude < 1e-6f) axis = Vector3.Cross(Vector3.up, a);
            return AngleAxis(180f, axis);
        }
        Vector3 c = Vector3.Cross(a, b);
        // The cross product has length sin θ and 1 + dot is 1 + cos θ, so normalising yields the
        // half-angle form without trigonometry. At 90 degrees both are 1 and become 0.7071.
        return new Quaternion(c.x, c.y, c.z, 1f + dot).Normalized();
    }

    private static Quaternion FromBasis(Vector3 r, Vector3 u, Vector3 f)
    {
        // Columns of the rotation matrix are right, up and forward.
        float m00 = r.x, m01 = u.x, m02 = f.x;
        float m10 = r.y, m11 = u.y, m12 = f.y;
        float m20 = r.z, m21 = u.z, m22 = f.z;
        // The trace equals 4w² - 1. The branches pick a component that is well away from zero to
        // divide by, and s is four times that component. A half turn about y has trace -1 and m11
        // = 1, so the third branch runs with s = 4 and y = 1.
        float trace = m00 + m11 + m22;
        Quaternion q;
        if (trace > 0f)
        {
            float s = MathF.Sqrt(trace + 1f) * 2f;
            q = new Quaternion((m21 - m12) / s, (m02 - m20) / s, (m10 - m01) / s, 0.25f * s);
        }
        else if (m00 > m11 && m00 > m22)
        {
            float s = MathF.Sqrt(1f + m00 - m11 - m22) * 2f;
            q = new Quaternion(0.25f * s, (m01 + m10) / s, (m02 + m20) / s, (m21 - m12) / s);
        }
        else if (m11 > m22)
        {
            float s = MathF.Sqrt(1f + m11 - m00 - m22) * 2f;
            q = new Quaternion((m01 + m10) / s, 0.25f * s, (m12 + m21) / s, (m02 - m20) / s);
        }
        else
        {
            float s = MathF.Sqrt(1f + m22 - m00 - m11) * 2f;
            q = new Quaternion((m02 + m20) / s, (m12 + m21) / s, 0.25f * s, (m10 - m01) / s);
        }
        return q.Normalized();
    }

    /// <summary>Euler angles in degrees, each in [0, 360).</summary>
    public readonly Vector3 eulerAngles
    {
        get
        {
            float m12 = 2f * (y * z - w * x);
            // Rounding can push the sine just past 1, where Asin would return NaN.
            float sinX = Mathf.Clamp(-m12, -1f, 1f);
            float ex = MathF.Asin(sinX);
            float ey, ez;
            // Asin limits pitch to -90 to 90 before wrapping, so other angles may come back than
            // went in: Euler(100, 0, 0) reads as about (80, 180, 180), the same rotation.
            if (MathF.Abs(sinX) < 0.99999f)
            {
                float m02 = 2f * (x * z + w * y);
                float m22 = 1f - 2f * (x * x + y * y);
                float m10 = 2f * (x * y + w * z);
                float m11 = 1f - 2f * (x * x + z * z);
                ey = MathF.Atan2(m02, m22);
                ez = MathF.Atan2(m10, m11);
            }
            else
            {
                // Looking straight up or down, yaw and roll turn about the same line and cannot be
                // told apart. Roll is set to 0 and yaw takes the whole turn: Euler(90, 30, 10)
                // reads as about (90, 20, 0).
                float m20 = 2f * (x * z - w * y);
                float m00 = 1f - 2f * (y * y + z * z);
                ey = MathF.Atan2(-m20, m00);
                ez = 0f;
            }
            return new Vector3(Wrap360(ex * Mathf.Rad2Deg), Wrap360(ey * Mathf.Rad2Deg), Wrap360(ez * Mathf.Rad2Deg));
        }
    }

    internal static float Wrap360(float degrees)
    {
        // The remainder keeps the sign of its input, so -30 stays -30 here and becomes 330 on the
        // next line.
        float d = degrees % 360f;
        if (d < 0f) d += 360f;
        // Tiny negatives round up to 360 in float; keep the range half-open.
        return d >= 360f ? 0f : d;
    }

    public readonly Quaternion Normalized()
    {
        float m = MathF.Sqrt(x * x + y * y + z * z + w * w);
        return m < 1e-12f ? identity : new Quaternion(x / m, y / m, z / m, w / m);
    }

    public readonly Quaternion normalized => Normalized();

    public static Quaternion Inverse(Quaternion q)
    {
        // Dividing the conjugate by the squared length gives the true inverse for non-unit
        // quaternions too.
        float n = q.x * q.x + q.y * q.y + q.z * q.z + q.w * q.w;
        if (n < 1e-20f) return identity;
        return new Quaternion(-q.x / n, -q.y / n, -q.z / n, q.w / n);
    }

    public static float Dot(Quaternion a, Quaternion b) => a.x * b.x + a.y * b.y + a.z * b.z + a.w * b.w;

    /// <summary>Angle in degrees between two rotations.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        // The absolute value treats q and -q as one rotation; the cap keeps rounding from sending
        // Acos out of range.
        float dot = MathF.Min(MathF.Abs(Dot(a.Normalized(), b.Normalized())), 1f);
        // The cutoff makes differences below about 0.16 degrees read as exactly 0, which
        // RotateTowards uses to finish on its target.
        return dot > 0.999999f ? 0f : MathF.Acos(dot) * 2f * Mathf.Rad2Deg;
    }

    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => SlerpUnclamped(a, b, Mathf.Clamp01(t));

    public static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        a = a.Normalized();
        b = b.Normalized();
        float dot = Dot(a, b);
        // Negating b keeps its rotation but takes the shorter way round.
        if (dot < 0f) { b = new Quaternion(-b.x, -b.y, -b.z, -b.w); dot = -dot; }
        // For rotations less than about 3.6 degrees apart sinTheta nears 0 and the divisions below
        // lose precision, so a normalised straight blend stands in.
        if (dot > 0.9995f)
        {
            return new Quaternion(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t, a.w + (b.w - a.w) * t).Normalized();
        }
        float theta = MathF.Acos(dot);
        float sinTheta = MathF.Sin(theta);
        float wa = MathF.Sin((1f - t) * theta) / sinTheta;
        float wb = MathF.Sin(t * theta) / sinTheta;
        return new Quaternion(a.x * wa + b.x * wb, a.y * wa + b.y * wb, a.z * wa + b.z * wb, a.w * wa + b.w * wb);
    }

    /// <summary>
    /// Same result as Slerp, including the clamped t, not a cheaper straight blend.
    /// </summary>
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t) => Slerp(a, b, t);

    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegreesDelta)
    {
        float angle = Angle(from, to);
        if (angle == 0f) return to;
        // The cap at 1 prevents overshoot: 90 degrees apart with a step of 30 gives t = 1/3, and a
        // step of 120 lands on the target. The zero test above also keeps this division from
        // dividing by zero.
        return SlerpUnclamped(from, to, MathF.Min(1f, maxDegreesDelta / angle));
    }

    public static Quaternion operator *(Quaternion a, Quaternion b) => new(
        a.w * b.x + a.x * b.w + a.y * b.z - a.z * b.y,
        a.w * b.y + a.y * b.w + a.z * b.x - a.x * b.z,
        a.w * b.z + a.z * b.w + a.x * b.y - a.y * b.x,
        a.w * b.w - a.x * b.x - a.y * b.y - a.z * b.z);

    /// <summary>
    /// Needs a unit q, or the vector is distorted. A yaw of 90 degrees turns (0, 0, 1) into (1, 0,
    /// 0): tx = 1.414, so x = 0.7071 * 1.414 = 1 and z = 1 - 1 = 0.
    /// </summary>
    public static Vector3 operator *(Quaternion q, Vector3 v)
    {
        // v' = v + 2w(u×v) + 2u×(u×v), with u the vector part.
        float ux = q.x, uy = q.y, uz = q.z;
        float tx = 2f * (uy * v.z - uz * v.y);
        float ty = 2f * (uz * v.x - ux * v.z);
        float tz = 2f * (ux * v.y - uy * v.x);
        return new Vector3(
            v.x + q.w * tx + (uy * tz - uz * ty),
            v.y + q.w * ty + (uz * tx - ux * tz),
            v.z + q.w * tz + (ux * ty - uy * tx));
    }

    /// <summary>
    /// Tolerant comparison, meant for unit quaternions, whereas Equals compares components exactly
    /// to agree with the hash code. Two values may be == and still be different dictionary keys.
    /// </summary>
    public static bool operator ==(Quaternion a, Quaternion b) => Dot(a, b) > 0.999999f;
    public static bool operator !=(Quaternion a, Quaternion b) => !(a == b);

    public readonly bool Equals(Quaternion other) => x.Equals(other.x) && y.Equals(other.y) && z.Equals(other.z) && w.Equals(other.w);
    public override readonly bool Equals(object? obj) => obj is Quaternion other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z, w);
    public override readonly string ToString() => $"({x:F3}, {y:F3}, {z:F3}, {w:F3})";
}
