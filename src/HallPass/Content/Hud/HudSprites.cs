using HallPass.Content.Items;
using HallPass.Core.Items;
using Slate.UI;

namespace HallPass.Content.Hud;

/// <summary>
/// The HUD's pictures, painted in code once per process and shared: white shapes that images tint
/// (discs, rings, sliced panels and frames), the glyphs of the controls and one icon per item.
/// </summary>
public static class HudSprites
{
    private const int IconSize = 128;
    private static readonly Color White = Color.white;
    private static readonly Color Ink = new(0.08f, 0.08f, 0.1f);

    private static readonly Lazy<Sprite> disc = new(() => new IconPainter(IconSize, "Disc").Disc(0.5f, 0.5f, 0.48f, White).ToSprite());
    private static readonly Lazy<Sprite> ring = new(() => new IconPainter(IconSize, "Ring").Ring(0.5f, 0.5f, 0.455f, 0.05f, White).ToSprite());
    private static readonly Lazy<Sprite> panel = new(() => new IconPainter(64, "Panel").Box(0f, 0f, 1f, 1f, 0.3f, White).ToSprite(new SpriteBorder(20, 20, 20, 20)));
    private static readonly Lazy<Sprite> frame = new(() => new IconPainter(64, "Frame").Frame(0f, 0f, 1f, 1f, 0.3f, 0.1f, White).ToSprite(new SpriteBorder(20, 20, 20, 20)));
    private static readonly Lazy<Sprite> hand = new(PaintHand);
    private static readonly Lazy<Sprite> pause = new(() => new IconPainter(IconSize, "Pause")
        .Box(0.3f, 0.25f, 0.43f, 0.75f, 0.03f, White).Box(0.57f, 0.25f, 0.7f, 0.75f, 0.03f, White).ToSprite());
    private static readonly Lazy<Sprite> run = new(() => new IconPainter(IconSize, "Run")
        .Line(0.28f, 0.72f, 0.48f, 0.5f, 0.09f, White).Line(0.48f, 0.5f, 0.28f, 0.28f, 0.09f, White)
        .Line(0.52f, 0.72f, 0.72f, 0.5f, 0.09f, White).Line(0.72f, 0.5f, 0.52f, 0.28f, 0.09f, White).ToSprite());
    private static readonly Lazy<Sprite> jump = new(() => new IconPainter(IconSize, "Jump")
        .Polygon(White, new Vector2(0.5f, 0.8f), new Vector2(0.75f, 0.5f), new Vector2(0.25f, 0.5f))
        .Box(0.42f, 0.22f, 0.58f, 0.54f, 0.02f, White).ToSprite());
    private static readonly Lazy<Sprite> notebook = new(PaintNotebook);
    private static readonly Lazy<Sprite> coin = new(() => PaintCoin("Coin icon"));
    private static readonly Lazy<Sprite> advert = new(() => new IconPainter(IconSize, "Advert")
        .Box(0.12f, 0.24f, 0.88f, 0.76f, 0.1f, new Color(0.95f, 0.75f, 0.1f))
        .Polygon(Ink, new Vector2(0.42f, 0.36f), new Vector2(0.42f, 0.64f), new Vector2(0.64f, 0.5f)).ToSprite());
    private static readonly Lazy<Sprite> plunger = new(() => new IconPainter(IconSize, "Plunger")
        .Line(0.5f, 0.9f, 0.5f, 0.4f, 0.08f, new Color(0.78f, 0.58f, 0.36f))
        .Polygon(new Color(0.85f, 0.2f, 0.18f), new Vector2(0.2f, 0.12f), new Vector2(0.8f, 0.12f), new Vector2(0.64f, 0.44f), new Vector2(0.36f, 0.44f))
        .ToSprite());
    private static readonly Dictionary<ItemIdentity, Sprite> itemIcons = new();

