/*
 * Checks the in-game HUD through a HudKit: the five-slot item bar, the interact button, timed
 * notices, the pause panels, the centre overlay and the notebook counter. A test loots items,
 * presses keys or calls the Hud directly, then reads the widgets that result. What the player
 * holds lives in the static GameplayCore and PlayerData, so the tests create a kit of their own
 * and dispose it at the end. Where timing matters, Host.Step moves the game on by frames of a
 * sixtieth of a second, so 18 steps make 0.3 s.
 */
using HallPass.Content.Hud;
using HallPass.Core;
using HallPass.Core.DataStorages;
using HallPass.Core.Items;
using HallPass.Core.Managers;
using HallPass.Core.UI;
using HallPass.Menus;
using Slate;
using Slate.UI;

namespace HallPass.Tests.Core.UI;

public sealed class HudTests
{
    [Fact]
    public void Empty_slots_keep_a_light_rim_the_stamina_bar_is_labelled_and_the_canvas_follows_the_ui_scale()
    {
        using var kit = new HudKit();
        kit.Loot(ItemIdentity.Soda);
        // Row() spells the bar from left to right as kind, x and count, with a dash for an empty
        // slot.
        Assert.Equal("Sodax1 - - - -", kit.Row());
        foreach (ItemSlot slot in kit.Hud.holdingItems)
        {
            // Light enough to read against a black floor, whatever the slot holds.
            Image rim = slot.transform.Find("Outline")!.gameObject.GetComponent<Image>()!;
            Assert.True(rim.isActiveAndEnabled);
            // The loop runs over one filled and four empty slots, so a rim that is dimmed or
            // hidden when a slot is empty fails here.
            Assert.True(rim.color.r > 0.8f && rim.color.a >= 0.3f, $"the rim of {slot.name} is {rim.color}");
        }
        Label caption = kit.Hud.statminaBar!.transform.parent!.Find("Caption")!.gameObject.GetComponent<Label>()!;
        Assert.Equal(HudBuilder.StaminaCaption, caption.text);
        Assert.True(caption.isActiveAndEnabled);

        Canvas canvas = kit.Hud.gameObject.GetComponent<Canvas>()!;
        // The factor before the step already includes the fit to the window, so the test compares
        // ratios and does not depend on the window size.
        float fitted = canvas.scaleFactor;
        UserConfig.StepUiScale();
        // The first step of the UI scale is 0.9. No frame runs in between, so the canvas has to
        // follow the setting at once.
        Assert.Equal(fitted * 0.9f, canvas.scaleFactor, 4);

        // A scaled HUD standing idle lays itself out without allocating (the quietest of four windows counts).
        long allocated = long.MaxValue;
        // A one-time allocation, such as a buffer growing on first use, spoils only the window it
        // falls in. Taking the minimum over four windows ignores it, while an allocation in every
        // pass still shows in all four.
        for (int window = 0; window < 4; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 30; i++) UiEventSystem.current.UpdateCanvases();
            allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.True(allocated == 0, $"30 layout passes of the idle HUD allocated {allocated} bytes");
    }

    [Fact]
    public void Held_kinds_fill_the_row_in_table_order_and_kinds_beyond_five_slots_are_not_shown()
    {
        using var kit = new HudKit();
        // Written straight into the saved list, so nothing redraws the bar yet. The key still
        // takes one of the five places, which is why the food below is refused after only four
        // kinds were looted.
        PlayerData.Data.itemList[ItemIdentity.Key] = 1; // owned from an earlier launch: counts as a kind
        kit.Loot(ItemIdentity.Spray, ItemIdentity.Bone, ItemIdentity.Soda, ItemIdentity.Coin);
        Assert.False(GameplayCore.LootItem(kit[ItemIdentity.Food]), "five kinds are carried at most");

        // The owned key shows with the first redraw, right after the spray that caused it.
        Assert.Equal("Sprayx4 Keyx1 Bonex1 Sodax1 Coinx1", kit.Row());
        ItemSlot spray = kit.Hud.holdingItems[0];
        Assert.Same(kit[ItemIdentity.Spray].InteractIcon, spray.imgIcon!.sprite);
        Assert.True(spray.imgIcon.enabled);

        // Six owned kinds (the shop does not count kinds): the row shows what fits, in table order.
        PlayerData.Data.itemList[ItemIdentity.Food] = 2;
        // The direct write to itemList does not redraw the bar, so the test asks for it. With five
        // slots taken, the sixth kind finds no room and the kinds already shown keep their places.
        kit.Hud.UpdateItemSlots();
        Assert.Equal("Sprayx4 Keyx1 Bonex1 Sodax1 Coinx1", kit.Row());
    }

