using System.Globalization;

namespace Slate.Tweening;

/// <summary>
/// A value as a function of time: after <see cref="Delay"/> it runs <see cref="Loops"/> cycles of
/// <see cref="Duration"/> seconds, eased, on the scaled clock (or the real clock after <c>SetUpdate(true)</c>).
/// Tweens are advanced once a frame after Update and the routines, before LateUpdate. The start value is
/// read on the first frame the tween runs (after its delay), not when it is made.
/// <para>
/// Ending: a finished tween sets its exact end value, then runs OnUpdate, OnStepComplete, OnComplete and
/// OnKill. <see cref="Kill"/> never runs OnComplete unless asked to complete. A tween whose target has been
/// destroyed ends quietly: no value is written and no callback runs. Inactive targets keep tweening.
/// </para>
/// </summary>
public abstract class Tween
{
    internal const double TimeEpsilon = Clock.WaitEpsilon;

    internal object? target;
    internal string member;
    internal float delay;
    internal float duration;
    internal int loops = 1;
    internal LoopType loopType;
    internal Ease ease = Tweens.DefaultEase;
    internal float overshoot = Easing.DefaultOvershoot;
    internal bool isRelative;
    internal bool realTime;
    internal Action? onStart, onUpdate, onStepComplete, onComplete, onKill;

    internal double createdScaled;
    internal double createdReal;
    internal Sequence? parent;
    internal double placedAt;

    internal bool started;
    internal bool complete;
    internal bool killed;
    internal int completedLoops;
    private double lastElapsed;

    /// <summary>True for the engine's pooled tweens, which only <see cref="TweenHandle"/>s reach; recycled once they end.</summary>
    internal bool pooled;
    /// <summary>Counts the runs of a pooled tween, so handles to earlier runs go stale.</summary>
    internal int generation;

    private protected Tween(object? target, string member, float duration)
    {
        this.member = member;
        Begin(target, member, duration);
    }

    /// <summary>For the pool: made once, started by <see cref="Begin"/> for each run.</summary>
    private protected Tween()
    {
        member = "";
        pooled = true;
    }

    /// <summary>Starts a run: every setting back to its default, the clocks read and the tween in the system.</summary>
    internal void Begin(object? target, string member, float duration)
    {
        if (float.IsNaN(duration) || duration < 0f) throw new ArgumentOutOfRangeException(nameof(duration), "A tween's duration must be zero or more.");
        this.target = target;
        this.member = member;
        this.duration = duration;
        delay = 0f;
        loops = 1;
        loopType = LoopType.Restart;
        ease = Tweens.DefaultEase;
        overshoot = Easing.DefaultOvershoot;
        isRelative = false;
        realTime = false;
        onStart = onUpdate = onStepComplete = onComplete = onKill = null;
        parent = null;
        placedAt = 0;
        started = complete = killed = false;
        completedLoops = 0;
        lastElapsed = 0;
        Engine engine = Engine.Current;
        createdScaled = engine.Clock.TimeExact;
        createdReal = engine.Clock.UnscaledTimeExact;
        engine.GetOrAddSystem<TweenSystem>().Add(this);
        // A tween made by the caller (and its closures) was allocated before this report; a pooled one was not.
        if (!pooled && engine.AllocationProbe is { } probe) probe.Record("make tween", GetType(), 1);
    }

    /// <summary>Back in the pool: nothing held, every handle to the run stale.</summary>
    internal virtual void Recycle()
    {
        generation++;
        target = null;
        onStart = onUpdate = onStepComplete = onComplete = onKill = null;
    }

    /// <summary>The object the tween works on (kill-by-target compares this exact object), or null.</summary>
    public object? Target => target;

    /// <summary>The tweened member, for messages: "localPosition", "volume", …</summary>
    public string Member => member;

    public float Delay => delay;

    /// <summary>Seconds of one cycle.</summary>
    public float Duration => duration;

