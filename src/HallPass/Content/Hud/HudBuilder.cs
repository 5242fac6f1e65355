/*
 * Builds the whole HUD as one tree of objects under a single root and hands its live parts to
 * three components on that root. Build creates the UIManager, HudLayout and DesktopControls first,
 * and the private builders then hang their pieces on the root and store references to them in the
 * manager and the layout. Order carries meaning twice: a later sibling is drawn above an earlier
 * one and gets touches before it, and button handlers bind to the manager, which must exist by
 * then. BuildPanelKeys comes last because it finds finished panels by name and puts the focus ring
 * over them.
 */
using HallPass.Content.Ui;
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
    /// <summary>
    /// Drives the slot loop and the width of the bar together, so a sixth slot would widen the row
    /// from 636 to 766 units without other edits here.
    /// </summary>
    public const int SlotCount = 5;

    /// <summary>
    /// These texts are compile-time constants, so another assembly that uses them keeps the old
    /// text until it is rebuilt.
    /// </summary>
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
    public const string StaminaCaption = "STAMINA";

    /// <summary>Shows the frame-rate display in every HUD built from now on (a developer option).</summary>
    public static bool ShowFps { get; set; }

    /// <summary>
    /// Colour parts run from 0 to 1 and the fourth is opacity, so this backing lets a little under
    /// half of the scene show through. The palette is internal so that other HUD builders in the
    /// assembly can share it.
    /// </summary>
    internal static readonly Color Backing = new(0.05f, 0.05f, 0.07f, 0.55f);
    internal static readonly Color Paper = new(0.94f, 0.92f, 0.86f);
    internal static readonly Color Accent = new(1f, 0.82f, 0.25f);
    /// <summary>
    /// The Paper colour at 0.4 opacity; change the two together to keep them matching.
    /// </summary>
    internal static readonly Color SlotRim = new(0.94f, 0.92f, 0.86f, 0.4f);
    internal static readonly Color ButtonColor = new(0.16f, 0.17f, 0.22f, 0.8f);
    internal static readonly Color GrannyClockColor = new(1f, 0.36f, 0.3f);

    /// <summary>Builds the HUD in the current scene; the manager's Start lifts the fade cover.</summary>
    public static UIManager Build()
    {
        var root = new GameObject("HUD");
        Canvas canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = SortingOrder;
        UiKit.FollowUiScale(canvas);
        // Created before any control, because handlers such as hud.Interact are bound to this very
        // instance while the controls are built.
        UIManager hud = root.AddComponent<UIManager>();
        Transform top = root.transform;

        // The look area first, so every control drawn after it sits above it and takes its own touches.
        RectTransform look = UiKit.Fill(LookAreaName, top);
        // Opacity 0 draws nothing, but the image remains a touch target, which gives the drag
        // component a surface to be hit on. Decorative images elsewhere switch raycastTarget off
        // instead.
        UiKit.Paint(look, new Color(0f, 0f, 0f, 0f));
        // A drag that starts here counts as touch input for DesktopControls. The lambda is static
        // since it needs nothing from this method.
        look.gameObject.AddComponent<DragComponent>().onDragStarted.AddListener(static _ => DesktopControls.ReportTouch());
        hud.lookArea = look;

        // The layout starts with only the manager; the builders below fill in its crosshair,
        // prompt, touch controls, slot keys and lit markers as they create them.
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

        // Opaque black from the moment it is built, so everything created before it is hidden
        // until its CanvasGroup is faded.
        RectTransform fade = UiKit.Fill("LoadFX", top);
        UiKit.Paint(fade, Color.black);
        hud.loadFX = fade.gameObject.AddComponent<CanvasGroup>();

        // Above the pad (a notebook's first use introduces it) and the start fade, which halts while the popup pauses the game.
        IntroduceBuilder.Build(top);

        // Above the cover: the start fade runs on game time and halts while paused, the panel must not.
        BuildPausePanels(hud, top);
        // Must follow every panel builder: it throws if one of the panels it looks up is not yet a
        // child of the root.
        BuildPanelKeys(top);
        return hud;
    }

    // ---- touch controls -------------------------------------------------------------------------

    /// <summary>The desktop layout's aim point and, below it, the interact key with the icon of what it would do.</summary>
    private static void BuildCrosshair(HudLayout layout, Transform top)
    {
        // The dark disc is 18 across and the white dot 10, which leaves a dark rim of 4 units so
        // the point shows on light and dark surfaces alike. Both ignore raycasts, as they lie in
        // the middle of the look area and would otherwise take its touches.
        RectTransform cross = UiKit.Place("Crosshair", top, Anchor.Centre, size: new(18f, 18f));
        UiKit.Paint(cross, new Color(0f, 0f, 0f, 0.5f), HudSprites.Disc).raycastTarget = false;
        UiKit.Paint(UiKit.Place("Dot", cross, Anchor.Centre, size: new(10f, 10f)), new Color(1f, 1f, 1f, 0.9f),
            HudSprites.Disc).raycastTarget = false;
        layout.crosshair = cross.gameObject;

        // The prompt is 150 wide: the key cap takes 0 to 64 and the icon, centred 36 from the
        // right end, takes 82 to 146, so 18 units remain between them.
        RectTransform prompt = UiKit.Place("InteractPrompt", top, Anchor.Centre, at: new(0f, -80f), size: new(150f, 64f));
        RectTransform cap = UiKit.Place("Key", prompt, Anchor.Left, at: new(32f, 0f), size: new(64f, 64f), pivot: Anchor.Centre);
        Image capBack = UiKit.Paint(cap, new Color(0.94f, 0.92f, 0.86f, 0.9f), HudSprites.Panel);
        capBack.raycastTarget = false;
        // The text area is 120 wide on a cap of 64, so a key name longer than one letter is not
        // confined to the cap.
        Label key = UiKit.Label(UiKit.Place("Text", cap, Anchor.Centre, size: new(120f, 64f)), "E", 34f, new Color(0.1f, 0.1f, 0.12f));
        key.bold = true;
        key.raycastTarget = false;
        Image icon = UiKit.Paint(UiKit.Place("Icon", prompt, Anchor.Right, at: new(-36f, 0f), size: new(64f, 64f), pivot: Anchor.Centre),
            Color.white, HudSprites.DefaultInteractIcon);
        icon.preserveAspect = true;
        icon.raycastTarget = false;
        // Starts hidden; the layout receives the object, its key label and its icon, and so has
        // all it needs to fill and show the prompt.
        prompt.gameObject.SetActive(false);
        layout.interactPrompt = prompt.gameObject;
        layout.interactKey = key;
        layout.interactIcon = icon;
    }

    /// <summary>
    /// Builds the stick, the interact button and the run toggle, each with a CanvasGroup listed in
    /// the layout so that it can treat them as one set, and then the pause button, which stays out
    /// of that list.
    /// </summary>
    private static void BuildControls(UIManager hud, HudLayout layout, Transform top)
    {
        // Placed by its centre: 230 from each edge less the radius of 150 leaves 80 units of
        // margin at the left and the bottom.
        RectTransform stick = UiKit.Place("Joystick", top, Anchor.BottomLeft, at: new(230f, 230f), size: new(300f, 300f), pivot: Anchor.Centre);
        UiKit.Paint(stick, new Color(1f, 1f, 1f, 0.14f), HudSprites.Disc);
        RectTransform knob = UiKit.Place("Knob", stick, Anchor.Centre, size: new(130f, 130f));
        // The knob ignores raycasts so that a press on it lands on the stick, which carries the
        // joystick component.
        UiKit.Paint(knob, new Color(1f, 1f, 1f, 0.45f), HudSprites.Disc).raycastTarget = false;
        OnScreenJoystick joystick = stick.gameObject.AddComponent<OnScreenJoystick>();
        joystick.knob = knob;
        // At full travel the knob's centre is 110 from the middle and its own radius is 65, so it
        // reaches 175, which is 25 past the rim of the stick.
        joystick.movementRange = 110f;
        hud.joystick = joystick;
        layout.touchControls.Add(stick.gameObject.AddComponent<CanvasGroup>());
        stick.gameObject.AddComponent<TouchControlReporter>();

        RectTransform interact = UiKit.Place("InteractButton", top, Anchor.BottomRight, at: new(-190f, 210f), size: new(210f, 210f),
            pivot: Anchor.Centre);
        UiKit.Paint(interact, ButtonColor, HudSprites.Disc);
        Button btnInteract = interact.gameObject.AddComponent<Button>();
        btnInteract.onClick.AddListener(hud.Interact);
        hud.btnInteract = btnInteract;
        layout.touchControls.Add(interact.gameObject.AddComponent<CanvasGroup>());
        interact.gameObject.AddComponent<TouchControlReporter>();
        RectTransform icon = UiKit.Place("InteractIcon", interact, Anchor.Centre, size: new(130f, 130f));
        // A default picture only; the manager gets the image so the icon can be changed in play.
        // preserveAspect keeps a picture that is not square from being stretched.
        Image imgIcon = UiKit.Paint(icon, Color.white, HudSprites.DefaultInteractIcon);
        imgIcon.raycastTarget = false;
        imgIcon.preserveAspect = true;
        hud.imgInteractIcon = imgIcon;

        // Spans 355 to 505 units from the right edge, while the interact button spans 85 to 295,
        // so 60 units separate the two for the thumb.
        RectTransform run = UiKit.Place("RunToggle", top, Anchor.BottomRight, at: new(-430f, 140f), size: new(150f, 150f), pivot: Anchor.Centre);
        UiKit.Paint(run, ButtonColor, HudSprites.Disc);
        // This ring is the toggle's graphic, assigned below, so it shows the on state. The
        // separate Lit ring is not tied to the toggle: it is 8 units wider on each side and is
        // switched through the layout.
        RectTransform onRing = UiKit.Place("On", run, Anchor.Centre, size: new(150f, 150f));
        Image ring = UiKit.Paint(onRing, Accent, HudSprites.Ring);
        ring.raycastTarget = false;
        RectTransform glyph = UiKit.Place("Glyph", run, Anchor.Centre, at: new(0f, 14f), size: new(80f, 80f));
        UiKit.Paint(glyph, Color.white, HudSprites.Run).raycastTarget = false;
        UiKit.Label(UiKit.Place("Caption", run, Anchor.Centre, at: new(0f, -42f), size: new(150f, 40f)), RunCaption, 26f, Paper);
        RectTransform litRing = UiKit.Place("Lit", run, Anchor.Centre, size: new(166f, 166f));
        UiKit.Paint(litRing, new Color(1f, 1f, 1f, 0.85f), HudSprites.Ring).raycastTarget = false;
        litRing.gameObject.SetActive(false);
        layout.runLit = litRing.gameObject;
        Toggle tglRun = run.gameObject.AddComponent<Toggle>();
        tglRun.graphic = ring;
        // Begins switched off without raising the change event, so no listener runs while the HUD
        // is still being built.
        tglRun.SetIsOnWithoutNotify(false);
        hud.tglRun = tglRun;
        layout.touchControls.Add(run.gameObject.AddComponent<CanvasGroup>());
        run.gameObject.AddComponent<TouchControlReporter>();

        // Not added to touchControls, so whatever the layout does to that set leaves this button
        // alone.
        RectTransform pause = UiKit.Place("PauseButton", top, Anchor.TopRight, at: new(-80f, -80f), size: new(100f, 100f), pivot: Anchor.Centre);
        UiKit.Paint(pause, ButtonColor, HudSprites.Disc);
        UiKit.Paint(UiKit.Place("Glyph", pause, Anchor.Centre, size: new(70f, 70f)), Color.white, HudSprites.Pause).raycastTarget = false;
        pause.gameObject.AddComponent<Button>().onClick.AddListener(hud.PauseGame);
    }

    // ---- items ----------------------------------------------------------------------------------

    private static void BuildItemRow(UIManager hud, HudLayout layout, Transform top)
    {
        const float slotSize = 116f, spacing = 14f;
        // Five slots of 116 and four gaps of 14 make 580 + 56 = 636 units, exactly what the layout
        // group needs to place them.
        RectTransform bar = UiKit.Place("ItemBar", top, Anchor.Bottom, at: new(0f, 96f), size: new(SlotCount * slotSize + (SlotCount - 1) * spacing,
            slotSize), pivot: Anchor.Centre);
        HorizontalLayoutGroup row = bar.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.spacing = spacing;
        // Without this the group could stretch the slots to share out spare room; they are to keep
        // the size set on each of them.
        row.childForceExpandWidth = row.childForceExpandHeight = false;
        row.childAlignment = TextAnchor.MiddleCenter;

        for (int i = 0; i < SlotCount; i++)
        {
            RectTransform slotRect = RectTransform.Create("ItemSlot " + (i + 1), bar.transform);
            slotRect.sizeDelta = new Vector2(slotSize, slotSize);
            Image back = UiKit.Paint(slotRect, Backing, HudSprites.Panel);
            // The backing, the rim and the selection frame use the same multiplier, so their
            // sliced corners are scaled alike and follow one another.
            back.pixelsPerUnitMultiplier = 0.8f;
            // A light rim, so that an empty slot still shows against a black floor.
            Image rim = UiKit.Paint(UiKit.Fill("Outline", slotRect), SlotRim, HudSprites.Frame);
            rim.pixelsPerUnitMultiplier = 0.8f;
            rim.raycastTarget = false;
            ItemSlot slot = slotRect.gameObject.AddComponent<ItemSlot>();

            // Has no sprite yet. At 88 units in a slot of 116 it leaves 14 on either side, and it
            // sits 4 higher than the middle.
            Image icon = UiKit.Paint(UiKit.Place("Icon", slotRect, Anchor.Centre, at: new(0f, 4f), size: new(88f, 88f)), Color.white);
            icon.raycastTarget = false;
            icon.preserveAspect = true;
            slot.imgIcon = icon;

            Label count = UiKit.Label(UiKit.Place("Count", slotRect, Anchor.BottomRight, at: new(-8f, 6f), size: new(80f, 36f)), "", 30f,
                Color.white, TextAnchor.LowerRight);
            count.bold = true;
            slot.txtCount = count;

            // The negative inset lets the frame stand 5 units outside the slot; the gap to the
            // next slot is 14, so it does not touch its neighbour.
            RectTransform frameRect = UiKit.Fill("Selected", slotRect, -5f);
            Image frame = UiKit.Paint(frameRect, Accent, HudSprites.Frame);
            frame.pixelsPerUnitMultiplier = 0.8f;
            frame.raycastTarget = false;
            frameRect.gameObject.SetActive(false);
            slot.selectedImg = frame;

            slotRect.gameObject.AddComponent<Button>().onClick.AddListener(slot.OnClick);
            // One slot and one key label are added in each pass, so an index in holdingItems and
            // the same index in slotKeys mean the same slot. Keep both additions inside the loop.
            hud.holdingItems.Add(slot);

            // The slot's key, under it; filled in by the layout in the desktop layout only.
            Label key = UiKit.Label(UiKit.Place("Key", slotRect, Anchor.Bottom, at: new(0f, -22f), size: new(slotSize, 34f), pivot: Anchor.Centre),
                "", 28f, Paper);
            key.bold = true;
            key.raycastTarget = false;
            layout.slotKeys.Add(key);
        }

        // Centred at 196 with a height of 44, its lower edge is at 174, which is 20 units above
        // the top of the item row at 154.
        Label description = UiKit.Label(UiKit.Place("ItemDescription", top, Anchor.Bottom, at: new(0f, 196f), size: new(1000f, 44f),
            pivot: Anchor.Centre), "", 30f, Paper);
        hud.itemDesText = description;
    }

    /// <summary>
    /// Builds the bar in layers: the backing on the parent, then the glow, then the fill. The same
    /// fill image goes to both the manager and the StaminaDisplay, so a change made through either
    /// one shows in the other.
    /// </summary>
    private static void BuildStamina(UIManager hud, HudLayout layout, Transform top)
    {
        RectTransform back = UiKit.Place("Stamina", top, Anchor.BottomRight, at: new(-310f, 352f), size: new(400f, 22f), pivot: Anchor.Centre);
        // Made before the fill so that it is drawn beneath it. It reaches 6 units past the bar on
        // every side, which is the part that shows as a glow.
        RectTransform glow = UiKit.Place("Lit", back, Anchor.Centre, size: new(412f, 34f));
        Image glowImage = UiKit.Paint(glow, new Color(1f, 0.82f, 0.25f, 0.75f), HudSprites.Panel);
        glowImage.pixelsPerUnitMultiplier = 2.5f;
        glowImage.raycastTarget = false;
        glow.gameObject.SetActive(false);
        layout.staminaLit = glow.gameObject;
        Image backing = UiKit.Paint(back, Backing, HudSprites.Panel);
        backing.pixelsPerUnitMultiplier = 2.5f;
        RectTransform fillRect = UiKit.Fill("StaminaBar", back, 3f);
        Image fill = UiKit.Paint(fillRect, new Color(0.35f, 0.85f, 0.45f));
        // A filled image is cut off rather than squeezed: with a horizontal fill from the left,
        // the bar loses its right end first as the amount falls.
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillOrigin = FillOrigin.Left;
        fill.raycastTarget = false;
        hud.statminaBar = fill;
        back.gameObject.AddComponent<StaminaDisplay>().statminaBar = fill;
        // Under the bar's left end: clear of the pad on its left and of the hand button on its right.
        Label caption = UiKit.Label(UiKit.Place("Caption", back, Anchor.BottomLeft, at: new(4f, -6f), size: new(220f, 30f), pivot: Anchor.TopLeft),
            StaminaCaption, 24f, Paper, TextAnchor.MiddleLeft, bold: true);
        caption.raycastTarget = false;
        // Hangs on the HUD root and not on the bar, so hiding or moving the bar does not affect
        // this text.
        hud.txtStamina = UiKit.Label(UiKit.Place("StaminaText", top, Anchor.BottomRight, at: new(-310f, 388f), size: new(400f, 36f),
            pivot: Anchor.Centre), "", 26f, Paper);
    }

    // ---- counters and hints -----------------------------------------------------------------------

    private static void BuildCounters(UIManager hud, Transform top)
    {
        RectTransform notebook = UiKit.Place("Notebooks", top, Anchor.TopLeft, at: new(40f, -36f), size: new(260f, 80f));
        UiKit.Paint(UiKit.Place("Icon", notebook, Anchor.Left, at: new(40f, 0f), size: new(72f, 72f), pivot: Anchor.Centre), Color.white,
            HudSprites.Notebook)
            .raycastTarget = false;
        Label notebooks = UiKit.Label(UiKit.Place("Count", notebook, Anchor.Left, at: new(170f, 0f), size: new(180f, 70f), pivot: Anchor.Centre),
            "0/7", 54f, Color.white, TextAnchor.MiddleLeft);
        notebooks.bold = true;
        hud.txtCollectedNotebook = notebooks;

        RectTransform coins = UiKit.Place("Coins", top, Anchor.TopLeft, at: new(40f, -126f), size: new(260f, 60f));
        CoinStreamIngame coinStream = coins.gameObject.AddComponent<CoinStreamIngame>();
        coinStream.canvasGroup = coins.gameObject.AddComponent<CanvasGroup>();
        UiKit.Paint(UiKit.Place("Icon", coins, Anchor.Left, at: new(32f, 0f), size: new(52f, 52f), pivot: Anchor.Centre), Color.white,
            HudSprites.Coin)
            .raycastTarget = false;
        coinStream.txtMainText = UiKit.Label(UiKit.Place("Total", coins, Anchor.Left, at: new(130f, 0f), size: new(140f, 56f),
            pivot: Anchor.Centre), "0", 38f, Accent, TextAnchor.MiddleLeft);
        // Kept inactive and passed on as a template together with the text inside it, so an empty
        // bubble is never shown at the start.
        RectTransform bubble = UiKit.Place("Bubble", coins, Anchor.Left, at: new(220f, -25f), size: new(110f, 48f), pivot: Anchor.Centre);
        Image bubbleBack = UiKit.Paint(bubble, new Color(0.1f, 0.1f, 0.12f, 0.75f), HudSprites.Panel);
        bubbleBack.pixelsPerUnitMultiplier = 1.6f;
        bubbleBack.raycastTarget = false;
        coinStream.txtBubbleText = UiKit.Label(UiKit.Place("Text", bubble, Anchor.Centre, size: new(110f, 48f)), "", 32f, Accent);
        bubble.gameObject.SetActive(false);
        coinStream.templateBubble = bubble;

        BuildGrannyClock(top);

        GameObject timer = UiKit.Label(UiKit.Place("RunTimer", top, Anchor.Top, at: new(0f, -44f), size: new(300f, 54f), pivot: Anchor.Centre),
            "00:00", 42f, Paper).gameObject;
        timer.AddComponent<GameTimerDisplay>().text = timer.GetComponent<Label>();

        Label state = UiKit.Label(UiKit.Place("StateStream", top, Anchor.Top, at: new(0f, -104f), size: new(1300f, 50f), pivot: Anchor.Centre), "",
            34f, Color.white);
        state.gameObject.AddComponent<StateStream>().stateText = state;

        Label notice = UiKit.Label(UiKit.Place("Notice", top, Anchor.Top, at: new(0f, -196f), size: new(1300f, 100f), pivot: Anchor.Centre), "",
            42f, Accent);
        notice.bold = true;
        // Hidden as a whole object, so whoever sets the text must also activate it.
        notice.gameObject.SetActive(false);
        hud.noticeText = notice;

        // Ends 160 units from the right edge, 30 short of the pause button, whose left side is at
        // 130.
        Label fps = UiKit.Label(UiKit.Place("Fps", top, Anchor.TopRight, at: new(-160f, -40f), size: new(180f, 40f)), "", 26f, new Color(0.6f, 1f,
            0.6f), TextAnchor.MiddleRight);
        fps.gameObject.AddComponent<FpsDisplay>().text = fps;
        // Read once, here; changing ShowFps later does not alter a HUD that already exists.
        fps.gameObject.SetActive(ShowFps);
    }

    /// <summary>
    /// Granny's check-in countdown beside the notebook counter: an alarm clock and the seconds left, in red. Built
    /// active (its start step hides it); the clock shows and hides its own object.
    /// </summary>
    private static void BuildGrannyClock(Transform top)
    {
        // The notebook counter ends at 300, so this panel starts 20 units after it. Both have
        // their middle 76 units below the top edge, which keeps them on one line.
        RectTransform panel = UiKit.Place(GrannyClockName, top, Anchor.TopLeft, at: new(320f, -28f), size: new(200f, 96f));
        UiKit.Paint(panel, Backing, HudSprites.Panel).raycastTarget = false;
        UiKit.Paint(UiKit.Place("Icon", panel, Anchor.Left, at: new(50f, 0f), size: new(76f, 76f), pivot: Anchor.Centre), Color.white, HudSprites.CheckIn)
            .raycastTarget = false;
        Label seconds = UiKit.Label(UiKit.Place("Seconds", panel, Anchor.Left, at: new(140f, 0f), size: new(110f, 90f), pivot: Anchor.Centre), "", 64f,
            GrannyClockColor, bold: true);
        // Digits only: no tags to look for when the second changes.
        seconds.richText = false;
        panel.gameObject.AddComponent<GrannyClock>().clock = seconds;
    }

    // ---- centre overlay ---------------------------------------------------------------------------

    private static void BuildCentre(UIManager hud, HudLayout layout, Transform top)
    {
        Label overlay = UiKit.Label(UiKit.Place("Overlay", top, Anchor.Centre, at: new(0f, 10f), size: new(1400f, 460f)), "", 46f, Color.white);
        overlay.bold = true;
        overlay.gameObject.SetActive(false);
        hud.overlayText = overlay;

        RectTransform jump = UiKit.Place("JumpButton", top, Anchor.Centre, at: new(0f, -170f), size: new(300f, 110f));
        UiKit.Button(jump, JumpCaption, hud.Jump, HudBuilder.Look, HudSprites.Jump);
        jump.gameObject.SetActive(false);
        // Relies on UiKit.Button having made a child named Caption; if that name changes, this
        // line fails with a null reference while the HUD is built.
        layout.jumpCaption = jump.transform.Find("Caption")!.gameObject.GetComponent<Label>();
        // The plain caption goes along with the label, so the layout can put the text back after
        // changing it.
        layout.jumpText = JumpCaption;
        hud.jumpBtn = jump.GetComponent<Button>();

        RectTransform escape = UiKit.Place("EscapeButton", top, Anchor.Centre, at: new(0f, -170f), size: new(340f, 110f));
        UiKit.Button(escape, EscapeCaption, hud.Escape, HudBuilder.Look, HudSprites.Advert);
        escape.gameObject.SetActive(false);
        hud.escapeBtn = escape.GetComponent<Button>();
    }

    // ---- pause ----------------------------------------------------------------------------------

    private static void BuildPausePanels(UIManager hud, Transform top)
    {
        RectTransform pause = Dimmer("PausePanel", top);
        RectTransform box = Box(pause, new Vector2(640f, 470f));
        UiKit.Label(UiKit.Place("Title", box, Anchor.Top, at: new(0f, -80f), size: new(560f, 90f), pivot: Anchor.Centre), PauseTitle, 64f, Paper)
            .bold = true;
        UiKit.Button(UiKit.Place("Resume", box, Anchor.Centre, at: new(0f, -10f), size: new(440f, 100f)), ResumeCaption, hud.ResumeGame,
            HudBuilder.Look);
        // Calls BackToMenu; the step that really confirms leaving is bound to the button in the
        // question below.
        UiKit.Button(UiKit.Place("BackToMenu", box, Anchor.Centre, at: new(0f, -140f), size: new(440f, 100f)), BackToMenuCaption, hud.BackToMenu,
            HudBuilder.Look);
        pause.gameObject.SetActive(false);
        hud.pausePanel = pause.gameObject;

        RectTransform confirm = Dimmer("ConfirmBackToMenuPanel", top);
        RectTransform question = Box(confirm, new Vector2(760f, 420f));
        UiKit.Label(UiKit.Place("Question", question, Anchor.Top, at: new(0f, -120f), size: new(640f, 160f), pivot: Anchor.Centre), ConfirmQuestion,
            44f, Paper);
        // The buttons are centred 170 to either side and are 300 wide, so they leave 40 units
        // between them and 60 to the edges of the box.
        UiKit.Button(UiKit.Place("Confirm", question, Anchor.Bottom, at: new(-170f, 90f), size: new(300f, 100f), pivot: Anchor.Centre),
            ConfirmCaption, hud.ConfirmBackToMenu, HudBuilder.Look);
        // Cancel goes back to the pause panel, with the game still standing.
        UiKit.Button(UiKit.Place("Cancel", question, Anchor.Bottom, at: new(170f, 90f), size: new(300f, 100f), pivot: Anchor.Centre), CancelCaption,
            hud.PauseGame, HudBuilder.Look);
        confirm.gameObject.SetActive(false);
        hud.confirmBackToMenuPanel = confirm.gameObject;
    }

    /// <summary>
    /// Keyboard and gamepad focus for the HUD's panels (pause, its question, lose, win, the pad, the introductions) only: in play
    /// the same keys walk and jump. The ring is drawn above every panel.
    /// </summary>
    private static void BuildPanelKeys(Transform top)
    {
        foreach (string panel in new[] { "PausePanel", "ConfirmBackToMenuPanel", "LosePanel", "WinPanel", PadBuilder.PadName,
            IntroduceBuilder.PopupName })
        {
            Transform? t = top.Find(panel);
            // Stops the build at once with the panel's name, since a panel without a scope would
            // otherwise only be noticed when the keys did nothing in it.
            if (t is null) throw new InvalidOperationException("The HUD has no panel named " + panel);
            NavigationScope scope = t.gameObject.AddComponent<NavigationScope>();
            if (panel == "PausePanel") scope.first = t.Find("Box")?.Find("Resume")?.gameObject.GetComponent<Button>();
            // Cancel comes first here, not Confirm, so the first choice offered keeps the run. In
            // these lookups a missing child gives null and no error, so a renamed button silently
            // loses its place.
            if (panel == "ConfirmBackToMenuPanel") scope.first = t.Find("Box")?.Find("Cancel")?.gameObject.GetComponent<Button>();
            if (panel == IntroduceBuilder.PopupName) scope.first = t.Find("Card")?.Find("Close")?.gameObject.GetComponent<Button>();
        }
        // Created last and with no size or position of its own; KeyboardNavigation receives it as
        // the ring to use. It ignores raycasts so that it cannot block the button it surrounds.
        RectTransform ring = RectTransform.Create(FocusRingName, top);
        Image frame = UiKit.Paint(ring, Accent, HudSprites.Frame);
        frame.raycastTarget = false;
        ring.gameObject.SetActive(false);
        KeyboardNavigation keys = top.gameObject.AddComponent<KeyboardNavigation>();
        // Limits the keys to panels that carry a NavigationScope, leaving them to the player's
        // movement the rest of the time.
        keys.requireScope = true;
        keys.focusRing = ring;
    }

    /// <summary>
    /// Makes a full-screen dark layer that is still a touch target, so presses beside the box do
    /// not reach the controls beneath. It is returned active, and the caller hides it once it is
    /// filled.
    /// </summary>
    internal static RectTransform Dimmer(string name, Transform top)
    {
        RectTransform dim = UiKit.Fill(name, top);
        UiKit.Paint(dim, new Color(0f, 0f, 0f, 0.7f));
        return dim;
    }

    /// <summary>
    /// Centres a box in its panel under the fixed name Box, which BuildPanelKeys uses to reach the
    /// buttons inside.
    /// </summary>
    internal static RectTransform Box(RectTransform parent, Vector2 size)
    {
        RectTransform box = UiKit.Place("Box", parent, Anchor.Centre, size: size);
        Image back = UiKit.Paint(box, new Color(0.1f, 0.1f, 0.13f, 0.95f), HudSprites.Panel);
        return box;
    }

    /// <summary>The look of the HUD's text buttons: dark translucent faces with light captions, untinted.</summary>
    internal static ButtonLook Look => new(ButtonColor, Paper, Face: HudSprites.Panel, Tinted: false);
}
