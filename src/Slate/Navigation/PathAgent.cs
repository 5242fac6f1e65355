using Slate.Navigation;

namespace Slate;

/// <summary>
/// The engine's path finding: the level's grid and the service that searches it off the main thread.
/// Made on first use; a level sets its grid when it loads.
/// </summary>
public sealed class NavigationSystem : IEngineSystem
{
    private PathService? service;

    public NavGrid? Grid { get; private set; }

    /// <summary>Searches a new grid from now on; requests on the old one are dropped.</summary>
    public void SetGrid(NavGrid grid)
    {
        service?.Dispose();
        Grid = grid ?? throw new ArgumentNullException(nameof(grid));
        service = new PathService(grid, Engine.Current.Dispatch.Post);
    }

    internal PathService? Service => service;

    public void OnShutdown()
    {
        service?.Dispose();
        service = null;
    }
}

/// <summary>
/// One walker's path requests. A request is searched off the main thread and its result handed to the
/// callback on a later frame, never inside <see cref="StartPath"/>; <see cref="IsDone"/> stays false
/// until that callback has run. A new request replaces one still in flight. Results for an agent that
/// was switched off or destroyed meanwhile are dropped.
/// <para>
/// Results are reused: a successful result (and its <see cref="PathResult.vectorPath"/>) stays the
/// walker's, untouched, until the agent delivers its next successful result; then it goes back to the
/// service. A failed result is only good inside the callback. Keep a path no longer than that.
/// </para>
/// </summary>
public sealed class PathAgent : Behaviour
{
    private PathTicket inFlight;
    private bool waiting;
    private Action<PathResult>? pending;
    private Action<PathResult>? onResult;
    private PathResult? held;

    /// <summary>True when no request is in flight.</summary>
    public bool IsDone => !waiting;

    public void StartPath(Vector3 from, Vector3 to, Action<PathResult> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        PathService? service = Engine.Current.GetSystem<NavigationSystem>()?.Service;
        if (service is null)
        {
            Log.Error($"No navigation grid is loaded; {gameObject.name} gets no path.");
            return;
        }
        if (waiting) service.Cancel(inFlight);
        waiting = true;
        pending = onComplete;
        // One delegate for every request: a cancelled request is never delivered, so a result is always the latest's.
        onResult ??= OnResult;
        inFlight = service.RequestPath(from, to, onResult);
    }

    private void OnResult(PathResult result)
    {
        if (!waiting)
        {
            result.owner?.Release(result);
            return;
        }
        waiting = false;
        Action<PathResult>? callback = pending;
        pending = null;
        if (!isActiveAndEnabled || callback is null)
        {
            result.owner?.Release(result);
            return;
        }
        try { callback(result); }
        finally { Keep(result); }
    }

    // The walker may follow a successful path until the next one arrives; a failure is done with at once.
    private void Keep(PathResult result)
    {
        if (result.error)
        {
            result.owner?.Release(result);
            return;
        }
        PathResult? previous = held;
        held = result;
        if (previous is not null && !ReferenceEquals(previous, result)) previous.owner?.Release(previous);
    }

    protected override void OnDisable()
    {
        if (waiting) Engine.Current.GetSystem<NavigationSystem>()?.Service?.Cancel(inFlight);
        waiting = false;
        pending = null;
    }
}
