/*
 * Drives the school scene, or for the settings popup a few hand-made objects, through a GameTest
 * host. A test changes the keys, touches, mouse, pad or window of the host, steps frames so that
 * the game reads the change, and then looks at HudLayout, UIManager, ControlTable, Preferences or
 * the window. Tests that need the HUD or the player call LoadSchool first, because the singletons
 * they read come with the scene. Where a test needs a new launch, it reloads the control table or
 * adds a fresh DesktopWindow.
 */
using HallPass.Content;
using HallPass.Core.Cameras;
using HallPass.Core.Controllers;
using HallPass.Core.DataStorages;
using HallPass.Core.Managers;
using HallPass.Core.UI;
using HallPass.Menus;
using HallPass.Tests.Support;
using Object = Slate.Object;
using Slate;
using Slate.Services;
using Slate.Storage;
using Slate.UI;

namespace HallPass.Tests.Core.Controllers;

/// <summary>The desktop controls in the real school: the HUD's layout, look, rebinding, focus and fullscreen.</summary>
public sealed class DesktopControlsTests : IDisposable
{
    private readonly GameTest game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Scenes are registered before the load so that the School name can be resolved. The returned
    /// layout is the scene's own singleton, hence it is read only after the load and the steps.
    /// </summary>
    private HudLayout LoadSchool()
    {
        // No interstitial: resuming then gives the time back at once.
        ServiceManager.Options = AdNetworkOptions.ForMode(AdFillMode.Fail, staging: false);
        GameScenes.Register(game.Host.Scenes);
        game.Host.Scenes.LoadNow(GameScenes.School);
        game.Host.Step(40); // past the start cover, which takes the pointer while it fades
        return HudLayout.Instance!;
    }

    private static Touch Finger(TouchPhase phase, Vector2 at) => new() { fingerId = 3, position = at, phase = phase };

    /// <summary>
    /// The key is down for one frame and up for the next, so code that acts on the press and code
    /// that waits for the release both get a frame in which to see it.
    /// </summary>
    private void Tap(KeyCode key)
    {
        game.Host.Input.Press(key);
        game.Host.Step();
        game.Host.Input.Release(key);
        game.Host.Step();
    }

    private static bool CrosshairShown(HudLayout layout) => layout.crosshair!.activeSelf;

    /// <summary>
    /// The touch controls are hidden by fading and not by deactivating, so their state is read from
    /// alpha. The first one answers for the joystick.
    /// </summary>
    private static float StickAlpha(HudLayout layout) => layout.touchControls[0].alpha;

    [Fact]
    public void The_hud_follows_the_device_used_last_and_back()
    {
        HudLayout layout = LoadSchool();
        Assert.False(layout.TouchShown, "a desktop game opens on the desktop layout");
        Assert.True(CrosshairShown(layout));
        Assert.True(StickAlpha(layout) < 0.01f, "the joystick shows in the desktop layout");
        Assert.Equal(["1", "2", "3", "4", "5"], layout.slotKeys.Select(k => k.text));

        // A finger anywhere on the view brings the touch layout back.
        game.Host.Input.SetTouches(Finger(TouchPhase.Began, new Vector2(640f, 360f)));
        game.Host.Step();
        // The finger is lifted again before the checks: the touch layout has to stay because touch
        // was the last device used, not because a finger is still down.
        game.Host.Input.SetTouches();
        game.Host.Step();
        Assert.True(layout.TouchShown);
        Assert.False(CrosshairShown(layout));
        Assert.Equal(1f, StickAlpha(layout));
        Assert.All(layout.slotKeys, k => Assert.Equal("", k.text));

        // A key is a keyboard player again; the stick of a pad makes the hints the pad's buttons.
        Tap(KeyCode.W);
        Assert.False(layout.TouchShown);
        Assert.Equal("E", layout.interactKey!.text);
        game.Host.Input.RightStick = new Vector2(0.9f, 0f);
        game.Host.Step();
        game.Host.Input.RightStick = Vector2.zero;
        game.Host.Step();
        // The stick is already back at zero, so this holds only if the last device is remembered
        // after its input ends.
        Assert.Equal(InputKind.Gamepad, DesktopControls.LastDevice);
        Assert.False(layout.TouchShown);
        Assert.Equal("X", layout.interactKey.text);
        Assert.All(layout.slotKeys, k => Assert.Equal("", k.text));

        // A free mouse pressing the faded joystick is a touch player too.
        Canvas.ForceUpdateCanvases();
        // The canvases were just updated, so this rectangle gives the joystick's current place on
        // the screen even though it is faded out.
        Vector2 stick = UIManager.Instance!.joystick!.rectTransform.screenRect.center;
        game.Host.Input.MoveMouse(stick);
        game.Host.Input.Press(KeyCode.Mouse0);
        game.Host.Step(2);
        game.Host.Input.Release(KeyCode.Mouse0);
        game.Host.Step();
        Assert.True(layout.TouchShown, "a press on the hidden joystick did not bring the touch layout back");
    }

