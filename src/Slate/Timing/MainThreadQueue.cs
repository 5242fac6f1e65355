using System.Collections.Concurrent;

namespace Slate;

/// <summary>
/// Work handed to the main thread from anywhere (worker results, SDK callbacks, probe replies).
/// Drained once a frame at the frame's start; work posted while draining waits for the next frame.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> queue = new();

    public void Post(Action action) => queue.Enqueue(action ?? throw new ArgumentNullException(nameof(action)));

    public int Pending => queue.Count;

    internal void Drain(IAllocationProbe? probe = null)
    {
        int count = queue.Count;
        for (int i = 0; i < count && queue.TryDequeue(out Action? action); i++)
        {
            AllocationMeter.Mark before = AllocationMeter.Begin(probe);
            try { action(); }
            catch (Exception e) { Log.Exception(e, "Main-thread callback"); }
            AllocationMeter.End(probe, before, "dispatch", action.Target?.GetType() ?? typeof(MainThreadQueue));
        }
    }
}
