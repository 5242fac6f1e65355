/*
 * Exercises the menu's settings and leaderboard popups from the click through to the stored
 * preference and the live object it changes. Each test builds its own MenuFixture, acts through
 * clicks, typed input or control values, then compares Preferences with the music source, render
 * scale, canvas or board rows. The leaderboard tests share OpenBoard, which fixes the frame time,
 * and then complete the network probe by hand and advance the clock, so the sync ends when the
 * test decides. A high score or name has to be stored before the board is opened. Retype handles
 * the rename field and leaves confirming to its caller.
 */
using HallPass.Content.Menus;
using HallPass.Content.Ui;
using HallPass.Core.Managers;
using HallPass.Core.UI;
using HallPass.Menus;
using HallPass.Tests.Core.UI;
using Slate;
using Slate.Storage;
using Slate.UI;

namespace HallPass.Tests.Menus;

/// <summary>The settings and leaderboard popups of the real menu scene, driven by clicks.</summary>
public sealed class MenuPanelsTests
{
    /// <summary>
    /// Expected word for word, including the break tag, because the offline test compares the
    /// label's raw text.
    /// </summary>
    private const string Failed = "Sync leaderboard failed!<br>Please check your network connection";
    /// <summary>
    /// A score packs the count into the millions and takes the seconds off 999999: 2 * 1000000 +
    /// 999999 - 150 = 2999849.
    /// </summary>
    private const int TwoNotebooksIn150s = 2999849;

    /// <summary>
    /// Goes down from the panel through its Window child, so the close mark found belongs to the
    /// named popup and not to another one.
    /// </summary>
    private static RectTransform CloseOf(string panel) =>
        MenuFixture.Find(panel).transform.Find("Window")!.Find("Close")!.GetComponent<RectTransform>()!;

    // ---- settings ---------------------------------------------------------------------------------

    [Fact]
    public void Switches_write_their_keys_only_when_flipped_and_the_music_follows_at_once()
    {
        // The HasKey checks below rely on a new fixture starting without these keys.
        using var f = new MenuFixture();
        AudioSource music = MenuFixture.Find<AudioSource>("MenuMusic");
        Assert.Equal(BGMControl.MusicTag, music.gameObject.tag);
        Assert.True(music.enabled && music.isPlaying);

        f.Click("SettingsButton");
        Assert.True(MenuFixture.Find("SettingsPanel").activeSelf);
        f.Click(SettingsPanelBuilder.SoundTab);
        Assert.False(Preferences.HasKey("MuteBGM") || Preferences.HasKey("MuteSFX"), "opening writes nothing");
        Assert.True(MenuFixture.Find<Toggle>(SettingsPanelBuilder.MusicToggle).isOn);

        // The switch shows sound on while the key stores mute, so flipping it off writes 1.
        f.Click(SettingsPanelBuilder.MusicToggle);
        Assert.Equal(1, Preferences.GetInt("MuteBGM", 0));
        Assert.False(music.enabled);
        Assert.False(Preferences.HasKey("MuteSFX"));

        f.Click(SettingsPanelBuilder.EffectsToggle);
        f.Click(SettingsPanelBuilder.MusicToggle);
        // Each fallback is the opposite of the expected value, so a key that was never written
        // fails the check instead of passing by default.
        Assert.Equal((1, 0), (Preferences.GetInt("MuteSFX", 0), Preferences.GetInt("MuteBGM", 1)));
        Assert.True(music.enabled);

        // A new visit to the menu shows what was stored.
        f.LoadMenu();
        f.Click("SettingsButton");
        f.Click(SettingsPanelBuilder.SoundTab);
        Assert.False(MenuFixture.Find<Toggle>(SettingsPanelBuilder.EffectsToggle).isOn);
        Assert.True(MenuFixture.Find<Toggle>(SettingsPanelBuilder.MusicToggle).isOn);
    }