    /// <summary>
    /// The mode alone decides the layout. The second half sends a touch and then a key, which would
    /// end on the desktop layout if the device decided; with Always the touch controls must still
    /// be there.
    /// </summary>
    [Theory]
    [InlineData(TouchControlsMode.Always, true)]
    [InlineData(TouchControlsMode.Never, false)]
    public void The_touch_controls_setting_overrides_the_device(TouchControlsMode mode, bool shown)
    {
        HudLayout layout = LoadSchool();
        UserConfig.TouchControls = mode;
        game.Host.Step();
        Assert.Equal(shown, layout.TouchShown);
        game.Host.Input.SetTouches(Finger(TouchPhase.Began, new Vector2(640f, 360f)));
        game.Host.Step();
        game.Host.Input.SetTouches();
        Tap(KeyCode.D);
        Assert.Equal(shown, layout.TouchShown);
    }

    [Fact]
    public void The_interact_prompt_shows_the_key_beside_the_icon_only_while_something_can_be_used()
    {
        HudLayout layout = LoadSchool();
        Assert.False(layout.interactPrompt!.activeSelf, "nothing to use at the start");
        var note = Object.FindObjectsByType<HallPass.Core.Interactings.NoteBook>()[0];
        // Offers the notebook to the HUD directly, so the player need not be walked up to it and
        // turned towards it.
        UIManager.Instance!.OverrideInteractButton(note);
        game.Host.Step();
        Assert.True(layout.interactPrompt.activeSelf);
        // The prompt must mirror the icon of the HUD's own interact button, whatever that is for
        // the notebook.
        Assert.Same(UIManager.Instance!.imgInteractIcon!.sprite, layout.interactIcon!.sprite);
        Assert.Equal("E", layout.interactKey!.text);
    }

    [Fact]
    public void Shift_lights_the_run_control_and_the_stamina_bar()
    {
        HudLayout layout = LoadSchool();
        // The or inside the negation demands that both are dark; the check after the press uses
        // and, so both must light together.
        Assert.False(layout.runLit!.activeSelf || layout.staminaLit!.activeSelf);
        game.Host.Input.Press(KeyCode.LeftShift);
        game.Host.Step();
        Assert.True(layout.runLit.activeSelf && layout.staminaLit!.activeSelf);
        game.Host.Input.Release(KeyCode.LeftShift);
        game.Host.Step();
        Assert.False(layout.runLit.activeSelf || layout.staminaLit.activeSelf);

        // The toggle switched by the game, not by a finger: lit, and still the desktop layout.
        UIManager.Instance!.IsRunning = true;
        game.Host.Step();
        Assert.True(layout.runLit.activeSelf);
        Assert.False(layout.TouchShown, "a toggle the game switched counted as a touch");
    }

