using Slate.UI;

namespace HallPass.Content.Menus;

/// <summary>
/// Paints flat pictograms from simple shapes (discs, rings, rounded boxes, thick segments) on a square
/// of <see cref="Size"/> pixels, y down, with smooth edges and a soft drop shadow under the whole figure.
/// </summary>
public sealed class IconPainter
{
    public const int Size = 128;

    private readonly List<(Func<float, float, float> distance, Color color)> shapes = new();

    public IconPainter Disc(float cx, float cy, float r, Color c) => Add((x, y) => Len(x - cx, y - cy) - r, c);

    public IconPainter Ring(float cx, float cy, float r, float thickness, Color c) =>
        Add((x, y) => MathF.Abs(Len(x - cx, y - cy) - r) - thickness / 2f, c);

    /// <summary>A box centred on (cx, cy) with half sizes (hw, hh) and corner radius.</summary>
    public IconPainter Box(float cx, float cy, float hw, float hh, float radius, Color c) => Add((x, y) =>
    {
        float qx = MathF.Abs(x - cx) - hw + radius, qy = MathF.Abs(y - cy) - hh + radius;
        return Len(MathF.Max(qx, 0f), MathF.Max(qy, 0f)) + MathF.Min(MathF.Max(qx, qy), 0f) - radius;
    }, c);

    /// <summary>A line from (ax, ay) to (bx, by), <paramref name="r"/> thick on each side, round ends.</summary>
    public IconPainter Segment(float ax, float ay, float bx, float by, float r, Color c) => Add((x, y) =>
    {
        float px = x - ax, py = y - ay, dx = bx - ax, dy = by - ay;
        float t = Mathf.Clamp01((px * dx + py * dy) / (dx * dx + dy * dy));
        return Len(px - dx * t, py - dy * t) - r;
    }, c);

    private IconPainter Add(Func<float, float, float> d, Color c)
    {
        shapes.Add((d, c));
        return this;
    }

    public Sprite Render(string name)
    {
        var img = new SpriteImage(Size, Size, name);
        const float shadowX = 3f, shadowY = 4f;
        for (int py = 0; py < Size; py++)
            for (int px = 0; px < Size; px++)
            {
                float x = px + 0.5f, y = py + 0.5f;
                float shadow = 0f;
                foreach ((Func<float, float, float> d, _) in shapes)
                    shadow = MathF.Max(shadow, Mathf.Clamp01((1.5f - d(x - shadowX, y - shadowY)) / 3f));
                Color c = new(0f, 0f, 0f, shadow * 0.45f);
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
        return Sprite.Create(img, name);
    }

    private static float Len(float x, float y) => MathF.Sqrt(x * x + y * y);
}
