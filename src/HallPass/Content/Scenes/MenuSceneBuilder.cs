/*
 * Builds the whole main menu as a tree of objects in code, each time Build runs. Build makes one
 * click sound source and one MainMenu component first, because the button handlers made afterwards
 * capture them. The helpers then add widgets under one canvas root and store in MainMenu's fields
 * the ones it must reach later. Order matters throughout: a later sibling draws over an earlier
 * one and takes its clicks, so popups, toast and focus ring come after the main screen. The
 * loading and splash covers stand on canvases of their own with higher sorting orders.
 */
using HallPass.Configs;
using HallPass.Content.Art;
using HallPass.Content.Items;
using HallPass.Content.Sounds;
using HallPass.Content.Ui;
using HallPass.Core.Managers;
using HallPass.Core.UI;
using HallPass.Menus;
using HallPass.Services.Ads;
using Slate.UI;
using HallPass.Content.Menus;

namespace HallPass.Content.Scenes;

/// <summary>
/// The main menu scene: the global data with its services, the splash cover, the title, the two modes, the
/// level popup with the locked second level, the shop, the coin label, the menu music, the settings and
/// the leaderboard. Laid out on the 1920×1080 reference canvas.
/// </summary>
public static class MenuSceneBuilder
{
    public const string SceneName = "Main menu";
    public const int FirstLevel = 1;
    public const int SecondLevel = 2;
    /// <summary>
    /// Feeds both the lock's text and the LockLevel requirement in StartPopup, so the number the
    /// player reads is the number that is checked.
    /// </summary>
    public const int SecondLevelNotebooks = 5;
    public const string NoAdsText = "No ads available now!";
    /// <summary>
    /// The name of the card object, as FocusRingName and the two answer names below are of theirs.
    /// None of them is shown; the answers' visible captions are written in CaptionsOfferCard.
    /// </summary>
    public const string CaptionsOfferName = "CaptionsOffer";
    public const string FocusRingName = "FocusRing";
    public const string CaptionsOfferYes = "CaptionsOn";
    public const string CaptionsOfferNo = "CaptionsOff";
    public const string PlungerDescription =
        "A trusty rubber plunger. Use one on a notebook to skip its puzzle and take the notebook at once. Plungers are kept between runs.";

    public const string QuitButton = "QuitButton";
    public const string QuitCaption = "Quit";

    /// <summary>
    /// Only hands Build over as a delegate; no object is made until the registry calls it.
    /// </summary>
    public static void Register(SceneRegistry scenes, int buildIndex) => scenes.Register(buildIndex, SceneName, Build);

