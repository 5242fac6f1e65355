namespace Slate.Tweening;

/// <summary>
/// A move to an end point in <c>numJumps</c> hops. The ground track follows the tween's easing; each hop
/// is a parabola over equal slices of time, peaking <c>jumpPower</c> above the straight line from start to end.
/// </summary>
public sealed class JumpTween : Tween
{
    private readonly Func<Vector3> getter;
    private readonly Action<Vector3> setter;
    private readonly Vector3 givenEnd;
    private readonly float jumpPower;
    private readonly int numJumps;
    private readonly bool snapping;
    private Vector3 startValue;
    private Vector3 endValue;

    internal JumpTween(object? target, string member, Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue,
        float jumpPower, int numJumps, float duration, bool snapping)
        : base(target, member, duration)
    {
        if (numJumps < 1) throw new ArgumentOutOfRangeException(nameof(numJumps), "A jump needs at least one hop.");
        this.getter = getter;
        this.setter = setter;
        givenEnd = endValue;
        this.jumpPower = jumpPower;
        this.numJumps = numJumps;
        this.snapping = snapping;
    }

    public float JumpPower => jumpPower;
    public int NumJumps => numJumps;
    public Vector3 EndValue => started ? endValue : givenEnd;

    private protected override void Startup()
    {
        startValue = getter();
        endValue = isRelative ? startValue + givenEnd : givenEnd;
    }

    private protected override void Render(int cycle, float fraction)
    {
        (float eased, float raw) = Progress(cycle, fraction);
        Vector3 p = Vector3.LerpUnclamped(startValue, endValue, eased);
        float phase = raw * numJumps;
        float hop = phase - MathF.Floor(phase);
        if (raw >= 1f) hop = 0f;
        p.y += jumpPower * 4f * hop * (1f - hop);
        if (snapping) p = new Vector3(MathF.Round(p.x), MathF.Round(p.y), MathF.Round(p.z));
        setter(p);
    }

    private protected override string FromText() => started ? TweenFormat.Value(startValue) : "current";

    private protected override string ToText() =>
        $"{(started || !isRelative ? TweenFormat.Value(EndValue) : "+" + TweenFormat.Value(givenEnd))} ({numJumps} × {TweenFormat.Number(jumpPower)} high)";
}

/// <summary>
/// Shakes a value around where it stood at the start and puts it back there at the end. The shake is a
/// chain of <c>vibrato × duration</c> points (at least two) with alternating sides, each leaning off the shake
/// axis by a random angle up to <c>randomness</c> degrees; with fade-out the points shrink linearly.
/// The points are drawn from a seed taken from the engine's random source at the start, so a seeded engine
/// shakes the same way every run, and no memory is used per point. Shakes run linearly unless eased.
/// </summary>
public sealed class ShakeTween : Tween
{
    private TweenAccess<Vector3> access;
    private Vector3 strength;
    private bool uniformStrength;
    private bool planar;
    private float randomness;
    private bool snapping;
    private bool fadeOut;
    private ShakeRandomness randomnessMode;
    private int points;
    private Vector3 origin;
    private Vector3 axis;
    private uint seed;

    internal ShakeTween(object? target, string member, Func<Vector3> getter, Action<Vector3> setter, float duration,
        Vector3 strength, bool uniformStrength, bool planar, int vibrato, float randomness, bool snapping, bool fadeOut,
        ShakeRandomness randomnessMode)
        : base(target, member, duration)
    {
        access = TweenAccess<Vector3>.Of(getter, setter);
        Configure(duration, strength, uniformStrength, planar, vibrato, randomness, snapping, fadeOut, randomnessMode);
    }

    private ShakeTween() { }

    internal static ShakeTween NewPooled() => new();

    /// <summary>A pooled shake of <paramref name="transform"/>'s local rotation, for <see cref="TweenHandle"/>s.</summary>
    internal static ShakeTween PooledLocalRotation(Transform transform, float duration, Vector3 strength, bool uniformStrength,
        int vibrato, float randomness, bool fadeOut, ShakeRandomness randomnessMode)
    {
        if (vibrato < 0) throw new ArgumentOutOfRangeException(nameof(vibrato), "The vibrato is a count of shakes per second.");
        ShakeTween tween = Engine.Current.GetOrAddSystem<TweenSystem>().Rent(NewPooled);
        tween.access = TweenAccess<Vector3>.Of(transform, static t => ((Transform)t).localEulerAngles,
            static (t, v) => ((Transform)t).localRotation = Quaternion.Euler(v));
        tween.Begin(transform, "localEulerAngles", duration);
        tween.Configure(duration, strength, uniformStrength, false, vibrato, randomness, false, fadeOut, randomnessMode);
        return tween;
    }