    /// <summary>
    /// Follows one slot object through its life: filled as second of three, focused, used up, moved
    /// to the end, and filled again with another kind.
    /// </summary>
    [Fact]
    public void A_slot_that_runs_out_moves_to_the_end_of_the_bar_and_drops_the_focus()
    {
        using var kit = new HudKit();
        var use = new AudioClip("bone use", new float[2205], 22050);
        kit[ItemIdentity.Bone].interactSound = use;
        // Using an item plays its interactSound as a one-shot on the GlobalSound source, so the
        // scene needs one before Interact is called. The OneShots list then shows what was played.
        AudioSource shared = new GameObject("Global sound").AddComponent<AudioSource>();
        GameObject soundObject = shared.gameObject;
        soundObject.AddComponent<GlobalSound>().audioSource = shared;
        kit.Loot(ItemIdentity.Soda, ItemIdentity.Bone, ItemIdentity.Food);
        ItemSlot bone = kit.Hud.holdingItems[1];
        kit.Hud.ChooseItem(bone);
        // The button needs both halves: a focused item and a taker in reach that accepts that
        // kind. Leaving out this call would keep it disabled.
        kit.Hud.DectectInteractor(new FakeTaker(ItemIdentity.Bone));
        Assert.True(bone.selectedImg!.gameObject.activeSelf);
        Assert.Equal("<color=#FFD140>Bone</color>   " + kit[ItemIdentity.Bone].itemShortDesscription, kit.Hud.itemDesText!.text);
        Assert.True(kit.Hud.btnInteract!.interactable, "the pet takes the bone");

        // Uses the only bone, so its count drops to zero and the slot is emptied within this call;
        // no frame is stepped before the checks.
        kit.Hud.Interact();

        Assert.Equal("Sodax1 Foodx1 - - -", kit.Row());
        // The same slot object must be last in the list and last among its siblings. The list
        // drives the number keys and the sibling index drives the layout, so if they drifted apart
        // a key would pick a slot other than the one seen at that place.
        Assert.Same(bone, kit.Hud.holdingItems[^1]);
        Assert.Equal(bone.transform.parent!.childCount - 1, bone.transform.GetSiblingIndex());
        Assert.Null(kit.Hud.FocusingItem);
        Assert.False(bone.selectedImg.gameObject.activeSelf, "the frame leaves with the focus");
        Assert.Equal("", kit.Hud.itemDesText.text);
        Assert.Same(HudSprites.DefaultInteractIcon, kit.Hud.imgInteractIcon!.sprite);
        Assert.False(kit.Hud.btnInteract.interactable);
        Assert.Single(shared.OneShots, s => ReferenceEquals(s.clip, use));

        // The freed slot is the last one offered to a new kind.
        kit.Loot(ItemIdentity.Key, ItemIdentity.Scissors, ItemIdentity.Spray);
        // Soda and food moved up to places one and two, so the three new kinds take places three,
        // four and five. One looted spray counts as 4 uses.
        Assert.Equal("Sodax1 Foodx1 Keyx1 Scissorsx1 Sprayx4", kit.Row());
        Assert.Same(kit[ItemIdentity.Spray], bone.Item);
    }

    /// <summary>
    /// The interact button has two sources, the focused item and a targeted world object. The
    /// target decides the icon and the action while it is set; clearing it with null brings the
    /// focused item's state back.
    /// </summary>
    [Fact]
    public void A_targeted_world_object_wins_over_the_focused_item()
    {
        using var kit = new HudKit();
        kit.Loot(ItemIdentity.Bone);
        kit.Hud.ChooseItem(kit.Hud.holdingItems[0]);
        Image icon = kit.Hud.imgInteractIcon!;
        Button button = kit.Hud.btnInteract!;
        Assert.Same(kit[ItemIdentity.Bone].InteractIcon, icon.sprite);
        Assert.False(button.interactable, "a bone with nobody to give it to cannot be used");

        var notebookIcon = HudSprites.Notebook;
        var notebook = new FakeTarget { InteractIcon = notebookIcon };
        kit.Hud.OverrideInteractButton(notebook);
        Assert.Same(notebookIcon, icon.sprite);
        Assert.True(button.interactable);

        kit.Hud.Interact();
        Assert.Equal(1, notebook.uses);
        // The bone is still there: Interact went to the notebook alone and did not spend the
        // focused item as well.
        Assert.Equal(1, GameplayCore.ShortTermItemList[ItemIdentity.Bone]);

        kit.Hud.OverrideInteractButton(null);
        Assert.Same(kit[ItemIdentity.Bone].InteractIcon, icon.sprite);
        Assert.False(button.interactable);
        // A taker in reach is not enough, because its accepted kind is compared with the focused
        // item: coin against bone leaves the button off.
        kit.Hud.DectectInteractor(new FakeTaker(ItemIdentity.Coin));
        Assert.False(button.interactable, "this taker does not accept bones");
    }