    public static void Build()
    {
        // When no ItemDefine has been published, Instance is null and the catalog's own Define is
        // used, so Shop gets a table either way.
        ItemCatalog catalog = GameItems.Catalog;
        // The published table is the one in use: shop entries must hold its items.
        ItemDefine table = ItemDefine.Instance ?? catalog.Define;
        GlobalDataBuilder.Build();

        // Made before any button, since each click handler captures this one source.
        AudioSource ui = UiSound();
        Canvas canvas = UiKit.FollowUiScale(NewCanvas("Menu canvas", 0));
        Transform root = canvas.transform;
        UiKit.Paint(UiKit.Fill("Background", root), Color.white, MenuArt.Background);

        // Must exist before the buttons and popups: their handlers call it, and StartPopup, Shop
        // and Detail write their widgets into its fields.
        var menu = new GameObject("MainMenu").AddComponent<MainMenu>();
        menu.transform.SetParent(root, false);

        Title(root);
        // The number passed to GameModeClick picks the mode: 0 here for story, 1 below for
        // endless. The buttons are 170 tall and 200 apart (-420 and -620), which leaves a gap of
        // 30.
        ModeButton(root, "StoryButton", -420f, MenuArt.StoryRed, GameModeText.StoryModeName, "Find all 7 notebooks, then reach the exit",
            () => menu.GameModeClick(0), ui);
        ModeButton(root, "EndlessButton", -620f, MenuArt.EndlessBlue, GameModeText.EndlessModeName, "Notebooks keep coming. Set a best record.",
            () => menu.GameModeClick(1), ui);
        CoinPill(root, "CoinLabel", -60f, -50f);
        // Before the popups, which draw over it.
        CaptionsOfferCard(root, ui);

        GameObject settings = SlotPopup(root, "SettingsPanel", "Settings", SettingsPanelBuilder.PopupSize.x, SettingsPanelBuilder.PopupSize.y, ui);
        GameObject leaderboard = SlotPopup(root, "LeaderboardPanel", "Leaderboard", 1400f, 980f, ui);
        // Finds the window by the name Popup gives it, so the two must change together. The slot
        // is made after "Content" and is therefore a later sibling, drawn above it.
        RectTransform.Create("RenameSlot", leaderboard.transform.Find("Window")!);
        // The empty action makes a handler that only plays the click, for controls that do their
        // own work.
        SettingsPanelBuilder.Build(settings, Clicked(ui, () => { }));
        // Passes the wrapper itself instead of a finished handler, so the leaderboard's builder
        // can add the click sound to actions it creates.
        LeaderboardPanelBuilder.Build(leaderboard, action => Clicked(ui, action));

        // The four bottom buttons start 340 apart (120, 460, 800, 1140): 310 of width plus a gap
        // of 30. A fifth would start at 1480 and end at 1790, inside the 1920 reference width but
        // under the captions card's column.
        BottomButton(root, "ShopButton", 120f, "Shop", MenuArt.Gold, new Color(0.12f, 0.08f, 0.02f), menu.OpenStore, ui);
        BottomButton(root, "SettingsButton", 460f, "Settings", MenuArt.ButtonGrey, MenuArt.Ink, () => settings.SetActive(true), ui);
        BottomButton(root, "LeaderboardButton", 800f, "Leaderboard", MenuArt.ButtonGrey, MenuArt.Ink, () => leaderboard.SetActive(true), ui);
        BottomButton(root, QuitButton, 1140f, QuitCaption, MenuArt.ButtonGrey, MenuArt.Ink, MainMenu.Quit, ui);
        // Popups draw above the main screen's buttons.
        settings.transform.SetAsLastSibling();
        leaderboard.transform.SetAsLastSibling();

        // Built after the reordering above, so the start popup, the shop and then the toast
        // already lie over the main screen and need no move of their own.
        StartPopup(root, menu, ui);
        Shop(root, menu, catalog, table, ui);

        MenuToast toast = Toast(root);
        // Sits on the menu's own object, not in the shop popup, so closing the shop does not
        // deactivate it.
        RewardAdsFailedListener failed = menu.gameObject.AddComponent<RewardAdsFailedListener>();
        failed.onAdsFailToShow = () => toast.Show(NoAdsText, 2f);

        root.gameObject.AddComponent<MenuEscape>();
        // Has to follow everything else placed under root: the focus ring is drawn on top only
        // because it is the last sibling.
        MenuKeys(root);
        // MainMenu gets the cover's CanvasGroup while the cover is still inactive; nothing here
        // shows it.
        menu.loadingPanel = LoadingCover();
        Splash();
        MenuMusic();
    }

    // ---- the global object, sounds, canvases ------------------------------------------------------

    private static AudioSource UiSound()
    {
        // The source has an object of its own, outside the popups, so a click that closes a popup
        // does not cut off its own sound.
        AudioSource source = new GameObject("UiSound").AddComponent<AudioSource>();
        source.clip = SoundBank.Shared.Get(SoundNames.UiClick);
        return source;
    }

    /// <summary>The menu music, run by a <see cref="BGMControl"/> that follows the settings' music switch and never fades.</summary>
    private static void MenuMusic()
    {
        // Tagged as music so the effects switch leaves it alone; inactive while set up, so it starts on activation.
        var musicObject = new GameObject("MenuMusic") { tag = BGMControl.MusicTag };
        musicObject.SetActive(false);
        AudioSource music = musicObject.AddComponent<AudioSource>();
        music.clip = SoundBank.Shared.Get(SoundNames.MenuMusic);
        music.loop = true;
        music.volume = 0.6f;
        music.playOnAwake = true;
        BGMControl control = musicObject.AddComponent<BGMControl>();
        control.bgm = music;
        control.fadeOnWrong = false;
        musicObject.SetActive(true);
    }

    /// <summary>
    /// The order decides which canvas covers which: the menu uses 0, the loading cover 50 and the
    /// splash 100, so the splash hides both others while it is up.
    /// </summary>
    private static Canvas NewCanvas(string name, int order)
    {
        Canvas canvas = new GameObject(name).AddComponent<Canvas>();
        canvas.sortingOrder = order;
        return canvas;
    }

