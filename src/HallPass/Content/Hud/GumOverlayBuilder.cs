using HallPass.Content.Art;
using HallPass.Content.Ui;
using HallPass.Core.Visualizes;
using Slate.UI;

namespace HallPass.Content.Hud;

/// <summary>
/// The gum splats over the view: a canvas of its own under the HUD's controls (which stay usable through
/// the gum), with four pink splats that take no touches, hidden until the player is gummed.
/// </summary>
public static class GumOverlayBuilder
{
    public const string RootName = "Gum overlay";
    /// <summary>Over the 3-D view and under the HUD.</summary>
    public const int SortingOrder = HudBuilder.SortingOrder - 4;

    private static readonly Color Gum = new(1f, 0.55f, 0.78f, 0.94f);

    // Where the splats sit (anchor in the screen, size in reference pixels, turn in degrees, seed of the shape).
    private static readonly (Vector2 anchor, float size, float turn, int seed)[] Splats =
    [
        (new Vector2(0.3f, 0.62f), 760f, 15f, 1),
        (new Vector2(0.72f, 0.4f), 880f, -40f, 2),
        (new Vector2(0.55f, 0.85f), 560f, 80f, 3),
        (new Vector2(0.18f, 0.22f), 620f, 150f, 4),
    ];

    public static GumOverlay Build()
    {
        var root = new GameObject(RootName);
        root.AddComponent<Canvas>().sortingOrder = SortingOrder;
        GumOverlay overlay = root.AddComponent<GumOverlay>();
        foreach ((Vector2 anchor, float size, float turn, int seed) in Splats)
        {
            RectTransform rt = UiKit.Place("Gum splat " + seed, root.transform, new Anchor(anchor.x, anchor.y), size: new(size, size),
                pivot: Anchor.Centre);
            rt.transform.localRotation = Quaternion.Euler(0f, 0f, turn);
            Image image = UiKit.Paint(rt, Gum, Splat(seed));
            image.raycastTarget = false;
            overlay.gumOverlays.Add(rt.gameObject);
        }
        return overlay;
    }

    /// <summary>A blob with lumps and flung drops round it, the same for the same seed.</summary>
    private static Sprite Splat(int seed)
    {
        var rng = new System.Random(seed * 7919);
        var p = new IconPainter(128);
        Color white = Color.white;
        p.Disc(64f, 64f, 30f, white);
        for (int i = 0; i < 7; i++)
        {
            float a = (float)(rng.NextDouble() * MathF.PI * 2), d = 22f + (float)rng.NextDouble() * 12f;
            p.Disc(64f + MathF.Cos(a) * d, 64f + MathF.Sin(a) * d, 10f + (float)rng.NextDouble() * 9f, white);
        }
        for (int i = 0; i < 6; i++)
        {
            float a = (float)(rng.NextDouble() * MathF.PI * 2), d = 44f + (float)rng.NextDouble() * 14f;
            p.Disc(64f + MathF.Cos(a) * d, 64f + MathF.Sin(a) * d, 2.5f + (float)rng.NextDouble() * 4f, white);
        }
        return p.Render("Gum splat " + seed, dropShadow: false);
    }
}
