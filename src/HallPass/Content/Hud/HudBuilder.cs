using HallPass.Core.Controllers;
using HallPass.Core.Managers;
using HallPass.Core.UI;
using Slate.UI;

namespace HallPass.Content.Hud;

/// <summary>
/// Builds the in-run HUD on its own canvas and wires it to a fresh <see cref="UIManager"/>: the touch
/// controls (joystick, look area, run toggle, interact button), the item row, the counters and hints,
/// the centre overlay with its buttons, the fade cover and the pause and leave-to-menu panels. Units are
/// those of the 1920×1080 reference canvas; everything hangs off the screen's edges so that very wide
/// and small windows keep it on screen.
/// </summary>
public static class HudBuilder
{
    /// <summary>The drag area over the screen that the camera turns with.</summary>
    public const string LookAreaName = "LookArea";
    public const int SortingOrder = 10;
    public const int SlotCount = 5;

    public const string PauseTitle = "Paused";
    public const string ResumeCaption = "Resume";
    public const string BackToMenuCaption = "Back to menu";
    public const string ConfirmQuestion = "Leave this run and go back to the main menu?";
    public const string ConfirmCaption = "Confirm";
    public const string CancelCaption = "Cancel";
    public const string JumpCaption = "JUMP";
    public const string EscapeCaption = "Escape";
    public const string FocusRingName = "FocusRing";
    public const string RunCaption = "RUN";
    public const string GrannyClockName = "GrannyClock";

    /// <summary>Shows the frame-rate display in every HUD built from now on (a developer option).</summary>
    public static bool ShowFps { get; set; }

    internal static readonly Color Backing = new(0.05f, 0.05f, 0.07f, 0.55f);
    internal static readonly Color Paper = new(0.94f, 0.92f, 0.86f);
    internal static readonly Color Accent = new(1f, 0.82f, 0.25f);
    internal static readonly Color ButtonColor = new(0.16f, 0.17f, 0.22f, 0.8f);
    internal static readonly Vector2 Centre = new(0.5f, 0.5f);
    internal static readonly Color GrannyClockColor = new(1f, 0.36f, 0.3f);

    /// <summary>Builds the HUD in the current scene; the manager's Start lifts the fade cover.</summary>
    public static UIManager Build()
    {
        var root = new GameObject("HUD");
        Canvas canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = SortingOrder;
        UIManager hud = root.AddComponent<UIManager>();
        Transform top = root.transform;

        // The look area first, so every control drawn after it sits above it and takes its own touches.
        RectTransform look = RectTransform.Create(LookAreaName, top);
        look.Stretch();
        look.gameObject.AddComponent<Image>().color = new Color(0f, 0f, 0f, 0f);
        look.gameObject.AddComponent<DragComponent>().onDragStarted.AddListener(static _ => DesktopControls.ReportTouch());
        hud.lookArea = look;

        HudLayout layout = root.AddComponent<HudLayout>();
        layout.hud = hud;
        root.AddComponent<DesktopControls>().hud = hud;
        BuildCrosshair(layout, top);
        BuildControls(hud, layout, top);
        BuildItemRow(hud, layout, top);
        BuildStamina(hud, layout, top);
        BuildCounters(hud, top);
        BuildCentre(hud, layout, top);
        // Under the pad, the end screens and the pause panels, which keep its controls out of reach.
        RadarBuilder.Build(top);
        PadBuilder.Build(top);
        CaptionsBuilder.Build(top);
        EndScreensBuilder.Build(hud, top);

        RectTransform fade = RectTransform.Create("LoadFX", top);
        fade.Stretch();
        fade.gameObject.AddComponent<Image>().color = Color.black;
        hud.loadFX = fade.gameObject.AddComponent<CanvasGroup>();

        // Above the pad (a notebook's first use introduces it) and the start fade, which halts while the popup pauses the game.
        IntroduceBuilder.Build(top);

        // Above the cover: the start fade runs on game time and halts while paused, the panel must not.
        BuildPausePanels(hud, top);
        BuildPanelKeys(top);
        return hud;
    }

    // ---- touch controls -------------------------------------------------------------------------