    /// <summary>
    /// Returns a new handler that plays the click and then runs the action. The sound is requested
    /// first, so it is heard even when the action closes the popup or throws. Wrap a handler once
    /// only: passing a wrapped one to a helper that wraps again would play the click twice.
    /// </summary>
    private static Action Clicked(AudioSource ui, Action action) => () =>
    {
        ui.PlayOneShot(ui.clip, 0.7f);
        action();
    };

    // ---- the main screen --------------------------------------------------------------------------

    private static void Title(Transform root)
    {
        RectTransform block = UiKit.Place("Title", root, Anchor.TopLeft, at: new(120f, -90f), size: new(1100f, 260f));
        // The shadow is the same text drawn first, 6 to the right and 8 down; the gold copy made
        // after it lies on top. Both texts and sizes must stay equal.
        Label shadow = UiKit.Text(block, "Shadow", "HALL PASS", 170f, new Color(0f, 0f, 0f, 0.6f), TextAnchor.UpperLeft, bold: true);
        shadow.rectTransform.anchoredPosition = new Vector2(6f, -8f);
        UiKit.Text(block, "Text", "HALL PASS", 170f, MenuArt.Gold, TextAnchor.UpperLeft, bold: true);
        RectTransform sub = UiKit.Place("Tagline", root, Anchor.TopLeft, at: new(126f, -290f), size: new(1100f, 60f));
        UiKit.Text(sub, "Text", "The bell rang hours ago. Get out before the teacher finds you.", 40f, MenuArt.Muted, TextAnchor.MiddleLeft);
    }

    private static void ModeButton(Transform root, string name, float y, Color color, string caption, string blurb, Action onClick, AudioSource ui)
    {
        RectTransform rt = UiKit.Place(name, root, Anchor.TopLeft, at: new(120f, y), size: new(820f, 170f));
        // Created with an empty caption because the label UiKit makes is restyled below, from a
        // centred caption to a large one at the upper left that leaves room for the blurb.
        Button button = UiKit.Button(rt, "", Clicked(ui, onClick), new ButtonLook(color, MenuArt.Ink, 10f));
        Label captionLabel = UiKit.Caption(button);
        captionLabel.text = caption;
        captionLabel.fontSize = 64f;
        captionLabel.alignment = TextAnchor.UpperLeft;
        captionLabel.rectTransform.offsetMin = new Vector2(44f, 0f);
        captionLabel.rectTransform.offsetMax = new Vector2(-40f, -24f);
        Label blurbLabel = UiKit.Text(rt, "Blurb", blurb, 32f, new Color(1f, 1f, 1f, 0.78f), TextAnchor.LowerLeft);
        blurbLabel.rectTransform.offsetMin = new Vector2(46f, 26f);
        // Stops 120 short of the right edge. The arrow ends 40 from that edge, so it has 80 units
        // to itself and a long blurb does not run under it.
        blurbLabel.rectTransform.offsetMax = new Vector2(-120f, 0f);
        UiKit.Text(rt, "Arrow", "\u2192", 72f, new Color(1f, 1f, 1f, 0.85f), TextAnchor.MiddleRight, bold: true)
            .rectTransform.offsetMax = new Vector2(-40f, 0f);
    }

    private static void BottomButton(Transform root, string name, float x, string caption, Color fill, Color text, Action onClick, AudioSource ui)
    {
        RectTransform rt = UiKit.Place(name, root, Anchor.BottomLeft, at: new(x, 80f), size: new(310f, 110f));
        UiKit.Button(rt, caption, Clicked(ui, onClick), new ButtonLook(fill, text, 44f));
    }

    private static void CoinPill(Transform parent, string name, float x, float y)
    {
        // Used twice, on the main screen and in the shop, each time with its own PlayerCoinStream
        // writing its own label. The icon spans 14 to 90 and the amount starts at 110, so a bigger
        // icon needs a bigger offset.
        RectTransform pill = UiKit.Place(name, parent, Anchor.TopRight, at: new(x, y), size: new(300f, 96f));
        UiKit.Panel(pill, new Color(0f, 0f, 0f, 0.55f));
        RectTransform icon = UiKit.Place("Icon", pill, Anchor.Left, at: new(14f, 0f), size: new(76f, 76f));
        UiKit.Paint(icon, Color.white, MenuArt.Coin);
        Label amount = UiKit.Text(pill, "Amount", "0", 50f, MenuArt.Gold, TextAnchor.MiddleLeft, bold: true);
        amount.rectTransform.offsetMin = new Vector2(110f, 0f);
        pill.gameObject.AddComponent<PlayerCoinStream>().text = amount;
    }

