using HallPass.Bot;
using HallPass.Content;
using HallPass.Content.Items;
using HallPass.Content.Levels;
using HallPass.Content.Scenes;
using HallPass.Core.Controllers;
using HallPass.Core.Items;
using HallPass.Core.Managers;
using HallPass.Core.Npc.ItemInteractors;
using HallPass.Core.Others;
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
        // Granny rings every minute in bot runs: the bot reads her clock and goes to check in (a detention
        // or the cleaner may hold it past her thirty seconds, as they would a player).
        Assert.True(report.CheckInsAsked >= 1, "Granny never asked for a check-in: " + report.Line());
        Assert.True(report.CheckInsPassed + report.CheckInsHeldUp >= 1, "the bot never checked in: " + report.Line());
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
    public void A_full_row_held_back_by_an_open_portal_is_freed_by_walking_through_the_portal()
    {
        using var session = new BotSession(1, BotMode.Tour);
        EnterPastTheGate(session);
        // Five kinds in the row, none the key; the only self-usable one, the clock, waits for the portal.
        foreach (ItemIdentity id in new[] { ItemIdentity.Spray, ItemIdentity.Scissors, ItemIdentity.Soda, ItemIdentity.Bone, ItemIdentity.AlarmClock })
            Assert.True(GameplayCore.LootItem(HallPass.Configs.ItemDefine.Instance!.GetItem(id)!), $"{id} did not fit in the row");
        session.Frame();
        Assert.Equal(5, UIManager.Instance!.holdingItems.Count(s => !s.IsEmpty));
        Portal portal = Object.FindObjectsByType<Portal>(includeInactive: true).Single(p => p is not BlindPortal);
        portal.gameObject.SetActive(true);
        Portal.IsCanTeleport = true;
        Assert.DoesNotContain(UIManager.Instance!.holdingItems, s => !s.IsEmpty && s.Item!.CanInteractBy(null));

        for (int i = 0; i < 90 * 60 && Portal.IsCanTeleport && !session.Bot.Stuck; i++) session.Frame();

        Assert.False(Portal.IsCanTeleport, "the bot never walked through the open portal: " + session.Bot.GoalText + $", standing at {PlayerController.Player!.transform.position}" + (session.Bot.Stuck ? ", stuck" : ""));
        Assert.True(HallPass.Configs.ItemDefine.Instance!.GetItem(ItemIdentity.AlarmClock)!.CanInteractBy(null));
        // Out of the far end and on its way again.
        Vector3 arrival = PlayerController.Player!.transform.position;
        for (int i = 0; i < 30 * 60; i++) session.Frame();
        Assert.True((PlayerController.Player!.transform.position - arrival).magnitude > 5f,
            $"the bot did not walk on from the portal's far end at {arrival}: {session.Bot.GoalText}, now at {PlayerController.Player!.transform.position}");
    }

    // Seed 4 places a notebook in the storage room: without the key it cannot be won.
    [Fact]
    public void A_full_row_without_the_key_hands_an_item_to_the_bully_and_then_fetches_the_key()
    {
        using var session = new BotSession(4, BotMode.Tour);
        EnterPastTheGate(session);
        foreach (ItemIdentity id in new[] { ItemIdentity.Spray, ItemIdentity.Scissors, ItemIdentity.Soda, ItemIdentity.Coin, ItemIdentity.CassetteTape })
            Assert.True(GameplayCore.LootItem(HallPass.Configs.ItemDefine.Instance!.GetItem(id)!), $"{id} did not fit in the row");
        var moments = new List<string>();
        session.Bot.Moment += moments.Add;

        for (int i = 0; i < 120 * 60 && !GameplayCore.GetAllItemUniqueKey().Contains(ItemIdentity.Key) && !session.Bot.Stuck; i++) session.Frame();

        Assert.Contains("gave-bully", moments);
        Assert.True(GameplayCore.GetAllItemUniqueKey().Contains(ItemIdentity.Key),
            $"the bot never took the key: {session.Bot.GoalText}, row {string.Join(",", GameplayCore.GetAllItemUniqueKey())}");
    }

    /// <summary>Runs the bot from the menu into the school and on until its first notebook has opened the lobby's gate.</summary>
    private static void EnterPastTheGate(BotSession session)
    {
        IntroducePopup.ScriptedRunSkips = IntroducePopup.AllThings;
        for (int i = 0; i < 60 * 60 && !(UIManager.Instance.IsAlive() && PlayerController.Player.IsAlive()); i++) session.Frame();
        Assert.True(PlayerController.Player.IsAlive(), "the bot never reached the school");
        for (int i = 0; i < 180 * 60 && GameplayCore.CollectedNotebookCount < 1; i++) session.Frame();
        Assert.True(GameplayCore.CollectedNotebookCount >= 1, "the bot took no notebook in three minutes");
        for (int i = 0; i < 60; i++) session.Frame();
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
