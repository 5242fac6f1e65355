/*
 * Tests the service that searches paths on worker threads and hands each result to a post
 * function, which stands for the engine's main-thread queue. FakeQueue holds the posted actions,
 * so a test decides when delivery happens: request, WaitFor the posts, then Drain to run the
 * callbacks on the test's own thread. That gap between posting and delivery is where cancelling
 * and disposing are tried. Counters show how often callbacks ran.
 */
using System.Diagnostics;
using Slate.Navigation;

namespace Slate.Tests.Navigation;

public class PathServiceTests
{
    private static readonly string[] Map = { "########", "#S....G#", "########" };

    /// <summary>Stands in for the engine's main-thread queue: holds posted actions until the test drains it.</summary>
    private sealed class FakeQueue
    {
        private readonly List<Action> posted = new();

        /// <summary>
        /// Called from the service's worker threads while the test thread reads or drains, so each
        /// use of the list takes the lock.
        /// </summary>
        public void Post(Action action)
        {
            lock (posted) posted.Add(action);
        }

        public int Count
        {
            get { lock (posted) return posted.Count; }
        }

        /// <summary>
        /// Waits until that many actions are held, without running them, and fails after ten
        /// seconds instead of hanging. Actions already drained no longer count.
        /// </summary>
        public void WaitFor(int count)
        {
            var clock = Stopwatch.StartNew();
            while (Count < count)
            {
                Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), $"only {Count} of {count} results were posted");
                Thread.Sleep(1);
            }
        }

        public int Drain()
        {
            Action[] batch;
            // The batch is copied and cleared under the lock but run outside it, so workers can go
            // on posting while callbacks run. Anything posted meanwhile waits for the next drain.
            lock (posted)
            {
                batch = posted.ToArray();
                posted.Clear();
            }
            foreach (Action action in batch) action();
            return batch.Length;
        }
    }

    private static (PathService Service, FakeQueue Queue, Vector3 From, Vector3 To) Create()
    {
        var grid = NavGrid.FromRows(Map);
        var queue = new FakeQueue();
        return (new PathService(grid, queue.Post), queue, NavFixtures.At(grid, Map, 'S'), NavFixtures.At(grid, Map, 'G'));
    }

    [Fact]
    public void Result_ArrivesOnlyWhenTheQueueIsDrained_OnTheDrainingThread()
    {
        var (service, queue, from, to) = Create();
        // Create returns a tuple, so this extra variable is what disposes the service at the end
        // of the test.
        using var _ = service;
        PathResult? received = null;
        int receivedOn = -1;

        PathTicket ticket = service.RequestPath(from, to, r => { received = r; receivedOn = Environment.CurrentManagedThreadId; });
        Assert.True(ticket.IsValid);
        Assert.Null(received);
        queue.WaitFor(1);
        // The result is already posted here. The short wait gives a callback run directly by a
        // worker time to show up.
        Thread.Sleep(20);
        Assert.True(received is null, "the result was delivered without going through the main-thread queue");
        // A request counts as pending until its callback has been delivered, not just until its
        // search is finished.
        Assert.Equal(1, service.PendingCount);

        queue.Drain();

        Assert.NotNull(received);
        Assert.False(received.error);
        Assert.Equal("1,1 2,1 3,1 4,1 5,1 6,1", NavFixtures.Cells(service.Grid, received.vectorPath));
        Assert.Equal(Environment.CurrentManagedThreadId, receivedOn);
        Assert.Equal(0, service.PendingCount);
    }

    [Fact]
    public void UnreachableGoal_IsDeliveredAsAnError()
    {
        var (service, queue, from, _) = Create();
        using var _ = service;
        PathResult? received = null;
        // The goal is far off the grid. The failure takes the same way through the queue as a path
        // does, with an error set and no waypoints.
        service.RequestPath(from, new Vector3(500f, 0f, 500f), r => received = r);
        queue.WaitFor(1);
        queue.Drain();
        Assert.True(received is { error: true, vectorPath.Count: 0 }, $"got {received}");
    }

    [Theory]
    [InlineData(false)]   // cancelled as soon as it was made
    [InlineData(true)]    // cancelled after its result was already posted
    public void CancelledRequest_NeverCallsBack(bool afterPosting)
    {
        var (service, queue, from, to) = Create();
        using var _ = service;
        int calls = 0;
        PathTicket cancelled = service.RequestPath(from, to, _ => calls++);
        if (!afterPosting) Assert.True(service.Cancel(cancelled));
        int kept = 0;
        // A second request that is not cancelled shows that the queue still delivers, so zero
        // calls for the first cannot be due to nothing arriving at all.
        service.RequestPath(to, from, _ => kept++);
        if (afterPosting)
        {
            queue.WaitFor(2);
            Assert.True(service.Cancel(cancelled));
        }
        // A request cancelled before it was posted may still be posted by a worker that had already taken
        // it, before or after the kept one: deliver until the kept one has arrived, then once more.
        var clock = Stopwatch.StartNew();
        while (kept == 0 && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            queue.Drain();
            Thread.Sleep(1);
        }
        // Gives a late post of the cancelled request time to arrive, so that the last drain would
        // run its callback if cancelling had failed.
        Thread.Sleep(20);
        queue.Drain();

        Assert.Equal(0, calls);
        Assert.Equal(1, kept);
        // A ticket can be cancelled once; after that, and for a default ticket that belongs to no
        // request, Cancel returns false.
        Assert.False(service.Cancel(cancelled), "a second cancel reports success");
        Assert.False(service.Cancel(default));
    }

    [Fact]
    public void ManyRequestsFromManyThreads_EachGetExactlyOneResult()
    {
        var grid = NavGrid.FromRows(SchoolMap.Rows());
        var queue = new FakeQueue();
        using var service = new PathService(grid, queue.Post);
        const int threads = 4, perThread = 50;
        var calls = new int[threads * perThread];
        var failures = new List<string>();

        Parallel.For(0, threads, t =>
        {
            for (int i = 0; i < perThread; i++)
            {
                // Gives each of the 200 requests its own counter: thread 2 with i = 5 uses slot
                // 105.
                int slot = t * perThread + i;
                Vector3 from = grid.CellCenter(1 + slot % 50, 39), to = grid.CellCenter(59, 1 + slot % 70);
                service.RequestPath(from, to, r =>
                {
                    calls[slot]++;
                    // Both ends are cell centres and so must come back exactly. A result mixed up
                    // with another request's would show here, since the ends vary with the slot.
                    if (r.error || r.vectorPath[0] != from || r.vectorPath[^1] != to)
                        lock (failures) failures.Add($"request {slot}: {r}");
                });
            }
        });
        // Nothing is drained before all 200 results are posted, so the callbacks run together on
        // this thread.
        queue.WaitFor(calls.Length);
        queue.Drain();

        Assert.Empty(failures);
        Assert.All(calls, c => Assert.Equal(1, c));
        Assert.Equal(0, service.PendingCount);
    }

    [Fact]
    public void Dispose_DropsWhatIsNotDelivered_AndRefusesNewRequests()
    {
        var (service, queue, from, to) = Create();
        int calls = 0;
        service.RequestPath(from, to, _ => calls++);
        // Makes sure one result is posted but not delivered. The 20 requests after it may be
        // waiting, searching or posted when the service is disposed.
        queue.WaitFor(1);
        for (int i = 0; i < 20; i++) service.RequestPath(from, to, _ => calls++);

        service.Dispose();
        // Actions posted before the disposal still run here, but must not reach their callbacks.
        queue.Drain();
        // A second Dispose must do no harm.
        service.Dispose();

        Assert.Equal(0, calls);
        Assert.Throws<ObjectDisposedException>(() => service.RequestPath(from, to, _ => { }));
        Assert.True(service.Grid.IsReadOnly, "searches ran on a grid that could still be edited");
    }

    [Fact]
    public void FailingPost_IsLoggedAndTheServiceKeepsWorking()
    {
        var grid = NavGrid.FromRows(Map);
        var queue = new FakeQueue();
        int posts = 0;
        using var service = new PathService(grid, action =>
        {
            // Workers may post at the same time, so the count is raised atomically and exactly one
            // call throws.
            if (Interlocked.Increment(ref posts) == 1) throw new InvalidOperationException("queue closed");
            queue.Post(action);
        });
        int calls = 0;
        service.RequestPath(grid.CellCenter(1, 1), grid.CellCenter(6, 1), _ => calls++);
        service.RequestPath(grid.CellCenter(1, 1), grid.CellCenter(6, 1), _ => calls++);
        // One post was lost, so only one can arrive. Either request may have been the unlucky one,
        // which is why both raise the same counter.
        queue.WaitFor(1);
        queue.Drain();
        Assert.Equal(1, calls);
        // The request whose post failed must leave the pending count as well, or it would stay
        // there with no delivery to remove it.
        Assert.Equal(0, service.PendingCount);
    }
}