    /// <summary>A white disc for round buttons and the joystick.</summary>
    public static Sprite Disc => disc.Value;
    public static Sprite Ring => ring.Value;
    /// <summary>A white rounded box, sliced so it stretches to any panel.</summary>
    public static Sprite Panel => panel.Value;
    /// <summary>A white rounded outline, sliced: the selection frame of a slot.</summary>
    public static Sprite Frame => frame.Value;
    /// <summary>The interact button's icon when nothing else gives one.</summary>
    public static Sprite DefaultInteractIcon => hand.Value;
    public static Sprite Pause => pause.Value;
    public static Sprite Run => run.Value;
    public static Sprite Jump => jump.Value;
    public static Sprite Notebook => notebook.Value;
    public static Sprite Coin => coin.Value;
    /// <summary>Marks a control that plays a rewarded advert.</summary>
    public static Sprite Advert => advert.Value;
    /// <summary>The plunger that skips the notebook pad.</summary>
    public static Sprite Plunger => plunger.Value;

    /// <summary>Gives every item of the catalog its painted icon.</summary>
    public static void ApplyItemIcons(ItemCatalog catalog)
    {
        foreach (ItemEntry entry in catalog.Entries) entry.Item.SetIcon(ItemIcon(entry.Id, entry.IconColor));
    }

    /// <summary>The icon of an item kind in its colour; painted on first use.</summary>
    public static Sprite ItemIcon(ItemIdentity id, Color color)
    {
        lock (itemIcons)
        {
            if (!itemIcons.TryGetValue(id, out Sprite? sprite))
            {
                sprite = PaintItem(id, color);
                itemIcons[id] = sprite;
            }
            return sprite;
        }
    }

    private static Sprite PaintItem(ItemIdentity id, Color c)
    {
        var p = new IconPainter(IconSize, id + " icon");
        Color dark = Shade(c, 0.55f), light = Shade(c, 1.35f);
        switch (id)
        {
            case ItemIdentity.Soda:
                p.Box(0.3f, 0.12f, 0.7f, 0.84f, 0.08f, c)
                    .Box(0.33f, 0.8f, 0.67f, 0.9f, 0.04f, new Color(0.8f, 0.8f, 0.82f))
                    .Box(0.3f, 0.42f, 0.7f, 0.54f, 0f, White)
                    .Line(0.55f, 0.9f, 0.62f, 0.95f, 0.04f, new Color(0.7f, 0.7f, 0.72f));
                break;
            case ItemIdentity.Scissors:
                p.Line(0.38f, 0.35f, 0.66f, 0.9f, 0.07f, c).Line(0.62f, 0.35f, 0.34f, 0.9f, 0.07f, c)
                    .Ring(0.33f, 0.24f, 0.12f, 0.06f, new Color(0.9f, 0.2f, 0.2f))
                    .Ring(0.67f, 0.24f, 0.12f, 0.06f, new Color(0.9f, 0.2f, 0.2f))
                    .Disc(0.5f, 0.5f, 0.035f, dark);
                break;
            case ItemIdentity.Food:
                p.Ring(0.5f, 0.72f, 0.14f, 0.05f, dark)
                    .Box(0.14f, 0.16f, 0.86f, 0.7f, 0.08f, c)
                    .Polygon(light, new Vector2(0.3f, 0.28f), new Vector2(0.7f, 0.28f), new Vector2(0.5f, 0.58f))
                    .Line(0.14f, 0.44f, 0.86f, 0.44f, 0.03f, dark);
                break;
            case ItemIdentity.AlarmClock:
                p.Line(0.3f, 0.2f, 0.22f, 0.08f, 0.06f, dark).Line(0.7f, 0.2f, 0.78f, 0.08f, 0.06f, dark)
                    .Disc(0.27f, 0.8f, 0.13f, dark).Disc(0.73f, 0.8f, 0.13f, dark)
                    .Disc(0.5f, 0.47f, 0.36f, c).Disc(0.5f, 0.47f, 0.29f, White)
                    .Line(0.5f, 0.47f, 0.5f, 0.68f, 0.045f, Ink).Line(0.5f, 0.47f, 0.64f, 0.4f, 0.045f, Ink);
                break;
            case ItemIdentity.Spray:
                p.Box(0.32f, 0.1f, 0.68f, 0.7f, 0.1f, c)
                    .Box(0.4f, 0.7f, 0.6f, 0.84f, 0.03f, new Color(0.85f, 0.85f, 0.88f))
                    .Box(0.6f, 0.76f, 0.7f, 0.81f, 0.01f, new Color(0.85f, 0.85f, 0.88f))
                    .Disc(0.8f, 0.86f, 0.03f, light).Disc(0.86f, 0.76f, 0.025f, light).Disc(0.88f, 0.92f, 0.022f, light)
                    .Box(0.32f, 0.3f, 0.68f, 0.42f, 0f, White);
                break;
            case ItemIdentity.MediumSpeaker:
                p.Box(0.2f, 0.08f, 0.8f, 0.92f, 0.08f, c)
                    .Disc(0.5f, 0.33f, 0.2f, Ink).Disc(0.5f, 0.33f, 0.08f, light)
                    .Disc(0.5f, 0.72f, 0.11f, Ink).Disc(0.5f, 0.72f, 0.04f, light);
                break;
            case ItemIdentity.Bone:
                p.Line(0.28f, 0.28f, 0.72f, 0.72f, 0.16f, c)
                    .Disc(0.2f, 0.3f, 0.1f, c).Disc(0.3f, 0.2f, 0.1f, c)
                    .Disc(0.8f, 0.7f, 0.1f, c).Disc(0.7f, 0.8f, 0.1f, c);
                break;
            case ItemIdentity.CassetteTape:
                p.Box(0.1f, 0.22f, 0.9f, 0.78f, 0.06f, Shade(c, 1.6f))
                    .Box(0.18f, 0.5f, 0.82f, 0.72f, 0.03f, new Color(0.95f, 0.9f, 0.75f))
                    .Box(0.24f, 0.3f, 0.76f, 0.5f, 0.08f, Ink)
                    .Ring(0.36f, 0.4f, 0.06f, 0.035f, White).Ring(0.64f, 0.4f, 0.06f, 0.035f, White);
                break;
            case ItemIdentity.Key:
                p.Ring(0.3f, 0.62f, 0.16f, 0.08f, c)
                    .Line(0.42f, 0.52f, 0.82f, 0.22f, 0.08f, c)
                    .Line(0.7f, 0.31f, 0.78f, 0.42f, 0.07f, c).Line(0.78f, 0.25f, 0.86f, 0.35f, 0.07f, c);
                break;
            default:
                return PaintCoin(id + " icon", c);
        }
        return p.ToSprite();
    }

