namespace Slate.Tweening;

/// <summary>
/// A handle to one run of a pooled tween (<c>PlayLocalRotate</c>, <c>PlayLookAt</c>, …). The engine reuses a
/// pooled tween once it ends, so the handle checks the run it was given for: a handle kept after its run
/// completed or was killed reads as inactive, and killing or configuring it does nothing, whichever run
/// the tween serves now. Configure it in the frame it was made, as any tween. The default value names no tween.
/// </summary>
public readonly struct TweenHandle : IEquatable<TweenHandle>
{
    private readonly Tween? tween;
    private readonly int generation;

    internal TweenHandle(Tween tween)
    {
        this.tween = tween;
        generation = tween.generation;
    }

    /// <summary>True until this run completes or is killed.</summary>
    public bool IsActive => Live is not null;

    /// <summary>True once this run has started (its delay is over); false for a run that has ended.</summary>
    public bool IsStarted => Live is { started: true };

    // The tween while it still serves this run and has not ended.
    private Tween? Live => tween is not null && tween.generation == generation && tween.IsActive ? tween : null;

    /// <summary>Stops this run where it is (see <see cref="Tween.Kill"/>); does nothing once the run has ended.</summary>
    public void Kill(bool complete = false) => Live?.Kill(complete);

    /// <summary>Jumps this run to its end value and runs its completion.</summary>
    public void Complete() => Kill(true);

    public TweenHandle SetEase(Ease ease)
    {
        Live?.SetEase(ease);
        return this;
    }

    public TweenHandle SetDelay(float delay)
    {
        Live?.SetDelay(delay);
        return this;
    }

    public TweenHandle SetUpdate(bool isIndependentUpdate)
    {
        Live?.SetUpdate(isIndependentUpdate);
        return this;
    }

    public TweenHandle OnComplete(Action? action)
    {
        Live?.OnComplete(action);
        return this;
    }

    public TweenHandle OnKill(Action? action)
    {
        Live?.OnKill(action);
        return this;
    }

    public bool Equals(TweenHandle other) => ReferenceEquals(tween, other.tween) && generation == other.generation;
    public override bool Equals(object? obj) => obj is TweenHandle other && Equals(other);
    public override int GetHashCode() => HashCode.Combine(tween, generation);
    public static bool operator ==(TweenHandle a, TweenHandle b) => a.Equals(b);
    public static bool operator !=(TweenHandle a, TweenHandle b) => !a.Equals(b);
}