    internal override void Recycle()
    {
        base.Recycle();
        access = default;
    }

    private void Configure(float duration, Vector3 strength, bool uniformStrength, bool planar, int vibrato, float randomness,
        bool snapping, bool fadeOut, ShakeRandomness randomnessMode)
    {
        if (vibrato < 0) throw new ArgumentOutOfRangeException(nameof(vibrato), "The vibrato is a count of shakes per second.");
        this.strength = strength;
        this.uniformStrength = uniformStrength;
        this.planar = planar;
        this.randomness = Math.Clamp(randomness, 0f, 180f);
        this.snapping = snapping;
        this.fadeOut = fadeOut;
        this.randomnessMode = randomnessMode;
        long count = (long)MathF.Round(vibrato * duration);
        points = (int)Math.Clamp(count, 2, int.MaxValue - 1);
        ease = Ease.Linear;
    }

    /// <summary>The value the shake started from and returns to.</summary>
    public Vector3 Origin => origin;

    public Vector3 Strength => strength;

    private protected override void Startup()
    {
        origin = access.Get();
        seed = (uint)Engine.Current.Random.Range(0, int.MaxValue);
        if (!uniformStrength && strength.sqrMagnitude > 0f)
        {
            axis = new Vector3(MathF.Abs(strength.x), MathF.Abs(strength.y), MathF.Abs(strength.z)).normalized;
        }
        else
        {
            // A uniformly random direction (on the circle for planar shakes).
            float angle = Unit(0, 1) * MathF.PI * 2f;
            float height = planar ? 0f : Unit(0, 2) * 2f - 1f;
            float ring = MathF.Sqrt(1f - height * height);
            axis = planar
                ? new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f)
                : new Vector3(MathF.Cos(angle) * ring, height, MathF.Sin(angle) * ring);
        }
    }

    private protected override void Render(int cycle, float fraction)
    {
        (float eased, _) = Progress(cycle, fraction);
        double s = Math.Clamp(eased, 0f, 1f) * (double)points;
        int k = (int)Math.Min(Math.Floor(s), points - 1);
        float f = (float)(s - k);
        Vector3 value = origin + Vector3.LerpUnclamped(Point(k), Point(k + 1), f);
        if (snapping) value = new Vector3(MathF.Round(value.x), MathF.Round(value.y), MathF.Round(value.z));
        access.Set(value);
    }

    /// <summary>The offset of point <paramref name="k"/>; the first and last are zero.</summary>
    private Vector3 Point(int k)
    {
        if (k <= 0 || k >= points) return Vector3.zero;
        float side = (k & 1) == 1 ? 1f : -1f;
        float spread = randomnessMode == ShakeRandomness.Harmonic ? randomness * 0.25f : randomness;
        float lean = Unit(k, 3) * spread * Mathf.Deg2Rad;
        Vector3 across = Across(k);
        Vector3 direction = axis * (side * MathF.Cos(lean)) + across * MathF.Sin(lean);
        float size = fadeOut ? (points - k) / (float)points : 1f;
        if (randomnessMode == ShakeRandomness.Full) size *= 0.6f + 0.4f * Unit(k, 4);
        Vector3 scale = uniformStrength ? new Vector3(strength.x, strength.x, planar ? 0f : strength.x) : strength;
        return Vector3.Scale(direction, scale) * size;
    }

    /// <summary>A random unit vector perpendicular to the shake axis (in the xy plane for planar shakes).</summary>
    private Vector3 Across(int k)
    {
        Vector3 helper = MathF.Abs(axis.z) < 0.9f ? Vector3.forward : Vector3.right;
        Vector3 a = Vector3.Cross(axis, helper).normalized;
        if (planar) return new Vector3(-axis.y, axis.x, 0f) * (Unit(k, 5) < 0.5f ? -1f : 1f);
        Vector3 b = Vector3.Cross(axis, a);
        float angle = Unit(k, 5) * MathF.PI * 2f;
        return a * MathF.Cos(angle) + b * MathF.Sin(angle);
    }

    /// <summary>A hash-based uniform number in [0, 1) for point <paramref name="k"/> and stream <paramref name="salt"/>.</summary>
    private float Unit(int k, uint salt)
    {
        uint h = seed ^ ((uint)k * 0x9E3779B9u) ^ (salt * 0x85EBCA6Bu);
        h ^= h >> 16;
        h *= 0x7FEB352Du;
        h ^= h >> 15;
        h *= 0x846CA68Bu;
        h ^= h >> 16;
        return (h >> 8) / 16777216f;
    }

    private protected override string FromText() => started ? TweenFormat.Value(origin) : "current";

    private protected override string ToText() => "shake " + TweenFormat.Value(uniformStrength ? new Vector3(strength.x, strength.x, planar ? 0f : strength.x) : strength);
}
