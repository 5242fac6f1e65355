namespace Slate;

/// <summary>
/// Sees where a frame allocates, for benchmarks and allocation tests: while one is set on an engine
/// (<see cref="Engine.AllocationProbe"/>), the engine reports the managed bytes each callback of the
/// frame allocated on the main thread. Each report counts only the callback's own bytes: what a nested
/// report (a routine started inside an update, a tween made in a callback) took is reported there.
/// </summary>
public interface IAllocationProbe
{
    /// <summary>
    /// <paramref name="bytes"/> (more than zero) allocated in <paramref name="phase"/> by <paramref name="who"/>:
    /// a behaviour's type, a routine body's type, a tween target's type, a system's type or a dispatched callback's target type.
    /// </summary>
    void Record(string phase, Type who, long bytes);
}

/// <summary>The probe's measuring, kept out of the way of the frame's code; exclusive of nested reports.</summary>
internal static class AllocationMeter
{
    [ThreadStatic] private static long _nested;

    public readonly struct Mark
    {
        public readonly long start;
        public readonly long outerNested;

        public Mark(long start, long outerNested)
        {
            this.start = start;
            this.outerNested = outerNested;
        }
    }

    public static Mark Begin(IAllocationProbe? probe)
    {
        if (probe is null) return default;
        var mark = new Mark(GC.GetAllocatedBytesForCurrentThread(), _nested);
        _nested = 0;
        return mark;
    }

    public static void End(IAllocationProbe? probe, Mark mark, string phase, Type who)
    {
        if (probe is null) return;
        long own = GC.GetAllocatedBytesForCurrentThread() - mark.start - _nested;
        if (own > 0) probe.Record(phase, who, own);
        // Read after the report, so that what the probe itself allocated is not charged to the caller.
        _nested = mark.outerNested + (GC.GetAllocatedBytesForCurrentThread() - mark.start);
    }
}
