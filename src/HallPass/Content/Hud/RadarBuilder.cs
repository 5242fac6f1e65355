/*
 * Builds the radar map and the button that offers it, and connects the two. Build makes the map
 * first, because the button and its help control need the Radar component. BuildRadar fills in the
 * Radar's settings and hands it the parts it works with, then switches the map off; BuildButton
 * does the same for RadarButton and its closed offer panel. The sprites painted here are kept for
 * the life of the process, so later builds reuse them.
 */
using HallPass.Content.Art;
using HallPass.Content.Ui;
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
    /// <summary>
    /// Sizes the disc, rings, map layer and ray, and places the map's help control. The map's own
    /// position is a fixed number, so check it against the screen edge when this changes.
    /// </summary>
    public const float Radius = 150f;
    /// <summary>
    /// A diameter. Half of it comes off Radius to give the plotting radius, 150 - 9 = 141.
    /// </summary>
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

    /// <summary>
    /// Painted on first use and then shared. If the painter throws, Lazy keeps the exception and
    /// throws it again on each later use.
    /// </summary>
    private static readonly Lazy<Sprite> ray = new(PaintRay);
    /// <summary>
    /// The third point, (64, 86), lies inside the line joining the two tails at y 108, which cuts
    /// the notch in the arrow's back.
    /// </summary>
    private static readonly Lazy<Sprite> arrow = new(() => new IconPainter()
        .Polygon(Color.white, new Vector2(64, 14), new Vector2(98, 108), new Vector2(64, 86), new Vector2(30, 108)).Render("Radar arrow",
            dropShadow: false));
    /// <summary>
    /// Drawn in white so that the colour given where it is used sets the tint, green on the round
    /// button.
    /// </summary>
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
        RectTransform root = UiKit.Place(RadarName, top, Anchor.TopRight, at: new(-210f, -330f), size: new(Radius * 2f, Radius * 2f),
            pivot: Anchor.Centre);
        Radar radar = root.gameObject.AddComponent<Radar>();
        radar.canvasGroup = root.gameObject.AddComponent<CanvasGroup>();
        // The rim's dots stay whole inside the disc.
        radar.renderRadarRadius = Radius - DotSize / 2f;
        radar.radarRotationSpeed = RotationSpeed;
        // The fallback for a group with no row in Palette, which is why staff are not listed
        // there. A new group shows in this colour until it gets a row.
        radar.otherColor = StaffColor;
        foreach ((string group, Color color) in Palette) radar.groupColors.Add(new ValueKeyPair<string, Color>(group, color));

        Image disc = UiKit.Paint(UiKit.Place("Disc", root, Anchor.Centre, size: new(Radius * 2f, Radius * 2f)), new Color(0.03f, 0.1f, 0.06f, 0.8f),
            HudSprites.Disc);
        disc.raycastTarget = false;
        // Fractions of the full size, giving rings 300, 198 and 99 units across.
        foreach (float r in new[] { 1f, 0.66f, 0.33f })
            UiKit.Paint(UiKit.Place("Ring", root, Anchor.Centre, size: new(Radius * 2f * r, Radius * 2f * r)), new Color(0.4f, 1f, 0.5f, 0.35f),
                HudSprites.Ring)
                .raycastTarget = false;

        // Only the dots and the ray hang on this layer. The disc, rings, arrow and buttons are
        // children of the root, so turning the container leaves them still.
        RectTransform map = UiKit.Place("Map", root, Anchor.Centre, size: new(Radius * 2f, Radius * 2f));
        radar.container = map.transform;
        Image dot = UiKit.Paint(UiKit.Place("DotTemplate", map, Anchor.Centre, size: new(DotSize, DotSize)), Color.white, HudSprites.Disc);
        dot.raycastTarget = false;
        // The template is a pattern for other dots and must not show as one itself.
        dot.gameObject.SetActive(false);
        radar.trackingDotTemplate = dot;
        Image sweep = UiKit.Paint(UiKit.Place("Ray", map, Anchor.Centre, size: new(Radius * 2f, Radius * 2f)), Color.white, ray.Value);
        sweep.raycastTarget = false;
        radar.radarRay = sweep;

        Image marker = UiKit.Paint(UiKit.Place("Player", root, Anchor.Centre, size: new(34f, 34f)), Color.white, arrow.Value);
        marker.raycastTarget = false;
        radar.playerDot = marker.transform;

        // Both switches get the same spot from SmallButton and cover each other exactly, so only
        // one can usefully show at a time. Radar is given both.
        radar.rotateOn = SmallButton(root, "HeadingUp", HeadingUpCaption, () => radar.SetRotate(true));
        radar.rotateOff = SmallButton(root, "NorthUp", NorthUpCaption, () => radar.SetRotate(false));
        // The offset is (-128, 128), about 181 from the centre. With the control's own radius of
        // 30 taken off, it just clears the disc's edge at 150.
        HelpButton(root, Anchor.Centre, new Vector2(-Radius + 22f, Radius - 22f), radar.Introduce);

        root.gameObject.SetActive(false);
        return radar;
    }

    private static RadarButton BuildButton(Transform top, Radar radar)
    {
        RectTransform rect = UiKit.Place(ButtonName, top, Anchor.TopRight, at: new(-80f, -200f), size: new(100f, 100f), pivot: Anchor.Centre);
        UiKit.Paint(rect, ButtonColor, HudSprites.Disc);
        UiKit.Paint(UiKit.Place("Glyph", rect, Anchor.Centre, size: new(72f, 72f)), new Color(0.45f, 1f, 0.55f), glyph.Value).raycastTarget = false;
        RadarButton button = rect.gameObject.AddComponent<RadarButton>();
        rect.gameObject.AddComponent<Button>().onClick.AddListener(button.OnClick);
        button.radar = radar;

        // The offer opens to the button's left.
        RectTransform panel = UiKit.Place(PanelName, rect, Anchor.Left, at: new(-20f, 0f), size: new(440f, 110f), pivot: Anchor.Right);
        Image back = UiKit.Paint(panel, new Color(0.1f, 0.1f, 0.13f, 0.92f), HudSprites.Panel);
        button.container = panel.gameObject;

        // Covers 20 to 290 from the panel's left edge, across the space of both the coin and the
        // advert buttons, so it is an alternative to them and not a third choice beside them.
        RectTransform free = UiKit.Place("Free", panel, Anchor.Left, at: new(155f, 0f), size: new(270f, 86f), pivot: Anchor.Centre);
        UiKit.Button(free, FreeCaption, button.TurnOnRadar, HudBuilder.Look, glyph.Value);
        button.freeBtn = free.gameObject;

        // Covers 15 to 185, and the advert button 195 to 365, which leaves a gap of 10 between
        // them.
        RectTransform coin = UiKit.Place("Coin", panel, Anchor.Left, at: new(100f, 0f), size: new(170f, 86f), pivot: Anchor.Centre);
        UiKit.Button(coin, "1", button.UseByCoin, HudBuilder.Look, HudSprites.Coin);
        button.coinBtn = coin.gameObject;
        // Relies on UiKit.Button naming its text child "Caption". If that name changes, Find has
        // nothing to return and the build fails here.
        button.txtPrice = coin.transform.Find("Caption")!.gameObject.GetComponent<Label>();

        RectTransform ads = UiKit.Place("Ads", panel, Anchor.Left, at: new(280f, 0f), size: new(170f, 86f), pivot: Anchor.Centre);
        UiKit.Button(ads, "Ad", button.UseByAds, HudBuilder.Look, HudSprites.Advert);
        button.adsBtn = ads.gameObject;

        // Covers 365 to 425 of the panel's 440 units, starting where the advert button ends, so it
        // stays clear whichever buttons show.
        HelpButton(panel, Anchor.Right, new Vector2(-45f, 0f), radar.Introduce);
        panel.gameObject.SetActive(false);
        return button;
    }

    private static Button SmallButton(RectTransform root, string name, string caption, Action onClick)
    {
        // The centre lies 34 below the map's bottom edge and half the height is 26, so a gap of 8
        // remains.
        RectTransform rect = UiKit.Place(name, root, Anchor.Bottom, at: new(0f, -34f), size: new(220f, 52f), pivot: Anchor.Centre);
        return UiKit.Button(rect, caption, onClick, HudBuilder.Look);
    }

    private static void HelpButton(RectTransform parent, Anchor anchor, Vector2 position, Action onClick)
    {
        RectTransform rect = UiKit.Place("Help", parent, anchor, at: position, size: new(60f, 60f), pivot: Anchor.Centre);
        UiKit.Paint(rect, ButtonColor, HudSprites.Disc);
        // The glyph ignores the pointer, so presses reach the disc that carries the button.
        UiKit.Label(UiKit.Place("Glyph", rect, Anchor.Centre, size: new(60f, 60f)), "?", 40f, Accent).raycastTarget = false;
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
                // Measured from the middle of the image to the middle of each pixel, so both run
                // from -63.5 to 63.5. Row 0 counts as the top, hence the flipped sign for up.
                float dx = px + 0.5f - size / 2f, up = size / 2f - (py + 0.5f);
                float r = MathF.Sqrt(dx * dx + up * up);
                // The arguments are in the order (x, y), so 0° points up and angles grow
                // clockwise: a pixel straight to the right gives 90, one to the left -90.
                float angle = MathF.Atan2(dx, up) * 180f / MathF.PI;
                float a = 0f;
                // Only pixels within 63 of the centre and between 0° and 70° are lit. Opacity
                // falls evenly with the angle, 0.25 at 35° and 0 at 70°, and the first 2° are
                // multiplied by 1.6 to make the edge, about 0.79 at 1°.
                if (r < size / 2f - 1f && angle >= 0f && angle <= trail) a = 0.5f * (1f - angle / trail) * (angle < 2f ? 1.6f : 1f);
                // The peak is 0.5 × 1.6 = 0.8, so the clamp only matters if those factors are
                // raised.
                img.SetPixel(px, py, new Color(0.45f, 1f, 0.55f, Math.Clamp(a, 0f, 1f)));
            }
        img.Apply();
        return Sprite.Create(img, new Rect(0f, 0f, size, size), default, "Radar ray");
    }
}
