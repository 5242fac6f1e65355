/*
 * Fills an existing popup layer with the leaderboard's widgets and hands their references to the
 * LeaderBoard component it adds. Build switches the layer off, finds Window and Content in it,
 * then makes the tabs, headings, two lists, sync cover and rename box in turn. The lists start
 * empty; Row makes both the player's fixed row and, through a template, the list rows. Button
 * actions go through the caller's clicked wrapper before they are attached. Headings and cells
 * share the column constants, and the lists, cover and player's row all take their height from
 * ListTop, RowHeight and RowSpacing.
 */
using HallPass.Content.Ui;
using HallPass.Core.UI;
using Slate.UI;

namespace HallPass.Content.Menus;

/// <summary>
/// The leaderboard popup's content: the story and endless tabs, the top list with the player's own row
/// under it, the list around the player, the sync cover, and the rename box in the window's header. The
/// board carries the shipped tables of <see cref="LeaderboardDefaults"/>.
/// </summary>
public static class LeaderboardPanelBuilder
{
    public const string StoryTab = "StoryTab";
    public const string EndlessTab = "EndlessTab";
    public const string ToNearbyButton = "ToNearbyButton";
    public const string ToTopButton = "ToTopButton";
    public const string RenameButton = "RenameButton";
    public const string RenameBox = "RenameBox";
    public const string NameField = "NameField";
    public const string ConfirmNameButton = "ConfirmNameButton";

    /// <summary>
    /// One row and its gap take 46 + 4 = 50 units; the list, cover and player row positions are all
    /// worked out from that step.
    /// </summary>
    private const float RowHeight = 46f;
    private const float RowSpacing = 4f;
    /// <summary>
    /// Measured down from the top of the content: tabs fill 0 to 84, headings 100 to 140, and the
    /// lists begin at 150.
    /// </summary>
    private const float ListTop = -150f;

    // Column edges inside a row, from its left.
    private const float RankX = 0f, RankW = 170f, NameX = 190f, NameW = 560f, ScoreX = 770f, ScoreW = 240f, TimeW = 280f;

    /// <param name="layer">The popup layer; it is left inactive.</param>
    public static LeaderBoard Build(GameObject layer, Func<Action, Action> clicked)
    {
        // Inactive while it is filled: the board starts its sync only when the player opens it.
        layer.SetActive(false);
        // The layer must already hold Window with the children Content and RenameSlot. The ! only
        // quiets the compiler, so a missing or renamed child fails here at run time.
        Transform window = layer.transform.Find("Window")!;
        Transform content = window.Find("Content")!;
        LeaderBoard board = content.gameObject.AddComponent<LeaderBoard>();
        LeaderboardDefaults.Apply(board);

        // Story is index 0 and endless index 1. Each tab is 420 wide, so the second one at 440
        // leaves a gap of 20.
        board.gameModeBtn =
        [
            Tab(content, StoryTab, "Story mode", 0f, clicked),
            Tab(content, EndlessTab, "Endless mode", 440f, clicked),
        ];
        Header(content);

        RectTransform top = Area(content, "TopView", 0f, 0f);
        board.topview = top.gameObject;
        RectTransform port = Area(top.transform, "TopViewPort", 0f, 0f);
        board.topViewPort = port.gameObject;
        board.topContainer = List(port.transform, "TopContainer", 10);

        // Below the longer nearby list, so the sync cover over either list leaves it in view.
        RectTransform playerRt = UiKit.Band("PlayerRankItem", top, ListTop - 11 * (RowHeight + RowSpacing) - 6f, 76f);
        // The band above starts at -150 - 11 * 50 - 6 = -706, ten below the end of the eleven-row
        // list at -696. Its own height of 76 holds because no layout group controls it.
        board.playerRankItem = Row(playerRt, player: true);
        // Switching views sits at the end of the tab row.
        RectTransform toNearby = UiKit.Place(ToNearbyButton, top, Anchor.TopRight, size: new(300f, 84f));
        Button nearbyButton = UiKit.Button(toNearby, "Around me", clicked(board.ToNearbyView), new ButtonLook(MenuArt.ButtonGrey, MenuArt.Ink, 36f));
        board.toNearbyBtn = ButtonTarget.On(nearbyButton);

        RectTransform nearby = Area(content, "NearbyView", 0f, 0f);
        board.nearbyView = nearby.gameObject;
        board.nearbyContainer = List(nearby.transform, "NearbyContainer", 11);
        RectTransform toTop = UiKit.Place(ToTopButton, nearby, Anchor.TopRight, size: new(300f, 84f));
        // Going back only swaps the two views, so it is done right here; the way to the nearby
        // list goes through the board's ToNearbyView instead.
        UiKit.Button(toTop, "Top players", clicked(() =>
        {
            nearby.gameObject.SetActive(false);
            top.gameObject.SetActive(true);
        }), new ButtonLook(MenuArt.ButtonGrey, MenuArt.Ink, 36f));
        // The popup starts on the top list; exactly one of the two views is active from here on as
        // long as both are switched together.
        nearby.gameObject.SetActive(false);

        // Each call of the lambda makes a fresh row without a parent, so whoever takes one must
        // put it into a container for the layout group to place it.
        board.rankItemTemplate = new Template<RankItem>("Rank row", () => Row(RectTransform.Create("Rank row"), player: false));
        // Added to the content after both views, so that it lies over whichever list is showing.
        LoadingCover(content, board);
        RenameField(window.Find("RenameSlot")!.GetComponent<RectTransform>()!, board, clicked);
        return board;
    }

