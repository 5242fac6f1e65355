/*
 * Keeps one array of colours, row by row from the bottom, that the drawing methods change in
 * place. Shapes take positions as fractions of the picture, turn them into a clipped range of
 * pixels and mix their colour in through Blend, so later shapes cover earlier ones. Line is a row
 * of overlapping ellipses, and Vignette reworks what is already there, so it belongs after the
 * shapes. ToTexture and ToSprite copy the result out, and drawing done afterwards does not reach
 * those copies.
 */
namespace HallPass.Content.Characters;

/// <summary>Small pixel-drawing helpers for procedural character textures; y runs upward from the bottom row.</summary>
internal sealed class Painter
{
    private readonly Color[] pixels;

    public Painter(int width, int height, Color background)
    {
        Width = width;
        Height = height;
        pixels = new Color[width * height];
        Array.Fill(pixels, background);
    }

    public int Width { get; }
    public int Height { get; }

    public Color this[int x, int y]
    {
        // Reading expects x and y inside the picture; only writing ignores points outside it.
        get => pixels[y * Width + x];
        set
        {
            // As an unsigned number -1 becomes huge, so one comparison per axis rejects both
            // negative and too large values.
            if ((uint)x < (uint)Width && (uint)y < (uint)Height) pixels[y * Width + x] = value;
        }
    }

    /// <summary>A filled ellipse in texture-relative units (0–1), soft at its edge by <paramref name="feather"/>.</summary>
    public void Ellipse(float cx, float cy, float rx, float ry, Color color, float feather = 0.08f)
    {
        // The cast drops the fraction, so the box is widened by a pixel each way; the distance
        // test below discards the excess.
        int x0 = (int)((cx - rx) * Width) - 1, x1 = (int)((cx + rx) * Width) + 1;
        int y0 = (int)((cy - ry) * Height) - 1, y1 = (int)((cy + ry) * Height) + 1;
        for (int y = Math.Max(0, y0); y <= Math.Min(Height - 1, y1); y++)
            for (int x = Math.Max(0, x0); x <= Math.Min(Width - 1, x1); x++)
            {
                // Distance from the pixel's centre is measured in radii, which makes 1 the rim
                // whatever the ellipse's shape.
                float dx = ((x + 0.5f) / Width - cx) / rx, dy = ((y + 0.5f) / Height - cy) / ry;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                if (d >= 1f) continue;
                // The feather is a share of the radius: at 0.1, colour is full up to d = 0.9 and
                // half at 0.95. Zero or less gives a hard edge and avoids the division.
                float a = feather <= 0f ? 1f : Math.Clamp((1f - d) / feather, 0f, 1f);
                Blend(x, y, color, a * color.a);
            }
    }

    /// <summary>A filled axis-aligned rectangle in texture-relative units.</summary>
    public void Rect(float x0, float y0, float x1, float y1, Color color)
    {
        // Starts round down and ends round up, so partly covered pixels are filled whole. At width
        // 64, 0.4 to 0.6 fills columns 25 to 38.
        for (int y = Math.Max(0, (int)(y0 * Height)); y < Math.Min(Height, (int)MathF.Ceiling(y1 * Height)); y++)
            for (int x = Math.Max(0, (int)(x0 * Width)); x < Math.Min(Width, (int)MathF.Ceiling(x1 * Width)); x++)
                Blend(x, y, color, color.a);
    }

