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
        RectTransform reshow = Element(ReshowName, parent, new Vector2(0f, 1f), new Vector2(86f, -236f), new Vector2(84f, 84f));
        Picture(reshow, HudSprites.Disc, ButtonColor);
        Text(Element("Glyph", reshow, Centre, Vector2.zero, new Vector2(84f, 84f)), "?", 52f, TextAnchor.MiddleCenter, Accent).raycastTarget = false;
        CanvasGroup reshowGroup = reshow.gameObject.AddComponent<CanvasGroup>();
        reshowGroup.alpha = 0f;
        Button reshowButton = reshow.gameObject.AddComponent<Button>();

        RectTransform root = RectTransform.Create(PopupName, parent);
        root.Stretch();
        Picture(root, null, Dim);
        IntroducePopup popup = root.gameObject.AddComponent<IntroducePopup>();
        popup.canvasGroup = root.gameObject.AddComponent<CanvasGroup>();
        popup.reshowBtn = reshowGroup;
        popup.data = Introductions.Data();
        reshowButton.onClick.AddListener(popup.ReShow);

        RectTransform card = Element("Card", root, Centre, Vector2.zero, new Vector2(1240f, 620f));
        Picture(card, HudSprites.Panel, Card).type = ImageType.Sliced;
        RectTransform frame = Element("Picture", card, new Vector2(0f, 0.5f), new Vector2(250f, 30f), new Vector2(420f, 420f));
        Picture(frame, HudSprites.Panel, Accent).type = ImageType.Sliced;
        popup.img = Picture(Element("Image", frame, Centre, Vector2.zero, new Vector2(400f, 400f)), null, Color.white);
        popup.img.raycastTarget = false;

        popup.txtTitle = Text(Element("Title", card, new Vector2(0f, 1f), new Vector2(500f, -60f), new Vector2(680f, 80f), new Vector2(0f, 1f)),
            "", 60f, TextAnchor.UpperLeft, Accent);
        popup.txtTitle.bold = true;
        popup.txtContent = Text(Element("Content", card, new Vector2(0f, 1f), new Vector2(500f, -160f), new Vector2(680f, 300f), new Vector2(0f, 1f)),
            "", 38f, TextAnchor.UpperLeft, Paper);

        RectTransform toggleRow = Element("DontShowAgain", card, new Vector2(0f, 0f), new Vector2(500f, 70f), new Vector2(420f, 70f), new Vector2(0f, 0f));
        RectTransform box = Element("Box", toggleRow, new Vector2(0f, 0.5f), new Vector2(30f, 0f), new Vector2(56f, 56f));
        Picture(box, HudSprites.Panel, ButtonColor).type = ImageType.Sliced;
        Image tick = Picture(Element("Tick", box, Centre, Vector2.zero, new Vector2(34f, 34f)), HudSprites.Disc, Accent);
        tick.raycastTarget = false;
        Text(Element("Caption", toggleRow, new Vector2(0f, 0.5f), new Vector2(250f, 0f), new Vector2(340f, 60f)), DontShowCaption, 32f, TextAnchor.MiddleLeft, Paper)
            .raycastTarget = false;
        Toggle dontShow = toggleRow.gameObject.AddComponent<Toggle>();
        dontShow.graphic = tick;
        popup.dontShowAgainTggl = dontShow;

        TextButton(Element("Close", card, new Vector2(1f, 0f), new Vector2(-190f, 105f), new Vector2(280f, 100f)), CloseCaption, null, popup.Close);
        return popup;
    }
}