    [Fact]
    public void The_mouse_looks_up_and_down_within_sixty_degrees_and_the_walk_stays_level()
    {
        LoadSchool();
        Transform eye = Camera.main!.transform;
        // The mouse turns the view here while the cursor is captured; a free mouse acts as a
        // pointer, as in the joystick press of the layout test.
        game.Host.Input.CursorCaptured = true;
        game.Host.Input.MoveMouse(new Vector2(0f, 100f)); // up 100 px at 0.2 °/px
        game.Host.Step(20);
        // 100 px at 0.2 degrees give 20 degrees, and looking up is a negative pitch. DeltaAngle
        // brings an angle such as 340 to -20, so the range can be written around zero.
        Assert.InRange(Mathf.DeltaAngle(0f, eye.localEulerAngles.x), -20.5f, -19.5f);
        Assert.True(eye.forward.y > 0.3f, "moving the mouse up did not look up");

        // MoveMouse takes a position, so this is a move of 1900 px. That would be 380 degrees
        // without the limit; the view must stop at 60.
        game.Host.Input.MoveMouse(new Vector2(0f, 2000f));
        game.Host.Step(20);
        Assert.InRange(Mathf.DeltaAngle(0f, eye.localEulerAngles.x), -60.5f, -59.5f);

        Vector3 start = PlayerController.Transform!.position;
        game.Host.Input.Press(KeyCode.W);
        game.Host.Step(30);
        game.Host.Input.Release(KeyCode.W);
        Vector3 moved = PlayerController.Transform.position - start;
        // Only x and z count, so that a change in height could not pass for walking.
        Assert.True(new Vector2(moved.x, moved.z).magnitude > 1f, "W did not walk while looking up");
        // Compares the walk with the eye's direction flattened to the ground. With the view 60
        // degrees up, the heading must still be the view's, within 5 degrees.
        Assert.InRange(Vector3.SignedAngle(new Vector3(eye.forward.x, 0f, eye.forward.z), moved, Vector3.up), -5f, 5f);

        // Inverted, up looks down; with the setting off the view levels at the next look.
        UserConfig.InvertLook = true;
        // Another 1000 px up are 200 degrees, now turned downwards: from -60 the view runs to the
        // opposite limit at +60.
        game.Host.Input.MoveMouse(new Vector2(0f, 3000f));
        game.Host.Step(20);
        Assert.InRange(Mathf.DeltaAngle(0f, eye.localEulerAngles.x), 59.5f, 60.5f);
        UserConfig.LookUpDown = false;
        // The mouse has to move once more, since the pitch is levelled when a look is handled and
        // not when the setting changes.
        game.Host.Input.MoveMouse(new Vector2(0f, 3100f));
        game.Host.Step(20);
        Assert.InRange(Mathf.DeltaAngle(0f, eye.localEulerAngles.x), -0.5f, 0.5f);
    }

    [Fact]
    public void Touch_drags_never_tilt_the_view()
    {
        LoadSchool();
        CameraController rig = CameraController.Instance!;
        // A purely vertical drag, handed to the rig by Rotate. Its y part must be dropped
        // altogether, so the pitch is compared with exactly 0 below and not with a small range.
        rig.Rotate(new Vector2(0f, 300f));
        game.Host.Step(20);
        Assert.Equal(0f, rig.realRotate.x);
        Assert.InRange(Mathf.DeltaAngle(0f, Camera.main!.transform.localEulerAngles.x), -0.01f, 0.01f);
    }