    // ---- frame ------------------------------------------------------------------------------------

    private static IButtonTarget Tab(Transform content, string name, string caption, float x, Func<Action, Action> clicked)
    {
        RectTransform rt = UiKit.Place(name, content, Anchor.TopLeft, at: new(x, 0f), size: new(420f, 84f));
        // The face is white and gets no action here: the colour block below decides the look, and
        // the listener is added at the end.
        Button button = UiKit.Button(rt, caption, null, new ButtonLook(Color.white, MenuArt.Ink, 42f));
        // The chosen tab is the one that cannot be pressed: it shows brightest.
        button.colors = new ColorBlock
        {
            normalColor = BoardArt.TabIdle,
            highlightedColor = new Color(0.27f, 0.28f, 0.37f),
            pressedColor = new Color(0.16f, 0.17f, 0.22f),
            disabledColor = BoardArt.TabChosen,
        };
        // The button was created before its colours were replaced, so the new block is applied at
        // once.
        button.ApplyTint();
        ButtonTarget target = ButtonTarget.On(button);
        // The action itself is empty, so a press runs only what the clicked wrapper adds. Changing
        // the mode is left to the board, which receives the returned target.
        button.onClick.AddListener(clicked(() => { }));
        return target;
    }

    /// <summary>
    /// The headings hang on the content and not on a view, so one set serves both lists. They line
    /// up with the cells only while both use the same column constants; Time repeats the -20 inset
    /// and TimeW that Row uses from the right edge.
    /// </summary>
    private static void Header(Transform content)
    {
        RectTransform header = UiKit.Place("Columns", content, Anchor.TopLeft, at: new(0f, -100f), size: new(1100f, 40f));
        Column(header, "Rank", "Rank", RankX, RankW, TextAnchor.MiddleCenter);
        Column(header, "Name", "Name", NameX, NameW, TextAnchor.MiddleLeft);
        Column(header, "Score", "Notebooks", ScoreX, ScoreW, TextAnchor.MiddleCenter);
        RectTransform time = UiKit.Place("Time", content, Anchor.TopRight, at: new(-20f, -100f), size: new(TimeW, 40f));
        UiKit.Text(time, "Text", "Time", 30f, MenuArt.Muted, TextAnchor.MiddleRight, bold: true);
    }

    private static Label Column(RectTransform parent, string name, string text, float x, float width, TextAnchor alignment) =>
        UiKit.Text(UiKit.Place(name, parent, Anchor.Left, at: new(x, 0f), size: new(width, 40f)), "Text", text, 30f, MenuArt.Muted, alignment,
            bold: true);

    /// <summary>A layer over the whole content below the tabs.</summary>
    private static RectTransform Area(Transform parent, string name, float left, float right)
    {
        RectTransform rt = UiKit.Fill(name, parent);
        rt.offsetMin = new Vector2(left, 0f);
        // The right offset counts from the parent's right edge, so an inset of 20 has to be
        // written as -20.
        rt.offsetMax = new Vector2(-right, 0f);
        return rt;
    }