    /// <summary>
    /// A notice fades out over its last 0.3 s, so one of 0.5 s starts to fade at 0.2 s. A new
    /// notice must cancel both the fade and the pending end of the one before, or the old timer
    /// would hide the new text.
    /// </summary>
    [Fact]
    public void A_new_notice_replaces_the_last_and_is_timed_from_scratch()
    {
        using var kit = new HudKit();
        Label notice = kit.Hud.noticeText!;
        kit.Hud.Notice("first", 0.5f);
        kit.Game.Host.Step(18); // 0.3 s: the first has been fading out since 0.2 s
        Assert.True(notice.alpha < 1f, "the first notice should be fading out");

        kit.Hud.Notice("second", 0.9f); // would start to fade 0.6 s from now
        Assert.Equal("second", notice.text);
        kit.Game.Host.Step(20);
        Assert.Equal(1f, notice.alpha); // the fade out was cancelled and the fade in has run

        kit.Hud.Notice("third", 1f);
        // 50 frames, about 0.83 s, have passed since the second notice, whose fade was due at 0.6
        // s. The third is 0.5 s old and starts its own fade at 0.7 s, so full alpha proves that
        // the old timer is gone.
        kit.Game.Host.Step(30); // past the moment the second would have started to fade
        Assert.Equal("third", notice.text);
        Assert.Equal(1f, notice.alpha);

        kit.Game.Host.Step(29); // 59 frames since the third notice
        Assert.True(notice.gameObject.activeSelf);
        // Frame 61 is just past the full second. Checking at 59 and 61 leaves one frame of
        // tolerance on either side of frame 60.
        kit.Game.Host.Step(2);
        Assert.False(notice.gameObject.activeSelf, "the third notice ends a second after it began");
    }

    /// <summary>
    /// The notice is shorter than the 0.3 s fade, so the start of the fade would lie at -0.1 s. It
    /// has to begin at once rather than be skipped.
    /// </summary>
    [Fact]
    public void A_notice_of_a_fifth_of_a_second_starts_fading_on_the_next_frame()
    {
        using var kit = new HudKit();
        Label notice = kit.Hud.noticeText!;
        kit.Hud.Notice("quick", 0.2f);
        kit.Game.Host.Step(2);
        Assert.True(notice.alpha < 1f, "the fade out should already run");
        kit.Game.Host.Step(18);
        Assert.False(notice.gameObject.activeSelf);

        kit.Hud.Notice("kept", -1f);
        // Ten seconds of frames, far beyond the durations used for the other notices.
        kit.Game.Host.Step(600);
        Assert.True(notice.gameObject.activeSelf, "a negative duration keeps the notice");
        Assert.Equal(1f, notice.alpha);
    }

    [Fact]
    public void Pause_resume_and_the_leave_question_with_no_interstitial()
    {
        using var kit = new HudKit();
        GameObject pause = kit.Hud.pausePanel!, confirm = kit.Hud.confirmBackToMenuPanel!;

        kit.Press(KeyCode.Escape);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(pause.activeSelf);

        kit.Hud.BackToMenu();
        Assert.False(pause.activeSelf);
        Assert.True(confirm.activeSelf);

        // Esc on the leave question closes it and resumes the game; it does not step back to the
        // pause panel.
        kit.Press(KeyCode.Escape);
        Assert.False(pause.activeSelf || confirm.activeSelf);
        Assert.Equal(1f, Time.timeScale);

        kit.Hud.PauseGame();
        kit.Hud.ResumeGame();
        Assert.Equal(1f, Time.timeScale);

        // The loss screen holds time itself: Esc must not pause it and later resume it.
        GameplayCore.IsLose = true;
        Time.timeScale = 0f;
        kit.Press(KeyCode.Escape);
        Assert.False(pause.activeSelf);
        Assert.Equal(0f, Time.timeScale);
    }