    [Fact]
    public void A_rebound_key_works_in_the_run_persists_refuses_a_conflict_and_resets()
    {
        // Rebinding needs no loaded scene. The out message doubles as the failure text, so a
        // refusal shows its reason.
        Assert.True(ControlTable.TryRebind(GameAction.Jump, KeyCode.K, out string message), message);
        // Only the action that differs from its default is written, as action name and key name.
        Assert.Equal("Jump=K", Preferences.GetString(PreferenceKeys.Controls));

        Assert.False(ControlTable.TryRebind(GameAction.MoveForward, KeyCode.K, out message));
        Assert.Equal("K is already used for Jump.", message);
        // Alternates cannot be rebound, but they still occupy their key; otherwise one key would
        // drive two actions.
        Assert.False(ControlTable.TryRebind(GameAction.Run, KeyCode.UpArrow, out message), "a fixed alternate is taken too");
        // Neither refusal may leave a trace: walking forward keeps W although K was asked for.
        Assert.Equal(KeyCode.W, ControlTable.Get(GameAction.MoveForward).Key);

        // A later launch reads it back, and the run uses it.
        ControlTable.ResetInMemory();
        // The table in memory is back at its defaults at this point, so K can come only from the
        // stored text.
        ControlTable.Load();
        Assert.Equal(KeyCode.K, ControlTable.Get(GameAction.Jump).Key);
        LoadSchool();
        game.Host.Input.Press(KeyCode.K);
        game.Host.Step();
        Assert.True(DesktopControls.Held(GameAction.Jump));
        // A rebind replaces the default key and does not add to it, so Space must no longer jump.
        Assert.False(ControlTable.Get(GameAction.Jump).Uses(KeyCode.Space));

        ControlTable.ResetToDefaults();
        Assert.Equal(KeyCode.Space, ControlTable.Get(GameAction.Jump).Key);
        Assert.Equal("", Preferences.GetString(PreferenceKeys.Controls, "missing"));
    }

    [Fact]
    public void The_settings_wait_for_a_key_keep_waiting_after_a_refusal_and_Esc_cancels()
    {
        // The popup is built by hand with a single row, so the school is not needed. Status and
        // key labels are the two places where the component reports.
        var controls = new GameObject("Controls").AddComponent<ControlsSettings>();
        controls.status = new GameObject("Status").AddComponent<Label>();
        var key = new GameObject("Key").AddComponent<Label>();
        controls.rows.Add((GameAction.Interact, key));
        // The component was enabled when it was added, before it had a row. Switching it off here
        // lets the next line enable it again with the row in place.
        controls.gameObject.SetActive(false);
        controls.gameObject.SetActive(true); // opening the popup shows the keys
        game.Host.Step();
        Assert.Equal("E", key.text);

        controls.BeginRebind(GameAction.Interact);
        Assert.True(ControlsSettings.IsCapturingKeys);
        // W belongs to walking forward, so the press is refused. Listening must stay on Interact
        // to let the player try another key without starting over.
        Tap(KeyCode.W);
        Assert.Equal(GameAction.Interact, controls.Listening);
        Assert.Contains("W is already used for Walk forward", controls.status.text);

        Tap(KeyCode.F);
        // Null means that no action is waiting for a key any more.
        Assert.Null(controls.Listening);
        Assert.Equal("F", key.text);
        Assert.Equal(KeyCode.F, ControlTable.Get(GameAction.Interact).Key);

        controls.BeginRebind(GameAction.Interact);
        // Press and release are stepped apart here instead of using Tap, because the state between
        // them matters: the capture has to outlast the press of Esc and end only after its
        // release.
        game.Host.Input.Press(KeyCode.Escape);
        game.Host.Step();
        Assert.True(ControlsSettings.IsCapturingKeys, "the menu's Esc must leave the cancelling key alone");
        game.Host.Input.Release(KeyCode.Escape);
        game.Host.Step();
        Assert.False(ControlsSettings.IsCapturingKeys);
        Assert.Equal(ControlsSettings.CancelledText, controls.status.text);
        // F from the rebind before, not the default E: cancelling returns to the key in force when
        // the wait began.
        Assert.Equal("F", key.text);
    }

    [Fact]
    public void Losing_the_focus_frees_the_cursor_and_pauses_the_run_once()
    {
        LoadSchool();
        UIManager hud = UIManager.Instance!;
        // The cursor starts captured, so that finding it free afterwards is a change the focus
        // loss has made.
        game.Host.Window.SetCursorCaptured(true);
        game.Host.Window.IsFocused = false;
        game.Host.Step();
        Assert.True(hud.IsPaused);
        Assert.Equal(0f, Time.timeScale);
        Assert.False(game.Host.Window.CursorCaptured);

        // Still away: nothing more happens; the player resumes while away and stays resumed.
        game.Host.Step(5);
        // The window is still without focus here. The pause must hang on the moment of losing it;
        // a check of the state in every frame would pause the run again at once.
        hud.ResumeGame();
        game.Host.Step(5);
        Assert.False(hud.IsPaused);
        // Seven or more frames passed without focus, yet the loss is logged a single time.
        Assert.Equal(1, game.Host.Log.Lines.Count(l => l.Text.Contains("lost the focus", StringComparison.Ordinal)));

        game.Host.Window.IsFocused = true;
        // This step lets the game see the focus return. Without it the window would appear never
        // to have been focused, and the next loss would not count as a new one.
        game.Host.Step();
        game.Host.Window.IsFocused = false;
        game.Host.Step();
        Assert.True(hud.IsPaused, "a second loss of focus pauses again");
    }

