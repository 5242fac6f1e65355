namespace Slate.Tweening;

/// <summary>
/// Making and stopping tweens on the running engine. Generic tweens work on any value through a getter and
/// a setter; give them a target with <c>SetTarget</c> so that kill-by-target and the destroyed-target check
/// apply. Extension methods on transforms, sound sources and alpha targets build on these.
/// </summary>
public static class Tweens
{
    /// <summary>The easing of every new tween unless it sets another (shakes and sequences run linearly).</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    private static TweenSystem System => Engine.Current.GetOrAddSystem<TweenSystem>();

    public static FloatTween To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        new(null, "value", getter, setter, endValue, duration);

    public static Vector2Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        new(null, "value", getter, setter, endValue, duration);

    public static Vector3Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        new(null, "value", getter, setter, endValue, duration);

    public static ColorTween To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        new(null, "value", getter, setter, endValue, duration);

    public static QuaternionTween To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration) =>
        new(null, "value", getter, setter, endValue, duration);

    /// <summary>
    /// A tween of <paramref name="target"/>'s value from the engine's pool: read and written through
    /// <paramref name="getter"/> and <paramref name="setter"/> given the target, which should be static lambdas
    /// so that nothing is allocated. The handle controls this run only; the tween is reused once it ends.
    /// </summary>
    public static TweenHandle PlayTo(object target, string member, Func<object, float> getter, Action<object, float> setter, float endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return new(FloatTween.Pooled(target, member, getter, setter, endValue, duration));
    }

    /// <summary>Shakes a 3-D value; a single strength shakes in every direction, a vector strength along its own axes.</summary>
    public static ShakeTween Shake(Func<Vector3> getter, Action<Vector3> setter, float duration, float strength, int vibrato = 10,
        float randomness = 90f, bool snapping = false, bool fadeOut = true, ShakeRandomness randomnessMode = ShakeRandomness.Full) =>
        new(null, "value", getter, setter, duration, new Vector3(strength, strength, strength), true, false, vibrato, randomness, snapping, fadeOut, randomnessMode);

    public static ShakeTween Shake(Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength, int vibrato = 10,
        float randomness = 90f, bool snapping = false, bool fadeOut = true, ShakeRandomness randomnessMode = ShakeRandomness.Full) =>
        new(null, "value", getter, setter, duration, strength, false, false, vibrato, randomness, snapping, fadeOut, randomnessMode);

    /// <summary>Shakes a 2-D value (an anchored position) in its plane.</summary>
    public static ShakeTween Shake(Func<Vector2> getter, Action<Vector2> setter, float duration, float strength, int vibrato = 10,
        float randomness = 90f, bool snapping = false, bool fadeOut = true, ShakeRandomness randomnessMode = ShakeRandomness.Full)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return new(null, "value", () => getter(), v => setter(v), duration, new Vector3(strength, strength, 0f), true, true,
            vibrato, randomness, snapping, fadeOut, randomnessMode);
    }

    /// <summary>
    /// Fills the pools of the pooled tweens up front (a level does this at load for its doors and the like),
    /// so that the busiest moment of play takes idle tweens instead of making new ones.
    /// </summary>
    public static void Reserve(int turns = 0, int looks = 0, int fades = 0, int shakes = 0)
    {
        TweenSystem system = System;
        system.Reserve(RotationTween.NewPooled, turns);
        system.Reserve(LookAtTween.NewPooled, looks);
        system.Reserve(FloatTween.NewPooled, fades);
        system.Reserve(ShakeTween.NewPooled, shakes);
    }

    /// <summary>A new, empty sequence; fill it in the same frame.</summary>
    public static Sequence Sequence() => new();

    /// <summary>Kills every running tween whose target is exactly this object (a component and its transform are different targets). Returns how many.</summary>
    public static int Kill(object target, bool complete = false) => System.Kill(target, complete);

    public static int KillAll(bool complete = false) => System.KillAll(complete);

    public static bool IsTweening(object target) => System.IsTweening(target);

    /// <summary>Running tweens, not counting those nested in sequences.</summary>
    public static int ActiveCount => System.ActiveCount;

    /// <summary>
    /// Adds the running tweens that involve <paramref name="target"/> (all of them for null) to <paramref name="results"/>.
    /// Pooled tweens are among them: look at them, but keep none past the frame (they are reused once they end).
    /// </summary>
    public static void Collect(object? target, List<Tween> results) => System.Collect(target, results);
}

/// <summary>Fluent settings for any tween; set them in the frame the tween was made (before it starts).</summary>
public static class TweenSettings
{
    /// <summary>Waits this many seconds (on the tween's clock) before starting; the start value is read then.</summary>
    public static T SetDelay<T>(this T tween, float delay) where T : Tween
    {
        tween.delay = float.IsNaN(delay) ? 0f : Math.Max(0f, delay);
        return tween;
    }

    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.ease = ease;
        return tween;
    }

    /// <summary>Back curves with their own overshoot.</summary>
    public static T SetEase<T>(this T tween, Ease ease, float overshoot) where T : Tween
    {
        tween.ease = ease;
        tween.overshoot = overshoot;
        return tween;
    }

    /// <summary>Runs <paramref name="loops"/> cycles in all (1 plays once, -1 forever); the delay comes only once.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        if (loops < -1) throw new ArgumentOutOfRangeException(nameof(loops), "Loops are a count of cycles, or -1 for endless.");
        if (loops == -1 && tween.parent is not null) throw new InvalidOperationException("A tween inside a sequence cannot loop forever.");
        tween.loops = loops == 0 ? 1 : loops;
        tween.loopType = loopType;
        return tween;
    }

    /// <summary>The end value is an offset from the start value.</summary>
    public static T SetRelative<T>(this T tween, bool isRelative = true) where T : Tween
    {
        tween.isRelative = isRelative;
        return tween;
    }

    /// <summary>With true the tween runs on the real clock and keeps going at time scale 0. Tweens inside a sequence follow the sequence's clock.</summary>
    public static T SetUpdate<T>(this T tween, bool isIndependentUpdate) where T : Tween
    {
        tween.realTime = isIndependentUpdate;
        return tween;
    }

    /// <summary>Names the object the tween belongs to, for kill-by-target and the destroyed-target check.</summary>
    public static T SetTarget<T>(this T tween, object? target, string? member = null) where T : Tween
    {
        tween.target = target;
        if (member is not null) tween.member = member;
        return tween;
    }

    /// <summary>Runs when the delay is over, after the start value was read.</summary>
    public static T OnStart<T>(this T tween, Action? action) where T : Tween
    {
        tween.onStart = action;
        return tween;
    }

    /// <summary>Runs after every frame's new value was written.</summary>
    public static T OnUpdate<T>(this T tween, Action? action) where T : Tween
    {
        tween.onUpdate = action;
        return tween;
    }

    /// <summary>Runs at the end of every cycle.</summary>
    public static T OnStepComplete<T>(this T tween, Action? action) where T : Tween
    {
        tween.onStepComplete = action;
        return tween;
    }

    /// <summary>Runs once, when the tween reaches its end (or is killed with completion); never on a plain kill.</summary>
    public static T OnComplete<T>(this T tween, Action? action) where T : Tween
    {
        tween.onComplete = action;
        return tween;
    }

    /// <summary>Runs when the tween leaves the system by completing or being killed (not when its target was destroyed).</summary>
    public static T OnKill<T>(this T tween, Action? action) where T : Tween
    {
        tween.onKill = action;
        return tween;
    }
}
