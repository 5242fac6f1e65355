/*
 * Plays the real school's HUD with simulated keys and checks focus, buttons and the pad's handle.
 * The constructor loads the school and steps past the start fade; each test then opens a panel,
 * sends keys through Key and reads the focused object's name from KeyboardNavigation. TabRound
 * collects the Tab order and leaves the focus where it began, so tests can go on from a known
 * control.
 */
using HallPass.Content;
using HallPass.Content.Hud;
using HallPass.Core.Interactings;
using HallPass.Core.Managers;
using HallPass.Core.UI;
using HallPass.Menus;
using HallPass.Tests.Support;
using Slate;
using Slate.UI;
using Object = Slate.Object;

namespace HallPass.Tests.Core.UI;

/// <summary>The HUD's panels of the real school by keys alone: pause, its question, the lose view, the pad's handle.</summary>
public sealed class HudKeysTests : IDisposable
{
    private readonly GameTest game = new();
    private readonly UIManager hud;

    public HudKeysTests()
    {
        GameScenes.Register(game.Host.Scenes);
        // No character introduction comes in between (they pause the game themselves).
        HallPass.Core.Others.IntroducePopup.ScriptedRunSkips = HallPass.Core.Others.IntroducePopup.AllThings;
        game.Host.Scenes.LoadNow(GameScenes.School);
        // Past the start fade, whose cover takes every click while it shows.
        game.Host.Step(150);
        hud = Object.FindFirstObjectByType<UIManager>()!;
    }

    public void Dispose()
    {
        // Pausing and the pad change the static time scale, so it is put back before the next
        // test.
        Time.timeScale = 1f;
        LoadingScene.IsLoaded = false;
        game.Dispose();
    }

    /// <summary>
    /// Holds the key for one frame and gives the release a frame of its own, so that two calls with
    /// the same key count as two presses.
    /// </summary>
    private void Key(KeyCode key, bool shift = false)
    {
        if (shift) game.Host.Input.Press(KeyCode.LeftShift);
        game.Host.Input.Press(key);
        game.Host.Step();
        game.Host.Input.Release(key);
        if (shift) game.Host.Input.Release(KeyCode.LeftShift);
        game.Host.Step();
    }

    private KeyboardNavigation Keys => hud.gameObject.GetComponent<KeyboardNavigation>()!;

    private string Focused => Keys.focused?.gameObject.name ?? "(none)";

    /// <summary>
    /// Starts from the current focus and stops when its name comes up again, so the list begins
    /// with the control focused at the call. Controls are told apart by name alone. After 20
    /// presses without a return it throws and lists what it saw.
    /// </summary>
    private List<string> TabRound()
    {
        var order = new List<string> { Focused };
        for (int i = 0; i < 20; i++)
        {
            Key(KeyCode.Tab);
            if (Focused == order[0]) return order;
            order.Add(Focused);
        }
        throw new InvalidOperationException("Tab never came round: " + string.Join(", ", order));
    }

    [Fact]
    public void In_play_the_keys_walk_and_in_the_pause_panel_they_move_the_focus_and_press()
    {
        Key(KeyCode.DownArrow);
        Key(KeyCode.Tab);
        Assert.Null(Keys.focused);
        Assert.False(hud.transform.Find(HudBuilder.FocusRingName)!.gameObject.activeSelf);

        Key(KeyCode.Escape);
        Assert.True(hud.IsPaused);
        // With nothing focused yet, the first arrow lands on the first control instead of moving
        // past it.
        Key(KeyCode.DownArrow);
        Assert.Equal("Resume", Focused);
        Assert.True(hud.transform.Find(HudBuilder.FocusRingName)!.gameObject.activeSelf, "the focus shows");
        Assert.Equal(["Resume", "BackToMenu"], TabRound());

        // TabRound ended on Resume, so one step down reaches BackToMenu.
        Key(KeyCode.DownArrow);
        Assert.Equal("BackToMenu", Focused);
        Key(KeyCode.Return);
        Assert.True(hud.confirmBackToMenuPanel!.activeInHierarchy);
        // The question opens with a focus of its own: the first Tab lands on Cancel, so a quick
        // Return does not confirm.
        Key(KeyCode.Tab);
        Assert.Equal("Cancel", Focused);
        Assert.Equal(["Cancel", "Confirm"], TabRound());
        Key(KeyCode.Return);
        Assert.True(hud.pausePanel!.activeInHierarchy, "Cancel goes back to the pause panel");
        Key(KeyCode.Tab);
        Assert.Equal("Resume", Focused);
        Key(KeyCode.Return);
        Assert.False(hud.IsPaused, "Return on Resume resumes (play goes on once any interstitial closes)");
    }

    [Fact]
    public void The_lose_view_is_navigated_once_it_shows()
    {
        GameplayCore.Lose();
        // The lose view follows the scare after a delay; the extra 0.1 s steps safely past it.
        game.Host.Advance(UIManager.ScareToLoseView + 0.1f);
        Key(KeyCode.Tab);
        Assert.Equal(["Revive", "Retry"], TabRound());
        // MainMenu is missing from the first round and joins within the next 5 s. Its place in the
        // order is left open.
        game.Host.Advance(5f);
        Key(KeyCode.Tab);
        Assert.Contains("MainMenu", TabRound());
    }

    [Fact]
    public void Keys_push_the_pads_handle()
    {
        NoteBook notebook = Object.FindObjectsByType<NoteBook>().First();
        YouCanThinkPad pad = YouCanThinkPad.Instance!;
        pad.Show(notebook);
        game.Host.Step();
        // Stops the handle's own drift, so that the measured movement comes from the keys.
        pad.autoVelocity = 0f;
        float Handle() => pad.dragComponentTransform!.anchoredPosition.x;

        float start = Handle();
        game.Host.Input.Press(KeyCode.D);
        game.Host.Step(20);
        game.Host.Input.Release(KeyCode.D);
        float pushed = Handle() - start;
        // 20 frames at 60 a second are a third of a second, times the handle's speed and the
        // slowed time scale while the pad is open. A fifth either way is allowed for frame
        // rounding.
        Assert.InRange(pushed, 0.8f * 20f / 60f * YouCanThinkPad.KeyHandleSpeed * YouCanThinkPad.OpenTimeScale, 1.2f * 20f / 60f * YouCanThinkPad.KeyHandleSpeed * YouCanThinkPad.OpenTimeScale);

        start = Handle();
        game.Host.Input.Press(KeyCode.LeftArrow);
        game.Host.Step(10);
        game.Host.Input.Release(KeyCode.LeftArrow);
        Assert.True(Handle() < start - 50f, "the left arrow pushes the handle left");

        // Paused, the pad halts: the keys push nothing.
        Time.timeScale = 0f;
        start = Handle();
        game.Host.Input.Press(KeyCode.D);
        game.Host.Step(10);
        game.Host.Input.Release(KeyCode.D);
        // An exact match is right here, because at time scale 0 the movement per frame is zero.
        Assert.Equal(start, Handle());
    }
}
