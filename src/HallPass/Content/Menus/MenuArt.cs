/*
 * Supplies the menu's shared colours and its pictures, which are painted in code on first use and
 * then kept. Padlock and plunger are stacks of IconPainter shapes, while the coin is taken from
 * ItemIcons. PaintBackground works on a plain colour array from back to front: sky, stars, moon,
 * school, trees, ground, fence, then fog and vignette, and only at the end copies it into an
 * image. Blend, FillRect, DiscAt and Glow all change that array and skip pixels outside it, so
 * shapes may run over the edges.
 */
using HallPass.Content.Art;
using Slate.UI;

namespace HallPass.Content.Menus;

/// <summary>The menu's palette and pictures: the school at night behind the menu, the lock, the plunger and the coin.</summary>
public static class MenuArt
{
    public static readonly Color Ink = new(0.93f, 0.92f, 0.88f);
    public static readonly Color Muted = new(0.66f, 0.66f, 0.74f);
    public static readonly Color Gold = new(0.98f, 0.8f, 0.32f);
    public static readonly Color Panel = new(0.085f, 0.09f, 0.13f, 0.97f);
    public static readonly Color PanelRaised = new(0.14f, 0.145f, 0.2f);
    public static readonly Color Dim = new(0.01f, 0.01f, 0.02f, 0.82f);
    public static readonly Color StoryRed = new(0.62f, 0.16f, 0.19f);
    public static readonly Color EndlessBlue = new(0.17f, 0.3f, 0.58f);
    /// <summary>
    /// BoardArt.TabIdle has the same numbers but is a separate value, so changing one leaves the
    /// other as it is.
    /// </summary>
    public static readonly Color ButtonGrey = new(0.2f, 0.21f, 0.28f);
    public static readonly Color BuyGreen = new(0.2f, 0.55f, 0.3f);
    public static readonly Color AdvertPurple = new(0.45f, 0.28f, 0.62f);

    private static readonly Lazy<Sprite> background = new(PaintBackground);
    /// <summary>
    /// The body spans y 54 to 114 and hides the lower part of the ring, leaving only the arch of
    /// the shackle. The keyhole must come after the body.
    /// </summary>
    private static readonly Lazy<Sprite> padlock = new(() => new IconPainter()
        .Ring(64, 50, 24, 10, new Color(0.7f, 0.72f, 0.78f))
        .Box(64, 84, 38, 30, 8, Gold)
        .Disc(64, 78, 8, new Color(0.2f, 0.15f, 0.08f))
        .Segment(64, 80, 64, 96, 4, new Color(0.2f, 0.15f, 0.08f))
        .Render("Padlock", dropShadow: true));
    /// <summary>
    /// The handle is drawn first so that the cup covers its lower end.
    /// </summary>
    private static readonly Lazy<Sprite> plunger = new(() => new IconPainter()
        .Segment(64, 12, 64, 84, 7, new Color(0.62f, 0.42f, 0.22f))
        .Box(64, 84, 22, 8, 4, new Color(0.7f, 0.12f, 0.12f))
        .Box(64, 100, 40, 14, 13, new Color(0.86f, 0.18f, 0.16f))
        .Box(64, 113, 44, 4, 3, new Color(0.55f, 0.1f, 0.1f))
        .Render("Plunger", dropShadow: true));

    /// <summary>The school at night, for the full-screen menu backdrop.</summary>
    public static Sprite Background => background.Value;

    public static Sprite Coin => ItemIcons.Coin;
    public static Sprite Padlock => padlock.Value;
    public static Sprite Plunger => plunger.Value;

