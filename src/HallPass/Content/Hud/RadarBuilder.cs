using HallPass.Content.Art;
using HallPass.Core.UI;
using Slate.UI;
using static HallPass.Content.Hud.HudBuilder;

namespace HallPass.Content.Hud;

/// <summary>
/// Builds the radar on the HUD's top-right corner, under the pause button: the map (disc, range rings,
/// sweeping ray, dots, the player's arrow, the heading switch and a help control) and the button that
/// sells it with its free, coin and advert panel. The map starts switched off. Units of the 1920×1080
/// canvas.
/// </summary>
public static class RadarBuilder
{
    public const string RadarName = "Radar";
    public const string ButtonName = "RadarButton";
    public const string PanelName = "RadarOffer";
    public const string FreeCaption = "Free";
    public const string HeadingUpCaption = "Turn with me";
    public const string NorthUpCaption = "North up";
    /// <summary>A sweep a player can follow: a turn every three seconds.</summary>
    public const float RotationSpeed = 120f;
    public const float Radius = 150f;
    public const float DotSize = 18f;

    // The groups: the chaser red, allies green, notebooks yellow, money gold, every other character (the staff) orange.
    public static readonly Color ChaserColor = new(0.95f, 0.15f, 0.12f);
    public static readonly Color StaffColor = new(1f, 0.55f, 0.1f);
    public static readonly Color AllyColor = new(0.3f, 0.9f, 0.35f);
    public static readonly Color NotebookColor = new(1f, 0.95f, 0.2f);
    public static readonly Color MoneyColor = new(0.85f, 0.65f, 0.13f);

    /// <summary>The radar groups the cast's records name, with their colours; others are staff.</summary>
    public static readonly (string group, Color color)[] Palette =
    [
        ("Tarvel", ChaserColor),
        ("Ally", AllyColor),
        ("CameraMan", AllyColor),
        ("CameraWoman", AllyColor),
        ("SpeakerMan", AllyColor),
        ("Pet", AllyColor),
        (RadarSubjects.Notebooks, NotebookColor),
        (RadarSubjects.Money, MoneyColor),
    ];

    private static readonly Lazy<Sprite> ray = new(PaintRay);
    private static readonly Lazy<Sprite> arrow = new(() => new IconPainter()
        .Polygon(Color.white, new Vector2(64, 14), new Vector2(98, 108), new Vector2(64, 86), new Vector2(30, 108)).Render("Radar arrow", dropShadow: false));
    private static readonly Lazy<Sprite> glyph = new(() => new IconPainter()
        .Ring(64, 64, 46, 6, Color.white).Ring(64, 64, 24, 6, Color.white)
        .Segment(64, 64, 98, 34, 6, Color.white).Disc(84, 78, 8, Color.white).Render("Radar glyph", dropShadow: false));

    public static RadarButton Build(Transform top)
    {
        Radar radar = BuildRadar(top);
        RadarButton button = BuildButton(top, radar);
        return button;
    }

    private static Radar BuildRadar(Transform top)
    {
        RectTransform root = Element(RadarName, top, Vector2.one, new Vector2(-210f, -330f), new Vector2(Radius * 2f, Radius * 2f));
        Radar radar = root.gameObject.AddComponent<Radar>();
        radar.canvasGroup = root.gameObject.AddComponent<CanvasGroup>();
        // The rim's dots stay whole inside the disc.
        radar.renderRadarRadius = Radius - DotSize / 2f;
        radar.radarRotationSpeed = RotationSpeed;
        radar.otherColor = StaffColor;
        foreach ((string group, Color color) in Palette) radar.groupColors.Add(new ValueKeyPair<string, Color>(group, color));

        Image disc = Picture(Element("Disc", root, Centre, Vector2.zero, new Vector2(Radius * 2f, Radius * 2f)), HudSprites.Disc, new Color(0.03f, 0.1f, 0.06f, 0.8f));
        disc.raycastTarget = false;
        foreach (float r in new[] { 1f, 0.66f, 0.33f })
            Picture(Element("Ring", root, Centre, Vector2.zero, new Vector2(Radius * 2f * r, Radius * 2f * r)), HudSprites.Ring, new Color(0.4f, 1f, 0.5f, 0.35f))
                .raycastTarget = false;

        RectTransform map = Element("Map", root, Centre, Vector2.zero, new Vector2(Radius * 2f, Radius * 2f));
        radar.container = map.transform;
        Image dot = Picture(Element("DotTemplate", map, Centre, Vector2.zero, new Vector2(DotSize, DotSize)), HudSprites.Disc, Color.white);
        dot.raycastTarget = false;
        dot.gameObject.SetActive(false);
        radar.trackingDotTemplate = dot;
        Image sweep = Picture(Element("Ray", map, Centre, Vector2.zero, new Vector2(Radius * 2f, Radius * 2f)), ray.Value, Color.white);
        sweep.raycastTarget = false;
        radar.radarRay = sweep;

        Image marker = Picture(Element("Player", root, Centre, Vector2.zero, new Vector2(34f, 34f)), arrow.Value, Color.white);
        marker.raycastTarget = false;
        radar.playerDot = marker.transform;

        radar.rotateOn = SmallButton(root, "HeadingUp", HeadingUpCaption, () => radar.SetRotate(true));
        radar.rotateOff = SmallButton(root, "NorthUp", NorthUpCaption, () => radar.SetRotate(false));
        HelpButton(root, Centre, new Vector2(-Radius + 22f, Radius - 22f), radar.Introduce);

        root.gameObject.SetActive(false);
        return radar;
    }