    private static MenuToast Toast(Transform root)
    {
        // The bottom buttons end at 80 + 110 = 190, so at 230 the toast clears them by 40.
        RectTransform rt = UiKit.Place("Toast", root, Anchor.Bottom, at: new(0f, 230f), size: new(900f, 100f));
        UiKit.Panel(rt, new Color(0.05f, 0.05f, 0.07f, 0.92f));
        MenuToast toast = rt.gameObject.AddComponent<MenuToast>();
        toast.text = UiKit.Text(rt, "Text", "", 42f, MenuArt.Ink);
        // Starts hidden; the component is returned so that Build can connect it to the failed
        // advert handler.
        rt.gameObject.SetActive(false);
        return toast;
    }

    /// <summary>The first launch's captions question, on the free right side of the main screen.</summary>
    private static void CaptionsOfferCard(Transform root, AudioSource ui)
    {
        // Tall enough for the question's three lines above the two answers.
        RectTransform card = UiKit.Place(CaptionsOfferName, root, Anchor.BottomRight, at: new(-80f, 240f), size: new(640f, 290f));
        UiKit.Panel(card, new Color(0.05f, 0.05f, 0.07f, 0.88f));
        // The heights are tight. The question covers 18 to 168 from the card's top, and the
        // answers reach 24 + 90 = 114 from its bottom, which is 176 from the top: 8 units remain
        // between them.
        UiKit.Text(UiKit.Place("Question", card, Anchor.Top, at: new(0f, -18f), size: new(600f, 150f)), "Text",
            "Show captions for sounds?\r\n<size=28>Footsteps, doors and voices, with where they come from.</size>", 38f, MenuArt.Ink);
        // Nothing here checks whether the question was answered before: the card is built active
        // every time, and both buttons only report to this component.
        CaptionsOffer offer = card.gameObject.AddComponent<CaptionsOffer>();
        UiKit.Button(UiKit.Place(CaptionsOfferYes, card, Anchor.BottomLeft, at: new(30f, 24f), size: new(280f, 90f)), "Captions on", Clicked(ui,
            () => offer.Answer(true)), new ButtonLook(MenuArt.BuyGreen, MenuArt.Ink, 36f));
        UiKit.Button(UiKit.Place(CaptionsOfferNo, card, Anchor.BottomRight, at: new(-30f, 24f), size: new(280f, 90f)), "No, thanks",
            Clicked(ui, () => offer.Answer(false)), new ButtonLook(MenuArt.ButtonGrey, MenuArt.Ink, 36f));
    }

    /// <summary>Keyboard and gamepad focus over the whole menu, with its ring drawn above everything on it.</summary>
    private static void MenuKeys(Transform root)
    {
        RectTransform ring = RectTransform.Create(FocusRingName, root);
        // The ring lies over the focused control, so it must not be a raycast target or it would
        // take the pointer's clicks.
        UiKit.Paint(ring, MenuArt.Gold, UiKit.Outline).raycastTarget = false;
        ring.gameObject.SetActive(false);
        KeyboardNavigation keys = root.gameObject.AddComponent<KeyboardNavigation>();
        keys.focusRing = ring;
        // A function, not a value, so the state is read when it is asked for. While the settings
        // wait for a key to bind, that key should not also move the focus.
        keys.standAside = static () => ControlsSettings.IsCapturingKeys;
    }

    // ---- popups -----------------------------------------------------------------------------------

