namespace Slate.Tweening;

/// <summary>
/// How a tween reads and writes its value: through a getter and a setter, or, closure-free, through static
/// functions of a state object (the pooled tweens use this, so making one allocates nothing).
/// </summary>
internal struct TweenAccess<T>
{
    private Func<T>? getter;
    private Action<T>? setter;
    private object? state;
    private Func<object, T>? stateGetter;
    private Action<object, T>? stateSetter;

    public static TweenAccess<T> Of(Func<T> getter, Action<T> setter) => new() { getter = getter, setter = setter };

    public static TweenAccess<T> Of(object state, Func<object, T> getter, Action<object, T> setter) =>
        new() { state = state, stateGetter = getter, stateSetter = setter };

    public readonly T Get() => getter is not null ? getter() : stateGetter!(state!);

    public readonly void Set(T value)
    {
        if (setter is not null) setter(value);
        else stateSetter!(state!, value);
    }
}