    private static Sprite PaintBackground()
    {
        const int w = 640, h = 360;
        var img = new SpriteImage(w, h, "School at night");
        // The fixed seed gives the same picture each time. Stars, windows and trees draw from this
        // one sequence, so an extra draw in one of them changes everything random after it.
        var rng = new System.Random(2024);
        var px = new Color[w * h];

        // Sky: deep navy at the top, a bruised violet near the horizon.
        Color top = new(0.015f, 0.02f, 0.055f), horizon = new(0.12f, 0.08f, 0.2f);
        for (int y = 0; y < h; y++)
        {
            // The power keeps the upper sky dark: halfway down, t is 0.5^1.6, about 0.33, rather
            // than 0.5. Row 0 is the top.
            float t = MathF.Pow(y / (float)h, 1.6f);
            for (int x = 0; x < w; x++) px[y * w + x] = Color.Lerp(top, horizon, t);
        }
        for (int i = 0; i < 260; i++)
        {
            int x = rng.Next(w), y = rng.Next((int)(h * 0.62f));
            float b = 0.25f + (float)rng.NextDouble() * 0.6f;
            Blend(px, w, h, x, y, new Color(0.85f, 0.88f, 1f, b));
        }

        // The moon with a soft halo.
        float mx = w * 0.83f, my = h * 0.2f, mr = 20f;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float d = MathF.Sqrt((x - mx) * (x - mx) + (y - my) * (y - my));
                // The halo is an even 0.28 inside the moon and falls to about 0.10 at 38 pixels
                // past its rim. It touches the whole sky, so it has to be painted before the
                // school.
                float halo = MathF.Exp(-MathF.Max(0f, d - mr) / 38f) * 0.28f;
                Blend(px, w, h, x, y, new Color(0.75f, 0.72f, 0.9f, halo));
                if (d < mr + 1f) Blend(px, w, h, x, y, new Color(0.96f, 0.94f, 0.84f, Mathf.Clamp01(mr + 0.5f - d)));
            }

        // The school: a long two-storey wing, a taller centre block with a clock tower.
        Color wall = new(0.04f, 0.042f, 0.065f), roof = new(0.025f, 0.027f, 0.04f);
        int ground = (int)(h * 0.83f);
        FillRect(px, w, h, 250, 196, 640, ground, wall);
        FillRect(px, w, h, 244, 190, 640, 197, roof);
        FillRect(px, w, h, 360, 150, 470, ground, wall);
        FillRect(px, w, h, 354, 145, 476, 151, roof);
        FillRect(px, w, h, 396, 92, 434, 150, wall);
        for (int y = 64; y < 92; y++)
        {
            // Half the width grows from 0 at the tip to 23 in the last row, so the roof widens
            // from 1 to 47 pixels around x 415.
            int half = (int)((y - 64) / 28f * 24f);
            FillRect(px, w, h, 415 - half, y, 415 + half + 1, y + 1, roof);
        }
        DiscAt(px, w, h, 415, 116, 11, new Color(0.55f, 0.5f, 0.32f));
        DiscAt(px, w, h, 415, 116, 9, new Color(0.78f, 0.72f, 0.5f));
        // The two hands, up and to the right, are painted over the face and so must follow it.
        FillRect(px, w, h, 414, 108, 416, 117, new Color(0.1f, 0.08f, 0.05f));
        FillRect(px, w, h, 414, 115, 421, 117, new Color(0.1f, 0.08f, 0.05f));

