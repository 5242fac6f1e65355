using HallPass.Content.Menus;
using Slate.UI;

namespace HallPass.Content.Ui;

/// <summary>
/// The one place that builds code-made UI, for the HUD and the menus alike: elements placed by a named anchor,
/// a position and a size, pictures and tinted rounded panels, labels, buttons, sliders and on/off switches.
/// The shared sprites are white, so one picture serves every colour; they are painted once per process.
/// </summary>
public static class UiKit
{
    private static readonly Lazy<Sprite> rounded = new(() => RoundedSprite(64, 22f, 0f, "Rounded panel"));
    private static readonly Lazy<Sprite> outline = new(() => RoundedSprite(64, 22f, 5f, "Rounded outline"));
    private static readonly Lazy<Sprite> disc = new(() => DiscSprite(96));

    /// <summary>A white rounded rectangle, sliced so its corners keep their size.</summary>
    public static Sprite Rounded => rounded.Value;

    /// <summary>The outline of <see cref="Rounded"/>, for selection borders.</summary>
    public static Sprite Outline => outline.Value;

    public static Sprite Disc => disc.Value;

    /// <summary>Lets <paramref name="canvas"/> follow the player's UI scale setting.</summary>
    public static Canvas FollowUiScale(Canvas canvas)
    {
        canvas.userScaled = true;
        return canvas;
    }

    /// <summary>
    /// An element hanging from the point <paramref name="anchor"/> of its parent, <paramref name="at"/> away from it,
    /// <paramref name="size"/> big; the point <paramref name="pivot"/> of the element (the anchor's own point unless
    /// given) sits there.
    /// </summary>
    public static RectTransform Place(string name, Component parent, Anchor anchor, Vector2 at = default, Vector2 size = default,
        Anchor? pivot = null)
    {
        RectTransform rt = RectTransform.Create(name, parent.transform);
        rt.anchorMin = rt.anchorMax = anchor.Point;
        rt.pivot = (pivot ?? anchor).Point;
        rt.anchoredPosition = at;
        rt.sizeDelta = size;
        return rt;
    }

    /// <summary>An element filling its parent, less <paramref name="inset"/> on every side (a negative inset overhangs).</summary>
    public static RectTransform Fill(string name, Component parent, float inset = 0f)
    {
        RectTransform rt = RectTransform.Create(name, parent.transform);
        rt.Stretch();
        rt.offsetMin = new Vector2(inset, inset);
        rt.offsetMax = new Vector2(-inset, -inset);
        return rt;
    }

    /// <summary>A band across the whole width of its parent, its top <paramref name="top"/> below the parent's top (negative down).</summary>
    public static RectTransform Band(string name, Component parent, float top, float height)
    {
        RectTransform rt = RectTransform.Create(name, parent.transform);
        rt.anchorMin = new Vector2(0f, 1f);
        rt.anchorMax = new Vector2(1f, 1f);
        rt.pivot = new Vector2(0.5f, 1f);
        rt.anchoredPosition = new Vector2(0f, top);
        rt.sizeDelta = new Vector2(0f, height);
        return rt;
    }

    /// <summary>A picture (or a plain colour without one); a sprite with a border is sliced, so its corners keep their size.</summary>
    public static Image Paint(RectTransform rt, Color color, Sprite? sprite = null)
    {
        Image image = rt.gameObject.AddComponent<Image>();
        image.color = color;
        image.sprite = sprite;
        if (sprite is not null && !sprite.border.IsEmpty) image.type = ImageType.Sliced;
        return image;
    }

    /// <summary>A rounded panel in <paramref name="color"/>; <paramref name="corner"/> scales the corners' sharpness (above 1 rounder).</summary>
    public static Image Panel(RectTransform rt, Color color, float corner = 1f, Sprite? sprite = null)
    {
        Image image = Paint(rt, color, sprite ?? Rounded);
        image.pixelsPerUnitMultiplier = corner;
        return image;
    }

