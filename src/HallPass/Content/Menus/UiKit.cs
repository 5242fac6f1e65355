using Slate.UI;

namespace HallPass.Content.Menus;

/// <summary>
/// Small builders for code-made UI: placed rectangles, tinted rounded panels, labels and buttons. The
/// shared sprites are white, so one picture serves every colour; they are painted once per process.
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

    /// <summary>An element anchored at one point of its parent (0..1 each way), its pivot on that point.</summary>
    public static RectTransform Place(string name, Transform parent, float anchorX, float anchorY, float x, float y, float width, float height)
    {
        RectTransform rt = RectTransform.Create(name, parent);
        rt.anchorMin = rt.anchorMax = new Vector2(anchorX, anchorY);
        rt.pivot = new Vector2(anchorX, anchorY);
        rt.anchoredPosition = new Vector2(x, y);
        rt.sizeDelta = new Vector2(width, height);
        return rt;
    }

    /// <summary>An element filling its parent, less <paramref name="inset"/> on every side.</summary>
    public static RectTransform Fill(string name, Transform parent, float inset = 0f)
    {
        RectTransform rt = RectTransform.Create(name, parent);
        rt.Stretch();
        rt.offsetMin = new Vector2(inset, inset);
        rt.offsetMax = new Vector2(-inset, -inset);
        return rt;
    }

    public static Image Paint(RectTransform rt, Color color, Sprite? sprite = null)
    {
        Image image = rt.gameObject.AddComponent<Image>();
        image.color = color;
        image.sprite = sprite;
        if (sprite is not null && !sprite.border.IsEmpty) image.type = ImageType.Sliced;
        return image;
    }

    /// <summary>A rounded panel in <paramref name="color"/>.</summary>
    public static Image Panel(RectTransform rt, Color color, float cornerScale = 1f)
    {
        Image image = Paint(rt, color, Rounded);
        image.pixelsPerUnitMultiplier = cornerScale;
        return image;
    }

    /// <summary>A label filling <paramref name="parent"/> (less <paramref name="inset"/>).</summary>
    public static Label Text(Transform parent, string name, string text, float size, Color color,
        TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false, float inset = 0f)
    {
        Label label = Fill(name, parent, inset).gameObject.AddComponent<Label>();
        label.text = text;
        label.fontSize = size;
        label.color = color;
        label.alignment = alignment;
        label.bold = bold;
        return label;
    }

    public static Label Text(RectTransform parent, string name, string text, float size, Color color,
        TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false, float inset = 0f) =>
        Text(parent.transform, name, text, size, color, alignment, bold, inset);

    /// <summary>A rounded button with a caption; the caption is the button's first child.</summary>
    public static Button Button(RectTransform rt, Color fill, string caption, float captionSize, Color captionColor, Action? onClick)
    {
        Image face = Panel(rt, fill);
        Button button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = face;
        button.colors = new ColorBlock
        {
            normalColor = Color.white,
            highlightedColor = new Color(1.15f, 1.15f, 1.15f),
            pressedColor = new Color(0.8f, 0.8f, 0.8f),
            disabledColor = new Color(0.55f, 0.55f, 0.55f),
        };
        Text(rt.transform, "Caption", caption, captionSize, captionColor, TextAnchor.MiddleCenter, bold: true);
        if (onClick is not null) button.onClick.AddListener(() => onClick());
        return button;
    }

    /// <summary>The caption label of a button made by <see cref="Button"/>.</summary>
    public static Label Caption(Button button) => button.transform.GetChild(0).gameObject.GetComponent<Label>()!;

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