    private static Sprite PaintCoin(string name) => PaintCoin(name, new Color(1f, 0.84f, 0f));

    private static Sprite PaintCoin(string name, Color c) =>
        new IconPainter(IconSize, name)
            .Disc(0.5f, 0.5f, 0.4f, Shade(c, 0.75f)).Disc(0.5f, 0.5f, 0.33f, c)
            .Ring(0.5f, 0.5f, 0.2f, 0.06f, Shade(c, 0.7f)).Box(0.56f, 0.4f, 0.76f, 0.6f, 0f, c)
            .ToSprite();

    private static Sprite PaintHand()
    {
        var p = new IconPainter(IconSize, "Hand");
        p.Box(0.3f, 0.14f, 0.72f, 0.55f, 0.12f, White);
        float[] xs = [0.35f, 0.46f, 0.57f, 0.67f];
        float[] tops = [0.76f, 0.84f, 0.82f, 0.72f];
        for (int i = 0; i < 4; i++) p.Line(xs[i], 0.45f, xs[i], tops[i], 0.1f, White);
        return p.Line(0.33f, 0.32f, 0.18f, 0.52f, 0.1f, White).ToSprite();
    }

    private static Sprite PaintNotebook()
    {
        var p = new IconPainter(IconSize, "Notebook");
        p.Box(0.22f, 0.1f, 0.82f, 0.9f, 0.05f, new Color(0.2f, 0.45f, 0.85f))
            .Box(0.3f, 0.16f, 0.78f, 0.84f, 0.02f, new Color(0.96f, 0.95f, 0.9f));
        for (int i = 0; i < 5; i++) p.Line(0.36f, 0.3f + i * 0.11f, 0.72f, 0.3f + i * 0.11f, 0.025f, new Color(0.55f, 0.65f, 0.85f));
        for (int i = 0; i < 5; i++) p.Ring(0.24f, 0.2f + i * 0.15f, 0.04f, 0.025f, new Color(0.75f, 0.75f, 0.78f));
        return p.ToSprite();
    }

    private static Color Shade(Color c, float k) =>
        new(Math.Clamp(c.r * k, 0f, 1f), Math.Clamp(c.g * k, 0f, 1f), Math.Clamp(c.b * k, 0f, 1f), c.a);
}
