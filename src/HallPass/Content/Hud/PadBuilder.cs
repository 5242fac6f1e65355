using HallPass.Content.Ui;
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
        RectTransform root = UiKit.Fill(PadName, parent);
        YouCanThinkPad pad = root.gameObject.AddComponent<YouCanThinkPad>();

        RectTransform box = UiKit.Place("Panel", root, Anchor.Centre, at: new(-60f, -130f), size: new(1000f, 400f));
        Image back = UiKit.Paint(box, PanelColor, HudSprites.Panel);
        pad.dragComponent = box.gameObject.AddComponent<DragComponent>();

        UiKit.Label(UiKit.Place("Hint", box, Anchor.Top, at: new(-100f, -56f), size: new(760f, 56f), pivot: Anchor.Centre), HintCaption, 36f, Paper);

        const float trackX = -100f;
        RectTransform track = UiKit.Place("Track", box, Anchor.Centre, at: new(trackX, 30f), size: new(2f * TrackHalfWidth, 84f));
        Decor(track, TrackColor);
        Decor(UiKit.Place("Band", track, Anchor.Centre, size: new(2f * BandHalfWidth, 84f)), BandColor);
        RectTransform handle = UiKit.Place("Handle", track, Anchor.Centre, size: new(HandleWidth, 124f));
        Decor(handle, Accent);
        pad.dragComponentTransform = handle;
        pad.min = -BandHalfWidth;
        pad.max = BandHalfWidth;
        pad.outMin = -(TrackHalfWidth - HandleWidth / 2f);
        pad.outMax = TrackHalfWidth - HandleWidth / 2f;

        RectTransform bar = UiKit.Place("Progress", box, Anchor.Centre, at: new(trackX, -110f), size: new(2f * TrackHalfWidth, 36f));
        Decor(bar, TrackColor);
        RectTransform fillRect = UiKit.Fill("Fill", bar, 4f);
        Image fill = UiKit.Paint(fillRect, FillColor);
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
        RectTransform skip = UiKit.Place("SkipButton", box, Anchor.Centre, at: new(395f, -10f), size: new(170f, 210f));
        Image back = UiKit.Paint(skip, ButtonColor, HudSprites.Panel);
        Button button = skip.gameObject.AddComponent<Button>();
        button.onClick.AddListener(pad.UsePlunger);
        pad.plungerButton = button;

        UiKit.Paint(UiKit.Place("Glyph", skip, Anchor.Centre, at: new(0f, 22f), size: new(110f, 110f)), Color.white,
            HudSprites.Plunger).raycastTarget = false;
        Label caption = UiKit.Label(UiKit.Place("Caption", skip, Anchor.Centre, at: new(0f, -66f), size: new(160f, 56f)), SkipCaption, 40f, Paper);
        caption.bold = true;

        // The advert marker and the plunger count share the corner: one of them shows.
        Image ads = UiKit.Paint(UiKit.Place("Ads", skip, Anchor.TopRight, at: new(-6f, -6f), size: new(72f, 72f)), Color.white, HudSprites.Advert);
        ads.raycastTarget = false;
        pad.ads = ads;
        Label left = UiKit.Label(UiKit.Place("PlungerLeft", skip, Anchor.TopRight, at: new(-12f, -8f), size: new(100f, 48f)), "x0", 38f, Accent,
            TextAnchor.MiddleRight);
        left.bold = true;
        pad.plungerLeft = left;
    }

    private static void Decor(RectTransform rt, Color color)
    {
        Image image = UiKit.Paint(rt, color, HudSprites.Panel);
        image.pixelsPerUnitMultiplier = 1.6f;
        image.raycastTarget = false;
    }
}