    /// <summary>
    /// The button cycles 100, 75, 50 and back to 100, and each press has to reach the caption, the
    /// stored percentage and the renderer's factor together: 75 is stored while the scene gets
    /// 0.75.
    /// </summary>
    [Fact]
    public void The_resolution_button_steps_through_100_75_and_50_percent_saving_and_applying_each_at_once()
    {
        using var f = new MenuFixture();
        RenderScene render = RenderScene.Of(Engine.Current);
        f.Click("SettingsButton");
        Label caption = UiKit.Caption(MenuFixture.Find<Button>(SettingsPanelBuilder.RenderScaleButton));
        Assert.Equal("100 %", caption.text);
        Assert.Equal(1f, render.ResolutionScale);

        f.Click(SettingsPanelBuilder.RenderScaleButton);
        // The fallback 0 is no valid choice, so a missing key cannot pass for 75.
        Assert.Equal(("75 %", 75, 0.75f), (caption.text, Preferences.GetInt("RenderScale", 0), render.ResolutionScale));
        f.Click(SettingsPanelBuilder.RenderScaleButton);
        Assert.Equal(("50 %", 0.5f), (caption.text, render.ResolutionScale));

        // Kept for the next visit, and round to full resolution again.
        f.LoadMenu();
        f.Click("SettingsButton");
        // Looked up again because the menu has been reloaded since the first caption was taken.
        caption = UiKit.Caption(MenuFixture.Find<Button>(SettingsPanelBuilder.RenderScaleButton));
        Assert.Equal("50 %", caption.text);
        f.Click(SettingsPanelBuilder.RenderScaleButton);
        Assert.Equal(("100 %", 100, 1f), (caption.text, Preferences.GetInt("RenderScale", 0), render.ResolutionScale));
    }

    [Fact]
    public void The_ui_scale_button_steps_100_90_75_percent_saving_and_scaling_the_menu_at_once_and_a_bad_stored_value_gives_100()
    {
        using var f = new MenuFixture();
        Canvas menu = MenuFixture.Find<Canvas>("Menu canvas");
        // The canvas already has a scale of its own, so the setting is checked as a factor on this
        // baseline: 90 % must give fitted * 0.9, not 0.9. It has to be read before the first
        // press.
        float fitted = menu.scaleFactor;
        f.Click("SettingsButton");
        Label caption = UiKit.Caption(MenuFixture.Find<Button>(SettingsPanelBuilder.UiScaleButton));
        Assert.Equal("100 %", caption.text);

        f.Click(SettingsPanelBuilder.UiScaleButton);
        Assert.Equal(("90 %", 90), (caption.text, Preferences.GetInt("UiScale", 0)));
        Assert.Equal(fitted * 0.9f, menu.scaleFactor, 4);
        f.Click(SettingsPanelBuilder.UiScaleButton);
        Assert.Equal(("75 %", 75), (caption.text, Preferences.GetInt("UiScale", 0)));
        Assert.Equal(fitted * 0.75f, menu.scaleFactor, 4);

        // Kept for the next visit; the HUD's canvas follows the same setting.
        f.LoadMenu();
        Assert.Equal(fitted * 0.75f, MenuFixture.Find<Canvas>("Menu canvas").scaleFactor, 4);

        // A hand-edited value that is no choice reads as 100 %.
        Preferences.SetInt("UiScale", 85);
        // Reading the settings again is enough to rescale the menu that is already open; the scene
        // is not loaded a second time before the canvas is checked.
        UserConfig.Load();
        Assert.Equal(100, UserConfig.UiScalePercent);
        Assert.Equal(fitted, MenuFixture.Find<Canvas>("Menu canvas").scaleFactor, 4);
    }

    /// <summary>
    /// The mapping is linear, 0.05 + 0.30 * slider, so 0.5 gives 0.05 + 0.15 = 0.2. The 0.5 row
    /// leaves the slider at its default position and still expects the key to be written on
    /// closing.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.05f)]
    [InlineData(0.5f, 0.2f)]
    [InlineData(1f, 0.35f)]
    public void The_slider_spans_sensitivities_from_a_twentieth_to_seven_twentieths_and_is_saved_on_close(float slider, float sensitivity)
    {
        using var f = new MenuFixture();
        f.Click("SettingsButton");
        Slider speed = MenuFixture.Find<Slider>(SettingsPanelBuilder.SensitivitySlider);
        Assert.Equal(0.5f, speed.value, 4); // the default 0.2 sits in the middle
        speed.value = slider;
        Assert.False(Preferences.HasKey("CameraSensitive"), "nothing is saved while the popup is open");

        // Fetched while the popup is open, because the lookup by name does not find it once it is
        // closed.
        GameObject panel = MenuFixture.Find("SettingsPanel");
        f.Click(CloseOf("SettingsPanel"));
        Assert.False(panel.activeSelf);
        // The fallback -1 lies outside the range of 0.05 to 0.35, so a value that was not saved
        // shows up as a failure.
        Assert.Equal(sensitivity, Preferences.GetFloat("CameraSensitive", -1f), 4);

        f.Click("SettingsButton");
        // Reopening runs the mapping backwards, from the stored sensitivity to the slider
        // position.
        Assert.Equal(slider, MenuFixture.Find<Slider>(SettingsPanelBuilder.SensitivitySlider).value, 4);
    }