    /// <summary>A text on <paramref name="rt"/> itself.</summary>
    public static Label Label(RectTransform rt, string text, float size, Color color, TextAnchor align = TextAnchor.MiddleCenter, bool bold = false)
    {
        Label label = rt.gameObject.AddComponent<Label>();
        label.text = text;
        label.fontSize = size;
        label.color = color;
        label.alignment = align;
        label.bold = bold;
        return label;
    }

    /// <summary>A text on a new child filling <paramref name="parent"/> (less <paramref name="inset"/>).</summary>
    public static Label Text(Component parent, string name, string text, float size, Color color,
        TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false, float inset = 0f) =>
        Label(Fill(name, parent, inset), text, size, color, alignment, bold);

    /// <summary>
    /// A button with a bold caption over its whole face and an optional glyph at its left (the caption then
    /// moves right of it). The caption is the child named "Caption".
    /// </summary>
    public static Button Button(RectTransform rt, string caption, Action? onClick, ButtonLook look, Sprite? glyph = null)
    {
        Image face = Panel(rt, look.Fill, sprite: look.Face);
        Button button = rt.gameObject.AddComponent<Button>();
        if (look.Tinted)
        {
            button.targetGraphic = face;
            button.colors = new ColorBlock
            {
                normalColor = Color.white,
                highlightedColor = new Color(1.15f, 1.15f, 1.15f),
                pressedColor = new Color(0.8f, 0.8f, 0.8f),
                disabledColor = new Color(0.55f, 0.55f, 0.55f),
            };
        }
        float height = rt.sizeDelta.y, textShift = 0f;
        if (glyph is not null)
        {
            float side = height * 0.62f;
            Paint(Place("Glyph", rt, Anchor.Left, at: new(height * 0.55f, 0f), size: new(side, side), pivot: Anchor.Centre), Color.white, glyph)
                .raycastTarget = false;
            textShift = height * 0.35f;
        }
        Label text = Text(rt, "Caption", caption, look.CaptionSize > 0f ? look.CaptionSize : height * 0.42f, look.CaptionColor, bold: true);
        text.rectTransform.offsetMin = new Vector2(2f * textShift, 0f);
        if (onClick is not null) button.onClick.AddListener(() => onClick());
        return button;
    }

    /// <summary>The caption label of a button made by <see cref="Button"/>.</summary>
    public static Label Caption(Button button) => button.transform.Find("Caption")!.gameObject.GetComponent<Label>()!;

    /// <summary>A 0…1 slider along the bottom of <paramref name="row"/>, with its end labels.</summary>
    public static Slider Slider(RectTransform row, string name, string low, string high)
    {
        // The slider's own rectangle is the hit area; its track is inset so the knob stays inside the row.
        RectTransform sliderRt = RectTransform.Create(name, row.transform);
        sliderRt.anchorMin = new Vector2(0f, 0f);
        sliderRt.anchorMax = new Vector2(1f, 0f);
        sliderRt.pivot = new Vector2(0.5f, 0f);
        sliderRt.anchoredPosition = new Vector2(0f, 14f);
        sliderRt.sizeDelta = new Vector2(-60f, 90f);
        Paint(sliderRt, new Color(1f, 1f, 1f, 0f));
        Text(Place("Low", sliderRt, Anchor.Left, size: new(140f, 60f)), "Text", low, 32f, MenuArt.Muted, TextAnchor.MiddleLeft);
        Text(Place("High", sliderRt, Anchor.Right, size: new(140f, 60f)), "Text", high, 32f, MenuArt.Muted, TextAnchor.MiddleRight);

        RectTransform track = Fill("Track", sliderRt);
        track.offsetMin = new Vector2(150f, 33f);
        track.offsetMax = new Vector2(-150f, -33f);
        Panel(track, new Color(0.04f, 0.04f, 0.06f), 0.5f).raycastTarget = false;
        RectTransform fill = Fill("Fill", track);
        Panel(fill, MenuArt.Gold, 0.5f).raycastTarget = false;

        RectTransform handleArea = Fill("HandleArea", track);
        RectTransform handle = RectTransform.Create("Handle", handleArea.transform);
        handle.sizeDelta = new Vector2(56f, 32f);
        Paint(handle, MenuArt.Ink, Disc).raycastTarget = false;

        Slider slider = sliderRt.gameObject.AddComponent<Slider>();
        slider.minValue = 0f;
        slider.maxValue = 1f;
        slider.fillRect = fill;
        slider.handleRect = handle;
        slider.targetGraphic = handle.gameObject.GetComponent<Image>();
        return slider;
    }

