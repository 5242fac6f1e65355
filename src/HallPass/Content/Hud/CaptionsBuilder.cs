using HallPass.Content.Art;
using HallPass.Content.Ui;
using HallPass.Core.UI;
using Slate.UI;
using static HallPass.Content.Hud.HudBuilder;

namespace HallPass.Content.Hud;

/// <summary>
/// The captions' lines at the bottom of the HUD, above the item row and its description: one line per
/// caption, the nearest on top, each a dark band with an arrow towards the sound, the text and "near" or "far".
/// </summary>
public static class CaptionsBuilder
{
    public const string RootName = "Captions";
    public const float LineWidth = 860f, LineHeight = 50f, LineGap = 6f;
    /// <summary>The bottom line's centre height above the screen's bottom edge.</summary>
    public const float BottomLineY = 262f;

    private static readonly Lazy<Sprite> arrow = new(() => new IconPainter()
        .Polygon(Color.white, new Vector2(64f, 10f), new Vector2(108f, 62f), new Vector2(20f, 62f))
        .Box(64f, 86f, 14f, 30f, 3f, Color.white)
        .Render("Caption arrow", dropShadow: false));

    /// <summary>An arrow pointing up; turned to point at the sound.</summary>
    public static Sprite Arrow => arrow.Value;

    public static CaptionDisplay Build(Transform top)
    {
        RectTransform root = UiKit.Fill(RootName, top);
        CaptionDisplay display = root.gameObject.AddComponent<CaptionDisplay>();
        display.bottomY = BottomLineY;
        display.lineStep = LineHeight + LineGap;
        for (int i = 0; i < CaptionBoard.MaxShown; i++)
        {
            // The display stacks the shown lines from the bottom up, the nearest on top.
            RectTransform line = UiKit.Place("Caption " + (i + 1), root, Anchor.Bottom, at: new(0f, BottomLineY), size: new(LineWidth, LineHeight),
                pivot: Anchor.Centre);
            Image back = UiKit.Paint(line, new Color(0f, 0f, 0f, 0.72f), HudSprites.Panel);
            back.pixelsPerUnitMultiplier = 2.5f;
            back.raycastTarget = false;
            CaptionRow row = line.gameObject.AddComponent<CaptionRow>();
            row.line = line;
            row.group = line.gameObject.AddComponent<CanvasGroup>();
            row.group.interactable = false;
            row.group.blocksRaycasts = false;

            RectTransform arrowRt = UiKit.Place("Arrow", line, Anchor.Left, at: new(34f, 0f), size: new(44f, 44f), pivot: Anchor.Centre);
            UiKit.Paint(arrowRt, Accent, Arrow).raycastTarget = false;
            row.arrow = arrowRt;
            row.text = UiKit.Label(UiKit.Place("Text", line, Anchor.Centre, size: new(LineWidth - 180f, LineHeight)), "", 32f, Color.white);
            row.range = UiKit.Label(UiKit.Place("Range", line, Anchor.Right, at: new(-54f, 0f), size: new(90f, LineHeight), pivot: Anchor.Centre),
                "", 26f, new Color(0.75f, 0.75f, 0.8f), TextAnchor.MiddleRight);
            display.rows.Add(row);
            line.gameObject.SetActive(false);
        }
        return display;
    }
}