    [Fact]
    public void Pressing_the_slider_track_sets_the_sensitivity()
    {
        using var f = new MenuFixture();
        f.Click("SettingsButton");
        Slider speed = MenuFixture.Find<Slider>(SettingsPanelBuilder.SensitivitySlider);
        // The handle moves inside its parent, so a share of this rectangle's width is the same
        // share of the slider's range.
        RectTransform track = speed.handleRect!.parentRect!;
        // Brings the layout up to date before the rectangle is read; the popup has only just
        // opened, and a stale rectangle would put the mouse in the wrong place.
        Canvas.ForceUpdateCanvases();
        Rect r = track.screenRect;
        f.Test.Host.Input.MoveMouse(new Vector2(r.xMin + r.width * 0.9f, r.center.y));
        // Moving, pressing and releasing each get a frame of their own, so the interface sees the
        // pointer over the track before the button goes down.
        f.Test.Host.Step();
        f.Test.Host.Input.Press(KeyCode.Mouse0);
        f.Test.Host.Step();
        f.Test.Host.Input.Release(KeyCode.Mouse0);
        f.Test.Host.Step();
        // Two decimals leave room for the pointer landing slightly off the exact 90 % point.
        Assert.Equal(0.9f, speed.value, 2);
    }

    // ---- leaderboard ------------------------------------------------------------------------------


    private static LeaderBoard OpenBoard(MenuFixture f)
    {
        // Twenty frames a second keep the later waits short to simulate: 2.8 s takes about 56
        // frames. Set before the click, so the sync runs at this rate from its start.
        f.Test.Host.FrameTime = 0.05f;
        f.Click("LeaderboardButton");
        return Slate.Object.FindFirstObjectByType<LeaderBoard>()!;
    }

    private static string Text(ITextTarget? target) => BoardFixture.Text(target);

    /// <summary>
    /// Follows a successful sync from the covered board to the two lists. The score is stored
    /// before opening, which gives the player a rank and so makes the nearby view reachable.
    /// </summary>
    [Fact]
    public void Opening_shows_the_sync_dots_then_the_top_rows_with_medals_and_the_player_ranked()
    {
        using var f = new MenuFixture();
        Preferences.SetInt("high_score_0", TwoNotebooksIn150s);
        LeaderBoard board = OpenBoard(f);
        Assert.True(board.loadingPanel!.activeSelf);
        Assert.StartsWith("Syncing data", Text(board.txtLoading));
        Assert.False(board.topViewPort!.activeSelf);
        // The rank stays masked until the sync has succeeded, even though a score is already
        // stored.
        Assert.Equal("????", Text(board.playerRankItem!.txtRank));
        Assert.Equal("127.0.0.1", Assert.Single(f.Test.Probe.Sent).Address);

        // The sync waits for this answer. A result of 3 counts as a working connection here, while
        // the offline test passes -1 to make it fail.
        f.Test.Probe.Sent[0].Complete(3);
        f.Test.Host.Advance(0.2f + 2.5f + 0.1f);
        Assert.False(board.loadingPanel.activeSelf);
        Assert.True(board.topViewPort.activeSelf);
        int rank = board.GetRank();
        // The player has to rank below the three medal places, so the medals checked next belong
        // to the default entries.
        Assert.True(rank > 3);
        Assert.Equal(rank.ToString(System.Globalization.CultureInfo.InvariantCulture), Text(board.playerRankItem.txtRank));

        List<RankItem> top = BoardFixture.Rows(board.topContainer!);
        // Names are compared in sequence, so this checks the order of the rows as well as their
        // content.
        Assert.Equal(LeaderboardDefaults.StoryTop().Select(d => d.name), top.Select(r => Text(r.txtName)));
        for (int i = 0; i < top.Count; i++)
        {
            GameObject medal = top[i].rankImg!.gameObject;
            Assert.Equal(i < 3, medal.activeSelf);
            // Compares by reference: row 0 must show the first medal sprite itself, row 1 the
            // second and row 2 the third.
            if (i < 3) Assert.Same(BoardArt.Medals[i], top[i].rankImg!.sprite);
        }

        // Around the player: ten neighbours and the player's own gold row in the middle.
        f.Click(LeaderboardPanelBuilder.ToNearbyButton);
        Assert.True(board.nearbyView!.activeSelf);
        Assert.False(board.topview!.activeSelf);
        List<RankItem> nearby = BoardFixture.Rows(board.nearbyContainer!);
        Assert.Equal(11, nearby.Count);
        // Eleven rows run from index 0 to 10, so index 5 has five neighbours on either side.
        RankItem mine = nearby[5];
        Assert.Equal(rank, mine.rank);
        Assert.Equal(Text(board.playerRankItem.txtName), Text(mine.txtName));
        Assert.Equal(BoardArt.PlayerRow, mine.GetComponent<Image>()!.color);
        Assert.All(nearby.Where(r => r != mine), r => Assert.Equal(BoardArt.Row, r.GetComponent<Image>()!.color));

        f.Click(LeaderboardPanelBuilder.ToTopButton);
        Assert.True(board.topview.activeSelf);
    }