    /// <summary>
    /// An on/off switch at the right of <paramref name="row"/>, at the height <paramref name="anchorY"/> (0 bottom, 1 top)
    /// of it, with its "On"/"Off" word to its left; <paramref name="changed"/> runs on every change by the player.
    /// </summary>
    public static Toggle Switch(RectTransform row, string name, float anchorY, Action changed)
    {
        RectTransform trackRt = Place(name, row, new Anchor(1f, anchorY), at: new(-30f, 0f), size: new(150f, 70f));
        Image track = Panel(trackRt, BoardArt.SwitchOff, 0.62f);
        RectTransform knob = Place("Knob", trackRt, Anchor.Centre, size: new(58f, 58f));
        Paint(knob, MenuArt.Ink, Disc).raycastTarget = false;
        Label state = Text(Place("State", row, new Anchor(1f, anchorY), at: new(-200f, 0f), size: new(120f, 70f)), "Text", "", 36f, MenuArt.Muted,
            TextAnchor.MiddleRight);

        Toggle toggle = trackRt.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = track;
        toggle.colors = new ColorBlock
        {
            normalColor = Color.white,
            highlightedColor = new Color(1.15f, 1.15f, 1.15f),
            pressedColor = new Color(0.85f, 0.85f, 0.85f),
            disabledColor = new Color(0.55f, 0.55f, 0.55f),
        };
        toggle.onValueChanged.AddListener(_ => changed());
        ToggleSwitchLook look = trackRt.gameObject.AddComponent<ToggleSwitchLook>();
        look.toggle = toggle;
        look.track = track;
        look.knob = knob;
        look.state = state;
        look.travel = 40f;
        return toggle;
    }

    private static Sprite RoundedSprite(int size, float radius, float ring, string name)
    {
        var img = new SpriteImage(size, size, name);
        float half = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Signed distance to a rounded square filling the image.
                float px = MathF.Abs(x + 0.5f - half) - (half - radius);
                float py = MathF.Abs(y + 0.5f - half) - (half - radius);
                float outside = MathF.Sqrt(MathF.Max(px, 0f) * MathF.Max(px, 0f) + MathF.Max(py, 0f) * MathF.Max(py, 0f));
                float d = outside + MathF.Min(MathF.Max(px, py), 0f) - radius;
                float a = Mathf.Clamp01(0.5f - d);
                if (ring > 0f) a *= Mathf.Clamp01(d + ring + 0.5f);
                img.SetPixel(x, y, new Color(1f, 1f, 1f, a));
            }
        img.Apply();
        float b = radius + 2f;
        return Sprite.Create(img, new Slate.UI.Rect(0, 0, size, size), new SpriteBorder(b, b, b, b), name);
    }

    private static Sprite DiscSprite(int size)
    {
        var img = new SpriteImage(size, size, "Disc");
        float c = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - c, dy = y + 0.5f - c;
                img.SetPixel(x, y, new Color(1f, 1f, 1f, Mathf.Clamp01(c - MathF.Sqrt(dx * dx + dy * dy))));
            }
        img.Apply();
        return Sprite.Create(img);
    }
}
