using System.Collections;

namespace Slate;

/// <summary>
/// A running routine's handle; stopping it is final. Safe to stop from inside the routine itself. Routines
/// are pooled: a handle names one run only, so a handle kept after its routine ended never reaches the
/// routine that reuses the slot (it reads as not running and stopping it does nothing). The default value
/// names no routine.
/// </summary>
public readonly struct RoutineHandle : IEquatable<RoutineHandle>
{
    private readonly Routine? routine;
    private readonly int generation;

    internal RoutineHandle(Routine routine)
    {
        this.routine = routine;
        generation = routine.generation;
    }

    /// <summary>False once the routine has finished, was stopped, or was never started.</summary>
    public bool IsRunning => routine is not null && routine.generation == generation && !routine.finished;

    public void Stop()
    {
        if (IsRunning) routine!.Finish();
    }

    /// <summary>A handle to nothing, returned when a routine is refused.</summary>
    internal static RoutineHandle None => default;

    public bool Equals(RoutineHandle other) => ReferenceEquals(routine, other.routine) && generation == other.generation;
    public override bool Equals(object? obj) => obj is RoutineHandle other && Equals(other);
    public override int GetHashCode() => HashCode.Combine(routine, generation);
    public static bool operator ==(RoutineHandle a, RoutineHandle b) => a.Equals(b);
    public static bool operator !=(RoutineHandle a, RoutineHandle b) => !a.Equals(b);
}

internal enum WaitKind { NextFrame, ScaledSeconds, RealSeconds, Until, While, FixedStep, Routine }

/// <summary>One run of a routine: an enumerator body (with the bodies it nests), or a timer that calls back.</summary>
internal sealed class Routine
{
    public Behaviour owner = null!;
    public readonly Stack<IEnumerator> stack = new(2);
    public WaitKind kind;
    public double resumeAt;
    public int yieldFrame;
    public Func<bool>? predicate;
    public RoutineHandle awaited;
    public bool finished;
    /// <summary>Counts the runs of this instance, so handles to earlier runs go stale.</summary>
    public int generation;

    // A timer: no body, the callback after each wait.
    public Action? timerCallback;
    public float timerSeconds;
    public bool timerRepeats;
    public bool timerRealTime;

    public void Finish()
    {
        if (finished) return;
        finished = true;
        stack.Clear();
        predicate = null;
        awaited = default;
        timerCallback = null;
    }

    /// <summary>Back in the pool: nothing held, every handle to the run stale.</summary>
    public void Recycle()
    {
        Finish();
        generation++;
        owner = null!;
    }

    public void Begin(Behaviour owner)
    {
        this.owner = owner;
        finished = false;
        kind = WaitKind.NextFrame;
        resumeAt = 0;
        yieldFrame = 0;
    }
}

