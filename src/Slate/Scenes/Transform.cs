namespace Slate;

/// <summary>
/// Position, rotation and scale, local to the parent. Every game object has exactly one. Children keep
/// an order (the UI draws in that order); world values are computed through the parent chain.
/// </summary>
public sealed class Transform : Component
{
    private readonly List<Transform> children = new();
    private Transform? parentTransform;
    private Vector3 localPos = Vector3.zero;
    private Quaternion localRot = Quaternion.identity;
    private Vector3 localScl = Vector3.one;

    /// <summary>Bumped on every change here or above, so dependants (colliders, batches) can tell when to refresh.</summary>
    internal int version;

    /// <summary>Called on every change here or above, so dependants refresh only what moved instead of polling.</summary>
    internal Action? changed;

    public Transform? parent
    {
        get => parentTransform;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            Transform t = this;
            while (t.parentTransform is not null) t = t.parentTransform;
            return t;
        }
    }

    public int childCount => children.Count;

    public Transform GetChild(int index) => children[index];

    internal IReadOnlyList<Transform> Children => children;

    public int GetSiblingIndex() => parentTransform?.children.IndexOf(this) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (parentTransform is null) return;
        List<Transform> list = parentTransform.children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    /// <summary>Moves this transform to the end of its parent's children (drawn last in the UI).</summary>
    public void SetAsLastSibling()
    {
        if (parentTransform is null) return;
        parentTransform.children.Remove(this);
        parentTransform.children.Add(this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetParent(Transform? newParent) => SetParent(newParent, true);

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the world pose is kept.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays)
    {
        if (ReferenceEquals(newParent, parentTransform)) return;
        for (Transform? t = newParent; t is not null; t = t.parentTransform)
            if (ReferenceEquals(t, this)) throw new InvalidOperationException($"Cannot parent {name} under its own child.");

        Vector3 worldPos = position;
        Quaternion worldRot = rotation;
        Vector3 worldScale = lossyScale;

        parentTransform?.children.Remove(this);
        parentTransform = newParent;
        newParent?.children.Add(this);

        if (worldPositionStays)
        {
            position = worldPos;
            rotation = worldRot;
            if (newParent is null) localScl = worldScale;
            else
            {
                Vector3 ps = newParent.lossyScale;
                localScl = new Vector3(SafeDiv(worldScale.x, ps.x), SafeDiv(worldScale.y, ps.y), SafeDiv(worldScale.z, ps.z));
            }
        }
        MarkChanged();
        if (!isDestroyed && !gameObject.isDestroyed) Engine.Current.Lifecycle.OnReparented(gameObject);
    }

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    public Vector3 localPosition
    {
        get => localPos;
        set { localPos = value; MarkChanged(); }
    }

    public Quaternion localRotation
    {
        get => localRot;
        set { localRot = value.Normalized(); MarkChanged(); }
    }

    public Vector3 localScale
    {
        get => localScl;
        set { localScl = value; MarkChanged(); }
    }

    public Vector3 position
    {
        get => parentTransform is null ? localPos : parentTransform.TransformPoint(localPos);
        set
        {
            localPos = parentTransform is null ? value : parentTransform.InverseTransformPoint(value);
            MarkChanged();
        }
    }

    public Quaternion rotation
    {
        get => parentTransform is null ? localRot : parentTransform.rotation * localRot;
        set
        {
            localRot = (parentTransform is null ? value : Quaternion.Inverse(parentTransform.rotation) * value).Normalized();
            MarkChanged();
        }
    }

    /// <summary>World Euler angles in degrees, read back in [0, 360).</summary>
    public Vector3 eulerAngles
    {
        get => rotation.eulerAngles;
        set => rotation = Quaternion.Euler(value);
    }

    /// <summary>Local Euler angles in degrees, read back in [0, 360).</summary>
    public Vector3 localEulerAngles
    {
        get => localRot.eulerAngles;
        set => localRotation = Quaternion.Euler(value);
    }

    /// <summary>World scale as the product of the chain (no skew).</summary>
    public Vector3 lossyScale => parentTransform is null ? localScl : Vector3.Scale(parentTransform.lossyScale, localScl);

    public Vector3 forward
    {
        get => rotation * Vector3.forward;
        set => rotation = Quaternion.LookRotation(value);
    }

    public Vector3 right
    {
        get => rotation * Vector3.right;
        set => rotation = Quaternion.FromToRotation(Vector3.right, value);
    }

    public Vector3 up
    {
        get => rotation * Vector3.up;
        set => rotation = Quaternion.FromToRotation(Vector3.up, value);
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        Vector3 p = localPos + localRot * Vector3.Scale(localScl, local);
        return parentTransform is null ? p : parentTransform.TransformPoint(p);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Vector3 p = parentTransform is null ? world : parentTransform.InverseTransformPoint(world);
        Vector3 unrotated = Quaternion.Inverse(localRot) * (p - localPos);
        return new Vector3(SafeDiv(unrotated.x, localScl.x), SafeDiv(unrotated.y, localScl.y), SafeDiv(unrotated.z, localScl.z));
    }

    public Vector3 TransformDirection(Vector3 direction) => rotation * direction;
    public Vector3 InverseTransformDirection(Vector3 direction) => Quaternion.Inverse(rotation) * direction;

    /// <summary>Turns so that forward points at <paramref name="target"/>, up leaning toward <paramref name="worldUp"/>.</summary>
    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        Vector3 d = target - position;
        if (d.sqrMagnitude < 1e-12f) return;
        rotation = Quaternion.LookRotation(d, worldUp);
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.up);
    public void LookAt(Transform target) => LookAt(target.position, Vector3.up);
    public void LookAt(Transform target, Vector3 worldUp) => LookAt(target.position, worldUp);

    /// <summary>
    /// Turns at once about the vertical axis only, so that forward points at <paramref name="target"/> seen
    /// from above; the tilt (Euler x and z) stays. A target straight above or below changes nothing. The
    /// instant form of <c>DOLookAt(target, d, AxisConstraint.Y)</c>.
    /// </summary>
    public void LookAtYaw(Vector3 target)
    {
        Vector3 d = target - position;
        if (d.x * d.x + d.z * d.z < 1e-10f) return;
        Vector3 e = rotation.eulerAngles;
        e.y = MathF.Atan2(d.x, d.z) * Mathf.Rad2Deg;
        rotation = Quaternion.Euler(e);
    }

    public void LookAtYaw(Transform target) => LookAtYaw(target.position);

    public void Translate(Vector3 translation) => position += rotation * translation;
    public void TranslateWorld(Vector3 translation) => position += translation;

    /// <summary>Rotates by Euler degrees about the local axes.</summary>
    public void Rotate(float xAngle, float yAngle, float zAngle) => localRotation = localRot * Quaternion.Euler(xAngle, yAngle, zAngle);

    public void Rotate(Vector3 axis, float angle) => localRotation = localRot * Quaternion.AngleAxis(angle, axis);

    public void RotateAround(Vector3 point, Vector3 axis, float angle)
    {
        Quaternion q = Quaternion.AngleAxis(angle, axis);
        position = point + q * (position - point);
        rotation = q * rotation;
    }

    public Transform? Find(string childName)
    {
        foreach (Transform c in children)
            if (c.name == childName) return c;
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (Transform? t = this; t is not null; t = t.parentTransform)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    private void MarkChanged()
    {
        version++;
        changed?.Invoke();
        for (int i = 0; i < children.Count; i++) children[i].MarkChanged();
    }

    internal void DetachFromParentForTeardown()
    {
        parentTransform?.children.Remove(this);
        parentTransform = null;
    }
}