    /// <summary>A dimmed full-screen layer (taking every click) with a centred window; returns the layer.</summary>
    private static (GameObject layer, RectTransform window) Popup(Transform root, string name, string title, float width, float height,
        Action close, AudioSource ui)
    {
        RectTransform layer = UiKit.Fill(name, root);
        UiKit.Paint(layer, MenuArt.Dim);
        RectTransform window = UiKit.Place("Window", layer, Anchor.Centre, size: new(width, height));
        UiKit.Panel(window, MenuArt.Panel);
        // Keeps the title clear of the close button. At a width of 1300 the header is 1080 wide
        // and ends at 1140, while the button starts at 1170.
        RectTransform header = UiKit.Place("Header", window, Anchor.TopLeft, at: new(60f, -36f), size: new(width - 220f, 90f));
        // StartPopup looks this label up as the first child of "Header", so keep it first and keep
        // the header's name.
        UiKit.Text(header, "Text", title, 64f, MenuArt.Gold, TextAnchor.MiddleLeft, bold: true);
        RectTransform closeRt = UiKit.Place("Close", window, Anchor.TopRight, at: new(-30f, -30f), size: new(100f, 100f));
        UiKit.Button(closeRt, "\u00d7", Clicked(ui, close), new ButtonLook(MenuArt.ButtonGrey, MenuArt.Ink, 72f));
        MenuPopup popup = layer.gameObject.AddComponent<MenuPopup>();
        layer.gameObject.AddComponent<NavigationScope>();
        popup.popupName = name;
        // The same close action the × button runs, click sound included, so a popup closed through
        // MenuPopup behaves as if the button had been pressed.
        popup.close = Clicked(ui, close);
        return (layer.gameObject, window);
    }

    /// <summary>A popup frame whose content another part of the game fills (its "Content" child).</summary>
    private static GameObject SlotPopup(Transform root, string name, string title, float width, float height, AudioSource ui)
    {
        // Declared before the call because the close handler captures the variable, not its value.
        // It is null while Popup runs and is set by the time anyone can press close.
        GameObject? layer = null;
        (layer, RectTransform window) = Popup(root, name, title, width, height, () => layer!.SetActive(false), ui);
        RectTransform content = UiKit.Fill("Content", window.transform, 40f);
        // Widens the top margin from 40 to 150. The header ends at 36 + 90 = 126 and the close
        // button at 130, so the content starts 20 below them.
        content.offsetMax = new Vector2(-40f, -150f);
        // The layer is returned still active, unlike those of StartPopup and Shop, which hide
        // their own.
        return layer;
    }

    /// <summary>
    /// One popup serves both modes. The title starts empty for GameModeText to write and the
    /// description is reached through MainMenu; the level buttons pass only a level number.
    /// </summary>
    private static void StartPopup(Transform root, MainMenu menu, AudioSource ui)
    {
        (GameObject layer, RectTransform window) = Popup(root, "GameStartPopup", "", 1300f, 860f, menu.CloseGameStartPopup, ui);
        Label title = window.transform.Find("Header")!.GetChild(0).gameObject.GetComponent<Label>()!;
        window.transform.Find("Header")!.gameObject.AddComponent<GameModeText>().text = title;

        RectTransform desc = UiKit.Place("Description", window, Anchor.TopLeft, at: new(70f, -150f), size: new(1160f, 420f));
        UiKit.Panel(desc, new Color(1f, 1f, 1f, 0.04f));
        menu.txtGamemodeDes = UiKit.Text(desc, "Text", "", 34f, MenuArt.Ink, TextAnchor.UpperLeft, inset: 28f);
        menu.txtGamemodeDes.lineSpacing = 1.1f;

        RectTransform level1 = UiKit.Place("Level1Button", window, Anchor.Bottom, at: new(-300f, 70f), size: new(520f, 170f));
        // The handler is wrapped here because LevelButton passes it on as it is, unlike ModeButton
        // and BottomButton, which wrap theirs.
        LevelButton(level1, "Level 1", "The school", Clicked(ui, () => menu.StartGame(FirstLevel)));
        RectTransform level2 = UiKit.Place("Level2Button", window, Anchor.Bottom, at: new(300f, 70f), size: new(520f, 170f));
        LevelButton(level2, "Level 2", "After hours", Clicked(ui, () => menu.StartGame(SecondLevel)));

        // The lock lies over the level 2 button (a sibling, so clicks on it never reach the button) until it removes itself.
        RectTransform lockRt = UiKit.Place("Level2Lock", window, Anchor.Bottom, at: new(300f, 70f), size: new(520f, 170f));
        // The lock has the same anchor, offset and size as Level2Button. Move or resize them
        // together, or an uncovered strip of the button can be clicked while locked.
        UiKit.Panel(lockRt, new Color(0.11f, 0.115f, 0.15f));
        RectTransform padlock = UiKit.Place("Padlock", lockRt, Anchor.Left, at: new(24f, 0f), size: new(110f, 110f));
        UiKit.Paint(padlock, Color.white, MenuArt.Padlock);
        Label lockText = UiKit.Text(lockRt, "Text", "Locked\r\n<size=28>Collect " + SecondLevelNotebooks + " notebooks in story mode</size>",
            44f, MenuArt.Muted, TextAnchor.MiddleLeft, bold: true);
        lockText.rectTransform.offsetMin = new Vector2(150f, 0f);
        lockText.rectTransform.offsetMax = new Vector2(-20f, 0f);
        lockRt.gameObject.AddComponent<LockLevel>().noteBookRequired = SecondLevelNotebooks;

        menu.gameStartPopup = layer;
        layer.SetActive(false);
    }