    [Fact]
    public void Pausing_before_the_start_cover_lifts_still_offers_the_panel_to_the_pointer()
    {
        using var kit = new HudKit();
        kit.Hud.PauseGame(); // the cover's fade runs on game time and now stands still
        kit.Game.Host.Step(60);
        // A full second of frames leaves the cover opaque, so it still lies over the screen while
        // the panel has to receive the click.
        Assert.Equal(1f, kit.Hud.loadFX!.alpha);

        // The panel has only just been shown. Layout must run before its button's screen rectangle
        // is read, or the ray could be aimed at an outdated place.
        Canvas.ForceUpdateCanvases();
        RectTransform resume = kit.Hud.pausePanel!.GetComponentsInChildren<Button>()[0].rectTransform;
        GameObject? hit = UiEventSystem.current.Raycast(resume.screenRect.center);
        // The raycast returns the object that would get the click. A cover that still caught the
        // pointer would be returned here instead of the button.
        Assert.Same(resume.gameObject, hit);
    }

    [Fact]
    public void Number_keys_and_the_wheel_pick_slots_in_bar_order()
    {
        using var kit = new HudKit();
        kit.Loot(ItemIdentity.Soda, ItemIdentity.Scissors, ItemIdentity.Food);
        List<ItemSlot> slots = kit.Hud.holdingItems.ToList();

        kit.Press(KeyCode.Alpha2);
        Assert.Same(slots[1], kit.Hud.FocusingItem);
        Assert.Equal(kit[ItemIdentity.Scissors].RowText, kit.Hud.itemDesText!.text);

        // Scrolling by -1 moves right to the next filled slot and +1 moves left. Slots four and
        // five are empty here, so the wheel cycles through the first three only.
        kit.Scroll(-1f);
        Assert.Same(slots[2], kit.Hud.FocusingItem);
        kit.Scroll(-1f);
        Assert.Same(slots[0], kit.Hud.FocusingItem); // wraps past the empty slots
        kit.Scroll(1f);
        Assert.Same(slots[2], kit.Hud.FocusingItem);
        // Moving the focus has to take the frame off the slot it leaves; otherwise several frames
        // would be lit after these steps.
        Assert.Equal(1, slots.Count(s => s.selectedImg!.gameObject.activeSelf));

        // Unlike the wheel, a number key can focus an empty slot, and the description is then
        // blank.
        kit.Press(KeyCode.Alpha5);
        Assert.Same(slots[4], kit.Hud.FocusingItem);
        Assert.Equal("", kit.Hud.itemDesText.text);

        // The row names the item as players read it.
        kit.Loot(ItemIdentity.AlarmClock);
        kit.Press(KeyCode.Alpha4);
        Assert.StartsWith("<color=#FFD140>Alarm clock</color>", kit.Hud.itemDesText.text);

        kit.Hud.PauseGame();
        kit.Press(KeyCode.Alpha1);
        // The clock went into the fourth slot, the first empty one. While paused, the 1 key is
        // ignored and the focus stays there.
        Assert.Same(slots[3], kit.Hud.FocusingItem);
    }

    [Fact]
    public void Detention_and_jump_rope_share_the_centre_overlay()
    {
        using var kit = new HudKit();
        Label overlay = kit.Hud.overlayText!;

        // Assigning the property is enough to update the overlay; no frame is stepped. A value
        // above zero shows the text and the escape button, and zero hides both.
        GameplayCore.LeftDetentionTime = 15;
        Assert.True(overlay.gameObject.activeSelf && kit.Hud.escapeBtn!.gameObject.activeSelf);
        Assert.Equal("Camera man is temporarily detaining you! <br> 15 seconds demand!<br><br>Watch an ads to exit here right now!<br><br><br><br>",
            overlay.text);
        GameplayCore.LeftDetentionTime = 0;
        Assert.False(overlay.gameObject.activeSelf || kit.Hud.escapeBtn.gameObject.activeSelf);

        GameplayCore.StartPlaytime();
        // PlaytimeTimes counts the jumps still to do, while the text shows those done: 5 - 3 gives
        // 2/5. Reaching 0 ends the game and hides the overlay.
        GameplayCore.PlaytimeTimes = 3;
        Assert.Equal("Time to jump! <br> 2/5 <br><br><br><br>", overlay.text);
        Assert.True(overlay.gameObject.activeSelf && kit.Hud.jumpBtn!.gameObject.activeSelf);
        GameplayCore.PlaytimeTimes = 0;
        Assert.False(overlay.gameObject.activeSelf || kit.Hud.jumpBtn.gameObject.activeSelf);
    }

    [Fact]
    public void Notebook_counter_shows_collected_over_the_mode_total()
    {
        using var kit = new HudKit();
        Assert.Equal("0/7", kit.Hud.txtCollectedNotebook!.text);
        GameplayCore.CollectNotebook();
        Assert.Equal("1/7", kit.Hud.txtCollectedNotebook.text);
    }
}