/// <summary>
/// Runs the routines of one engine. A routine runs synchronously up to its first wait; afterwards it is
/// resumed in the frame phase (after Update) or right after a physics step. A wait ends on the first
/// frame boundary at which it holds, and never in the frame it began.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly Engine engine;
    private readonly List<Routine> running = new(64);
    private readonly Stack<Routine> pool = new(64);
    private int walking;
    private bool needsCompact;

    internal RoutineScheduler(Engine engine) => this.engine = engine;

    public int Count
    {
        get
        {
            int n = 0;
            foreach (Routine r in running) if (!r.finished) n++;
            return n;
        }
    }

    internal RoutineHandle Start(Behaviour owner, IEnumerator body)
    {
        if (!Accepts(owner)) return RoutineHandle.None;
        IAllocationProbe? probe = engine.AllocationProbe;
        AllocationMeter.Mark before = AllocationMeter.Begin(probe);
        Routine routine = Take(owner);
        routine.stack.Push(body);
        AllocationMeter.End(probe, before, "start routine", body.GetType());
        var handle = new RoutineHandle(routine);
        Advance(routine);
        return handle;
    }

    /// <summary>
    /// A routine without a body: <paramref name="callback"/> after <paramref name="seconds"/> (at least the next
    /// frame), then, when it repeats, again after every further wait. With <paramref name="callFirst"/> the first
    /// call comes at once, inside this call. A callback that throws is logged and ends the timer.
    /// </summary>
    internal RoutineHandle StartTimer(Behaviour owner, Action callback, float seconds, bool repeats, bool realTime, bool callFirst)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!Accepts(owner)) return RoutineHandle.None;
        IAllocationProbe? probe = engine.AllocationProbe;
        AllocationMeter.Mark before = AllocationMeter.Begin(probe);
        Routine routine = Take(owner);
        routine.timerCallback = callback;
        routine.timerSeconds = seconds;
        routine.timerRepeats = repeats;
        routine.timerRealTime = realTime;
        AllocationMeter.End(probe, before, "start timer", callback.Target?.GetType() ?? typeof(RoutineScheduler));
        var handle = new RoutineHandle(routine);
        if (callFirst)
        {
            Call(routine);
            if (routine.finished) return handle;
        }
        Arm(routine);
        return handle;
    }

    /// <summary>Makes routines until at least <paramref name="count"/> wait idle, so busy moments of play take them from the pool.</summary>
    public void Reserve(int count)
    {
        while (pool.Count < count) pool.Push(new Routine());
    }

    private static bool Accepts(Behaviour owner)
    {
        if (owner.isDestroyed || owner.destroyPending || !owner.gameObject.activeInHierarchy)
        {
            Log.Error($"Routine refused: {owner.GetType().Name} on {(owner.isDestroyed ? "a destroyed object" : owner.gameObject.name)} is not active.");
            return false;
        }
        return true;
    }

    private Routine Take(Behaviour owner)
    {
        Routine routine = pool.Count > 0 ? pool.Pop() : new Routine();
        routine.Begin(owner);
        (owner.routines ??= new List<Routine>(8)).Add(routine);
        running.Add(routine);
        return routine;
    }

    internal void StopAll(Behaviour owner)
    {
        if (owner.routines is null) return;
        foreach (Routine r in owner.routines) r.Finish();
        owner.routines.Clear();
        needsCompact = true;
    }

    internal void StopAllOn(GameObject go)
    {
        // By index: a foreach over the read-only view would box its enumerator at every deactivation.
        IReadOnlyList<Component> components = go.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Behaviour b) StopAll(b);
    }

    /// <summary>Frame phase: resumes routines waiting on frames, seconds, conditions or other routines.</summary>
    internal void RunFramePhase() => Walk(fixedPhase: false);

    /// <summary>Right after a physics step: resumes routines waiting for the step's end.</summary>
    internal void RunFixedPhase() => Walk(fixedPhase: true);

    private void Walk(bool fixedPhase)
    {
        walking++;
        IAllocationProbe? probe = engine.AllocationProbe;
        int end = running.Count;
        for (int i = 0; i < end; i++)
        {
            Routine r = running[i];
            if (r.finished) { needsCompact = true; continue; }
            if (Ready(r, fixedPhase))
            {
                AllocationMeter.Mark before = AllocationMeter.Begin(probe);
                string phase = r.timerCallback is null ? "routine" : "timer";
                Type? body = probe is null ? null : r.timerCallback is { } callback ? callback.Target?.GetType() ?? typeof(RoutineScheduler) : r.stack.Peek().GetType();
                Advance(r);
                AllocationMeter.End(probe, before, phase, body!);
            }
            if (r.finished) needsCompact = true;
        }
        walking--;
        if (walking == 0 && needsCompact) Compact();
    }

    private bool Ready(Routine r, bool fixedPhase)
    {
        if (fixedPhase) return r.kind == WaitKind.FixedStep;
        if (r.kind == WaitKind.FixedStep) return false;
        if (engine.Clock.FrameCount <= r.yieldFrame) return false;
        Clock c = engine.Clock;
        switch (r.kind)
        {
            case WaitKind.NextFrame: return true;
            case WaitKind.ScaledSeconds: return c.TimeExact + Clock.WaitEpsilon >= r.resumeAt;
            case WaitKind.RealSeconds: return c.UnscaledTimeExact + Clock.WaitEpsilon >= r.resumeAt;
            case WaitKind.Routine: return !r.awaited.IsRunning;
            case WaitKind.Until:
            case WaitKind.While:
                bool holds;
                try { holds = r.predicate!(); }
                catch (Exception e)
                {
                    Log.Exception(e, $"Routine condition of {r.owner.GetType().Name} on {r.owner.gameObject.name}");
                    r.Finish();
                    return false;
                }
                return r.kind == WaitKind.Until ? holds : !holds;
            default: return true;
        }
    }

    private void Advance(Routine r)
    {
        if (r.timerCallback is not null)
        {
            Call(r);
            if (r.finished) return;
            if (r.timerRepeats) Arm(r);
            else r.Finish();
            return;
        }
        while (!r.finished)
        {
            IEnumerator top = r.stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Exception(e, $"Routine of {r.owner.GetType().Name} on {r.owner.gameObject.name}");
                r.Finish();
                break;
            }
            if (r.finished) break; // stopped from inside its own body
            if (!moved)
            {
                r.stack.Pop();
                if (r.stack.Count == 0) { r.Finish(); break; }
                continue;
            }
            r.yieldFrame = engine.Clock.FrameCount;
            switch (top.Current)
            {
                case null:
                case WaitForNextFrame:
                    r.kind = WaitKind.NextFrame;
                    return;
                case WaitForSeconds w:
                    r.kind = WaitKind.ScaledSeconds;
                    r.resumeAt = engine.Clock.TimeExact + w.Seconds;
                    return;
                case WaitForSecondsRealtime w:
                    r.kind = WaitKind.RealSeconds;
                    r.resumeAt = engine.Clock.UnscaledTimeExact + w.Seconds;
                    return;
                case WaitUntil w:
                    r.kind = WaitKind.Until;
                    r.predicate = w.Predicate;
                    return;
                case WaitWhile w:
                    r.kind = WaitKind.While;
                    r.predicate = w.Predicate;
                    return;
                case WaitForFixedStep:
                    r.kind = WaitKind.FixedStep;
                    return;
                case RoutineHandle h:
                    r.kind = WaitKind.Routine;
                    r.awaited = h;
                    return;
                case IEnumerator nested:
                    r.stack.Push(nested);
                    continue;
                default:
                    r.kind = WaitKind.NextFrame;
                    return;
            }
        }
    }

    private void Call(Routine r)
    {
        try { r.timerCallback!(); }
        catch (Exception e)
        {
            Log.Exception(e, $"Routine of {r.owner.GetType().Name} on {r.owner.gameObject.name}");
            r.Finish();
        }
    }

    private void Arm(Routine r)
    {
        r.yieldFrame = engine.Clock.FrameCount;
        r.kind = r.timerRealTime ? WaitKind.RealSeconds : WaitKind.ScaledSeconds;
        r.resumeAt = (r.timerRealTime ? engine.Clock.UnscaledTimeExact : engine.Clock.TimeExact) + r.timerSeconds;
    }

    // Finished runs leave the list in place and go back to the pool; handles to them are stale from here on.
    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < running.Count; read++)
        {
            Routine r = running[read];
            if (!r.finished)
            {
                running[write++] = r;
                continue;
            }
            r.owner.routines?.Remove(r);
            r.Recycle();
            pool.Push(r);
        }
        running.RemoveRange(write, running.Count - write);
        needsCompact = false;
    }
}
