/*
 * Drives the main menu by clicks and direct calls: choosing a mode, starting a level, the level
 * lock, the shop, quitting and rebinding keys. Most tests build a MenuFixture, act on its Menu,
 * then compare labels, buttons, Preferences and PlayerData. Adverts end only when a test calls
 * ServiceManager.OnReward or OnInterHide, which stands for the provider's answer and lets a test
 * act while the advert is open. Direct calls such as Menu.Buy after a click check that the method
 * itself refuses, not just the disabled button.
 */
using HallPass.Configs;
using HallPass.Content.Menus;
using HallPass.Core.DataStorages;
using HallPass.Core.Items;
using HallPass.Core.Managers;
using HallPass.Menus;
using Slate;
using Slate.Storage;
using Slate.UI;
using HallPass.Content.Scenes;

namespace HallPass.Tests.Menus;

public sealed class MainMenuTests
{
    [Theory]
    [InlineData("StoryButton", 0, MainMenu.StoryModeDescription, "Story mode")]
    [InlineData("EndlessButton", 1, MainMenu.EndlessModeDescription, "Endless mode")]
    public void A_mode_button_sets_the_mode_and_opens_the_popup_with_its_description(string button, int mode, string description, string title)
    {
        using var f = new MenuFixture();
        // Starts from the other mode, 1 for story and 0 for endless, so the button has to change
        // it.
        GameplayCore.GameMode = 1 - mode;
        Assert.False(f.Menu.gameStartPopup!.activeSelf);

        f.Click(button);

        Assert.Equal(mode, GameplayCore.GameMode);
        Assert.True(f.Menu.gameStartPopup.activeSelf, "the level popup opens");
        Assert.Equal(description, f.Menu.txtGamemodeDes!.text);
        // The popup's title names the mode just chosen, not the one before.
        Assert.Equal(title, f.Menu.gameStartPopup.GetComponentInChildren<GameModeText>()!.text!.text);
    }

