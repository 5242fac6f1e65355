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
        host.Step(5);
        Assert.True(done, "no result arrived");
        Assert.Equal((0, 1), (first, second));

        agent.StartPath(new Vector3(1.5f, 0f, 1.5f), new Vector3(5.5f, 0f, 3.5f), _ => second++);
        agent.gameObject.SetActive(false);
        host.StepUntilWorkDone(() => false, 0.3);
        Assert.Equal(1, second);
        Assert.True(agent.IsDone);
    }
}
