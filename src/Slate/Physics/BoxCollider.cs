namespace Slate;

/// <summary>A box of <see cref="size"/> around <see cref="center"/> in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 centerValue = Vector3.zero;
    private Vector3 sizeValue = Vector3.one;

    public Vector3 center
    {
        get => centerValue;
        set { centerValue = value; MarkShapeChanged(); }
    }

    public Vector3 size
    {
        get => sizeValue;
        set { sizeValue = value; MarkShapeChanged(); }
    }

    internal override ShapeGeometry ComputeGeometry(Transform t) =>
        ShapeGeometry.Box(t.TransformPoint(centerValue), t.rotation, Vector3.Scale(sizeValue, t.lossyScale) * 0.5f);
}