    /// <summary>
    /// The height covers the rows and the gaps between them, with none after the last: 10 rows give
    /// 460 + 36 = 496, 11 rows give 506 + 40 = 546.
    /// </summary>
    private static Transform List(Transform parent, string name, int rows)
    {
        RectTransform rt = UiKit.Band(name, parent, ListTop, rows * RowHeight + (rows - 1) * RowSpacing);
        VerticalLayoutGroup layout = rt.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = RowSpacing;
        // The group sets each row's size from its LayoutElement. Width is stretched to the list,
        // but height is not, so a list with few rows keeps them at 46 instead of spreading them
        // out.
        layout.childControlWidth = layout.childControlHeight = true;
        layout.childForceExpandWidth = true;
        layout.childForceExpandHeight = false;
        return rt.transform;
    }

    private static void LoadingCover(Transform content, LeaderBoard board)
    {
        // Runs from -144 down 552 to -696, which is just where the eleven-row list ends, so the
        // player's row from -706 stays uncovered.
        RectTransform cover = UiKit.Band("LoadingPanel", content, ListTop + 6f, 11 * (RowHeight + RowSpacing) + 2f);
        UiKit.Panel(cover, new Color(0.05f, 0.055f, 0.08f, 0.97f));
        Label text = UiKit.Text(cover, "TxtLoading", "", 46f, MenuArt.Ink, TextAnchor.MiddleCenter, inset: 40f);
        text.lineSpacing = 1.2f;
        board.loadingPanel = cover.gameObject;
        board.txtLoading = LabelTarget.On(text);
        // Hidden until the board switches it on through loadingPanel; the text is empty for the
        // same reason and is set through txtLoading.
        cover.gameObject.SetActive(false);
    }

    // ---- rows -------------------------------------------------------------------------------------

    /// <summary>A row on <paramref name="rt"/>: rank or medal, name, notebooks, time; the player's own row is gold.</summary>
    private static RankItem Row(RectTransform rt, bool player)
    {
        // This height counts only for rows inside a layout group; the player's row keeps the
        // height of its band.
        rt.gameObject.AddComponent<LayoutElement>().preferredHeight = RowHeight;
        UiKit.Panel(rt, player ? BoardArt.PlayerRow : BoardArt.Row, 0.6f);
        if (player)
        {
            Image outline = UiKit.Paint(UiKit.Fill("Outline", rt.transform), MenuArt.Gold, UiKit.Outline);
            // The outline is only decoration and must not catch the pointer.
            outline.raycastTarget = false;
            outline.pixelsPerUnitMultiplier = 0.6f;
        }
        Color ink = player ? MenuArt.Gold : MenuArt.Ink;
        float size = player ? 36f : 30f;

        RankItem item = rt.gameObject.AddComponent<RankItem>();
        item.txtRank = Cell(rt, "Rank", RankX, RankW, TextAnchor.MiddleCenter, size, ink, true);
        // Names are typed by the player or made up: shown as written, never read as markup.
        item.txtName = Cell(rt, "Name", NameX, NameW, TextAnchor.MiddleLeft, size, ink, player, plain: true);
        item.txtScore = Cell(rt, "Score", ScoreX, ScoreW, TextAnchor.MiddleCenter, size, ink, false);
        // Time hangs on the row's right edge, 20 in, while the other cells count from the left; a
        // wider row therefore opens space between score and time.
        RectTransform timeRt = RectTransform.Create("Time", rt.transform);
        timeRt.anchorMin = new Vector2(1f, 0f);
        timeRt.anchorMax = new Vector2(1f, 1f);
        timeRt.pivot = new Vector2(1f, 0.5f);
        timeRt.anchoredPosition = new Vector2(-20f, 0f);
        timeRt.sizeDelta = new Vector2(TimeW, 0f);
        item.txtTime = LabelTarget.On(UiKit.Text(timeRt, "Text", "", size, ink, TextAnchor.MiddleRight));

        // Centred at 0 + 170 / 2 = 85, the middle of the rank cell, so medal and number share one
        // spot. At 54 high it stands out 4 above and below a 46 row.
        RectTransform medalRt = UiKit.Place("RankImg", rt, Anchor.Left, at: new(RankX + RankW / 2f, 0f), size: new(54f, 54f), pivot: Anchor.Centre);
        // The first row built makes BoardArt paint its medals; later rows reuse them. The first
        // medal is only the starting picture.
        Image medal = UiKit.Paint(medalRt, Color.white, BoardArt.Medals[0]);
        medal.preserveAspect = true;
        medal.raycastTarget = false;
        item.rankImg = ImageTarget.On(medal);
        // Spread into the item's own collection, so changing it there leaves the shared medal
        // array alone. The order is by rank, index 0 for place 1.
        item.rankSprites = [.. BoardArt.Medals];
        medalRt.gameObject.SetActive(false);
        return item;
    }