    [Fact]
    public void A_focus_loss_during_the_pad_pauses_it_and_resuming_goes_back_to_the_pad_speed()
    {
        LoadSchool();
        var note = Object.FindObjectsByType<HallPass.Core.Interactings.NoteBook>()[0];
        // The open pad runs the game at its own time scale, which the pause then overrides with 0.
        YouCanThinkPad.Instance!.Show(note);
        game.Host.Step();
        game.Host.Window.IsFocused = false;
        game.Host.Step();
        Assert.True(UIManager.Instance!.IsPaused);
        Assert.Equal(0f, Time.timeScale);
        UIManager.Instance.ResumeGame();
        game.Host.Step(2);
        // Resuming must restore the scale that was in force before the pause; falling back to
        // normal speed would let the run go on at full pace behind the open pad.
        Assert.Equal(YouCanThinkPad.OpenTimeScale, Time.timeScale);
    }

    [Fact]
    public void F11_and_Alt_Enter_switch_fullscreen_and_the_choice_is_remembered()
    {
        LoadSchool();
        Tap(KeyCode.F11);
        Assert.True(game.Host.Window.IsFullscreen);
        Assert.Equal(1, Preferences.GetInt(PreferenceKeys.Fullscreen));
        // Alt is held around the whole tap, so Return arrives while it is down. The window is
        // fullscreen from F11, so the same switch now has to turn it off.
        game.Host.Input.Press(KeyCode.LeftAlt);
        Tap(KeyCode.Return);
        game.Host.Input.Release(KeyCode.LeftAlt);
        Assert.False(game.Host.Window.IsFullscreen);
        // The fallback is 1, so reading 0 proves that the choice was stored and is not just
        // missing.
        Assert.Equal(0, Preferences.GetInt(PreferenceKeys.Fullscreen, 1));

        // Changes the stored choice without touching the window, to tell apart who reads it: the
        // scene load must not, a new DesktopWindow must.
        Preferences.SetInt(PreferenceKeys.Fullscreen, 1);
        game.Host.Scenes.LoadNow(GameScenes.School);
        game.Host.Step(3);
        Assert.False(game.Host.Window.IsFullscreen, "only a launch reads the stored choice, the global object survives scenes");
        new GameObject("Window").AddComponent<DesktopWindow>();
        game.Host.Step();
        Assert.True(game.Host.Window.IsFullscreen);
    }

    [Fact]
    public void A_settled_window_size_is_stored_and_the_next_launch_takes_it()
    {
        LoadSchool();
        game.Host.Window.SetSize(1600, 900);
        // Thirty frames take less time than SizeSettleSeconds, so the new size still counts as
        // unsettled.
        game.Host.Step(30);
        Assert.False(Preferences.HasKey(PreferenceKeys.WindowWidth), "a size still being dragged was stored");
        // Goes a little past the settling time, so that rounding in the clock cannot leave the
        // size just short of it.
        game.Host.Advance(DesktopWindow.SizeSettleSeconds + 0.1f);
        game.Host.Step();
        Assert.Equal(1600, Preferences.GetInt(PreferenceKeys.WindowWidth));
        Assert.Equal(900, Preferences.GetInt(PreferenceKeys.WindowHeight));

        // The window moves away from the stored size, so the restore is visible. Only one step
        // follows, too short for 1280 by 720 to settle and replace the stored size.
        game.Host.Window.SetSize(1280, 720);
        new GameObject("Window").AddComponent<DesktopWindow>();
        game.Host.Step();
        Assert.Equal((1600, 900), (game.Host.Window.Width, game.Host.Window.Height));
    }

