using HallPass.Bot;
using HallPass.Content;
using HallPass.Content.Items;
using HallPass.Content.Levels;
using HallPass.Content.Scenes;
using HallPass.Core.Controllers;
using HallPass.Core.Items;
using HallPass.Core.Managers;
using HallPass.Core.Npc.ItemInteractors;
using HallPass.Menus;
using Slate.UI;
using HallPass.Tests.Support;
using Slate;
using Object = Slate.Object;

namespace HallPass.Tests.Bot;

/// <summary>The player bot plays the real game from its menu, through the player's own inputs.</summary>
public sealed class PlayerBotTests
{
    // Seeds 4 and 9 place a notebook in the storage room: the key has to be found and used on its lock.
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(9)]
    public void A_tour_from_the_menu_wins_the_story_run(int seed)
    {
        using var session = new BotSession(seed, BotMode.Tour);
        BotReport report = session.Run(maxGameSeconds: 8 * 60);

        Assert.True(report.Result == BotResult.Win, "the tour did not win: " + report.Line());
        Assert.Equal(7, report.Notebooks);
        // Granny rings every minute in bot runs: the bot reads her clock and checks in each time.
        Assert.True(report.CheckInsAsked >= 1, "Granny never asked for a check-in: " + report.Line());
        Assert.True(report.CheckInsPassed == report.CheckInsAsked, "a check-in was missed: " + report.Line());
        Assert.True(session.Bot.Problems.Count == 0, "a click missed: " + string.Join(" | ", session.Bot.Problems));
        Assert.False(report.HasException, "exceptions: " + string.Join(" | ", report.Errors));
    }

    [Fact]
    public void Play_for_three_minutes_meets_the_end_screens_and_retries_without_an_exception()
    {
        using var session = new BotSession(4, BotMode.Play);
        session.Bot.After = AfterRun.Retry;
        BotReport report = session.Run(maxGameSeconds: 3 * 60);

        Assert.NotEqual(BotResult.Stuck, report.Result);
        Assert.True(session.Bot.Ends.Count >= 1, "no loss or win screen in three minutes of play: " + report.Line());
        // Whether the chaser catches the bot in three minutes depends on how the whole cast moves; when it
        // does, the loss leads on through the revive offer or the retry.
        if (session.Bot.Catches >= 1)
            Assert.True(session.Bot.Revives + session.Bot.Retries >= 1, "a loss was neither revived nor retried: " + report.Line());
        Assert.False(report.HasException, "exceptions: " + string.Join(" | ", report.Errors));
    }

    [Fact]
    public void A_tour_of_the_rooms_reaches_every_room_of_the_map()
    {
        using var session = new BotSession(5, BotMode.Tour, BotTask.Rooms);
        BotReport report = session.Run(maxGameSeconds: 10 * 60);

        string[] rooms = session.Bot.Planner!.Map.Get(PlacementKind.Room).Select(r => r.Id).ToArray();
        string[] missed = rooms.Except(report.Rooms).ToArray();
        Assert.True(missed.Length == 0, $"rooms never reached: {string.Join(", ", missed)} ({report.Line()})");
    }

    [Fact]
    public void A_tour_ignores_catches_and_play_does_not()
    {
        using (new BotSession(1, BotMode.Tour))
        {
            GameplayCore.Lose();
            Assert.False(GameplayCore.IsLose, "a catch ended a tour");
        }
        using (new BotSession(1, BotMode.Play))
        {
            GameplayCore.Lose();
            Assert.True(GameplayCore.IsLose, "a catch was ignored in play");
        }
    }
}

/// <summary>The bot's floor plan reads the doors of the real school as a player sees them.</summary>
public sealed class SchoolPlannerTests : IDisposable
{
    private readonly GameTest game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void The_plan_opens_the_lobby_gate_with_the_first_notebook_and_the_storage_room_with_its_key()
    {
        GameScenes.Register(game.Host.Scenes);
        game.Host.Scenes.LoadNow(GameScenes.School);
        game.Host.Step(5);
        SchoolPlanner plan = SchoolPlanner.ForLevel(SchoolScene.LevelName);
        Vector3 start = PlayerController.Transform!.position;
        Placement storage = plan.Map.Find(PlacementKind.Room, "Storage")!;
        Placement library = plan.Map.Find(PlacementKind.Room, "Library")!;
        var inStorage = new Vector3(storage.X, 0f, storage.Z);
        var inLibrary = new Vector3(library.X, 0f, library.Z);

        plan.Refresh();
        Assert.Null(plan.FindPath(start, inLibrary));

        GameplayCore.CollectNotebook();
        game.Host.Step(2);
        plan.Refresh();
        Assert.NotNull(plan.FindPath(start, inLibrary));
        Assert.Null(plan.FindPath(start, inStorage));
        Assert.NotNull(plan.FindPath(start, inStorage, ignoreLocks: true));

        LockedDoor keyLock = Object.FindFirstObjectByType<LockedDoor>()!;
        Assert.True(keyLock.Interact(GameItems.Catalog[ItemIdentity.Key]));
        game.Host.Step(2);
        plan.Refresh();
        List<Vector3>? walk = plan.FindPath(start, inStorage);
        Assert.NotNull(walk);
        Assert.Equal(inStorage, walk![^1]);
    }
}

/// <summary>The bot's hands click only what a player could click.</summary>
public sealed class BotHandsTests : IDisposable
{
    private readonly GameTest game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void A_click_on_a_button_hidden_under_a_popup_is_reported_and_never_pressed()
    {
        GameScenes.Register(game.Host.Scenes);
        game.Host.Scenes.LoadNow(GameScenes.Menu);
        game.Host.Step(10);
        var hands = new BotHands(game.Host.Input);
        MainMenu menu = Object.FindFirstObjectByType<MainMenu>()!;
        RectTransform story = Object.FindObjectsByType<Button>().Single(b => b.gameObject.name == "StoryButton").GetComponent<RectTransform>()!;
        // The splash lifts first.
        Assert.True(game.Host.StepUntil(() => UiEventSystem.current.Raycast(story.screenRect.center)?.transform.IsChildOf(story.transform) == true, 600));

        hands.Click(story);
        while (hands.Busy) { hands.Update(); game.Host.Step(); }
        Assert.Empty(hands.Problems);
        Assert.True(menu.gameStartPopup!.activeInHierarchy, "the click on the story button did not open the level popup");
        game.Host.Step(60);

        // The popup now covers the story button: the pointer over it reaches the popup instead.
        hands.Click(story);
        while (hands.Busy) { hands.Update(); game.Host.Step(); }
        Assert.Single(hands.Problems);
        Assert.Contains("StoryButton", hands.Problems[0]);
        Assert.False(game.Host.Engine.Input.GetKey(KeyCode.Mouse0), "the button was held down anyway");
    }
}