    /// <summary>The desktop layout's aim point and, below it, the interact key with the icon of what it would do.</summary>
    private static void BuildCrosshair(HudLayout layout, Transform top)
    {
        RectTransform cross = Element("Crosshair", top, Centre, Vector2.zero, new Vector2(18f, 18f));
        Picture(cross, HudSprites.Disc, new Color(0f, 0f, 0f, 0.5f)).raycastTarget = false;
        Picture(Element("Dot", cross, Centre, Vector2.zero, new Vector2(10f, 10f)), HudSprites.Disc, new Color(1f, 1f, 1f, 0.9f)).raycastTarget = false;
        layout.crosshair = cross.gameObject;

        RectTransform prompt = Element("InteractPrompt", top, Centre, new Vector2(0f, -80f), new Vector2(150f, 64f));
        RectTransform cap = Element("Key", prompt, new Vector2(0f, 0.5f), new Vector2(32f, 0f), new Vector2(64f, 64f));
        Image capBack = Picture(cap, HudSprites.Panel, new Color(0.94f, 0.92f, 0.86f, 0.9f));
        capBack.type = ImageType.Sliced;
        capBack.raycastTarget = false;
        Label key = Text(Element("Text", cap, Centre, Vector2.zero, new Vector2(120f, 64f)), "E", 34f, TextAnchor.MiddleCenter, new Color(0.1f, 0.1f, 0.12f));
        key.bold = true;
        key.raycastTarget = false;
        Image icon = Picture(Element("Icon", prompt, new Vector2(1f, 0.5f), new Vector2(-36f, 0f), new Vector2(64f, 64f)), HudSprites.DefaultInteractIcon, Color.white);
        icon.preserveAspect = true;
        icon.raycastTarget = false;
        prompt.gameObject.SetActive(false);
        layout.interactPrompt = prompt.gameObject;
        layout.interactKey = key;
        layout.interactIcon = icon;
    }

    private static void BuildControls(UIManager hud, HudLayout layout, Transform top)
    {
        RectTransform stick = Element("Joystick", top, Vector2.zero, new Vector2(230f, 230f), new Vector2(300f, 300f));
        Picture(stick, HudSprites.Disc, new Color(1f, 1f, 1f, 0.14f));
        RectTransform knob = Element("Knob", stick, Centre, Vector2.zero, new Vector2(130f, 130f));
        Picture(knob, HudSprites.Disc, new Color(1f, 1f, 1f, 0.45f)).raycastTarget = false;
        OnScreenJoystick joystick = stick.gameObject.AddComponent<OnScreenJoystick>();
        joystick.knob = knob;
        joystick.movementRange = 110f;
        hud.joystick = joystick;
        layout.touchControls.Add(stick.gameObject.AddComponent<CanvasGroup>());
        stick.gameObject.AddComponent<TouchControlReporter>();

        RectTransform interact = Element("InteractButton", top, Vector2.right, new Vector2(-190f, 210f), new Vector2(210f, 210f));
        Picture(interact, HudSprites.Disc, ButtonColor);
        Button btnInteract = interact.gameObject.AddComponent<Button>();
        btnInteract.onClick.AddListener(hud.Interact);
        hud.btnInteract = btnInteract;
        layout.touchControls.Add(interact.gameObject.AddComponent<CanvasGroup>());
        interact.gameObject.AddComponent<TouchControlReporter>();
        RectTransform icon = Element("InteractIcon", interact, Centre, Vector2.zero, new Vector2(130f, 130f));
        Image imgIcon = Picture(icon, HudSprites.DefaultInteractIcon, Color.white);
        imgIcon.raycastTarget = false;
        imgIcon.preserveAspect = true;
        hud.imgInteractIcon = imgIcon;

        RectTransform run = Element("RunToggle", top, Vector2.right, new Vector2(-430f, 140f), new Vector2(150f, 150f));
        Picture(run, HudSprites.Disc, ButtonColor);
        RectTransform onRing = Element("On", run, Centre, Vector2.zero, new Vector2(150f, 150f));
        Image ring = Picture(onRing, HudSprites.Ring, Accent);
        ring.raycastTarget = false;
        RectTransform glyph = Element("Glyph", run, Centre, new Vector2(0f, 14f), new Vector2(80f, 80f));
        Picture(glyph, HudSprites.Run, Color.white).raycastTarget = false;
        Text(Element("Caption", run, Centre, new Vector2(0f, -42f), new Vector2(150f, 40f)), RunCaption, 26f, TextAnchor.MiddleCenter, Paper);
        RectTransform litRing = Element("Lit", run, Centre, Vector2.zero, new Vector2(166f, 166f));
        Picture(litRing, HudSprites.Ring, new Color(1f, 1f, 1f, 0.85f)).raycastTarget = false;
        litRing.gameObject.SetActive(false);
        layout.runLit = litRing.gameObject;
        Toggle tglRun = run.gameObject.AddComponent<Toggle>();
        tglRun.graphic = ring;
        tglRun.SetIsOnWithoutNotify(false);
        hud.tglRun = tglRun;
        layout.touchControls.Add(run.gameObject.AddComponent<CanvasGroup>());
        run.gameObject.AddComponent<TouchControlReporter>();

        RectTransform pause = Element("PauseButton", top, Vector2.one, new Vector2(-80f, -80f), new Vector2(100f, 100f));
        Picture(pause, HudSprites.Disc, ButtonColor);
        Picture(Element("Glyph", pause, Centre, Vector2.zero, new Vector2(70f, 70f)), HudSprites.Pause, Color.white).raycastTarget = false;
        pause.gameObject.AddComponent<Button>().onClick.AddListener(hud.PauseGame);
    }