    /// <summary>
    /// The anchors span the row's full height and fix the width, with the pivot on the left edge,
    /// so x is the cell's left side and the same code fits rows of 46 and 76.
    /// </summary>
    private static LabelTarget Cell(RectTransform row, string name, float x, float width, TextAnchor alignment, float size, Color ink, bool bold,
        bool plain = false)
    {
        RectTransform rt = RectTransform.Create(name, row.transform);
        rt.anchorMin = new Vector2(0f, 0f);
        rt.anchorMax = new Vector2(0f, 1f);
        rt.pivot = new Vector2(0f, 0.5f);
        rt.anchoredPosition = new Vector2(x, 0f);
        rt.sizeDelta = new Vector2(width, 0f);
        Label label = UiKit.Text(rt, "Text", "", size, ink, alignment, bold);
        label.enableWordWrapping = false;
        label.richText = !plain;
        return LabelTarget.On(label);
    }

    // ---- rename -----------------------------------------------------------------------------------

    private static void RenameField(RectTransform slot, LeaderBoard board, Func<Action, Action> clicked)
    {
        // Pinned to the top right corner, 150 in and 36 down. The width of 760 holds the field of
        // 540, a gap of 20 and the OK button of 200.
        slot.anchorMin = slot.anchorMax = new Vector2(1f, 1f);
        slot.pivot = new Vector2(1f, 1f);
        slot.anchoredPosition = new Vector2(-150f, -36f);
        slot.sizeDelta = new Vector2(760f, 90f);

        RectTransform box = UiKit.Fill(RenameBox, slot.transform);
        // Switched off before Rename is added, so the component joins an inactive object and the
        // box stays closed until the button is pressed.
        box.gameObject.SetActive(false);
        Rename rename = box.gameObject.AddComponent<Rename>();

        RectTransform renameRt = UiKit.Place(RenameButton, slot, Anchor.Right, size: new(240f, 84f));
        UiKit.Button(renameRt, "Rename", clicked(() =>
        {
            // The box is opened before its field is focused. The field is looked up at click time
            // because it does not exist yet when this action is written.
            box.gameObject.SetActive(true);
            box.GetComponentInChildren<InputField>()?.ActivateInputField();
        }), new ButtonLook(MenuArt.ButtonGrey, MenuArt.Ink, 38f));
        rename.renameBtn = renameRt.gameObject;

        RectTransform fieldRt = UiKit.Place(NameField, box, Anchor.Left, size: new(540f, 84f));
        Image face = UiKit.Panel(fieldRt, new Color(0.02f, 0.02f, 0.03f));
        UiKit.Paint(UiKit.Fill("Outline", fieldRt.transform), MenuArt.Muted, UiKit.Outline).raycastTarget = false;
        Label text = UiKit.Text(fieldRt, "Text", "", 38f, MenuArt.Ink, TextAnchor.MiddleLeft);
        // Text and placeholder have the same inset of 24, so typing starts exactly where the hint
        // stood.
        text.rectTransform.offsetMin = new Vector2(24f, 0f);
        text.enableWordWrapping = false;
        Label placeholder = UiKit.Text(fieldRt, "Placeholder", "Your name", 38f, MenuArt.Muted, TextAnchor.MiddleLeft);
        placeholder.rectTransform.offsetMin = new Vector2(24f, 0f);
        InputField field = fieldRt.gameObject.AddComponent<InputField>();
        field.targetGraphic = face;
        field.textComponent = text;
        field.placeholder = placeholder;
        // The limit comes from Rename, so the field and the component cannot disagree about the
        // longest name.
        field.characterLimit = Rename.MaxNameLength;
        rename.inputField = InputFieldTarget.On(field);

        RectTransform confirmRt = UiKit.Place(ConfirmNameButton, box, Anchor.Right, size: new(200f, 84f));
        UiKit.Button(confirmRt, "OK", clicked(rename.OnConfirmName), new ButtonLook(MenuArt.BuyGreen, MenuArt.Ink, 40f));
        rename.confirmBtn = confirmRt.gameObject;
        // A confirmed name travels from the OK button to Rename.OnConfirmName, and from its
        // OnNameConfirm event to the board.
        rename.OnNameConfirm.AddListener(board.OnPlayerRenamed);
    }
}