    /// <summary>
    /// No high score is stored here, so the player is unranked as well as offline; the two checks
    /// at the end depend on one condition each.
    /// </summary>
    [Fact]
    public void Offline_the_cover_stays_with_the_failure_text()
    {
        using var f = new MenuFixture();
        LeaderBoard board = OpenBoard(f);
        // A negative result stands for a probe that got no answer.
        f.Test.Probe.Sent[0].Complete(-1);
        f.Test.Host.Advance(0.2f + 2f + 0.1f);
        Assert.Equal(Failed, Text(board.txtLoading));
        Assert.True(board.loadingPanel!.activeSelf);
        Assert.False(board.topViewPort!.activeSelf);

        // The rank stays hidden without a sync; unranked, there is nothing to see around the player.
        Assert.Equal("????", Text(board.playerRankItem!.txtRank));
        Assert.False(MenuFixture.Find<Button>(LeaderboardPanelBuilder.ToNearbyButton).interactable);
    }

    [Fact]
    public void Changing_tab_switches_the_mode_and_the_chosen_tab_cannot_be_pressed_again()
    {
        using var f = new MenuFixture();
        // Endless mode keeps its score under its own key, in the same packed form: 12 * 1000000 +
        // 999999 - 2400 = 12997599, of which the board shows the 12.
        Preferences.SetInt("high_score_1", 12 * 1000000 + 999999 - 2400);
        LeaderBoard board = OpenBoard(f);
        f.Test.Probe.Sent[0].Complete(3);
        f.Test.Host.Advance(3f);
        Assert.False(MenuFixture.Find<Button>(LeaderboardPanelBuilder.StoryTab).interactable);

        f.Click(LeaderboardPanelBuilder.EndlessTab);
        Assert.Equal(1, board.viewGameMode);
        Assert.False(MenuFixture.Find<Button>(LeaderboardPanelBuilder.EndlessTab).interactable);
        Assert.True(MenuFixture.Find<Button>(LeaderboardPanelBuilder.StoryTab).interactable);
        f.Test.Host.Advance(0.2f); // a later sync takes a tenth, without a probe
        // Still the single probe from opening the board: the tab change reuses the earlier answer.
        Assert.Single(f.Test.Probe.Sent);
        Assert.False(board.loadingPanel!.activeSelf);
        Assert.Equal(LeaderboardDefaults.EndlessTop().Select(d => d.name), BoardFixture.Rows(board.topContainer!).Select(r => Text(r.txtName)));
        Assert.Equal("12", Text(board.playerRankItem!.txtScore));
        // Becomes available because the endless score ranks the player in this mode, although no
        // story score was stored.
        Assert.True(MenuFixture.Find<Button>(LeaderboardPanelBuilder.ToNearbyButton).interactable);
    }

    // ---- rename -----------------------------------------------------------------------------------

