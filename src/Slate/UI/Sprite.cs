namespace Slate.UI;

/// <summary>
/// Pixels for the UI: RGBA bytes, row 0 at the top. Content code draws into it and calls
/// <see cref="Apply"/>; the backend uploads it again whenever <see cref="Version"/> has moved.
/// </summary>
public sealed class SpriteImage
{
    public SpriteImage(int width, int height, string name = "SpriteImage")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"An image needs a positive size, not {width}×{height}.");
        this.width = width;
        this.height = height;
        this.name = name;
        Pixels = new byte[width * height * 4];
    }

    public string name { get; set; }
    public int width { get; }
    public int height { get; }

    /// <summary>Four bytes per pixel (r, g, b, a), row by row from the top.</summary>
    public byte[] Pixels { get; }

    /// <summary>Bumped by <see cref="Apply"/>; starts at 1 so a fresh image is uploaded once.</summary>
    public int Version { get; private set; } = 1;

    /// <summary>Smooth scaling (true) or nearest pixel (false, for pixel art).</summary>
    public bool bilinear { get; set; } = true;

    public void SetPixel(int x, int y, Color color)
    {
        int i = Index(x, y);
        Pixels[i] = ToByte(color.r);
        Pixels[i + 1] = ToByte(color.g);
        Pixels[i + 2] = ToByte(color.b);
        Pixels[i + 3] = ToByte(color.a);
    }

    public Color GetPixel(int x, int y)
    {
        int i = Index(x, y);
        return new Color(Pixels[i] / 255f, Pixels[i + 1] / 255f, Pixels[i + 2] / 255f, Pixels[i + 3] / 255f);
    }

    public void Fill(Color color)
    {
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++) SetPixel(x, y, color);
    }

    /// <summary>Marks the pixels changed, so the backend uploads them before the next draw.</summary>
    public void Apply() => Version++;

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside {width}×{height}.");
        return (y * width + x) * 4;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public override string ToString() => $"SpriteImage {name} {width}×{height}";
}

/// <summary>Borders of a sliced sprite in its pixels: the parts that keep their size when the image stretches.</summary>
public readonly record struct SpriteBorder(float left, float bottom, float right, float top)
{
    public static SpriteBorder None => default;
    public bool IsEmpty => left <= 0f && bottom <= 0f && right <= 0f && top <= 0f;
}

/// <summary>
/// A region of a <see cref="SpriteImage"/> that images show. <see cref="rect"/> is in the image's
/// pixels measured from its top-left corner; one sprite pixel covers one canvas unit at native size.
/// </summary>
public sealed class Sprite
{
    private Sprite(SpriteImage texture, Rect rect, SpriteBorder border, string name)
    {
        this.texture = texture;
        this.rect = rect;
        this.border = border;
        this.name = name;
    }

    public static Sprite Create(SpriteImage texture, string? name = null) =>
        Create(texture, new Rect(0f, 0f, texture.width, texture.height), SpriteBorder.None, name);

    public static Sprite Create(SpriteImage texture, Rect rect, SpriteBorder border = default, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (rect.width <= 0f || rect.height <= 0f || rect.x < 0f || rect.y < 0f || rect.xMax > texture.width || rect.yMax > texture.height)
            throw new ArgumentOutOfRangeException(nameof(rect), $"Sprite rect {rect} does not fit inside {texture}.");
        if (border.left < 0f || border.right < 0f || border.top < 0f || border.bottom < 0f ||
            border.left + border.right > rect.width || border.top + border.bottom > rect.height)
            throw new ArgumentOutOfRangeException(nameof(border), $"Sprite border {border} does not fit inside {rect.width}×{rect.height}.");
        return new Sprite(texture, rect, border, name ?? texture.name);
    }

    public string name { get; set; }
    public SpriteImage texture { get; }
    public Rect rect { get; }
    public SpriteBorder border { get; }

    /// <summary>Texture coordinates of the region: u0, v0 at the top-left, u1, v1 at the bottom-right.</summary>
    internal (float u0, float v0, float u1, float v1) UvRect =>
        (rect.x / texture.width, rect.y / texture.height, rect.xMax / texture.width, rect.yMax / texture.height);

    public override string ToString() => $"Sprite {name}";
}