    /// <summary>Cycles to run; -1 for endless.</summary>
    public int Loops => loops;

    public LoopType LoopType => loopType;
    public Ease Ease => ease;
    public bool IsRelative => isRelative;

    /// <summary>True when the tween runs on the real clock and so keeps going at time scale 0.</summary>
    public bool IsRealTime => realTime;

    /// <summary>True until the tween completes or is killed.</summary>
    public bool IsActive => !killed && !complete;

    /// <summary>True once the tween has run to its end (not when it was killed without completing).</summary>
    public bool IsComplete => complete;

    /// <summary>True once the delay is over and the start value was read.</summary>
    public bool IsStarted => started;

    /// <summary>Cycles finished so far.</summary>
    public int CompletedLoops => completedLoops;

    /// <summary>Seconds since the tween was made (delay included) at its last evaluation, on its own clock.</summary>
    public double Elapsed => lastElapsed;

    /// <summary>Delay plus every cycle; infinity for endless loops.</summary>
    public double TotalDuration => delay + (loops < 0 ? double.PositiveInfinity : (double)duration * loops);

    /// <summary>True when this tween is driven by a sequence rather than on its own.</summary>
    public bool IsNested => parent is not null;

    /// <summary>
    /// Stops the tween where it is. With <paramref name="complete"/> it first jumps to its end value and runs
    /// OnComplete (an endless tween ends its current cycle). OnKill runs either way, unless the target is
    /// already destroyed (then nothing runs). Killing twice does nothing.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (parent is not null) throw new InvalidOperationException($"{this} is part of a sequence; kill the sequence instead.");
        if (killed || this.complete) return;
        if (HasDeadTarget()) { EndQuietly(); return; }
        if (complete) CompleteNow();
        if (killed) return;
        killed = true;
        Invoke(onKill);
    }

    /// <summary>Jumps to the end value and runs OnComplete and OnKill.</summary>
    public void Complete() => Kill(true);

    private void CompleteNow()
    {
        if (!started) { started = true; Startup(); Invoke(onStart); if (killed) return; }
        int lastCycle = loops < 0 ? completedLoops : loops - 1;
        Render(lastCycle, 1f);
        Invoke(onUpdate);
        completedLoops = lastCycle + 1;
        Invoke(onStepComplete);
        complete = true;
        Invoke(onComplete);
    }

    /// <summary>
    /// Evaluates at <paramref name="elapsed"/> seconds since the tween began (delay included), going forward:
    /// starts it, renders it and runs its callbacks. Returns true when this call completed it.
    /// </summary>
    internal bool Goto(double elapsed)
    {
        if (killed || complete) return false;
        lastElapsed = elapsed;
        if (elapsed + TimeEpsilon < delay) return false;
        double t = Math.Max(0.0, elapsed - delay);
        if (!started)
        {
            started = true;
            Startup();
            Invoke(onStart);
            if (killed) return false;
        }

        bool endless = loops < 0;
        if (duration <= 0f || (!endless && t + TimeEpsilon >= (double)duration * loops))
        {
            int lastCycle = endless ? 0 : loops - 1;
            Render(lastCycle, 1f);
            if (killed) return false;
            Invoke(onUpdate);
            int finished = lastCycle + 1;
            while (completedLoops < finished) { completedLoops++; Invoke(onStepComplete); }
            complete = true;
            Invoke(onComplete);
            if (parent is null) Invoke(onKill);
            return true;
        }

        int cycle = (int)Math.Floor((t + TimeEpsilon) / duration);
        float fraction = (float)Math.Clamp((t - (double)cycle * duration) / duration, 0.0, 1.0);
        Render(cycle, fraction);
        if (killed) return false;
        Invoke(onUpdate);
        while (completedLoops < cycle && !killed) { completedLoops++; Invoke(onStepComplete); }
        return false;
    }

    /// <summary>Renders at <paramref name="elapsed"/> without callbacks, for a sequence playing backwards.</summary>
    internal void SeekSilently(double elapsed)
    {
        if (killed || !started) return;
        lastElapsed = elapsed;
        double t = Math.Max(0.0, elapsed - delay);
        double total = loops < 0 ? double.PositiveInfinity : (double)duration * loops;
        if (duration <= 0f || t >= total)
        {
            Render(loops < 0 ? 0 : loops - 1, 1f);
            return;
        }
        complete = false;
        int cycle = (int)Math.Floor((t + TimeEpsilon) / duration);
        if (loops > 0 && cycle >= loops) cycle = loops - 1;
        completedLoops = cycle;
        Render(cycle, (float)Math.Clamp((t - (double)cycle * duration) / duration, 0.0, 1.0));
    }

    /// <summary>Back to the start value (if it ever started), ready to play again; for sequences that restart.</summary>
    internal virtual void Rewind()
    {
        complete = false;
        completedLoops = 0;
        lastElapsed = 0;
        if (started) Render(0, 0f);
    }

    /// <summary>Ends without writing a value or running any callback (the target is gone).</summary>
    internal void EndQuietly() => killed = true;

    /// <summary>True when the target (or, for a sequence, any nested target) has been destroyed.</summary>
    internal virtual bool HasDeadTarget() => target is Object o && (o.isDestroyed || o.destroyPending);

    internal virtual bool InvolvesTarget(object candidate) => ReferenceEquals(target, candidate);

    /// <summary>Reads the start value and works out the end value; runs once, when the delay is over.</summary>
    private protected abstract void Startup();

    /// <summary>Writes the value for <paramref name="fraction"/> of cycle <paramref name="cycle"/> (before easing and yoyo).</summary>
    private protected abstract void Render(int cycle, float fraction);

    /// <summary>Progress into a cycle after yoyo and easing, and the raw progress after yoyo only.</summary>
    private protected (float eased, float raw) Progress(int cycle, float fraction)
    {
        float raw = loopType == LoopType.Yoyo && (cycle & 1) == 1 ? 1f - fraction : fraction;
        return (Easing.Evaluate(ease, raw, overshoot), raw);
    }

    /// <summary>Whole cycles already added, for incremental loops.</summary>
    private protected int Increments(int cycle) => loopType == LoopType.Incremental ? cycle : 0;

    private protected void Invoke(Action? callback)
    {
        if (callback is null) return;
        try { callback(); }
        catch (Exception e) { Log.Exception(e, "Tween callback of " + DescribeTarget()); }
    }

    /// <summary>Clock time (on the tween's own clock) at which the first cycle begins.</summary>
    public double StartTime
    {
        get
        {
            if (parent is not null) return parent.StartTime + placedAt + delay;
            return (realTime ? createdReal : createdScaled) + delay;
        }
    }

    /// <summary>Clock time at which the last cycle ends; infinity for endless loops.</summary>
    public double EndTime => loops < 0 ? double.PositiveInfinity : StartTime + (double)duration * loops;

    private protected string DescribeTarget() => target switch
    {
        null => this is Sequence ? "Sequence" : "(no target)",
        Component c => ComponentName(c),
        Object o => string.IsNullOrEmpty(o.name) ? o.GetType().Name : o.name,
        _ => target.ToString() ?? target.GetType().Name,
    };

    private static string ComponentName(Component c)
    {
        try { return c.gameObject.name; }
        catch (InvalidOperationException) { return c.name; }
    }

    private protected abstract string FromText();
    private protected abstract string ToText();

    /// <summary><c>Target.member start–end s from -> to</c>, times on the tween's own clock.</summary>
    public override string ToString()
    {
        CultureInfo inv = CultureInfo.InvariantCulture;
        double end = EndTime;
        string endText = double.IsPositiveInfinity(end) ? "∞" : end.ToString("F2", inv);
        return $"{DescribeTarget()}.{member} {StartTime.ToString("F2", inv)}–{endText} s {FromText()} -> {ToText()}";
    }
}
