/*
 * Keeps a sphere in local space and builds its world-space geometry on request; both setters call
 * MarkShapeChanged on each write, even when the value is unchanged.
 */
namespace Slate;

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
        // Abs stops a mirrored axis from shrinking the sphere: scale (-3, 1, 2) with radius 0.5
        // gives 1.5.
        return ShapeGeometry.Sphere(t.TransformPoint(centerValue), radiusValue * MathF.Max(MathF.Abs(s.x), MaxAbs(s.y, s.z)));
    }
}
