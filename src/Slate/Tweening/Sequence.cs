namespace Slate.Tweening;

/// <summary>
/// Tweens and callbacks placed on one timeline. Tweens added to a sequence are driven by it alone (they no
/// longer run on their own, and are killed only through the sequence); each reads its start value when the
/// timeline first reaches it. A sequence can be built until its first frame; it is linear unless eased.
/// <para>
/// Loops: Restart (and Incremental, treated alike) put every started tween back to its start value, earliest
/// last, and replay; Yoyo plays the timeline backwards on odd cycles, without callbacks. Callbacks run when the
/// timeline passes their time going forward, in placement order. Killing or destroying any target of a nested
/// tween ends the whole sequence (quietly for a destroyed target).
/// </para>
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Entry> entries = new();
    private double length;
    private double lastInsertAt;
    private double lastTime = -1.0;
    private int lastCycle = -1;

    private struct Entry
    {
        public double At;
        public Tween? Tween;
        public Action? Callback;
        public double Span => Tween is null ? 0.0 : Tween.TotalDuration;
    }

    internal Sequence() : base(null, "timeline", 0f) => ease = Ease.Linear;

    /// <summary>Number of nested tweens and callbacks.</summary>
    public int Count => entries.Count;

    /// <summary>Adds <paramref name="tween"/> at the current end of the timeline.</summary>
    public Sequence Append(Tween tween)
    {
        Place(length, tween, null);
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> at the start time of the last appended, joined or inserted item.</summary>
    public Sequence Join(Tween tween)
    {
        Place(lastInsertAt, tween, null);
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> at <paramref name="atPosition"/> seconds into the timeline.</summary>
    public Sequence Insert(float atPosition, Tween tween)
    {
        if (atPosition < 0f) throw new ArgumentOutOfRangeException(nameof(atPosition), "Insert positions start at 0.");
        Place(atPosition, tween, null);
        return this;
    }

    /// <summary>Moves the end of the timeline on by <paramref name="interval"/> seconds.</summary>
    public Sequence AppendInterval(float interval)
    {
        EnsureEditable();
        length += Math.Max(0f, interval);
        UpdateDuration();
        return this;
    }

    /// <summary>Shifts everything placed so far later by <paramref name="interval"/> seconds.</summary>
    public Sequence PrependInterval(float interval)
    {
        EnsureEditable();
        double shift = Math.Max(0f, interval);
        for (int i = 0; i < entries.Count; i++)
        {
            Entry e = entries[i];
            e.At += shift;
            if (e.Tween is not null) e.Tween.placedAt = e.At;
            entries[i] = e;
        }
        length += shift;
        lastInsertAt += shift;
        UpdateDuration();
        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        Place(length, null, callback ?? throw new ArgumentNullException(nameof(callback)));
        return this;
    }

    public Sequence InsertCallback(float atPosition, Action callback)
    {
        if (atPosition < 0f) throw new ArgumentOutOfRangeException(nameof(atPosition), "Insert positions start at 0.");
        Place(atPosition, null, callback ?? throw new ArgumentNullException(nameof(callback)));
        return this;
    }

    public Sequence PrependCallback(Action callback)
    {
        EnsureEditable();
        ArgumentNullException.ThrowIfNull(callback);
        Place(0.0, null, callback);
        return this;
    }

    private void EnsureEditable()
    {
        if (started || killed || complete) throw new InvalidOperationException("A sequence cannot change once it has started playing.");
    }

    private void Place(double at, Tween? tween, Action? callback)
    {
        EnsureEditable();
        if (tween is not null)
        {
            if (ReferenceEquals(tween, this)) throw new InvalidOperationException("A sequence cannot contain itself.");
            if (tween.parent is not null) throw new InvalidOperationException($"{tween} is already in a sequence.");
            if (tween.started || tween.killed || tween.complete) throw new InvalidOperationException($"{tween} has already run; add tweens to a sequence before they play.");
            if (tween.loops < 0) throw new InvalidOperationException($"{tween} loops forever and cannot be placed in a sequence.");
            tween.parent = this;
            tween.placedAt = at;
        }
        var entry = new Entry { At = at, Tween = tween, Callback = callback };
        // Keep entries ordered by start time (stable), so a later-starting tween writes last.
        int index = entries.Count;
        while (index > 0 && entries[index - 1].At > at) index--;
        entries.Insert(index, entry);
        lastInsertAt = at;
        if (tween is not null) length = Math.Max(length, at + entry.Span);
        UpdateDuration();
    }

    private void UpdateDuration() => duration = (float)length;

    private protected override void Startup() { }

    private protected override void Render(int cycle, float fraction)
    {
        (float eased, _) = Progress(cycle, fraction);
        double time = eased * length;
        if (lastCycle >= 0 && cycle != lastCycle)
        {
            bool wasBackward = loopType == LoopType.Yoyo && (lastCycle & 1) == 1;
            MoveTo(wasBackward ? 0.0 : length);
            if (loopType != LoopType.Yoyo) Restart();
            else if (wasBackward) lastTime = -1.0;
        }
        lastCycle = cycle;
        MoveTo(time);
    }

    private void Restart()
    {
        for (int i = entries.Count - 1; i >= 0; i--) entries[i].Tween?.Rewind();
        lastTime = -1.0;
    }

    internal override void Rewind()
    {
        base.Rewind();
        Restart();
        lastCycle = -1;
    }

    private void MoveTo(double time)
    {
        if (time >= lastTime)
        {
            for (int i = 0; i < entries.Count && !killed; i++)
            {
                Entry e = entries[i];
                if (e.Tween is { } t)
                {
                    if (time + TimeEpsilon >= e.At && !t.complete) t.Goto(time - e.At);
                }
                else if (e.At > lastTime + TimeEpsilon && e.At <= time + TimeEpsilon)
                {
                    Invoke(e.Callback);
                }
            }
        }
        else
        {
            for (int i = entries.Count - 1; i >= 0 && !killed; i--)
            {
                Entry e = entries[i];
                if (e.Tween is { started: true } t && lastTime > e.At && time < e.At + e.Span)
                    t.SeekSilently(Math.Max(0.0, time - e.At));
            }
        }
        lastTime = time;
    }

    internal override bool HasDeadTarget()
    {
        if (base.HasDeadTarget()) return true;
        for (int i = 0; i < entries.Count; i++)
            if (entries[i].Tween is { } t && t.HasDeadTarget()) return true;
        return false;
    }

    internal override bool InvolvesTarget(object candidate)
    {
        if (base.InvolvesTarget(candidate)) return true;
        for (int i = 0; i < entries.Count; i++)
            if (entries[i].Tween is { } t && t.InvolvesTarget(candidate)) return true;
        return false;
    }

    private protected override string FromText() => "0";

    private protected override string ToText()
    {
        int tweens = 0;
        for (int i = 0; i < entries.Count; i++) if (entries[i].Tween is not null) tweens++;
        return $"{TweenFormat.Number((float)length)} [{tweens} tweens, {entries.Count - tweens} callbacks]";
    }
}