    // ---- items ----------------------------------------------------------------------------------

    private static void BuildItemRow(UIManager hud, HudLayout layout, Transform top)
    {
        const float slotSize = 116f, spacing = 14f;
        RectTransform bar = Element("ItemBar", top, new Vector2(0.5f, 0f), new Vector2(0f, 96f),
            new Vector2(SlotCount * slotSize + (SlotCount - 1) * spacing, slotSize));
        HorizontalLayoutGroup row = bar.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.spacing = spacing;
        row.childForceExpandWidth = row.childForceExpandHeight = false;
        row.childAlignment = TextAnchor.MiddleCenter;

        for (int i = 0; i < SlotCount; i++)
        {
            RectTransform slotRect = RectTransform.Create("ItemSlot " + (i + 1), bar.transform);
            slotRect.sizeDelta = new Vector2(slotSize, slotSize);
            Image back = Picture(slotRect, HudSprites.Panel, Backing);
            back.type = ImageType.Sliced;
            back.pixelsPerUnitMultiplier = 0.8f;
            ItemSlot slot = slotRect.gameObject.AddComponent<ItemSlot>();

            Image icon = Picture(Element("Icon", slotRect, Centre, new Vector2(0f, 4f), new Vector2(88f, 88f)), null, Color.white);
            icon.raycastTarget = false;
            icon.preserveAspect = true;
            slot.imgIcon = icon;

            Label count = Text(Element("Count", slotRect, new Vector2(1f, 0f), new Vector2(-8f, 6f), new Vector2(80f, 36f), new Vector2(1f, 0f)),
                "", 30f, TextAnchor.LowerRight, Color.white);
            count.bold = true;
            slot.txtCount = count;

            RectTransform frameRect = RectTransform.Create("Selected", slotRect.transform);
            frameRect.Stretch();
            frameRect.sizeDelta = new Vector2(10f, 10f);
            Image frame = Picture(frameRect, HudSprites.Frame, Accent);
            frame.type = ImageType.Sliced;
            frame.pixelsPerUnitMultiplier = 0.8f;
            frame.raycastTarget = false;
            frameRect.gameObject.SetActive(false);
            slot.selectedImg = frame;

            slotRect.gameObject.AddComponent<Button>().onClick.AddListener(slot.OnClick);
            hud.holdingItems.Add(slot);

            // The slot's key, under it; filled in by the layout in the desktop layout only.
            Label key = Text(Element("Key", slotRect, new Vector2(0.5f, 0f), new Vector2(0f, -22f), new Vector2(slotSize, 34f)),
                "", 28f, TextAnchor.MiddleCenter, Paper);
            key.bold = true;
            key.raycastTarget = false;
            layout.slotKeys.Add(key);
        }

        Label description = Text(Element("ItemDescription", top, new Vector2(0.5f, 0f), new Vector2(0f, 196f), new Vector2(1000f, 44f)),
            "", 30f, TextAnchor.MiddleCenter, Paper);
        hud.itemDesText = description;
    }

