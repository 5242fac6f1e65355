using System.Collections;

namespace Slate;

/// <summary>A running routine's handle; stopping it is final. Safe to stop from inside the routine itself.</summary>
public sealed class RoutineHandle
{
    internal readonly Routine? routine;

    internal RoutineHandle(Routine? routine) => this.routine = routine;

    /// <summary>False once the routine has finished, was stopped, or was never started.</summary>
    public bool IsRunning => routine is { finished: false };

    public void Stop() => routine?.Finish();

    /// <summary>A handle to nothing, returned when a routine is refused.</summary>
    internal static RoutineHandle None { get; } = new(null);
}

internal enum WaitKind { NextFrame, ScaledSeconds, RealSeconds, Until, While, FixedStep, Routine }

internal sealed class Routine
{
    public readonly Behaviour owner;
    public readonly Stack<IEnumerator> stack = new(2);
    public WaitKind kind;
    public double resumeAt;
    public int yieldFrame;
    public Func<bool>? predicate;
    public RoutineHandle? awaited;
    public bool finished;
    public RoutineHandle handle = null!;

    public Routine(Behaviour owner, IEnumerator body)
    {
        this.owner = owner;
        stack.Push(body);
    }

    public void Finish()
    {
        if (finished) return;
        finished = true;
        stack.Clear();
        predicate = null;
        awaited = null;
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
        if (owner.isDestroyed || owner.destroyPending || !owner.gameObject.activeInHierarchy)
        {
            Log.Error($"Routine refused: {owner.GetType().Name} on {(owner.isDestroyed ? "a destroyed object" : owner.gameObject.name)} is not active.");
            return RoutineHandle.None;
        }
        var routine = new Routine(owner, body);
        routine.handle = new RoutineHandle(routine);
        (owner.routines ??= new List<Routine>(2)).Add(routine);
        running.Add(routine);
        Advance(routine);
        return routine.handle;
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
        foreach (Component c in go.Components)
            if (c is Behaviour b) StopAll(b);
    }

    /// <summary>Frame phase: resumes routines waiting on frames, seconds, conditions or other routines.</summary>
    internal void RunFramePhase() => Walk(fixedPhase: false);

    /// <summary>Right after a physics step: resumes routines waiting for the step's end.</summary>
    internal void RunFixedPhase() => Walk(fixedPhase: true);

    private void Walk(bool fixedPhase)
    {
        walking++;
        int end = running.Count;
        for (int i = 0; i < end; i++)
        {
            Routine r = running[i];
            if (r.finished) { needsCompact = true; continue; }
            if (Ready(r, fixedPhase)) Advance(r);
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
            case WaitKind.Routine: return r.awaited is null || !r.awaited.IsRunning;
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

    private void Compact()
    {
        foreach (Routine r in running)
            if (r.finished) r.owner.routines?.Remove(r);
        running.RemoveAll(static r => r.finished);
        needsCompact = false;
    }
}
