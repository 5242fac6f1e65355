/*
 * Loads the school scene in a test host, directly or by way of the menu, and checks that its parts
 * work together: the starting state, the chaser's waking, mouse and keyboard control, the items,
 * the scripted start and a complete won run. Every test registers the scenes first, loads one, and
 * steps a few frames before it reads singletons such as GameplayCore or PlayerController. After
 * that it acts through simulated input or direct calls and steps again, since the effects show
 * only as frames pass.
 */
using HallPass.Content;
using HallPass.Core.Controllers;
using HallPass.Configs;
using HallPass.Core.Interactings;
using HallPass.Core.Items;
using HallPass.Core.Managers;
using HallPass.Core.Npc;
using HallPass.Core.Others;
using HallPass.Core.UI;
using HallPass.Tests.Support;
using Slate;
using Object = Slate.Object;

namespace HallPass.Tests.Content.Scenes;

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
        // A parent shows that the item was placed somewhere in the scene and not left loose at its
        // root.
        Assert.All(GameplayCore.initedItemObject, item => Assert.NotNull(item.transform.parent));
        Assert.NotNull(PlayerController.Instance);
        Assert.NotNull(Camera.main);
        Assert.Equal(7, Object.FindObjectsByType<NoteBook>().Length);
        Assert.NotNull(Tarvel.Instance);
        Assert.NotEmpty(Object.FindObjectsByType<Door>());
        Assert.NotNull(Object.FindFirstObjectByType<ExitPoint>());
        Assert.Equal(0, GameplayCore.WrongCount);
        // Gathered after the load and the first frames, so errors from both are caught and their
        // texts appear in the failure message.
        string[] errors = game.Host.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToArray();
        Assert.True(errors.Length == 0, "errors while loading: " + string.Join(" | ", errors));
    }

    [Fact]
    public void The_first_wrong_answer_wakes_the_chaser_and_it_walks_the_school()
    {
        GameScenes.Register(game.Host.Scenes);
        game.Host.Scenes.LoadNow(GameScenes.School);
        game.Host.Step(5);
        Vector3 home = Tarvel.Instance!.transform.position;
        // Three seconds of standing still at 60 frames a second, to show that time alone does not
        // wake the chaser.
        game.Host.Step(180);
        Assert.True((Tarvel.Instance.transform.position - home).magnitude < 0.01f, "the chaser moved before the first wrong answer");

        GameplayCore.DoWrong();
        // A distance of 3 is far above the 0.01 tolerated while it rests, so a slight shift cannot
        // pass for walking.
        Assert.True(game.Host.StepUntilWorkDone(() => (Tarvel.Instance.transform.position - home).magnitude > 3f, 20),
            "the chaser did not leave its home after the first wrong answer");
    }

    [Fact]
    public void With_the_cursor_captured_the_mouse_turns_the_view_and_WASD_walk_that_way()
    {
        GameScenes.Register(game.Host.Scenes);
        game.Host.Scenes.LoadNow(GameScenes.School);
        game.Host.Step(5);
        Transform eye = Camera.main!.transform;
        float yaw = eye.eulerAngles.y;

        // Capture has to be on before the mouse moves for the movement to turn the view.
        game.Host.Input.CursorCaptured = true;
        game.Host.Input.MoveMouse(new Vector2(100f, 0f)); // 100 px at the default sensitivity 0.2
        game.Host.Step(20);
        // 100 px * 0.2 gives 20 degrees. DeltaAngle copes with the wrap at 360: from 350 to 10 it
        // yields 20, not -340.
        Assert.InRange(Mathf.DeltaAngle(yaw, eye.eulerAngles.y), 19.5f, 20.5f);

        Vector3 start = PlayerController.Transform!.position;
        game.Host.Input.Press(KeyCode.W);
        game.Host.Step(30);
        Vector3 moved = PlayerController.Transform.position - start;
        Assert.True(moved.magnitude > 1f, "W did not walk");
        // Compares the walk with the view after the turn, so walking along the old heading would
        // be about 20 degrees off and fail.
        Assert.InRange(Vector3.SignedAngle(eye.forward, moved, Vector3.up), -5f, 5f);
    }

    [Fact]
    public void Coming_from_the_menu_the_school_uses_the_published_items_and_the_default_interact_icon()
    {
        GameScenes.Register(game.Host.Scenes);
        game.Host.Scenes.LoadNow(GameScenes.Menu);
        game.Host.Step(5);
        // Unlike LoadNow, this load completes while the following frames are stepped, so the
        // active scene is checked afterwards.
        SceneManager.LoadSceneAsync(GameScenes.School);
        game.Host.Step(5);

        Assert.Equal(GameScenes.School, SceneManager.ActiveBuildIndex);
        Assert.NotNull(UIDefine.Instance?.DefaultInteractIcon);
        Assert.NotEmpty(GameplayCore.initedItemObject);
        foreach (var lying in GameplayCore.initedItemObject)
        {
            Item item = lying.Item!;
            // Compares references: the lying item must be the very object the published
            // definitions hand out, not an equal copy.
            Assert.Same(ItemDefine.Instance!.GetItem(item.Id), item);
            Assert.NotNull(item.model);
        }
    }

    [Fact]
    public void The_smoke_runs_scripted_start_meets_no_introduction_that_would_hold_it()
    {
        GameScenes.Register(game.Host.Scenes);
        game.Host.Scenes.LoadNow(GameScenes.Menu);
        HallPass.Content.Menus.MenuAutoPlay.Schedule(1);
        // Waits up to 600 frames, ten seconds, for both the scene change and the popup, since the
        // popup's instance is needed below.
        Assert.True(game.Host.StepUntil(() => SceneManager.ActiveBuildIndex == GameScenes.School && IntroducePopup.Instance is not null, 600));
        game.Host.Step(5);

        // Its first notebook, as the pad's button would open it: the pad, and no popup over it.
        NoteBook notebook = Object.FindObjectsByType<NoteBook>().First(n => n.gameObject.activeInHierarchy);
        notebook.Interact();
        game.Host.Step(2);
        Assert.True(YouCanThinkPad.Instance!.gameObject.activeSelf);
        Assert.False(IntroducePopup.Instance!.IsOpen);
        // The scripted run's skipping must not be stored as if the player had chosen to ignore
        // introductions.
        Assert.Equal(0, Slate.Storage.Preferences.GetInt(IntroducePopup.IGNORE_THINGS_KEY));
    }

    [Fact]
    public void A_story_run_collects_seven_notebooks_and_is_won_at_the_exit()
    {
        GameScenes.Register(game.Host.Scenes);
        game.Host.Scenes.LoadNow(GameScenes.School);
        game.Host.Step(5);
        YouCanThinkPad pad = YouCanThinkPad.Instance!;

        foreach (NoteBook notebook in Object.FindObjectsByType<NoteBook>())
        {
            // Done is called without any answers being entered, so each notebook is collected and
            // also adds to the wrong count. The frames between the calls let the pad open and
            // close before the next notebook.
            pad.Show(notebook);
            game.Host.Step();
            pad.Done();
            game.Host.Step(2);
        }
        Assert.Equal(7, GameplayCore.CollectedNotebookCount);
        Assert.True(GameplayCore.WrongCount >= 7, "every notebook counts at least one wrong answer");
        Assert.NotNull(Tarvel.Instance);

        var exit = Object.FindFirstObjectByType<ExitPoint>()!;
        // The move goes through the Rigidbody, so it takes effect in the steps that follow, and
        // the exit has up to 120 frames to respond.
        PlayerController.Player!.GetComponent<Rigidbody>()!.MovePosition(exit.transform.position);
        Assert.True(game.Host.StepUntil(() => UIManager.Instance!.winPanel!.activeInHierarchy, 120), "no win panel at the open exit");
        // Winning freezes game time.
        Assert.Equal(0f, Time.timeScale);
    }
}
