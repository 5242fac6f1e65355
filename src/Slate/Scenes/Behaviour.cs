namespace Slate;

/// <summary>
/// A component with a lifecycle. Awake runs when the component is added to an active object or at its
/// object's first activation; OnEnable at every activation, right after; both inside SetActive. Start is
/// deferred to the frame's start phase, before the first Update. OnDisable runs on deactivation and
/// before OnDestroy. Per-frame work is opt-in through <see cref="IUpdate"/>, <see cref="ILateUpdate"/>
/// and <see cref="IFixedUpdate"/>.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabledFlag = true;

    internal bool awoken;
    internal bool started;
    internal bool onEnableCalled;
    internal bool queuedForStart;
    internal int updateSlot = -1;
    internal int lateUpdateSlot = -1;
    internal int fixedUpdateSlot = -1;
    internal List<Routine>? routines;

    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value) return;
            enabledFlag = value;
            if (isDestroyed || destroyPending) return;
            Engine.Current.Lifecycle.OnEnabledChanged(this);
        }
    }

    internal override void ResetEngineState()
    {
        awoken = started = onEnableCalled = queuedForStart = false;
        updateSlot = lateUpdateSlot = fixedUpdateSlot = -1;
        routines = null;
    }

    /// <summary>True when the behaviour is enabled and its object is active in the hierarchy.</summary>
    public bool isActiveAndEnabled => enabledFlag && !destroyPending && !isDestroyed && gameObject.activeInHierarchy;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    internal void InvokeAwake() => Awake();
    internal void InvokeOnEnable() => OnEnable();
    internal void InvokeStart() => Start();
    internal void InvokeOnDisable() => OnDisable();
    internal void InvokeOnDestroy() => OnDestroy();

    /// <summary>Runs <paramref name="routine"/> up to its first wait now; refused (logged) on an inactive owner.</summary>
    public RoutineHandle StartRoutine(System.Collections.IEnumerator routine) => Engine.Current.Routines.Start(this, routine);

    /// <summary>
    /// Calls <paramref name="callback"/> after <paramref name="seconds"/> of scaled time (real time with
    /// <paramref name="realTime"/>), and with <paramref name="repeats"/> again after every further wait; with
    /// <paramref name="callFirst"/> the first call comes at once. It runs as a routine of this behaviour (stopped
    /// with it, or through the handle) but needs no enumerator, so starting one allocates nothing in steady state.
    /// </summary>
    public RoutineHandle StartTimer(Action callback, float seconds, bool repeats = false, bool realTime = false, bool callFirst = false) =>
        Engine.Current.Routines.StartTimer(this, callback, seconds, repeats, realTime, callFirst);

    public void StopRoutine(RoutineHandle? handle) => handle?.Stop();

    public void StopAllRoutines() => Engine.Current.Routines.StopAll(this);
}

/// <summary>Called every frame, after the fixed steps.</summary>
public interface IUpdate { void Update(); }

/// <summary>Called every frame after updates, routines and tweens.</summary>
public interface ILateUpdate { void LateUpdate(); }

/// <summary>Called before every physics step (0.02 s of scaled time; none at time scale 0).</summary>
public interface IFixedUpdate { void FixedUpdate(); }