        // Windows: nearly all dark, a few left on, one lit red.
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 40; col++)
            {
                int x0 = 262 + col * 10, y0 = 206 + row * 28;
                bool centre = x0 >= 360 && x0 < 470;
                if (!centre && row == 0 && x0 < 262) continue;
                // Stops at the last window that fits: column 36 ends at 628, column 37 would end
                // at 638. Skipped windows take no number from the sequence.
                if (x0 + 6 > 636) continue;
                double roll = rng.NextDouble();
                // One roll picks the pane: below 0.08 warm light, from 0.08 to 0.1 red, otherwise
                // dark. The same 0.1 decides below which panes glow.
                Color glass = roll < 0.08 ? new Color(0.95f, 0.74f, 0.36f) : roll < 0.1 ? new Color(0.8f, 0.18f, 0.15f) : new Color(0.07f, 0.08f, 0.12f);
                FillRect(px, w, h, x0, y0, x0 + 6, y0 + 14, glass);
                if (roll < 0.1) Glow(px, w, h, x0 + 3, y0 + 7, 16f, glass * 0.5f);
            }
        for (int row = 0; row < 2; row++)
            for (int col = 0; col < 8; col++)
            {
                int x0 = 370 + col * 12, y0 = 160 + row * 18;
                // A fixed pattern without the random sequence: only the numbers 3 and 10 match,
                // the fourth window above and the third below.
                bool lit = (row * 8 + col) % 7 == 3;
                FillRect(px, w, h, x0, y0, x0 + 7, y0 + 11, lit ? new Color(0.95f, 0.78f, 0.4f) : new Color(0.07f, 0.08f, 0.12f));
            }
        FillRect(px, w, h, 402, ground - 30, 428, ground, new Color(0.1f, 0.09f, 0.07f));
        Glow(px, w, h, 415, ground - 34, 22f, new Color(0.5f, 0.4f, 0.2f, 0.6f));

        // Trees on the left, the ground, a fence along the front.
        Color tree = new(0.012f, 0.02f, 0.025f);
        for (int i = 0; i < 26; i++)
        {
            int cx = rng.Next(-20, 270), cy = rng.Next(200, 280);
            // Trees come after the school and so stand in front of its left end; the ground
            // painted next cuts off whatever reaches below it.
            DiscAt(px, w, h, cx, cy, rng.Next(18, 40), tree);
        }
        FillRect(px, w, h, 0, ground, w, h, new Color(0.02f, 0.024f, 0.03f));
        for (int x = 0; x < w; x += 7) FillRect(px, w, h, x, ground - 22, x + 2, ground + 4, new Color(0.01f, 0.012f, 0.016f));
        FillRect(px, w, h, 0, ground - 18, w, ground - 16, new Color(0.01f, 0.012f, 0.016f));
        FillRect(px, w, h, 0, ground - 6, w, ground - 4, new Color(0.01f, 0.012f, 0.016f));

        // Low fog over the ground, and a vignette towards the corners.
        for (int y = 0; y < h; y++)
        {
            // Fog is thickest 8 rows above the ground line at 0.22 and drops to about 37% of that
            // 26 rows away. The sine below varies it between 0.4 and 1 times.
            float fog = MathF.Exp(-MathF.Abs(y - ground + 8) / 26f) * 0.22f;
            for (int x = 0; x < w; x++)
            {
                Blend(px, w, h, x, y, new Color(0.45f, 0.42f, 0.6f, fog * (0.7f + 0.3f * MathF.Sin(x * 0.03f + y * 0.05f))));
                float dx = (x - w / 2f) / (w / 2f), dy = (y - h / 2f) / (h / 2f);
                // Zero around the centre, 0.325 at the middle of an edge and about 0.825 in the
                // corners. The pixel is read after the fog is blended in, so the fog darkens too.
                float v = Mathf.Clamp01((dx * dx + dy * dy - 0.35f) * 0.5f);
                Color c = px[y * w + x];
                px[y * w + x] = new Color(c.r * (1f - v), c.g * (1f - v), c.b * (1f - v));
            }
        }

        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++) img.SetPixel(x, y, px[y * w + x]);
        img.Apply();
        return Sprite.Create(img);
    }

    private static void Blend(Color[] px, int w, int h, int x, int y, Color c)
    {
        // Cast to uint, a negative coordinate becomes a huge number, so one comparison catches
        // both sides.
        if ((uint)x >= (uint)w || (uint)y >= (uint)h || c.a <= 0f) return;
        Color d = px[y * w + x];
        px[y * w + x] = new Color(d.r + (c.r - d.r) * c.a, d.g + (c.g - d.g) * c.a, d.b + (c.b - d.b) * c.a);
    }

    /// <summary>
    /// The right and bottom limits are exclusive, so 414 to 416 fills two columns. Limits are
    /// clamped to the picture first.
    /// </summary>
    private static void FillRect(Color[] px, int w, int h, int x0, int y0, int x1, int y1, Color c)
    {
        for (int y = Math.Max(0, y0); y < Math.Min(h, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(w, x1); x++) Blend(px, w, h, x, y, c);
    }

    private static void DiscAt(Color[] px, int w, int h, int cx, int cy, int r, Color c)
    {
        for (int y = cy - r - 1; y <= cy + r + 1; y++)
            for (int x = cx - r - 1; x <= cx + r + 1; x++)
            {
                // Coverage falls from 1 at r - 0.5 to 0 at r + 0.5, which smooths the rim; the
                // loops go one pixel further to include it.
                float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
                Blend(px, w, h, x, y, c with { a = c.a * Mathf.Clamp01(r + 0.5f - d) });
            }
    }

    /// <summary>
    /// Adds light instead of mixing towards a colour, so it only brightens and overlapping glows
    /// build up. The strength is 0.35 of the colour's alpha at the centre and about 0.047 at two
    /// radii, where the square ends.
    /// </summary>
    private static void Glow(Color[] px, int w, int h, int cx, int cy, float radius, Color c)
    {
        int r = (int)(radius * 2f);
        for (int y = cy - r; y <= cy + r; y++)
            for (int x = cx - r; x <= cx + r; x++)
            {
                float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
                float a = MathF.Exp(-d / radius) * 0.35f * c.a;
                if ((uint)x >= (uint)w || (uint)y >= (uint)h) continue;
                Color o = px[y * w + x];
                px[y * w + x] = new Color(o.r + c.r * a, o.g + c.g * a, o.b + c.b * a);
            }
    }
}
