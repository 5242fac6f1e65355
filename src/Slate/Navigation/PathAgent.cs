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
/// </summary>
public sealed class PathAgent : Behaviour
{
    private PathTicket inFlight;
    private bool waiting;
    private Action<PathResult>? pending;
    private Action<PathResult>? onResult;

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
        if (!waiting) return;
        waiting = false;
        Action<PathResult>? callback = pending;
        pending = null;
        if (!isActiveAndEnabled || callback is null) return;
        callback(result);
    }

    protected override void OnDisable()
    {
        if (waiting) Engine.Current.GetSystem<NavigationSystem>()?.Service?.Cancel(inFlight);
        waiting = false;
        pending = null;
    }
}
