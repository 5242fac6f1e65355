/*
 * Lays out the introduction popup and the round button that brings it back, and wires both to one
 * IntroducePopup. Build makes the button first and keeps its CanvasGroup for the popup, then adds
 * the popup component to a full-screen dimmed root and hangs the card, picture, texts, tick box
 * and close button under it. The builder remembers nothing between calls; the popup works through
 * the references set on it here.
 */
using HallPass.Content.Ui;
using HallPass.Core.Others;
using Slate.UI;
using static HallPass.Content.Hud.HudBuilder;

namespace HallPass.Content.Hud;

/// <summary>
/// Builds the introduction popup over the HUD (a dimmed screen, a card with the picture, title, text,
/// the "don't show again" box and the close button) and the small re-show button under the coins.
/// Units of the 1920×1080 canvas.
/// </summary>
public static class IntroduceBuilder
{
    public const string PopupName = "IntroducePopup";
    public const string ReshowName = "IntroduceReshow";
    public const string DontShowCaption = "Don't show again";
    public const string CloseCaption = "Got it";

    private static readonly Color Dim = new(0f, 0f, 0f, 0.6f);
    private static readonly Color Card = new(0.1f, 0.1f, 0.13f, 0.96f);

    /// <summary>Builds both, the popup active so that its start step runs and hides it.</summary>
    public static IntroducePopup Build(Transform parent)
    {
        RectTransform reshow = UiKit.Place(ReshowName, parent, Anchor.TopLeft, at: new(86f, -236f), size: new(84f, 84f), pivot: Anchor.Centre);
        UiKit.Paint(reshow, ButtonColor, HudSprites.Disc);
        UiKit.Label(UiKit.Place("Glyph", reshow, Anchor.Centre, size: new(84f, 84f)), "?", 52f, Accent).raycastTarget = false;
        // The popup is given this group rather than the button, and alpha 0 keeps the button
        // unseen until something raises it. The game object itself stays active.
        CanvasGroup reshowGroup = reshow.gameObject.AddComponent<CanvasGroup>();
        reshowGroup.alpha = 0f;
        Button reshowButton = reshow.gameObject.AddComponent<Button>();

        RectTransform root = UiKit.Fill(PopupName, parent);
        UiKit.Paint(root, Dim);
        // The component is added before its fields are filled, so its start step must not run
        // until Build has returned.
        IntroducePopup popup = root.gameObject.AddComponent<IntroducePopup>();
        popup.canvasGroup = root.gameObject.AddComponent<CanvasGroup>();
        popup.reshowBtn = reshowGroup;
        popup.data = Introductions.Data();
        reshowButton.onClick.AddListener(popup.ReShow);

        RectTransform card = UiKit.Place("Card", root, Anchor.Centre, size: new(1240f, 620f));
        UiKit.Paint(card, Card, HudSprites.Panel);
        // The frame covers 40 to 460 from the card's left edge (250 ± 210), clear of the text
        // column at 500. The image inside is 20 units smaller, which leaves a 10-unit accent
        // border.
        RectTransform frame = UiKit.Place("Picture", card, Anchor.Left, at: new(250f, 30f), size: new(420f, 420f), pivot: Anchor.Centre);
        UiKit.Paint(frame, Accent, HudSprites.Panel);
        popup.img = UiKit.Paint(UiKit.Place("Image", frame, Anchor.Centre, size: new(400f, 400f)), Color.white);
        popup.img.raycastTarget = false;

        popup.txtTitle = UiKit.Label(UiKit.Place("Title", card, Anchor.TopLeft, at: new(500f, -60f), size: new(680f, 80f)), "", 60f, Accent,
            TextAnchor.UpperLeft);
        popup.txtTitle.bold = true;
        popup.txtContent = UiKit.Label(UiKit.Place("Content", card, Anchor.TopLeft, at: new(500f, -160f), size: new(680f, 300f)), "", 38f, Paper,
            TextAnchor.UpperLeft);

        RectTransform toggleRow = UiKit.Place("DontShowAgain", card, Anchor.BottomLeft, at: new(500f, 70f), size: new(420f, 70f));
        RectTransform box = UiKit.Place("Box", toggleRow, Anchor.Left, at: new(30f, 0f), size: new(56f, 56f), pivot: Anchor.Centre);
        UiKit.Paint(box, ButtonColor, HudSprites.Panel);
        Image tick = UiKit.Paint(UiKit.Place("Tick", box, Anchor.Centre, size: new(34f, 34f)), Accent, HudSprites.Disc);
        tick.raycastTarget = false;
        UiKit.Label(UiKit.Place("Caption", toggleRow, Anchor.Left, at: new(250f, 0f), size: new(340f, 60f), pivot: Anchor.Centre), DontShowCaption,
            32f, Paper, TextAnchor.MiddleLeft)
            .raycastTarget = false;
        // The toggle goes on the row, so box and caption move with it, and the tick is the graphic
        // it shows while on.
        Toggle dontShow = toggleRow.gameObject.AddComponent<Toggle>();
        dontShow.graphic = tick;
        popup.dontShowAgainTggl = dontShow;

        // The centre pivot puts the button's right edge 50 units inside the card (190 - 140).
        UiKit.Button(UiKit.Place("Close", card, Anchor.BottomRight, at: new(-190f, 105f), size: new(280f, 100f), pivot: Anchor.Centre),
            CloseCaption, popup.Close, HudBuilder.Look);
        return popup;
    }
}