    private static void LevelButton(RectTransform rt, string caption, string sub, Action onClick)
    {
        Button button = UiKit.Button(rt, caption, onClick, new ButtonLook(MenuArt.BuyGreen, MenuArt.Ink, 60f));
        Label c = UiKit.Caption(button);
        // Lifts the caption's lower edge by 40 so it centres above the sub line, which sits 22
        // from the bottom.
        c.rectTransform.offsetMin = new Vector2(0f, 40f);
        UiKit.Text(rt, "Sub", sub, 30f, new Color(1f, 1f, 1f, 0.75f), TextAnchor.LowerCenter).rectTransform.offsetMin = new Vector2(0f, 22f);
    }

    // ---- the shop ---------------------------------------------------------------------------------

    private static void Shop(Transform root, MainMenu menu, ItemCatalog catalog, ItemDefine table, AudioSource ui)
    {
        (GameObject layer, RectTransform window) = Popup(root, "StorePanel", "Shop", 1700f, 940f, menu.CloseStore, ui);
        menu.storePanel = layer.GetComponent<RectTransform>();
        // The close button covers the 130 units nearest the window's right edge, so an offset of
        // 150 leaves a gap of 20 beside it.
        CoinPill(window.transform, "CoinLabel", -150f, -32f);

        RectTransform gridRt = UiKit.Place("Grid", window, Anchor.TopLeft, at: new(60f, -160f), size: new(960f, 720f));
        GridLayoutGroup grid = gridRt.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(176f, 236f);
        grid.spacing = new Vector2(20f, 20f);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        // Five columns fill the grid exactly: 5 × 176 + 4 × 20 = 960. Change the cell width,
        // spacing or column count together with the grid's width.
        grid.constraintCount = 5;

        foreach (ItemEntry entry in catalog.Entries.Where(e => e.InShop))
        {
            // Looks the item up by id in the table in use and falls back to the catalog entry's
            // own item when the table has none.
            Core.Items.Item item = table.GetItem(entry.Id) ?? entry.Item;
            // Sets an icon only where there is none, so an item that already carries one, for
            // instance from an earlier build of this scene, keeps it.
            if (item.InteractIcon is null) item.SetIcon(ItemIcons.For(entry.Id, entry.IconColor));
            ItemInStore shopEntry = Entry<ItemInStore>(gridRt, menu, entry.Id.ToString(), item.DisplayName, ui);
            shopEntry.item = item;
            shopEntry.IsCannotBuy = entry.IsCannotBuy;
            // If several entries are marked as default, the last one in catalog order wins.
            if (entry.DefaultItem) menu.defaultItem = shopEntry;
        }
        // The plunger is not a catalog entry. It gets no item here, so its name, description and
        // icon are given directly, and being added last it takes the cell after the items.
        Expulsion plunger = Entry<Expulsion>(gridRt, menu, "Plunger", Expulsion.PlungerName, ui);
        plunger.Description = PlungerDescription;
        plunger.icon!.sprite = MenuArt.Plunger;

        UiKit.Text(UiKit.Place("Hint", window, Anchor.BottomLeft, at: new(60f, 60f), size: new(960f, 130f)), "Text",
            "What you own comes with you into every run, ready in your item slots. Coins are found in the school.",
            30f, MenuArt.Muted, TextAnchor.UpperLeft);

        Detail(window, menu, ui);
        layer.SetActive(false);
    }

