/*
 * Animates a struct value from what a getter returns at the start to a given end, writing it back
 * through a setter. ValueTween<T> holds the sequence: Startup reads the start value and settles
 * the end, then Render interpolates between the two and writes the result. The sealed subclasses
 * supply the arithmetic and the text form for their type. Startup has to come before Render, which
 * works from the values Startup stores. A float tween can also be rented from the TweenSystem:
 * Recycle drops its accessor and BeginPooled sets up another run.
 */
namespace Slate.Tweening;

/// <summary>A tween of one value read through a getter and written through a setter.</summary>
public abstract class ValueTween<T> : Tween where T : struct
{
    private TweenAccess<T> access;
    /// <summary>
    /// The end as the caller gave it: a final value, or an offset from the start when the tween is
    /// relative. Startup derives endValue from it.
    /// </summary>
    private T givenEnd;
    private T startValue;
    private T endValue;

    /// <summary>
    /// Stores the accessor without calling the getter. The value is first read in Startup, so a
    /// change made between creating and starting the tween is picked up.
    /// </summary>
    private protected ValueTween(object? target, string member, Func<T> getter, Action<T> setter, T endValue, float duration)
        : base(target, member, duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        access = TweenAccess<T>.Of(getter, setter);
        givenEnd = endValue;
    }

    /// <summary>
    /// Leaves the accessor unset, so BeginPooled must run before Startup or Render can use it.
    /// </summary>
    private protected ValueTween() { }

    /// <summary>Starts a pooled run on <paramref name="target"/>, read and written through static functions of it.</summary>
    private protected void BeginPooled(object target, string member, Func<object, T> getter, Action<object, T> setter, T endValue, float duration)
    {
        access = TweenAccess<T>.Of(target, getter, setter);
        givenEnd = endValue;
        startValue = default;
        endValue = default;
        Begin(target, member, duration);
    }

    internal override void Recycle()
    {
        base.Recycle();
        // Drops the accessor, so an idle tween does not keep the last run's getter and setter.
        access = default;
    }

    /// <summary>The value read when the tween started (default before that).</summary>
    public T StartValue => startValue;

    /// <summary>The value the tween ends on; for a relative tween known once it started.</summary>
    public T EndValue => started ? endValue : givenEnd;

    private protected override void Startup()
    {
        startValue = access.Get();
        // A relative tween can only settle its end here, because it needs the start value: start 2
        // with a given end of 3 ends on 5, while an absolute tween ends on 3.
        endValue = isRelative ? Add(startValue, givenEnd) : givenEnd;
    }

    /// <summary>
    /// Writes start + (end - start) * eased, shifted by whole start-to-end steps when Increments
    /// returns a count other than 0. From 2 to 5 at eased 0.5 with 2 increments: 3.5 + 3 * 2 = 9.5.
    /// </summary>
    private protected override void Render(int cycle, float fraction)
    {
        (float eased, _) = Progress(cycle, fraction);
        T value = Interpolate(startValue, endValue, eased);
        int increments = Increments(cycle);
        if (increments != 0) value = Add(value, Scale(Subtract(endValue, startValue), increments));
        access.Set(value);
    }

    /// <summary>
    /// Implementations leave t unclamped, so an eased value above 1 runs past the end: from 0 to 10
    /// at t = 1.1 gives 11.
    /// </summary>
    private protected abstract T Interpolate(T from, T to, float t);
    private protected abstract T Add(T a, T b);
    /// <summary>
    /// Must undo Add in the same operand order: Add(b, Subtract(a, b)) has to give a, or the
    /// increments in Render would not join end to start.
    /// </summary>
    private protected abstract T Subtract(T a, T b);
    private protected abstract T Scale(T a, float factor);
    private protected abstract string Format(T value);

    private protected override string FromText() => started ? Format(startValue) : "current";

    /// <summary>
    /// Before the start, a relative tween knows only its offset, so that is shown with a plus sign
    /// in front.
    /// </summary>
    private protected override string ToText() => started || !isRelative ? Format(EndValue) : "+" + Format(givenEnd);
}

public sealed class FloatTween : ValueTween<float>
{
    internal FloatTween(object? target, string member, Func<float> getter, Action<float> setter, float endValue, float duration)
        : base(target, member, getter, setter, endValue, duration) { }

    private FloatTween() { }

