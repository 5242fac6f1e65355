namespace Slate;

/// <summary>Where a ray or line cast stopped.</summary>
public struct RaycastHit
{
    public Vector3 point;
    /// <summary>Unit normal of the surface at the hit point, facing the ray.</summary>
    public Vector3 normal;
    /// <summary>Distance from the ray's origin to the hit point.</summary>
    public float distance;
    public Collider? collider;

    public readonly Transform? transform => collider?.transform;
    public readonly Rigidbody? rigidbody => collider?.attachedRigidbody;
}
