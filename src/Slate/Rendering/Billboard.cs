namespace Slate;

/// <summary>
/// A textured rectangle that always faces the camera that draws it (characters as sprites, glows).
/// Its size is in metres and scales with the transform; the pivot is the point on the sprite that sits
/// at the transform's position ((0.5, 0) = bottom centre, standing on the floor).
/// </summary>
public sealed class Billboard : Renderer
{
    private Vector2 sizeValue = Vector2.one;
    private Vector2 pivotValue = new(0.5f, 0f);
    private int shapeVersion;

    public Vector2 size
    {
        get => sizeValue;
        set { sizeValue = value; shapeVersion++; }
    }

    public Vector2 pivot
    {
        get => pivotValue;
        set { pivotValue = value; shapeVersion++; }
    }

    /// <summary>Turn only about the vertical axis (standing figures); false faces the camera fully (glows).</summary>
    public bool upright { get; set; } = true;

    /// <summary>Mirror left and right (a walker turning round).</summary>
    public bool flipX { get; set; }

    /// <summary>The part of the texture shown, in texture coordinates: for sprite sheets and animation frames.</summary>
    public Vector2 uvMin { get; set; } = Vector2.zero;

    public Vector2 uvMax { get; set; } = Vector2.one;

    internal override bool HasContent => sharedMaterial is not null && sizeValue.x > 0f && sizeValue.y > 0f;

    internal override int ShapeVersion => shapeVersion;

    internal override Bounds ComputeWorldBounds()
    {
        Vector3 s = transform.lossyScale;
        float w = MathF.Abs(sizeValue.x * s.x), h = MathF.Abs(sizeValue.y * s.y);
        // The sprite can turn to face any camera: a box that holds it at every turn.
        Vector3 centre = transform.position + Vector3.up * (h * (0.5f - pivotValue.y));
        float radius = MathF.Sqrt(w * w + h * h) * 0.5f + MathF.Abs(w * (pivotValue.x - 0.5f));
        return new Bounds(centre, new Vector3(radius * 2f, upright ? h : radius * 2f, radius * 2f));
    }

    /// <summary>
    /// World matrix that maps the unit quad (x-y plane, −0.5 … 0.5, facing −z) onto this sprite as seen
    /// by a camera with the given pose.
    /// </summary>
    public Matrix4x4 FacingMatrix(Vector3 cameraPosition, Quaternion cameraRotation)
    {
        Vector3 s = transform.lossyScale;
        float w = sizeValue.x * s.x * (flipX ? -1f : 1f), h = sizeValue.y * s.y;
        Vector3 up, forward;
        if (upright)
        {
            up = Vector3.up;
            forward = transform.position - cameraPosition;
            forward.y = 0f;
            forward = forward.normalized;
            if (forward.sqrMagnitude == 0f) forward = (cameraRotation * Vector3.forward) with { y = 0f };
            forward = forward.normalized;
            if (forward.sqrMagnitude == 0f) forward = Vector3.forward;
        }
        else
        {
            up = cameraRotation * Vector3.up;
            forward = cameraRotation * Vector3.forward;
        }
        Vector3 right = Vector3.Cross(up, forward).normalized;
        up = Vector3.Cross(forward, right);
        Vector3 origin = transform.position - right * (w * (pivotValue.x - 0.5f)) - up * (h * (pivotValue.y - 0.5f));
        return new Matrix4x4
        {
            m00 = right.x * w, m01 = up.x * h, m02 = forward.x, m03 = origin.x,
            m10 = right.y * w, m11 = up.y * h, m12 = forward.y, m13 = origin.y,
            m20 = right.z * w, m21 = up.z * h, m22 = forward.z, m23 = origin.z,
            m33 = 1f,
        };
    }
}