    /// <summary>
    /// Builds the cell shared by items and the plunger; T picks the component that handles the
    /// click. The cell gets no position or size, because the grid's layout sets both.
    /// </summary>
    private static T Entry<T>(RectTransform grid, MainMenu menu, string name, string caption, AudioSource ui) where T : ItemInStore, new()
    {
        RectTransform cell = RectTransform.Create(name, grid.transform);
        T entry = cell.gameObject.AddComponent<T>();
        entry.mainMenu = menu;
        Image face = UiKit.Panel(cell, MenuArt.PanelRaised);
        Button button = cell.gameObject.AddComponent<Button>();
        button.targetGraphic = face;
        button.onClick.AddListener(Clicked(ui, entry.OnClick));

        RectTransform iconRt = UiKit.Place("Icon", cell, Anchor.Top, at: new(0f, -16f), size: new(128f, 128f));
        entry.icon = UiKit.Paint(iconRt, Color.white);
        entry.icon.preserveAspect = true;
        UiKit.Text(UiKit.Place("Name", cell, Anchor.Bottom, at: new(0f, 14f), size: new(170f, 50f)), "Text", caption, 24f, MenuArt.Ink,
            TextAnchor.MiddleCenter);

        RectTransform badge = UiKit.Place("Owned", cell, Anchor.TopRight, at: new(-8f, -8f), size: new(56f, 56f));
        UiKit.Paint(badge, new Color(0.06f, 0.06f, 0.08f, 0.9f), UiKit.Disc);
        entry.currentLeft = UiKit.Text(badge, "Text", "0", 28f, MenuArt.Gold, TextAnchor.MiddleCenter, bold: true);

        // The negative inset puts the outline 4 units outside the cell. Neighbours are 20 apart,
        // so two outlines cannot touch. It takes no clicks and stays hidden until the entry is
        // selected.
        RectTransform border = UiKit.Fill("SelectBorder", cell.transform, -4f);
        entry.selectBorder = UiKit.Paint(border, MenuArt.Gold, UiKit.Outline);
        entry.selectBorder.raycastTarget = false;
        border.gameObject.SetActive(false);
        return entry;
    }

    /// <summary>
    /// Makes the widgets empty and stores them in MainMenu's fields; no item's data is written
    /// here, so a new widget needs both a field and code in MainMenu to fill it.
    /// </summary>
    private static void Detail(RectTransform window, MainMenu menu, AudioSource ui)
    {
        RectTransform panel = UiKit.Place("Detail", window, Anchor.TopRight, at: new(-60f, -160f), size: new(600f, 720f));
        UiKit.Panel(panel, new Color(1f, 1f, 1f, 0.04f));
        RectTransform iconRt = UiKit.Place("ItemIcon", panel, Anchor.Top, at: new(0f, -24f), size: new(200f, 200f));
        menu.itemIcon = UiKit.Paint(iconRt, Color.white);
        menu.itemIcon.preserveAspect = true;
        menu.itemName = UiKit.Text(UiKit.Place("ItemName", panel, Anchor.Top, at: new(0f, -236f), size: new(540f, 70f)), "Text", "", 52f,
            MenuArt.Gold, TextAnchor.MiddleCenter, bold: true);
        menu.itemDes = UiKit.Text(UiKit.Place("ItemDes", panel, Anchor.Top, at: new(0f, -316f), size: new(540f, 200f)), "Text", "", 28f,
            MenuArt.Ink, TextAnchor.UpperCenter);

        RectTransform price = UiKit.Place("Price", panel, Anchor.Bottom, at: new(0f, 160f), size: new(300f, 70f));
        UiKit.Paint(UiKit.Place("Coin", price, Anchor.Left, at: new(30f, 0f), size: new(64f, 64f)), Color.white, MenuArt.Coin);
        menu.priceText = UiKit.Text(price, "Text", "", 52f, MenuArt.Gold, TextAnchor.MiddleLeft, bold: true);
        menu.priceText.rectTransform.offsetMin = new Vector2(110f, 0f);

        RectTransform buy = UiKit.Place("BuyButton", panel, Anchor.BottomLeft, at: new(30f, 30f), size: new(260f, 110f));
        menu.buyBtn = UiKit.Button(buy, "Buy", Clicked(ui, menu.Buy), new ButtonLook(MenuArt.BuyGreen, MenuArt.Ink, 46f));
        // Buy and advert buttons each get their own CanvasGroup, so MainMenu can change the look
        // of one without touching the other.
        menu.buyCanvasGroup = buy.gameObject.AddComponent<CanvasGroup>();
        RectTransform ads = UiKit.Place("AdsButton", panel, Anchor.BottomRight, at: new(-30f, 30f), size: new(260f, 110f));
        menu.adsBtn = UiKit.Button(ads, "Free\r\n<size=26>watch an advert</size>", Clicked(ui, menu.BuyByAds), new ButtonLook(MenuArt.AdvertPurple,
            MenuArt.Ink, 40f));
        menu.adsCanvasGroup = ads.gameObject.AddComponent<CanvasGroup>();

        // Covers the same strip as the two buttons, 30 to 570 across and 110 high, and is made
        // after them, so when shown it hides both and takes their clicks.
        RectTransform cannot = UiKit.Place("CannotBuyPanel", panel, Anchor.Bottom, at: new(0f, 30f), size: new(540f, 110f));
        UiKit.Panel(cannot, new Color(0f, 0f, 0f, 0.45f));
        UiKit.Text(cannot, "Text", "Found in the school only", 34f, MenuArt.Muted);
        menu.cannotBuyPanel = cannot.gameObject;
        cannot.gameObject.SetActive(false);
    }