    [Theory]
    [InlineData("StoryButton", 5)]
    [InlineData("EndlessButton", 1)]
    public void A_mode_description_speaks_of_this_school_in_its_line_layout_and_fits_its_box(string button, int lines)
    {
        using var f = new MenuFixture();
        f.Click(button);
        Label description = f.Menu.txtGamemodeDes!;

        // The story text has five rows split by CR LF, each with a dash; the endless text is a
        // single row, for which no dash is asked.
        string[] rows = description.text.Split("\r\n");
        Assert.Equal(lines, rows.Length);
        if (lines > 1) Assert.All(rows, row => Assert.StartsWith("- ", row));
        Assert.Contains("notebooks", description.text);
        foreach (string foreign in new[] { "Scientist", "Toilet", "flush" })
            Assert.DoesNotContain(foreign, description.text, StringComparison.OrdinalIgnoreCase);
        // Layout must be current before the preferred height and the box are compared.
        Canvas.ForceUpdateCanvases();
        Assert.True(description.preferredHeight <= description.rectTransform.rect.height,
            $"{description.preferredHeight} units of text in a box {description.rectTransform.rect.height} high");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Starting_a_game_covers_the_screen_pauses_loads_the_level_and_the_interstitial_close_resumes(bool interReady)
    {
        using var f = new MenuFixture();
        // Must be set before the level starts, as the advert is asked for on the way into it.
        f.Ads.InterReady = interReady;
        f.Menu.GameModeClick(0);

        f.Click("Level1Button");
        // A second press while the cover fades in changes nothing.
        f.Menu.StartGame(MenuFixture.LevelIndex);
        CanvasGroup cover = f.Menu.loadingPanel!;
        Assert.True(cover.gameObject.activeInHierarchy, "the loading cover shows");
        // An alpha below 1 with the menu still the active scene shows that the load waits for the
        // fade to finish.
        Assert.InRange(cover.alpha, 0f, 0.99f);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(MenuFixture.MenuIndex, SceneManager.ActiveBuildIndex);

        // Just past the end of the fade, when the level is loaded and the advert asked for.
        f.Test.Host.Advance(MainMenu.LoadingFadeSeconds + 0.05f);

        Assert.Equal(MenuFixture.LevelIndex, SceneManager.ActiveBuildIndex);
        Assert.NotNull(GameObject.Find("Level marker"));
        // StartGame ran twice, so a count of 1 also shows that the second call was dropped.
        Assert.Equal(interReady ? 1 : 0, f.Ads.InterShows);
        // An open advert holds the game at time scale 0; without one there is nothing to wait for
        // and the run goes on at 1.
        Assert.Equal(interReady ? 0f : 1f, Time.timeScale);
        if (!interReady) return;

        // Frames alone must not end the pause; only the advert's closing does.
        f.Test.Host.Step(10);
        Assert.Equal(0f, Time.timeScale);
        ServiceManager.OnInterHide();
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Starting_a_level_that_does_not_exist_logs_it_and_leaves_the_menu_usable()
    {
        using var f = new MenuFixture();
        // The fixture registers only indexes 0 and 1, so 7 has no scene.
        f.Menu.StartGame(7);
        f.Test.Host.Advance(1f);

        Assert.Equal(MenuFixture.MenuIndex, SceneManager.ActiveBuildIndex);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(f.Menu.loadingPanel!.gameObject.activeSelf);
        // Exactly one error is expected, and the cover, time scale and scene above are as they
        // were before the call.
        Assert.Equal(1, f.Test.ErrorCount("no level at build index 7"));
    }

    [Fact]
    public void The_second_level_is_locked_until_the_story_record_unlocks_it()
    {
        using var f = new MenuFixture();
        f.Menu.GameModeClick(0);
        f.Click("Level2Button");
        Assert.Equal(MenuFixture.MenuIndex, SceneManager.ActiveBuildIndex);
        Assert.False(f.Menu.loadingPanel!.gameObject.activeSelf, "the lock takes the click");

        // This is 5,999,699: the millions hold 5 notebooks, and the rest is 999,999 less 300. It
        // is stored before the reload because the menu already loaded has decided its lock.
        Preferences.SetInt(LockLevel.StoryRecordKey, 5 * 1000000 + 999999 - 300);
        f.LoadMenu();
        // The fixture knows no level at index 2, so without this the start would only log an
        // error.
        f.Test.Host.Scenes.Register(2, "Second level", () => new GameObject("Level 2 marker"));
        f.Menu.GameModeClick(0);
        f.Click("Level2Button");
        f.Test.Host.Advance(0.5f);
        Assert.Equal(2, SceneManager.ActiveBuildIndex);
    }

    /// <summary>
    /// A positive record holds its notebooks in the millions: 3999799 is 3 and 4999499 is 4, both
    /// still locked, while 5999999 is 5 and opens. A negative record is a win, so -901 and -3 open
    /// whatever the notebooks. No record at all stays locked.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(3999799, true)]
    [InlineData(4999499, true)]
    [InlineData(5999999, false)]
    [InlineData(12999000, false)]
    [InlineData(-901, false)]
    [InlineData(-3, false)]
    [InlineData(2000999999, true)] // 2000 notebooks: no run gets there, so the record counts as none
    [InlineData(-5000000, true)]   // a win slower than any time the record can hold
    public void The_level_lock_opens_at_five_story_notebooks_or_a_story_win(int? record, bool locked)
    {
        using var t = new Support.GameTest();
        // Stored first, because the lock decides while its component is being added: the check
        // below runs without a frame in between.
        if (record is { } r) Preferences.SetInt(LockLevel.StoryRecordKey, r);
        var lockObject = new GameObject("Lock");
        lockObject.AddComponent<LockLevel>();
        Assert.Equal(locked, lockObject.activeSelf);
    }

    private static ItemInStore Entry(string name) => MenuFixture.Find<ItemInStore>(name);

    private static void GiveCoins(int amount)
    {
        // AddCoin adds to what is there, so the purse is emptied first to end at exactly the
        // amount. Zero or less leaves it empty.
        PlayerData.Data.coin = 0;
        if (amount > 0) PlayerData.AddCoin(amount);
    }

    /// <summary>
    /// A spare of 0 is exactly the price and buys; -1 is one coin short and must not.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(-1, false)]
    public void Buying_with_coins_needs_the_whole_price(int spare, bool bought)
    {
        using var f = new MenuFixture();
        f.Menu.OpenStore();
        ItemInStore soda = Entry("Soda");
        // Opening the store selects the soda by itself, so no entry is clicked here.
        Assert.Same(soda, f.Menu.selectingItem);
        GiveCoins(soda.price + spare);

        // The coins came after the store was opened and no frame has passed, so the button has to
        // follow the purse at once.
        Assert.Equal(bought, f.Menu.buyBtn!.interactable);
        Assert.Equal(bought ? 1f : MainMenu.DisabledButtonAlpha, f.Menu.buyCanvasGroup!.alpha);
        f.Click("BuyButton");
        // A second purchase straight through the method, past the disabled button: the purse is
        // now 0 or one coin short, so it must change nothing.
        f.Menu.Buy();

        Assert.Equal(bought ? 1 : 0, soda.Left);
        Assert.Equal(bought ? 0 : soda.price + spare, PlayerData.Data.coin);
        Assert.Equal(bought ? "1" : "0", soda.currentLeft!.text);
        Assert.False(f.Menu.buyBtn.interactable, "nothing left to pay with");
        // Owning one closes the advert offer; with none owned the button stays on, even though no
        // advert is ready.
        Assert.Equal(bought, !f.Menu.adsBtn!.interactable);
        Assert.Equal(bought ? 1 : 0, f.Test.AnalyticsEvents().Count(e => e == "buy_Soda"));
    }

    [Fact]
    public void Plungers_bought_with_coins_add_up_and_the_advert_offer_waits_for_none_left()
    {
        using var f = new MenuFixture();
        // Two are owned before the store opens, so the purchase must add to them and not start
        // again at 1.
        Preferences.SetInt(Expulsion.ExpulsionKey, 2);
        GiveCoins(250);
        f.Menu.OpenStore();
        f.Click("Plunger");
        // The plunger's entry is an Expulsion, a kind of ItemInStore whose count is kept under its
        // own preference key.
        Expulsion plunger = Entry("Plunger") as Expulsion ?? throw new InvalidOperationException();

        Assert.Equal(Expulsion.PlungerName, f.Menu.itemName!.text);
        Assert.Equal("100", f.Menu.priceText!.text);
        Assert.Same(plunger.icon!.sprite, f.Menu.itemIcon!.sprite);
        Assert.False(f.Menu.adsBtn!.interactable);
        Assert.Equal(MainMenu.DisabledButtonAlpha, f.Menu.adsCanvasGroup!.alpha);

        f.Click("BuyButton");
        Assert.Equal(3, Preferences.GetInt(Expulsion.ExpulsionKey));
        // 250 coins less the price of 100.
        Assert.Equal(150, PlayerData.Data.coin);
        Assert.Equal("3", plunger.currentLeft!.text);
        Assert.Contains("buy_expulsion", f.Test.AnalyticsEvents());
    }

    [Fact]
    public void An_advert_gives_one_plunger_only_while_none_is_left_and_only_when_watched()
    {
        using var f = new MenuFixture();
        f.Ads.RewardReady = true;
        f.Menu.OpenStore();
        f.Menu.OnSelectItem(Entry("Plunger"));
        Assert.True(f.Menu.adsBtn!.interactable);

        f.Click("AdsButton");
        Assert.Equal(1, f.Ads.RewardShows);
        // An advert that was not watched to its end grants nothing and leaves the offer open, so
        // BuyByAds can be tried again below.
        ServiceManager.OnReward(false);
        Assert.Equal(0, Preferences.GetInt(Expulsion.ExpulsionKey));

        f.Menu.BuyByAds();
        ServiceManager.OnReward(true);
        Assert.Equal(1, Preferences.GetInt(Expulsion.ExpulsionKey));
        // The offer closes as soon as the count goes from 0 to 1, without reopening the store.
        Assert.False(f.Menu.adsBtn.interactable, "one is owned now");
        Assert.Equal("1", Entry("Plunger").currentLeft!.text);
        Assert.Equal(1, f.Test.AnalyticsEvents().Count(e => e == "buy_by_ads_expulsion"));
    }

    [Fact]
    public void An_advert_gives_an_item_the_player_has_none_of()
    {
        using var f = new MenuFixture();
        f.Ads.RewardReady = true;
        f.Menu.OpenStore();
        f.Menu.OnSelectItem(Entry("Bone"));
        f.Menu.BuyByAds();
        // The reward is for the entry the advert was asked for, even if the selection moved meanwhile.
        f.Menu.OnSelectItem(Entry("Soda"));
        ServiceManager.OnReward(true);

        Assert.Equal(1, Entry("Bone").Left);
        Assert.Equal(0, Entry("Soda").Left);
        Assert.Contains("buy_by_ads_Bone", f.Test.AnalyticsEvents());
    }

    [Fact]
    public void Without_a_rewarded_advert_the_menu_says_so_and_grants_nothing()
    {
        // RewardReady is left unset here, so no advert can be shown and the menu has to answer
        // with its toast.
        using var f = new MenuFixture();
        f.Menu.OpenStore();
        f.Click("AdsButton");

        Assert.Equal(0, f.Ads.RewardShows);
        Assert.Equal(0, Entry("Soda").Left);
        GameObject toast = MenuFixture.Find("Toast");
        Assert.Equal(MenuSceneBuilder.NoAdsText, toast.GetComponentInChildren<Label>()!.text);

        f.Test.Host.Advance(2.1f);
        Assert.False(toast.activeSelf, "the toast goes after two seconds");
    }

    [Fact]
    public void A_not_for_sale_entry_shows_its_details_but_no_way_to_buy()
    {
        using var f = new MenuFixture();
        // With coins in the purse, a refusal below cannot be put down to an empty one.
        GiveCoins(500);
        f.Menu.OpenStore();
        ItemInStore key = Entry("Key");
        f.Menu.OnSelectItem(key);

        Assert.Equal("Key", f.Menu.itemName!.text);
        Assert.Equal(key.price.ToString(), f.Menu.priceText!.text);
        Assert.NotNull(f.Menu.itemIcon!.sprite);
        Assert.True(f.Menu.cannotBuyPanel!.activeSelf);
        Assert.False(f.Menu.buyBtn!.gameObject.activeSelf);
        Assert.False(f.Menu.adsBtn!.gameObject.activeSelf);

        // The buy button is hidden, so the method is called directly to show that it refuses the
        // entry too.
        f.Menu.Buy();
        Assert.Equal(500, PlayerData.Data.coin);
        Assert.Equal(0, key.Left);
    }

    [Fact]
    public void The_shop_lists_the_shop_items_and_the_plunger_with_their_pictures()
    {
        using var f = new MenuFixture();
        f.Menu.OpenStore();
        f.Test.Host.Step();
        ItemInStore[] entries = Slate.Object.FindObjectsByType<ItemInStore>();
        string[] names = entries.Select(e => e.ItemName).ToArray();
        // People's names, not the identities: "Alarm clock", never "AlarmClock".
        Assert.Equal(["Soda", "Scissors", "Food", "Alarm clock", "Spray", "Medium speaker", "Bone", "Cassette tape", "Key", "Plunger"], names);
        Assert.Contains(Slate.Object.FindObjectsByType<Label>(), l => l.text == "Cassette tape" && l.gameObject.activeInHierarchy);
        Assert.All(entries, e => Assert.NotNull(e.icon!.sprite));
        Assert.Contains(entries, e => e.item?.Id == ItemIdentity.Key && e.IsCannotBuy);

        // Entries hold the published item table's items, so owned counts key on the right identities; also
        // on a later visit to the menu, whose own copy of the global data removes itself.
        for (int visit = 0; visit < 2; visit++)
        {
            if (visit == 1) f.LoadMenu();
            // After the reload the shop is closed, so its entries are found only when inactive
            // objects are included.
            ItemInStore[] shown = Slate.Object.FindObjectsByType<ItemInStore>(includeInactive: true);
            Assert.Equal(10, shown.Length);
            // Same instance, not just same identity; entries without an item are left out of the
            // comparison.
            Assert.All(shown.Where(e => e.item is not null), e => Assert.Same(ItemDefine.Instance!.GetItem(e.item!.Id), e.item));
        }
    }

    [Fact]
    public void Quit_on_the_main_menu_writes_the_saves_and_ends_the_program()
    {
        using var f = new MenuFixture();
        // Coins and a preference are changed first, so that Quit has something to write to each of
        // the two files checked below.
        PlayerData.AddCoin(7);
        Preferences.SetInt("LookUpDown", 0);
        f.Click(MenuSceneBuilder.QuitButton);
        Assert.True(f.Test.Host.Engine.QuitRequested, "Quit did not end the program");
        Assert.True(File.Exists(Path.Combine(f.Test.Host.DataFolder, PlayerData.FOLDER_KEY, PlayerData.FILE_KEY)), "the record was not written");
        Assert.Contains("LookUpDown", File.ReadAllText(Path.Combine(f.Test.Host.DataFolder, "prefs.json")));
    }

    [Fact]
    public void In_the_settings_a_clicked_key_takes_the_next_key_and_Esc_cancels_without_closing_the_popup()
    {
        using var f = new MenuFixture();
        f.Click("SettingsButton");
        GameObject settings = MenuFixture.Find("SettingsPanel");
        Assert.True(settings.activeSelf);
        // The binding's text is the first child of the row's Key cell.
        Label jump = MenuFixture.Find("JumpRow").transform.Find("Key")!.GetChild(0).gameObject.GetComponent<Label>()!;
        Assert.Equal("Space", jump.text);

        // Clicked through its row, because every binding row has a cell named Key and a search by
        // name could hit another one.
        f.Click(MenuFixture.Find<RectTransform>("JumpRow").transform.Find("Key")!.gameObject.GetComponent<RectTransform>()!);
        f.Test.Host.Input.Press(KeyCode.J);
        f.Test.Host.Step();
        f.Test.Host.Input.Release(KeyCode.J);
        f.Test.Host.Step();
        Assert.Equal("J", jump.text);
        // Only the changed binding is stored; the other actions do not appear in the text.
        Assert.Equal("Jump=J", Preferences.GetString("Controls"));

        f.Click(MenuFixture.Find<RectTransform>("JumpRow").transform.Find("Key")!.gameObject.GetComponent<RectTransform>()!);
        f.Test.Host.Input.Press(KeyCode.Escape);
        // Esc stays down for a second frame, after the wait has already been cancelled, and must
        // still not count as a press that closes the popup.
        f.Test.Host.Step(2);
        f.Test.Host.Input.Release(KeyCode.Escape);
        f.Test.Host.Step();
        Assert.True(settings.activeSelf, "the Esc that cancelled the wait also closed the settings");
        Assert.Equal("J", jump.text);

        f.Test.Host.Input.Press(KeyCode.Escape);
        f.Test.Host.Step();
        f.Test.Host.Input.Release(KeyCode.Escape);
        f.Test.Host.Step();
        Assert.False(settings.activeSelf, "a second Esc closes the popup");

        // Esc closed the panel, so it is opened again to reach the reset button, which must bring
        // back the default.
        f.Click("SettingsButton");
        f.Click(SettingsPanelBuilder.ResetControlsButton);
        Assert.Equal("Space", jump.text);
    }
}
