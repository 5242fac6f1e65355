using Slate.UI;

namespace HallPass.Content.Art;

/// <summary>
/// Paints flat pictograms from simple shapes (discs, rings, rounded boxes and frames, thick segments,
/// convex polygons) on a square image. Coordinates are pixels, x to the right and y down, so on the
/// default 128-pixel square (64, 64) is the centre. Shapes are laid one over the other in the order
/// given, with edges smoothed over one pixel, when the picture is rendered.
/// </summary>
public sealed class IconPainter
{
    public const int DefaultSize = 128;

    // The drop shadow, in pixels: offset right and down, and how soft its edge is.
    private const float ShadowX = 3f, ShadowY = 4f, ShadowSoftness = 3f, ShadowAlpha = 0.45f;

    private readonly List<(Func<float, float, float> distance, Color color)> shapes = new();

    public IconPainter(int size = DefaultSize)
    {
        if (size <= 0) throw new ArgumentOutOfRangeException(nameof(size), $"An icon needs a positive size, not {size}.");
        Size = size;
    }

    /// <summary>The side of the square, in pixels.</summary>
    public int Size { get; }

    public IconPainter Disc(float cx, float cy, float r, Color c) => Add((x, y) => Len(x - cx, y - cy) - r, c);

    public IconPainter Ring(float cx, float cy, float r, float thickness, Color c) =>
        Add((x, y) => MathF.Abs(Len(x - cx, y - cy) - r) - thickness / 2f, c);

    /// <summary>A box centred on (cx, cy) with half sizes (hw, hh) and corner radius.</summary>
    public IconPainter Box(float cx, float cy, float hw, float hh, float radius, Color c) => Add((x, y) =>
    {
        float qx = MathF.Abs(x - cx) - hw + radius, qy = MathF.Abs(y - cy) - hh + radius;
        return Len(MathF.Max(qx, 0f), MathF.Max(qy, 0f)) + MathF.Min(MathF.Max(qx, qy), 0f) - radius;
    }, c);

    /// <summary>The outline of the box <see cref="Box"/> would fill, <paramref name="thickness"/> thick, inside its bounds.</summary>
    public IconPainter Frame(float cx, float cy, float hw, float hh, float radius, float thickness, Color c) => Add((x, y) =>
    {
        float qx = MathF.Abs(x - cx) - hw + radius + thickness / 2f, qy = MathF.Abs(y - cy) - hh + radius + thickness / 2f;
        float d = Len(MathF.Max(qx, 0f), MathF.Max(qy, 0f)) + MathF.Min(MathF.Max(qx, qy), 0f) - radius;
        return MathF.Abs(d) - thickness / 2f;
    }, c);

    /// <summary>A line from (ax, ay) to (bx, by), <paramref name="r"/> thick on each side, round ends.</summary>
    public IconPainter Segment(float ax, float ay, float bx, float by, float r, Color c) => Add((x, y) =>
    {
        float px = x - ax, py = y - ay, dx = bx - ax, dy = by - ay;
        float len2 = dx * dx + dy * dy;
        float t = len2 <= 0f ? 0f : Mathf.Clamp01((px * dx + py * dy) / len2);
        return Len(px - dx * t, py - dy * t) - r;
    }, c);

    /// <summary>A filled convex polygon, corners in either winding.</summary>
    public IconPainter Polygon(Color c, params Vector2[] corners)
    {
        Vector2[] p = (Vector2[])corners.Clone();
        float sign = Winding(p);
        return Add((x, y) =>
        {
            float inside = float.NegativeInfinity;
            for (int i = 0; i < p.Length; i++)
            {
                Vector2 a = p[i], b = p[(i + 1) % p.Length];
                float ex = b.x - a.x, ey = b.y - a.y;
                float len = Len(ex, ey);
                if (len <= 0f) continue;
                // Signed distance to the edge's line, positive outside.
                inside = MathF.Max(inside, -sign * (ex * (y - a.y) - ey * (x - a.x)) / len);
            }
            return inside;
        }, c);
    }

    /// <summary>
    /// Paints the shapes into a new image. A drop shadow, when asked for, falls under the whole figure;
    /// leave it off for white shapes that are tinted, and for sliced panels (give their <paramref name="border"/>).
    /// </summary>
    public Sprite Render(string name, bool dropShadow, SpriteBorder border = default)
    {
        var img = new SpriteImage(Size, Size, name);
        for (int py = 0; py < Size; py++)
            for (int px = 0; px < Size; px++)
            {
                float x = px + 0.5f, y = py + 0.5f;
                Color c = default;
                if (dropShadow)
                {
                    float shadow = 0f;
                    foreach ((Func<float, float, float> d, _) in shapes)
                        shadow = MathF.Max(shadow, Mathf.Clamp01((ShadowSoftness / 2f - d(x - ShadowX, y - ShadowY)) / ShadowSoftness));
                    c = new Color(0f, 0f, 0f, shadow * ShadowAlpha);
                }
                foreach ((Func<float, float, float> d, Color color) in shapes)
                {
                    float a = Mathf.Clamp01(0.5f - d(x, y)) * color.a;
                    if (a <= 0f) continue;
                    float outA = a + c.a * (1f - a);
                    c = new Color(
                        (color.r * a + c.r * c.a * (1f - a)) / outA,
                        (color.g * a + c.g * c.a * (1f - a)) / outA,
                        (color.b * a + c.b * c.a * (1f - a)) / outA, outA);
                }
                img.SetPixel(px, py, c);
            }
        img.Apply();
        return Sprite.Create(img, new Rect(0f, 0f, Size, Size), border, name);
    }

    private IconPainter Add(Func<float, float, float> d, Color c)
    {
        shapes.Add((d, c));
        return this;
    }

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

    private static float Len(float x, float y) => MathF.Sqrt(x * x + y * y);
}
