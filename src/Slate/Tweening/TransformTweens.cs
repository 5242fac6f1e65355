namespace Slate.Tweening;

/// <summary>
/// Tweens of a transform; the transform itself is the target (kill them with <c>transform.DOKill()</c> or
/// <c>Tweens.Kill(transform)</c>). One-axis moves write only their axis each frame, so they combine with
/// moves of the other axes.
/// </summary>
public static class TransformTweens
{
    public static Vector3Tween DOMove(this Transform t, Vector3 endValue, float duration) =>
        new(t, "position", () => t.position, v => t.position = v, endValue, duration);

    public static FloatTween DOMoveX(this Transform t, float endValue, float duration) =>
        new(t, "position.x", () => t.position.x, v => { Vector3 p = t.position; p.x = v; t.position = p; }, endValue, duration);

    /// <summary>Moves the world height only (absolute unless made relative).</summary>
    public static FloatTween DOMoveY(this Transform t, float endValue, float duration) =>
        new(t, "position.y", () => t.position.y, v => { Vector3 p = t.position; p.y = v; t.position = p; }, endValue, duration);

    public static FloatTween DOMoveZ(this Transform t, float endValue, float duration) =>
        new(t, "position.z", () => t.position.z, v => { Vector3 p = t.position; p.z = v; t.position = p; }, endValue, duration);

    public static Vector3Tween DOLocalMove(this Transform t, Vector3 endValue, float duration) =>
        new(t, "localPosition", () => t.localPosition, v => t.localPosition = v, endValue, duration);

    public static FloatTween DOLocalMoveX(this Transform t, float endValue, float duration) =>
        new(t, "localPosition.x", () => t.localPosition.x, v => { Vector3 p = t.localPosition; p.x = v; t.localPosition = p; }, endValue, duration);

    public static FloatTween DOLocalMoveY(this Transform t, float endValue, float duration) =>
        new(t, "localPosition.y", () => t.localPosition.y, v => { Vector3 p = t.localPosition; p.y = v; t.localPosition = p; }, endValue, duration);

    public static FloatTween DOLocalMoveZ(this Transform t, float endValue, float duration) =>
        new(t, "localPosition.z", () => t.localPosition.z, v => { Vector3 p = t.localPosition; p.z = v; t.localPosition = p; }, endValue, duration);

    /// <summary>Turns the world rotation to (or, in the add modes, by) Euler degrees.</summary>
    public static RotationTween DORotate(this Transform t, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast) =>
        new(t, false, endValue, duration, mode);

    /// <summary>Turns the local rotation to (or, in the add modes, by) Euler degrees.</summary>
    public static RotationTween DOLocalRotate(this Transform t, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast) =>
        new(t, true, endValue, duration, mode);

    public static QuaternionTween DORotateQuaternion(this Transform t, Quaternion endValue, float duration) =>
        new(t, "rotation", () => t.rotation, q => t.rotation = q, endValue, duration);

    public static QuaternionTween DOLocalRotateQuaternion(this Transform t, Quaternion endValue, float duration) =>
        new(t, "localRotation", () => t.localRotation, q => t.localRotation = q, endValue, duration);

    /// <summary>
    /// Turns to face <paramref name="towards"/> (the point as it is now). <see cref="AxisConstraint.Y"/> turns
    /// about the vertical only; <paramref name="up"/> (default world up) steers the unconstrained turn.
    /// </summary>
    public static LookAtTween DOLookAt(this Transform t, Vector3 towards, float duration, AxisConstraint axisConstraint = AxisConstraint.None, Vector3? up = null) =>
        new(t, towards, duration, axisConstraint, up ?? Vector3.up);

    /// <summary>
    /// <see cref="DOLocalRotate"/> from the engine's pool, for turns made all the time (doors, the view): the
    /// handle controls this run only, and the tween is reused once it ends.
    /// </summary>
    public static TweenHandle PlayLocalRotate(this Transform t, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast) =>
        new(RotationTween.Pooled(t, true, endValue, duration, mode));

    /// <summary><see cref="DORotate"/> from the engine's pool (see <see cref="PlayLocalRotate"/>).</summary>
    public static TweenHandle PlayRotate(this Transform t, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast) =>
        new(RotationTween.Pooled(t, false, endValue, duration, mode));

    /// <summary><see cref="DOMoveY"/> from the engine's pool (see <see cref="PlayLocalRotate"/>).</summary>
    public static TweenHandle PlayMoveY(this Transform t, float endValue, float duration) =>
        Tweens.PlayTo(t, "position.y", static o => ((Transform)o).position.y, static (o, v) =>
        {
            var transform = (Transform)o;
            Vector3 p = transform.position;
            p.y = v;
            transform.position = p;
        }, endValue, duration);

    /// <summary><see cref="DOLookAt"/> from the engine's pool (see <see cref="PlayLocalRotate"/>).</summary>
    public static TweenHandle PlayLookAt(this Transform t, Vector3 towards, float duration, AxisConstraint axisConstraint = AxisConstraint.None, Vector3? up = null) =>
        new(LookAtTween.Pooled(t, towards, duration, axisConstraint, up ?? Vector3.up));