    private static void Retype(MenuFixture f, string text)
    {
        // Opens the name box, clears it with one backspace per existing character and types the
        // new text. The frame at the end delivers the input to the field; nothing is saved until
        // the caller presses the confirm button.
        f.Click(LeaderboardPanelBuilder.RenameButton);
        InputField field = MenuFixture.Find<InputField>(LeaderboardPanelBuilder.NameField);
        Assert.True(field.isFocused);
        f.Test.Host.Input.Type(new string('\b', field.text.Length) + text);
        f.Test.Host.Step();
    }

    /// <summary>
    /// The rows cover the cut at twenty characters, where "Night Owl of the Eas" is exactly 20
    /// long, the trimming of outer spaces, and two entries with nothing left after trimming, which
    /// leave "Hollis" in place.
    /// </summary>
    [Theory]
    [InlineData("Night Owl of the East Wing", "Night Owl of the Eas")]
    [InlineData("  Juno ", "Juno")]
    [InlineData("", "Hollis")]
    [InlineData("   ", "Hollis")]
    public void Rename_keeps_twenty_printable_characters_and_an_empty_entry_keeps_the_old_name(string typed, string kept)
    {
        using var f = new MenuFixture();
        Preferences.SetString("NAME", "Hollis");
        LeaderBoard board = OpenBoard(f);
        // Both objects are reached through their parent, because the box starts out inactive and
        // the lookup by name only finds what is open.
        Transform slot = MenuFixture.Find("LeaderboardPanel").transform.Find("Window")!.Find("RenameSlot")!;
        GameObject box = slot.Find(LeaderboardPanelBuilder.RenameBox)!.gameObject;
        GameObject renameButton = slot.Find(LeaderboardPanelBuilder.RenameButton)!.gameObject;
        Assert.False(box.activeSelf);

        Retype(f, typed);
        Assert.True(box.activeSelf);
        Assert.False(renameButton.activeSelf, "the box replaces the rename button");
        // The limit already holds in the field while typing, before the name is confirmed.
        Assert.True(MenuFixture.Find<InputField>(LeaderboardPanelBuilder.NameField).text.Length <= 20);
        f.Click(LeaderboardPanelBuilder.ConfirmNameButton);

        Assert.Equal(kept, Preferences.GetString("NAME"));
        Assert.Equal(kept, Text(board.playerRankItem!.txtName));
        Assert.False(box.activeSelf);
        Assert.True(renameButton.activeSelf);
    }

    /// <summary>
    /// Player names are free text shown in labels that understand markup, so each label must treat
    /// the tags as plain characters. The stored name keeps them too; nothing is stripped on saving.
    /// </summary>
    [Fact]
    public void A_typed_name_with_markup_is_drawn_as_written_on_one_row_in_the_field_and_both_player_rows()
    {
        // At 19 characters this fits the limit of twenty, so no cut can hide a tag that was
        // interpreted. It holds both a colour tag and a line break.
        const string typed = "<color=red>Bob<br>X";
        using var f = new MenuFixture();
        Preferences.SetInt("high_score_0", TwoNotebooksIn150s);
        LeaderBoard board = OpenBoard(f);
        f.Test.Probe.Sent[0].Complete(3);
        f.Test.Host.Advance(0.2f + 2.5f + 0.1f);

        Retype(f, typed);
        // Taken before confirming, because the name box closes then and could no longer be found
        // by name.
        Label fieldText = MenuFixture.Find<InputField>(LeaderboardPanelBuilder.NameField).textComponent!;
        f.Click(LeaderboardPanelBuilder.ConfirmNameButton);
        f.Click(LeaderboardPanelBuilder.ToNearbyButton);

        Assert.Equal(typed, Preferences.GetString("NAME"));
        RankItem mine = BoardFixture.Rows(board.nearbyContainer!)[5];
        foreach ((string where, Label label) in new[]
                 {
                     ("rename field", fieldText),
                     ("player's row", ((LabelTarget)board.playerRankItem!.txtName!).label!),
                     ("player's row in the list", ((LabelTarget)mine.txtName!).label!),
                 })
        {
            Assert.Equal(typed, label.text);
            IReadOnlyList<TextRun> runs = label.GetRuns();
            // Interpreted markup would split the text into several runs, drop the tags or set a
            // colour. One run with the full text and no colour rules out all three.
            Assert.True(runs.Count == 1 && runs[0].text == typed && runs[0].color is null,
                $"the {where} reads the name as markup: {string.Join(" ", runs)}");
            // An interpreted break tag would give a second line.
            Assert.Equal(1, label.GetLayout().LineCount);
        }
    }
}
