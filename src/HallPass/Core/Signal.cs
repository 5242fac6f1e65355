namespace HallPass.Core;

/// <summary>
/// Listener list shared by both signal kinds. The list is copy-on-write: a raise walks the array that
/// was current when it began, so handlers added or removed during a raise count from the next raise,
/// and raising allocates nothing.
/// </summary>
public abstract class SignalBase<TDelegate> where TDelegate : Delegate
{
    private TDelegate[] listeners = [];

    public int ListenerCount => listeners.Length;

    /// <summary>Appends the listener; adding it twice makes it run twice per raise.</summary>
    public void AddListener(TDelegate listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var next = new TDelegate[listeners.Length + 1];
        listeners.CopyTo(next, 0);
        next[^1] = listener;
        listeners = next;
    }

    /// <summary>Removes every registration of this (target, method) pair; nothing when it is not registered.</summary>
    public void RemoveListener(TDelegate listener)
    {
        if (listener is null || Array.IndexOf(listeners, listener) < 0) return;
        listeners = Array.FindAll(listeners, l => !l.Equals(listener));
    }

    internal void RemoveAllListeners() => listeners = [];

    protected TDelegate[] Snapshot => listeners;

    /// <summary>
    /// A listener whose target is a destroyed scene object is skipped: some listeners never unregister,
    /// and the hub outlives every scene.
    /// </summary>
    protected static bool ShouldCall(TDelegate listener) =>
        listener.Target is not Object owner || owner.IsAlive();

    protected static void Report(Exception e, TDelegate listener) =>
        Log.Exception(e, $"Signal listener {listener.Method.DeclaringType?.Name}.{listener.Method.Name}");
}

/// <summary>A global signal without an argument.</summary>
public sealed class Signal : SignalBase<Action>
{
    /// <summary>Calls the listeners registered when the raise began, in the order they were added.</summary>
    public void Invoke()
    {
        foreach (Action listener in Snapshot)
        {
            if (!ShouldCall(listener)) continue;
            // One faulty handler must not keep the others from hearing the signal.
            try { listener(); }
            catch (Exception e) { Report(e, listener); }
        }
    }
}

/// <summary>A global signal with one argument.</summary>
public sealed class Signal<T> : SignalBase<Action<T>>
{
    public void Invoke(T value)
    {
        foreach (Action<T> listener in Snapshot)
        {
            if (!ShouldCall(listener)) continue;
            try { listener(value); }
            catch (Exception e) { Report(e, listener); }
        }
    }
}