    /// <summary><see cref="DOShakeRotation(Transform, float, Vector3, int, float, bool, ShakeRandomness)"/> from the engine's pool (see <see cref="PlayLocalRotate"/>).</summary>
    public static TweenHandle PlayShakeRotation(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f,
        bool fadeOut = true, ShakeRandomness randomnessMode = ShakeRandomness.Full) =>
        new(ShakeTween.PooledLocalRotation(t, duration, strength, false, vibrato, randomness, fadeOut, randomnessMode));

    public static Vector3Tween DOScale(this Transform t, Vector3 endValue, float duration) =>
        new(t, "localScale", () => t.localScale, v => t.localScale = v, endValue, duration);

    public static Vector3Tween DOScale(this Transform t, float endValue, float duration) =>
        t.DOScale(new Vector3(endValue, endValue, endValue), duration);

    /// <summary>Jumps in world space to <paramref name="endValue"/> in <paramref name="numJumps"/> hops <paramref name="jumpPower"/> high.</summary>
    public static JumpTween DOJump(this Transform t, Vector3 endValue, float jumpPower, int numJumps, float duration, bool snapping = false) =>
        new(t, "position", () => t.position, v => t.position = v, endValue, jumpPower, numJumps, duration, snapping);

    public static JumpTween DOLocalJump(this Transform t, Vector3 endValue, float jumpPower, int numJumps, float duration, bool snapping = false) =>
        new(t, "localPosition", () => t.localPosition, v => t.localPosition = v, endValue, jumpPower, numJumps, duration, snapping);

    /// <summary>Shakes the local position in every direction and puts it back at the end.</summary>
    public static ShakeTween DOShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f,
        bool snapping = false, bool fadeOut = true, ShakeRandomness randomnessMode = ShakeRandomness.Full) =>
        new(t, "localPosition", () => t.localPosition, v => t.localPosition = v, duration, new Vector3(strength, strength, strength),
            true, false, vibrato, randomness, snapping, fadeOut, randomnessMode);

    /// <summary>Shakes the local position along the axes of <paramref name="strength"/>.</summary>
    public static ShakeTween DOShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f,
        bool snapping = false, bool fadeOut = true, ShakeRandomness randomnessMode = ShakeRandomness.Full) =>
        new(t, "localPosition", () => t.localPosition, v => t.localPosition = v, duration, strength,
            false, false, vibrato, randomness, snapping, fadeOut, randomnessMode);

    /// <summary>Shakes the local rotation by up to <paramref name="strength"/> degrees on every axis.</summary>
    public static ShakeTween DOShakeRotation(this Transform t, float duration, float strength = 90f, int vibrato = 10, float randomness = 90f,
        bool fadeOut = true, ShakeRandomness randomnessMode = ShakeRandomness.Full) =>
        new(t, "localEulerAngles", () => t.localEulerAngles, v => t.localRotation = Quaternion.Euler(v), duration,
            new Vector3(strength, strength, strength), true, false, vibrato, randomness, false, fadeOut, randomnessMode);

    /// <summary>Shakes the local rotation by up to the given Euler degrees per axis (e.g. (0, 0, 20) rocks about z).</summary>
    public static ShakeTween DOShakeRotation(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f,
        bool fadeOut = true, ShakeRandomness randomnessMode = ShakeRandomness.Full) =>
        new(t, "localEulerAngles", () => t.localEulerAngles, v => t.localRotation = Quaternion.Euler(v), duration,
            strength, false, false, vibrato, randomness, false, fadeOut, randomnessMode);
}

/// <summary>Tweens of other engine parts and of anything with an alpha or a colour.</summary>
public static class TargetTweens
{
    /// <summary>
    /// A fade of <paramref name="target"/>'s alpha from the engine's pool, for fades made all the time (hints,
    /// icons): the handle controls this run only, and the tween is reused once it ends.
    /// </summary>
    public static TweenHandle PlayFade(this IAlphaTarget target, float endValue, float duration) =>
        Tweens.PlayTo(target, "alpha", static t => ((IAlphaTarget)t).alpha, static (t, v) => ((IAlphaTarget)t).alpha = v, endValue, duration);

    /// <summary>Kills every tween whose target is exactly this object. Returns how many.</summary>
    public static int DOKill(this Object target, bool complete = false) => Tweens.Kill(target, complete);

    /// <summary>Fades a sound source's volume; the source is the target.</summary>
    public static FloatTween DOFade(this AudioSource source, float endValue, float duration) =>
        new(source, "volume", () => source.volume, v => source.volume = v, endValue, duration);

    public static FloatTween DOFade(this IAlphaTarget target, float endValue, float duration) =>
        new(target, "alpha", () => target.alpha, v => target.alpha = v, endValue, duration);

    public static ColorTween DOColor(this IColorTarget target, Color endValue, float duration) =>
        new(target, "color", () => target.color, v => target.color = v, endValue, duration);
}

/// <summary>Anything with an opacity in [0, 1] (fading groups, labels, images) that <c>DOFade</c> can tween.</summary>
public interface IAlphaTarget
{
    float alpha { get; set; }
}

/// <summary>Anything with a colour that <c>DOColor</c> can tween.</summary>
public interface IColorTarget
{
    Color color { get; set; }
}
