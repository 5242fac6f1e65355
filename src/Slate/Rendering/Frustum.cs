namespace Slate;

/// <summary>The six planes of a camera's view volume, for culling boxes.</summary>
public readonly struct Frustum
{
    // Each plane is (nx, ny, nz, d); a point p is inside when n·p + d >= 0.
    private readonly (Vector3 n, float d) left, right, bottom, top, near, far;

    /// <summary>From a view-projection matrix (clip = M · world) whose depth runs -1 … 1.</summary>
    public Frustum(Matrix4x4 m)
    {
        left = Plane(m.m30 + m.m00, m.m31 + m.m01, m.m32 + m.m02, m.m33 + m.m03);
        right = Plane(m.m30 - m.m00, m.m31 - m.m01, m.m32 - m.m02, m.m33 - m.m03);
        bottom = Plane(m.m30 + m.m10, m.m31 + m.m11, m.m32 + m.m12, m.m33 + m.m13);
        top = Plane(m.m30 - m.m10, m.m31 - m.m11, m.m32 - m.m12, m.m33 - m.m13);
        near = Plane(m.m30 + m.m20, m.m31 + m.m21, m.m32 + m.m22, m.m33 + m.m23);
        far = Plane(m.m30 - m.m20, m.m31 - m.m21, m.m32 - m.m22, m.m33 - m.m23);
    }

    public static Frustum Of(Camera camera) => new(camera.projectionMatrix * camera.worldToCameraMatrix);

    private static (Vector3, float) Plane(float a, float b, float c, float d)
    {
        float len = MathF.Sqrt(a * a + b * b + c * c);
        return len < 1e-20f ? (Vector3.zero, d) : (new Vector3(a / len, b / len, c / len), d / len);
    }

    /// <summary>True unless the box lies wholly outside one of the planes.</summary>
    public bool Intersects(Bounds box) =>
        Inside(left, box) && Inside(right, box) && Inside(bottom, box) && Inside(top, box) && Inside(near, box) && Inside(far, box);

    public bool Contains(Vector3 point) =>
        Dist(left, point) >= 0 && Dist(right, point) >= 0 && Dist(bottom, point) >= 0 &&
        Dist(top, point) >= 0 && Dist(near, point) >= 0 && Dist(far, point) >= 0;

    private static float Dist((Vector3 n, float d) p, Vector3 x) => Vector3.Dot(p.n, x) + p.d;

    private static bool Inside((Vector3 n, float d) p, Bounds b)
    {
        // The box corner furthest along the plane's normal.
        Vector3 c = b.center, e = b.extents;
        float reach = MathF.Abs(p.n.x) * e.x + MathF.Abs(p.n.y) * e.y + MathF.Abs(p.n.z) * e.z;
        return Vector3.Dot(p.n, c) + p.d + reach >= 0f;
    }
}
