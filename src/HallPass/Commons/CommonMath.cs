namespace HallPass;

/// <summary>Vector arithmetic. The game compares squared distances with squared thresholds.</summary>
public static class CommonMath
{
    public static float SquareDistance(Vector3 a, Vector3 b)
    {
        float dx = a.x - b.x, dy = a.y - b.y, dz = a.z - b.z;
        return dx * dx + dy * dy + dz * dz;
    }

    public static float SqrDistance(Vector3 a, Vector3 b) => SquareDistance(a, b);

    public static float SquareLength(Vector3 v) => v.x * v.x + v.y * v.y + v.z * v.z;

    public static float FloatDistance(float x, float y) => MathF.Abs(x - y);

    /// <summary>p1 at weight 0, p2 at weight 1; not clamped.</summary>
    public static Vector3 GetPointOnLine(Vector3 p1, Vector3 p2, float weight) => p1 * (1f - weight) + p2 * weight;

    /// <summary>Signed, in units of the normal's length.</summary>
    public static float DistanceToPlane(Vector3 point, Vector3 planePoint, Vector3 planeNormal) =>
        Vector3.Dot(point - planePoint, planeNormal);

    /// <summary>
    /// Distance from <paramref name="p"/> to the ray from <paramref name="a"/> along <paramref name="v"/>;
    /// -1 when the point lies behind the origin. A zero direction leaves only the origin to measure to.
    /// </summary>
    public static float DistanceFromPointToRay(Vector3 p, Vector3 a, Vector3 v)
    {
        Vector3 w = p - a;
        if (Vector3.Dot(w, v) < 0f) return -1f;
        float length = v.magnitude;
        if (length == 0f) return w.magnitude;
        return Vector3.Cross(w, v).magnitude / length;
    }

    /// <summary>Degrees between <paramref name="v"/> and its horizontal part; 0 for a vertical or zero vector.</summary>
    public static float AngleBetweenRotatedVectorAndXZPlane(Vector3 v)
    {
        double hx = v.x, hz = v.z;
        double vLength = Math.Sqrt((double)v.x * v.x + (double)v.y * v.y + (double)v.z * v.z);
        double hLength = Math.Sqrt(hx * hx + hz * hz);
        double denominator = vLength * hLength;
        if (denominator < 1e-15) return 0f;
        double cos = Math.Clamp((v.x * hx + v.z * hz) / denominator, -1.0, 1.0);
        return (float)(Math.Acos(cos) * (180.0 / Math.PI));
    }

    /// <summary>The leading decimal digit; numbers below 10 (negative ones included) come back as they are.</summary>
    public static int GetFirstDigit(int number)
    {
        if (number < 10) return number;
        while (number >= 10) number /= 10;
        return number;
    }
}