    private static void BuildStamina(UIManager hud, HudLayout layout, Transform top)
    {
        RectTransform back = Element("Stamina", top, Vector2.right, new Vector2(-310f, 352f), new Vector2(400f, 22f));
        RectTransform glow = Element("Lit", back, Centre, Vector2.zero, new Vector2(412f, 34f));
        Image glowImage = Picture(glow, HudSprites.Panel, new Color(1f, 0.82f, 0.25f, 0.75f));
        glowImage.type = ImageType.Sliced;
        glowImage.pixelsPerUnitMultiplier = 2.5f;
        glowImage.raycastTarget = false;
        glow.gameObject.SetActive(false);
        layout.staminaLit = glow.gameObject;
        Image backing = Picture(back, HudSprites.Panel, Backing);
        backing.type = ImageType.Sliced;
        backing.pixelsPerUnitMultiplier = 2.5f;
        RectTransform fillRect = RectTransform.Create("StaminaBar", back.transform);
        fillRect.Stretch();
        fillRect.sizeDelta = new Vector2(-6f, -6f);
        Image fill = Picture(fillRect, null, new Color(0.35f, 0.85f, 0.45f));
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillOrigin = FillOrigin.Left;
        fill.raycastTarget = false;
        hud.statminaBar = fill;
        back.gameObject.AddComponent<StaminaDisplay>().statminaBar = fill;
        hud.txtStamina = Text(Element("StaminaText", top, Vector2.right, new Vector2(-310f, 388f), new Vector2(400f, 36f)),
            "", 26f, TextAnchor.MiddleCenter, Paper);
    }

    // ---- counters and hints -----------------------------------------------------------------------

    private static void BuildCounters(UIManager hud, Transform top)
    {
        Vector2 topLeft = new(0f, 1f), topCentre = new(0.5f, 1f), topRight = Vector2.one;

        RectTransform notebook = Element("Notebooks", top, topLeft, new Vector2(40f, -36f), new Vector2(260f, 80f), topLeft);
        Picture(Element("Icon", notebook, new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(72f, 72f)), HudSprites.Notebook, Color.white)
            .raycastTarget = false;
        Label notebooks = Text(Element("Count", notebook, new Vector2(0f, 0.5f), new Vector2(170f, 0f), new Vector2(180f, 70f)),
            "0/7", 54f, TextAnchor.MiddleLeft, Color.white);
        notebooks.bold = true;
        hud.txtCollectedNotebook = notebooks;

        RectTransform coins = Element("Coins", top, topLeft, new Vector2(40f, -126f), new Vector2(260f, 60f), topLeft);
        CoinStreamIngame coinStream = coins.gameObject.AddComponent<CoinStreamIngame>();
        coinStream.canvasGroup = coins.gameObject.AddComponent<CanvasGroup>();
        Picture(Element("Icon", coins, new Vector2(0f, 0.5f), new Vector2(32f, 0f), new Vector2(52f, 52f)), HudSprites.Coin, Color.white)
            .raycastTarget = false;
        coinStream.txtMainText = Text(Element("Total", coins, new Vector2(0f, 0.5f), new Vector2(130f, 0f), new Vector2(140f, 56f)),
            "0", 38f, TextAnchor.MiddleLeft, Accent);
        RectTransform bubble = Element("Bubble", coins, new Vector2(0f, 0.5f), new Vector2(220f, -25f), new Vector2(110f, 48f));
        Image bubbleBack = Picture(bubble, HudSprites.Panel, new Color(0.1f, 0.1f, 0.12f, 0.75f));
        bubbleBack.type = ImageType.Sliced;
        bubbleBack.pixelsPerUnitMultiplier = 1.6f;
        bubbleBack.raycastTarget = false;
        coinStream.txtBubbleText = Text(Element("Text", bubble, Centre, Vector2.zero, new Vector2(110f, 48f)), "", 32f, TextAnchor.MiddleCenter, Accent);
        bubble.gameObject.SetActive(false);
        coinStream.templateBubble = bubble;

        BuildGrannyClock(top, topLeft);

        GameObject timer = Text(Element("RunTimer", top, topCentre, new Vector2(0f, -44f), new Vector2(300f, 54f)), "00:00", 42f,
            TextAnchor.MiddleCenter, Paper).gameObject;
        timer.AddComponent<GameTimerDisplay>().text = timer.GetComponent<Label>();

        Label state = Text(Element("StateStream", top, topCentre, new Vector2(0f, -104f), new Vector2(1300f, 50f)), "", 34f,
            TextAnchor.MiddleCenter, Color.white);
        state.gameObject.AddComponent<StateStream>().stateText = state;

        Label notice = Text(Element("Notice", top, topCentre, new Vector2(0f, -196f), new Vector2(1300f, 100f)), "", 42f,
            TextAnchor.MiddleCenter, Accent);
        notice.bold = true;
        notice.gameObject.SetActive(false);
        hud.noticeText = notice;

        Label fps = Text(Element("Fps", top, topRight, new Vector2(-160f, -40f), new Vector2(180f, 40f), topRight), "", 26f,
            TextAnchor.MiddleRight, new Color(0.6f, 1f, 0.6f));
        fps.gameObject.AddComponent<FpsDisplay>().text = fps;
        fps.gameObject.SetActive(ShowFps);
    }

