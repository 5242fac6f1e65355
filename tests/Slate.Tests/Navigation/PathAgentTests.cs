/*
 * Tests path requests made through a PathAgent component inside a headless engine. Each test sets
 * a grid on the navigation system, adds an agent to a game object, asks for a path and then steps
 * frames until the callback has run. The first class covers delivery, replacement and disabling.
 * The second covers the reuse of result objects, which limits how long a caller may go on reading
 * a path it was given.
 */
using Slate.Navigation;
using Slate.Testing;

namespace Slate.Tests.Navigation;

public class PathAgentTests
{
    private static readonly string[] Room =
    {
        "#######",
        "#.....#",
        "#.###.#",
        "#.....#",
        "#######",
    };

    [Fact]
    public void A_path_arrives_on_a_later_frame_and_IsDone_waits_for_the_callback()
    {
        using var host = HeadlessHost.Create();
        host.Engine.GetOrAddSystem<NavigationSystem>().SetGrid(NavGrid.FromRows(Room));
        var agent = new GameObject("Walker").AddComponent<PathAgent>();
        PathResult? got = null;

        agent.StartPath(new Vector3(1.5f, 0f, 1.5f), new Vector3(5.5f, 0f, 3.5f), r => got = r);
        Assert.False(agent.IsDone);
        Assert.Null(got);

        // Frames have to be stepped for the result to arrive; the return value is false if the
        // condition was never met.
        Assert.True(host.StepUntilWorkDone(() => got is not null), "the path never arrived");
        Assert.True(agent.IsDone);
        Assert.False(got!.error);
        Assert.Equal(new Vector3(5.5f, 0f, 3.5f), got.vectorPath[^1]);
    }

    [Fact]
    public void A_new_request_replaces_the_one_in_flight_and_a_disabled_agent_gets_nothing()
    {
        using var host = HeadlessHost.Create();
        host.Engine.GetOrAddSystem<NavigationSystem>().SetGrid(NavGrid.FromRows(Room));
        var agent = new GameObject("Walker").AddComponent<PathAgent>();
        int first = 0, second = 0;
        agent.StartPath(new Vector3(1.5f, 0f, 1.5f), new Vector3(5.5f, 0f, 1.5f), _ => first++);
        agent.StartPath(new Vector3(1.5f, 0f, 1.5f), new Vector3(5.5f, 0f, 3.5f), _ => second++);
        bool done = host.StepUntilWorkDone(() => agent.IsDone);
        // Extra frames give a late callback from the replaced request the chance to show itself
        // before the counts are read.
        host.Step(5);
        Assert.True(done, "no result arrived");
        Assert.Equal((0, 1), (first, second));

        agent.StartPath(new Vector3(1.5f, 0f, 1.5f), new Vector3(5.5f, 0f, 3.5f), _ => second++);
        agent.gameObject.SetActive(false);
        // The condition is never true, so this runs to its limit of 0.3 and gives an unwanted
        // result time to arrive. The return value is of no use here.
        host.StepUntilWorkDone(() => false, 0.3);
        Assert.Equal(1, second);
        // Disabling ends the request: the agent counts as done although no callback ran, so code
        // waiting on IsDone is not left hanging.
        Assert.True(agent.IsDone);
    }
}

public class PathAgentReuseTests
{
    private static readonly string[] Hall =
    {
        "##########",
        "#........#",
        "#........#",
        "##########",
    };

    [Fact]
    public void A_walkers_path_stays_untouched_until_its_next_path_arrives_then_serves_a_later_request()
    {
        using var host = HeadlessHost.Create();
        host.Engine.GetOrAddSystem<NavigationSystem>().SetGrid(NavGrid.FromRows(Hall));
        var agent = new GameObject("Walker").AddComponent<PathAgent>();
        var got = new List<PathResult>();
        // Asks for one path and waits for it, so each request starts only after the one before has
        // been delivered.
        void Ask(float toX)
        {
            agent.StartPath(new Vector3(1.5f, 0f, 1.5f), new Vector3(toX, 0f, 1.5f), got.Add);
            Assert.True(host.StepUntilWorkDone(() => agent.IsDone), "no path arrived");
        }

        Ask(8.5f);
        // A copy, because the result object may be filled again later; comparing the object with
        // itself would prove nothing.
        Vector3[] first = got[0].vectorPath.ToArray();
        Ask(4.5f);
        Assert.Equal(first, got[0].vectorPath); // the new search filled another result
        Vector3[] second = got[1].vectorPath.ToArray();

        Ask(6.5f); // the first result went back with the second's arrival, and serves this one
        // Two result objects take turns: the first request gets one, the second the other, the
        // third the first again. From here on got[0] shows the third path, so a caller must not
        // keep a result past the arrival of its next path.
        Assert.Same(got[0], got[2]);
        // The second path was the one in hand during the third search, so it must be untouched.
        Assert.Equal(second, got[1].vectorPath);
        Assert.Equal(new Vector3(6.5f, 0f, 1.5f), got[2].vectorPath[^1]);
        Assert.NotSame(got[1], got[2]);
    }

    [Fact]
    public void A_failed_search_leaves_the_path_in_hand_as_it_was()
    {
        using var host = HeadlessHost.Create();
        host.Engine.GetOrAddSystem<NavigationSystem>().SetGrid(NavGrid.FromRows(Hall));
        var agent = new GameObject("Walker").AddComponent<PathAgent>();
        var got = new List<PathResult>();
        agent.StartPath(new Vector3(1.5f, 0f, 1.5f), new Vector3(8.5f, 0f, 2.5f), got.Add);
        Assert.True(host.StepUntilWorkDone(() => agent.IsDone));
        Vector3[] kept = got[0].vectorPath.ToArray();

        // The goal is far outside the hall, so each search fails. Repeating it shows that failures
        // do not use up turns: if they did, the result in hand would be released and filled again.
        for (int i = 0; i < 3; i++)
        {
            agent.StartPath(new Vector3(1.5f, 0f, 1.5f), new Vector3(500f, 0f, 500f), got.Add);
            Assert.True(host.StepUntilWorkDone(() => agent.IsDone));
            Assert.True(got[^1].error);
        }
        agent.StartPath(new Vector3(1.5f, 0f, 1.5f), new Vector3(3.5f, 0f, 1.5f), got.Add);
        Assert.True(host.StepUntilWorkDone(() => agent.IsDone));

        // Even after the following success the first path is intact, since its object is released
        // only when that success arrives and can serve no request before the next one.
        Assert.Equal(kept, got[0].vectorPath);
        Assert.NotSame(got[0], got[^1]);
    }
}
