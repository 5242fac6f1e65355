using Slate.UI;

namespace HallPass.Content.Hud;

/// <summary>
/// Paints flat, anti-aliased shapes into a square sprite image. Coordinates are fractions of the side,
/// x to the right and y up, so (0.5, 0.5) is the centre; each shape is laid over what is there.
/// </summary>
public sealed class IconPainter
{
    private readonly SpriteImage image;
    private readonly int size;

    public IconPainter(int size, string name)
    {
        this.size = size;
        image = new SpriteImage(size, size, name);
    }

    public Sprite ToSprite() => ToSprite(SpriteBorder.None);

    public Sprite ToSprite(SpriteBorder border)
    {
        image.Apply();
        return Sprite.Create(image, new Rect(0f, 0f, size, size), border, image.name);
    }

    public IconPainter Disc(float cx, float cy, float r, Color c) => Shape(c, (x, y) => Length(x - cx, y - cy) - r);

    public IconPainter Ring(float cx, float cy, float r, float width, Color c) =>
        Shape(c, (x, y) => MathF.Abs(Length(x - cx, y - cy) - r) - width * 0.5f);

    /// <summary>A box from (x0, y0) to (x1, y1) with rounded corners of radius <paramref name="round"/>.</summary>
    public IconPainter Box(float x0, float y0, float x1, float y1, float round, Color c)
    {
        float cx = (x0 + x1) * 0.5f, cy = (y0 + y1) * 0.5f;
        float hx = MathF.Abs(x1 - x0) * 0.5f - round, hy = MathF.Abs(y1 - y0) * 0.5f - round;
        return Shape(c, (x, y) =>
        {
            float qx = MathF.Abs(x - cx) - hx, qy = MathF.Abs(y - cy) - hy;
            return Length(MathF.Max(qx, 0f), MathF.Max(qy, 0f)) + MathF.Min(MathF.Max(qx, qy), 0f) - round;
        });
    }

    /// <summary>The outline of a rounded box, <paramref name="width"/> thick, inside its bounds.</summary>
    public IconPainter Frame(float x0, float y0, float x1, float y1, float round, float width, Color c)
    {
        float cx = (x0 + x1) * 0.5f, cy = (y0 + y1) * 0.5f;
        float hx = MathF.Abs(x1 - x0) * 0.5f - round - width * 0.5f, hy = MathF.Abs(y1 - y0) * 0.5f - round - width * 0.5f;
        return Shape(c, (x, y) =>
        {
            float qx = MathF.Abs(x - cx) - hx, qy = MathF.Abs(y - cy) - hy;
            float d = Length(MathF.Max(qx, 0f), MathF.Max(qy, 0f)) + MathF.Min(MathF.Max(qx, qy), 0f) - round;
            return MathF.Abs(d) - width * 0.5f;
        });
    }

    /// <summary>A stroke with round ends from (x0, y0) to (x1, y1).</summary>
    public IconPainter Line(float x0, float y0, float x1, float y1, float width, Color c) =>
        Shape(c, (x, y) =>
        {
            float dx = x1 - x0, dy = y1 - y0;
            float len2 = dx * dx + dy * dy;
            float t = len2 <= 0f ? 0f : Math.Clamp(((x - x0) * dx + (y - y0) * dy) / len2, 0f, 1f);
            return Length(x - x0 - dx * t, y - y0 - dy * t) - width * 0.5f;
        });

    /// <summary>A filled convex polygon, corners in either winding.</summary>
    public IconPainter Polygon(Color c, params Vector2[] corners) =>
        Shape(c, (x, y) =>
        {
            float inside = float.NegativeInfinity;
            float sign = Winding(corners);
            for (int i = 0; i < corners.Length; i++)
            {
                Vector2 a = corners[i], b = corners[(i + 1) % corners.Length];
                float ex = b.x - a.x, ey = b.y - a.y;
                float len = Length(ex, ey);
                if (len <= 0f) continue;
                // Signed distance to the edge's line, positive outside.
                float d = -sign * (ex * (y - a.y) - ey * (x - a.x)) / len;
                inside = MathF.Max(inside, d);
            }
            return inside;
        });

    private static float Winding(Vector2[] p)
    {
        float area = 0f;
        for (int i = 0; i < p.Length; i++)
        {
            Vector2 a = p[i], b = p[(i + 1) % p.Length];
            area += a.x * b.y - b.x * a.y;
        }
        return area >= 0f ? 1f : -1f;
    }

    /// <summary>Lays colour <paramref name="c"/> wherever the signed distance (in side fractions) is below 0, smoothed over one pixel.</summary>
    private IconPainter Shape(Color c, Func<float, float, float> distance)
    {
        float pixel = 1f / size;
        for (int py = 0; py < size; py++)
        {
            float y = 1f - (py + 0.5f) * pixel;
            for (int px = 0; px < size; px++)
            {
                float x = (px + 0.5f) * pixel;
                float coverage = Math.Clamp(0.5f - distance(x, y) / pixel, 0f, 1f);
                if (coverage <= 0f) continue;
                Blend(px, py, c, coverage * c.a);
            }
        }
        return this;
    }

    private void Blend(int px, int py, Color c, float a)
    {
        Color d = image.GetPixel(px, py);
        float outA = a + d.a * (1f - a);
        if (outA <= 0f) return;
        float Mix(float src, float dst) => (src * a + dst * d.a * (1f - a)) / outA;
        image.SetPixel(px, py, new Color(Mix(c.r, d.r), Mix(c.g, d.g), Mix(c.b, d.b), outA));
    }

    private static float Length(float x, float y) => MathF.Sqrt(x * x + y * y);
}
