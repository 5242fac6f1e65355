namespace Slate.Navigation;

/// <summary>Names one request to <see cref="PathService"/>, for cancelling it. The default value names none.</summary>
public readonly record struct PathTicket(long Id)
{
    public bool IsValid => Id != 0;
}

/// <summary>
/// Computes path requests on one background thread, in the order they were made, and hands each result
/// back through the <c>postToMainThread</c> callback given at construction (the engine passes its
/// main-thread dispatch queue, drained at the start of every frame). A result therefore always arrives
/// after <see cref="RequestPath"/> has returned, on whatever thread drains that queue.
/// <code>
/// var paths = new PathService(grid, mainThreadQueue.Post);
/// PathTicket t = paths.RequestPath(from, to, result => { if (!result.error) Follow(result.vectorPath); });
/// paths.Cancel(t);   // optional: the callback will not run
/// paths.Dispose();   // with the level: waits for the search under way, drops the rest
/// </code>
/// Any thread may request or cancel; once <see cref="Cancel"/> returns true the callback never runs. A result
/// whose post throws (the queue already closed) is logged and dropped. The grid is frozen
/// (<see cref="NavGrid.MakeReadOnly"/>) because the worker reads it.
/// Keeping one request in flight per walker is the caller's business; the service takes any number.
/// Its bookkeeping is pooled, and so are the results for requesters that hand them back with
/// <see cref="Release"/> (as <see cref="PathAgent"/> does): in steady state a request allocates nothing.
/// </summary>
public sealed class PathService : IDisposable
{
    private static readonly TimeSpan ShutdownWait = TimeSpan.FromSeconds(2);

    private readonly GridPathfinder pathfinder;
    private readonly Action<Action> postToMainThread;
    private readonly object gate = new();
    private readonly Queue<Request> queue = new();
    private readonly Dictionary<long, Request> live = new();
    private readonly Stack<Request> pool = new();
    private readonly Stack<PathResult> results = new();
    private const int KeptResults = 64;
    private const int InitialWaypoints = 160;
    private readonly Thread worker;
    private readonly LogBook? log;
    private long lastId;
    private bool disposed;

    public PathService(NavGrid grid, Action<Action> postToMainThread, int snapRadiusCells = GridPathfinder.DefaultSnapRadiusCells)
    {
        ArgumentNullException.ThrowIfNull(grid);
        ArgumentNullException.ThrowIfNull(postToMainThread);
        grid.MakeReadOnly();
        pathfinder = new GridPathfinder(grid, snapRadiusCells);
        this.postToMainThread = postToMainThread;
        // The worker has no engine of its own, so its errors go to the log of the engine that made the service.
        log = Log.Current;
        worker = new Thread(WorkLoop) { IsBackground = true, Name = "Slate path search" };
        worker.Start();
    }

    public NavGrid Grid => pathfinder.Grid;

    /// <summary>Requests made, not cancelled, whose callback has not run yet.</summary>
    public int PendingCount
    {
        get { lock (gate) return live.Count; }
    }

    /// <summary>Queues a search from <paramref name="from"/> to <paramref name="to"/>; <paramref name="onComplete"/> gets the result later through the dispatch queue.</summary>
    public PathTicket RequestPath(Vector3 from, Vector3 to, Action<PathResult> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            Request request = pool.Count > 0 ? pool.Pop() : new Request(this);
            request.Id = ++lastId;
            request.From = from;
            request.To = to;
            request.OnComplete = onComplete;
            request.Result = null;
            request.Cancelled = false;
            live.Add(request.Id, request);
            queue.Enqueue(request);
            Monitor.Pulse(gate);
            return new PathTicket(request.Id);
        }
    }

    /// <summary>Drops a request; true when its callback had not run yet and now never will.</summary>
    public bool Cancel(PathTicket ticket)
    {
        lock (gate)
        {
            if (!live.Remove(ticket.Id, out Request? request)) return false;
            request.Cancelled = true;
            // A queued request goes back to the pool when the worker dequeues it, a posted one when its delivery runs.
            return true;
        }
    }

    /// <summary>Stops the worker: the search under way finishes, queued ones are dropped, and no callback runs afterwards.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            live.Clear();
            queue.Clear();
            Monitor.PulseAll(gate);
        }
        if (Thread.CurrentThread != worker && !worker.Join(ShutdownWait))
            Log.Error("The path search thread did not stop within " + ShutdownWait.TotalSeconds + " s; it is left to end on its own.");
    }

    private void WorkLoop()
    {
        while (true)
        {
            Request request;
            lock (gate)
            {
                while (queue.Count == 0 && !disposed) Monitor.Wait(gate);
                if (disposed) return;
                request = queue.Dequeue();
                if (request.Cancelled)
                {
                    pool.Push(request);
                    continue;
                }
            }

            PathResult result = TakeResult();
            try
            {
                result.Failure = pathfinder.FindPath(request.From, request.To, result.vectorPath);
            }
            catch (Exception e)
            {
                WriteError($"Path search from {request.From} to {request.To} failed: {e}");
                result.vectorPath.Clear();
                result.Failure = PathFailure.InternalError;
            }
            result.error = result.Failure != PathFailure.None;
            lock (gate)
            {
                if (disposed) return;
                request.Result = result;
            }

            try
            {
                postToMainThread(request.Deliver);
            }
            catch (Exception e)
            {
                WriteError("A path result could not be posted to the main thread: " + e);
                lock (gate)
                {
                    live.Remove(request.Id);
                    pool.Push(request);
                }
            }
        }
    }

    /// <summary>
    /// Hands a delivered result back for reuse by a later request; the caller must keep no reference to it
    /// or its list. Releasing a result twice, or one the service never made, changes nothing.
    /// </summary>
    public void Release(PathResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        lock (gate)
        {
            if (result.owner != this || result.released || disposed || results.Count >= KeptResults) return;
            result.released = true;
            results.Push(result);
        }
    }

    private PathResult TakeResult()
    {
        lock (gate)
        {
            if (results.Count > 0)
            {
                PathResult reused = results.Pop();
                reused.released = false;
                return reused;
            }
        }
        // Room for a long path from the start: a reused list that grows is garbage too.
        return new PathResult(new List<Vector3>(InitialWaypoints)) { owner = this };
    }

    private void WriteError(string text)
    {
        if (log is null) Log.Error(text);
        else log.Write(LogLevel.Error, text);
    }

    // Runs on the thread that drains the dispatch queue.
    private void Deliver(Request request)
    {
        Action<PathResult>? onComplete;
        PathResult? result;
        lock (gate)
        {
            bool deliver = !disposed && !request.Cancelled;
            if (deliver) live.Remove(request.Id);
            onComplete = deliver ? request.OnComplete : null;
            result = request.Result;
            request.OnComplete = null;
            request.Result = null;
            if (!disposed) pool.Push(request);
        }
        if (result is null) return;
        if (onComplete is not null) onComplete(result);
        else Release(result); // cancelled after its search: nobody saw it
    }

    /// <summary>Bookkeeping for one request; pooled, with its delivery delegate made once.</summary>
    private sealed class Request
    {
        public Request(PathService owner)
        {
            Deliver = () => owner.Deliver(this);
        }

        public readonly Action Deliver;
        public long Id;
        public Vector3 From;
        public Vector3 To;
        public Action<PathResult>? OnComplete;
        public PathResult? Result;
        public bool Cancelled;
    }
}
