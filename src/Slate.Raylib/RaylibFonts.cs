using Raylib_cs;

namespace Slate.Raylib;

/// <summary>
/// The UI's fonts: a TTF face (regular and bold) rasterised on first use at a ladder of pixel sizes, each text
/// drawn from the smallest atlas at least as large as it (scaled down smoothly). Without the font files the
/// backend's built-in font stands in. Needs the window (GL context) to exist.
/// </summary>
public sealed unsafe class RaylibFonts : IDisposable
{
    private static readonly int[] Sizes = { 16, 24, 32, 48, 64, 96, 144 };
    private static readonly int[] Codepoints = BuildCodepoints();

    private readonly string? regularPath;
    private readonly string? boldPath;
    private readonly Font?[] regular = new Font?[Sizes.Length];
    private readonly Font?[] bold = new Font?[Sizes.Length];
    private bool disposed;

    /// <param name="folder">Where DejaVuSans.ttf and DejaVuSans-Bold.ttf are; null for the program's assets/fonts.</param>
    public RaylibFonts(string? folder = null)
    {
        folder ??= FindFontFolder();
        string? r = folder is null ? null : Path.Combine(folder, "DejaVuSans.ttf");
        string? b = folder is null ? null : Path.Combine(folder, "DejaVuSans-Bold.ttf");
        regularPath = r is not null && File.Exists(r) ? r : null;
        boldPath = b is not null && File.Exists(b) ? b : regularPath;
        if (regularPath is null) Log.Info("UI font not found under assets/fonts; using the built-in font.");
    }

    /// <summary>True when a TTF face is in use (false: the built-in bitmap font).</summary>
    public bool HasTrueType => regularPath is not null;

    /// <summary>The atlas to draw <paramref name="pixelSize"/> text with.</summary>
    public Font Pick(float pixelSize, bool isBold)
    {
        if (regularPath is null) return Raylib_cs.Raylib.GetFontDefault();
        int i = 0;
        while (i < Sizes.Length - 1 && Sizes[i] < pixelSize) i++;
        return Get(i, isBold);
    }

    /// <summary>The largest atlas, whose advances measure most precisely.</summary>
    public Font Reference(bool isBold) => regularPath is null ? Raylib_cs.Raylib.GetFontDefault() : Get(Sizes.Length - 1, isBold);

    /// <summary>Extra space between characters, in pixels at <paramref name="fontSize"/> (the built-in font wants some).</summary>
    public float Spacing(float fontSize) => regularPath is null ? fontSize / 10f : 0f;

    private Font Get(int index, bool isBold)
    {
        Font?[] set = isBold ? bold : regular;
        if (set[index] is { } f) return f;
        string path = isBold ? boldPath! : regularPath!;
        Font font = Raylib_cs.Raylib.LoadFontEx(path, Sizes[index], Codepoints, Codepoints.Length);
        if (!Raylib_cs.Raylib.IsFontValid(font))
        {
            Log.Error("Could not load the UI font " + path + "; using the built-in font.");
            font = Raylib_cs.Raylib.GetFontDefault();
        }
        else Raylib_cs.Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        set[index] = font;
        return font;
    }

    private static string? FindFontFolder()
    {
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            string candidate = Path.Combine(d.FullName, "assets", "fonts");
            if (File.Exists(Path.Combine(candidate, "DejaVuSans.ttf"))) return candidate;
        }
        return null;
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 255; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713 });
        return list.ToArray();
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Font def = Raylib_cs.Raylib.GetFontDefault();
        foreach (Font?[] set in new[] { regular, bold })
        {
            for (int i = 0; i < set.Length; i++)
            {
                if (set[i] is { } f && f.Texture.Id != def.Texture.Id && !(ReferenceEquals(set, bold) && SameAsRegular(i, f)))
                    Raylib_cs.Raylib.UnloadFont(f);
                set[i] = null;
            }
        }
    }

    private bool SameAsRegular(int i, Font f) => regular[i] is { } r && r.Texture.Id == f.Texture.Id;
}

/// <summary>Text widths from the UI font's glyph advances, without allocating.</summary>
public sealed unsafe class RaylibTextMeasurer : Slate.UI.ITextMeasurer
{
    private readonly RaylibFonts fonts;
    private readonly float[] asciiRegular = new float[128];
    private readonly float[] asciiBold = new float[128];
    private bool cached;
    private float referenceSize;

    public RaylibTextMeasurer(RaylibFonts fonts) => this.fonts = fonts;

    /// <summary>Line height as a multiple of the font size.</summary>
    public float LineFactor { get; set; } = 1.2f;

    public float LineHeight(float fontSize) => fontSize * LineFactor;

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        if (text.IsEmpty) return 0f;
        if (!cached) Cache();
        Font font = fonts.Reference(bold);
        float[] ascii = bold ? asciiBold : asciiRegular;
        float units = 0f;
        foreach (char ch in text) units += ch < 128 ? ascii[ch] : Advance(font, ch);
        float scale = fontSize / referenceSize;
        return units * scale + fonts.Spacing(fontSize) * (text.Length - 1);
    }

    private void Cache()
    {
        Font r = fonts.Reference(false), b = fonts.Reference(true);
        referenceSize = r.BaseSize;
        for (int c = 0; c < 128; c++)
        {
            asciiRegular[c] = Advance(r, c);
            asciiBold[c] = Advance(b, c) * referenceSize / b.BaseSize;
        }
        cached = true;
    }

    private static float Advance(Font font, int codepoint)
    {
        int index = Raylib_cs.Raylib.GetGlyphIndex(font, codepoint);
        GlyphInfo g = font.Glyphs[index];
        return g.AdvanceX != 0 ? g.AdvanceX : font.Recs[index].Width;
    }
}