    internal static FloatTween NewPooled() => new();

    /// <summary>A pooled run, for <see cref="TweenHandle"/>s; <paramref name="getter"/> and <paramref name="setter"/> should be static.</summary>
    internal static FloatTween Pooled(object target, string member, Func<object, float> getter, Action<object, float> setter, float endValue, float duration)
    {
        // The rented instance may have served an earlier run, so BeginPooled has to set it up
        // before it is handed out.
        FloatTween tween = Engine.Current.GetOrAddSystem<TweenSystem>().Rent(NewPooled);
        tween.BeginPooled(target, member, getter, setter, endValue, duration);
        return tween;
    }

    private protected override float Interpolate(float from, float to, float t) => from + (to - from) * t;
    private protected override float Add(float a, float b) => a + b;
    private protected override float Subtract(float a, float b) => a - b;
    private protected override float Scale(float a, float factor) => a * factor;
    private protected override string Format(float value) => TweenFormat.Value(value);
}

public sealed class Vector2Tween : ValueTween<Vector2>
{
    internal Vector2Tween(object? target, string member, Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration)
        : base(target, member, getter, setter, endValue, duration) { }

    private protected override Vector2 Interpolate(Vector2 from, Vector2 to, float t) => from + (to - from) * t;
    private protected override Vector2 Add(Vector2 a, Vector2 b) => a + b;
    private protected override Vector2 Subtract(Vector2 a, Vector2 b) => a - b;
    private protected override Vector2 Scale(Vector2 a, float factor) => a * factor;
    private protected override string Format(Vector2 value) => TweenFormat.Value(value);
}

public sealed class Vector3Tween : ValueTween<Vector3>
{
    internal Vector3Tween(object? target, string member, Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration)
        : base(target, member, getter, setter, endValue, duration) { }

    private protected override Vector3 Interpolate(Vector3 from, Vector3 to, float t) => Vector3.LerpUnclamped(from, to, t);
    private protected override Vector3 Add(Vector3 a, Vector3 b) => a + b;
    private protected override Vector3 Subtract(Vector3 a, Vector3 b) => a - b;
    private protected override Vector3 Scale(Vector3 a, float factor) => a * factor;
    private protected override string Format(Vector3 value) => TweenFormat.Value(value);
}

public sealed class ColorTween : ValueTween<Color>
{
    internal ColorTween(object? target, string member, Func<Color> getter, Action<Color> setter, Color endValue, float duration)
        : base(target, member, getter, setter, endValue, duration) { }

    private protected override Color Interpolate(Color from, Color to, float t) => from + (to - from) * t;
    private protected override Color Add(Color a, Color b) => a + b;
    private protected override Color Subtract(Color a, Color b) => a - b;
    private protected override Color Scale(Color a, float factor) => a * factor;
    private protected override string Format(Color value) => TweenFormat.Value(value);
}

/// <summary>A rotation tween along the shortest arc (spherical interpolation). Relative end values are applied after the start.</summary>
public sealed class QuaternionTween : ValueTween<Quaternion>
{
    internal QuaternionTween(object? target, string member, Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration)
        : base(target, member, getter, setter, endValue, duration) { }

    private protected override Quaternion Interpolate(Quaternion from, Quaternion to, float t) => Quaternion.SlerpUnclamped(from, to, t);
    /// <summary>
    /// Applies b in the local frame of a. The order matters because quaternion products do not
    /// commute; normalizing keeps rounding from pulling the result off unit length.
    /// </summary>
    private protected override Quaternion Add(Quaternion a, Quaternion b) => (a * b).Normalized();
    /// <summary>
    /// The rotation that leads from b to a in b's local frame, matching Add: b * (inverse(b) * a) =
    /// a.
    /// </summary>
    private protected override Quaternion Subtract(Quaternion a, Quaternion b) => (Quaternion.Inverse(b) * a).Normalized();

    /// <summary>
    /// Multiplies the angle by going from no rotation towards a, and beyond it for factors above 1:
    /// a 90° turn about an axis with factor 2 becomes 180° about the same axis.
    /// </summary>
    private protected override Quaternion Scale(Quaternion a, float factor) =>
        Quaternion.SlerpUnclamped(Quaternion.identity, a, factor);

    private protected override string Format(Quaternion value) => TweenFormat.Value(value);
}
