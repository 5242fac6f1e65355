namespace Slate.Tweening;

/// <summary>
/// Runs an engine's tweens once a frame, after Update and the routines and before LateUpdate (frame step 6).
/// Each tween is evaluated at its clock's time minus the time it was made, so tweens land on exact frame
/// boundaries and never drift. Tweens made during the pass (in callbacks) join it at once. Allocation-free
/// in steady state: one list, walked by index and compacted in place.
/// </summary>
public sealed class TweenSystem : IEngineSystem
{
    private readonly List<Tween> tweens = new(256);
    private readonly Dictionary<Type, Stack<Tween>> pools = new();
    private int walking;

    /// <summary>Tweens running on their own (not nested in a sequence) that have not ended.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < tweens.Count; i++)
            {
                Tween t = tweens[i];
                if (t.parent is null && !t.killed && !t.complete) n++;
            }
            return n;
        }
    }

    internal void Add(Tween tween) => tweens.Add(tween);

    /// <summary>A pooled tween of type <typeparamref name="T"/>, not yet begun.</summary>
    internal T Rent<T>(Func<T> make) where T : Tween
    {
        if (pools.TryGetValue(typeof(T), out Stack<Tween>? pool) && pool.Count > 0) return (T)pool.Pop();
        return make();
    }

    /// <summary>Makes pooled tweens of type <typeparamref name="T"/> until at least <paramref name="count"/> wait idle.</summary>
    internal void Reserve<T>(Func<T> make, int count) where T : Tween
    {
        if (!pools.TryGetValue(typeof(T), out Stack<Tween>? pool)) pools[typeof(T)] = pool = new Stack<Tween>(count);
        while (pool.Count < count) pool.Push(make());
    }

    private void Return(Tween tween)
    {
        tween.Recycle();
        if (!pools.TryGetValue(tween.GetType(), out Stack<Tween>? pool)) pools[tween.GetType()] = pool = new Stack<Tween>();
        pool.Push(tween);
    }

    void IEngineSystem.OnLateFrame() => Update();

    void IEngineSystem.OnShutdown() => tweens.Clear();

    internal void Update()
    {
        Engine engine = Engine.Current;
        Clock clock = engine.Clock;
        IAllocationProbe? probe = engine.AllocationProbe;
        double scaledNow = clock.TimeExact;
        double realNow = clock.UnscaledTimeExact;
        walking++;
        try
        {
            // Count is re-read: tweens started from callbacks run in this same pass.
            for (int i = 0; i < tweens.Count; i++)
            {
                Tween t = tweens[i];
                if (t.parent is not null || t.killed || t.complete) continue;
                if (t.HasDeadTarget())
                {
                    t.EndQuietly();
                    continue;
                }
                double elapsed = t.realTime ? realNow - t.createdReal : scaledNow - t.createdScaled;
                AllocationMeter.Mark before = AllocationMeter.Begin(probe);
                try
                {
                    t.Goto(elapsed);
                }
                catch (Exception e)
                {
                    Log.Exception(e, "Tween " + t);
                    t.EndQuietly();
                }
                AllocationMeter.End(probe, before, "tween", t.target?.GetType() ?? t.GetType());
            }
        }
        finally
        {
            walking--;
        }
        if (walking == 0) Compact();
    }

    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < tweens.Count; read++)
        {
            Tween t = tweens[read];
            if (t.parent is not null || t.killed || t.complete)
            {
                // Only handles reach a pooled tween, and they check its run: it can go back at once.
                if (t.pooled) Return(t);
                continue;
            }
            tweens[write++] = t;
        }
        if (write < tweens.Count) tweens.RemoveRange(write, tweens.Count - write);
    }

    /// <summary>Kills every running tween whose target is exactly <paramref name="target"/> (and every sequence holding one).</summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        int killed = 0;
        // By index: OnComplete and OnKill may start or kill other tweens.
        for (int i = 0; i < tweens.Count; i++)
        {
            Tween t = tweens[i];
            if (t.parent is not null || t.killed || t.complete || !t.InvolvesTarget(target)) continue;
            t.Kill(complete);
            killed++;
        }
        return killed;
    }

    public int KillAll(bool complete = false)
    {
        int killed = 0;
        for (int i = 0; i < tweens.Count; i++)
        {
            Tween t = tweens[i];
            if (t.parent is not null || t.killed || t.complete) continue;
            t.Kill(complete);
            killed++;
        }
        return killed;
    }

    public bool IsTweening(object target)
    {
        for (int i = 0; i < tweens.Count; i++)
        {
            Tween t = tweens[i];
            if (t.parent is null && !t.killed && !t.complete && t.InvolvesTarget(target)) return true;
        }
        return false;
    }

    /// <summary>Adds the running tweens that involve <paramref name="target"/> (every running tween for null) to <paramref name="results"/>.</summary>
    public void Collect(object? target, List<Tween> results)
    {
        for (int i = 0; i < tweens.Count; i++)
        {
            Tween t = tweens[i];
            if (t.parent is not null || t.killed || t.complete) continue;
            if (target is null || t.InvolvesTarget(target)) results.Add(t);
        }
    }
}