    /// <summary>
    /// Granny's check-in countdown beside the notebook counter: an alarm clock and the seconds left, in red. Built
    /// active (its start step hides it); the clock shows and hides its own object.
    /// </summary>
    private static void BuildGrannyClock(Transform top, Vector2 topLeft)
    {
        RectTransform panel = Element(GrannyClockName, top, topLeft, new Vector2(320f, -28f), new Vector2(200f, 96f), topLeft);
        Image back = Picture(panel, HudSprites.Panel, Backing);
        back.type = ImageType.Sliced;
        back.raycastTarget = false;
        Picture(Element("Icon", panel, new Vector2(0f, 0.5f), new Vector2(50f, 0f), new Vector2(76f, 76f)), HudSprites.CheckIn, Color.white)
            .raycastTarget = false;
        Label seconds = Text(Element("Seconds", panel, new Vector2(0f, 0.5f), new Vector2(140f, 0f), new Vector2(110f, 90f)), "", 64f,
            TextAnchor.MiddleCenter, GrannyClockColor);
        seconds.bold = true;
        // Digits only: no tags to look for when the second changes.
        seconds.richText = false;
        panel.gameObject.AddComponent<GrannyClock>().clock = seconds;
    }

    // ---- centre overlay ---------------------------------------------------------------------------

    private static void BuildCentre(UIManager hud, HudLayout layout, Transform top)
    {
        Label overlay = Text(Element("Overlay", top, Centre, new Vector2(0f, 10f), new Vector2(1400f, 460f)), "", 46f,
            TextAnchor.MiddleCenter, Color.white);
        overlay.bold = true;
        overlay.gameObject.SetActive(false);
        hud.overlayText = overlay;

        RectTransform jump = Element("JumpButton", top, Centre, new Vector2(0f, -170f), new Vector2(300f, 110f));
        TextButton(jump, JumpCaption, HudSprites.Jump, hud.Jump);
        jump.gameObject.SetActive(false);
        layout.jumpCaption = jump.transform.Find("Caption")!.gameObject.GetComponent<Label>();
        layout.jumpText = JumpCaption;
        hud.jumpBtn = jump.GetComponent<Button>();

        RectTransform escape = Element("EscapeButton", top, Centre, new Vector2(0f, -170f), new Vector2(340f, 110f));
        TextButton(escape, EscapeCaption, HudSprites.Advert, hud.Escape);
        escape.gameObject.SetActive(false);
        hud.escapeBtn = escape.GetComponent<Button>();
    }

    // ---- pause ----------------------------------------------------------------------------------

    private static void BuildPausePanels(UIManager hud, Transform top)
    {
        RectTransform pause = Dimmer("PausePanel", top);
        RectTransform box = Box(pause, new Vector2(640f, 470f));
        Text(Element("Title", box, new Vector2(0.5f, 1f), new Vector2(0f, -80f), new Vector2(560f, 90f)), PauseTitle, 64f, TextAnchor.MiddleCenter, Paper)
            .bold = true;
        TextButton(Element("Resume", box, Centre, new Vector2(0f, -10f), new Vector2(440f, 100f)), ResumeCaption, null, hud.ResumeGame);
        TextButton(Element("BackToMenu", box, Centre, new Vector2(0f, -140f), new Vector2(440f, 100f)), BackToMenuCaption, null, hud.BackToMenu);
        pause.gameObject.SetActive(false);
        hud.pausePanel = pause.gameObject;

        RectTransform confirm = Dimmer("ConfirmBackToMenuPanel", top);
        RectTransform question = Box(confirm, new Vector2(760f, 420f));
        Text(Element("Question", question, new Vector2(0.5f, 1f), new Vector2(0f, -120f), new Vector2(640f, 160f)), ConfirmQuestion, 44f,
            TextAnchor.MiddleCenter, Paper);
        TextButton(Element("Confirm", question, new Vector2(0.5f, 0f), new Vector2(-170f, 90f), new Vector2(300f, 100f)), ConfirmCaption, null,
            hud.ConfirmBackToMenu);
        // Cancel goes back to the pause panel, with the game still standing.
        TextButton(Element("Cancel", question, new Vector2(0.5f, 0f), new Vector2(170f, 90f), new Vector2(300f, 100f)), CancelCaption, null,
            hud.PauseGame);
        confirm.gameObject.SetActive(false);
        hud.confirmBackToMenuPanel = confirm.gameObject;
    }

