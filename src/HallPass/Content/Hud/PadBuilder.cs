using HallPass.Core.UI;
using Slate.UI;
using static HallPass.Content.Hud.HudBuilder;

namespace HallPass.Content.Hud;

/// <summary>
/// Builds the notebook pad over the HUD: a panel in the lower middle of the screen, clear of the stick
/// and the stamina bar, with the track (its green band and the drifting handle), the progress bar under
/// it and the skip button at its side. The whole panel takes drags, so the handle need not be hit
/// exactly. Units of the 1920×1080 canvas.
/// </summary>
public static class PadBuilder
{
    public const string PadName = "NotebookPad";
    public const string HintCaption = "Keep the marker inside the green band";
    public const string SkipCaption = "Skip";

    /// <summary>Half the track's width; the band and the limits are measured from its centre.</summary>
    public const float TrackHalfWidth = 380f;
    public const float BandHalfWidth = 115f;
    public const float HandleWidth = 34f;

    private static readonly Color PanelColor = new(0.08f, 0.08f, 0.11f, 0.9f);
    private static readonly Color TrackColor = new(0.03f, 0.03f, 0.05f, 0.95f);
    private static readonly Color BandColor = new(0.3f, 0.8f, 0.4f, 0.6f);
    private static readonly Color FillColor = new(0.35f, 0.85f, 0.45f);

    /// <summary>Builds the pad active, so that its start step runs and closes it.</summary>
    public static YouCanThinkPad Build(Transform parent)
    {
        RectTransform root = RectTransform.Create(PadName, parent);
        root.Stretch();
        YouCanThinkPad pad = root.gameObject.AddComponent<YouCanThinkPad>();

        RectTransform box = Element("Panel", root, Centre, new Vector2(-60f, -130f), new Vector2(1000f, 400f));
        Image back = Picture(box, HudSprites.Panel, PanelColor);
        back.type = ImageType.Sliced;
        pad.dragComponent = box.gameObject.AddComponent<DragComponent>();

        Text(Element("Hint", box, new Vector2(0.5f, 1f), new Vector2(-100f, -56f), new Vector2(760f, 56f)), HintCaption, 36f,
            TextAnchor.MiddleCenter, Paper);

        const float trackX = -100f;
        RectTransform track = Element("Track", box, Centre, new Vector2(trackX, 30f), new Vector2(2f * TrackHalfWidth, 84f));
        Decor(track, TrackColor);
        Decor(Element("Band", track, Centre, Vector2.zero, new Vector2(2f * BandHalfWidth, 84f)), BandColor);
        RectTransform handle = Element("Handle", track, Centre, Vector2.zero, new Vector2(HandleWidth, 124f));
        Decor(handle, Accent);
        pad.dragComponentTransform = handle;
        pad.min = -BandHalfWidth;
        pad.max = BandHalfWidth;
        pad.outMin = -(TrackHalfWidth - HandleWidth / 2f);
        pad.outMax = TrackHalfWidth - HandleWidth / 2f;

        RectTransform bar = Element("Progress", box, Centre, new Vector2(trackX, -110f), new Vector2(2f * TrackHalfWidth, 36f));
        Decor(bar, TrackColor);
        RectTransform fillRect = RectTransform.Create("Fill", bar.transform);
        fillRect.Stretch();
        fillRect.sizeDelta = new Vector2(-8f, -8f);
        Image fill = Picture(fillRect, null, FillColor);
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillOrigin = FillOrigin.Left;
        fill.fillAmount = 0f;
        fill.raycastTarget = false;
        pad.progressBar = fill;

        BuildSkipButton(pad, box);
        return pad;
    }

    private static void BuildSkipButton(YouCanThinkPad pad, RectTransform box)
    {
        RectTransform skip = Element("SkipButton", box, Centre, new Vector2(395f, -10f), new Vector2(170f, 210f));
        Image back = Picture(skip, HudSprites.Panel, ButtonColor);
        back.type = ImageType.Sliced;
        Button button = skip.gameObject.AddComponent<Button>();
        button.onClick.AddListener(pad.UsePlunger);
        pad.plungerButton = button;

        Picture(Element("Glyph", skip, Centre, new Vector2(0f, 22f), new Vector2(110f, 110f)), HudSprites.Plunger, Color.white).raycastTarget = false;
        Label caption = Text(Element("Caption", skip, Centre, new Vector2(0f, -66f), new Vector2(160f, 56f)), SkipCaption, 40f,
            TextAnchor.MiddleCenter, Paper);
        caption.bold = true;

        // The advert marker and the plunger count share the corner: one of them shows.
        Image ads = Picture(Element("Ads", skip, Vector2.one, new Vector2(-6f, -6f), new Vector2(72f, 72f), Vector2.one), HudSprites.Advert,
            Color.white);
        ads.raycastTarget = false;
        pad.ads = ads;
        Label left = Text(Element("PlungerLeft", skip, Vector2.one, new Vector2(-12f, -8f), new Vector2(100f, 48f), Vector2.one), "x0", 38f,
            TextAnchor.MiddleRight, Accent);
        left.bold = true;
        pad.plungerLeft = left;
    }

    private static void Decor(RectTransform rt, Color color)
    {
        Image image = Picture(rt, HudSprites.Panel, color);
        image.type = ImageType.Sliced;
        image.pixelsPerUnitMultiplier = 1.6f;
        image.raycastTarget = false;
    }
}
