namespace Slate;

public enum FilterMode { Point, Bilinear, Trilinear }

public enum TextureWrapMode { Repeat, Clamp }

/// <summary>Something a material can sample: a procedural texture or a camera's render target.</summary>
public abstract class Texture
{
    private FilterMode filter = FilterMode.Bilinear;
    private TextureWrapMode wrap = TextureWrapMode.Repeat;

    protected Texture(string name, int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a positive size, not {width}×{height}.");
        this.name = name;
        this.width = width;
        this.height = height;
    }

    public string name { get; set; }
    public int width { get; protected set; }
    public int height { get; protected set; }

    public FilterMode filterMode
    {
        get => filter;
        set { filter = value; Version++; }
    }

    public TextureWrapMode wrapMode
    {
        get => wrap;
        set { wrap = value; Version++; }
    }

    /// <summary>Bumped whenever the backend must upload again (pixels applied, size or sampling changed).</summary>
    public int Version { get; protected set; }

    public override string ToString() => $"{GetType().Name} {name} {width}×{height}";
}

/// <summary>
/// A texture made by code: RGBA bytes, row 0 at the bottom (texture coordinate v = 0). Pixel writes take
/// effect on screen after <see cref="Apply"/>.
/// </summary>
public sealed class Texture2D : Texture
{
    private Color32[] pixels;

    public Texture2D(int width, int height, string name = "Texture") : base(name, width, height)
    {
        pixels = new Color32[width * height];
    }

    /// <summary>The pixels, row by row from the bottom, read in place (for uploads); write them through the setters and call Apply.</summary>
    public ReadOnlySpan<Color32> Pixels => pixels;

    public Color32 GetPixel(int x, int y) => pixels[Index(x, y)];

    public void SetPixel(int x, int y, Color color) => pixels[Index(x, y)] = color;

    public void SetPixel32(int x, int y, Color32 color) => pixels[Index(x, y)] = color;

    public Color32[] GetPixels32() => (Color32[])pixels.Clone();

    public void SetPixels32(Color32[] colors)
    {
        if (colors.Length != pixels.Length)
            throw new ArgumentException($"Expected {pixels.Length} pixels for {width}×{height}, got {colors.Length}.", nameof(colors));
        Array.Copy(colors, pixels, colors.Length);
    }

    /// <summary>Fills every pixel with one colour.</summary>
    public void Fill(Color color) => Array.Fill(pixels, (Color32)color);

    /// <summary>Changes the size; the pixels are cleared to transparent black.</summary>
    public void Reinitialize(int newWidth, int newHeight)
    {
        if (newWidth <= 0 || newHeight <= 0) throw new ArgumentOutOfRangeException(nameof(newWidth), "A texture needs a positive size.");
        width = newWidth;
        height = newHeight;
        pixels = new Color32[newWidth * newHeight];
        Version++;
    }

    /// <summary>Marks the pixels changed, so the backend uploads them before the next draw.</summary>
    public void Apply() => Version++;

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside {width}×{height}.");
        return y * width + x;
    }
}

/// <summary>
/// A texture a camera draws into (set as <see cref="Camera.targetTexture"/>), which materials can then
/// show. Its rows run from the bottom, like <see cref="Texture2D"/>.
/// </summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height, int depth = 16, string name = "RenderTexture") : base(name, width, height)
    {
        if (depth is not (0 or 16 or 24 or 32)) throw new ArgumentOutOfRangeException(nameof(depth), "Depth buffer bits are 0, 16, 24 or 32.");
        this.depth = depth;
    }

    public int depth { get; }

    /// <summary>Changes the size; the backend makes a new target before the next frame.</summary>
    public void Resize(int newWidth, int newHeight)
    {
        if (newWidth <= 0 || newHeight <= 0) throw new ArgumentOutOfRangeException(nameof(newWidth), "A texture needs a positive size.");
        if (newWidth == width && newHeight == height) return;
        width = newWidth;
        height = newHeight;
        Version++;
    }
}
