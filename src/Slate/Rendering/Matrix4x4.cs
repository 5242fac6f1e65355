namespace Slate;

/// <summary>
/// A 4×4 matrix for column vectors (p' = M · p), stored as <c>m[row][column]</c>; translation sits in
/// the last column. Used for transforms, camera views and projections in the engine's left-handed space.
/// </summary>
public struct Matrix4x4 : IEquatable<Matrix4x4>
{
    public float m00, m01, m02, m03;
    public float m10, m11, m12, m13;
    public float m20, m21, m22, m23;
    public float m30, m31, m32, m33;

    public static Matrix4x4 identity => new() { m00 = 1f, m11 = 1f, m22 = 1f, m33 = 1f };

    public static Matrix4x4 Translate(Vector3 t)
    {
        Matrix4x4 m = identity;
        m.m03 = t.x; m.m13 = t.y; m.m23 = t.z;
        return m;
    }

    public static Matrix4x4 Scale(Vector3 s) => new() { m00 = s.x, m11 = s.y, m22 = s.z, m33 = 1f };

    public static Matrix4x4 Rotate(Quaternion q)
    {
        q = q.Normalized();
        float xx = q.x * q.x, yy = q.y * q.y, zz = q.z * q.z;
        float xy = q.x * q.y, xz = q.x * q.z, yz = q.y * q.z;
        float wx = q.w * q.x, wy = q.w * q.y, wz = q.w * q.z;
        return new Matrix4x4
        {
            m00 = 1f - 2f * (yy + zz), m01 = 2f * (xy - wz), m02 = 2f * (xz + wy),
            m10 = 2f * (xy + wz), m11 = 1f - 2f * (xx + zz), m12 = 2f * (yz - wx),
            m20 = 2f * (xz - wy), m21 = 2f * (yz + wx), m22 = 1f - 2f * (xx + yy),
            m33 = 1f,
        };
    }

    /// <summary>Translation × rotation × scale: scales first, then rotates, then moves.</summary>
    public static Matrix4x4 TRS(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        Matrix4x4 m = Rotate(rotation);
        m.m00 *= scale.x; m.m10 *= scale.x; m.m20 *= scale.x;
        m.m01 *= scale.y; m.m11 *= scale.y; m.m21 *= scale.y;
        m.m02 *= scale.z; m.m12 *= scale.z; m.m22 *= scale.z;
        m.m03 = position.x; m.m13 = position.y; m.m23 = position.z;
        return m;
    }