    // ---- covers -----------------------------------------------------------------------------------

    private static CanvasGroup LoadingCover()
    {
        Canvas canvas = NewCanvas("Loading canvas", 50);
        RectTransform cover = UiKit.Fill("LoadingPanel", canvas.transform);
        UiKit.Paint(cover, new Color(0.01f, 0.012f, 0.02f));
        UiKit.Text(cover, "Text", "Loading\u2026", 64f, MenuArt.Ink, TextAnchor.MiddleCenter, bold: true);
        UiKit.Text(UiKit.Place("Tip", cover, Anchor.Bottom, at: new(0f, 120f), size: new(1400f, 60f)), "Text",
            "Tip: doors make noise. Walk, don't run, past the principal.", 34f, MenuArt.Muted);
        CanvasGroup group = cover.gameObject.AddComponent<CanvasGroup>();
        cover.gameObject.SetActive(false);
        return group;
    }

    private static void Splash()
    {
        Canvas canvas = NewCanvas("Splash canvas", 100);
        RectTransform cover = UiKit.Fill("SplashCover", canvas.transform);
        UiKit.Paint(cover, new Color(0.005f, 0.006f, 0.012f));
        LoadingScene splash = cover.gameObject.AddComponent<LoadingScene>();
        // This group holds the whole cover and CanvasGroupIn only the content inside it, so fading
        // this one out takes the content along.
        splash.canvasOut = cover.gameObject.AddComponent<CanvasGroup>();
        // Once LoadingScene counts as loaded, a return to the menu starts no sound work and leaves
        // workDone unset.
        if (!LoadingScene.IsLoaded)
        {
            // Behind the first cover of the launch: every sound is made on worker threads, so a level's
            // first frames do not stop to synthesise them.
            SoundBank bank = SoundBank.Shared;
            // Build goes on to MenuMusic while this task may still be running, and both use the
            // same bank, so SoundBank must keep accepting calls from several threads.
            Task sounds = Task.Run(bank.BuildAll);
            // Asked again and again instead of waited on, so frames keep coming. IsCompleted is
            // also true for a task that failed, so an exception in BuildAll cannot hold the splash
            // up for good.
            splash.workDone = () => sounds.IsCompleted;
        }

        RectTransform content = UiKit.Fill("Content", cover.transform);
        splash.CanvasGroupIn = content.gameObject.AddComponent<CanvasGroup>();
        // Starts the content invisible, so the first frame shows only the dark cover and the pass
        // can fade in.
        splash.CanvasGroupIn.alpha = 0f;
        RectTransform pass = UiKit.Place("Pass", content, Anchor.Centre, at: new(0f, 120f), size: new(560f, 300f));
        UiKit.Panel(pass, new Color(0.93f, 0.88f, 0.72f));
        RectTransform band = UiKit.Place("Band", pass, Anchor.Top, at: new(0f, -30f), size: new(500f, 70f));
        UiKit.Panel(band, MenuArt.StoryRed, 0.5f);
        UiKit.Text(band, "Text", "HALL PASS", 52f, new Color(0.98f, 0.94f, 0.85f), TextAnchor.MiddleCenter, bold: true);
        UiKit.Text(UiKit.Place("Lines", pass, Anchor.Bottom, at: new(0f, 40f), size: new(480f, 150f)), "Text",
            "Name: ______________\r\nRoom:  ????\r\nTime out:  after dark", 34f, new Color(0.25f, 0.2f, 0.15f), TextAnchor.UpperLeft);
        UiKit.Text(UiKit.Place("Tagline", content, Anchor.Centre, at: new(0f, -130f), size: new(1400f, 80f)), "Text",
            "Some lessons never end.", 48f, MenuArt.Muted, TextAnchor.MiddleCenter);
    }
}
