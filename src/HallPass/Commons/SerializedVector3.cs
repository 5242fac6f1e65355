/*
 * Holds three floats for storage and converts implicitly, component by component, to and from
 * Vector3, so callers can mix the two types without casts.
 */
namespace HallPass;

/// <summary>A plain, storable three-float vector.</summary>
public struct SerializedVector3 : IEquatable<SerializedVector3>
{
    public float x;
    public float y;
    public float z;

    public SerializedVector3(float x, float y, float z)
    {
        this.x = x;
        this.y = y;
        this.z = z;
    }

    public static implicit operator Vector3(SerializedVector3 v) => new(v.x, v.y, v.z);
    public static implicit operator SerializedVector3(Vector3 v) => new(v.x, v.y, v.z);

    /// <summary>
    /// Exact comparison with no tolerance; float.Equals, unlike ==, treats NaN as equal to NaN, so
    /// a vector holding NaN still equals itself and can be found again as a hash key.
    /// </summary>
    public readonly bool Equals(SerializedVector3 other) => x.Equals(other.x) && y.Equals(other.y) && z.Equals(other.z);
    public override readonly bool Equals(object? obj) => obj is SerializedVector3 other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z);
    public static bool operator ==(SerializedVector3 a, SerializedVector3 b) => a.Equals(b);
    public static bool operator !=(SerializedVector3 a, SerializedVector3 b) => !a.Equals(b);
    public override readonly string ToString() => $"({x}, {y}, {z})";
}
