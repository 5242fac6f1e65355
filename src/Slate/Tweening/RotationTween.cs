namespace Slate.Tweening;

/// <summary>
/// A rotation given as Euler degrees. <see cref="RotateMode.Fast"/> turns the short way to the orientation;
/// <see cref="RotateMode.FastBeyond360"/> interpolates the angles as numbers; the two add modes turn by the
/// given amount about world (parent) or local axes, so a 19700° spin really turns 19700°.
/// </summary>
public sealed class RotationTween : Tween
{
    // Either a transform's rotation (world or local) or a getter and setter.
    private Func<Quaternion>? getter;
    private Action<Quaternion>? setter;
    private Transform? transform;
    private bool local;
    private Vector3 givenEuler;
    private RotateMode mode;
    private Quaternion startRotation;
    private Quaternion endRotation;
    private Vector3 startEuler;
    private Vector3 endEuler;

    internal RotationTween(object? target, string member, Func<Quaternion> getter, Action<Quaternion> setter, Vector3 euler, float duration, RotateMode mode)
        : base(target, member, duration)
    {
        this.getter = getter;
        this.setter = setter;
        givenEuler = euler;
        this.mode = mode;
    }

    /// <summary>Turns <paramref name="transform"/>'s rotation (its local one with <paramref name="local"/>) with no closures.</summary>
    internal RotationTween(Transform transform, bool local, Vector3 euler, float duration, RotateMode mode)
        : base(transform, local ? "localEulerAngles" : "eulerAngles", duration)
    {
        this.transform = transform;
        this.local = local;
        givenEuler = euler;
        this.mode = mode;
    }

    private RotationTween() { }

    internal static RotationTween NewPooled() => new();

    /// <summary>A pooled run on a transform, for <see cref="TweenHandle"/>s.</summary>
    internal static RotationTween Pooled(Transform transform, bool local, Vector3 euler, float duration, RotateMode mode)
    {
        RotationTween tween = Engine.Current.GetOrAddSystem<TweenSystem>().Rent(NewPooled);
        tween.transform = transform;
        tween.local = local;
        tween.givenEuler = euler;
        tween.mode = mode;
        tween.Begin(transform, local ? "localEulerAngles" : "eulerAngles", duration);
        return tween;
    }

    internal override void Recycle()
    {
        base.Recycle();
        transform = null;
        getter = null;
        setter = null;
    }

    private Quaternion Read() => transform is null ? getter!() : local ? transform.localRotation : transform.rotation;

    private void Write(Quaternion q)
    {
        if (transform is null) setter!(q);
        else if (local) transform.localRotation = q;
        else transform.rotation = q;
    }

    public RotateMode Mode => mode;

    /// <summary>The Euler angles read at the start.</summary>
    public Vector3 StartEuler => startEuler;

    /// <summary>The Euler end value (for the add modes, the start plus the amount).</summary>
    public Vector3 EndEuler => started ? endEuler : givenEuler;

    private protected override void Startup()
    {
        startRotation = Read();
        startEuler = startRotation.eulerAngles;
        bool adds = mode is RotateMode.WorldAxisAdd or RotateMode.LocalAxisAdd;
        endEuler = isRelative || adds ? startEuler + givenEuler : givenEuler;
        endRotation = mode switch
        {
            RotateMode.WorldAxisAdd => Quaternion.Euler(givenEuler) * startRotation,
            RotateMode.LocalAxisAdd => startRotation * Quaternion.Euler(givenEuler),
            _ => Quaternion.Euler(endEuler),
        };
    }

    private protected override void Render(int cycle, float fraction)
    {
        (float eased, _) = Progress(cycle, fraction);
        float t = eased + Increments(cycle);
        Quaternion q = mode switch
        {
            RotateMode.Fast => Quaternion.SlerpUnclamped(startRotation, endRotation, t),
            RotateMode.FastBeyond360 => Quaternion.Euler(Vector3.LerpUnclamped(startEuler, endEuler, t)),
            RotateMode.WorldAxisAdd => Quaternion.Euler(givenEuler * t) * startRotation,
            _ => startRotation * Quaternion.Euler(givenEuler * t),
        };
        Write(q);
    }

    private protected override string FromText() => started ? TweenFormat.Value(startEuler) : "current";

    private protected override string ToText() =>
        started || !(isRelative || mode is RotateMode.WorldAxisAdd or RotateMode.LocalAxisAdd)
            ? TweenFormat.Value(EndEuler)
            : "+" + TweenFormat.Value(givenEuler);
}

/// <summary>
/// Turns a transform to face a point fixed when the tween starts. Unconstrained it slerps to the look
/// rotation (up leaning to the given up); constrained, only that Euler axis turns, the short way, so a
/// <see cref="AxisConstraint.Y"/> look-at of an upright object keeps its up vector vertical throughout.
/// </summary>
public sealed class LookAtTween : Tween
{
    private Transform transform = null!;
    private Vector3 towards;
    private AxisConstraint constraint;
    private Vector3 up;
    private Quaternion startRotation;
    private Quaternion endRotation;
    private Vector3 startEuler;
    private float turn;

    internal LookAtTween(Transform transform, Vector3 towards, float duration, AxisConstraint constraint, Vector3 up)
        : base(transform, "rotation", duration)
    {
        this.transform = transform;
        this.towards = towards;
        this.constraint = constraint;
        this.up = up;
    }

    private LookAtTween() { }

    internal static LookAtTween NewPooled() => new();

    /// <summary>A pooled run, for <see cref="TweenHandle"/>s.</summary>
    internal static LookAtTween Pooled(Transform transform, Vector3 towards, float duration, AxisConstraint constraint, Vector3 up)
    {
        LookAtTween tween = Engine.Current.GetOrAddSystem<TweenSystem>().Rent(NewPooled);
        tween.transform = transform;
        tween.towards = towards;
        tween.constraint = constraint;
        tween.up = up;
        tween.Begin(transform, "rotation", duration);
        return tween;
    }

    internal override void Recycle()
    {
        base.Recycle();
        transform = null!;
    }

    public Vector3 Towards => towards;
    public AxisConstraint Constraint => constraint;

    private protected override void Startup()
    {
        startRotation = transform.rotation;
        startEuler = startRotation.eulerAngles;
        Vector3 direction = towards - transform.position;
        if (constraint == AxisConstraint.Y) direction.y = 0f;
        if (direction.sqrMagnitude < 1e-10f)
        {
            endRotation = startRotation;
            turn = 0f;
            return;
        }
        Quaternion look = Quaternion.LookRotation(direction, up);
        if (constraint == AxisConstraint.None)
        {
            endRotation = look;
            return;
        }
        int axis = (int)constraint - 1;
        turn = Mathf.DeltaAngle(startEuler[axis], look.eulerAngles[axis]);
        endRotation = Quaternion.Euler(Turned(1f));
    }

    private Vector3 Turned(float t)
    {
        Vector3 e = startEuler;
        int axis = (int)constraint - 1;
        e[axis] += turn * t;
        return e;
    }

    private protected override void Render(int cycle, float fraction)
    {
        (float eased, _) = Progress(cycle, fraction);
        transform.rotation = constraint == AxisConstraint.None
            ? Quaternion.SlerpUnclamped(startRotation, endRotation, eased)
            : Quaternion.Euler(Turned(eased));
    }

    private protected override string FromText() => started ? TweenFormat.Value(startEuler) : "current";

    private protected override string ToText() => started ? TweenFormat.Value(endRotation.eulerAngles) : "look at " + TweenFormat.Value(towards);
}