    [Fact]
    public void The_number_under_each_slot_follows_its_place_when_a_used_up_slot_moves_to_the_end()
    {
        HudLayout layout = LoadSchool();
        var table = HallPass.Configs.ItemDefine.Instance!.itemDefines;
        HallPass.Core.Items.Item key = table[HallPass.Core.Items.ItemIdentity.Key];
        HallPass.Core.Items.Item scissors = table[HallPass.Core.Items.ItemIdentity.Scissors];
        // The order of looting decides the places: the key takes the first slot and the scissors
        // the second.
        GameplayCore.LootItem(key);
        GameplayCore.LootItem(scissors);
        game.Host.Step(2);
        UIManager hud = UIManager.Instance!;
        ItemSlot first = hud.holdingItems[0];
        Assert.Same(key, first.Item);

        GameplayCore.TryUseItem(key, null); // the key's one unit: its slot goes to the end of the row
        game.Host.Step(2);
        // Compares slot objects and not items: the whole slot has moved, taking its label along.
        Assert.NotSame(first, hud.holdingItems[0]);
        for (int place = 0; place < hud.holdingItems.Count; place++)
        {
            // Each label is a child of its slot, so it is found by its parent. Taking slotKeys by
            // index would tie numbers to the slots' old places.
            Label number = layout.slotKeys.Single(k => ReferenceEquals(k.transform.parent, hud.holdingItems[place].transform));
            Assert.True((place + 1).ToString() == number.text, $"the slot in place {place + 1} reads \"{number.text}\"");
        }

        // The first key must now choose the scissors, which shows that input follows the places
        // just as the printed numbers do.
        Tap(KeyCode.Alpha1);
        Assert.Same(scissors, hud.FocusingItem?.Item);
    }

    [Fact]
    public void Walking_onto_an_item_picks_it_up_with_a_notice_that_names_it()
    {
        LoadSchool();
        // Takes an item from the level's own list that is still alive and holds something, so the
        // name in the notice can be predicted.
        HallPass.Core.Items.ItemObject lying = GameplayCore.initedItemObject.First(o => o.IsAlive() && o.Item is not null);
        // Built before the pickup, because a picked-up object leaves the level.
        string expected = lying.Item!.DisplayName + " picked up";
        PlayerController.Instance!.LockAndTeleport(lying.transform.position);
        // Pickups are checked on a timer and not in each frame, so several frames are allowed.
        game.Host.Step(10);
        Label notice = UIManager.Instance!.noticeText!;
        Assert.True(notice.gameObject.activeSelf);
        Assert.Equal(expected, notice.text);
        // One second beyond the notice's lifetime, then a few frames for the HUD to hide it.
        game.Host.Advance(GameplayCore.PickupNoticeSeconds + 1f);
        game.Host.Step(5);
        Assert.False(notice.gameObject.activeSelf, "the notice stays");
    }

    [Fact]
    public void The_interact_ray_follows_the_tilted_view()
    {
        LoadSchool();
        var note = Object.FindObjectsByType<HallPass.Core.Interactings.NoteBook>()[0];
        Vector3 at = note.transform.position;
        // 1.2 units in front of the notebook, well inside the interact ray's reach of 2, so only
        // the direction of the view decides.
        PlayerController.Instance!.LockAndTeleport(at + note.transform.forward * 1.2f);
        CameraController.Instance!.DoLookAt(at);
        game.Host.Advance(0.6f);
        game.Host.Step(10);
        Assert.Same(note, UIManager.Instance!.interactingObject);

        game.Host.Input.CursorCaptured = true;
        // 400 px at 0.2 degrees would be 80, cut to 60. Over 1.2 units a level ray raised that far
        // climbs about 2.1, well over the notebook.
        game.Host.Input.MoveMouse(new Vector2(0f, 400f)); // 60 degrees up
        game.Host.Step(20);
        Assert.Null(UIManager.Instance.interactingObject);
    }
}
