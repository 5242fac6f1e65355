using HallPass.Content.Art;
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
        RectTransform root = RectTransform.Create(RootName, top);
        root.Stretch();
        CaptionDisplay display = root.gameObject.AddComponent<CaptionDisplay>();
        display.bottomY = BottomLineY;
        display.lineStep = LineHeight + LineGap;
        for (int i = 0; i < CaptionBoard.MaxShown; i++)
        {
            // The display stacks the shown lines from the bottom up, the nearest on top.
            RectTransform line = Element("Caption " + (i + 1), root, new Vector2(0.5f, 0f), new Vector2(0f, BottomLineY), new Vector2(LineWidth, LineHeight));
            Image back = Picture(line, HudSprites.Panel, new Color(0f, 0f, 0f, 0.72f));
            back.type = ImageType.Sliced;
            back.pixelsPerUnitMultiplier = 2.5f;
            back.raycastTarget = false;
            CaptionRow row = line.gameObject.AddComponent<CaptionRow>();
            row.line = line;
            row.group = line.gameObject.AddComponent<CanvasGroup>();
            row.group.interactable = false;
            row.group.blocksRaycasts = false;

            RectTransform arrowRt = Element("Arrow", line, new Vector2(0f, 0.5f), new Vector2(34f, 0f), new Vector2(44f, 44f));
            Picture(arrowRt, Arrow, Accent).raycastTarget = false;
            row.arrow = arrowRt;
            row.text = Text(Element("Text", line, Centre, Vector2.zero, new Vector2(LineWidth - 180f, LineHeight)), "", 32f, TextAnchor.MiddleCenter, Color.white);
            row.range = Text(Element("Range", line, new Vector2(1f, 0.5f), new Vector2(-54f, 0f), new Vector2(90f, LineHeight)), "", 26f,
                TextAnchor.MiddleRight, new Color(0.75f, 0.75f, 0.8f));
            display.rows.Add(row);
            line.gameObject.SetActive(false);
        }
        return display;
    }
}