    private static RadarButton BuildButton(Transform top, Radar radar)
    {
        RectTransform rect = Element(ButtonName, top, Vector2.one, new Vector2(-80f, -200f), new Vector2(100f, 100f));
        Picture(rect, HudSprites.Disc, ButtonColor);
        Picture(Element("Glyph", rect, Centre, Vector2.zero, new Vector2(72f, 72f)), glyph.Value, new Color(0.45f, 1f, 0.55f)).raycastTarget = false;
        RadarButton button = rect.gameObject.AddComponent<RadarButton>();
        rect.gameObject.AddComponent<Button>().onClick.AddListener(button.OnClick);
        button.radar = radar;

        // The offer opens to the button's left.
        RectTransform panel = Element(PanelName, rect, new Vector2(0f, 0.5f), new Vector2(-20f, 0f), new Vector2(440f, 110f), new Vector2(1f, 0.5f));
        Image back = Picture(panel, HudSprites.Panel, new Color(0.1f, 0.1f, 0.13f, 0.92f));
        back.type = ImageType.Sliced;
        button.container = panel.gameObject;

        RectTransform free = Element("Free", panel, new Vector2(0f, 0.5f), new Vector2(155f, 0f), new Vector2(270f, 86f));
        TextButton(free, FreeCaption, glyph.Value, button.TurnOnRadar);
        button.freeBtn = free.gameObject;

        RectTransform coin = Element("Coin", panel, new Vector2(0f, 0.5f), new Vector2(100f, 0f), new Vector2(170f, 86f));
        TextButton(coin, "1", HudSprites.Coin, button.UseByCoin);
        button.coinBtn = coin.gameObject;
        button.txtPrice = coin.transform.Find("Caption")!.gameObject.GetComponent<Label>();

        RectTransform ads = Element("Ads", panel, new Vector2(0f, 0.5f), new Vector2(280f, 0f), new Vector2(170f, 86f));
        TextButton(ads, "Ad", HudSprites.Advert, button.UseByAds);
        button.adsBtn = ads.gameObject;

        HelpButton(panel, new Vector2(1f, 0.5f), new Vector2(-45f, 0f), radar.Introduce);
        panel.gameObject.SetActive(false);
        return button;
    }

    private static Button SmallButton(RectTransform root, string name, string caption, Action onClick)
    {
        RectTransform rect = Element(name, root, new Vector2(0.5f, 0f), new Vector2(0f, -34f), new Vector2(220f, 52f));
        return TextButton(rect, caption, null, onClick);
    }

    private static void HelpButton(RectTransform parent, Vector2 anchor, Vector2 position, Action onClick)
    {
        RectTransform rect = Element("Help", parent, anchor, position, new Vector2(60f, 60f));
        Picture(rect, HudSprites.Disc, ButtonColor);
        Text(Element("Glyph", rect, Centre, Vector2.zero, new Vector2(60f, 60f)), "?", 40f, TextAnchor.MiddleCenter, Accent).raycastTarget = false;
        rect.gameObject.AddComponent<Button>().onClick.AddListener(onClick);
    }

    /// <summary>The sweep: a bright leading edge pointing up with a glow that fades over 70° behind it (clockwise side, as it turns anticlockwise).</summary>
    private static Sprite PaintRay()
    {
        const int size = 128;
        const float trail = 70f;
        var img = new SpriteImage(size, size, "Radar ray");
        for (int py = 0; py < size; py++)
            for (int px = 0; px < size; px++)
            {
                float dx = px + 0.5f - size / 2f, up = size / 2f - (py + 0.5f);
                float r = MathF.Sqrt(dx * dx + up * up);
                float angle = MathF.Atan2(dx, up) * 180f / MathF.PI;
                float a = 0f;
                if (r < size / 2f - 1f && angle >= 0f && angle <= trail) a = 0.5f * (1f - angle / trail) * (angle < 2f ? 1.6f : 1f);
                img.SetPixel(px, py, new Color(0.45f, 1f, 0.55f, Math.Clamp(a, 0f, 1f)));
            }
        img.Apply();
        return Sprite.Create(img, new Rect(0f, 0f, size, size), default, "Radar ray");
    }
}