    /// <summary>
    /// Perspective projection for a view looking along +z (left-handed): depth from near to far maps to
    /// -1 … 1, x and y to -1 … 1 across the view. <paramref name="fieldOfView"/> is vertical, in degrees.
    /// </summary>
    public static Matrix4x4 Perspective(float fieldOfView, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fieldOfView * Mathf.Deg2Rad * 0.5f);
        return new Matrix4x4
        {
            m00 = f / aspect,
            m11 = f,
            m22 = (far + near) / (far - near),
            m23 = -2f * far * near / (far - near),
            m32 = 1f,
        };
    }

    public readonly float this[int row, int column]
    {
        get => (row * 4 + column) switch
        {
            0 => m00, 1 => m01, 2 => m02, 3 => m03,
            4 => m10, 5 => m11, 6 => m12, 7 => m13,
            8 => m20, 9 => m21, 10 => m22, 11 => m23,
            12 => m30, 13 => m31, 14 => m32, 15 => m33,
            _ => throw new IndexOutOfRangeException("Matrix indices run from 0 to 3."),
        };
    }

    public readonly Vector3 GetColumn3(int column) => new(this[0, column], this[1, column], this[2, column]);

    /// <summary>Transforms a point with the full matrix, dividing by w.</summary>
    public readonly Vector3 MultiplyPoint(Vector3 p)
    {
        float w = m30 * p.x + m31 * p.y + m32 * p.z + m33;
        Vector3 r = MultiplyPoint3x4(p);
        return MathF.Abs(w) < 1e-20f ? r : r / w;
    }

    /// <summary>Transforms a point by the affine part (no projection).</summary>
    public readonly Vector3 MultiplyPoint3x4(Vector3 p) => new(
        m00 * p.x + m01 * p.y + m02 * p.z + m03,
        m10 * p.x + m11 * p.y + m12 * p.z + m13,
        m20 * p.x + m21 * p.y + m22 * p.z + m23);

    /// <summary>Transforms a direction (no translation).</summary>
    public readonly Vector3 MultiplyVector(Vector3 v) => new(
        m00 * v.x + m01 * v.y + m02 * v.z,
        m10 * v.x + m11 * v.y + m12 * v.z,
        m20 * v.x + m21 * v.y + m22 * v.z);

    /// <summary>Determinant of the upper 3×3 part; negative for a mirroring transform.</summary>
    public readonly float Determinant3x3 =>
        m00 * (m11 * m22 - m12 * m21) - m01 * (m10 * m22 - m12 * m20) + m02 * (m10 * m21 - m11 * m20);

    /// <summary>
    /// The matrix that carries normals: the inverse transpose of the 3×3 part (cofactors, sign-corrected),
    /// so non-uniform scale keeps normals perpendicular to their surfaces. Results need normalising.
    /// </summary>
    public readonly Matrix4x4 NormalMatrix()
    {
        float sign = Determinant3x3 < 0f ? -1f : 1f;
        return new Matrix4x4
        {
            m00 = sign * (m11 * m22 - m12 * m21), m01 = sign * (m12 * m20 - m10 * m22), m02 = sign * (m10 * m21 - m11 * m20),
            m10 = sign * (m02 * m21 - m01 * m22), m11 = sign * (m00 * m22 - m02 * m20), m12 = sign * (m01 * m20 - m00 * m21),
            m20 = sign * (m01 * m12 - m02 * m11), m21 = sign * (m02 * m10 - m00 * m12), m22 = sign * (m00 * m11 - m01 * m10),
            m33 = 1f,
        };
    }

    /// <summary>Inverse of a rigid or scaled affine matrix (rotation, scale, translation; bottom row 0 0 0 1).</summary>
    public readonly Matrix4x4 InverseAffine()
    {
        float det = Determinant3x3;
        if (MathF.Abs(det) < 1e-20f) return identity;
        float inv = 1f / det;
        var r = new Matrix4x4
        {
            m00 = (m11 * m22 - m12 * m21) * inv, m01 = (m02 * m21 - m01 * m22) * inv, m02 = (m01 * m12 - m02 * m11) * inv,
            m10 = (m12 * m20 - m10 * m22) * inv, m11 = (m00 * m22 - m02 * m20) * inv, m12 = (m02 * m10 - m00 * m12) * inv,
            m20 = (m10 * m21 - m11 * m20) * inv, m21 = (m01 * m20 - m00 * m21) * inv, m22 = (m00 * m11 - m01 * m10) * inv,
            m33 = 1f,
        };
        Vector3 t = r.MultiplyVector(new Vector3(m03, m13, m23));
        r.m03 = -t.x; r.m13 = -t.y; r.m23 = -t.z;
        return r;
    }

    public static Matrix4x4 operator *(Matrix4x4 a, Matrix4x4 b)
    {
        Matrix4x4 r = default;
        r.m00 = a.m00 * b.m00 + a.m01 * b.m10 + a.m02 * b.m20 + a.m03 * b.m30;
        r.m01 = a.m00 * b.m01 + a.m01 * b.m11 + a.m02 * b.m21 + a.m03 * b.m31;
        r.m02 = a.m00 * b.m02 + a.m01 * b.m12 + a.m02 * b.m22 + a.m03 * b.m32;
        r.m03 = a.m00 * b.m03 + a.m01 * b.m13 + a.m02 * b.m23 + a.m03 * b.m33;
        r.m10 = a.m10 * b.m00 + a.m11 * b.m10 + a.m12 * b.m20 + a.m13 * b.m30;
        r.m11 = a.m10 * b.m01 + a.m11 * b.m11 + a.m12 * b.m21 + a.m13 * b.m31;
        r.m12 = a.m10 * b.m02 + a.m11 * b.m12 + a.m12 * b.m22 + a.m13 * b.m32;
        r.m13 = a.m10 * b.m03 + a.m11 * b.m13 + a.m12 * b.m23 + a.m13 * b.m33;
        r.m20 = a.m20 * b.m00 + a.m21 * b.m10 + a.m22 * b.m20 + a.m23 * b.m30;
        r.m21 = a.m20 * b.m01 + a.m21 * b.m11 + a.m22 * b.m21 + a.m23 * b.m31;
        r.m22 = a.m20 * b.m02 + a.m21 * b.m12 + a.m22 * b.m22 + a.m23 * b.m32;
        r.m23 = a.m20 * b.m03 + a.m21 * b.m13 + a.m22 * b.m23 + a.m23 * b.m33;
        r.m30 = a.m30 * b.m00 + a.m31 * b.m10 + a.m32 * b.m20 + a.m33 * b.m30;
        r.m31 = a.m30 * b.m01 + a.m31 * b.m11 + a.m32 * b.m21 + a.m33 * b.m31;
        r.m32 = a.m30 * b.m02 + a.m31 * b.m12 + a.m32 * b.m22 + a.m33 * b.m32;
        r.m33 = a.m30 * b.m03 + a.m31 * b.m13 + a.m32 * b.m23 + a.m33 * b.m33;
        return r;
    }

    public readonly bool Equals(Matrix4x4 o) =>
        m00 == o.m00 && m01 == o.m01 && m02 == o.m02 && m03 == o.m03 &&
        m10 == o.m10 && m11 == o.m11 && m12 == o.m12 && m13 == o.m13 &&
        m20 == o.m20 && m21 == o.m21 && m22 == o.m22 && m23 == o.m23 &&
        m30 == o.m30 && m31 == o.m31 && m32 == o.m32 && m33 == o.m33;

    public override readonly bool Equals(object? obj) => obj is Matrix4x4 o && Equals(o);
    public override readonly int GetHashCode() => HashCode.Combine(m00, m11, m22, m03, m13, m23);
}

/// <summary>World matrices of transforms (the transform keeps only its local pose).</summary>
public static class TransformMatrices
{
    /// <summary>Local-to-world matrix through the parent chain.</summary>
    public static Matrix4x4 LocalToWorld(Transform t)
    {
        Matrix4x4 m = Matrix4x4.TRS(t.localPosition, t.localRotation, t.localScale);
        for (Transform? p = t.parent; p is not null; p = p.parent)
            m = Matrix4x4.TRS(p.localPosition, p.localRotation, p.localScale) * m;
        return m;
    }
}
