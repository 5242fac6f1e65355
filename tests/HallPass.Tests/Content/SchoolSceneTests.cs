/*
 * Loads the real school scene into a headless game and checks the state a run starts from: a
 * filled patrol graph, placed items, a player, a camera and no errors in the log beyond missing
 * save data.
 */
using HallPass.Content;
using HallPass.Core.Controllers;
using HallPass.Core.Managers;
using HallPass.Tests.Support;
using Slate;

namespace HallPass.Tests.Content;

public sealed class SchoolSceneTests : IDisposable
{
    private readonly GameTest game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void The_school_loads_and_starts_a_quiet_run_with_its_items_nodes_and_player()
    {
        GameScenes.Register(game.Host.Scenes);
        game.Host.Scenes.LoadNow(GameScenes.School);
        game.Host.Step(5);

        Assert.NotNull(GameplayCore.Instance);
        Assert.True(GameplayCore.Instance!.patrolNodes.Count >= 60, "the patrol graph did not reach the run core");
        Assert.InRange(GameplayCore.initedItemObject.Count, 6, 14); // 3 fixed, 3 always, up to 8 by chance
        Assert.All(GameplayCore.initedItemObject, item => Assert.NotNull(item.transform.parent));
        Assert.NotNull(PlayerController.Instance);
        Assert.NotNull(Camera.main);
        Assert.Equal(0, GameplayCore.WrongCount);
        // A fresh run may log that there is no saved data; that error is let through, and any
        // others are joined into the failure message.
        string[] errors = game.Host.Log.Lines.Where(l => l.Level == LogLevel.Error && !l.Text.Contains("No saved data")).Select(l => l.Text).ToArray();
        Assert.True(errors.Length == 0, "errors while loading: " + string.Join(" | ", errors));
    }
}