    /// <summary>A filled triangle in texture-relative units (teeth, cracks).</summary>
    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        float minX = MathF.Min(a.x, MathF.Min(b.x, c.x)), maxX = MathF.Max(a.x, MathF.Max(b.x, c.x));
        float minY = MathF.Min(a.y, MathF.Min(b.y, c.y)), maxY = MathF.Max(a.y, MathF.Max(b.y, c.y));
        for (int y = Math.Max(0, (int)(minY * Height)); y <= Math.Min(Height - 1, (int)(maxY * Height)); y++)
            for (int x = Math.Max(0, (int)(minX * Width)); x <= Math.Min(Width - 1, (int)(maxX * Width)); x++)
            {
                var p = new Vector2((x + 0.5f) / Width, (y + 0.5f) / Height);
                float d1 = Side(p, a, b), d2 = Side(p, b, c), d3 = Side(p, c, a);
                // A point is outside only if it lies on different sides of different edges, so the
                // corners may run either way round. Points exactly on an edge count as inside.
                bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
                if (!(neg && pos)) Blend(x, y, color, color.a);
            }
    }

    /// <summary>A line of the given pixel thickness in texture-relative units.</summary>
    public void Line(Vector2 from, Vector2 to, float thickness, Color color)
    {
        float length = MathF.Max(Width, Height) * (to - from).magnitude;
        // Two dots per pixel of length leave no gaps; half the width of a 64 pixel square gives 64
        // steps. The minimum of 2 keeps the division below valid when both ends coincide. Dots
        // overlap, so a translucent colour builds up along the line.
        int steps = Math.Max(2, (int)(length * 2f));
        float r = thickness / MathF.Max(Width, Height) / 2f;
        for (int i = 0; i <= steps; i++)
        {
            Vector2 p = Vector2.Lerp(from, to, i / (float)steps);
            // The extra half pixel keeps thin lines from slipping between pixel centres. On a 64
            // pixel square, thickness 2.5 gives a radius of 1.75 pixels.
            Ellipse(p.x, p.y, r * Width / MathF.Max(Width, Height) + 0.5f / Width, r * Height / MathF.Max(Width, Height) + 0.5f / Height, color, 0f);
        }
    }

    /// <summary>Darkens toward the edges, and adds a deterministic grain so flat colours do not look printed.</summary>
    public void Vignette(float strength, float grain, int seed)
    {
        var rng = new System.Random(seed);
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                float dx = (x + 0.5f) / Width - 0.5f, dy = (y + 0.5f) / Height - 0.5f;
                // The squared distance is 0.5 at the corners, so the cap applies there, and about
                // 0.25 at mid-edge. Strength 0.2 therefore leaves 80% brightness in corners and
                // about 85% at the middle of a side.
                float k = 1f - strength * MathF.Min(1f, (dx * dx + dy * dy) * 3f);
                // One factor for all three channels changes brightness but not hue; grain 0.1
                // stays within 5% either way.
                float n = 1f + grain * ((float)rng.NextDouble() - 0.5f);
                Color c = this[x, y];
                this[x, y] = new Color(c.r * k * n, c.g * k * n, c.b * k * n, c.a);
            }
    }

    public Texture2D ToTexture(string name, FilterMode filter = FilterMode.Bilinear)
    {
        // Clamping stops filtering at the border from mixing in colour from the opposite edge.
        var texture = new Texture2D(Width, Height, name) { filterMode = filter, wrapMode = TextureWrapMode.Clamp };
        var colors = new Color32[pixels.Length];
        for (int i = 0; i < pixels.Length; i++) colors[i] = pixels[i];
        texture.SetPixels32(colors);
        texture.Apply();
        return texture;
    }

    /// <summary>The picture as a UI sprite (the HUD draws sprites, not textures); rows flip to run from the top.</summary>
    public Slate.UI.Sprite ToSprite(string name)
    {
        var image = new Slate.UI.SpriteImage(Width, Height, name);
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                Color32 c = pixels[y * Width + x];
                // Four bytes per pixel, with the bottom row written last: at height 64, y = 0 goes
                // to row 63.
                int o = ((Height - 1 - y) * Width + x) * 4;
                image.Pixels[o] = c.r;
                image.Pixels[o + 1] = c.g;
                image.Pixels[o + 2] = c.b;
                image.Pixels[o + 3] = c.a;
            }
        image.Apply();
        return Slate.UI.Sprite.Create(image, name);
    }

    /// <summary>
    /// Callers clip x and y first; nothing is checked here. Alpha keeps the larger value, so
    /// painting on an opaque background leaves it opaque.
    /// </summary>
    private void Blend(int x, int y, Color color, float alpha)
    {
        Color old = pixels[y * Width + x];
        pixels[y * Width + x] = new Color(
            old.r + (color.r - old.r) * alpha,
            old.g + (color.g - old.g) * alpha,
            old.b + (color.b - old.b) * alpha,
            MathF.Max(old.a, alpha));
    }

    /// <summary>
    /// The sign tells which side of the line through a and b the point p is on; zero means on the
    /// line.
    /// </summary>
    private static float Side(Vector2 p, Vector2 a, Vector2 b) => (p.x - b.x) * (a.y - b.y) - (a.x - b.x) * (p.y - b.y);
}
