namespace Slate;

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