    /// <summary>
    /// Keyboard and gamepad focus for the HUD's panels (pause, its question, lose, win, the pad, the introductions) only: in play
    /// the same keys walk and jump. The ring is drawn above every panel.
    /// </summary>
    private static void BuildPanelKeys(Transform top)
    {
        foreach (string panel in new[] { "PausePanel", "ConfirmBackToMenuPanel", "LosePanel", "WinPanel", PadBuilder.PadName, IntroduceBuilder.PopupName })
        {
            Transform? t = top.Find(panel);
            if (t is null) throw new InvalidOperationException("The HUD has no panel named " + panel);
            NavigationScope scope = t.gameObject.AddComponent<NavigationScope>();
            if (panel == "PausePanel") scope.first = t.Find("Box")?.Find("Resume")?.gameObject.GetComponent<Button>();
            if (panel == "ConfirmBackToMenuPanel") scope.first = t.Find("Box")?.Find("Cancel")?.gameObject.GetComponent<Button>();
            if (panel == IntroduceBuilder.PopupName) scope.first = t.Find("Card")?.Find("Close")?.gameObject.GetComponent<Button>();
        }
        RectTransform ring = RectTransform.Create(FocusRingName, top);
        Image frame = Picture(ring, HudSprites.Frame, Accent);
        frame.type = ImageType.Sliced;
        frame.raycastTarget = false;
        ring.gameObject.SetActive(false);
        KeyboardNavigation keys = top.gameObject.AddComponent<KeyboardNavigation>();
        keys.requireScope = true;
        keys.focusRing = ring;
    }

    internal static RectTransform Dimmer(string name, Transform top)
    {
        RectTransform dim = RectTransform.Create(name, top);
        dim.Stretch();
        dim.gameObject.AddComponent<Image>().color = new Color(0f, 0f, 0f, 0.7f);
        return dim;
    }

    internal static RectTransform Box(RectTransform parent, Vector2 size)
    {
        RectTransform box = Element("Box", parent, Centre, Vector2.zero, size);
        Image back = Picture(box, HudSprites.Panel, new Color(0.1f, 0.1f, 0.13f, 0.95f));
        back.type = ImageType.Sliced;
        return box;
    }

    // ---- building blocks --------------------------------------------------------------------------

    /// <summary>An element anchored at one point of its parent, its pivot at <paramref name="pivot"/> (the centre unless given).</summary>
    internal static RectTransform Element(string name, Component parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        RectTransform rt = RectTransform.Create(name, parent.transform);
        rt.anchorMin = rt.anchorMax = anchor;
        rt.pivot = pivot ?? Centre;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }

    internal static Image Picture(RectTransform rt, Sprite? sprite, Color color)
    {
        Image image = rt.gameObject.AddComponent<Image>();
        image.sprite = sprite;
        image.color = color;
        return image;
    }

    internal static Label Text(RectTransform rt, string text, float size, TextAnchor alignment, Color color)
    {
        Label label = rt.gameObject.AddComponent<Label>();
        label.text = text;
        label.fontSize = size;
        label.alignment = alignment;
        label.color = color;
        return label;
    }

    /// <summary>A rounded button with a caption and an optional glyph to its left.</summary>
    internal static Button TextButton(RectTransform rt, string caption, Sprite? glyph, Action onClick)
    {
        Image back = Picture(rt, HudSprites.Panel, ButtonColor);
        back.type = ImageType.Sliced;
        Button button = rt.gameObject.AddComponent<Button>();
        button.onClick.AddListener(onClick);
        float height = rt.sizeDelta.y;
        float textShift = 0f;
        if (glyph is not null)
        {
            float side = height * 0.62f;
            RectTransform g = Element("Glyph", rt, new Vector2(0f, 0.5f), new Vector2(height * 0.55f, 0f), new Vector2(side, side));
            Picture(g, glyph, Color.white).raycastTarget = false;
            textShift = height * 0.35f;
        }
        Label label = Text(Element("Caption", rt, Centre, new Vector2(textShift, 0f), new Vector2(rt.sizeDelta.x - 2f * textShift, height)), caption,
            height * 0.42f, TextAnchor.MiddleCenter, Paper);
        label.bold = true;
        return button;
    }
}
